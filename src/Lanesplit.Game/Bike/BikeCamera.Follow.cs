/*
 * Runs the camera after the frame's updates, so it follows where the bike ended up. LateUpdate
 * refreshes the dashboards, derives the field of view and chase distance from the speed, sets the
 * speed effects, and then lets PlaceDesert or PlaceCity choose between crash, results, inside and
 * chase views. During a wheelie, coroutines drive distance and fovStartValue, while LateUpdate
 * works out the distance they return to. After a crash view, startCamRestart makes the next chase
 * frame snap back to the starting pose before following resumes.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Bike;

// After every update: the dashboard, the speed effects and where the camera stands.
public partial class BikeCamera
{
    readonly StringBuilder _tacho = new(64);
    /// <summary>
    /// The last values shown let the texts be rebuilt only on a change. These starting values
    /// cannot match a real reading, so the first frame always writes.
    /// </summary>
    int _lastTachoCount = -1;
    int _lastSpeedShown = int.MinValue;
    string _lastGear = "";

    public override void LateUpdate()
    {
        // Everything below needs a target with a BikeControl; without one the camera stays where
        // it is.
        if (target == null) return;
        float dt = Time.deltaTime;

        // 1. the ridden bike may have been swapped
        bikeScript = target.GetComponent<BikeControl>();
        bikeRigid = target.GetComponent<Rigidbody>();
        var bike = bikeScript;
        if (bike == null) return;

        // 2. the inside-view objects, once
        if (!_lookedUpInside)
        {
            // Set before the searches, so an object missing from the scene is not looked for again
            // on every frame.
            _lookedUpInside = true;
            speedometerParent = GameObject.Find("BikeCubeSpeedometer", true);
            speedometerTxt = GameObject.Find("BikeSpeedometer", true)?.GetComponent<Text>();
            gearTxt = GameObject.Find("BikeSpeedometer_Shift", true)?.GetComponent<Text>();
            tachoTxt = GameObject.Find("BikeSpeedometer_tacho", true)?.GetComponent<Text>();
            speedometerParent?.SetActive(Switch != 0);
            if (SceneManager.GetActiveScene().name == "A_MainMap")
            {
                mapRadar = GameObject.Find("CubeRedMap", true);
                mapRadar?.SetActive(false);
            }
        }

        // 3. righting cool-down
        if (restTime != 0f) restTime = GameMath.Approach(restTime, 0f, dt);

        // 4. inside-view dashboard
        if (Switch != 0) InsideDashboard(bike);

        // 5. on-screen dashboard
        currentSpeed = (int)MathF.Floor(bike.speed * speedUnit);
        if (BikeUI.speedText != null && currentSpeed != _lastSpeedShown)
        {
            _lastSpeedShown = currentSpeed;
            BikeUI.speedText.text = SpeedText(currentSpeed, speedUnitTextShort);
        }
        // highSpeedCap is compared with the displayed speed, after speedUnit, while the other
        // thresholds in this method use the raw bike.speed.
        isHighSpeed = currentSpeed >= highSpeedCap && SceneManager.GetActiveScene().buildIndex != 2;
        // a charge per frame at the 60 fps the ring was tuned for, whatever the display runs at
        if (!bike.wheelieOngoing && bike.speed > nitroChargeLimit) VelocityManager.Instance.Live()?.Nitro_Ring_Charge(bike.powerShift * dt * 60f);

        // 6. high-speed banner
        HighSpeedBanner(dt);

        // 7. field of view
        float f = GameMath.Clamp(bike.speed / fovSpeedAdjust + fovStartValue, minFov, maxFov);
        if (cam != null) cam.fieldOfView = f;

        // 8. chase distance and the boost camera
        float sRatio = (f - minFov) / (maxFov - minFov);
        // sRatio goes from 0 at minFov to 1 at maxFov and is the step taken from defaultDistance
        // toward 2, so the camera closes in as the view widens. This is the distance the bike's
        // speed calls for, boost or not.
        tempDistance = Round2(GameMath.Approach(defaultDistance, 2f, sRatio));
        if (!bike.wheelieOngoing)
        {
            // The wheelie has ended but the camera is still away from its normal distance.
            // boostCamera is cleared at once so that the return routines start only once.
            if (distanceDiffRound > 0f && boostCamera)
            {
                if (shake != null) shake.shakeOn = false;
                if (speedParticle != null && speedParticle.isPlaying) speedParticle.Stop();
                StartCoroutine(ChangeCamDistanceBack());
                StartCoroutine(WheelieFovOff());
                boostCamera = false;
            }
            // Speed sets the distance directly only once the gap has closed; until then
            // ChangeCamDistanceBack owns it, and writing here would make the camera jump.
            if (distanceDiffRound <= 0f)
            {
                float fov = cam?.fieldOfView ?? f;
                distance = Round2(GameMath.Approach(defaultDistance, 2f, (fov - minFov) / (maxFov - minFov)));
            }
        }
        else if (!boostCamera)
        {
            // The boost widens the view from minFov upward, so the ramp in WheelieFovOn always has
            // the same start.
            fovStartValue = minFov;
            if (shake != null) shake.shakeOn = true;
            speedParticle?.Play();
            StartCoroutine(ChangeCamDistance());
            StartCoroutine(WheelieFovOn());
            boostCamera = true;
        }
        // Computed after the tests above, which therefore read the previous frame's gap.
        // ChangeCamDistanceBack also waits for this value to reach 0.
        distanceDiffRound = Round2(MathF.Abs(distance - tempDistance));

        // 9. speed lines, wind, shake
        if (speedParticle != null)
        {
            // Below 176 the lines stop, except during a wheelie, which plays them at any speed
            // until it ends or the bike crashes.
            if (bike.speed >= 176f) { if (!speedParticle.isPlaying) speedParticle.Play(); }
            else if (speedParticle.isPlaying && (!bike.wheelieOngoing || bike.crash)) speedParticle.Stop();
        }
        // Silent up to 120, half volume at 165 and full from 210.
        if (aS_wind != null) aS_wind.volume = GameMath.Clamp01((bike.speed - 120f) / 90f);
        if (shake != null)
        {
            // Same rule as the speed lines, but with the threshold at 160.
            if (bike.speed >= 160f) shake.shakeOn = true;
            else if (!bike.wheelieOngoing || bike.crash) shake.shakeOn = false;
        }

        // 10–14. where the camera stands
        int scene = SceneManager.GetActiveScene().buildIndex;
        if (scene == 1) PlaceDesert(bike, dt);
        else PlaceCity(bike, dt);

        // Must come last, because the placement above overwrites the position and rotation.
        shake?.Apply(transform, dt);
    }

    /// <summary>
    /// Two decimals are enough for the eye and let the distance gap become exactly 0, which the
    /// comparisons rely on. For example, 3.14159 becomes 3.14.
    /// </summary>
    static float Round2(float v) => MathF.Round(v * 100f, MidpointRounding.ToEven) / 100f;

    /// <summary>
    /// Eases the camera's yaw toward the bike's. yVelocity carries over between frames, so this
    /// should run once per frame. The result is wrapped to 360 because callers compare it with
    /// fixed headings.
    /// </summary>
    float SmoothedYaw(float dt) =>
        GameMath.Wrap(GameMath.DampAngle(transform.eulerAngles.Y, target!.eulerAngles.Y, ref yVelocity, smooth, dt), 360f);

    void PlaceDesert(BikeControl bike, float dt)
    {
        // While the pause or add-time panel is up the camera keeps its pose.
        if ((Resolve<IRaceManagerLevelFlow>()?.isPanelPause ?? false) || (Resolve<IRaceManagerLevelFlow>()?.isPanelAddTime ?? false)) return;
        if (bike.crash) { CrashView(dt); return; }
        if ((Resolve<IRaceManagerLevelFlow>()?.isPanelResults ?? false)) { ResultsOrbit(dt); return; }
        // Rearms the one-time set-up in ResultsOrbit for the next results panel.
        doOnceRP = false;
        float y = SmoothedYaw(dt);
        if (Switch != 0)
        {
            // Headings from 230 to 320 count as down the road. Because of the wrap, a yaw of 10 is
            // below 230 and so counts as outside.
            if ((y > 320f || y < 230f) && bike.speed < 25f) TurnBikeBack();
            InsideView(dt, 0);
            return;
        }
        float bikeHeight = target!.position.Y;
        // The heading limits act only when the bike is slow or off the ground; a fast bike on the
        // road keeps the smoothed yaw.
        bool slowOrHigh = bike.speed < 25f || bikeHeight >= 1f;
        if (y > 320f && slowOrHigh)
        {
            // Set to 310, inside the limit of 320, so the next frame does not start on the edge:
            // at speed 20 a yaw of 325 becomes 310.
            transform.eulerAngles = new Vector3(Angle, 310f, 0f);
            TurnBikeBack();
            PlayRotSound();
        }
        else if (y < 230f && slowOrHigh)
        {
            transform.eulerAngles = new Vector3(Angle, 230f, 0f);
            TurnBikeBack();
            PlayRotSound();
        }
        else transform.eulerAngles = new Vector3(Angle, y, 0f);
        ChaseFollow(bikeHeight, true);
    }

    void PlaceCity(BikeControl bike, float dt)
    {
        if (bike.crash) { CrashView(dt); return; }
        // Here Switch 1 is the first inside view, 2 the second and so on, while the desert always
        // uses the first.
        if (Switch != 0) { InsideView(dt, Switch - 1); return; }
        float y = SmoothedYaw(dt);
        transform.eulerAngles = new Vector3(Angle, y, 0f);
        // No heading limits apply in the city, and on A_MainMap the camera is not lowered for a
        // bike high above the ground.
        ChaseFollow(target!.position.Y, SceneManager.GetActiveScene().name != "A_MainMap");
    }

    void ChaseFollow(float bikeHeight, bool lowerHighBike)
    {
        var bike = bikeScript!;
        // Taken from the camera's own heading, so the caller must set the rotation before calling.
        var v = -transform.forward;
        var origin = target!.position + new Vector3(0f, height, 0f);
        float m = AdjustLineOfSight(origin, v);
        // CrashView clears startCamRestart, so the first chase frame after a crash goes back to
        // the start pose and following resumes on the next.
        if (!bike.startCamRestart) { SnapBack(); return; }
        // Above 3.2 the camera rises only half as far as the bike. With height 2 and the bike at
        // 4, the lift is 0.
        float lift = lowerHighBike && bikeHeight > 3.2f ? height - 0.5f * bikeHeight : height;
        transform.position = target.position + v * m + new Vector3(0f, lift, 0f);
    }

    void InsideView(float dt, int index)
    {
        if (cameraSwitchView.Count == 0) return;
        // Switch may be higher than the number of views this bike has, so the last one is used
        // then.
        index = Math.Clamp(index, 0, cameraSwitchView.Count - 1);
        var vp = cameraSwitchView[index];
        if (index == 0)
        {
            float fov = cam?.fieldOfView ?? 60f;
            // The first view slides with the field of view but never below its start: at 60 the
            // factor is 0.84, so the start is kept, and at 80 it is 1.12. For a positive start it
            // begins to move at about 71.
            cameraPosZ = startPosZ_InCam * fov / 100f * 1.4f;
            var lp = vp.localPosition;
            vp.localPosition = new Vector3(lp.X, lp.Y, cameraPosZ > startPosZ_InCam ? cameraPosZ : startPosZ_InCam);
        }
        transform.position = vp.position;
        // The position is taken over exactly so the camera stays on the bike; only the rotation is
        // eased, which softens the bike's jolts.
        transform.rotation = Quaternion.Lerp(transform.rotation, vp.rotation, GameMath.Clamp01(dt * 5f));
    }

    void CrashView(float dt)
    {
        // With the Switch1 setting present the crash is seen from the rider's head. This path
        // leaves startCamRestart alone, so no snap back follows it.
        if (SettingsStore.HasKey(Keys.Switch1))
        {
            if (playerHead != null)
            {
                transform.position = playerHead.transform.position;
                transform.rotation = playerHead.transform.rotation;
            }
            return;
        }
        bikeScript!.startCamRestart = false;
        float y = SmoothedYaw(dt);
        // The camera stays in place and turns to the thrown rider, but only from the chase view
        // and with the heading between 240 and 310.
        if (!(y > 310f || y < 240f || Switch != 0) && playerHips != null)
            transform.LookAt(playerHips.transform.position);
    }

    void ResultsOrbit(float dt)
    {
        // Runs on the first results frame only: hides the player and hands and restarts the clock
        // for the move below.
        if (!doOnceRP)
        {
            doOnceRP = true;
            CullPlayerObject_Off();
            CullHandsObject();
            td = 0f;
        }
        float y = SmoothedYaw(dt);
        transform.eulerAngles = new Vector3(Angle, y, 0f);
        td += dt;
        var v = -transform.forward;
        // td counts seconds, so after half a second the camera is midway between the chase
        // distance and 1.
        transform.position = target!.position + new Vector3(0.46f, 0.46f, 0.46f) + v * GameMath.Lerp(distance, 1f, td);
    }

    void SnapBack()
    {
        transform.rotation = camStartRot;
        var p = transform.position;
        // Only Z is reset; X and Y stay where the camera was.
        transform.position = new Vector3(p.X, p.Y, camStartPosZ);
        bikeScript!.startCamRestart = true;
    }

    // ---- dashboard ----

    void InsideDashboard(BikeControl bike)
    {
        if (speedometerTxt != null) speedometerTxt.text = "<size=40>" + currentSpeed + "</size>" + speedUnitText;
        // The text is set here only for automatic gears. Above speed 1 with gear 0 neither case
        // applies, and the last text stays.
        if (bike.bikeSetting.automaticGear)
        {
            if (bike.currentGear > 0 && bike.speed > 1f) gearst = "GEAR\n" + bike.currentGear;
            else if (bike.speed <= 1f) gearst = "GEAR\nN";
        }
        if (gearTxt != null && gearst != _lastGear) { gearTxt.text = gearst; _lastGear = gearst; }
        // tachoOneLine is the engine speed one bar stands for: 9000 rpm at 300 per bar gives 30
        // bars. Zero or less would make the division meaningless, so it shows none.
        tachoValue = tachoOneLine > 0f ? bike.motorRPM / tachoOneLine : 0f;
        // Casting NaN or infinity to int gives no useful number, so such a reading counts as 0.
        tachoValRound = float.IsFinite(tachoValue) ? (int)MathF.Round(tachoValue, MidpointRounding.ToEven) : 0;
        if (tachoValRound != _lastTachoCount)
        {
            _lastTachoCount = tachoValRound;
            tachoString = TachoBar(tachoValRound);
            if (tachoTxt != null) tachoTxt.text = tachoString;
        }
    }

    /// <summary>The bar tachometer: one "|" per step, red above 30.</summary>
    public static string TachoBar(int n)
    {
        // A negative count would make the string constructor throw, and the upper bound keeps the
        // text short. 30 bars are plain and 31 are red.
        n = Math.Clamp(n, 0, 200);
        var bar = new string('|', n);
        return n > 30 ? "<color=#B50202>" + bar + "</color>" : bar;
    }

    void HighSpeedBanner(float dt)
    {
        if (isHighSpeed)
        {
            // doOnceHS turns the state into two events, one on entering high speed and one on
            // leaving it.
            if (!doOnceHS)
            {
                doOnceHS = true;
                // A quick return to high speed may find the hide calls of the last banner still
                // waiting; they would close the new one.
                CancelInvoke(nameof(HighSpeed_Label_Off));
                CancelInvoke(nameof(HighSpeed_Content_Off));
                HighSpeed_Panel?.SetActive(true);
                Resolve<IRaceManagerRide>()?.startAnim_Ribbon_HS_Panel();
                Invoke(HighSpeed_Content_On, 0.5f);
            }
            guiTime += dt;
            if (HighSpeedDialog != null) HighSpeedDialog.text = BannerText(guiTime);
        }
        else
        {
            if (doOnceHS)
            {
                doOnceHS = false;
                Resolve<IRaceManagerRide>()?.endAnim_Ribbon();
                // Content goes after half a second and the panel a second later, so the closing
                // animations can be seen.
                Invoke(HighSpeed_Content_Off, 0.5f);
            }
            // The banner's clock starts from 0 the next time.
            guiTime = 0f;
        }
    }

    public void HighSpeed_Content_On()
    {
        HighSpeed_Content?.SetActive(true);
        Resolve<IRaceManagerRide>()?.startAnim_Ribbon();
    }

    public void HighSpeed_Content_Off()
    {
        Resolve<IRaceManagerRide>()?.endAnim_Ribbon_HS_Panel();
        // The panel outlasts its content by a second, about 1.5 seconds after the speed dropped.
        Invoke(HighSpeed_Label_Off, 1f);
    }

    public void HighSpeed_Label_Off() => HighSpeed_Panel?.SetActive(false);

    // ---- boost camera routines ----

    IEnumerator ChangeCamDistance()
    {
        float t = 0f;
        // Moves from the speed-based distance to the wheelie distance in about a second and gives
        // up early if shift_wheelie ends.
        while (distance > distanceCamWheelie && bikeScript != null && bikeScript.shift_wheelie)
        {
            distance = GameMath.Lerp(tempDistance, distanceCamWheelie, t);
            t += Time.deltaTime;
            yield return null;
        }
    }

    IEnumerator WheelieFovOn()
    {
        float t = 0f;
        while (bikeScript != null && bikeScript.wheelieOngoing)
        {
            // Raising the start value lifts the field of view for any speed, and LateUpdate clamps
            // the sum at maxFov. Starting from the current value each time makes the widening
            // speed up.
            fovStartValue = GameMath.Lerp(fovStartValue, maxFov, t);
            t += Time.deltaTime;
            yield return null;
        }
    }

    IEnumerator ChangeCamDistanceBack()
    {
        float t = 0f;
        // LateUpdate refreshes distanceDiffRound, so the loop ends on the frame after distance
        // agrees with tempDistance to two decimals.
        while (distanceDiffRound > 0f)
        {
            distance = GameMath.Lerp(distance, tempDistance, t);
            t += Time.deltaTime;
            yield return null;
        }
    }

    IEnumerator WheelieFovOff()
    {
        float t = 0f;
        // Brings the start value back down, after which speed alone sets the field of view.
        while (fovStartValue > minFov)
        {
            fovStartValue = GameMath.Lerp(fovStartValue, minFov, t);
            t += Time.deltaTime;
            yield return null;
        }
    }
}

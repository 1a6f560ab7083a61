/*
 * Turns the rider's requests into wheel torque, braking, steering, suspension travel and sound
 * once per physics step. FixedUpdate leads: ReadControls sets accel and steer, a first wheel loop
 * sets brakes and grip and calls BoostStep and GroundContact, and a second loop applies motor
 * torque and steering. The second loop comes later because its torque needs the engine speed
 * summed in the first and the curTorque chosen by BoostStep. ShiftUp and ShiftDown change
 * currentGear for the automatic gearbox or an outside caller. The steps hand values on through
 * fields such as accel, slip and wantedRPM, so their order matters.
 */
using System.Numerics;
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Bike;

// The physics step: controls, gearbox, torques, grip, boost, suspension, smoke and engine sound — in this order.
public partial class BikeControl
{
    /// <summary>
    /// Stands in for shiftCentre only while no wheel touches the ground; step 2 writes the normal
    /// centre back at the start of the next step.
    /// </summary>
    static readonly Vector3 AirborneCentre = new(0f, 0.2f, 0f);
    const float AirborneDownForce = 10000f;

    public override void FixedUpdate()
    {
        if (rigid == null) return;
        float dt = Time.fixedDeltaTime;
        var s = bikeSetting;

        // 1. speed in the game's unit
        speed = rigid.velocity.Length() * 2.7f;

        // 2. crashed bikes tumble freely
        if (crash)
        {
            rigid.constraints = RigidbodyConstraints.None;
            rigid.centerOfMass = Vector3.Zero;
        }
        else
        {
            // Written on every step, so clearing crash is enough to bring back the roll lock and
            // the riding centre of mass.
            rigid.constraints = RigidbodyConstraints.FreezeRotationZ;
            rigid.centerOfMass = s.shiftCentre;
        }

        // 3. controls
        ReadControls(dt);

        // 4. brake lights
        bool braking = accel < 0f || brake;
        // The race manager's answer wins; the city manager is asked only when there is no race
        // answer, and with neither it counts as day.
        float restIntensity = (Resolve<IRaceManagerLevelFlow>()?.isNight ?? Resolve<ICityManagerRide>()?.isNight ?? false) ? 2.5f : 0f;
        // Each step closes 30% of the gap: a dark lamp under braking goes to 1.5, then 2.55, and
        // on toward 5.
        foreach (var l in bikeLights.brakeLights)
            if (l != null) l.intensity = GameMath.Lerp(l.intensity, braking ? 5f : restIntensity, 0.3f);

        // 5. automatic gearbox
        if (s.automaticGear)
        {
            // Gear 0 is reverse here. This branch also catches the fast case, so throttle while
            // rolling at 5 or more changes nothing until the bike has slowed.
            if (currentGear == 0 && accel > 0f)
            {
                if (speed < 5f) ShiftUp();
            }
            else if (currentGear == 1 && accel < 0f)
            {
                if (speed < 1f) ShiftDown();
            }
            else if (motorRPM > s.shiftUpRPM && accel > 0f && speed > 10f && !brake) ShiftUp();
            else if (motorRPM < s.shiftDownRPM && currentGear >= 2) ShiftDown();
        }

        // 6. the wheelie button follows the nitro ring
        if (speed > 50f && (VelocityManager.Instance.Live()?.wheelieActive ?? false))
        {
            // The flag reads backwards: true means the button is currently off. It makes each
            // scene call fire once per change instead of on every step.
            if (wheelieenabled) { Resolve<IRideScene>()?.WheelieEnabled(); wheelieenabled = false; }
        }
        else if (!wheelieenabled)
        {
            Resolve<IRideScene>()?.WheelieDisabled();
            wheelieenabled = true;
        }

        // 7. reverse
        if (speed < 1f) Backward = true;
        // Backward can only be set almost at rest, but then holds as speed grows, for as long as
        // gear 0 stays engaged.
        if (currentGear == 0 && Backward)
        {
            // With gears[0] at -10 the threshold is 100. Below it the sign is flipped, so a
            // backward request counts as throttle in the wheel loops and the negative ratio turns
            // it into reverse torque. ReadControls sets accel afresh each step, so the flip does
            // not pile up.
            if (speed < -10f * s.gears[0]) accel = -accel;
        }
        else Backward = false;

        // 8. engine target
        wantedRPM = 0.9f * wantedRPM + 0.1f * 5500f * accel;

        // 9. first wheel pass
        float rpmSum = 0f;
        int rpmCount = 0;
        bool anyGround = false;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var col = w.collider;
            bool rear = w.drive;

            if (w.drive)
            {
                // In neutral the wheel's own rpm is ignored and the throttle revs the engine
                // freely: full throttle adds 2 * 700 = 1400.
                if (NeutralGear && currentGear == 0) rpmSum += 2f * s.idleRPM * accel;
                else if (brake && currentGear <= 1) rpmSum += s.idleRPM * accel;
                else rpmSum += col.rpm;
                rpmCount++;
            }

            // crashed: the drawn wheels bounce as solid bodies instead
            col.enabled = !crash;
            var solid = w.wheel.GetComponent<Collider>();
            if (solid != null) solid.enabled = crash;

            // Rolling, braking with throttle, and plain braking are told apart here. With brake
            // held and accel not negative, only a drive wheel matches a branch; negative accel
            // brakes every wheel.
            if (accel >= 0f && !brake)
            {
                col.brakeTorque = accel == 0f ? 3000f : 0f;
                slip = GameMath.Lerp(slip, 1f, 0.02f);
                // Remembers the drawn angle while rolling, so that the braking branches can hold
                // the wheel there and make it look locked.
                w_rotate = w.rotation;
            }
            else if (brake && accel > 0f && rear)
            {
                // Throttle against the brake lets the rear tyre break loose gradually: at full
                // throttle slip moves 1% of the way to slipBrake per visit.
                slip = GameMath.Lerp(slip, s.slipBrake, accel * 0.01f);
                wantedRPM = 0f;
                col.brakeTorque = s.brakePower;
                w.rotation = w_rotate;
            }
            else if (accel < 0f || (brake && accel == 0f && rear))
            {
                // Grip returns ten times more slowly while the bike is still moving, so a slide
                // does not end at once when the throttle closes.
                slip = GameMath.Lerp(slip, 1f, speed > 1f ? 0.002f : 0.02f);
                wantedRPM = 0f;
                col.brakeTorque = s.brakePower;
                w.rotation = w_rotate;
            }

            if (rear)
            {
                // Slip divides the grip: with stiffness 1, a slip of 1 gives 1 and a slip of 3
                // gives about 0.33. It must not reach zero.
                float k = s.stiffness / slip;
                var f = col.forwardFriction; f.stiffness = k; col.forwardFriction = f;
                var sd = col.sidewaysFriction; sd.stiffness = k; col.sidewaysFriction = sd;
            }

            BoostStep(dt);

            // drawn wheel spin
            w.rotation = GameMath.Wrap(w.rotation + dt * col.rpm * 360f / 60f, 360f);
            w.wheel.localRotation = GameMath.EulerRotation(w.rotation, 0f, 0f);

            // The |= operator does not short-circuit, so GroundContact still runs for later wheels
            // after one has touched. Its suspension and smoke work depends on that.
            anyGround |= GroundContact(i, w, dt);
        }
        if (!anyGround && wheels.Length > 0)
        {
            // Angular drag is lowered here and raised again by GroundContact on the next touch,
            // while the centre of mass is reset by step 2.
            rigid.centerOfMass = AirborneCentre;
            rigid.angularDrag = 1f;
            rigid.AddForce(new Vector3(0f, -AirborneDownForce, 0f), ForceMode.Force);
        }

        // 10. engine speed
        float r = rpmCount > 1 ? rpmSum / rpmCount : rpmSum;
        // The absolute value hides the negative reverse ratio. Gear 1 at 500 wheel rpm aims for 9
        // * 500 = 4500, approached by 5% a step.
        motorRPM = 0.95f * motorRPM + 0.05f * MathF.Abs(s.gears[currentGear] * r);
        // Dropping below the limit rather than clamping to it makes the engine bounce between
        // about 5200 and 5500 at full revs.
        if (motorRPM > 5500f) motorRPM = 5200f;

        // 11. torque from the efficiency curve (a non-finite rpm still reads a valid entry)
        float idx = motorRPM / efficiencyTableStep;
        // At 2000 rpm, 2000 / 250 picks entry 8, so gear 1 with curTorque 120 gives 9 * 120 * 1.0
        // = 1080. The upper bound of 21 needs a table of at least 22 entries.
        int ei = float.IsFinite(idx) ? (int)GameMath.Clamp(idx, 0f, 21f) : 0;
        float T = s.gears[currentGear] * curTorque * efficiencyTable[ei];

        // 12. second wheel pass: motor torque and steering
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var col = w.collider;
            if (w.drive)
            {
                bool neutral = NeutralGear && currentGear == 0;
                // wantedRPM settles near 5500 * accel, so a wheel already turning faster gets no
                // drive. Otherwise 90% of the last torque is carried over, and a steady T builds
                // up toward 10 * T.
                if (MathF.Abs(col.rpm) > MathF.Abs(wantedRPM) || brake || accel == 0f || neutral)
                    col.motorTorque = 0f;
                else if ((speed < s.LimitForwardSpeed && currentGear > 0) || (speed < s.LimitBackwardSpeed && currentGear == 0))
                    col.motorTorque = T + 0.9f * col.motorTorque;
                else
                {
                    // Past the speed limit of the current direction, drive is cut and the wheel
                    // braked; the first loop clears that brake on the next step with throttle.
                    col.motorTorque = 0f;
                    col.brakeTorque = 2000f;
                }
            }
            // Lock shrinks with speed: at speed 120 and maxSteerAngle 30 the divisor is 4, so full
            // steer turns the front wheel 7.5 degrees. Below 30 the full angle is available.
            float k = GameMath.Clamp(speed / s.maxSteerAngle, 1f, s.maxSteerAngle);
            col.steerAngle = steer * w.maxSteer / k;
            steerAngle_LessAngle = steer * 10f / k;
        }

        // 13. engine sound
        EngineSoundStep();
        // Called last, so it sees the finished values of this step.
        RideStats.AfterPhysics(this);
    }

    void ReadControls(float dt)
    {
        // Only the results are zeroed, not accelFwd, accelBack or steerAmount, so a request still
        // held takes effect again once control returns.
        if (!activeControl)
        {
            accel = 0f;
            steer = 0f;
            shift_wheelie = false;
            brake = false;
            return;
        }
        switch (controlMode)
        {
            case ControlMode.touch:
                // accelBack counts only while accelFwd is zero, so pressing both means forward.
                accel = accelFwd != 0f ? accelFwd : accelBack;
                steer = GameMath.Approach(steer, steerAmount, 0.07f);
                break;
            case ControlMode.tilt:
                accel = accelFwd != 0f ? accelFwd : accelBack;
                // Bounded to full lock: an unbounded product of tilt and speed would lean the body past what a rider can do.
                steerAmount = GameMath.Clamp(tiltInput * speed * dt, -1f, 1f);
                steer = GameMath.Approach(steer, steerAmount, 0.07f);
                break;
            default:
                // the plain keyboard ride: the same requests, the bars a little quicker
                if (crash) { steer = 0f; accel = 0f; }
                else
                {
                    steer = GameMath.Approach(steer, steerAmount, 0.1f);
                    accel = accelFwd != 0f ? accelFwd : accelBack;
                }
                break;
        }
    }

    // Runs once per wheel visit, so the per-run rates below act twice each physics step.
    void BoostStep(float dt)
    {
        var s = bikeSetting;
        var nitro = bikeSounds.nitro;
        // A boost can start only from a full charge, because shifmotor becomes true only in the
        // other branch at powerShift 100. Letting go early leaves a part charge that cannot be
        // used until it has refilled.
        if (shift_wheelie && currentGear >= 1 && speed > 50f && shifmotor)
        {
            shifting = true;
            if (!doOnceShiftDown)
            {
                // Drops two gears once per boost, for example 5 to 3, and never below 1. It writes
                // currentGear directly, so it skips the shift sound and delay.
                if (currentGear >= 3) currentGear -= 2;
                else if (currentGear == 2) currentGear = 1;
                doOnceShiftDown = true;
            }
            if (powerShift == 0f) shifmotor = false;
            // With two wheels the charge drains by 20 a second, lasting about 5 seconds, and
            // refills by 10 a second in about 10.
            powerShift = GameMath.Approach(powerShift, 0f, 10f * dt);
            if (nitro != null)
            {
                nitro.volume = GameMath.Lerp(nitro.volume, 0.5f, 10f * dt);
                if (!nitro.isPlaying) nitro.Play();
            }
            curTorque = powerShift > 0f ? s.shiftPower : s.bikePower;
        }
        else
        {
            shifmotor = powerShift >= 100f;
            shifting = false;
            doOnceShiftDown = false;
            if (nitro != null)
            {
                nitro.volume = GameMath.Approach(nitro.volume, 0f, 2f * dt);
                // Stops only once the fade has reached zero, so the sound is not cut off.
                if (nitro.volume == 0f && nitro.isPlaying) nitro.Stop();
            }
            powerShift = GameMath.Approach(powerShift, 100f, 5f * dt);
            curTorque = s.bikePower;
        }
    }

    /// <summary>Suspension travel, tyre smoke and skid sound of one wheel; true when it touches the ground.</summary>
    bool GroundContact(int index, WheelComponent w, float dt)
    {
        var s = bikeSetting;
        var col = w.collider;
        float dist = bikeWheels.setting.Distance;
        var lp = w.axle.localPosition;
        float y = lp.Y;

        bool hit = col.GetGroundHit(out WheelHit gh);
        // A running wheelie counts the front wheel as lifted even if its collider still reports
        // ground.
        if (index == 0 && Wheelie != 0f) hit = false;

        if (!hit)
        {
            // Each wheel overwrites this shared field, so after the loop it holds the last wheel's
            // contact; the return value is the one kept per wheel.
            grounded = false;
            var smoke = Particle[index];
            if (smoke != null) SmokeEmit(smoke, false);
            y = w.startPos.Y - dist;
        }
        else
        {
            var template = bikeParticles.brakeSmoke;
            if (template != null)
            {
                var smoke = Particle[index];
                // Made on the first ground contact and then reused; its audio source also carries
                // the skid sound, so without a template there is neither.
                if (smoke == null)
                {
                    smoke = GameObject.Instantiate(template, w.wheel.position, Quaternion.Identity);
                    smoke.name = "WheelParticle";
                    smoke.SetActive(true);
                    smoke.transform.SetParent(transform, true);
                    smoke.AddComponent<AudioSource>();
                    Particle[index] = smoke;
                }
                var audio = smoke.GetComponent<AudioSource>()!;
                var ps = smoke.GetComponent<ParticleSystem>();
                bool surfaceDust = false;
                float sideSlip = MathF.Abs(gh.sidewaysSlip);
                var touched = gh.collider;
                // When several entries share the touched tag, the last one decides.
                foreach (var hg in s.hitGround)
                {
                    if (touched == null || !touched.CompareTag(hg.tag)) continue;
                    surfaceDust = hg.grounded;
                    // Braking or sliding swaps the clip at once, while the rolling sound waits
                    // until the current clip has ended.
                    if ((brake || sideSlip > 0.5f) && speed > 1f) audio.clip = hg.brakeSound;
                    else if (audio.clip != hg.groundSound && !audio.isPlaying) audio.clip = hg.groundSound;
                    if (ps != null) ps.startColor = hg.brakeColor;
                }
                // On surfaces flagged grounded, plain rolling is enough to raise smoke.
                if (surfaceDust && speed > 5f && !brake)
                {
                    SmokeEmit(smoke, true);
                    audio.volume = 0.5f;
                    if (!audio.isPlaying && audio.clip != null) audio.Play();
                }
                else if ((brake || sideSlip > 0.6f) && speed > 1f)
                {
                    // A front wheel skids only under negative accel; otherwise its smoke and sound
                    // stay as they were.
                    if (accel < 0f || w.drive)
                    {
                        if (!audio.isPlaying && audio.clip != null) audio.Play();
                        SmokeEmit(smoke, true);
                        audio.volume = GameMath.Clamp01(speed / 60f);
                    }
                }
                else
                {
                    SmokeEmit(smoke, false);
                    audio.volume = GameMath.Lerp(audio.volume, 0f, 10f * dt);
                }
            }
            // the drawn wheel follows the ground within the suspension travel
            float d = Vector3.Dot(w.wheel.position - gh.point, transform.up);
            // If the wheel centre is 0.35 above the contact and the radius is 0.3, the axle drops
            // by 0.05, held within Distance of its rest height.
            y = GameMath.Clamp(y - (d - col.radius), w.startPos.Y - dist, w.startPos.Y + dist);
            rigid!.angularDrag = crash ? 0f : 10f;
            grounded = true;
        }
        w.axle.localPosition = new Vector3(lp.X, y, lp.Z);
        return hit;
    }

    static void SmokeEmit(GameObject smoke, bool on)
    {
        var ps = smoke.GetComponent<ParticleSystem>();
        if (ps == null) return;
        // Acts only on a change of state, so a running effect is not restarted each step.
        if (on && !ps.isEmitting) ps.Play();
        else if (!on && ps.isEmitting) ps.Stop();
    }

    void EngineSoundStep()
    {
        var s = bikeSetting;
        var snd = bikeSounds;
        // With the defaults, 700 rpm gives 1.2 and 4000 rpm gives 2.2. shiftUpRPM must differ from
        // idleRPM, as their difference is the divisor.
        Pitch = GameMath.Clamp((motorRPM - s.idleRPM) / (s.shiftUpRPM - s.idleRPM) + 1.2f, 1f, 10f);
        shiftTime = GameMath.Approach(shiftTime, 0f, 0.1f);
        if (snd.IdleEngine != null) snd.IdleEngine.volume = GameMath.Lerp(snd.IdleEngine.volume, 1.8f - Pitch, 0.1f);
        // The high layer needs rising pitch or throttle, and stays quiet until shiftTime has run
        // out after a gear change.
        bool high = (Pitch > PitchDelay || accel > 0f) && shiftTime == 0f;
        if (snd.LowEngine != null)
        {
            snd.LowEngine.volume = GameMath.Lerp(snd.LowEngine.volume, high ? 0f : 1f, 0.2f);
            snd.LowEngine.pitch = Pitch;
        }
        if (snd.HighEngine != null)
        {
            snd.HighEngine.volume = GameMath.Lerp(snd.HighEngine.volume, high ? 1f : 0f, 0.2f);
            snd.HighEngine.pitch = Pitch;
        }
        // Must stay last: the next step compares against it to tell whether the pitch is rising.
        PitchDelay = Pitch;
    }

    // ---- gearbox ----

    public void ShiftUp()
    {
        float now = Time.timeSinceLevelLoad;
        if (now < shiftDelay) return;
        if (currentGear == bikeSetting.gears.Length - 1) return;
        bikeSounds.switchGear?.Play();
        // A manual box goes from reverse to neutral to first. Reverse and neutral are both gear 0,
        // told apart by NeutralGear.
        if (bikeSetting.automaticGear || currentGear != 0) currentGear++;
        else if (NeutralGear) { currentGear = 1; NeutralGear = false; }
        else NeutralGear = true;
        shiftDelay = now + 1f;
        // Counted down by 0.1 a step, so 1 mutes the high engine layer for about ten steps;
        // ShiftDown uses twice that.
        shiftTime = 1f;
        RideStats.GearChanged();
    }

    public void ShiftDown()
    {
        float now = Time.timeSinceLevelLoad;
        if (now < shiftDelay) return;
        // Reverse is the lowest position. In automatic mode this keeps currentGear from reaching
        // -1, which relies on Awake having cleared NeutralGear.
        if (currentGear == 0 && !NeutralGear) return;
        bikeSounds.switchGear?.Play();
        if (bikeSetting.automaticGear) currentGear--;
        else if (currentGear == 0) NeutralGear = false;
        else if (currentGear >= 2) currentGear--;
        else if (!NeutralGear) { currentGear = 0; NeutralGear = true; }
        shiftTime = 2f;
        shiftDelay = now + 0.1f;
        RideStats.GearChanged();
    }
}

using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Platform;
using Lanesplit.Game.Race;
using Lanesplit.Game.World;

namespace Lanesplit.Game.Bike;

// Every frame: keep the bike upright, lean and lift the drawn body, move the world back on long rides,
// hand the crash to the scene manager and put the bike back afterwards.
public partial class BikeControl
{
    /// <summary>The bike rides in the city: no race manager, a city manager.</summary>
    static bool InCityScene => !Manager.Instance && Resolve<ICityManagerRide>() != null;

    /// <summary>World x at which the level is moved back toward the origin.</summary>
    public const float FloatingOriginLimit = -3600f;

    float _accelTestTimer;
    bool _accelTestDone;

    public override void Update()
    {
        if (rigid == null) return;
        float dt = Time.deltaTime;
        var s = bikeSetting;

        if (debugAccelerationTest) AccelerationTest(dt);

        // floating origin
        if (transform.position.X <= FloatingOriginLimit && !isDemolishionGamplay) ShiftWorld();

        // speed camera at the end of each stretch
        if (transform.position.X <= -3570f && speed > 60f && !isDemolishionGamplay) Resolve<IRaceManagerRide>()?.BlinkSpeedCameraFlare();

        if (InCityScene)
        {
            bool hit = Physics.Raycast(transform.position, -transform.up, 5f, Physics.DefaultRaycastLayers & ~(1 << gameObject.layer));
            if (hit && !doOnce) { Resolve<ICityManagerRide>()?.StopTimer(); doOnce = true; }
            else if (!hit && doOnce) { Resolve<ICityManagerRide>()?.StartTimer(); doOnce = false; }
            OnItsSideCheck();
        }
        else if (VelocityManager.gameMode < GameModes.City && (Resolve<IRaceManagerRide>()?.cp_tutorial_start ?? false)) OnItsSideCheck();

        // lean into the turn, more as the speed grows
        steer2 = GameMath.AngleLerp(steer2, -steer * s.maxSteerAngle, dt * 10f);
        MotorRotation = GameMath.AngleLerp(MotorRotation, steer2 * s.maxTurn * GameMath.Clamp01(speed / 100f), dt * 5f);

        if (s.bikeSteer != null) s.bikeSteer.localRotation = SteerRotation * GameMath.EulerRotation(0f, steerAngle_LessAngle, 0f);

        if (crash)
        {
            CheckIfCrashed_Yes();
            if (s.MainBody != null) s.MainBody.localRotation = Quaternion.Identity;
            Wheelie = 0f;
        }
        else
        {
            float roll = transform.eulerAngles.Z;
            flipRotate = roll > 90f && roll < 270f ? 180f : 0f;
            Wheelie = GameMath.Clamp(Wheelie, 0f, s.maxWheelie);
            if (shifting)
            {
                Wheelie += s.speedWheelie * dt / (speed / 50f);
                wheelieOngoing = true;
                VelocityManager.Instance.Live()?.Nitro_Ring_Charge(dt * reduceNitroRingRatio);
            }
            else
            {
                Wheelie = GameMath.Approach(Wheelie, 0f, 2f * s.speedWheelie * dt * 1.3f);
                wheelieOngoing = false;
            }
            float z = transform.localEulerAngles.Z;
            deltaRotation1 = GameMath.EulerRotation(-Wheelie, 0f, MotorRotation + flipRotate - z);
            deltaRotation2 = GameMath.EulerRotation(0f, 0f, flipRotate - z);
            rigid.MoveRotation(rigid.rotation * deltaRotation2);
            if (s.MainBody != null) s.MainBody.localRotation = deltaRotation1;
            CheckIfCrashed_No();
        }

        if (steerPendulumObj != null)
        {
            float k = GameMath.Clamp01(dt * 5f);
            float target = MathF.Abs(steer) > 0.7f ? -steer : 0f;
            var p = steerPendulumObj.localPosition;
            p.X += (target - p.X) * k;
            steerPendulumObj.localPosition = p;
        }

        if (InCityScene)
        {
            if (speed < (Resolve<IPoliceRide>()?.policeBustedSpeed ?? 0f))
            {
                if (timerPoliceBust < 2f) timerPoliceBust = GameMath.Approach(timerPoliceBust, 2f, dt);
                if (timerPoliceBust >= 2f && (Resolve<IPoliceRide>()?.startChase ?? false)) timerExceededBust = true;
            }
            else timerPoliceBust = 0f;
        }
        RideStats.AfterFrame(this);
    }

    void OnItsSideCheck()
    {
        float roll = transform.eulerAngles.Z;
        if (!grounded && speed < 1f && roll > 70f)
        {
            motoOnTheRoof = true;
            BikeCamera.Instance?.RestartCar();
        }
        else motoOnTheRoof = false;
    }

    /// <summary>Moves the bike 3600 units back along x and lets every world-position keeper follow.</summary>
    public void ShiftWorld()
    {
        var shift = new Vector3(-FloatingOriginLimit, 0f, 0f);
        var p = transform.position + shift;
        transform.position = p;
        if (rigid != null) rigid.position = p;
        // A crash spot kept for putting the bike back moves with the world.
        afterCrashPos += shift;
        myPositionBikeX += shift.X;
        FloatingOrigin.Shift(shift.X);
    }

    void AccelerationTest(float dt)
    {
        if (_accelTestDone || speed <= 0.01f) return;
        bool held = Platform.Input.GetKey(Key.W);
        if (speed <= 100f)
        {
            if (held)
            {
                _accelTestTimer += dt;
                Log.Info("Acceleration 0-100kmh in seconds: " + _accelTestTimer.ToString("0.00"));
            }
            else
            {
                Log.Info("<color=red>Acceleration test failed. You must hold W button until 100kmh continously. Restart scene.</color>");
                _accelTestDone = true;
            }
        }
        else if (held)
        {
            Log.Info("Acceleration 0-100kmh in seconds. Final result: <color=green>" + _accelTestTimer.ToString("0.00") + "</color>");
            _accelTestDone = true;
        }
    }

    /// <summary>Crash entry: acts once per crash.</summary>
    public void CheckIfCrashed_Yes()
    {
        if (!stopCheckCrash) return;
        if (SettingsStore.HasKey(Keys.Switch1))
        {
            BikeCamera.Instance?.CullPlayerObject_Off();
            BikeCamera.Instance?.CullHandsObject();
        }
        playerPosition.Instance.Live()?.userCrashPP = true;
        stopCheckCrash = false;
        RideStats.Crashed();
        Resolve<IRideScene>()?.Crash();
        Enable_CrashProtection();
        afterCrashPos = transform.position;
        myPositionBikeX = afterCrashPos.X;
        startCamRestart = false;
    }

    /// <summary>Crash exit: on the first frame after a crash the bike stands up at the crash spot.</summary>
    public void CheckIfCrashed_No()
    {
        if (VelocityManager.gameMode >= GameModes.City) { stopCheckCrash = true; return; }
        if (stopCheckCrash) return;
        var p = new Vector3(myPositionBikeX, afterCrashPos.Y, afterCrashPos.Z);
        p.Z = ClearLaneZ(p);
        transform.position = p;
        transform.rotation = myRotationBike;
        if (rigid != null)
        {
            rigid.position = p;
            rigid.rotation = myRotationBike;
            // This frame's roll correction was aimed from the tumbled pose; it must not turn the bike back over.
            rigid.MoveRotation(myRotationBike);
            // Whatever flight and spin the tumble left in the body go with it, or the bike would run off the road.
            rigid.velocity = Vector3.Zero;
            rigid.angularVelocity = Vector3.Zero;
        }
        playerPosition.Instance.Live()?.userCrashPP = false;
        stopCheckCrash = true;
    }

    /// <summary>Lane centres the bike may be put back in after a crash, its own direction's first.</summary>
    public float[] respawnLaneZ = { 2f, 6f, -2f, -6f };

    /// <summary>
    /// Where across the road the bike is put back at a crash spot: its own line when nothing solid stands just
    /// ahead of it there, otherwise the nearest clear lane — so a bike that ran into a roadblock or a wrecked car
    /// is not put back against it, to be held there or crash into it again.
    /// </summary>
    float ClearLaneZ(Vector3 p)
    {
        if (LaneClear(p)) return p.Z;
        float best = p.Z, bestGap = float.MaxValue;
        foreach (float z in respawnLaneZ)
        {
            float gap = MathF.Abs(z - p.Z);
            if (gap < bestGap && LaneClear(p with { Z = z })) { best = z; bestGap = gap; }
        }
        return best;
    }

    /// <summary>Nothing solid (road, bike and rider aside) from just behind the spot to 12 m ahead of it.</summary>
    static bool LaneClear(Vector3 p)
    {
        const int mask = ~RideLayers.CrashRayIgnore;
        var from = p + new Vector3(2f, 0.4f, 0f);
        if (Physics.CheckSphere(from, 0.9f, mask, QueryTriggerInteraction.Ignore)) return false;
        return !Physics.SphereCast(from, 0.9f, new Vector3(-1f, 0f, 0f), out _, 14f, mask, QueryTriggerInteraction.Ignore);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (InCityScene) { if (Resolve<ICityManagerRide>() is { isAudioMetalHitPlaying: false } city) city.Audio_Metal_Hit(); }
        else if (bikeSounds.lowCrash?.GetComponent<CrashVoice>() is { } voice) voice.Hit(collision.relativeVelocity.Length());
        else bikeSounds.lowCrash?.Play();
    }
}

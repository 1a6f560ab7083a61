/*
 * Gathers running totals of the riding in static fields, so one set of figures serves the whole
 * process. Attach hooks them to the game report, the physics and frame hooks feed speed and
 * distance from the bike, and the counters rise by one per call. RideStatics clears these totals
 * together with the ride's other static state.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>What the run report says about the riding: top speed, distance, gear changes, crashes, world shifts.</summary>
public static class RideStats
{
    public static float topSpeed;
    public static double distanceMetres;
    public static int gearChanges;
    public static int crashes;
    public static bool nanSeen;

    static Vector3 _last;
    static bool _haveLast;
    static bool _registered;

    public static void Attach(BikeControl bike)
    {
        _haveLast = false;
        // Registers only once per process; the lambda reads the static fields when it is invoked,
        // so the report shows current values. Reset leaves this flag alone.
        if (_registered) return;
        _registered = true;
        GameReport.Register("bike", () => new Dictionary<string, object?>
        {
            ["topSpeed"] = MathF.Round(topSpeed, 2),
            ["distanceKm"] = Math.Round(distanceMetres / 1000.0, 3),
            ["gearChanges"] = gearChanges,
            ["crashes"] = crashes,
            ["originShifts"] = FloatingOrigin.ShiftCount,
            ["nanSeen"] = nanSeen,
        });
    }

    public static void GearChanged() => gearChanges++;
    public static void Crashed() => crashes++;

    public static void AfterPhysics(BikeControl bike)
    {
        // A NaN or infinite speed only raises the flag, so topSpeed stays finite.
        if (!float.IsFinite(bike.speed)) { nanSeen = true; return; }
        if (bike.speed > topSpeed) topSpeed = bike.speed;
    }

    public static void AfterFrame(BikeControl bike)
    {
        var t = bike.transform;
        var p = t.position;
        var q = t.rotation;
        var v = bike.rigid?.velocity ?? Vector3.Zero;
        // One bad component makes the quaternion sum non-finite. Dropping the last position means
        // the next good frame only sets a new starting point.
        if (!Finite(p) || !Finite(v) || !float.IsFinite(q.X + q.Y + q.Z + q.W)) { nanSeen = true; _haveLast = false; return; }
        if (_haveLast)
        {
            // A jump bigger than a frame's ride is a world shift or a put-back, not riding.
            float d = Vector3.Distance(p, _last);
            // A 0.4 step is added, a 500 step is not; either way the position is stored below, so
            // counting resumes from the new place.
            if (d < 10f) distanceMetres += d;
        }
        _last = p;
        _haveLast = true;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static void Reset()
    {
        topSpeed = 0f;
        distanceMetres = 0;
        gearChanges = 0;
        crashes = 0;
        nanSeen = false;
        _haveLast = false;
    }
}

/// <summary>Program-start values of the ride's statics (tests).</summary>
public static class RideStatics
{
    public static void Reset()
    {
        BikeControl.Instance = null;
        BikeCamera.Instance = null;
        BikeAnimation.Instance = null;
        BikeAnimation.isHitOngoing = false;
        PoliceLights.Instance = null;
        RideStats.Reset();
        FloatingOrigin.Reset();
    }
}

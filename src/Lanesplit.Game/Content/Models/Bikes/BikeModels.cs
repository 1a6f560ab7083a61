/*
 * Builds a complete motorbike out of primitives from one row of a style table and returns a
 * BikeRig holding the nodes that other code moves or attaches to. Build makes a tree: the root,
 * the leaning MainBody under it, then the Chassis, which carries the handlebar, rear axle, lamps
 * and rider anchors, with the front axle under the handlebar. Fixed parts are merged into the mesh
 * of the node they ride on, so a part that must move alone needs its own node. Wheel and PoliceBar
 * add sub-trees through the same Child and Draw helpers. LampGlow runs afterwards, matching the
 * tail lens to its light.
 */
using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Models.Bikes;

/// <summary>The nodes of a built bike that the controller, camera and rider hook into.</summary>
public sealed class BikeRig
{
    /// <summary>
    /// The members marked null! are assigned in the course of Build, so a rig is complete only once
    /// Build has returned it.
    /// </summary>
    public GameObject Root = null!;
    public Transform MainBody = null!;
    public Transform Handlebar = null!;
    public Transform AxleFront = null!, AxleBack = null!;
    public Transform WheelFront = null!, WheelBack = null!;
    public Light[] BrakeLights = Array.Empty<Light>();
    public Light HeadLight = null!;
    public Transform ViewPoint = null!;
    public Transform SeatPoint = null!;
    public Transform GripLeft = null!, GripRight = null!;
    public Transform PegLeft = null!, PegRight = null!;
    public Transform EventPoint = null!;
    /// <summary>The end of the exhaust, where the boost flame comes out (pointing backwards).</summary>
    public Transform ExhaustTip = null!;
    public Transform Pendulum = null!;
    /// <summary>
    /// PoliceBar fills these for the police fairing alone. On the other bikes both arrays stay
    /// empty and PoliceLight stays null, so readers must accept that.
    /// </summary>
    public GameObject[] RedLights = Array.Empty<GameObject>(), BlueLights = Array.Empty<GameObject>();
    public Light? PoliceLight;
}

/// <summary>
/// The nine motorbikes, built from a few dozen primitives each: frame, tank, fairing, seat, tail, exhausts,
/// fork and swingarm that move with the suspension, a handlebar that turns, spoked wheels that spin, brake
/// light, headlight — and on the police bike a light bar. The bike faces +Z, wheels on the ground at y = −0.7
/// below its origin (the rest height of the suspension).
/// </summary>
public static class BikeModels
{
    public const float WheelRadius = 0.3f;
    /// <summary>
    /// Axle to axle. The axles stand at z = 0.71 and -0.71 in chassis space, which is 0.93 and
    /// -0.49 from the root once BodyOffset is added.
    /// </summary>
    public const float WheelBase = 1.42f;
    /// <summary>Height of the bike's origin above the road at rest.</summary>
    public const float RestHeight = 0.8f;
    const float AxleY = -0.4f;   // drawn axle height below the origin before the suspension settles
    /// <summary>How far ahead of the body's origin the drawn bike is placed.</summary>
    public const float BodyOffset = 0.22f;

    enum Fairing { Naked, Half, Full, Police }
    enum Exhaust { LowSide, UnderSeat, HighTwin, DualSide }

    /// <summary>
    /// TankLength also sets where the seat and tail begin, so a longer tank pushes everything
    /// behind it back. A Screen of 0 means no windscreen. Bulk scales sideways sizes and offsets
    /// only, never lengths or heights.
    /// </summary>
    sealed record Style(string Name, Color Body, Color Accent, Color Frame, Fairing Fairing, Exhaust Exhaust,
        float TankLength, float TankHeight, float Screen, int Spokes, float Bulk);

    /// <summary>
    /// The position in this table is the bike's index, which also gives the object name and the
    /// display name, so reordering rows changes which bike an index stands for. Another row would
    /// also need the upper limit of 8 raised in DisplayName and Build, or it could not be reached.
    /// </summary>
    static readonly Style[] Styles =
    {
        new("Scout 250", Hex("#D9482B"), Hex("#F2F2F2"), Hex("#2B2B2E"), Fairing.Naked, Exhaust.LowSide, 0.48f, 0.20f, 0f, 5, 0.9f),
        new("Viper 400", Hex("#2FA84F"), Hex("#111316"), Hex("#3A3A3F"), Fairing.Half, Exhaust.LowSide, 0.50f, 0.21f, 0.10f, 5, 0.93f),
        new("Patrol 650", Hex("#F4F6F8"), Hex("#1F4FBF"), Hex("#2A2C31"), Fairing.Police, Exhaust.DualSide, 0.52f, 0.24f, 0.32f, 6, 1.05f),
        new("Rapier 600", Hex("#F2C230"), Hex("#14161A"), Hex("#222428"), Fairing.Full, Exhaust.UnderSeat, 0.50f, 0.22f, 0.14f, 3, 0.96f),
        new("Stratos 750", Hex("#2A66D9"), Hex("#E8E8EA"), Hex("#2B2D33"), Fairing.Full, Exhaust.LowSide, 0.53f, 0.23f, 0.22f, 5, 1.0f),
        new("Falcon 900", Hex("#8E1F2F"), Hex("#C9A45A"), Hex("#26262A"), Fairing.Full, Exhaust.DualSide, 0.56f, 0.25f, 0.28f, 6, 1.06f),
        new("Tempest 1000", Hex("#5B6470"), Hex("#F06A1D"), Hex("#151719"), Fairing.Naked, Exhaust.HighTwin, 0.55f, 0.25f, 0.04f, 3, 1.04f),
        new("Raptor R", Hex("#E8ECEF"), Hex("#D42030"), Hex("#1B1D21"), Fairing.Full, Exhaust.UnderSeat, 0.55f, 0.24f, 0.16f, 5, 1.02f),
        new("Phantom X", Hex("#121317"), Hex("#D8B04A"), Hex("#0B0C0E"), Fairing.Full, Exhaust.HighTwin, 0.58f, 0.26f, 0.12f, 7, 1.08f),
    };

    /// <summary>
    /// An index outside 0 to 8 gives the nearest end of the table instead of throwing, in step with
    /// the clamp in Build.
    /// </summary>
    public static string DisplayName(int index) => Styles[Math.Clamp(index, 0, 8)].Name;

    /// <summary>
    /// A string that does not parse turns the part gray rather than failing the static setup of the
    /// whole class.
    /// </summary>
    static Color Hex(string h) => Color.TryParseHex(h, out var c) ? c : Color.gray;

    static readonly Color Tyre = new(0.07f, 0.07f, 0.08f), Rim = new(0.62f, 0.64f, 0.68f), Chrome = new(0.8f, 0.82f, 0.85f),
        Seat = new(0.10f, 0.10f, 0.11f), Engine = new(0.30f, 0.31f, 0.33f), Glass = new(0.55f, 0.72f, 0.85f, 0.55f);

    /// <summary>
    /// Outlines are drawn in a plane with x as forward and y as up. This quarter turn carries that
    /// x onto the bike's +Z and lays the extruded width across the bike.
    /// </summary>
    static readonly Quaternion SideProfile = GameMath.EulerRotation(0f, -90f, 0f);
    /// <summary>
    /// Cylinders are made standing along Y; these two turns lay them across the bike or along it.
    /// </summary>
    static readonly Quaternion AlongX = GameMath.EulerRotation(0f, 0f, 90f);
    static readonly Quaternion AlongZ = GameMath.EulerRotation(90f, 0f, 0f);

    /// <summary>Builds bike <paramref name="index"/> (0–8) as an object named "Motorbike1" … "Motorbike9".</summary>
    public static BikeRig Build(int index, Vector3 position, Quaternion rotation)
    {
        // After clamping, 12 builds the last bike as "Motorbike9". The object name matters beyond
        // display: triggerBounce looks the ridden bike up as "Motorbike" plus the chosen index
        // plus one.
        index = Math.Clamp(index, 0, 8);
        var st = Styles[index];
        var rig = new BikeRig();
        var root = new GameObject("Motorbike" + (index + 1));
        root.transform.position = position;
        root.transform.rotation = rotation;
        rig.Root = root;

        // White, because each part brings its own colour into the mesh builder. The same instance
        // goes to the body, bars, fork, swingarm and wheels, so a change to it reaches all of
        // them.
        var paint = new Material(Color.white, st.Name + " paint");
        paint.SetFloat("_Glossiness", 0.6f);
        var glass = new Material(Glass, "screen");

        // The drawn bike sits a little ahead of the body's origin, so the centre of mass falls nearer the rear
        // wheel: two thirds of the weight on the driven tyre, as a rider crouched over the tank gives.
        // It leans and lifts about the line where the tyres meet the road, as a real bike does: the leaned
        // node sits on the ground and the chassis rides on it at the rest height.
        var main = Child(root.transform, "MainBody", new Vector3(0f, -RestHeight, BodyOffset));
        // With the 0.22 offset the front axle is 0.93 ahead of the root and the wheelbase is 1.42,
        // so a centre of mass at the root puts 0.93 / 1.42, about 65 percent, of the weight on the
        // rear wheel.
        rig.MainBody = main;
        // Raised by the same amount MainBody was lowered, so upright chassis heights equal root
        // heights, while a lean of MainBody still swings the chassis about the road line.
        var body = Child(main, "Chassis", new Vector3(0f, RestHeight, 0f));

        float zf = WheelBase / 2f, zr = -WheelBase / 2f;

        // --- the sprung body: frame, engine, tank, seat, tail, fairing, exhausts ---
        var b = new MeshBuilder();
        // Multiplies x sizes and x offsets together, so paired parts stay attached to the sides as
        // the bike gets wider.
        float k = st.Bulk;
        // frame spars from the steering head to the swingarm pivot
        b.Add(Extrude(new[] { V(0.55f, 0.18f), V(0.62f, 0.10f), V(-0.25f, -0.18f), V(-0.32f, -0.08f) }, 0.05f), new Vector3(0.13f * k, 0f, 0f), SideProfile, Vector3.One, st.Frame);
        b.Add(Extrude(new[] { V(0.55f, 0.18f), V(0.62f, 0.10f), V(-0.25f, -0.18f), V(-0.32f, -0.08f) }, 0.05f), new Vector3(-0.13f * k, 0f, 0f), SideProfile, Vector3.One, st.Frame);
        // engine block with cylinders and sump
        b.Add(MeshBuilder.Box(0.34f * k, 0.30f, 0.42f), new Vector3(0f, -0.28f, 0.12f), Engine);
        b.Add(MeshBuilder.Box(0.30f * k, 0.18f, 0.22f), new Vector3(0f, -0.08f, 0.24f), GameMath.EulerRotation(-25f, 0f, 0f), Vector3.One, Engine * 1.2f);
        b.Add(MeshBuilder.Cylinder(0.09f, 0.36f * k, 10), new Vector3(0f, -0.36f, -0.06f), AlongX, Vector3.One, Chrome);
        // tank
        float tl = st.TankLength, th = st.TankHeight;
        // The front of the tank is fixed at z = 0.42 and only the rear edge moves with its length:
        // 0.48 ends at -0.06, 0.58 at -0.16.
        b.Add(Extrude(new[] { V(0.42f, 0.16f), V(0.40f, 0.16f + th * 0.8f), V(0.30f, 0.16f + th), V(0.42f - tl, 0.16f + th * 0.75f), V(0.42f - tl, 0.12f) }, 0.30f * k), Vector3.Zero, SideProfile, Vector3.One, st.Body);
        b.Add(MeshBuilder.Box(0.06f, 0.04f, tl * 0.9f), new Vector3(0f, 0.17f + th, 0.42f - tl * 0.5f), st.Accent);
        // seat and tail
        float sz = 0.42f - tl;
        // Seat, tail, number plate, panniers and tail lamp are placed relative to sz, the tank's
        // rear edge, so they follow the tank length without a gap. With sz at -0.06 the tail ends
        // at -0.96.
        b.Add(Extrude(new[] { V(sz + 0.02f, 0.13f), V(sz, 0.25f), V(sz - 0.40f, 0.24f), V(sz - 0.62f, 0.30f), V(sz - 0.66f, 0.22f), V(sz - 0.40f, 0.12f) }, 0.26f * k), Vector3.Zero, SideProfile, Vector3.One, Seat);
        b.Add(Extrude(new[] { V(sz - 0.30f, 0.10f), V(sz - 0.62f, 0.26f), V(sz - 0.88f, 0.32f), V(sz - 0.90f, 0.24f), V(sz - 0.60f, 0.06f) }, 0.22f * k), Vector3.Zero, SideProfile, Vector3.One, st.Body);
        // rear number plate and hugger
        b.Add(MeshBuilder.Box(0.18f, 0.12f, 0.01f), new Vector3(0f, 0.06f, sz - 0.86f), GameMath.EulerRotation(-20f, 0f, 0f), Vector3.One, new Color(0.95f, 0.95f, 0.9f));
        b.Add(MeshBuilder.Box(0.04f, 0.22f, 0.03f), new Vector3(0f, 0.14f, sz - 0.80f), GameMath.EulerRotation(-30f, 0f, 0f), Vector3.One, st.Frame);
        // foot pegs and rear sets
        b.Add(MeshBuilder.Box(0.46f * k, 0.03f, 0.05f), new Vector3(0f, -0.30f, -0.18f), Chrome);
        // fairing
        switch (st.Fairing)
        {
            case Fairing.Full:
                b.Add(Extrude(new[] { V(0.80f, 0.06f), V(0.74f, 0.30f), V(0.60f, 0.36f), V(0.42f, 0.22f), V(0.25f, -0.10f), V(0.05f, -0.42f), V(0.30f, -0.46f), V(0.62f, -0.20f) }, 0.40f * k), Vector3.Zero, SideProfile, Vector3.One, st.Body);
                // Slightly wider than the body-coloured shell, 0.42 against 0.40 before bulk, so
                // the accent stands out on both sides instead of sharing a surface with it. The
                // accent strips of the half and police fairings use the same margin.
                b.Add(Extrude(new[] { V(0.60f, -0.06f), V(0.30f, -0.22f), V(0.10f, -0.40f), V(0.28f, -0.40f), V(0.55f, -0.18f) }, 0.42f * k), Vector3.Zero, SideProfile, Vector3.One, st.Accent);
                break;
            case Fairing.Half:
                b.Add(Extrude(new[] { V(0.78f, 0.06f), V(0.72f, 0.30f), V(0.60f, 0.34f), V(0.44f, 0.20f), V(0.50f, -0.04f) }, 0.36f * k), Vector3.Zero, SideProfile, Vector3.One, st.Body);
                b.Add(MeshBuilder.Box(0.38f * k, 0.04f, 0.20f), new Vector3(0f, 0.02f, 0.62f), st.Accent);
                break;
            case Fairing.Police:
                b.Add(Extrude(new[] { V(0.82f, 0.02f), V(0.76f, 0.34f), V(0.62f, 0.42f), V(0.40f, 0.24f), V(0.28f, -0.16f), V(0.50f, -0.26f), V(0.70f, -0.14f) }, 0.52f * k), Vector3.Zero, SideProfile, Vector3.One, st.Body);
                b.Add(MeshBuilder.Box(0.54f * k, 0.06f, 0.40f), new Vector3(0f, 0.10f, 0.58f), st.Accent);
                // panniers and top box
                b.Add(MeshBuilder.Box(0.18f, 0.30f, 0.44f), new Vector3(0.30f, -0.02f, sz - 0.52f), st.Body);
                b.Add(MeshBuilder.Box(0.18f, 0.30f, 0.44f), new Vector3(-0.30f, -0.02f, sz - 0.52f), st.Body);
                b.Add(MeshBuilder.Box(0.38f, 0.06f, 0.45f), new Vector3(0f, -0.06f, sz - 0.52f), st.Accent);
                break;
            default:
                // naked: round headlight shroud and radiator
                b.Add(MeshBuilder.Box(0.32f * k, 0.26f, 0.05f), new Vector3(0f, -0.10f, 0.46f), GameMath.EulerRotation(-15f, 0f, 0f), Vector3.One, new Color(0.18f, 0.18f, 0.2f));
                b.Add(MeshBuilder.Box(0.06f, 0.10f, 0.46f), new Vector3(0.17f * k, 0.02f, 0.12f), st.Accent);
                b.Add(MeshBuilder.Box(0.06f, 0.10f, 0.46f), new Vector3(-0.17f * k, 0.02f, 0.12f), st.Accent);
                break;
        }
        // exhausts
        switch (st.Exhaust)
        {
            // The visible end of each pipe is repeated by hand in the ExhaustTip switch further
            // down. Moving or lengthening a silencer here without changing that switch leaves the
            // boost flame hanging beside the pipe.
            case Exhaust.LowSide:
                b.Add(MeshBuilder.Cylinder(0.055f, 0.055f, 0.62f, 10), new Vector3(0.20f * k, -0.36f, -0.30f), AlongZ * GameMath.EulerRotation(0f, 0f, 0f), Vector3.One, Chrome);
                b.Add(MeshBuilder.Cylinder(0.075f, 0.065f, 0.40f, 12), new Vector3(0.22f * k, -0.26f, -0.62f), GameMath.EulerRotation(80f, 0f, 0f), Vector3.One, Chrome);
                break;
            case Exhaust.UnderSeat:
                b.Add(MeshBuilder.Box(0.16f, 0.10f, 0.34f), new Vector3(0f, 0.16f, sz - 0.70f), GameMath.EulerRotation(-15f, 0f, 0f), Vector3.One, Chrome);
                b.Add(MeshBuilder.Cylinder(0.04f, 0.04f, 0.7f, 8), new Vector3(0.10f, -0.12f, -0.32f), GameMath.EulerRotation(60f, 0f, 0f), Vector3.One, Chrome * 0.8f);
                break;
            case Exhaust.HighTwin:
                for (int s = -1; s <= 1; s += 2)
                    b.Add(MeshBuilder.Cylinder(0.06f, 0.05f, 0.46f, 10), new Vector3(0.18f * k * s, 0.05f, sz - 0.60f), GameMath.EulerRotation(65f, 0f, 0f), Vector3.One, new Color(0.2f, 0.2f, 0.22f));
                b.Add(MeshBuilder.Cylinder(0.04f, 0.04f, 0.6f, 8), new Vector3(0.14f, -0.20f, -0.18f), GameMath.EulerRotation(70f, 0f, 0f), Vector3.One, Chrome * 0.8f);
                break;
            case Exhaust.DualSide:
                for (int s = -1; s <= 1; s += 2)
                    b.Add(MeshBuilder.Cylinder(0.07f, 0.06f, 0.56f, 12), new Vector3(0.22f * k * s, -0.22f, -0.58f), GameMath.EulerRotation(82f, 0f, 0f), Vector3.One, Chrome);
                break;
        }
        // Everything added to b so far becomes one mesh on the chassis, so none of these parts can
        // be moved separately afterwards.
        Draw(body.gameObject, b.ToMesh(st.Name + " body"), paint);

        // The screen is a separate object because it needs the glass material, whose colour has an
        // alpha of 0.55. On a naked bike it sits 0.08 higher, since there is no fairing for it to
        // grow from.
        if (st.Screen > 0f)
        {
            var screen = Child(body, "Screen", new Vector3(0f, 0.30f + (st.Fairing == Fairing.Naked ? 0.08f : 0f), 0.70f));
            // This angle is in radians, unlike the degrees given to EulerRotation: -0.5 is about
            // 29 degrees, tipping the top edge back towards the rider.
            Draw(screen.gameObject, MeshBuilder.Box(0.30f * k, st.Screen, 0.015f).Transform(Matrix4x4.CreateRotationX(-0.5f)), glass);
        }

        // --- steering: handlebar and upper fork turn; lower fork and wheel ride the suspension ---
        var bar = Child(body, "Handlebar", new Vector3(0f, 0.22f, 0.52f));
        // Whatever hangs under this node turns with the steering: the bars, upper fork, headlight,
        // grips and, through AxleFront, the front wheel.
        rig.Handlebar = bar;
        var hb = new MeshBuilder();
        hb.Add(MeshBuilder.Cylinder(0.018f, 0.66f * k, 8), new Vector3(0f, 0.06f, -0.04f), AlongX, Vector3.One, Chrome * 0.7f);
        hb.Add(MeshBuilder.Cylinder(0.026f, 0.12f, 8), new Vector3(0.30f * k, 0.06f, -0.04f), AlongX, Vector3.One, Seat);
        hb.Add(MeshBuilder.Cylinder(0.026f, 0.12f, 8), new Vector3(-0.30f * k, 0.06f, -0.04f), AlongX, Vector3.One, Seat);
        hb.Add(MeshBuilder.Box(0.22f, 0.05f, 0.12f), new Vector3(0f, 0.04f, 0.02f), st.Frame);
        hb.Add(MeshBuilder.Box(0.16f, 0.10f, 0.04f), new Vector3(0f, 0.12f, 0.0f), GameMath.EulerRotation(-20f, 0f, 0f), Vector3.One, new Color(0.05f, 0.05f, 0.06f));
        // mirrors
        for (int s = -1; s <= 1; s += 2)
        {
            hb.Add(MeshBuilder.Cylinder(0.008f, 0.16f, 6), new Vector3(0.22f * s, 0.14f, 0.0f), Quaternion.Identity, Vector3.One, Chrome);
            hb.Add(MeshBuilder.Box(0.10f, 0.06f, 0.02f), new Vector3(0.24f * s, 0.23f, 0.0f), st.Frame);
        }
        // upper fork tubes (fixed length, the lower legs slide on them)
        for (int s = -1; s <= 1; s += 2)
            hb.Add(MeshBuilder.Cylinder(0.03f, 0.40f, 8), new Vector3(0.10f * s, -0.18f, 0.07f), GameMath.EulerRotation(-24f, 0f, 0f), Vector3.One, Chrome);
        // headlight
        hb.Add(MeshBuilder.Cylinder(0.09f, 0.06f, 10), new Vector3(0f, -0.10f, 0.26f), AlongZ, Vector3.One, Chrome);
        Draw(bar.gameObject, hb.ToMesh(st.Name + " bars"), paint);
        var lamp = Child(bar, "HeadLamp", new Vector3(0f, -0.10f, 0.30f));
        Draw(lamp.gameObject, MeshBuilder.Cylinder(0.075f, 0.02f, 12).Transform(Matrix4x4.CreateFromQuaternion(AlongZ)), Glow(new Color(1f, 0.96f, 0.85f), 2.5f));
        // The beam itself sits on a child aimed a little down, so it lays a pool of light on the road ahead.
        var beam = Child(lamp, "Beam", Vector3.Zero);
        beam.localEulerAngles = new Vector3(8f, 0f, 0f);
        rig.HeadLight = beam.gameObject.AddComponent<Light>(l =>
        {
            l.type = LightType.Spot; l.range = 30f; l.spotAngle = 55f; l.intensity = 2.4f; l.color = new Color(1f, 0.95f, 0.85f);
        });
        // Same x offsets as the rubber grips drawn above, so the rider's hands meet them at any
        // bulk and follow the bars as they turn.
        rig.GripLeft = Child(bar, "GripL", new Vector3(-0.30f * k, 0.07f, -0.04f));
        rig.GripRight = Child(bar, "GripR", new Vector3(0.30f * k, 0.07f, -0.04f));

        // Given in handlebar space, so the bar's own position (0.22 up, 0.52 forward) is
        // subtracted. In chassis space this comes out at y = -0.4 and z = 0.71, level with the
        // rear axle. Moving the handlebar node means changing both numbers here.
        var axF = Child(bar, "AxleFront", new Vector3(0f, AxleY - 0.22f, zf - 0.52f));
        rig.AxleFront = axF;
        var lf = new MeshBuilder();
        // The lower legs belong to the axle node and slide with it. At the drawn height their tops
        // overlap the upper tubes by only about 6 cm, so a larger drop of the axle would open a
        // gap.
        for (int s = -1; s <= 1; s += 2)
            lf.Add(MeshBuilder.Cylinder(0.038f, 0.34f, 8), new Vector3(0.10f * s, 0.16f, -0.06f), GameMath.EulerRotation(-24f, 0f, 0f), Vector3.One, st.Frame);
        lf.Add(Extrude(new[] { V(0.36f, 0.12f), V(0.10f, 0.36f), V(-0.34f, 0.14f), V(-0.30f, 0.08f), V(0.10f, 0.26f), V(0.32f, 0.06f) }, 0.14f), Vector3.Zero, SideProfile, Vector3.One, st.Body);
        lf.Add(MeshBuilder.Cylinder(0.11f, 0.012f, 14), new Vector3(0.09f, 0f, 0f), AlongX, Vector3.One, Chrome);
        Draw(axF.gameObject, lf.ToMesh("fork"), paint);
        // The wheel is a child of the axle, not part of its mesh, so it can spin while the fork
        // and mudguard around it stay still.
        rig.WheelFront = Wheel(axF, "wheelFront", st, paint, 0.12f);

        // Hangs from the chassis rather than the handlebar, so the rear wheel rises and falls but
        // does not steer.
        var axB = Child(body, "AxleBack", new Vector3(0f, AxleY, zr));
        rig.AxleBack = axB;
        var sa = new MeshBuilder();
        for (int s = -1; s <= 1; s += 2)
            sa.Add(MeshBuilder.Box(0.04f, 0.07f, 0.60f), new Vector3(0.11f * s, 0.08f, 0.30f), GameMath.EulerRotation(-8f, 0f, 0f), Vector3.One, st.Frame);
        sa.Add(MeshBuilder.Cylinder(0.035f, 0.30f, 8), new Vector3(0f, 0.28f, 0.52f), GameMath.EulerRotation(-30f, 0f, 0f), Vector3.One, new Color(0.85f, 0.6f, 0.1f));
        sa.Add(MeshBuilder.Cylinder(0.13f, 0.01f, 14), new Vector3(-0.09f, 0f, 0f), AlongX, Vector3.One, Chrome);
        Draw(axB.gameObject, sa.ToMesh("swingarm"), paint);
        rig.WheelBack = Wheel(axB, "wheelBack", st, paint, 0.16f);

        // --- lamps ---
        var tail = Child(body, "BrakeLight", new Vector3(0f, 0.28f, sz - 0.88f));
        // The starting glow of 0.6 equals the baseGlow given to LampGlow below, so the lens does
        // not jump in brightness on its first update.
        Draw(tail.gameObject, MeshBuilder.Box(0.16f, 0.05f, 0.03f), Glow(new Color(1f, 0.08f, 0.06f), 0.6f));
        // A wide cone backwards and down: the road behind glows red, the rider in front of it does not.
        var cone = Child(tail, "BrakeLightCone", Vector3.Zero);
        cone.localRotation = GameMath.EulerRotation(35f, 180f, 0f);
        // Starts at zero intensity, which means brake off. Whoever drives the rig raises the
        // intensity, and LampGlow reads it to brighten the lens.
        var brakeLight = cone.gameObject.AddComponent<Light>(l => { l.type = LightType.Spot; l.spotAngle = 130f; l.range = 5f; l.intensity = 0f; l.color = new Color(1f, 0.1f, 0.05f); });
        // Added after Draw, because LampGlow looks for the MeshRenderer on this same object when
        // it starts.
        tail.gameObject.AddComponent<LampGlow>(g => { g.source = brakeLight; g.baseGlow = 0.6f; g.perIntensity = 0.9f; });
        rig.BrakeLights = new[] { brakeLight };

        if (st.Fairing == Fairing.Police) PoliceBar(rig, body, sz);

        // --- rider anchors ---
        rig.SeatPoint = Child(body, "Seat", new Vector3(0f, 0.27f, sz - 0.14f));
        // The drawn peg bar is 0.46 wide before bulk, so 0.23 to each side puts the feet at its
        // ends.
        rig.PegLeft = Child(body, "PegL", new Vector3(-0.23f * k, -0.28f, -0.16f));
        rig.PegRight = Child(body, "PegR", new Vector3(0.23f * k, -0.28f, -0.16f));
        // Tied to sz like the seat, so the eye point moves back with the rider on a longer tank.
        // It is pitched 8 degrees down below.
        rig.ViewPoint = Child(body, "ViewPoint", new Vector3(0f, 0.86f, sz - 0.02f));
        // One tip per bike, even with two silencers: the twin layouts use the one at +x. As a
        // check, the low-side silencer is centred at z = -0.62, 0.40 long and tilted 80 degrees,
        // so it ends near -0.82, and its tip is set at -0.83. The last arm covers LowSide.
        rig.ExhaustTip = Child(body, "ExhaustTip", st.Exhaust switch
        {
            Exhaust.UnderSeat => new Vector3(0f, 0.12f, sz - 0.88f),
            Exhaust.HighTwin => new Vector3(0.18f * k, 0.16f, sz - 0.82f),
            Exhaust.DualSide => new Vector3(0.22f * k, -0.19f, -0.87f),
            _ => new Vector3(0.22f * k, -0.23f, -0.83f),
        });
        rig.ExhaustTip.localRotation = GameMath.EulerRotation(0f, 180f, 0f);
        rig.ViewPoint.localRotation = GameMath.EulerRotation(8f, 0f, 0f);
        // The crash ray starts inside the frame's own collider (which it ignores), so it also sees what the front
        // is already touching, and low enough to meet a knee-high barrier.
        rig.EventPoint = Child(root.transform, "EventPoint", new Vector3(0f, -0.15f, 0.8f + BodyOffset));
        // This and EventPoint hang from the root, not MainBody, so leaning the drawn bike does not
        // swing them.
        rig.Pendulum = Child(root.transform, "SteerPendulum", new Vector3(0f, 0.3f, 0.2f));
        return rig;
    }

    /// <summary>
    /// Builds one wheel centred on its axle. The wheel's own X is the spin axis, and tyre, rim, hub
    /// and spokes form a single mesh that turns as a whole.
    /// </summary>
    static Transform Wheel(Transform axle, string name, Style st, Material paint, float width)
    {
        var w = Child(axle, name, Vector3.Zero);
        var m = new MeshBuilder();
        m.Add(MeshBuilder.Cylinder(WheelRadius, width, 18), Vector3.Zero, AlongX, Vector3.One, Tyre);
        // Rim and hub are each a little wider than the tyre, by 0.01 and 0.04, so their end faces
        // stand clear of it instead of flickering on the same plane.
        m.Add(MeshBuilder.Cylinder(WheelRadius * 0.72f, width + 0.01f, 18), Vector3.Zero, AlongX, Vector3.One, st.Frame * 1.2f);
        m.Add(MeshBuilder.Cylinder(0.05f, width + 0.04f, 10), Vector3.Zero, AlongX, Vector3.One, Chrome);
        for (int i = 0; i < st.Spokes; i++)
        {
            // Spreads the spokes evenly, starting straight up: five spokes fall at 0, 72, 144, 216
            // and 288 degrees.
            float a = i * 360f / st.Spokes;
            // The same angle is used twice, to swing the spoke's centre round the hub and to turn
            // the box to point outwards. The box is 0.198 long and centred 0.108 out, so it runs
            // from near the axle to 0.207, just inside the 0.216 rim disc.
            m.Add(MeshBuilder.Box(0.02f, WheelRadius * 0.66f, 0.035f), Vector3.Transform(new Vector3(0f, WheelRadius * 0.36f, 0f), GameMath.EulerRotation(a, 0f, 0f)),
                GameMath.EulerRotation(a, 0f, 0f), Vector3.One, st.Accent);
        }
        Draw(w.gameObject, m.ToMesh(name), paint);
        return w;
    }

    /// <summary>
    /// Adds the mast, two red and two blue lamps and a soft white light, and writes them into the
    /// rig. The bar stands over the tail, so it takes sz from Build to follow the tank length.
    /// </summary>
    static void PoliceBar(BikeRig rig, Transform body, float sz)
    {
        var bar = Child(body, "PoliceBar", new Vector3(0f, 0.56f, sz - 0.70f));
        // The mesh is shifted down by half its height, so the node sits at the top of the mast and
        // the lamps can be placed around zero.
        Draw(bar.gameObject, MeshBuilder.Box(0.05f, 0.50f, 0.05f).Transform(Matrix4x4.CreateTranslation(0f, -0.25f, 0f)), new Material(new Color(0.2f, 0.2f, 0.22f)));
        var red = new List<GameObject>();
        var blue = new List<GameObject>();
        for (int s = -1; s <= 1; s += 2)
        {
            // s runs -1 then +1, so the left lamp comes first in both arrays and equal indices are
            // on the same side. Red sits 0.08 below blue.
            var r = Child(bar, s < 0 ? "RedL" : "RedR", new Vector3(0.09f * s, 0.02f, 0f));
            Draw(r.gameObject, MeshBuilder.Box(0.09f, 0.07f, 0.07f), Glow(new Color(1f, 0.05f, 0.05f), 3f));
            // The light is on the same object as its lens, so switching that object on or off
            // changes both together. All four are built switched on.
            r.gameObject.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 9f; l.intensity = 2.5f; l.color = new Color(1f, 0.1f, 0.1f); });
            red.Add(r.gameObject);
            var bl = Child(bar, s < 0 ? "BlueL" : "BlueR", new Vector3(0.09f * s, 0.10f, 0f));
            Draw(bl.gameObject, MeshBuilder.Box(0.09f, 0.07f, 0.07f), Glow(new Color(0.1f, 0.3f, 1f), 3f));
            bl.gameObject.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 9f; l.intensity = 2.5f; l.color = new Color(0.15f, 0.35f, 1f); });
            blue.Add(bl.gameObject);
        }
        var pt = Child(bar, "PointLightPolice", new Vector3(0f, 0.1f, 0f));
        rig.PoliceLight = pt.gameObject.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 6f; l.intensity = 1f; l.color = new Color(0.8f, 0.8f, 1f); });
        rig.RedLights = red.ToArray();
        rig.BlueLights = blue.ToArray();
    }

    // ---- helpers ----

    static Vector2 V(float z, float y) => new(z, y);

    /// <summary>
    /// Takes the outline in V(z, y) form; the caller must also pass SideProfile when adding the
    /// result, or the shape lies across the bike.
    /// </summary>
    static Mesh Extrude(Vector2[] sideOutline, float width) => MeshBuilder.Extrude(sideOutline, width);

    /// <summary>
    /// The position is in the parent's space and no rotation is set, so callers that need a tilt
    /// assign it to the returned transform.
    /// </summary>
    internal static Transform Child(Transform parent, string name, Vector3 localPos)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPos;
        return go.transform;
    }

    internal static void Draw(GameObject go, Mesh mesh, Material mat)
    {
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterial = mat; });
    }

    /// <summary>
    /// Keeps the plain colour as the base and puts the strength only into emission. LampGlow relies
    /// on this, as it rebuilds the emission from the base colour.
    /// </summary>
    static Material Glow(Color c, float strength) => new(c, "lamp") { emissionColor = c * strength };
}

/// <summary>A lamp lens that glows brighter as its light's intensity rises (the brake light).</summary>
public sealed class LampGlow : Behaviour
{
    /// <summary>
    /// With no source the lens keeps the glow it was built with.
    /// </summary>
    public Light? source;
    public float baseGlow = 0.5f;
    public float perIntensity = 1f;
    MeshRenderer? _renderer;
    Color _color;
    /// <summary>
    /// Starts at -1 so the first update differs from a brake light at 0 and writes the glow once.
    /// </summary>
    float _last = -1f;

    public override void Start()
    {
        _renderer = GetComponent<MeshRenderer>();
        // Read once, so a later change of the lens colour is not picked up.
        if (_renderer?.sharedMaterial != null) _color = _renderer.sharedMaterial.color;
    }

    public override void Update()
    {
        if (_renderer == null || source == null) return;
        float i = source.intensity;
        // Skips steps too small to notice. _last moves only when the glow is written, so a slow
        // fade still adds up: two steps of 0.015 make 0.03 and trigger an update.
        if (MathF.Abs(i - _last) < 0.02f) return;
        _last = i;
        // For the brake light, with base 0.6 and 0.9 per unit, an intensity of 0 gives 0.6 times
        // the colour and an intensity of 2 gives 2.4 times.
        _renderer.material.emissionColor = _color * (baseGlow + perIntensity * i);
    }
}

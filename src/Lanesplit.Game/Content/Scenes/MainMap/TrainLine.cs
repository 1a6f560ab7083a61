/*
 * Builds a closed railway and the train on it. LoopPoints supplies the one list of points that
 * both the drawn track and the locomotive's path nodes are made from, so rails and route cannot
 * drift apart. CarPath moves the locomotive, and each car follows the vehicle in front through
 * trainFollower. Build leaves the path and the train's camera off and gives both to the trainCAM
 * on the stop's trigger volume, which it returns. The track must exist as points before the
 * locomotive is placed, because its start and heading come from the first two.
 */
using System.Numerics;
using Lanesplit.Game.City;
using Lanesplit.Game.Content.Models;
using Lanesplit.Game.Content.Models.City;
using Lanesplit.Game.Content.Sounds;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Scenes.MainMap;

/// <summary>
/// The railway round the city: a loop of track with rounded corners, a locomotive and two cars that follow it,
/// the train's camera, and the stop where the bike boards.
/// </summary>
public static class TrainLine
{
    /// <summary>
    /// Metres, metres and metres per second. CarLength sizes the mesh, the colliders, the clearance
    /// box and the spacing together.
    /// </summary>
    public const float CornerRadius = 30f, CarLength = 14f, TrainSpeed = 8f;
    /// <summary>The stop's platform, beside the track on the south side of the city.</summary>
    public static readonly Vector3 StopPosition = new(60f, 0f, -CityLayout.RailOffset + 4.6f);

    /// <summary>
    /// The three arguments may be null and are passed on to trainCAM unchecked.
    /// </summary>
    public static trainCAM Build(GameObject? bikeCamera, GameObject? steeringButtons, GameObject? leaveButton)
    {
        var line = new GameObject("Railway");
        var points = LoopPoints();
        Track(line.transform, points);

        var nodes = new GameObject("TrainNodes", line.transform);
        var loco = new GameObject("Train", line.transform);
        loco.transform.position = points[0];
        loco.transform.rotation = GameMath.LookRotation(points[1] - points[0], Vector3.UnitY);
        var path = loco.AddComponent<CarPath>(p =>
        {
            p.NodeParent = nodes;
            p.Repeat = true;
            p.SingleSpeedForAllNodes = true;
            p.SingleSpeed = TrainSpeed;
        });
        // The train stands at the first point until this component is enabled; trainCAM receives
        // it as _carPathScript.
        path.enabled = false;
        NodeScript? prev = null;
        // Links the twenty points both ways in driving order. The chain's two ends stay unlinked,
        // and Repeat is set on the path for the next lap.
        foreach (var pt in points)
        {
            var n = new GameObject("Node", nodes.transform);
            n.transform.position = pt;
            var node = n.AddComponent<NodeScript>(s => { s.Speed = TrainSpeed; s.Car = loco; s.BefNode = prev; });
            if (prev != null) prev.AftNode = node;
            prev = node;
        }

        Car(loco, true);
        var sound = loco.AddComponent<AudioSource>(s => { s.clip = SoundBank.EngineLow; s.loop = true; s.playOnAwake = false; s.volume = 0.5f; s.spatialBlend = 1f; s.minDistance = 12f; });
        // This source has no clip of its own; the sound for it is handed to trainCAM separately as
        // horn.
        var horn = new GameObject("TrainHorn", loco.transform).AddComponent<AudioSource>(s => { s.playOnAwake = false; s.spatialBlend = 1f; s.minDistance = 30f; });
        loco.AddComponent<Rigidbody>(rb => { rb.isKinematic = true; });
        loco.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, 2f, 0f); c.size = new Vector3(3f, 3.9f, CarLength); });
        // A trigger ahead of the nose: centred 10 m forward and 5 m long, it covers 7.5 to 12.5 m,
        // while the solid box ends at 7 m. The half metre between them keeps it clear of the
        // locomotive's own collider.
        var clearance = new GameObject("TrainOverlap", loco.transform) { layer = Layers.IgnoreRaycast };
        clearance.transform.localPosition = new Vector3(0f, 2f, CarLength / 2f + 3f);
        clearance.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(3.2f, 3.5f, 5f); });
        clearance.AddComponent<trainOverlap>();

        // Cars form a chain: the first follows the locomotive, the second follows the first. They
        // are laid 15 and 30 m back, and with 14 m cars that leaves 1 m between bodies.
        var leader = loco.transform;
        for (int i = 0; i < 2; i++)
        {
            var car = new GameObject("TrainCar" + (i + 1), line.transform);
            car.transform.position = loco.transform.position - loco.transform.forward * (CarLength + 1f) * (i + 1);
            car.transform.rotation = loco.transform.rotation;
            Car(car, false);
            // A copy made on each pass, because the lambda captures the variable itself and leader
            // changes two lines later.
            var l = leader;
            car.AddComponent<trainFollower>(f => { f.leader = l; f.gap = CarLength + 1f; });
            leader = car.transform;
        }

        // the view from the train: behind and above the locomotive, looking along the line
        var camTrain = new GameObject("CamTrain", loco.transform) { tag = Camera.MainCameraTag };
        // Five metres to the right and 26 m back, turned 8 degrees left so that the view swings in
        // towards the train. As a child of the locomotive the camera rides along.
        camTrain.transform.localPosition = new Vector3(5f, 8f, -26f);
        camTrain.transform.localRotation = GameMath.EulerRotation(14f, -8f, 0f);
        camTrain.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 1200f; c.nearClipPlane = 0.2f; });
        camTrain.SetActive(false);

        // Turned by 90 degrees, the stop's long side lies along x, parallel to the southern
        // straight. The 20 m trigger then covers x = 50 to 70 and begins 2.6 m from the track's
        // centre, outside the 1.5 m half width of a passing train.
        var stop = new GameObject("TrainStop", line.transform);
        stop.transform.position = StopPosition;
        stop.transform.rotation = GameMath.EulerRotation(0f, 90f, 0f);
        stop.AddComponent<MeshRenderer>(r => { r.mesh = CityModels.TrainStop(24f); r.sharedMaterial = Kit.Painted; });
        var volume = new GameObject("TrainStopVolume", stop.transform) { layer = Layers.IgnoreRaycast };
        volume.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        volume.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(4f, 2.4f, 20f); });
        return volume.AddComponent<trainCAM>(t =>
        {
            t.CamMoto = bikeCamera;
            t.CamTrain = camTrain;
            t.UI_ButtonsSteering = steeringButtons;
            t.button_Train = leaveButton;
            t._carPathScript = path;
            t.trainHorn = horn;
            t.trainSoundGlobal = sound;
            t.horn = SoundBank.PoliceHorn;
        });
    }

    /// <summary>
    /// Adds a collider for the cars only, since Build gives the locomotive an identical box itself;
    /// adding one here as well would double it.
    /// </summary>
    static void Car(GameObject car, bool locomotive)
    {
        var body = new GameObject("Body", car.transform);
        body.AddComponent<MeshRenderer>(r => { r.mesh = CityModels.TrainCar(CarLength, locomotive); r.sharedMaterial = Kit.Painted; });
        if (!locomotive) car.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, 2f, 0f); c.size = new Vector3(3f, 3.9f, CarLength); });
    }

    /// <summary>The loop, anticlockwise seen from above, with each corner rounded by a few points on an arc.</summary>
    public static List<Vector3> LoopPoints()
    {
        // RailOffset must be larger than CornerRadius: the straights are 2 * (r - c) long, and at
        // zero length neighbouring corners would yield the same point twice.
        float r = CityLayout.RailOffset, c = CornerRadius;
        var pts = new List<Vector3>();
        // corner centres in driving order, and the angle each arc starts at
        var corners = new (float X, float Z, float Start)[] { (r - c, -r + c, -90f), (r - c, r - c, 0f), (-r + c, r - c, 90f), (-r + c, -r + c, 180f) };
        foreach (var (x, z, start) in corners)
            for (int k = 0; k <= 4; k++)
            {
                // Five points at 22.5 degree steps make a quarter turn. The first corner runs from
                // -90 degrees, the point (r - c, -r), to 0 degrees, the point (r, -r + c). The
                // next corner starts at (r, r - c), so the straight between needs no points of its
                // own.
                float a = (start + k * 22.5f) * MathF.PI / 180f;
                pts.Add(new Vector3(x + MathF.Cos(a) * c, 0.3f, z + MathF.Sin(a) * c));
            }
        return pts;
    }

    /// <summary>
    /// Lays one straight piece between each pair of neighbouring points and merges them all into a
    /// single mesh.
    /// </summary>
    static void Track(Transform parent, List<Vector3> pts)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i] with { Y = 0f };
            // The remainder joins the last point to the first and closes the loop. Height is
            // dropped to zero because the points carry the train's 0.3 m lift, while the track
            // lies on the ground.
            var e = pts[(i + 1) % pts.Count] with { Y = 0f };
            float len = Vector3.Distance(a, e);
            // Each piece is 0.8 m longer than its span and centred on it, so it overlaps its
            // neighbours by 0.4 m at both ends and covers the wedge that opens where pieces meet
            // at an angle.
            b.Add(CityModels.Track(len + 0.8f), (a + e) / 2f, GameMath.LookRotation(e - a, Vector3.UnitY), Vector3.One);
        }
        var go = new GameObject("Track", parent);
        go.AddComponent<MeshRenderer>(r => { r.mesh = b.ToMesh("Track"); r.sharedMaterial = Kit.Painted; });
    }
}

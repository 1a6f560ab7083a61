using System.Numerics;
using Lanesplit.Game.Content.Models;
using Lanesplit.Game.Content.Models.Traffic;
using Lanesplit.Game.Content.Sounds;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Police;
using Lanesplit.Platform;
using static Lanesplit.Platform.UiBuild;

namespace Lanesplit.Game.Content.Scenes.Desert;

/// <summary>
/// The police of the highway: the chase manager, the pursuing police car with its turning lights and siren,
/// the patrol that waits by the road with its speed trap and shout zone, and the police display (detector
/// stars, chase panel with timer and ram counter, busted and escaped labels).
/// </summary>
public static class PoliceSetup
{
    public const string ManagerName = "policeChaseManager";
    public const string PoliceCarName = "PoliceCar";
    public const string PatrolName = "PolicePatrol";
    public const string HudCanvasName = "PoliceHud";
    public const string BustPlaceName = "PoliceBustedPlace";

    /// <summary>The bust place lies far off the road, where nothing of the ride reaches it.</summary>
    public static readonly Vector3 BustPlacePosition = new(0f, 0f, -900f);

    /// <summary>Where the pursuing car waits (behind the start, on the player's side of the road).</summary>
    public static readonly Vector3 PoliceCarStart = new(30f, 0f, 4f);
    /// <summary>The patrol stands on the right-hand shoulder, watching the bikes come.</summary>
    public const float PatrolZ = 10.8f;
    /// <summary>The speed trap spans both carriageways and the shoulders.</summary>
    const float TrapWidth = 19f;

    static readonly Color Paint = Kit.Hex("#f4f4f2"), Livery = Kit.Hex("#18306e");
    static readonly Color Red = Kit.Hex("#ff2222"), Blue = Kit.Hex("#2a5cff");
    static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.8f);

    public static void Build(Scene scene)
    {
        var car = PoliceCar(PoliceCarName, chasing: true);
        car.transform.SetPositionAndRotation(PoliceCarStart, GameMath.EulerRotation(0f, 270f, 0f));
        var carLights = car.GetComponent<copLights>()!;

        var patrol = Patrol();

        var managerObj = new GameObject(ManagerName);
        var sfx = managerObj.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatialBlend = 0f; a.volume = 0.8f; });
        var shout = managerObj.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatialBlend = 0f; });

        Display(out var display);
        var level = GameObject.Find(LevelFlowSetup.LevelObjectName, true)?.GetComponent<VelocityManager>();
        if (level != null) level.TimeLeftPoliceTXT = display.Timer;

        managerObj.AddComponent<policeChaseManager>(m =>
        {
            m.policeCar = car;
            m.policeTarget = car.transform;
            m.policeCarColl = car.GetComponent<BoxCollider>();
            m.PolicePatrol_OBJ = patrol;
            m.aSp_sirens = carLights.policeAudioSource;
            m.aSp_crash = sfx;
            m.aSp = shout;
            m.audio_shout = SoundBank.PoliceShout;
            m.audio_crash = SoundBank.Crash;
            m.audio_brake = SoundBank.Skid;
            m.escapingLabel = display.Escaping;
            m.crashedPoliceLabel = display.CounterBack;
            m.crashed_police_txt = display.Counter;
            m.SpeedUpLabel = display.SpeedUp;
            for (int i = 1; i <= 9; i++)
            {
                var bike = GameObject.Find("Motorbike" + i, true);
                if (bike == null) continue;
                switch (i)
                {
                    case 1: m.moto1 = bike; break;
                    case 2: m.moto2 = bike; break;
                    case 3: m.moto3 = bike; break;
                    case 4: m.moto4 = bike; break;
                    case 5: m.moto5 = bike; break;
                    case 6: m.moto6 = bike; break;
                    case 7: m.moto7 = bike; break;
                    case 8: m.moto8 = bike; break;
                    case 9: m.moto9 = bike; break;
                }
            }
        });
        car.SetActive(false);
        patrol.SetActive(false);
        BustPlace(BustPlacePosition);
    }

    // ================= bust scene =================

    /// <summary>
    /// The bust place, shown with the results of a bust: a stretch of desert road where the caught rider stands
    /// cuffed in front of the bike, between two police cars with their lights turning and an officer, seen by its
    /// own camera. The rider figure of each model stands there; the outfit controller keeps the chosen one.
    /// </summary>
    public static GameObject BustPlace(Vector3 at)
    {
        var place = new GameObject(BustPlaceName);
        place.transform.position = at;
        Kit.Show(Kit.Child(place, "BustSand", Vector3.Zero), MeshBuilder.Plane(120f, 80f), new Material("BustSand") { color = Kit.Hex("#c9a66b") });
        var road = new Kit()
            .Box(0f, 0.01f, 4f, 120f, 0.02f, 9f, Kit.Hex("#3b3b3f"))
            .Box(0f, 0.025f, 4f, 120f, 0.01f, 0.18f, Kit.Hex("#e8d44a"));
        Kit.Show(Kit.Child(place, "BustRoad", Vector3.Zero), road.Build("BustRoad"));

        int n = 0;
        foreach (var (x, z, yaw) in BustCarSpots)
        {
            var car = PoliceCar("BustPolice" + (++n), chasing: false, parent: place.transform);
            car.tag = Tags.PoliceCarBusted;
            car.transform.localPosition = new Vector3(x, 0f, z);
            car.transform.localRotation = GameMath.EulerRotation(0f, yaw, 0f);
        }
        BustGroup(place);
        place.SetActive(false);
        return place;
    }

    /// <summary>
    /// Where the two police cars of a bust place stand (x, z, yaw). The results panel fills the middle of the
    /// screen, so the caught rider, the officer, the bike and one car stand in the left part of the picture and
    /// the other car in the right.
    /// </summary>
    public static readonly (float X, float Z, float Yaw)[] BustCarSpots = [(-4.2f, 6.8f, 120f), (6.6f, 5.2f, 235f)];

    /// <summary>
    /// What every bust place holds besides its ground and cars: the caught rider of each model in the chosen
    /// outfit (the outfit controller keeps the chosen model's), cuffed in front of the player's bike, an officer
    /// beside them, the camera of the bust scene and a lamp on the rider.
    /// </summary>
    public static void BustGroup(GameObject place)
    {
        var officer = Officer(place, new Vector3(-2.3f, 0f, 1.9f));
        officer.transform.localRotation = GameMath.EulerRotation(0f, 130f, 0f);

        var bike = Models.Bikes.BikeModels.Build(Data.Bikes.SafeIndex(SettingsStore.GetInt(Keys.SelectedBike)), Vector3.Zero, Quaternion.Identity);
        bike.Root.name = "BustBike";
        bike.Root.transform.SetParent(place.transform, false);
        bike.Root.transform.localPosition = new Vector3(-1.4f, Models.Bikes.BikeModels.RestHeight, 3.0f);
        bike.Root.transform.localRotation = GameMath.EulerRotation(0f, 75f, 8f);

        var skin = Data.Skins.GetOrDefault(Data.Skins.FindChosen(SettingsStore.HasKey));
        foreach (var model in new[] { Data.RiderModel.StreetRacer, Data.RiderModel.CityRider })
            Models.Bikes.BustedRider.Build(place.transform, model, skin, new Vector3(-0.6f, 0f, 0.6f), 165f);

        var cam = new GameObject("BustCamera", place.transform) { tag = Camera.MainCameraTag };
        cam.transform.localPosition = new Vector3(2.8f, 1.8f, -4.8f);
        cam.transform.localRotation = GameMath.EulerRotation(8f, 0f, 0f);
        cam.AddComponent<Camera>(c => { c.fieldOfView = 50f; c.farClipPlane = 300f; });
        // the patrol cars' headlamps light the rider from the front, whatever the time of day
        var lamp = Kit.Child(place, "BustFloodLight", new Vector3(0.6f, 2.6f, -2.6f));
        lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.color = Kit.Hex("#fff1d6"); l.intensity = 1.6f; l.range = 14f; });
    }

    // ================= vehicles =================

    /// <summary>
    /// A police saloon: white with dark blue doors, a light bar of two turning lamps (red and blue, each with
    /// its own light), siren and horn, a kinematic body tagged "policeCar" and what it hits reported.
    /// </summary>
    static GameObject PoliceCar(string name, bool chasing, Transform? parent = null)
    {
        var shape = VehicleShape.Of(VehicleKind.Police);
        var root = new GameObject(name, parent) { tag = chasing ? "policeCar" : "police" };
        var body = Kit.Child(root, "Body", Vector3.Zero);
        Kit.Show(body, shape.BodyMesh(Paint, Livery));

        var shadow = Kit.Child(root, "BlobShadow", new Vector3(0f, 0.02f, 0f));
        Kit.Show(shadow, MeshBuilder.SoftBlob(shape.width + 0.5f, shape.length + 0.6f, 0.45f), Models.Traffic.TrafficModels.BlobShadowMaterial("PoliceShadow"));

        float hl = shape.length / 2f;
        var heads = new Kit();
        var tails = new Kit();
        for (int s = -1; s <= 1; s += 2)
        {
            heads.Box(s * shape.headX, shape.headY, hl + 0.05f, 0.36f, 0.15f, 0.04f, Kit.Hex("#fff6d8"));
            tails.Box(s * shape.tailX, shape.tailY, -hl - 0.05f, 0.34f, 0.16f, 0.04f, Kit.Hex("#ff2a1a"));
        }
        Kit.Show(Kit.Child(root, "HeadLights", Vector3.Zero), heads.Build("PoliceHeadGlow"), Kit.GlowOf("HeadlightGlow", Kit.Hex("#fff6d8")));
        Kit.Show(Kit.Child(root, "TailLights", Vector3.Zero), tails.Build("PoliceTailGlow"), Kit.GlowOf("TailGlow", Kit.Hex("#ff2a1a")));

        // The light bar: two turning lamps, each a red and a blue lens back to back with a light each.
        float barY = 1.62f, barZ = -0.4f;
        var lamp1 = Lamp(root, "CopLight1", new Vector3(-0.32f, barY, barZ));
        var lamp2 = Lamp(root, "CopLight2", new Vector3(0.32f, barY, barZ));

        var siren = root.AddComponent<AudioSource>(a =>
        {
            a.clip = SoundBank.Siren;
            a.loop = true;
            a.playOnAwake = false;
            a.spatialBlend = 1f;
            a.minDistance = 12f;
            a.volume = chasing ? 0.7f : 0f;
            a.dopplerLevel = 1f;
        });
        var horn = root.AddComponent<AudioSource>(a =>
        {
            a.clip = SoundBank.PoliceHorn;
            a.loop = true;
            a.playOnAwake = false;
            a.spatialBlend = 1f;
            a.minDistance = 12f;
            a.volume = chasing ? 0.8f : 0f;
        });
        root.AddComponent<copLights>(c =>
        {
            c.CopLight1 = lamp1;
            c.CopLight2 = lamp2;
            c.policeAudioSource = chasing ? siren : null;
            c.policeHornAudioSource = chasing ? horn : null;
            c.policeAudioClips = new[] { SoundBank.Siren };
        });

        float H = shape.height;
        root.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; r.mass = 1600f; });
        root.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, H / 2f, 0f); c.size = new Vector3(shape.width, H, shape.length); });
        if (chasing) root.AddComponent<policeCarBumper>();
        return root;
    }

    static GameObject Lamp(GameObject car, string name, Vector3 at)
    {
        var lamp = Kit.Child(car, name, at);
        var lenses = new Kit()
            .Box(0f, 0f, 0.09f, 0.26f, 0.12f, 0.1f, Red)
            .Box(0f, 0f, -0.09f, 0.26f, 0.12f, 0.1f, Blue);
        Kit.Show(lamp, lenses.Build(name + "Lens"), Kit.Glow);
        var red = Kit.Child(lamp, "Red", new Vector3(0f, 0.1f, 0.9f));
        red.AddComponent<Light>(l => { l.type = LightType.Point; l.color = Red; l.intensity = 2.4f; l.range = 9f; });
        var blue = Kit.Child(lamp, "Blue", new Vector3(0f, 0.1f, -0.9f));
        blue.AddComponent<Light>(l => { l.type = LightType.Point; l.color = Blue; l.intensity = 2.4f; l.range = 9f; });
        return lamp;
    }

    /// <summary>
    /// The patrol: a police car parked on the right-hand shoulder, nose to the oncoming bikes, an officer by it,
    /// the speed trap across the road at its x and the shout zone ahead of it.
    /// </summary>
    static GameObject Patrol()
    {
        var patrol = new GameObject(PatrolName) { tag = Tags.Police };
        patrol.transform.position = new Vector3(-300f, 0f, PatrolZ);
        patrol.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });

        var car = PoliceCar("PatrolCar", chasing: false, parent: patrol.transform);
        car.transform.localPosition = Vector3.Zero;
        car.transform.localRotation = GameMath.EulerRotation(0f, 70f, 0f);

        var officer = Officer(patrol, new Vector3(-1.6f, 0f, -2.4f));
        officer.AddComponent<policeStaticCharacters>();

        // Triggers sit across the road, so the bike passes through them in any lane.
        var trap = Kit.Child(patrol, "triggerPoliceChase", new Vector3(0f, 1.5f, -PatrolZ));
        trap.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(3f, 3f, TrapWidth); });
        trap.AddComponent<triggerPoliceChase>();
        var shoutZone = Kit.Child(patrol, "triggerPoliceShout", new Vector3(25f, 1.5f, -PatrolZ));
        shoutZone.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(6f, 3f, TrapWidth); });
        shoutZone.AddComponent<triggerPoliceShout>();
        return patrol;
    }

    /// <summary>A police officer in a dark blue uniform with a yellow vest and a cap.</summary>
    static GameObject Officer(GameObject parent, Vector3 at)
    {
        var officer = Kit.Child(parent, "Officer", at);
        var figure = new Kit()
            .Column(new Vector3(-0.12f, 0f, 0f), 0.09f, 0.85f, Kit.Hex("#1b2540"))
            .Column(new Vector3(0.12f, 0f, 0f), 0.09f, 0.85f, Kit.Hex("#1b2540"))
            .Box(0f, 1.15f, 0f, 0.5f, 0.65f, 0.28f, Kit.Hex("#2b4a8c"))
            .Box(0f, 1.2f, 0.15f, 0.4f, 0.3f, 0.02f, Kit.Hex("#e6e040"))
            .Column(new Vector3(0f, 1.5f, 0f), 0.13f, 0.26f, Kit.Hex("#d9a27c"))
            .Column(new Vector3(0f, 1.74f, 0f), 0.16f, 0.1f, Kit.Hex("#111a30"))
            .Box(-0.36f, 1.2f, 0.15f, 0.12f, 0.12f, 0.5f, Kit.Hex("#2b4a8c"));
        Kit.Show(officer, figure.Build("Officer"));
        return officer;
    }

    // ================= display =================

    static void Display(out (Text Timer, Text Counter, Image Escaping, Image CounterBack, GameObject SpeedUp) parts)
    {
        var hud = Canvas(HudCanvasName, sortingOrder: 12, navigation: false).transform;

        // Detector: a badge with three stars where the chase panel comes later (the two never show together).
        var detector = Panel(hud, "PoliceDetector", Top, new Vector2(0f, -250f), new Vector2(300f, 96f), PanelColor, 22f);
        detector.raycastTarget = false;
        var badge = Rect(detector.transform, "PoliceBadge", Left, new Vector2(14f, 0f), new Vector2(70f, 70f));
        badge.gameObject.AddComponent<Image>(i => { i.sprite = BadgeIcon; i.raycastTarget = false; });
        var stars = new Image[3];
        for (int k = 0; k < 3; k++)
        {
            var r = Rect(detector.transform, "Star" + (k + 1), Left, new Vector2(100f + k * 64f, 0f), new Vector2(58f, 58f));
            stars[k] = r.gameObject.AddComponent<Image>(i => { i.sprite = StarIcon; i.color = new Color(1f, 1f, 1f, 0.5f); i.raycastTarget = false; });
        }
        var detectorAnim = detector.gameObject.AddComponent<UiAnimator>();
        detectorAnim.Slide("background_anim_start_detector", new Vector2(0f, 110f), new Vector2(0f, -135f), 0.4f)
            .Slide("background_anim_end_detector", new Vector2(0f, -135f), new Vector2(0f, 110f), 0.4f, UiEase.EaseIn);
        detector.gameObject.SetActive(false);

        // Chase panel: the warning, the time left, coloured by how safely fast the bike goes.
        var chase = Panel(hud, "PoliceChasePanel", Top, new Vector2(0f, -250f), new Vector2(480f, 112f), new Color(0.85f, 0.1f, 0.1f, 0.85f), 24f);
        chase.raycastTarget = false;
        var title = Label(chase.transform, "PoliceEscaping_TXT", Top, new Vector2(0f, -6f), new Vector2(460f, 44f), "ESCAPE THE POLICE!", 34f);
        Emphasise(title);
        title.gameObject.AddComponent<LocalizedLabel>(l => l.word = WordIDs.rPoliceEscaping_TX);
        var timer = Label(chase.transform, "TimeLeftPolice_TXT", Bottom, new Vector2(0f, 4f), new Vector2(300f, 62f), "00:20", 54f);
        Emphasise(timer);
        var chaseAnim = chase.gameObject.AddComponent<UiAnimator>();
        chaseAnim.Scale("start", 0.3f, 1f, 0.35f)
            .Clip(new UiClip { name = "end", duration = 0.3f, scaleFrom = 1f, scaleTo = 0.2f, fadeFrom = 1f, fadeTo = 0f, activeAtEnd = false, ease = UiEase.EaseIn });
        chase.gameObject.SetActive(false);

        var speedUp = Label(hud, "SpeedUpLabel", Top, new Vector2(0f, -335f), new Vector2(600f, 70f), "SPEED UP!", 54f, new Color(1f, 0.85f, 0.2f));
        Emphasise(speedUp);
        speedUp.gameObject.AddComponent<LocalizedLabel>(l => l.word = WordIDs.rPoliceSpeedup_TX);
        speedUp.gameObject.AddComponent<UiAnimator>(a => a.playOnEnable = "blink")
            .Clip(new UiClip { name = "blink", duration = 0.5f, fadeFrom = 1f, fadeTo = 0.35f, loop = true, ease = UiEase.EaseInOut });
        speedUp.gameObject.SetActive(false);

        // Ram counter on the left.
        var counter = Panel(hud, "PoliceCrashCount", Left, new Vector2(40f, 120f), new Vector2(330f, 120f), new Color(0.85f, 0.1f, 0.1f, 0.85f), 22f);
        counter.raycastTarget = false;
        var caption = Label(counter.transform, "PoliceCrash_TXT", Top, new Vector2(0f, -6f), new Vector2(320f, 44f), "POLICE CRASHED!", 32f);
        Emphasise(caption);
        caption.gameObject.AddComponent<LocalizedLabel>(l => l.word = WordIDs.rPoliceCrash_TX);
        var count = Label(counter.transform, "crashed_police_txt", Bottom, new Vector2(0f, 6f), new Vector2(320f, 64f), "0 / 2", 54f);
        Emphasise(count);
        var counterAnim = counter.gameObject.AddComponent<UiAnimator>();
        counterAnim.Slide("left", new Vector2(-380f, 120f), new Vector2(40f, 120f), 0.35f)
            .Slide("right", new Vector2(40f, 120f), new Vector2(-380f, 120f), 0.35f, UiEase.EaseIn);
        counter.gameObject.SetActive(false);

        var busted = BigLabel(hud, "label_busted", "BUSTED!", WordIDs.rPoliceBusted_TX, new Color(0.95f, 0.15f, 0.15f));
        var escaped = BigLabel(hud, "label_escaped", "ESCAPED!", WordIDs.rPoliceEscaped_TX, new Color(0.3f, 1f, 0.4f));

        var beep = hud.gameObject.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.spatialBlend = 0f; });
        hud.gameObject.AddComponent<PoliceDisplay>(d =>
        {
            d.PoliceDetector_Stars = stars;
            d.label_busted = busted;
            d.label_escaped = escaped;
            d.label_policetimer = chase.gameObject;
            d.label_policedetector = detector.gameObject;
            d.policeChaseAnim = chaseAnim;
            d.policeDetectorAnim = detectorAnim;
            d.policeChaseAnim_crashcount = counterAnim;
            d.aSp_detector = beep;
            d.police_detector = SoundBank.DetectorBeep;
        });
        parts = (timer, count, chase, counter, speedUp.gameObject);
    }

    static GameObject BigLabel(Transform hud, string name, string text, WordIDs word, Color color)
    {
        var label = Label(hud, name, Center, new Vector2(0f, 120f), new Vector2(1200f, 200f), text, 150f, color);
        Emphasise(label);
        label.gameObject.AddComponent<LocalizedLabel>(l => l.word = word);
        label.gameObject.AddComponent<UiAnimator>()
            .Scale("scale_up", 0.2f, 1f, 0.4f)
            .Clip(new UiClip { name = "scale_down", duration = 0.35f, scaleFrom = 1f, scaleTo = 0f, ease = UiEase.EaseIn });
        label.gameObject.SetActive(false);
        return label.gameObject;
    }

    static void Emphasise(Text t)
    {
        t.bold = true;
        t.outline = true;
        t.wordWrap = false;
        t.raycastTarget = false;
    }

    // ================= icons =================

    static readonly Sprite StarIcon = Star(new Sprite("PoliceStar"));

    /// <summary>A five-pointed star drawn in the image's own colour.</summary>
    static Sprite Star(Sprite s)
    {
        const float cx = 0.5f, cy = 0.52f, outer = 0.48f, inner = 0.2f;
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        for (int i = 0; i < 10; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % 10];
            s.Triangle(cx, cy, p.X, p.Y, q.X, q.Y);
        }
        return s;
    }

    static readonly Sprite BadgeIcon = new Sprite("PoliceBadge")
        .Circle(0.5f, 0.5f, 0.46f, Kit.Hex("#18306e"))
        .Ring(0.5f, 0.5f, 0.46f, 0.06f, Kit.Hex("#e6c040"))
        .Triangle(0.5f, 0.8f, 0.28f, 0.42f, 0.72f, 0.42f, Kit.Hex("#e6c040"))
        .Triangle(0.5f, 0.2f, 0.28f, 0.58f, 0.72f, 0.58f, Kit.Hex("#e6c040"));
}

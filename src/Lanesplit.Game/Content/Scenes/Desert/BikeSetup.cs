/*
 * Assembles a playable ride in code: bike, rider, camera, interface, road and effects. Build
 * resolves the bike index, builds the rig, and then adds components in dependency order, so that
 * each setup callback can store objects made before it. BikeControl is the hub that the engine
 * sound, effects, rider and crash banner refer to, while the dashboard and buttons talk to
 * BikeCamera. Dashboard must run before OnScreenControls, which finds its canvas by name.
 * RideDaylight adds a sun when it starts, if the scene has no other directional light.
 */
using System.Numerics;
using Lanesplit.Game.Content.Models.Bikes;
using Lanesplit.Game.Content.Road;
using Lanesplit.Game.Data;
using Lanesplit.Game.Bike;
using Lanesplit.Platform;
using static Lanesplit.Platform.UiBuild;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Content.Scenes.Desert;

/// <summary>
/// The ride of the highway: the road, the chosen motorbike with its rider, the ride camera with the dashboard,
/// and the on-screen controls.
/// </summary>
public static class BikeSetup
{
    /// <summary>Where the bike starts: between the two lanes of its direction, facing along the road (−x).</summary>
    public static readonly Vector3 StartPosition = new(0f, BikeModels.RestHeight + 0.05f, 4f);
    /// <summary>
    /// A yaw of 270 degrees turns the forward axis from +z to −x, the direction of travel. The
    /// camera's starting yaw in Camera repeats this number, so change both together.
    /// </summary>
    public static readonly Quaternion StartRotation = GameMath.EulerRotation(0f, 270f, 0f);

    /// <summary>Body mass. The down-force of 10000, the righting push and the springs of 35000 are sized for it.</summary>
    public const float BikeMass = 1000f;

    /// <summary>
    /// Dashboard creates the canvas under this name and OnScreenControls looks it up by the same
    /// name, so both have to go through this constant.
    /// </summary>
    public const string CanvasName = "RideCanvas";

    /// <summary>
    /// Takes the bike from the saved settings and drops the returned BikeControl; call the other
    /// overload to choose the bike directly or to keep the control.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, SettingsStore.GetInt(Keys.SelectedBike));

    /// <summary>
    /// Builds the whole ride for one bike and returns its control. The scene is consulted only for
    /// its name, which decides whether the ride gets its own pause button.
    /// </summary>
    public static BikeControl Build(Scene scene, int selectedBike)
    {
        RideLayers.Name();
        RiderAnimations.Register();
        // From here on only the checked index is used, for the data, the model, the camera's slot
        // and the bike array, so a bad saved number has to be caught on this line.
        int index = Bikes.SafeIndex(selectedBike);
        var data = Bikes.GetOrDefault(index);

        var rig = BikeModels.Build(index, StartPosition, StartRotation);
        var bikeObj = rig.Root;
        bikeObj.tag = Tags.Bike;
        // Covers only the parts that exist now. Objects hung on the bike later, such as the
        // sounds, the smoke and the rider, do not get their layer from this call.
        bikeObj.SetLayerRecursively(RideLayers.Bike);

        var body = bikeObj.AddComponent<Rigidbody>(rb =>
        {
            rb.mass = BikeMass;
            // Damps spin strongly, so a knock or a steering push dies away instead of leaving the
            // body turning.
            rb.angularDrag = 10f;
            // The body moves in physics steps; interpolation smooths its drawn position between
            // them, which matters because the camera follows it.
            rb.interpolation = RigidbodyInterpolation.Interpolate;
        });
        // the frame: long and narrow, clear of the road so only the wheels touch it
        bikeObj.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, 0.05f, BikeModels.BodyOffset - 0.05f); c.size = new Vector3(0.5f, 0.6f, 1.9f); });
        // the drawn wheels become solid only in a crash
        foreach (var w in new[] { rig.WheelFront, rig.WheelBack })
            w.gameObject.AddComponent<SphereCollider>(c => { c.radius = BikeModels.WheelRadius; c.enabled = false; });

        // the traffic measures from the bike: the position tracker moves from any stand-in onto it
        if (GameObject.Find("PlayerReference", true) is { } standIn && standIn.GetComponent<World.playerPosition>() != null)
            GameObject.DestroyImmediate(standIn);
        if (bikeObj.GetComponent<World.playerPosition>() == null) bikeObj.AddComponent<World.playerPosition>();

        // The sounds and the smoke come before BikeControl, because its setup callback below
        // stores both.
        var sounds = BikeSounds(bikeObj.transform);
        var smoke = SmokeTemplate(bikeObj.transform);

        // Joins the tuning values of the chosen bike with the parts of its drawn rig. The
        // components added after this take the finished control as their reference, so they cannot
        // move above it.
        var bike = bikeObj.AddComponent<BikeControl>(b =>
        {
            b.bikeSetting = Setting(data.Setting, rig);
            b.bikeWheels = new BikeControl.BikeWheels
            {
                wheels = new BikeControl.ConnectWheel { wheelFront = rig.WheelFront, wheelBack = rig.WheelBack, AxleFront = rig.AxleFront, AxleBack = rig.AxleBack },
                setting = new BikeControl.WheelSetting { Radius = BikeModels.WheelRadius, Weight = 1000f, Distance = 0.2f },
            };
            b.bikeSounds = sounds;
            b.bikeLights = new BikeControl.BikeLights { brakeLights = rig.BrakeLights };
            b.bikeParticles = new BikeControl.BikeParticles { brakeSmoke = smoke };
            b.steerPendulumObj = rig.Pendulum;
            b.activeControl = true;
        });

        bikeObj.AddComponent<EngineSynth>(e => { e.bike = bike; e.sound = data.Sound; });
        // The voice sits on the same object as the crash source it is given. The source was
        // assigned in BikeSounds just above, which is why the null check can be waived.
        sounds.lowCrash!.gameObject.AddComponent<CrashVoice>(c => c.source = sounds.lowCrash);
        bikeObj.AddComponent<RideAmbience>(r => r.bike = bike);
        // Either the data flag or the fixed police index is enough. This has to run before
        // OnScreenControls, which adds the siren button only if it finds PoliceLights on the bike.
        if (data.Police || index == Bikes.PoliceIndex) PoliceLightsFor(rig);

        var rider = Rider(rig, bike);

        // The next steps depend on each other: the camera comes first, Dashboard creates the
        // canvas and fills the camera's interface fields, and OnScreenControls then finds that
        // canvas and binds its buttons to the camera.
        var cam = Camera(scene, bikeObj, index, rig, bike);
        Dashboard(cam);
        OnScreenControls(cam, isHighway: scene.name == LanesplitGame.Desert);
        cam.gameObject.AddComponent<RideControls>(c => c.bikeCamera = cam);

        // the stand-in road of the empty scene gives way to the real one
        foreach (var stale in new[] { "Road", "Lane lines" })
            if (GameObject.Find(stale, true) is { } old && old.GetComponent<RoadPieces>() == null) GameObject.DestroyImmediate(old);
        var road = new GameObject("Highway");
        // The road follows the bike as its target. Old objects of the two listed names were
        // removed just before, except one that already carries RoadPieces, which is kept.
        road.AddComponent<RoadPieces>(r => r.target = bikeObj.transform);
        new GameObject("RideDaylight").AddComponent<RideDaylight>();
        BikeShadow(bikeObj.transform);
        // The level's bike models: the chosen one is built and kept in its slot of the nine (the level's active
        // bike; in the city it rides backwards at most at 10).
        new GameObject("BikeModels").AddComponent<World.AddCar>(a =>
        {
            a.bikeObj = new GameObject?[Bikes.All.Count];
            a.bikeObj[index] = bikeObj;
        });
        Effects(rig, bike);
        CrashMoment(bike);
        _ = rider;
        return bike;
    }

    /// <summary>The bike's blob shadow, kept on the road under it (the window's sun shadows replace it near the camera at high quality).</summary>
    static void BikeShadow(Transform bike)
    {
        // The shadow has no parent, so it does not inherit the bike's lean or wheelie;
        // GroundShadow is given the bike as a target instead.
        var s = new GameObject("BikeBlobShadow");
        Models.Kit.Show(s, MeshBuilder.SoftBlob(0.9f, 2.4f, 0.35f), Models.Traffic.TrafficModels.BlobShadowMaterial("BikeShadow"));
        s.AddComponent<GroundShadow>(g =>
        {
            g.target = bike;
            // The & binds before the |, so this reads as (default layers without the ignored ones)
            // plus the road. CrashRayIgnore is already a mask, while Road is a layer number and
            // needs the shift. The road bit is added last, so it stays in even if the ignore mask
            // contains it.
            g.groundMask = Physics.DefaultRaycastLayers & ~RideLayers.CrashRayIgnore | (1 << RideLayers.Road);
        });
    }

    /// <summary>The boost flame and its glow, the crash's sparks and debris, and the skid marks.</summary>
    static void Effects(BikeRig rig, BikeControl bike)
    {
        // Parented to the exhaust tip and simulated in local space, so the flame keeps its shape
        // and stays at the pipe however fast the bike moves.
        var flameObj = new GameObject("BoostFlame", rig.ExhaustTip);
        var flame = flameObj.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.emissionRate = 90f;
            p.startLifetime = 0.16f;
            p.startSpeed = 7f;
            p.startSpeedVariation = 0.3f;
            p.startSize = 0.16f;
            p.endSizeMultiplier = 0.3f;
            p.startColor = new Color(1f, 0.85f, 0.45f, 0.95f);
            p.endColor = new Color(1f, 0.25f, 0.05f, 0f);
            p.shape = ParticleShape.Cone;
            p.shapeAngle = 6f;
            p.shapeRadius = 0.03f;
            p.velocityStretch = 0.03f;
            p.simulationSpace = ParticleSpace.Local;
        });
        var glow = new GameObject("BoostGlow", rig.ExhaustTip);
        glow.transform.localPosition = new Vector3(0f, 0.1f, 0.4f);
        var light = glow.AddComponent<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.55f, 0.2f); l.range = 4.5f; l.intensity = 0f; });
        // The glow starts both disabled and at zero intensity, so showing it takes two changes:
        // enabling the light and raising its intensity.
        light.enabled = false;

        // Shared setup for the crash particles. The caller's settings run last and can override
        // these defaults. World space leaves the particles where they were thrown instead of
        // dragging them along, and the objects have no parent, so they have to be moved to the
        // crash before use.
        ParticleSystem Burst(string name, Action<ParticleSystem> set)
        {
            var go = new GameObject(name);
            return go.AddComponent<ParticleSystem>(p =>
            {
                p.playOnAwake = false;
                p.loop = true;
                p.simulationSpace = ParticleSpace.World;
                p.shape = ParticleShape.Sphere;
                set(p);
            });
        }
        var sparks = Burst("CrashSparks", p =>
        {
            p.emissionRate = 60f;
            // At 60 a second and half a second of life about 30 sparks are alive at once, so the
            // cap of 300 leaves room for a larger burst.
            p.maxParticles = 300;
            p.startLifetime = 0.5f;
            p.startSpeed = 7f;
            p.startSpeedVariation = 0.6f;
            p.startSize = 0.035f;
            p.startColor = new Color(1f, 0.9f, 0.5f, 1f);
            p.endColor = new Color(1f, 0.35f, 0.05f, 0f);
            p.gravityModifier = 1.2f;
            p.shapeRadius = 0.3f;
            p.velocityStretch = 0.035f;
        });
        var debris = Burst("CrashDebris", p =>
        {
            // With a rate of zero, playing the system throws nothing by itself; pieces appear only
            // when they are emitted explicitly or the rate is raised. The cap keeps at most 40 of
            // them alive.
            p.emissionRate = 0f;
            p.maxParticles = 40;
            p.startLifetime = 1.6f;
            p.startSpeed = 5f;
            p.startSpeedVariation = 0.5f;
            p.startSize = 0.12f;
            p.endSizeMultiplier = 0.8f;
            p.startColor = new Color(0.16f, 0.16f, 0.18f, 1f);
            p.endColor = new Color(0.16f, 0.16f, 0.18f, 0f);
            p.gravityModifier = 1.5f;
            p.shapeRadius = 0.4f;
        });
        // Hung on the wheel's parent and not on the wheel, so the wheel's own rotation does not
        // swing the spray around. The offset is added to the wheel's local position, which is
        // valid because both share that parent.
        var sprayObj = new GameObject("RainSpray", rig.WheelBack.parent);
        sprayObj.transform.localPosition = rig.WheelBack.localPosition + new Vector3(0f, -0.2f, -0.25f);
        sprayObj.transform.localRotation = GameMath.EulerRotation(-25f, 180f, 0f);
        var spray = sprayObj.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.emissionRate = 120f;
            // Steady spray holds about 120 × 0.6 = 72 particles, well under this cap, so the rate
            // can be raised to roughly 430 a second before particles are held back.
            p.maxParticles = 260;
            p.startLifetime = 0.6f;
            p.startSpeed = 5f;
            p.startSpeedVariation = 0.4f;
            p.startSize = 0.35f;
            p.endSizeMultiplier = 3f;
            p.startColor = new Color(0.82f, 0.86f, 0.9f, 0.35f);
            p.endColor = new Color(0.82f, 0.86f, 0.9f, 0f);
            p.gravityModifier = 0.3f;
            p.shape = ParticleShape.Cone;
            p.shapeAngle = 28f;
            p.shapeRadius = 0.12f;
            p.simulationSpace = ParticleSpace.World;
        });
        // Uses the same ground mask as the blob shadow, so skid marks and shadow agree on what
        // counts as ground; change the two together.
        var skids = new GameObject("SkidMarks").AddComponent<SkidMarks>(k => k.groundMask = Physics.DefaultRaycastLayers & ~RideLayers.CrashRayIgnore | (1 << RideLayers.Road));
        // RideEffects receives the finished systems. Those built here do not play on awake, so
        // nothing burns, sparks or sprays until it is told to.
        bike.gameObject.AddComponent<RideEffects>(e =>
        {
            e.bike = bike;
            e.flame = flame;
            e.flameLight = light;
            e.sparks = sparks;
            e.debris = debris;
            e.rearWheel = rig.WheelBack;
            e.skids = skids;
            e.spray = spray;
        });
    }

    /// <summary>The "CRASHED!" band over the ride when the bike goes down.</summary>
    static void CrashMoment(BikeControl bike)
    {
        // Order 40 puts the band above the ride canvas at 5 and the banner strip at 25, but below
        // the house card at 58.
        var canvas = Canvas("CrashCanvas", sortingOrder: 40, navigation: false).transform;
        var band = Panel(canvas, "CrashBanner", Center, new Vector2(0f, 395f), new Vector2(1920f, 150f), new Color(0.72f, 0.06f, 0.05f, 0.82f));
        var text = Label(band.transform, "CrashText", Center, Vector2.Zero, new Vector2(1400f, 140f), "CRASHED!", 104f);
        text.bold = true; text.outline = true; text.wordWrap = false;
        // The component sits on the canvas and not on the band, so it can keep running while the
        // band is inactive.
        canvas.gameObject.AddComponent<CrashBanner>(c => { c.bike = bike; c.band = band; c.label = text; });
    }

    /// <summary>
    /// Makes a fresh setting object from the bike's values and the rig's transforms. The gears are
    /// an array and are cloned, so a change to the running bike's gears does not reach the shared
    /// table; v.gears must not be null. The two ground entries are told apart by tag, and only the
    /// sand one sets grounded.
    /// </summary>
    static BikeControl.BikeSetting Setting(BikeSettingValues v, BikeRig rig) => new()
    {
        hitGround = new[]
        {
            new BikeControl.HitGround { tag = RoadBuilder.RoadTag, grounded = false, brakeSound = RideSounds.Skid, groundSound = RideSounds.Rolling, brakeColor = new Color(0.85f, 0.85f, 0.85f, 0.55f) },
            new BikeControl.HitGround { tag = Tags.Sand, grounded = true, brakeSound = RideSounds.Skid, groundSound = RideSounds.Rolling, brakeColor = new Color(0.78f, 0.66f, 0.48f, 0.6f) },
        },
        cameraSwitchView = new List<Transform> { rig.ViewPoint },
        MainBody = rig.MainBody,
        bikeSteer = rig.Handlebar,
        maxWheelie = v.maxWheelie,
        speedWheelie = v.speedWheelie,
        slipBrake = v.slipBrake,
        springs = v.springs,
        dampers = v.dampers,
        bikePower = v.bikePower,
        shiftPower = v.shiftPower,
        brakePower = v.brakePower,
        shiftCentre = v.CentreOfMass,
        maxSteerAngle = v.maxSteerAngle,
        maxTurn = v.maxTurn,
        shiftDownRPM = v.shiftDownRPM,
        shiftUpRPM = v.shiftUpRPM,
        idleRPM = v.idleRPM,
        stiffness = v.stiffness,
        automaticGear = v.automaticGear,
        gears = (float[])v.gears.Clone(),
        LimitBackwardSpeed = v.LimitBackwardSpeed,
        LimitForwardSpeed = v.LimitForwardSpeed,
    };

    static BikeControl.BikeSounds BikeSounds(Transform bike)
    {
        // Makes one child object with one source on it, so each sound has its own volume and can
        // overlap the others.
        AudioSource Source(string name, AudioClip? clip, bool loop, float volume, AudioBus bus = AudioBus.Effects)
        {
            var go = new GameObject(name, bike);
            return go.AddComponent<AudioSource>(s =>
            {
                s.clip = clip;
                s.loop = loop;
                s.volume = volume;
                // Loops with a clip start at once and the rest wait for a call. HighEngine and
                // nitro, for example, already run at volume 0, so raising the volume is enough to
                // hear them, while lowCrash and switchGear have to be played.
                s.playOnAwake = loop && clip != null;
                // Zero makes the sound flat, so its loudness does not change with the distance
                // between the bike and the camera's listener.
                s.spatialBlend = 0f;
                s.bus = bus;
            });
        }
        return new BikeControl.BikeSounds
        {
            IdleEngine = Source("IdleEngine", RideSounds.EngineIdle, true, 1f, AudioBus.Engine),
            LowEngine = Source("LowEngine", RideSounds.EngineLow, true, 1f, AudioBus.Engine),
            HighEngine = Source("HighEngine", RideSounds.EngineHigh, true, 0f, AudioBus.Engine),
            lowCrash = Source("lowCrash", RideSounds.Crash, false, 1f),
            nitro = Source("nitro", RideSounds.Nitro, true, 0f),
            switchGear = Source("switchGear", RideSounds.GearChange, false, 0.8f),
        };
    }

    /// <summary>
    /// Prepares the tyre smoke once and leaves it inactive; BikeControl gets it as brakeSmoke.
    /// Change the look of the smoke here.
    /// </summary>
    static GameObject SmokeTemplate(Transform bike)
    {
        var t = new GameObject("TyreSmoke", bike);
        t.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.emitting = true;
            p.emissionRate = 40f;
            p.startLifetime = 1.2f;
            p.startSpeed = 0.8f;
            p.startSize = 0.35f;
            p.endSizeMultiplier = 4f;
            p.startColor = new Color(0.85f, 0.85f, 0.85f, 0.55f);
            p.endColor = new Color(0.85f, 0.85f, 0.85f, 0f);
            // Negative gravity makes the smoke drift slowly upwards.
            p.gravityModifier = -0.05f;
            p.shape = ParticleShape.Sphere;
            p.shapeRadius = 0.15f;
            p.simulationSpace = ParticleSpace.World;
        });
        // Switched off only after the setup is complete, so the template itself never smokes
        // beside the bike.
        t.SetActive(false);
        return t;
    }

    /// <summary>
    /// Puts PoliceLights on the rig's root, the same object the camera later has as its target,
    /// which is where OnScreenControls looks for it. The siren source has no clip of its own; the
    /// clips go to the component separately.
    /// </summary>
    static void PoliceLightsFor(BikeRig rig)
    {
        var siren = new GameObject("Siren", rig.Root.transform).AddComponent<AudioSource>(s => { s.loop = true; s.volume = 0.45f; s.playOnAwake = false; });
        rig.Root.AddComponent<PoliceLights>(p =>
        {
            p.policeAudioSource = siren;
            p.policeAudioClips = RideSounds.Sirens;
            p.Redlights = rig.RedLights;
            p.Bluelights = rig.BlueLights;
            p.pointLightPolice = rig.PoliceLight;
        });
    }

    // ---- the rider ----

    static BikeAnimation Rider(BikeRig rig, BikeControl bike)
    {
        // The chooser is given the key test itself, not a result, so it can ask about the keys it
        // needs.
        var skin = Skins.GetOrDefault(Skins.FindChosen(SettingsStore.HasKey));
        var palette = skin.Palette;
        var holder = new GameObject("RiderSeat", rig.SeatPoint);
        var figure = RiderFigureBuilder.Build(holder.transform, skin, "player");
        var ragdoll = figure.Root.AddComponent<RiderRagdoll>(r => r.figure = figure);
        // Has to stay ahead of the BikeAnimation setup below, which reads the Rigidbody on the
        // hips once and stores it; a body added later would not be picked up.
        ragdoll.Build();

        // combat strike points beside the grips and pegs
        var punchL = BikeModels.Child(rig.GripLeft.parent!, "PunchLeft", rig.GripLeft.localPosition + new Vector3(-0.55f, 0.25f, 0.05f));
        // The strike points hang from the grip's parent, so the grip's local position plus an
        // offset is in the right space. The x offset points outwards, −0.55 on the left and +0.55
        // on the right; the grip must have a parent.
        var punchR = BikeModels.Child(rig.GripRight.parent!, "PunchRight", rig.GripRight.localPosition + new Vector3(0.55f, 0.25f, 0.05f));
        // The kick points follow the same pattern from the foot pegs, 0.6 outwards, with the sign
        // mirrored for the right foot.
        var kickL = BikeModels.Child(rig.PegLeft.parent!, "KickLeft", rig.PegLeft.localPosition + new Vector3(-0.6f, 0.15f, 0.1f));
        var kickR = BikeModels.Child(rig.PegRight.parent!, "KickRight", rig.PegRight.localPosition + new Vector3(0.6f, 0.15f, 0.1f));

        // The crash, scream, voices and metal hits each get a source of their own, so one can
        // sound without cutting off another.
        var crashSrc = new GameObject("CrashSound", holder.transform).AddComponent<AudioSource>(s => { s.playOnAwake = false; s.volume = 1f; });
        var scream = new GameObject("Scream", holder.transform).AddComponent<AudioSource>(s => s.playOnAwake = false);
        var voices = new GameObject("Voices", holder.transform).AddComponent<AudioSource>(s => s.playOnAwake = false);
        var metal = new GameObject("MetalHit", holder.transform).AddComponent<AudioSource>(s => s.playOnAwake = false);

        var anim = holder.AddComponent<BikeAnimation>(a =>
        {
            a.myBike = bike.transform;
            a.player = figure.Root.transform;
            a.playerHips = figure.Hips.GetComponent<Rigidbody>();
            a.eventPoint = rig.EventPoint;
            a.IKPoints = new BikeAnimation.IKPointsClass { rightHand = rig.GripRight, leftHand = rig.GripLeft, rightFoot = rig.PegRight, leftFoot = rig.PegLeft };
            // The same four transforms as in IKPoints just above, stored a second time in single
            // fields. A change of grip or peg has to be made in both places.
            a.rHand = rig.GripRight; a.lHand = rig.GripLeft; a.rFoot = rig.PegRight; a.lFoot = rig.PegLeft;
            a.rHandPunch = punchR; a.lHandPunch = punchL; a.rFootKick = kickR; a.lFootKick = kickL;
            // This is the frame collider added in Build, so that step must come before Rider.
            a.partOfMoto = bike.GetComponent<BoxCollider>();
            a.crashSound = crashSrc;
            a.crashClip = RideSounds.Crash;
            a.screamSound = scream;
            a.voicesSound = voices;
            a.metalhitSound = metal;
            a.bodyHit = RideSounds.BodyHits;
        });
        // Added after the animation because it refers to it.
        figure.Root.AddComponent<RiderIK>(r => r.rider = anim);
        FirstPersonHands(rig, palette);
        figure.Head.gameObject.AddComponent<Head>(h => { h.headObj = figure.Head.gameObject; h._bikeAnimation = anim; });
        figure.Hips.gameObject.AddComponent<Hips>(h => h.hipsObj = figure.Hips.gameObject);
        // The link back from bike to rider can be set only here, as BikeControl was created before
        // the figure existed.
        bike.player_streetracer = figure.Root;
        return anim;
    }

    /// <summary>Gloved hands and forearms on the grips, seen only from the rider's eyes.</summary>
    static void FirstPersonHands(BikeRig rig, SkinPalette palette)
    {
        // Plain white, so the material does not tint the glove and jacket colours given to the
        // mesh parts. Both hands share it.
        var mat = new Material(Color.white, "hands");
        var hands = new GameObject("FirstPersonHands", rig.Handlebar);
        foreach (var (grip, side) in new[] { (rig.GripLeft, -1f), (rig.GripRight, 1f) })
        {
            // The side is −1 for left and +1 for right and mirrors the parts. The small box sits
            // at −side × 0.05, which is +0.05 on the left hand and −0.05 on the right, so it faces
            // the middle of the bike in both cases. The capsule is shifted 0.02 the other way,
            // outwards.
            var m = new MeshBuilder()
                .Add(MeshBuilder.Box(0.09f, 0.08f, 0.12f), Vector3.Zero, palette.Gloves)
                .Add(MeshBuilder.Box(0.02f, 0.05f, 0.06f), new Vector3(-side * 0.05f, 0.02f, 0.03f), palette.Gloves * 0.8f)
                .Add(MeshBuilder.Capsule(0.045f, 0.34f, 8, 2), new Vector3(side * 0.02f, 0.1f, -0.17f), GameMath.EulerRotation(-62f, 0f, 0f), Vector3.One, palette.Jacket)
                .ToMesh("hand");
            var h = new GameObject(side < 0 ? "HandLeft" : "HandRight", hands.transform);
            // Sets the world position, so the hand lands on the grip although its parent is the
            // object on the handlebar. From then on it turns with the steering through that
            // parent.
            h.transform.position = grip.position;
            // Children do not inherit a layer, so each hand is given it here and the holder again
            // below.
            h.layer = RideLayers.HandsObject;
            h.AddComponent<MeshRenderer>(r => { r.mesh = m; r.sharedMaterial = mat; });
        }
        hands.layer = RideLayers.HandsObject;
        hands.AddComponent<handsManager>(hm =>
        {
            hm.hands = hands;
            hm.IKPoints = new handsManager.IKPointsClass { leftHand = rig.GripLeft, rightHand = rig.GripRight };
        });
    }

    // ---- camera, dashboard and controls ----

    static BikeCamera Camera(Scene scene, GameObject bikeObj, int index, BikeRig rig, BikeControl bike)
    {
        var camObj = GameObject.Find("Main Camera", true) ?? new GameObject("Main Camera");
        // The type is written with its namespace because the bare name Camera, used in an
        // expression here, would mean this method.
        camObj.tag = Platform.Camera.MainCameraTag;
        var cam = camObj.GetComponent<Camera>() ?? camObj.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 1200f;
        // A camera reused from the scene may already have a listener, and a second one would
        // compete with it.
        if (camObj.GetComponent<AudioListener>() == null) camObj.AddComponent<AudioListener>();
        // The bike faces −x, so +5 on x is behind it. The camera starts there, 2.5 above the
        // bike's position, looking along the road and 20 degrees down.
        camObj.transform.position = StartPosition + new Vector3(5f, 2.5f, 0f);
        camObj.transform.eulerAngles = new Vector3(20f, 270f, 0f);

        var speedLines = new GameObject("SpeedLines", camObj.transform);
        speedLines.transform.localPosition = new Vector3(0f, 0f, 6f);
        // The half turn points the emitter's forward axis back at the camera from 6 units ahead. A
        // particle covers 34 × 0.3 = 10.2 units in its life, more than that distance.
        speedLines.transform.localRotation = GameMath.EulerRotation(180f, 0f, 0f);
        // Reduced motion is read once while building and switches off three things: the emission
        // of the speed lines, the component that drives the wind streaks, and the camera shake. A
        // later change of the option takes no effect through this value.
        bool still = Core.GraphicsQuality.ReducedMotion;
        var lines = speedLines.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.emitting = !still;
            p.emissionRate = 120f;
            p.startLifetime = 0.3f;
            p.startSpeed = 34f;
            p.startSize = 0.025f;
            p.endSizeMultiplier = 1f;
            p.startColor = new Color(1f, 1f, 1f, 0.55f);
            p.endColor = new Color(1f, 1f, 1f, 0f);
            p.shape = ParticleShape.Frame;
            p.shapeBoxSize = new Vector3(10f, 6f, 0.5f);
            p.frameInner = 0.45f;
            p.velocityStretch = 0.06f;
            p.simulationSpace = ParticleSpace.Local;
        });
        // Fainter streaks that thicken with speed well before the full speed lines, and more under boost.
        var windStreaks = new GameObject("WindStreaks", camObj.transform);
        windStreaks.transform.localPosition = new Vector3(0f, 0f, 7f);
        windStreaks.transform.localRotation = GameMath.EulerRotation(180f, 0f, 0f);
        var streaks = windStreaks.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.emissionRate = 0f;
            p.startLifetime = 0.35f;
            p.startSpeed = 30f;
            p.startSpeedVariation = 0.3f;
            p.startSize = 0.03f;
            p.startColor = new Color(1f, 1f, 1f, 0.45f);
            p.endColor = new Color(1f, 1f, 1f, 0f);
            p.shape = ParticleShape.Frame;
            p.shapeBoxSize = new Vector3(12f, 7f, 1f);
            p.frameInner = 0.55f;
            p.velocityStretch = 0.07f;
            p.simulationSpace = ParticleSpace.Local;
        });
        // The streaks start with an emission rate of zero, so without this component they stay
        // invisible; leaving it off is how reduced motion removes them.
        if (!still) windStreaks.AddComponent<SpeedStreaks>(s => { s.streaks = streaks; s.bike = bike; });
        // Runs from the start at volume 0, so the wind only needs its volume raised and never
        // starts with a jump.
        var wind = new GameObject("Wind", camObj.transform).AddComponent<AudioSource>(s => { s.clip = RideSounds.Wind; s.loop = true; s.volume = 0f; s.playOnAwake = true; });
        var rot = new GameObject("TurnBack", camObj.transform).AddComponent<AudioSource>(s => s.playOnAwake = false);
        var shake = camObj.AddComponent<CameraShake>(k => k.suppressed = still);

        return camObj.AddComponent<BikeCamera>(c =>
        {
            // BikeCamera has a separate field for each bike, numbered from one while the index
            // starts at zero: index 0 goes to moto1 and index 7 to moto8. Index 8 falls to the
            // default, so a tenth bike would share moto9 unless a case and a field are added.
            switch (index)
            {
                case 0: c.moto1 = bikeObj; break;
                case 1: c.moto2 = bikeObj; break;
                case 2: c.moto3 = bikeObj; break;
                case 3: c.moto4 = bikeObj; break;
                case 4: c.moto5 = bikeObj; break;
                case 5: c.moto6 = bikeObj; break;
                case 6: c.moto7 = bikeObj; break;
                case 7: c.moto8 = bikeObj; break;
                default: c.moto9 = bikeObj; break;
            }
            c.target = bikeObj.transform;
            c.speedParticle = lines;
            c.aS_wind = wind;
            c.rotSource = rot;
            c.rotSound = RideSounds.TurnBack;
            c.shake = shake;
            // An empty mask contains no layers, so a ray cast with it hits nothing.
            c.lineOfSightMask = 0;
        });
    }

    static readonly Color PanelColor = new(0.06f, 0.07f, 0.09f, 0.72f), Accent = new(1f, 0.74f, 0.16f), Blue = new(0.3f, 0.85f, 1f);

    /// <summary>
    /// Creates the ride canvas and hands the readouts to the camera. The rider's-eye cluster and
    /// the high-speed banner are built complete but inactive.
    /// </summary>
    static void Dashboard(BikeCamera cam)
    {
        var canvas = Canvas(CanvasName, sortingOrder: 5, navigation: false).transform;

        // speed, bottom right beside the nitro ring
        var speedPanel = Panel(canvas, "SpeedometerGUI", BottomRight, new Vector2(-40f, 40f), new Vector2(250f, 110f), PanelColor, 22f);
        // With the pivot in the bottom right corner, the position is that corner, giving a margin
        // of 40 on both sides whatever the panel's size.
        speedPanel.rectTransform!.pivot = new Vector2(1f, 0f);
        var speed = Label(speedPanel.transform, "SpeedText", Center, new Vector2(0f, 0f), new Vector2(240f, 100f), "0  KM/H", 48f);
        speed.bold = true; speed.outline = true; speed.wordWrap = false; speed.autoShrink = true;

        // rider's-eye cluster: speed, gear and bar tachometer
        var cluster = Panel(canvas, "BikeCubeSpeedometer", Bottom, new Vector2(0f, 30f), new Vector2(520f, 170f), PanelColor, 26f);
        // The pivot on the bottom edge makes the panel reach from 30 to 200 above the screen's
        // edge, which leaves the space above for the prompt bar.
        cluster.rectTransform!.pivot = new Vector2(0.5f, 0f);
        var big = Label(cluster.transform, "BikeSpeedometer", Center, new Vector2(-150f, 12f), new Vector2(200f, 140f), "0\nKM/H", 30f);
        big.bold = true; big.outline = true;
        var gear = Label(cluster.transform, "BikeSpeedometer_Shift", Center, new Vector2(190f, 12f), new Vector2(130f, 130f), "GEAR\nN", 34f, Accent);
        gear.bold = true;
        var tacho = Label(cluster.transform, "BikeSpeedometer_tacho", Center, new Vector2(20f, -52f), new Vector2(420f, 40f), "", 30f, new Color(0.55f, 1f, 0.6f), TextAlignment.MiddleLeft);
        tacho.wordWrap = false; tacho.bold = true;
        cluster.gameObject.SetActive(false);

        // the high-speed banner
        var hs = Panel(canvas, "HighSpeed_Panel", Top, new Vector2(0f, -420f), new Vector2(460f, 86f), new Color(0.72f, 0.08f, 0.06f, 0.85f), 20f);
        var hsContent = new GameObject("HighSpeed_Content", hs.transform);
        hsContent.AddComponent<RectTransform>().Stretch();
        var hsLabel = Label(hsContent.transform, "HighSpeedLabel", Left, new Vector2(24f, 0f), new Vector2(250f, 70f), "HIGH SPEED", 36f, Color.white, TextAlignment.MiddleLeft);
        hsLabel.bold = true;
        var hsTime = Label(hsContent.transform, "HighSpeedDialog", Right, new Vector2(-24f, 0f), new Vector2(160f, 70f), "0.0", 44f, Accent, TextAlignment.MiddleRight);
        hsTime.bold = true; hsTime.outline = true;
        hsContent.SetActive(false);
        // Panel and content are hidden separately, so both must be activated before the words and
        // the timer appear.
        hs.gameObject.SetActive(false);

        cam.SpeedometerGUI = speedPanel.gameObject;
        cam.BikeUI = new BikeCamera.BikeUIClass { speedText = speed };
        cam.HighSpeed_Panel = hs.gameObject;
        cam.HighSpeed_Content = hsContent;
        cam.HighSpeedDialog = hsTime;
        // The ring is not built here but looked up by name, and is null if no such object exists
        // yet.
        cam.NitroRing = GameObject.Find("NitroRing", true);
    }

    /// <summary>Hold buttons for mouse and touch: throttle and brake on the right, steering on the left.</summary>
    static void OnScreenControls(BikeCamera cam, bool isHighway)
    {
        // Fails if Dashboard has not created the canvas, hence the fixed order in Build.
        var rideCanvas = GameObject.Find(CanvasName, true)!.transform;
        // the buttons live in one layer that is shown only while they are used (a press on the screen)
        var layer = new GameObject(OnScreenLayerName, rideCanvas);
        // The layer fills the canvas, so the corner anchors of the buttons still refer to the
        // corners of the screen.
        layer.AddComponent<RectTransform>().Stretch();
        var canvas = layer.transform;
        var dim = new Color(0.1f, 0.12f, 0.15f, 0.55f);

        // Makes a button that acts while held: one action on press and one on release, with no
        // click action. The release action has to undo the press, or the control stays on. Without
        // a colour the button takes the dim one.
        Button Hold(string name, Vector2 anchor, Vector2 pos, Vector2 size, string caption, Action down, Action up, Color? color = null)
        {
            var b = UiBuild.Button(canvas, name, anchor, pos, size, caption, null, color ?? dim, 40f);
            b.onDown.AddListener(down);
            b.onUp.AddListener(up);
            return b;
        }

        Hold("Button_Left", BottomLeft, new Vector2(130f, 130f), new Vector2(170f, 170f), "<", () => cam.BikeSteer(-1f), () => cam.BikeSteer(0f));
        Hold("Button_Right", BottomLeft, new Vector2(330f, 130f), new Vector2(170f, 170f), ">", () => cam.BikeSteer(1f), () => cam.BikeSteer(0f));
        Hold("Button_Throttle", BottomRight, new Vector2(-130f, 330f), new Vector2(170f, 170f), "GAS", () => cam.BikeAccelForward(1f), () => cam.BikeAccelForward(0f), new Color(0.1f, 0.45f, 0.2f, 0.6f));
        // Braking passes −1 where the throttle passes +1; both return to 0 on release.
        Hold("Button_Brake", BottomRight, new Vector2(-520f, 130f), new Vector2(150f, 150f), "BRAKE", () => cam.BikeAccelBack(-1f), () => cam.BikeAccelBack(0f), new Color(0.5f, 0.1f, 0.1f, 0.6f));
        Hold("Button_HandBrake", BottomRight, new Vector2(-720f, 330f), new Vector2(130f, 110f), "HAND", () => cam.BikeHandBrake(true), () => cam.BikeHandBrake(false));
        // the boost button sits inside the nitro ring
        var ring = GameObject.Find("NitroRing", true);
        // Despite its object name, this button switches BikeShift on and off. The position given
        // here counts only when no ring is found; otherwise it is replaced below.
        var boost = Hold("Button_Wheelie", BottomRight, new Vector2(-300f, 60f), new Vector2(104f, 104f), "NITRO", () => cam.BikeShift(true), () => cam.BikeShift(false), new Color(0.08f, 0.3f, 0.55f, 0.75f));
        if (ring != null)
        {
            var rt = ring.GetComponent<RectTransform>();
            var brt = boost.GetComponent<RectTransform>();
            if (rt != null && brt != null)
            {
                brt.anchorMin = rt.anchorMin; brt.anchorMax = rt.anchorMax; brt.pivot = rt.pivot;
                // Centres the button in the ring although both are placed by their pivot. For a
                // ring 200 wide with pivot x = 1 and the button 104 wide, the shift is (0.5 − 1) ×
                // (200 − 104) = −48, leaving 48 on each side. This holds while the anchors are
                // points, so that sizeDelta is the real size.
                brt.anchoredPosition = rt.anchoredPosition + (new Vector2(0.5f, 0.5f) - rt.pivot) * (rt.sizeDelta - brt.sizeDelta);
            }
        }
        Small(boost, 24f);
        Small(Hold("Button_Horn", TopRight, new Vector2(-100f, -230f), new Vector2(150f, 80f), "HORN", () => cam.BikeHorn(true), () => cam.BikeHorn(false)));
        Small(Hold("Button_Lights", TopRight, new Vector2(-100f, -330f), new Vector2(150f, 80f), "LIGHTS", () => cam.BikeLights(true), () => cam.BikeLights(false)));
        UiBuild.Button(canvas, "Button_Camera", TopRight, new Vector2(-100f, -430f), new Vector2(150f, 80f), "VIEW", cam.CameraSwitch, dim, 30f);
        // The highway's race manager brings its own pause button; elsewhere the ride keeps this one.
        if (!isHighway) UiBuild.Button(rideCanvas, "Button_Pause", TopRight, new Vector2(-100f, -130f), new Vector2(150f, 80f), "II", BikeCamera.ScenePause, dim, 40f);
        // The camera's target is the bike root, so the siren button appears just for a bike that
        // was given PoliceLights earlier in Build.
        if (cam.target != null && cam.target.gameObject.GetComponent<PoliceLights>() != null)
            UiBuild.Button(canvas, "Button_PoliceLights", TopRight, new Vector2(-100f, -530f), new Vector2(150f, 80f), "SIREN", cam.PoliceLightSwitch, dim, 30f);
        // Only the layer is handed over for showing and hiding. The pause button and the prompt
        // bar hang on the canvas itself and so are not affected.
        rideCanvas.gameObject.AddComponent<Bike.OnScreenControls>(o => o.buttons = [layer]);
        PromptBar(rideCanvas);
    }

    /// <summary>The bar of the current keys, bottom centre above the rider's-eye cluster.</summary>
    static void PromptBar(Transform canvas)
    {
        var bar = Panel(canvas, "PromptBar", Bottom, new Vector2(0f, 240f), new Vector2(1500f, 60f), new Color(0.05f, 0.06f, 0.08f, 0.7f), 16f);
        // Neither the bar nor its text takes pointer hits, so the wide strip does not block
        // presses on what lies beneath.
        bar.raycastTarget = false;
        var text = Label(bar.transform, "PromptText", Center, Vector2.Zero, new Vector2(1470f, 50f), "", 26f, Color.white);
        text.wordWrap = false;
        text.autoShrink = true;
        text.outline = true;
        text.raycastTarget = false;
        // Placed on the canvas and not on the bar, so it can hide the bar without stopping itself.
        canvas.gameObject.AddComponent<RidePrompts>(p => { p.bar = bar.gameObject; p.text = text; });
    }

    /// <summary>The layer of the on-screen ride buttons.</summary>
    public const string OnScreenLayerName = "OnScreenButtons";

    /// <summary>
    /// Shrinks the caption of a finished button to fit a small face and keeps it on one line; a
    /// button without a text is left as it is.
    /// </summary>
    static void Small(Button b, float size = 30f)
    {
        var t = b.GetComponentInChildren<Text>();
        if (t != null) { t.fontSize = size; t.wordWrap = false; }
    }
}

/// <summary>Lights the highway with a sun when nothing else in the scene does (before the weather takes over).</summary>
public sealed class RideDaylight : Behaviour
{
    /// <summary>
    /// Decides when the component starts, not while the ride is being built, so lights added to the
    /// scene in between count too. Only another directional light stops it; point lights such as
    /// the boost glow do not.
    /// </summary>
    public override void Start()
    {
        foreach (var l in GameObject.FindObjectsOfType<Light>())
            if (l.type == LightType.Directional && l != GetComponent<Light>()) return;
        // The light shines along its forward axis, so a pitch of 48 puts the sun 48 degrees above
        // the horizon.
        transform.eulerAngles = new Vector3(48f, 210f, 0f);
        var sun = gameObject.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1.15f; l.color = new Color(1f, 0.96f, 0.88f); });
        // Fills the scene's sun only if it is empty, so a sun already set there is kept.
        if (RenderSettings.sun == null) RenderSettings.sun = sun;
    }
}

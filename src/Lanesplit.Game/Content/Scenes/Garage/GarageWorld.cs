using System.Numerics;
using Lanesplit.Game.Content.Models.Garage;
using Lanesplit.Game.Content.Sounds;
using Lanesplit.Game.Core;
using Lanesplit.Game.Data;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Scenes.Garage;

/// <summary>
/// The 3D garage: the workshop, the bikes on the turntable, the rider figures, the lights that follow the
/// weather, the podium, the menu camera and music; and the garage and skin-shop components that run them.
/// </summary>
public static class GarageWorld
{
    /// <summary>Where the menu camera stands in the main view.</summary>
    public static readonly Vector3 MainCameraPosition = new(1.4f, 1.5f, -4.9f);
    public const float MainCameraPitch = 7f, MainCameraYaw = -28f;
    public static readonly Vector3 TurntablePosition = new(0.55f, 0f, 1.0f);
    public static readonly Vector3 RiderPosition = new(-1.45f, 0f, 0.3f);

    public static garage Build()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = MainCameraPosition;
        cam.transform.rotation = GameMath.EulerRotation(MainCameraPitch, MainCameraYaw, 0f);
        cam.AddComponent<Camera>(c => { c.fieldOfView = 50f; c.farClipPlane = 120f; c.nearClipPlane = 0.1f; });
        cam.AddComponent<AudioListener>();

        var finalCam = new GameObject("Final place camera");
        finalCam.transform.position = new Vector3(-0.56f, 1.75f, -10.6f);
        finalCam.transform.rotation = GameMath.EulerRotation(8f, 0f, 0f);
        finalCam.AddComponent<Camera>(c => { c.fieldOfView = 45f; c.farClipPlane = 120f; c.nearClipPlane = 0.1f; });
        finalCam.SetActive(false);

        var sunObj = new GameObject("Directional Light");
        sunObj.transform.rotation = GameMath.EulerRotation(55f, -40f, 0f);
        var sun = sunObj.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 0.7f; });
        RenderSettings.sun = sun;
        RenderSettings.fog = false;

        var window = GarageModels.Room();
        var lamps = new List<Light>();
        foreach (var p in new[] { new Vector3(-2f, 4.2f, -4f), new Vector3(2.5f, 4.2f, -4f), new Vector3(-2f, 4.2f, 2f), new Vector3(2.5f, 4.2f, 2f), new Vector3(-0.6f, 4f, -8.5f) })
        {
            var lamp = new GameObject("Garage lamp");
            lamp.transform.position = p;
            lamps.Add(lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 9f; l.intensity = 1.1f; }));
        }
        var spotObj = new GameObject("Turntable spot");
        spotObj.transform.position = TurntablePosition + new Vector3(0f, 4.2f, 0f);
        spotObj.transform.rotation = GameMath.EulerRotation(90f, 0f, 0f);
        var spot = spotObj.AddComponent<Light>(l => { l.type = LightType.Spot; l.range = 7f; l.spotAngle = 55f; l.intensity = 1.6f; l.color = new Color(1f, 0.95f, 0.85f); });
        var doorObj = new GameObject("Door light");
        doorObj.transform.position = new Vector3(5.6f, 1.8f, 1.2f);
        var doorLight = doorObj.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 7f; l.intensity = 0.9f; });

        var top = GarageModels.Turntable(TurntablePosition);
        top.gameObject.AddComponent<rotateCar>();
        // Studio touches: a soft contact shadow under the bike that turns with the table, and a cool rim light
        // behind it that picks out its outline against the workshop.
        var contact = new GameObject("ContactShadow", top);
        contact.transform.position = top.position + new Vector3(0f, 0.065f, 0f);
        Models.Kit.Show(contact, MeshBuilder.SoftBlob(0.95f, 2.5f, 0.45f), Models.Traffic.TrafficModels.BlobShadowMaterial("ContactShadow"));
        var rimObj = new GameObject("Rim light");
        rimObj.transform.position = TurntablePosition + new Vector3(-0.9f, 1.5f, 1.9f);
        rimObj.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 4.5f; l.intensity = 1.5f; l.color = new Color(0.72f, 0.84f, 1f); });
        var bikes = new List<Menu.Bike>();
        foreach (var data in Bikes.All)
        {
            bikes.Add(new Menu.Bike
            {
                bikePrefab = ShowroomBike(data.Index, top),
                bikeName = data.Name,
                bikePrice = data.Price,
                bikeMaxSpeed = data.MaxSpeed,
                bikeAcceleration = data.Acceleration,
                tier = data.Tier,
            });
        }

        var figures = new GameObject("Rider figures");
        figures.transform.position = RiderPosition;
        var street = GarageModels.Rider("anim_biker_streetracer", RiderModel.StreetRacer, RiderPosition, 195f);
        var city = GarageModels.Rider("anim_biker_city", RiderModel.CityRider, RiderPosition, 195f);
        street.transform.SetParent(figures.transform, true);
        city.transform.SetParent(figures.transform, true);
        figures.AddComponent<rotateSkins>(r => r.enabled = false);
        var podium = GarageModels.Podium(new Vector3(-0.564f, 0.548f, -6.997f));

        // The scene's weather: rain on the roof with thunder and lightning through the windows; the workshop's
        // own light for each weather is set after it (ApplyWeather).
        var weather = new GameObject("weatherController");
        var rainSound = weather.AddComponent<AudioSource>(a => { a.clip = SoundBank.Rain; a.loop = true; a.volume = 0.5f; a.playOnAwake = true; a.enabled = false; });
        weather.AddComponent<World.weatherController>(w => { w.dirLight = sun; w.sunObj = sunObj; w.rainSound = rainSound; });

        // The start-up sound of the first menu of a run: an engine revving up in the workshop.
        var startup = new GameObject("StartupSound");
        startup.AddComponent<AudioSource>(a => { a.clip = SoundBank.NitroStart; a.volume = 0.8f; a.playOnAwake = true; });
        startup.AddComponent<playStartupOnce_menu>();

        // The podium's lamps, lit when the career is celebrated at night or in the rain.
        var nightAddons = new GameObject("NightAddons", podium.transform);
        foreach (var side in new[] { -1.6f, 1.6f })
        {
            var lamp = new GameObject("PodiumLamp", nightAddons.transform);
            lamp.transform.localPosition = new Vector3(side, 2.4f, -1.2f);
            lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 6f; l.intensity = 2.2f; l.color = new Color(1f, 0.85f, 0.55f); });
        }
        nightAddons.SetActive(false);

        var music = new GameObject("Music");
        music.AddComponent<AudioSource>(a => { a.clip = SoundBank.MusicGarage; a.loop = true; a.volume = 0.75f; a.playOnAwake = true; a.bus = AudioBus.Music; });

        var shop = new GameObject("skinsController").AddComponent<skinsController>(s =>
        {
            s.anim_biker_streetracer = street;
            s.anim_biker_city = city;
            foreach (var skin in Skins.All) s.skins.Add(new Skin { skinName = skin.Name, skinNumber = skin.Number, skinPrice = skin.Price });
        });

        var g = new GameObject("garage").AddComponent<garage>(g =>
        {
            g.bikes = bikes;
            g.menuCamera = cam.transform;
            g.finalPlaceCamera = finalCam;
            g.finalPlaceSet = podium;
            g.nightAddons = nightAddons;
            g.riderFigures = figures;
            g.musicObject = music;
            g.menuRiders.Add(street);
            g.menuRiders.Add(city);
            g.menuWeather = code => ApplyWeather(code, sun, lamps, spot, doorLight, window);
        });
        g.gameObject.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.bus = AudioBus.Ui; });
        new GameObject("returnButton").AddComponent<returnButton>();
        new GameObject("GameLauncherCounter").AddComponent<GameLauncherCounter>();
        new GameObject("memoryCheck").AddComponent<memoryCheck>();
        new GameObject("cloud_init").AddComponent<Services.cloud_init>(); new GameObject("GPautentication").AddComponent<Services.GPautentication>();
        return g;
    }

    /// <summary>The ride's own model of the bike, standing on the turntable with its lamps off.</summary>
    static GameObject ShowroomBike(int index, Transform top)
    {
        var rig = Models.Bikes.BikeModels.Build(index, top.position + new Vector3(0f, 0.06f + Models.Bikes.BikeModels.RestHeight, 0f), Quaternion.Identity);
        rig.Root.transform.SetParent(top, true);
        foreach (var light in rig.Root.GetComponentsInChildren<Light>(true)) light.enabled = false;
        rig.Root.SetActive(false);
        return rig.Root;
    }

    /// <summary>The garage by day, night, sunset or rain: the light through the door and windows, the lamps, the sky.</summary>
    static void ApplyWeather(int code, Light sun, List<Light> lamps, Light spot, Light door, Material window)
    {
        (Color sky, Color sunColor, float sunI, Color ambient, float lampI, Color lamp) = code switch
        {
            WeatherCodes.Night => (new Color(0.06f, 0.08f, 0.18f), new Color(0.5f, 0.6f, 1f), 0.15f, new Color(0.16f, 0.17f, 0.24f), 1.6f, new Color(1f, 0.85f, 0.62f)),
            WeatherCodes.Sunset => (new Color(1f, 0.5f, 0.25f), new Color(1f, 0.6f, 0.35f), 0.6f, new Color(0.36f, 0.3f, 0.3f), 1.1f, new Color(1f, 0.88f, 0.7f)),
            // Rain: the sun as low as the lightning leaves it between flashes, the lamps doing the work.
            WeatherCodes.Rain => (new Color(0.42f, 0.46f, 0.52f), new Color(0.7f, 0.75f, 0.85f), 0.1f, new Color(0.3f, 0.32f, 0.36f), 1.4f, new Color(0.92f, 0.95f, 1f)),
            _ => (new Color(0.6f, 0.78f, 1f), new Color(1f, 0.97f, 0.9f), 0.75f, new Color(0.4f, 0.4f, 0.42f), 1.0f, new Color(1f, 0.96f, 0.9f)),
        };
        sun.color = sunColor;
        sun.intensity = sunI;
        // Indoors: no fog, the workshop's own sky colours through the windows and its own ambient fill.
        RenderSettings.fog = false;
        RenderSettings.skybox = null;
        RenderSettings.ambientIntensity = 1f;
        RenderSettings.ambientLight = ambient;
        RenderSettings.skyTopColor = sky * 0.6f;
        RenderSettings.skyHorizonColor = sky;
        RenderSettings.skyBottomColor = sky * 0.4f;
        foreach (var l in lamps) { l.intensity = lampI; l.color = lamp; }
        spot.intensity = lampI * 1.4f;
        door.color = sky;
        door.intensity = code == WeatherCodes.Night ? 0.4f : 1f;
        window.color = sky;
        window.emissionColor = sky * 0.9f;
    }
}

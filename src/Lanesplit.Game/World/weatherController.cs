/*
 * Start picks a preset from the stored weather keys, and Apply picks one from a weather code. Both
 * go through the W_ methods, which call Look to copy the weather table's values for the current
 * place into the render settings, sun, flare and lights. Scene index 0 counts as the menu, 2 as
 * the city and any other as the highway. Values the table leaves out keep whatever the scene had
 * before. Rain also schedules thunder, whose coroutine drives the same dirLight that the preset
 * has just set.
 */
#pragma warning disable CS8981
using System.Collections;
using System.Numerics;
using Lanesplit.Platform;
using Lanesplit.Game.Core;
using Lanesplit.Game.Data;

namespace Lanesplit.Game.World;

/// <summary>
/// Sets the look of the scene for day, night, sunset or rain: sky, sun, fog, ambient light, night glows and
/// street lights, lens flare, rain with thunder; in the menu also the garage lamps. While it rains in a
/// level the rain curtain leans with the bike's speed.
/// </summary>
public sealed class weatherController : Behaviour
{
    public static weatherController? Instance;

    public Light? dirLight;
    public GameObject? sunObj;
    public GameObject? rain;
    public GameObject? rainObj;
    public GameObject?[] rainRipples = new GameObject?[2];
    public AudioSource? rainSound;
    public GameObject? dustRain;
    public GameObject? night_glows;
    public GameObject? night_lights;
    public GameObject?[] cityNightLights = Array.Empty<GameObject?>();
    public GameObject? lensFlare;
    public LensFlare? base_lensflare;
    public Flare? day_flare, sunset_flare;
    public LensFlare? lensFlare_map;
    public GameObject?[] garageLights = Array.Empty<GameObject?>();
    public Shader? shader_standard, shader_mobile;
    public GameObject? lightRay;
    public Material? lightRayDay, lightRayNight;
    public GameObject? shadowWall;
    public Material? road_mat_sunset;
    public Material? skyMaterial;

    /// <summary>Share of the ambient colour kept by night and in the rain.</summary>
    public const float NightAmbient = 0.55f;

    /// <summary>
    /// Lets Update lean the rain curtain; Start sets it when the stored weather is rain.
    /// </summary>
    public bool isRaining;
    public GameObject[] roadObjs = Array.Empty<GameObject>();
    public float clampSpeed;
    public float clampSpeedSmooth;
    /// <summary>
    /// Velocity that DampToward carries from frame to frame; resetting it in mid-lean would make
    /// the motion jerk.
    /// </summary>
    public float yVelocity;

    /// <summary>The preset applied last: "Day", "Night", "Sunset" or "Rain" (null before the first).</summary>
    public string? preset { get; private set; }

    /// <summary>Lightning flashes started so far (tests and the report look at it).</summary>
    public int flashes { get; private set; }

    public override void Awake() => Instance = this;

    int SceneIndex => SceneManager.GetActiveScene().buildIndex;
    bool InMenu => SceneIndex == 0;
    bool InCity => SceneIndex == 2;

    public override void Start()
    {
        // Runs before the key checks, so any weather key it changes already counts in the choice
        // below.
        if (SettingsStore.HasKey(Keys.WeatherSaved) && InMenu) VelocityManager.Instance?.Current_Weather_Restore();
        // The first key found wins, in the order day, night, sunset, rain. With none stored, day
        // is applied and its key written, so the next Start finds it.
        if (SettingsStore.HasKey(Keys.WeatherDay)) W_Day();
        else if (SettingsStore.HasKey(Keys.WeatherNight)) W_Night();
        else if (SettingsStore.HasKey(Keys.WeatherSunset)) W_Sunset();
        else if (SettingsStore.HasKey(Keys.WeatherRain)) { isRaining = true; W_Rain(); }
        else
        {
            W_Day();
            SettingsStore.SetString(Keys.WeatherDay, "wd");
        }
        // In the menu the workshop then sets its own light for the weather.
        if (InMenu) Resolve<IGarageWorld>()?.ShowWorkshopWeather();
    }

    /// <summary>How far the ride camera looks down: the camera that tells it, else the main camera's pitch.</summary>
    static float CameraPitch()
    {
        if (Resolve<ICameraPitch>() is { } pitch) return pitch.cameraPitch;
        var cam = Camera.main;
        if (cam == null) return 0f;
        float x = cam.transform.eulerAngles.X;
        // Angles above 180 become negative: 350 turns into −10, so a camera looking slightly up
        // lowers the rain's lean instead of adding 350 to it.
        return x > 180f ? x - 360f : x;
    }

    /// <summary>Night lighting: the race manager's night flag when it has one, else this scene's weather is night or rain, else the stored weather.</summary>
    public static bool NightLighting
    {
        get
        {
            if (Resolve<Core.IRaceManagerLevelFlow>() is { } race) return race.isNight;
            var w = Instance;
            // preset stays null until the first Look, so a caller that runs before this
            // controller's Start falls through to the stored keys.
            if (w != null && w.preset != null) return w.preset is "Night" or "Rain";
            return !SettingsStore.HasKey(Keys.WeatherDay) && !SettingsStore.HasKey(Keys.WeatherSunset);
        }
    }

    public override void Update()
    {
        if (!isRaining || InMenu || rainObj == null) return;
        // Speed and pitch are simply added and the sum is used as degrees: speed 60 with pitch 10
        // aims for a lean of 70, while speed 100 is held at 90. Without a speed provider only the
        // pitch counts.
        float a = (Resolve<IRideSpeed>()?.rideSpeed ?? 0f) + CameraPitch();
        clampSpeed = GameMath.Clamp(a, 0f, 90f);
        var e = rainObj.transform.localEulerAngles;
        // Brings the angle into −180 to 180 before damping. A stored 359 is read as −1, so the
        // curtain takes the short way to a small target instead of swinging back through the whole
        // circle.
        float z = e.Z > 180f ? e.Z - 360f : e.Z;
        z = GameMath.DampToward(z, clampSpeed, ref yVelocity, 2.3f, Time.deltaTime);
        clampSpeedSmooth = z;
        rainObj.transform.localEulerAngles = new Vector3(e.X, e.Y, z);
    }

    // ---- sky ----

    void Sky(float thickness, Color ground, Color tint, float sunSize, float? convergence, float exposure)
    {
        // Night and rain dim the ambient fill so lamps, headlights and tail lights carry the picture.
        RenderSettings.ambientIntensity = preset is "Night" or "Rain" ? NightAmbient : 1f;
        // The assigned material wins, then the scene's current skybox. Only when both are missing
        // is one created, and it is kept in skyMaterial so later presets reuse it.
        var m = skyMaterial ?? RenderSettings.skybox;
        if (m == null) { m = skyMaterial = new Material("Sky"); }
        RenderSettings.skybox = m;
        m.SetFloat("_AtmosphereThickness", thickness);
        m.SetColor("_GroundColor", ground);
        m.SetColor("_SkyTint", tint);
        m.SetFloat("_SunSize", sunSize);
        // Without a value the material keeps the convergence an earlier preset gave it.
        if (convergence.HasValue) m.SetFloat("_SunSizeConvergence", convergence.Value);
        m.SetFloat("_Exposure", exposure);
        RenderSettings.fog = true;
    }

    /// <summary>
    /// Does nothing without a directional light. A null colour leaves the light's present colour,
    /// while intensity and rotation are always overwritten.
    /// </summary>
    void Sun(float intensity, Vector3 euler, Color? color = null)
    {
        if (dirLight == null) return;
        dirLight.intensity = intensity;
        dirLight.transform.localEulerAngles = euler;
        if (color.HasValue) dirLight.color = color.Value;
        RenderSettings.sun = dirLight;
    }

    static void Fog(Color color) => RenderSettings.fogColor = color;

    /// <summary>
    /// Sets the mode together with the distances, because an earlier preset may have left the fog
    /// on density; FogDensity does the same the other way round.
    /// </summary>
    static void FogLinear(float start, float end)
    {
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = start;
        RenderSettings.fogEndDistance = end;
    }

    static void FogDensity(float density)
    {
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = density;
    }

    /// <summary>
    /// Accepts null, so scenes can leave out pieces they don't have, and skips objects already in
    /// the wanted state.
    /// </summary>
    static void On(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    /// <summary>
    /// Only the presence of the settings key matters here; its value is not read.
    /// </summary>
    void Event(string name)
    {
        if (SettingsStore.HasKey(Keys.RconfLogBasicEvents)) Services.cloud_init.Loganal(name);
    }

    /// <summary>
    /// Clears what a rain preset leaves running in the menu: without the cancel, thunder would go
    /// on after switching to another weather.
    /// </summary>
    void MenuCommon(bool rainSoundOn)
    {
        if (rainSound != null) rainSound.enabled = rainSoundOn;
        CancelInvoke(ThunderGarage);
    }

    // ---- presets ----

    /// <summary>The place whose look this scene takes from the weather table: the menu, the highway or the city.</summary>
    string Place => InMenu ? WeatherLooks.Menu : InCity ? WeatherLooks.City : WeatherLooks.Desert;

    /// <summary>Sets the sky, sun, ambient colour, fog, flare and lights of a preset for this scene, as the weather table gives them.</summary>
    void Look(string name)
    {
        // Must come before the Sky call, which reads preset to choose an ambient intensity of 0.55
        // for night and rain or 1 for the others.
        preset = name;
        var p = WeatherLooks.Get(name);
        string place = Place;
        var sky = p.Sky;
        Sky(sky.Thickness, WeatherPreset.ToColor(sky.Ground), WeatherPreset.ToColor(sky.Tint), sky.SunSize, sky.Convergence, sky.Exposure);
        // Each lookup for the place may give null, and then that whole group (sun, ambient, fog,
        // flare or lights) is left as it is.
        if (p.SunAt(place) is { } sun) Sun(sun.Intensity, WeatherPreset.ToVector(sun.Rotation), WeatherPreset.ToColor(sun.Color));
        if (p.AmbientAt(place) is { } ambient) RenderSettings.ambientSkyColor = WeatherPreset.ToColor(ambient);
        if (p.FogAt(place) is { } fog)
        {
            Fog(WeatherPreset.ToColor(fog.Color));
            // A density selects exponential squared fog; without one the entry's start and end
            // distances give linear fog.
            if (fog.Density is float d) FogDensity(d);
            else FogLinear(fog.Start, fog.End);
        }
        if (p.FlareAt(place) is { } flare)
        {
            // The menu switches a flare object that can also be turned and given another flare,
            // with any kind but "sunset" meaning the day flare. Levels only enable or disable the
            // map's flare component.
            if (InMenu)
            {
                On(lensFlare, flare.On);
                if (flare.Rotation != null && lensFlare != null) lensFlare.transform.localEulerAngles = WeatherPreset.ToVector(flare.Rotation);
                if (flare.Kind != null && base_lensflare != null) base_lensflare.flare = flare.Kind == "sunset" ? sunset_flare : day_flare;
            }
            else if (lensFlare_map != null) lensFlare_map.enabled = flare.On;
        }
        if (p.LightsAt(place) is { } lights)
        {
            // These switches have three values: true turns a piece on, false turns it off and null
            // leaves it alone. The city night lights differ, as only true has an effect.
            if (lights.NightGlows is bool glows) On(night_glows, glows);
            if (lights.NightLights is bool street) On(night_lights, street);
            if (lights.CityNightLights == true) City_NightLights();
            if (lights.DustRain is bool dust) On(dustRain, dust);
            if (lights.Garage is bool garage) { if (garage) Garage_Lights_ON(); else Garage_Lights_OFF(); }
            if (lights.LightRay == "day") LightRay_Day();
            else if (lights.LightRay == "night") LightRay_Night();
            if (lights.ShadowWall is bool wall) On(shadowWall, wall);
        }
    }

    public void W_Day()
    {
        if (InMenu) { MenuCommon(false); On(rain, false); }
        Look("Day");
        On(sunObj, true);
        if (!InMenu) Event(InCity ? "weather_day_city" : "weather_day");
    }

    public void W_Night()
    {
        if (InMenu) { MenuCommon(false); On(rain, false); }
        Look("Night");
        On(sunObj, true);
        if (InMenu) return;
        // The level's own manager is told about the night as well, so it can react beyond the look
        // set here; W_Rain makes the same call.
        if (InCity) Resolve<ICityManagerWorld>()?.Weather_Night();
        else Resolve<IRaceManagerWorld>()?.Weather_Night();
        Event(InCity ? "weather_night_city" : "weather_night");
    }

    public void W_Sunset()
    {
        if (InMenu) { MenuCommon(false); On(rain, false); }
        Look("Sunset");
        On(sunObj, true);
        if (InMenu) return;
        if (!InCity)
        {
            // Collects the road pieces present at this moment, and only those receive the sunset
            // material. The city skips this step and keeps its road material.
            roadObjs = GameObject.FindGameObjectsWithTag(Tags.Street);
            if (road_mat_sunset != null)
                foreach (var r in roadObjs)
                    if (r.GetComponent<MeshRenderer>() is { } mr) mr.sharedMaterial = road_mat_sunset;
        }
        Event(InCity ? "weather_sunset_city" : "weather_sunset");
    }

    public void W_Rain()
    {
        Look("Rain");
        On(sunObj, true);
        On(rain, true);
        // The source is enabled before Play, and a sound already playing is left alone so that
        // applying rain again doesn't restart it.
        if (rainSound != null) { rainSound.enabled = true; if (!rainSound.isPlaying) rainSound.Play(); }
        if (InMenu)
        {
            // Cancelling first keeps a single schedule when rain is applied twice; otherwise the
            // strikes would double. The first comes after 2 seconds and then one every 20 in the
            // menu, or every 30 in a level (2, 32, 62).
            CancelInvoke(ThunderGarage);
            InvokeRepeating(ThunderGarage, 2f, 20f);
            return;
        }
        if (InCity)
        {
            CancelInvoke(Thunder);
            InvokeRepeating(Thunder, 2f, 30f);
            Resolve<ICityManagerWorld>()?.Weather_Night();
        }
        else
        {
            CancelInvoke(ThunderDesert);
            InvokeRepeating(ThunderDesert, 2f, 30f);
            Resolve<IRaceManagerWorld>()?.Weather_Night();
        }
        // Reached only in levels, since the menu branch has already returned.
        foreach (var r in rainRipples) On(r, true);
        Event(InCity ? "weather_rain_city" : "weather_rain");
    }

    /// <summary>Applies the preset of a weather code (the menu's weather buttons).</summary>
    public void Apply(int weatherCode)
    {
        // An unknown code falls back to day.
        switch (weatherCode)
        {
            case Core.WeatherCodes.Night: W_Night(); break;
            case Core.WeatherCodes.Sunset: W_Sunset(); break;
            case Core.WeatherCodes.Rain: W_Rain(); break;
            default: W_Day(); break;
        }
    }

    // ---- menu and city pieces ----

    public void Garage_Lights_ON()
    {
        foreach (var g in garageLights)
        {
            if (g == null) continue;
            // A lamp without a renderer or animator, or a missing shader, skips only the step that
            // needs it.
            if (g.GetComponent<MeshRenderer>() is { } mr && shader_standard != null) mr.material.shader = shader_standard;
            if (g.GetComponent<Animator>() is { } an) an.enabled = true;
        }
    }

    public void Garage_Lights_OFF()
    {
        foreach (var g in garageLights)
        {
            if (g == null) continue;
            if (g.GetComponent<MeshRenderer>() is { } mr && shader_mobile != null) mr.material.shader = shader_mobile;
            if (g.GetComponent<Animator>() is { } an)
            {
                // Rebind returns the bones to rest and resets the state machine, and Update(0f)
                // then writes the default state's first pose. Both must come before disabling,
                // because a disabled animator is no longer stepped and the lamp would stay frozen
                // in mid-motion.
                an.Rebind();
                an.Update(0f);
                an.enabled = false;
            }
        }
    }

    public void LightRay_Day() => SetRay(lightRayDay);
    public void LightRay_Night() => SetRay(lightRayNight);

    void SetRay(Material? m)
    {
        // With no material assigned the ray keeps its current one.
        if (lightRay != null && m != null && lightRay.GetComponent<MeshRenderer>() is { } mr) mr.sharedMaterial = m;
    }

    public void City_NightLights()
    {
        foreach (var g in cityNightLights) On(g, true);
    }

    // ---- thunder ----

    public void Thunder() => StartCoroutine(Flash(() => Resolve<ICityManagerWorld>()?.Audio_Random_Thunder()));
    /// <summary>
    /// Each place has its own thunder method, so CancelInvoke can stop one kind by name. The sound
    /// is passed as an action, so its provider is looked up when the strike happens.
    /// </summary>
    public void ThunderDesert() => StartCoroutine(Flash(() => Resolve<IRaceManagerWorld>()?.Audio_Random_Thunder()));
    public void ThunderGarage() => StartCoroutine(Flash(() => Resolve<IGarageWorld>()?.Audio_Random_Thunder()));

    /// <summary>
    /// Plays the sound at once and steps the sun through 4, 0.1, 10, 0.1, 10 and 0.1 within about
    /// half a second of game time. The waits add up to 0.5 seconds, and the light is left at 0.1.
    /// </summary>
    IEnumerator Flash(Action sound)
    {
        flashes++;
        sound();
        SetSun(4f);
        yield return new WaitForSeconds(0.1f);
        SetSun(0.1f);
        yield return new WaitForSeconds(0.15f);
        SetSun(10f);
        yield return new WaitForSeconds(0.1f);
        SetSun(0.1f);
        yield return new WaitForSeconds(0.05f);
        SetSun(10f);
        yield return new WaitForSeconds(0.1f);
        SetSun(0.1f);
    }

    void SetSun(float intensity)
    {
        if (dirLight != null) dirLight.intensity = intensity;
    }

    /// <summary>A bust in the rain: the rain, its sound and the thunder stop for the bust scene.</summary>
    public void Stop_Rain_Weather_Busted()
    {
        if (rainSound != null) rainSound.enabled = false;
        if (rain != null) rain.SetActive(false);
        CancelInvoke(ThunderDesert);
    }

    public override void OnDestroy()
    {
        // Another controller may have taken over Instance in its Awake by now, so only this one's
        // own reference is cleared.
        if (Instance == this) Instance = null;
    }
}

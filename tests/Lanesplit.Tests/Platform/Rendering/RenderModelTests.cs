/*
 * Tests the state that rendering reads, with no window: particles, cameras, fog and quality
 * settings, the derived sky, colours and materials. Tests that need a scene open their own
 * headless GameHost first and dispose it at the end, because objects, cameras, time and
 * RenderSettings are reached through static members. Time passes only when the host is told to
 * run, so component changes can be checked either at once or after a known stretch of game time.
 * The hex colour tests need no host.
 */
using System.Numerics;
using Lanesplit.Game;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Rendering;

public class RenderModelTests
{
    [Fact]
    public void Particles_are_simulated_in_game_time()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var go = new GameObject("dust");
        var ps = go.AddComponent<ParticleSystem>(p => { p.emissionRate = 30f; p.startLifetime = 0.5f; });
        host.RunSeconds(1f);
        Assert.True(ps.isPlaying);
        // 30 per second living 0.5 s: about 15 alive.
        Assert.InRange(ps.particleCount, 12, 16);

        // With the time scale at zero the host still runs its second, but no game time passes, so
        // particles are neither emitted nor aged.
        Time.timeScale = 0f;
        int frozen = ps.particleCount;
        host.RunSeconds(1f);
        Assert.Equal(frozen, ps.particleCount);
        // Game time has to flow again, or the particles left after Stop would never reach the end
        // of their life.
        Time.timeScale = 1f;

        // Stop ends emission only. Living particles play out their 0.5 s, so 0.6 s is enough to
        // empty the system, and isStopped is checked once none remain.
        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.True(ps.particleCount > 0);
        host.RunSeconds(0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_main()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var other = new GameObject("Map Camera").AddComponent<Camera>();
        // An enabled camera without the tag does not count as main, even when it is the only one.
        Assert.Null(Camera.main);
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        Assert.Same(cam, Camera.main);
        cam.enabled = false;
        Assert.Null(Camera.main);
        // Enabled again first, so that the null after destruction comes from the destruction and
        // not from the disabled flag.
        cam.enabled = true;
        GameObject.DestroyImmediate(go);
        Assert.Null(Camera.main);
        Assert.Same(other, Assert.Single(Camera.allCameras));
    }

    [Fact]
    public void Camera_projects_the_point_ahead_to_the_centre_and_right_to_the_right()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        // Pixel results depend on this size: the centre of 1280×720 is (640, 360).
        host.Input.ScreenSize = new Vector2(1280, 720);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        // Riding toward −x: yaw 270°.
        cam.transform.rotation = GameMath.EulerRotation(0f, 270f, 0f);
        var centre = cam.WorldToScreenPoint(new Vector3(-10f, 0f, 0f));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        // Z carries the distance ahead in world units, not a normalised depth.
        Assert.Equal(10f, centre.Z, 3);
        // Facing −x, the right is +z.
        Assert.True(cam.WorldToScreenPoint(new Vector3(-10f, 0f, 2f)).X > 640f);
        // A point higher in the world gets a smaller Y, so screen Y grows downward.
        Assert.True(cam.WorldToScreenPoint(new Vector3(-10f, 2f, 0f)).Y < 360f);
    }

    /// <summary>
    /// The same spot 50 ahead is visible on layer 0 and culled on layers 8 and 9, which the test
    /// body sets up. The far plane is left at its default, so the −1500 row relies on that being
    /// nearer than 1500.
    /// </summary>
    [Theory]
    [InlineData(-50f, 0f, 0f, 0, true)]      // straight ahead
    [InlineData(50f, 0f, 0f, 0, false)]      // behind
    [InlineData(-10f, 0f, 40f, 0, false)]    // far out to the right
    [InlineData(-10f, 0f, 11f, 0, true)]     // centre past the right edge (≈ 10.3 at 10 ahead), the box reaches in
    [InlineData(-1500f, 0f, 0f, 0, false)]   // beyond the far plane
    [InlineData(-50f, 0f, 0f, 9, false)]     // a hidden layer
    [InlineData(-50f, 0f, 0f, 8, false)]     // past the layer's cull distance of 40
    [InlineData(-30f, 0f, 0f, 8, true)]      // within it
    public void Camera_culls_by_layer_distance_and_view(float x, float y, float z, int layer, bool visible)
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.transform.rotation = GameMath.EulerRotation(0f, 270f, 0f);
        // The angle is vertical. At 10 ahead the half height is 10 × tan 30° ≈ 5.77, and times
        // 16/9 the half width is ≈ 10.3; a box centred at 11 with half size 1 starts at 10 and so
        // is still seen.
        cam.fieldOfView = 60f;
        cam.SetLayerCulled(9, true);
        cam.layerCullDistances[8] = 40f;
        var box = new Bounds(new Vector3(x, y, z), new Vector3(2f, 2f, 2f));
        Assert.Equal(visible, cam.IsVisible(box, layer, 16f / 9f));
    }

    [Fact]
    public void Render_settings_start_over_on_each_scene_load_and_quality_is_clamped()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = "Desert" });
        // Scenes must be registered before the first frame, which loads the start scene. The fog
        // is set after that frame, since a scene load resets it.
        LanesplitGame.Register(host);
        host.RunFrames(1);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 50f;
        RenderSettings.fogEndDistance = 150f;
        // Linear fog is the share of the way from start to end: (100 − 50) / (150 − 50) = 0.5,
        // held at 1 past the end.
        Assert.Equal(0.5f, RenderSettings.FogFactor(100f), 4);
        Assert.Equal(1f, RenderSettings.FogFactor(1000f));

        RenderSettings.fogColor = Color.red;
        host.LoadScene("Garage");
        host.RunFrames(1);
        Assert.NotEqual(Color.red, RenderSettings.fogColor);

        // Too high a level becomes the last index instead of throwing; this expects at most eight
        // quality names.
        QualitySettings.SetQualityLevel(7);
        Assert.Equal(QualitySettings.names.Length - 1, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(0, QualitySettings.qualityLevel);
    }

    [Fact]
    public void Sky_from_the_sky_material_darkens_at_night_and_sets_the_sun_size()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var sun = new GameObject("Sun").AddComponent<Light>(l => l.type = LightType.Directional);
        // EffectiveSky takes no arguments and works from the sun and skybox set here, so both must
        // be in place before it is called.
        RenderSettings.sun = sun;
        var sky = new Material("Sky");
        RenderSettings.skybox = sky;

        // Day: neutral tint, bright yellowish sun.
        sky.SetFloat("_AtmosphereThickness", 1f); sky.SetColor("_GroundColor", new Color(0.7735849f, 0.8595606f, 1f));
        sky.SetColor("_SkyTint", new Color(0.5f, 0.5f, 0.5f)); sky.SetFloat("_SunSize", 0f); sky.SetFloat("_Exposure", 1.3f);
        sun.color = new Color(0.7426471f, 0.7370746f, 0.5023789f); sun.intensity = 1.55f;
        // The same material and light are changed for the night below, so this result must hold
        // its own values and not look back at them.
        var day = RenderSettings.EffectiveSky();

        // Night: purple tint, dim purple sun.
        sky.SetFloat("_AtmosphereThickness", 0.23f); sky.SetColor("_GroundColor", new Color(0.162f, 0.158f, 0.358f));
        sky.SetColor("_SkyTint", new Color(0.62f, 0.34f, 0.79f)); sky.SetFloat("_Exposure", 2.25f); sky.SetFloat("_SunSize", 0.045f);
        sun.color = new Color(0.34f, 0.13f, 1f); sun.intensity = 1f;
        var night = RenderSettings.EffectiveSky();

        // Relative luminance: green weighs most and blue least, so a strongly blue or purple night
        // still counts as dark.
        static float Lum(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
        Assert.True(Lum(night.Top) < Lum(day.Top) * 0.7f, $"night {night.Top} day {day.Top}");
        Assert.True(Lum(night.Horizon) < Lum(day.Horizon));
        Assert.True(day.Top.b > day.Top.r, "the day sky is blue");
        Assert.Equal(0f, day.SunSize);
        Assert.Equal(0.045f, night.SunSize);
    }

    /// <summary>
    /// The leading # and the letter case are optional, three digits are doubled (f becomes FF), and
    /// alpha is FF unless eight digits give it.
    /// </summary>
    [Theory]
    [InlineData("#B50202", 0xB5, 0x02, 0x02, 0xFF)]
    [InlineData("b50202", 0xB5, 0x02, 0x02, 0xFF)]
    [InlineData("#fff", 0xFF, 0xFF, 0xFF, 0xFF)]
    [InlineData("#11223380", 0x11, 0x22, 0x33, 0x80)]
    public void Hex_colours_parse(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    /// <summary>
    /// Refused are an empty text, a length of five digits, a digit outside 0–F and null; ParseHex
    /// then returns the caller's fallback instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData(null)]
    public void Bad_hex_colours_fall_back(string? text)
    {
        Assert.False(Color.TryParseHex(text, out _));
        Assert.Equal(Color.gray, Color.ParseHex(text, Color.gray));
    }

    [Fact]
    public void Renderer_instance_material_leaves_the_shared_one_alone()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions());
        var shared = new Material(Color.white, "paint");
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared; b.sharedMaterial = shared;
        // Reading material gives this renderer a copy of its own, so the red stays off the shared
        // paint that b still uses.
        a.material.color = Color.red;
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        // A change to the shared material itself does reach b, because b holds the same object.
        shared.SetFloat("_Glossiness", 0.7f);
        Assert.Equal(0.7f, b.sharedMaterial!.GetFloat("_Glossiness"));
        // Renderers join the world when added and leave it on DestroyImmediate, with no frame run
        // in between.
        Assert.Equal(2, RenderWorld.Current.Renderers.Count);
        GameObject.DestroyImmediate(a.gameObject);
        Assert.Single(RenderWorld.Current.Renderers);
    }
}

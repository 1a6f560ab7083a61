/*
 * Keeps small usage counts and sets up low-memory machines, through behaviours that do their work
 * in the scene callbacks. Launches and minutes played are added to the settings store, while rides
 * are counted in a static field that lasts only as long as the program. MenuStatics clears the
 * static state of these counters and of other menu classes, but leaves stored settings alone.
 */
#pragma warning disable CS8981 // the counters keep their lower-case names
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

/// <summary>Counts program launches: one instance lives through every scene and adds one per launch.</summary>
public class GameLauncherCounter : Behaviour
{
    public static GameLauncherCounter? Instance;

    public override void Awake()
    {
        if (Instance && Instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        // A duplicate turned away in Awake stops here too, so a launch is not counted twice.
        if (Instance != this) return;
        SettingsStore.SetInt(Keys.TimesLaunched, SettingsStore.GetInt(Keys.TimesLaunched) + 1);
    }
}

/// <summary>Counts the rides started in this run (each ride scene carries one).</summary>
public class playedGamesCounter : Behaviour
{
    public static int played_games_count;

    public override void Start() => played_games_count++;
}

/// <summary>Adds the minutes spent in its scene to "Time_InGame" when the scene ends.</summary>
public class timeInGame : Behaviour
{
    public static timeInGame? Instance;
    public float secondsInScene;

    public override void Awake() => Instance = this;

    public override void Start() => InvokeRepeating(Tick, 1f, 1f);

    /// <summary>
    /// Samples once a second, so the total can lag the real time by up to about a second.
    /// </summary>
    void Tick() => secondsInScene = Time.timeSinceLevelLoad;

    public override void OnDestroy()
    {
        // Halves round to the even minute: 30 s gives 0 and adds nothing, 90 s gives 2, and 150 s
        // also gives 2.
        int minutes = (int)Math.Round(secondsInScene / 60.0, MidpointRounding.ToEven);
        if (minutes > 0) SettingsStore.SetInt(Keys.TimeInGame, SettingsStore.GetInt(Keys.TimeInGame) + minutes);
        // A later scene's counter may already have taken Instance; only its current holder clears
        // it.
        if (Instance == this) Instance = null;
    }
}

/// <summary>Weak machines start at low quality.</summary>
public class memoryCheck : Behaviour
{
    public override void Awake()
    {
        int mb = Device.SystemMemoryMB;
        if (mb <= 1100) QualitySettings.SetQualityLevel(0);
        // The limits overlap: 1000 MB gets the lowest quality and both settings, 2000 MB only the
        // settings.
        if (mb <= 2048)
        {
            SettingsStore.SetString(Keys.LowQuality, "loq");
            SettingsStore.SetString(Keys.LowMemory2048, Keys.LowMemory2048Token);
        }
    }
}

/// <summary>Program-wide menu state, put back for tests.</summary>
public static class MenuStatics
{
    public static void Reset()
    {
        garage.Instance = null;
        garage.freemoney_RV_ready = false;
        garage.gdprAccepted = false;
        garage.rateOncePerSession = false;
        splash_screen.Instance = null;
        splash_screen.splashscreenShown = false;
        splash_screen.normalSplashDone = false;
        playedGamesCounter.played_games_count = 0;
        GameLauncherCounter.Instance = null;
        timeInGame.Instance = null;
        returnButton.Instance = null;
        skinsController.Instance = null;
        skinsControllerLevel.Instance = null;
        rotateSkins.Instance = null;
        Services.ReviewPrompt.ResetStatics();
        MenuAutopilot.ResetStatics();
        Services.Consent.CMP.ResetStatics();
        Services.Adverts.LocalAdverts.ResetStatics();
        Services.Adverts.countdownTimerAds.Instance = null;
        playStartupOnce_menu.played = false;
    }
}

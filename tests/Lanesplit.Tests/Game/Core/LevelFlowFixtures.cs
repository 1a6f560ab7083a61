#pragma warning disable CS0108 // the recording race manager hides the real manager's members on purpose
using System.Numerics;
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Core;

/// <summary>Starts the real scenes with the level settings a test wants, and the stand-ins it listens through.</summary>
static class LevelFlow
{
    /// <summary>Registers the game, resets its statics, lets the test set the level settings, runs the first frame.</summary>
    /// <param name="inScene">Runs once the scene is built, before its first frame (to add stand-ins to it).</param>
    public static VelocityManager Start(GameHost host, Action? settings = null, Action? inScene = null)
    {
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        FirstRides.AllSeen();
        settings?.Invoke();
        if (inScene != null)
        {
            void Once(Scene s, LoadSceneMode m) { SceneManager.sceneLoaded -= Once; inScene(); }
            SceneManager.sceneLoaded += Once;
        }
        host.RunFrames(1);
        if (host.ActiveSceneName == LanesplitGame.Garage) WithoutMenu();
        return VelocityManager.Instance ?? throw new InvalidOperationException("no level component in the scene");
    }

    /// <summary>
    /// The level flow's own view of the menu: the menu's garage and splash removed (a stand-in takes the
    /// garage's side where a test needs one) and the mode buttons on screen.
    /// </summary>
    static void WithoutMenu()
    {
        if (Game.Menu.garage.Instance) GameObject.DestroyImmediate(Game.Menu.garage.Instance!.gameObject);
        GameObject.Find("SplashCanvas", true)?.SetActive(false);
        GameObject.Find("DialogCanvas", true)?.SetActive(false);
        GameObject.Find("LevelChoosePanel", true)?.SetActive(true);
        GameObject.Find("GameModeSettings_Panel", true)?.SetActive(false);
    }

    public static GameHostOptions In(string scene) => new() { StartScene = scene };
}

/// <summary>
/// A race manager that records what the level flow asks of it. It stands in for the whole manager: its own
/// frame work is switched off, so the level flow's tests see only their own effects.
/// </summary>
class RecordingRace : Manager, IRaceManagerLevelFlow
{
    public readonly List<string> Calls = new();
    public bool night, addTimeOpen, resultsOpen, paused, finished;

    public bool isNight => night;
    public bool isPanelAddTime => addTimeOpen;
    public bool isPanelResults => resultsOpen;
    public bool isPanelPause => paused;
    public bool finishTrigger => finished;
    public bool adWatched => false;
    public bool StartWatchingVidAd => false;

    public int Count(string call) => Calls.Count(c => c == call);

    public override void Awake()
    {
        Instance = this;
        ProvideRoles();
    }
    public override void Start() { }
    public override void Update() { }
    public override void FixedUpdate() { }
    public override void LateUpdate() { }
    public void Set_ClosePass_Goal(bool show) => Calls.Add($"Set_ClosePass_Goal({show})");
    public void Label_Start_Handler() => Calls.Add("Label_Start_Handler");
    public void Select_Level_Theme(int id) => Calls.Add($"Select_Level_Theme({id})");
    public void Update_TimeTrial_RibbonColor() => Calls.Add("Update_TimeTrial_RibbonColor");
    public void Panel_AddTime() { addTimeOpen = true; Calls.Add("Panel_AddTime"); }
    public void Show_LevelFailed_TMP() => Calls.Add("Show_LevelFailed_TMP");
    public void TimerTickPlayEffectsound() => Calls.Add("Tick");
    public void TimerFinishedPlayEffectsound() => Calls.Add("TimerFinished");
    public void TimeTrial_Timer_Finished() { gameOver = true; Calls.Add("TimeTrial_Timer_Finished"); }
    public void FinishTrigger() { finished = true; resultsOpen = true; Calls.Add("FinishTrigger"); }
    public void Audio_UI_07_Click() => Calls.Add("Click");

    public static RecordingRace Add() => new GameObject("RecordingRace").AddComponent<RecordingRace>();

    /// <summary>Adds one to the running scene (as the race manager of the scene would be).</summary>
    public static RecordingRace AddTo(GameHost host)
    {
        var race = new GameObject("RecordingRace").AddComponent<RecordingRace>();
        host.RunFrames(1);
        return race;
    }
}

/// <summary>The rewarded-video service and the achievements, as far as the level flow sees them.</summary>
class Services : IRewardedVideoLevelFlow, IAchievementsLevelFlow
{
    public bool available, capped;
    public int careerFinishedReports;
    public bool IsRewardedVideoAvailable() => available;
    public bool IsPlacementCapped(string placement) => capped;
    public void Report_Career_Finished() => careerFinishedReports++;

    public static Services Install(bool videoAvailable = false)
    {
        var s = new Services { available = videoAvailable };
        SceneServices.ProvideForRun<IRewardedVideoLevelFlow>(s);
        SceneServices.ProvideForRun<IAchievementsLevelFlow>(s);
        return s;
    }
}

/// <summary>The garage's game-settings panel: shown, hidden or sliding, and every call the mode buttons make.</summary>
class RecordingGarage : Behaviour, IGarageLevelFlow
{
    public readonly List<string> Calls = new();
    public bool allowSaveWeather { get; set; } = true;
    public bool isPanelAnimating { get; set; }
    public float currentPanelMove { get; set; } = 1f;
    public int raceLevelCalls;

    public override void Awake() => Provide<IGarageLevelFlow>(this);

    public void Race_Level() => raceLevelCalls++;
    public void Description_Panel_Refresh() => Calls.Add("Description_Panel_Refresh");
    public void Description_Panel_Relocate(Vector3 pinWorldPosition) => Calls.Add("Description_Panel_Relocate");
    public void PanelGameSettings_Open() { currentPanelMove = 0f; Calls.Add("Open"); }
    public void PanelGameSettings_Close() { currentPanelMove = 1f; Calls.Add("Close"); }
    public void Clear_All_Glows() => Calls.Add("Clear_All_Glows");
    public void Set_Glow_For_Mode(int mode) => Calls.Add($"Glow({mode})");
    public void Set_Scenery_Settings_Visible(bool show) => Calls.Add($"Scenery({show})");
    public void Set_Gameplay_Settings_Visible(bool show) => Calls.Add($"Gameplay({show})");
    public void Set_Traffic_Settings_Visible(bool show) => Calls.Add($"Traffic({show})");
    public void Adjust_Scenery_and_Weather_Positions(bool compact) => Calls.Add($"Compact({compact})");
    public void Buttons_GameSettings_MoveLeft() => Calls.Add("MoveLeft");
    public void Tutorial_GameSettings_3_Rows() => Calls.Add("Tutorial3");
    public void Tutorial_GameSettings_2_Rows() => Calls.Add("Tutorial2");
    public void Default_Gameplay_Setting() => Calls.Add("DefaultGameplay");
    public void Default_Traffic_Setting() => Calls.Add("DefaultTraffic");
    public void Default_Weather_Setting() => Calls.Add("DefaultWeather");
    public void Report_First_Time_Tap_Modes(string mode) => Calls.Add($"FirstTap({mode})");
    public void Open_ClosePass_Unlock_Panel() => Calls.Add("ClosePassUnlockPanel");

    public static RecordingGarage AddTo(GameHost host)
    {
        var g = new GameObject("RecordingGarage").AddComponent<RecordingGarage>();
        host.RunFrames(1);
        return g;
    }
}

/// <summary>A collision shape with a tag, to touch flag triggers with.</summary>
class TouchCollider : Collider
{
    public static TouchCollider Make(string tag)
    {
        var go = new GameObject("Toucher") { tag = tag };
        return go.AddComponent<TouchCollider>();
    }
}

using System.Globalization;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

/// <summary>
/// The level component, one in every scene. In the menu it writes the player's choices into the level
/// settings below; in a ride it reads them at start, sets the display up for the mode, runs the countdown,
/// decides when a timed ride is lost and records career outcomes. Checkpoints, flags and the progress bar are
/// in VelocityManager.Checkpoints.cs and .ProgressBar.cs, the police patrols in .Police.cs.
/// </summary>
public partial class VelocityManager : Behaviour
{
    // ---- level settings: written by the menu, read when a ride starts; they live for the whole run ----
    /// <summary>Mode number, see <see cref="GameModes"/>.</summary>
    public static int gameMode;
    /// <summary>Level length in metres of progress; 0 becomes 1000 when the desert scene starts.</summary>
    public static float totalDistance;
    /// <summary>Starting value of the countdown, in seconds.</summary>
    public static float timeLeft;
    public static int closePassesGoal;
    /// <summary>Traffic spawn probability in percent.</summary>
    public static int trafficLevel;
    /// <summary>Percent chance that a drawn police patrol is placed.</summary>
    public static float policeChance;
    /// <summary>Scenery theme, see <see cref="LevelThemes"/>.</summary>
    public static int levelTheme;
    /// <summary>Number of the career level being played (1 to 50).</summary>
    public static int currentLevelID;
    /// <summary>The city scene (neither menu nor desert) is active.</summary>
    public static bool isCity;
    /// <summary>The ride is a numbered career level; cleared whenever the menu starts.</summary>
    public static bool isCareerMode;
    /// <summary>Checkpoint positions (metres of progress) chosen in the menu. Only ever cleared, never replaced.</summary>
    public static readonly List<float> temp_checkpoints = new();
    public static VelocityManager? Instance;

    // ---- timer and outcome ----
    public float timeRemaining;
    public bool timerIsRunning;
    /// <summary>Below this many seconds the timer text turns towards red.</summary>
    public float timeStartRedColor = 25f;
    /// <summary>Phase of the once-per-second blink in the last ten seconds.</summary>
    public bool timerSoundSwitcher;
    public bool levelFailed;
    /// <summary>Outcome passed to the last <see cref="Finish_Race"/>.</summary>
    public bool currentSuccessStatus;
    /// <summary>The extra-time offer was opened in this ride.</summary>
    public bool extraTimeOffered;

    // ---- generated free rides ----
    public float defaultTimeMultiplierForClosePass = 8f;
    public float defaultExtraTimeForTimeTrial = 0f;
    /// <summary>Weather code of the last <see cref="Game_Prepare"/> (the level description shows it).</summary>
    public int careerWeather;
    /// <summary>Minimum motorbike tier of the prepared career level.</summary>
    public int currentTier;
    /// <summary>Traffic percentage put back into <see cref="trafficLevel"/> when the menu starts.</summary>
    public int trafficPercent;
    public int prevTraffValue;

    // ---- the bike and its wheelie ring ----
    public GameObject? activeBike;
    public int nitroRingChargeDivider = 50000;
    public bool wheelieActive;
    public Image? NitroRing_IMG;

    // ---- display ----
    public GameObject? TimeLeft_OBJ;
    public Text? TimeLeftTXT;
    public GameObject? CrashedScreen_OBJ;
    public List<GameObject> crashedScreensImages = new();
    /// <summary>The "+1" pop-up of a new close pass.</summary>
    public GameObject? NewClosePassAdded_OBJ;
    public Text? NewClosePassAdded_TXT;

    /// <summary>Build index of the scene this component started in; -1 before its start.</summary>
    public int startedSceneIndex = -1;

    public const string ExtraTimePlacement = "Rewarded_AddTime";
    public const string LevelUnlockError = "Error, incorrect value for Level Unlock";

    static IRaceManagerLevelFlow? Race => Resolve<IRaceManagerLevelFlow>();

    public override void Awake()
    {
        Instance = this;
        SettingsStore.SetString(Keys.UnlockedLevel(1), Keys.UnlockedLevelCreateToken);
    }

    public override void Start()
    {
        int index = SceneManager.GetActiveScene().buildIndex;
        startedSceneIndex = index;
        isCity = index != SceneIndex.Menu && index != SceneIndex.Desert;
        switch (index)
        {
            case SceneIndex.Menu:
                MenuSceneStart();
                break;
            case SceneIndex.Desert:
                DesertSceneStart();
                break;
            case SceneIndex.City:
                Check_Game_Mode();
                Reporting_Analytics();
                break;
        }
    }

    void MenuSceneStart()
    {
        temp_checkpoints.Clear();
        ClearPatrolLists();
        checkpoints.Clear();
        trafficLevel = prevTraffValue = trafficPercent;
        isCareerMode = false;
    }

    void DesertSceneStart()
    {
        Check_Game_Mode();
        if (totalDistance == 0f) totalDistance = 1000f;
        if (progressBarEnabled && ProgressBarObjectsExist()) PBar_Calculate_Data();
        foreach (var d in temp_checkpoints.ToArray()) Add_Checkpoint(d);
        Hud.Show(CrashedScreen_OBJ, false);
        PoliceSceneStart();
        if (levelTheme == LevelThemes.Random) levelTheme = GameRandom.Range(1, 4);
        Race?.Select_Level_Theme(levelTheme);
        Hud.Show(AddedExtra_Time_OBJ, false);
        Hud.Show(NewClosePassAdded_OBJ, false);
        Reporting_Analytics();
        RideReport.Provide("timeRemaining", ReportTimeRemaining);
        RideReport.Provide("extraTimeOffered", ReportExtraTimeOffered);
    }

    static object? ReportTimeRemaining() => Instance ? Instance!.timeRemaining : null;
    static object? ReportExtraTimeOffered() => Instance ? Instance!.extraTimeOffered : null;

    /// <summary>Sets the display up for the ride's mode: progress bar, timer, close-pass goal, start label.</summary>
    public void Check_Game_Mode()
    {
        switch (gameMode)
        {
            case GameModes.Race:
                Set_Progress_Bar_Active(false);
                Set_CountdownTimer_Active(false);
                Race?.Set_ClosePass_Goal(false);
                Race?.Label_Start_Handler();
                break;
            case GameModes.Demolition:
                Set_Progress_Bar_Active(false);
                Set_CountdownTimer_Active(true);
                Race?.Set_ClosePass_Goal(false);
                Race?.Label_Start_Handler();
                break;
            case GameModes.TimeTrial:
                Set_Progress_Bar_Active(true);
                Set_CountdownTimer_Active(true);
                Race?.Set_ClosePass_Goal(false);
                Race?.Label_Start_Handler();
                break;
            case GameModes.ClosePass:
                Set_Progress_Bar_Active(false);
                // Before the close-pass tutorial is done the timer waits for the tutorial's end.
                if (SettingsStore.HasKey(Keys.CPTutorialDone) || SettingsStore.HasKey(Keys.ClosePassDialogOK))
                    Set_CountdownTimer_Active(true);
                Race?.Set_ClosePass_Goal(true);
                Race?.Label_Start_Handler();
                break;
        }
    }

    public override void Update()
    {
        if (startedSceneIndex == SceneIndex.Menu || startedSceneIndex < 0) return;
        CheckpointsFrameStep();
        if (timerIsRunning) CountdownStep();
        PoliceFrameStep();
    }

    /// <summary>The advert placement name of the current scene and ride, for example "Desert_Career_TimeTrial".</summary>
    public static string GameModeAsString()
    {
        int index = SceneManager.GetActiveScene().buildIndex;
        string scene = index switch { SceneIndex.Menu => "Menu", SceneIndex.Desert => "Desert", _ => "City" };
        return scene + "_" + (isCareerMode ? "Career_" : "") + GameModes.PlacementName(gameMode);
    }

    // ---- the bike ----

    public void Get_Active_Bike(GameObject bike) => activeBike = bike;

    /// <summary>Writes the motorbike's backward speed limit (the city spawner sets it).</summary>
    public void SetReverseSpeedForCity(float backSpeed)
    {
        if (!activeBike) return;
        activeBike!.GetComponentInChildren<IBikeLevelFlow>(true)?.SetReverseSpeed(backSpeed);
    }

    /// <summary>Fills the wheelie ring while the bike is fast; a full ring arms the wheelie boost.</summary>
    public void Nitro_Ring_Charge(float chargeRate)
    {
        if (nitroRingChargeDivider <= 0 || !NitroRing_IMG) return;
        var ring = NitroRing_IMG!;
        ring.fillAmount = GameMath.Clamp01(ring.fillAmount + chargeRate / nitroRingChargeDivider);
        if (ring.fillAmount == 1f) wheelieActive = true;
        else if (!WheelieUnderWay()) wheelieActive = false;
    }

    bool WheelieUnderWay()
    {
        if (!activeBike) return false;
        return activeBike!.GetComponentInChildren<IBikeLevelFlow>(true)?.wheelieOngoing ?? false;
    }

    // ---- close-pass pop-up ----

    public void Show_New_ClosePass_Added()
    {
        CancelInvoke(Hide_New_ClosePass_Added);
        Hud.SetText(NewClosePassAdded_TXT, "+1");
        Hud.Show(NewClosePassAdded_OBJ, true);
        Invoke(Hide_New_ClosePass_Added, 1.2f);
    }

    public void Hide_New_ClosePass_Added() => Hud.Show(NewClosePassAdded_OBJ, false);

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Program-start values of the level settings (tests).</summary>
    internal static void ResetStatics()
    {
        gameMode = 0;
        totalDistance = timeLeft = policeChance = 0f;
        closePassesGoal = trafficLevel = levelTheme = currentLevelID = 0;
        isCity = isCareerMode = false;
        temp_checkpoints.Clear();
        ClearPatrolLists();
        Instance = null;
    }
}

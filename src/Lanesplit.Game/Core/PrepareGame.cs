using System.Globalization;
using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

/// <summary>
/// One ride as the menu offers it — a free-ride mode button or a career pin — written into the level settings
/// when the player picks it. The mode buttons also open and close the game-settings panel of the garage.
/// </summary>
public class PrepareGame : Behaviour
{
    public int gameMode;
    /// <summary>Level length in metres of progress.</summary>
    public float distance;
    /// <summary>Time limit in seconds.</summary>
    public float timeLeft;
    public int closePassGoal;
    public int trafficLevel;
    /// <summary>Weather code.</summary>
    public int weather;
    public float policeChance;
    /// <summary>Level theme; 0 draws one when the ride starts.</summary>
    public int themeSelected;
    /// <summary>Checkpoint positions in metres of progress (Time Trial).</summary>
    public float[] Checks = [];
    /// <summary>Fixed police patrol positions in metres of progress.</summary>
    public float[] policePatrols = [];
    /// <summary>Minimum motorbike tier; 0 keeps the previous requirement.</summary>
    public int tier;

    /// <summary>How long a second press waits while the panel closes for another mode.</summary>
    public const float ReopenDelay = 0.6f;

    /// <summary>What differs between the five mode buttons.</summary>
    sealed record ModeButton(int Mode, bool Scenery, bool Traffic, bool Compact, int TutorialRows, string? FirstTapName);

    static readonly ModeButton RaceButton = new(GameModes.Race, true, true, false, 3, "race");
    static readonly ModeButton DemolitionButton = new(GameModes.Demolition, true, false, true, 0, null);
    static readonly ModeButton TimeTrialButton = new(GameModes.TimeTrial, true, false, true, 2, "timetrial");
    static readonly ModeButton ClosePassButton = new(GameModes.ClosePass, true, false, true, 2, "closepass");
    static readonly ModeButton CityButton = new(GameModes.City, false, false, false, 0, "city");

    // ---- writing the ride ----

    public void Prepare_Game_Mode()
    {
        var level = VelocityManager.Instance;
        if (!level) return;
        level!.Current_Weather_Save();
        level.Game_Prepare(gameMode, distance, timeLeft, closePassGoal, trafficLevel, weather, policeChance, themeSelected, Checks);
        PatrolsAndTier(level);
    }

    public void PassToVelocityManager() => Prepare_Game_Mode();
    public void Choose_Level_Or_Start() => Prepare_Game_Mode();

    /// <summary>Writes the ride and starts loading it at once.</summary>
    public void Start_Game_Mode()
    {
        var level = VelocityManager.Instance;
        if (!level) return;
        level!.Current_Weather_Save();
        level.Set_Game_Mode(gameMode, distance, timeLeft, closePassGoal, trafficLevel, weather, policeChance, themeSelected, Checks);
        PatrolsAndTier(level);
    }

    void PatrolsAndTier(VelocityManager level)
    {
        level.Set_PolicePatrol_Location(policePatrols);
        if (tier != 0) level.currentTier = tier;
    }

    /// <summary>The career level number shown on the pin's label; 0 (never playable) when the label holds no number.</summary>
    public int Get_level_ID_child()
    {
        foreach (var label in GetComponentsInChildren<Text>(true))
        {
            if (label.gameObject == gameObject) continue;
            if (int.TryParse(label.text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) return id;
            Log.Warn($"Career pin '{name}' has no level number on its label ('{label.text}')");
            return 0;
        }
        Log.Warn($"Career pin '{name}' has no label with its level number");
        return 0;
    }

    /// <summary>The career pin's tap: prepare its ride and show its description beside it.</summary>
    public void Get_Pin_Position()
    {
        Prepare_Game_Mode();
        VelocityManager.currentLevelID = Get_level_ID_child();
        var garage = Resolve<IGarageLevelFlow>();
        garage?.Description_Panel_Refresh();
        garage?.Description_Panel_Relocate(transform.position);
    }

    // ---- the five free-ride mode buttons ----

    public void Button_Prepare_Race() => Press(RaceButton, DelayOpeningPanel_Race);
    public void Button_Prepare_Demolition() => Press(DemolitionButton, DelayOpeningPanel_Demo);
    public void Button_Prepare_TimeTrial() => Press(TimeTrialButton, DelayOpeningPanel_TimeTrial);
    public void Button_Prepare_ClosePass() => Press(ClosePassButton, DelayOpeningPanel_ClosePass);
    public void Button_Prepare_City() => Press(CityButton, DelayOpeningPanel_City);

    public void DelayOpeningPanel_Race() => Button_Prepare_Race();
    public void DelayOpeningPanel_Demo() => Button_Prepare_Demolition();
    public void DelayOpeningPanel_TimeTrial() => Button_Prepare_TimeTrial();
    public void DelayOpeningPanel_ClosePass() => Button_Prepare_ClosePass();
    public void DelayOpeningPanel_City() => Button_Prepare_City();

    public void Cancel_All_Invokes()
    {
        CancelInvoke(DelayOpeningPanel_Race);
        CancelInvoke(DelayOpeningPanel_Demo);
        CancelInvoke(DelayOpeningPanel_TimeTrial);
        CancelInvoke(DelayOpeningPanel_ClosePass);
        CancelInvoke(DelayOpeningPanel_City);
    }

    /// <summary>
    /// A mode button: opens the settings panel prepared for the mode, or closes it (and, for another mode,
    /// opens it again for this one a moment later). A press while the panel slides changes nothing. Without a
    /// garage in the scene the panel counts as closed.
    /// </summary>
    void Press(ModeButton b, Action reopen)
    {
        var garage = Resolve<IGarageLevelFlow>();
        if (b.Mode == GameModes.ClosePass && !SettingsStore.HasKey(Keys.ClosePassUnlocked)
            && (Resolve<IRewardedVideoLevelFlow>()?.IsRewardedVideoAvailable() ?? false))
        {
            garage?.Open_ClosePass_Unlock_Panel();
            ReportFirstTap(garage, b);
            return;
        }
        if (b.Mode == GameModes.ClosePass) SettingsStore.SetString(Keys.ClosePassUnlocked, Keys.ClosePassUnlockedToken);

        if (garage != null) garage.allowSaveWeather = false;
        if (garage?.isPanelAnimating ?? false)
        {
            ReportFirstTap(garage, b);
            return;
        }
        Cancel_All_Invokes();
        float panelMove = garage?.currentPanelMove ?? 1f;
        if (panelMove != 0f)
        {
            OpenForMode(garage, b);
        }
        else
        {
            garage!.PanelGameSettings_Close();
            if (VelocityManager.gameMode != b.Mode)
            {
                garage.Set_Glow_For_Mode(b.Mode);
                Invoke(reopen, ReopenDelay);
            }
        }
        ReportFirstTap(garage, b);
    }

    void OpenForMode(IGarageLevelFlow? garage, ModeButton b)
    {
        if (garage != null)
        {
            garage.Clear_All_Glows();
            garage.Set_Scenery_Settings_Visible(b.Scenery);
            garage.Set_Gameplay_Settings_Visible(false);
            garage.Set_Traffic_Settings_Visible(b.Traffic);
            garage.Adjust_Scenery_and_Weather_Positions(b.Compact);
            garage.PanelGameSettings_Open();
            if (b.TutorialRows == 3) garage.Tutorial_GameSettings_3_Rows();
            else if (b.TutorialRows == 2) garage.Tutorial_GameSettings_2_Rows();
        }
        gameMode = b.Mode;
        garage?.Set_Glow_For_Mode(b.Mode);
        garage?.Buttons_GameSettings_MoveLeft();
        Prepare_Game_Mode();
        if (garage != null)
        {
            garage.Default_Gameplay_Setting();
            garage.Default_Traffic_Setting();
            garage.Default_Weather_Setting();
        }
        else
        {
            VelocityManager.Instance?.Preapre_Default_Game_Settings();
        }
    }

    static void ReportFirstTap(IGarageLevelFlow? garage, ModeButton b)
    {
        if (b.FirstTapName != null) garage?.Report_First_Time_Tap_Modes(b.FirstTapName);
    }
}

using System.Numerics;

namespace Lanesplit.Game.Core;

// The roles the level flow asks the scene for. The components that play them provide them when they wake, and a
// service that outlives scenes (rewarded videos, achievements) is provided for the run (SceneServices); while
// nobody provides one, the call is skipped and a reading gives the safe default. Explicit implementations may
// map a member onto a public field.

/// <summary>The race-scene manager's side: start label, theme, ribbon, sounds, the extra-time offer, the finish.</summary>
public interface IRaceManagerLevelFlow
{
    bool isNight { get; }
    bool isPanelAddTime { get; }
    bool isPanelResults { get; }
    bool isPanelPause { get; }
    bool finishTrigger { get; }
    bool adWatched { get; }
    bool StartWatchingVidAd { get; }
    void Set_ClosePass_Goal(bool show);
    void Label_Start_Handler();
    void Select_Level_Theme(int id);
    void Update_TimeTrial_RibbonColor();
    void Panel_AddTime();
    void Show_LevelFailed_TMP();
    void TimerTickPlayEffectsound();
    void TimerFinishedPlayEffectsound();
    void TimeTrial_Timer_Finished();
    void FinishTrigger();
    void Audio_UI_07_Click();
}

/// <summary>The garage's side: the game-settings panel the mode buttons open, the level description, loading a ride.</summary>
public interface IGarageLevelFlow
{
    bool allowSaveWeather { get; set; }
    bool isPanelAnimating { get; }
    /// <summary>0 when the settings panel is fully shown, 1 when fully hidden.</summary>
    float currentPanelMove { get; }
    void Race_Level();
    void Description_Panel_Refresh();
    void Description_Panel_Relocate(Vector3 pinWorldPosition);
    void PanelGameSettings_Open();
    void PanelGameSettings_Close();
    void Clear_All_Glows();
    void Set_Glow_For_Mode(int mode);
    void Set_Scenery_Settings_Visible(bool show);
    void Set_Gameplay_Settings_Visible(bool show);
    void Set_Traffic_Settings_Visible(bool show);
    void Adjust_Scenery_and_Weather_Positions(bool compact);
    void Buttons_GameSettings_MoveLeft();
    void Tutorial_GameSettings_3_Rows();
    void Tutorial_GameSettings_2_Rows();
    void Default_Gameplay_Setting();
    void Default_Traffic_Setting();
    void Default_Weather_Setting();
    void Report_First_Time_Tap_Modes(string mode);
    void Open_ClosePass_Unlock_Panel();
}

/// <summary>The first-run dialog of the race scene.</summary>
public interface IFirstRunDialogLevelFlow
{
    /// <summary>A first-run dialog is open (the timer waits for it).</summary>
    bool Check_Any_Active_FirstPanel();
}

/// <summary>The rewarded-video service.</summary>
public interface IRewardedVideoLevelFlow
{
    bool IsRewardedVideoAvailable();
    bool IsPlacementCapped(string placement);
}

/// <summary>Achievements: the finished career.</summary>
public interface IAchievementsLevelFlow
{
    void Report_Career_Finished();
}

/// <summary>The motorbike controller: its backward speed limit in the city.</summary>
public interface IBikeLevelFlow
{
    void SetReverseSpeed(float backSpeed);
    bool wheelieOngoing { get; }
}

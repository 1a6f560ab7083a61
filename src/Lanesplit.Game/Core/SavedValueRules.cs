using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

/// <summary>
/// What each number the game keeps in the settings store may hold. A stored value outside its range is repaired
/// when it is first read, with one line in the log: progress (money, score, records, counters) is moved to the
/// nearest valid value so the player keeps what can be kept; a choice or a tuning value goes back to its default.
/// </summary>
public static class SavedValueRules
{
    const int Max = int.MaxValue;

    public static readonly SettingRule[] All =
    [
        // progress
        SettingRule.Int(Keys.Money, 0, Max, 0, keepNearest: true),
        SettingRule.Int(Keys.ScorePoints, 0, Max, 0, keepNearest: true),
        SettingRule.Int(Keys.UnlockedCareerLevel, 0, VelocityManager.CareerLevelCount, 1, keepNearest: true),
        SettingRule.Int(Keys.GlobalCrashNumber, 0, Max, 0, keepNearest: true),
        SettingRule.Float(Keys.BestDistance, 0f, 1e7f, 0f, keepNearest: true),
        SettingRule.Float(Keys.BestScore, 0f, 1e12f, 0f, keepNearest: true),
        SettingRule.Float(Keys.BestXPLevel, 0f, 50f, 0f, keepNearest: true),
        SettingRule.Int(Keys.StatBestDemoCombo, 0, Max, 0, keepNearest: true),
        SettingRule.Int(Keys.StatBestRaceCombo, 0, Max, 0, keepNearest: true),
        SettingRule.Int(Keys.FailsCounterLevelPrefix + "*", 0, Max, 0, keepNearest: true),
        SettingRule.Int(Keys.TimesLaunched, 0, Max, 0, keepNearest: true),
        SettingRule.Int(Keys.TimeInGame, 0, Max, 0, keepNearest: true),
        SettingRule.Float(Keys.AirTimeScore, 0f, 1e12f, 0f, keepNearest: true),
        // choices
        SettingRule.Int(Keys.SelectedBike, 0, 8, 0),           // the nine bikes, 0–8
        SettingRule.Int(Keys.SelectedSkin, 0, 12, 0),
        SettingRule.Float(Keys.Volume, 0f, 1f, 1f, keepNearest: true),
        SettingRule.Int(Keys.GdprAnalytics, 0, 1, 0),
        SettingRule.Int(Keys.GdprPersonalAds, 0, 1, 0),
        // copies of the tuning values (the same ranges the tuning file is held to)
        SettingRule.Float(Keys.ScoreToMoneyRatio, 0.05f, 50f, Keys.DefaultScoreToMoneyRatio),
        SettingRule.Float(Keys.RconfClosePassMultiplier, 1f, 60f, 8f),
        SettingRule.Float(Keys.RconfTimeTrialExtraTime, 0f, 300f, 10f),
        SettingRule.Int(Keys.RconfTrafficDensity, 0, 100, 40),
        SettingRule.Int(Keys.RconfAdcontinueAddtimeValue, 1, 300, 20),
        SettingRule.Int(Keys.RconfFreemoneyRv, 0, 100000, 75),
        SettingRule.Int(Keys.RconfFreemoneyRvTimer, 1, 10080, 15),
    ];

    /// <summary>Hands the rules to the settings store (every start).</summary>
    public static void Define() => SettingsStore.DefineRules(All);
}

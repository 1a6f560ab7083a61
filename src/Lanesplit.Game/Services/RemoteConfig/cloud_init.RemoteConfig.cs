/*
 * Turns tuning values into settings-store keys. Control runs in one chain: Start, InitializeCloud,
 * FetchDataAsync, FetchComplete and, only when the fetch status is Success,
 * Set_Remote_Config_Settings, which calls the RC_ methods and then CopyDirectReads. The copies
 * write through Flag, Int and Float or directly to the store, and each adds one to ValuesApplied;
 * some then tell the garage, if there is one, to refresh. Defaults have to be set before the
 * fetch, and values activated before the copy. On any other fetch status the store keeps what it
 * already held.
 */
#pragma warning disable CS8981 // the game's services component keeps its lower-case name
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Game.Services;

/// <summary>
/// The menu's services component: at every menu start it registers the tuning defaults, reads the tuning file and
/// copies every value into the settings store, where the rest of the game reads it. A value copied once keeps
/// working in later runs even when the file is gone.
/// </summary>
public partial class cloud_init
{
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool isCloudInitialized;

    /// <summary>Copy operations run at the last apply, and applies in this run.</summary>
    public static int ValuesApplied, Applies;

    /// <summary>The short token of a switched-on flag copy.</summary>
    public const string FlagToken = "rc";

    public override void Start()
    {
        // The local services have nothing to install: the check always answers available.
        dependencyStatus = DependencyStatus.Available;
        if (dependencyStatus == DependencyStatus.Available) InitializeCloud();
        else Log.Error($"Could not resolve all remote-configuration dependencies: {dependencyStatus}");
    }

    public void InitializeCloud()
    {
        // Defaults go in before the fetch, so they are in place by the time FetchComplete copies
        // the values.
        RemoteConfigService.SetDefaults(RemoteConfigService.LoadDefaultsTable());
        Log.Info("RemoteConfig configured and ready!");
        isCloudInitialized = true;
        // isCloudInit is static and is the gate that Loganal checks before sending an event;
        // isCloudInitialized above belongs to this component alone.
        isCloudInit = true;
        FetchDataAsync();
    }

    /// <summary>
    /// Calls FetchComplete directly instead of awaiting the task, so on success the settings are
    /// already written when this method, and therefore Start, returns.
    /// </summary>
    public Task FetchDataAsync()
    {
        var task = RemoteConfigService.FetchAsync(TimeSpan.Zero);
        // The fetch reads a small local file and completes at once, here on the main thread.
        FetchComplete(task);
        return task;
    }

    /// <summary>
    /// The task decides only the first log line. What gets applied depends on
    /// RemoteConfigService.LastFetchStatus, so the fetch must have set that before this runs.
    /// </summary>
    public void FetchComplete(Task task)
    {
        if (task.IsCanceled) Log.Info("Fetch canceled.");
        else if (task.IsFaulted) Log.Info("Fetch encountered an error.");

        // A status or failure reason with no case below changes nothing and logs nothing.
        switch (RemoteConfigService.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                // Activation comes first because the copy reads its values back through the
                // RemoteConfigService getters.
                RemoteConfigService.Activate();
                Set_Remote_Config_Settings();
                Log.Info($"Remote data loaded and ready (last fetch time {RemoteConfigService.LastFetchTime:o}).");
                break;
            case LastFetchStatus.Failure when RemoteConfigService.LastFailureReason == FetchFailureReason.Throttled:
                Log.Info("Fetch throttled until " + RemoteConfigService.ThrottledEndTime.ToString("o"));
                break;
            case LastFetchStatus.Failure when RemoteConfigService.LastFailureReason == FetchFailureReason.Error:
                // The longer text needs a known path with no file at it; a null ConfigPath or an
                // existing file gets the general text.
                Log.Info(RemoteConfigService.ConfigPath is { } p && !File.Exists(p)
                    ? $"Fetch failed for unknown reason (no {RemoteConfigService.FileName} beside the settings; stored or default tuning stays)"
                    : "Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>Copies every tuning value into the settings store, in the game's fixed order.</summary>
    public void Set_Remote_Config_Settings()
    {
        // Restarts at zero so the total covers one apply: 28 RC_ calls and 9 direct copies give
        // 37, with switched-off flags counted too. A new copy should add one as well, or the
        // reported total no longer matches.
        ValuesApplied = 0;
        RC_NoInterstitial_Global();
        RC_NoBanner_Global();
        RC_test_offers();
        RC_no_gsrv();
        RC_FREE_MONEY_RV_VALUE();
        RC_FREE_MONEY_TIME();
        RC_IN_APP_REVIEW();
        RC_ADNET_ENABLER();
        RC_Traffic_Density();
        RC_Time_For_Career_Enabler();
        RC_Score_to_Money_Ratio_Enabler();
        RC_TimeValue_For_ContinuePanel();
        RC_ClosePass_Time_Multiplier();
        RC_TimeTrial_ExtraTime();
        RC_MENU_CAREER_BUTTON_GOLD();
        RC_LOG_BASIC_EVENTS_1();
        RC_MENU_CAREER_BUTTON_OLD_PICTO();
        RC_MENU_CITY_BUTTON();
        RC_MENU_RACE_BUTTON_GOLD();
        RC_MENU_TIMETRIAL_BUTTON_GOLD();
        RC_MENU_CLOSEPASS_BUTTON_GOLD();
        RC_DESERT_PAUSED_SETTINGS_BUTTON();
        RC_MENU_BUTTON_UNLOCK_WHEELIE();
        RC_MENU_BUTTON_SHOP_INSTEAD_RATE();
        RC_USE_CUSTOM_MOTO_PRICES();
        RC_SKIP_LEVEL_ENABLER();
        RC_MENU_CITY_BUTTON_DISABLED();
        RC_MAP_EXIT_ADS_NUMBER();
        CopyDirectReads();
        // Counted last, so an apply that ends in an exception is not included.
        Applies++;
    }

    // ---- the copies ----

    static garage? Garage => garage.Instance ? garage.Instance : null;

    /// <summary>
    /// The presence of the key is the signal: a flag that is off deletes it, so a flag switched on
    /// in an earlier run does not linger. With asIntZero the stored value is 0 even though the flag
    /// is on, so readers must test HasKey and not the number. Returns the flag so that callers can
    /// refresh the garage only when it is on.
    /// </summary>
    static bool Flag(string remoteKey, string settingsKey, bool asIntZero = false)
    {
        bool on = RemoteConfigService.GetBoolean(remoteKey);
        if (!on) SettingsStore.DeleteKey(settingsKey);
        else if (asIntZero) SettingsStore.SetInt(settingsKey, 0);
        else SettingsStore.SetString(settingsKey, FlagToken);
        ValuesApplied++;
        return on;
    }

    /// <summary>
    /// The remote value is a long and is narrowed here, so it has to fit in an int.
    /// </summary>
    static void Int(string remoteKey, string settingsKey)
    {
        SettingsStore.SetInt(settingsKey, (int)RemoteConfigService.GetLong(remoteKey));
        ValuesApplied++;
    }

    /// <summary>
    /// Narrows double to float, so about seven significant digits survive.
    /// </summary>
    static void Float(string remoteKey, string settingsKey)
    {
        SettingsStore.SetFloat(settingsKey, (float)RemoteConfigService.GetDouble(remoteKey));
        ValuesApplied++;
    }

    public void RC_NoInterstitial_Global() => Flag("nointerstitial_global", Keys.RconfNointerstitialAds);
    public void RC_NoBanner_Global() => Flag("nobanner_global", Keys.RconfNobannerAds);
    public void RC_test_offers() => Flag("test_offers", Keys.RconfTestOffers);
    public void RC_no_gsrv() => Flag("no_gsrv", Keys.RconfNoGsrv);
    public void RC_FREE_MONEY_RV_VALUE() => Int("freemoney_rv_value", Keys.RconfFreemoneyRv);
    public void RC_FREE_MONEY_TIME()
    {
        // The new interval is stored before the timer is told to check it; with no timer instance
        // only the store changes.
        Int("freemoney_time", Adverts.countdownTimerAds.RconfFreemoneyRVTimer);
        Adverts.countdownTimerAds.Instance?.Freemoney_Check_Interval();
    }
    public void RC_IN_APP_REVIEW() => Flag("inappreview_enabler", Keys.RconfInAppReview);
    public void RC_ADNET_ENABLER() => Flag("adnet_enabler", Keys.RconfAdnetEnabled);
    public void RC_Traffic_Density() => Int("traffic_density", Keys.RconfTrafficDensity);

    /// <summary>
    /// Two keys move together: both are written when the switch is on and both deleted when it is
    /// off, so no times remain without their switch. The pair counts as one applied value. The
    /// garage is refreshed after both writes, and only in the enabled case.
    /// </summary>
    public void RC_Time_For_Career_Enabler()
    {
        ValuesApplied++;
        if (RemoteConfigService.GetBoolean("time_for_career_enabler"))
        {
            SettingsStore.SetString(Keys.TimeForAllLevels, RemoteConfigService.GetString("time_for_all_levels"));
            SettingsStore.SetString(Keys.TimeForCareerEnabler, "enabled");
            Garage?.Refresh_Time_for_Career();
        }
        else
        {
            SettingsStore.DeleteKey(Keys.TimeForAllLevels);
            SettingsStore.DeleteKey(Keys.TimeForCareerEnabler);
        }
    }

    public void RC_Score_to_Money_Ratio_Enabler() => Float("score_to_money_ratio", Keys.ScoreToMoneyRatio);

    public void RC_TimeValue_For_ContinuePanel()
    {
        // Drops the fraction toward zero instead of rounding: 5.9 is stored as 5 and -5.9 as -5.
        SettingsStore.SetInt(Keys.RconfAdcontinueAddtimeValue, (int)Math.Truncate(RemoteConfigService.GetDouble("rv_continue_extra_time")));
        ValuesApplied++;
    }

    public void RC_ClosePass_Time_Multiplier() => Float("closepass_time_multiplier", Keys.RconfClosePassMultiplier);
    public void RC_TimeTrial_ExtraTime() => Float("timetrial_extratime_added", Keys.RconfTimeTrialExtraTime);

    /// <summary>
    /// The garage is told only when the flag is on; switching it off just deletes the key. The
    /// other one-line button methods below that test Flag work the same way.
    /// </summary>
    public void RC_MENU_CAREER_BUTTON_GOLD() { if (Flag("button_career_menu_gold", Keys.RconfMenuCareerButtonGold)) Garage?.RC_Career_Button_Color(); }
    public void RC_LOG_BASIC_EVENTS_1() => Flag("log_basic_events_1", Keys.RconfLogBasicEvents);
    public void RC_MENU_CAREER_BUTTON_OLD_PICTO() { if (Flag("button_career_menu_oldpicto", Keys.RconfMenuCareerButtonOldPicto)) Garage?.RC_Career_Button_Picto(); }
    public void RC_MENU_CITY_BUTTON() { if (Flag("button_city", Keys.RconfMenuCityButton)) Garage?.RC_Menu_City_Button(); }
    public void RC_MENU_RACE_BUTTON_GOLD() { if (Flag("button_race_menu_gold", Keys.RconfMenuRaceButtonGold)) Garage?.RC_Race_Button_Color(); }
    public void RC_MENU_TIMETRIAL_BUTTON_GOLD() { if (Flag("button_timetrial_menu_gold", Keys.RconfMenuTimetrialButtonGold)) Garage?.RC_TimeTrial_Button_Color(); }
    public void RC_MENU_CLOSEPASS_BUTTON_GOLD() { if (Flag("button_closepass_menu_gold", Keys.RconfMenuClosepassButtonGold)) Garage?.RC_ClosePass_Button_Color(); }
    public void RC_DESERT_PAUSED_SETTINGS_BUTTON() => Flag("button_paused_settings", Keys.RconfDesertPausedSettingsButton);
    public void RC_MENU_BUTTON_UNLOCK_WHEELIE() { if (Flag("button_unlock_wheelie", Keys.RconfMenuButtonUnlockWheelie)) Garage?.RC_UnlockWheelie_Check(); }

    /// <summary>
    /// Unlike the button flags above, the garage is called whether the flag is on or off, because
    /// it has to choose between two buttons.
    /// </summary>
    public void RC_MENU_BUTTON_SHOP_INSTEAD_RATE()
    {
        Flag("button_shop_instead_rate", Keys.ShopInsteadRateButton, asIntZero: true);
        Garage?.RC_Show_Rate_or_Shop_Button();
    }

    /// <summary>
    /// At this point in an apply the bike prices are not yet copied, so this refresh can still show
    /// the previous ones; CopyDirectReads repeats it after writing them.
    /// </summary>
    public void RC_USE_CUSTOM_MOTO_PRICES()
    {
        Flag("moto_prices_enabler", Keys.UseCustomMotoPrices, asIntZero: true);
        Garage?.RC_Check_Custom_Prices();
    }

    public void RC_SKIP_LEVEL_ENABLER() => Flag("rv_skip_level_enabler", Keys.SkipLevelEnabled, asIntZero: true);
    public void RC_MENU_CITY_BUTTON_DISABLED() { if (Flag("button_city_disabled", Keys.RconfMenuCityButtonDisabled)) Garage?.RC_Menu_City_Button_Disabled(); }

    /// <summary>
    /// Stored as text, so it must be read back as a string. The invariant culture keeps the
    /// number's form independent of the player's locale.
    /// </summary>
    public void RC_MAP_EXIT_ADS_NUMBER()
    {
        SettingsStore.SetString(Keys.RconfAdsCoutnBetweenMapExit, RemoteConfigService.GetLong("rconf_ads_mapexit_count").ToString(System.Globalization.CultureInfo.InvariantCulture));
        ValuesApplied++;
    }

    /// <summary>
    /// The bike prices and the trial-offer threshold are read by the garage from the settings store under their own
    /// names, so they are kept there too (prices as floats, the threshold as an int).
    /// </summary>
    void CopyDirectReads()
    {
        // Covers moto2_price to moto9_price, with the same name used for the remote value and the
        // stored key. Renaming one side would break the match.
        for (int n = 2; n <= 9; n++)
        {
            string key = "moto" + n + "_price";
            SettingsStore.SetFloat(key, RemoteConfigService.GetLong(key));
            ValuesApplied++;
        }
        Int("test_offers_played_games", "test_offers_played_games");
        // The price switch was handled before the prices were written; show the prices that are now in force.
        if (SettingsStore.HasKey(Keys.UseCustomMotoPrices)) Garage?.RC_Check_Custom_Prices();
    }
}

namespace Lanesplit.Game.Core;

/// <summary>
/// Every key of the settings store, spelled exactly as the saved games know them (misspellings included), with
/// the fixed token written for each presence flag. Code that touches the store names keys only through here.
/// </summary>
public static class Keys
{
    // ---- progress ----
    /// <summary>int: the money balance.</summary>
    public const string Money = "GSV_MONEY";
    /// <summary>int: total score points, the source of the experience level.</summary>
    public const string ScorePoints = "GSV_SCOREPOINTS";
    /// <summary>float: money per score point; 1.5 when missing.</summary>
    public const string ScoreToMoneyRatio = "GSV_SCORE_TO_MONEY_RATION";
    public const float DefaultScoreToMoneyRatio = 1.5f;
    /// <summary>flag: the wheelie button is unlocked.</summary>
    public const string UnlockedWheelie = "GSV_UnlockedWheelie", UnlockedWheelieToken = "uwh";
    /// <summary>flag: career level 50 was finished.</summary>
    public const string Finished50 = "GSV_FINISHED_50_LVL", Finished50Token = "fin";
    /// <summary>flag prefix: career level n (1–50) may be played. The level component's creation writes "unlckd", an unlock "unl".</summary>
    public const string UnlockedLevelPrefix = "UNLOCKED_LEVEL_ID_", UnlockedLevelCreateToken = "unlckd", UnlockedLevelToken = "unl";
    /// <summary>int: the highest career level unlocked so far.</summary>
    public const string UnlockedCareerLevel = "UNLOCKED_CAREER_LEVEL_ID";
    /// <summary>flag prefix: motorbike n (1–8) was bought; bike 0 needs no key.</summary>
    public const string UnlockedMotoPrefix = "Unlocked_Moto_ID_", UnlockedMotoToken = "unlocked";
    /// <summary>int: index of the chosen motorbike, 0-based.</summary>
    public const string SelectedBike = "selectedBike";
    /// <summary>int: crashes over all rides.</summary>
    public const string GlobalCrashNumber = "Global_Crash_Number";
    /// <summary>float records: longest ride (km), best ride total, best experience level.</summary>
    public const string BestDistance = "bestDistance", BestScore = "bestScore", BestXPLevel = "bestXPLevel";

    public static string UnlockedLevel(int level) => UnlockedLevelPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string UnlockedMoto(int bike) => UnlockedMotoPrefix + bike.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- weather: at most one of the four flags exists ----
    public const string WeatherDay = "Weather_Day", WeatherNight = "Weather_Night", WeatherSunset = "Weather_Sunset", WeatherRain = "Weather_Rain";
    /// <summary>Tokens other writers use; the level flow writes "" and, on a restore, "restored".</summary>
    public const string WeatherDayToken = "wd", WeatherNightToken = "wn", WeatherSunsetToken = "ws", WeatherRainToken = "wr",
        WeatherEmptyToken = "", WeatherRestoredToken = "restored";
    /// <summary>The four weather flags in the order the save reads them.</summary>
    public static readonly IReadOnlyList<string> WeatherKeys = [WeatherDay, WeatherNight, WeatherSunset, WeatherRain];
    /// <summary>string: name of the weather key the player had chosen before a career level or preset mode replaced it.</summary>
    public const string WeatherSaved = "Weather_SAVED";

    // ---- preferences ----
    public const string Mph = "MPH", MphToken = "mp", Kmh = "KMH", KmhToken = "km";
    public const string SteerArrows = "Steer_Arrows", SteerArrowsToken = "2", SteerTilt = "Steer_Tilt", SteerTiltToken = "3";
    /// <summary>float: steering sensitivity (1, 0.5 or 0.2).</summary>
    public const string SteerSensitivity = "Steer_Sensitivity";
    public const string Switch0 = "Switch_0", Switch0Token = "sw0", Switch1 = "Switch_1", Switch1Token = "sw1";
    /// <summary>float: master volume; 1 when missing.</summary>
    public const string Volume = "volume";
    /// <summary>floats: the music and the effects volumes (engines and interface sounds go with the effects); 1 when missing.</summary>
    public const string MusicVolume = "MusicVolume", EffectsVolume = "EffectsVolume";
    public const string MusicOff = "MusicOff", MusicOffToken = "musoff", MusicOn = "MusicOn", MusicOnToken = "muson";
    public const string LowMemory2048 = "Low_Memory_2048", LowMemory2048Token = "lomem2048";
    /// <summary>string prefix: the keys of one ride action, "Key|Key2|Pad" (absent: the default).</summary>
    public const string BindingPrefix = "Bind_";
    public static string Binding(string action) => BindingPrefix + action;
    /// <summary>float: the gamepad stick's dead zone (absent: 0.2).</summary>
    public const string StickDeadZone = "Stick_DeadZone";
    /// <summary>The desktop's display: string window size "1280x720"; ints 0/1 for full screen, vertical sync and the
    /// pause when the window loses focus (absent: off, on, on); int frame cap (0: none; absent 60); float UI size (absent 1).</summary>
    public const string DisplayWindow = "Display_Window", DisplayFullScreen = "Display_FullScreen", DisplayVSync = "Display_VSync",
        DisplayFrameCap = "Display_FrameCap", DisplayUiScale = "Display_UiScale", DisplayPauseOnFocusLoss = "Display_PauseOnFocusLoss";
    /// <summary>string: the ride's on-screen buttons always on or off (absent: shown when used).</summary>
    public const string OnScreenControls = "OnScreen_Controls", OnScreenOnToken = "on", OnScreenOffToken = "off";

    // ---- first-run dialogs and one-time flags ----
    public const string RaceDialogOK = "RaceDialogOK", TimeTrialDialogOK = "TimeTrialDialogOK", ClosePassDialogOK = "ClosePassDialogOK";
    public const string DialogOKRaceToken = "rdok", DialogOKToken = "ddok";
    public const string DemolishionDialogOK = "DemolishionDialogOK";
    public const string GatewayDialogOK = "GatewayDialogOK", CityDialogOK = "CityDialogOK", CityDialogOKToken = "cdok";
    public const string CPTutorialDone = "CP_Tutorial_Done", CPTutorialDoneToken = "cptudo";
    public const string ClosePassUnlocked = "ClosePass_Unlocked", ClosePassUnlockedToken = "clun";
    public const string CityGameplay = "City_Gameplay", CityGameplayToken = "ci";
    public const string UserReceivedPausedSettings = "User_Received_Paused_Settings", UserReceivedPausedSettingsToken = "usrepase";
    public const string GdprAccept = "GDPR_Accept", GdprAcceptToken = "gacc";
    /// <summary>int 0 or 1: consent for analytics and for personalised adverts.</summary>
    public const string GdprAnalytics = "GDPR_Analytics", GdprPersonalAds = "GDPR_PersonalAds";
    public const string FreemoneyRVTimer = "Freemoney_RV_Timer", FreemoneyRVTimerFinished = "Freemoney_RV_Timer_Finished", FreemoneyRVTimerFinishedToken = "tff";

    // ---- copies of remote values the level flow reads ----
    public const string RconfClosePassMultiplier = "RCONF_CLOSEPASS_MULTIPLIER_VALUE";
    public const string RconfTimeTrialExtraTime = "RCONF_TIMETRIAL_EXTRATIME_VALUE";
    public const string RconfLogBasicEvents = "RCONF_LOG_BASIC_EVENTS_1";
    public const string RconfPoliceEnabler = "RCONF_POLICE_ENABLER", RconfPoliceChance = "RCONF_POLICE_CHANCE";
    public const string RconfReviveShiny = "RCONF_REVIVE_SHINY";
    public const string TimeForAllLevels = "GSV_TIME_FOR_ALL_LEVELS", TimeForCareerEnabler = "GSV_TIME_FOR_CAREER_ENABLER";
    public const string SkipLevelEnabled = "SKIP_LEVEL_ENABLED", UseCustomMotoPrices = "USE_CUSTOM_MOTO_PRICES", ShopInsteadRateButton = "SHOP_INSTEAD_RATE_BUTTON";

    // ---- keys of a single component, by owner (their tokens are written by the owners) ----
    // race-scene manager
    public const string PcOnly = "pcOnly", FirstGameplayReported = "GSV_FIRST_GAMEPLAY_REPORTED", SecondGameplayReported = "GSV_SECOUND_GAMEPLAY_REPORTED";
    // close passes
    public const string StatBestDemoCombo = "STAT_BEST_DEMO_COMBO", StatBestRaceCombo = "STAT_BEST_RACE_COMBO";
    // crash and continue
    public const string FailsCounterLevelPrefix = "FAILS_COUNTER_LEVEL_";
    // city
    public const string AirTimeScore = "AirTimeScore", CityUnlocked = "City_Unlocked";
    // garage
    public const string ReducedMotion = "Reduced_Motion", ReducedMotionToken = "rm";
    public const string LowQuality = "Low_Quality", HiQuality = "Hi_Quality", TemporaryBike = "TemporaryBike",
        TutorialLevelChoose = "Tutorial_LevelChoose", FirstGameModeTap = "FirstGameModeTap", FirstTapReported = "FIRST_TAP_REPORTED",
        CheckRegionOnce = "CheckRegionOnce", CheckRegionOnceToken = "cro", V101 = "V1.01", V102 = "V1.02", V103 = "V1.03", V104 = "V1.04", V109 = "V1.09", VipPanelFirsttime = "VIP_Panel_Firsttime",
        VipShowDone = "GSV_VIP_SHOW_DONE", WheelieUnlockedPopupShown = "WHEELIE_UNLOCKED_POPUPSHOWN",
        UserReceivedCityFakePanel = "User_Received_City_Fake_Panel", NewLanguagePanelShown = "NEW_LANGUAGE_PANEL_SHOWN",
        LanguageSaveFile = "LanguageSaveFile", SavedLanguageSaveFile = "SAVED_LanguageSaveFile", PP = "PP";
    // rider skins
    public const string SelectedSkin = "selectedSkin", UnlockedSkinPrefix = "Unlocked_Skin_ID_", ChoosedSuffix = "_choosed",
        SkinPolicemanUnlocked = "Skin_Policeman_Unlocked";
    // splash and dialogs
    public const string TimeInGame = "Time_InGame", TimesLaunched = "TimesLaunched";
    // adverts
    public const string LockBanner = "Lock_banner", User104Banner = "User_1_04_banner", AdsTimer24h = "AdsTimer_24h",
        TimerFinished24h = "Timer_Finished_24h", AdsTimer24hRV = "AdsTimer_24h_RV", TimerFinished24hRV = "Timer_Finished_24h_RV",
        RVCount24h = "RV_COUNT_24H", ShowsCount = "SHOWS_COUNT", RateCount = "RATE_COUNT";
    /// <summary>House cards shown per placement in the current 24-hour window ("placement=n;…"), and the player's switch that turns the cards and the banner off.</summary>
    public const string RVCapCounts = "RV_CAP_COUNTS", AdCapCounts = "ADCAP_COUNTS", AdCapWindow = "ADCAP_WINDOW", HouseCardsShown = "HOUSE_CARDS_SHOWN", HouseCardsOff = "HOUSE_CARDS_OFF", HouseCardsOffToken = "off";
    // ride recordings: int 1 = no ghost rides beside the player
    public const string GhostsOff = "GHOSTS_OFF";
    // achievements, review
    public const string GsrvOK = "GSRV_OK", AlreadyRated = "Already_Rated";

    // ---- remote values the garage, the adverts and the city read ----
    public const string RconfNoGsrv = "RCONF_NO_GSRV";
    public const string RconfMenuCareerButtonGold = "RCONF_MENU_CAREER_BUTTON_GOLD";
    public const string RconfMenuRaceButtonGold = "RCONF_MENU_RACE_BUTTON_GOLD";
    public const string RconfMenuTimetrialButtonGold = "RCONF_MENU_TIMETRIAL_BUTTON_GOLD";
    public const string RconfMenuClosepassButtonGold = "RCONF_MENU_CLOSEPASS_BUTTON_GOLD";
    public const string RconfMenuCareerButtonOldPicto = "RCONF_MENU_CAREER_BUTTON_OLD_PICTO";
    public const string RconfMenuButtonUnlockWheelie = "RCONF_MENU_BUTTON_UNLOCK_WHEELIE";
    public const string RconfMenuCityButton = "RCONF_MENU_CITY_BUTTON";
    public const string RconfMenuCityButtonDisabled = "RCONF_MENU_CITY_BUTTON_DISABLED";
    public const string RconfInAppReview = "RCONF_IN_APP_REVIEW";
    public const string RconfTestOffers = "RCONF_TEST_OFFERS";
    public const string RconfFreemoneyRv = "RCONF_FREEMONEY_RV";
    public const string RconfTrafficDensity = "RCONF_TRAFFIC_DENSITY";
    public const string RconfAdcontinueAddtimeValue = "RCONF_ADCONTINUE_ADDTIME_VALUE";
    public const string RconfAdsCoutnBetweenMapExit = "RCONF_ADS_COUTN_BETWEEN_MAP_EXIT";
    public const string RconfNointerstitialAds = "RCONF_NOINTERSTITIAL_ADS";
    public const string RconfNobannerAds = "RCONF_NOBANNER_ADS";
    public const string RconfAdnetEnabled = "RCONF_ADNET_ENABLED";
    public const string RconfDesertPausedSettingsButton = "RCONF_DESERT_PAUSED_SETTINGS_BUTTON";
    public const string RconfFreemoneyRvTimer = "RCONF_FREEMONEY_RV_TIMER";
}

/*
 * Keeps the player's choices in SettingsStore and the menu's ticks, labels and panels in step with
 * them. Several choices are stored as the mere presence of a key, while the two privacy consents
 * are stored as 0 or 1. CheckSettingsGarage applies stored choices to sound and quality,
 * Settings_Selector paints them on the panel, and the Settings_Change_ methods flip one at a time.
 * Some of those flips read the tick or label on screen instead of the store, so the panel must be
 * painted before they are used. Settings open in two steps: Button_Settings sets the camera flags,
 * then CamAction_Settings_Panel_ON shows the panel; leaving mirrors this.
 */
#pragma warning disable CS8981 // the menu's central component keeps its lower-case name
using Lanesplit.Game.Core;
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

// The settings panel: controls, sensitivity, units, quality, music, language, privacy, credits, quit and rating;
// and the menu scene's weather.
public partial class garage
{
    public GameObject? settingsPanel, settingsPanelContent, ppPanel, CreditsObj, Credits_background, quitPanel;
    public GameObject? ratePanel, ratePanelContent, rateThankYouPanel, RateButtonMenu, ShopButton;
    /// <summary>
    /// These colours also carry state: TickOn compares a tick's colour with settingsTickEnabled, so
    /// the two must differ, and a tick must be coloured through SetTick for the switches to read it
    /// correctly.
    /// </summary>
    public Color settingsTickEnabled = new(0.3f, 0.85f, 0.45f, 1f), settingsTickDisabled = new(0.35f, 0.37f, 0.42f, 1f);
    public Image? settingsMusicIMG, settingsQualityIMG, settings_ppAdsIMG, settings_ppAnalIMG;
    public GameObject? settingsQualityButton;
    public GameObject? controlsTouchTMP, controlsTiltTMP;
    public Text? settingsUnitsTMP, sensitivityTMP;
    /// <summary>The music player object.</summary>
    public GameObject? musicObject;
    /// <summary>
    /// Static, so it outlives a reload of the menu scene: the delayed in-app question is asked once
    /// per run, not once per visit.
    /// </summary>
    public static bool rateOncePerSession;
    /// <summary>The three sensitivities the steering offers, lowest first.</summary>
    public static readonly float[] Sensitivities = [0.2f, 0.5f, 1f];

    /// <summary>The address last opened, shown on screen so a player without a browser can type it.</summary>
    public GameObject? linkNotice;
    public Text? linkNoticeText;
    public float linkNoticeSeconds = 8f;

    /// <summary>Opens one of the game's fixed pages in the browser and shows its address on screen.</summary>
    public void Open_Link(string url)
    {
        // A failed launch is only logged; the notice below is shown either way, so the player
        // always has the address.
        bool opened = Device.OpenUrl(url);
        if (!opened) Log.Warn($"No browser opened {url}; its address is on screen");
        Hud.SetText(linkNoticeText, GameTexts.Get(GameTexts.OpenAddress) + "\n<color=#FFD040>" + url + "</color>");
        Hud.Show(linkNotice, true);
        // Drops a hide still pending from an earlier link. Without it, a second link opened 5
        // seconds after the first would lose its notice after 3 seconds instead of the full 8.
        CancelInvoke(Hide_Link_Notice);
        Invoke(Hide_Link_Notice, linkNoticeSeconds);
    }

    public void Hide_Link_Notice() => Hud.Show(linkNotice, false);

    /// <summary>
    /// Settings_Change_Unit compares the label's text with Kmh to learn the current unit, so these
    /// strings are state as well as display.
    /// </summary>
    public const string Kmh = "KM/H", Mph = "MPH";

    /// <summary>
    /// Reads the switch from the tick's colour, not from the store. A missing image counts as off,
    /// so a switch that relies on this then takes its "turn on" branch.
    /// </summary>
    bool TickOn(Image? tick) => tick.Alive() && tick.color.Equals(settingsTickEnabled);

    /// <summary>
    /// Colours the tick and, if it has a child named "Mark", shows or hides that too. A missing
    /// image is ignored, so callers need no check of their own.
    /// </summary>
    void SetTick(Image? tick, bool on)
    {
        if (!tick) return;
        tick!.color = on ? settingsTickEnabled : settingsTickDisabled;
        var mark = tick.transform.Find("Mark");
        if (mark.Alive()) mark.gameObject.SetActive(on);
    }

    /// <summary>
    /// Applies stored choices to the running game without painting the panel's ticks, which is
    /// Settings_Selector's work.
    /// </summary>
    public void CheckSettingsGarage()
    {
        // Only the button goes; a stored quality choice is still applied further down.
        if (SettingsStore.HasKey(Keys.LowMemory2048)) Hud.Show(settingsQualityButton, false);
        // No stored volume means full volume.
        AudioListener.volume = SettingsStore.HasKey(Keys.Volume) ? SettingsStore.GetFloat(Keys.Volume) : 1f;
        SoundSettings.Apply();
        Hud.Show(musicObject, !SettingsStore.HasKey(Keys.MusicOff));
        // High quality wins if both keys are present, and with neither the current level is left
        // alone. Quality_Low and Quality_Hi each delete the other's key to keep the pair
        // exclusive.
        if (SettingsStore.HasKey(Keys.HiQuality)) QualitySettings.SetQualityLevel(2);
        else if (SettingsStore.HasKey(Keys.LowQuality)) QualitySettings.SetQualityLevel(1);
        SetUnitTexts(SettingsStore.HasKey(Keys.Mph));
    }

    /// <summary>
    /// Changes the unit captions only, here and on the bike's figures. The figures themselves are
    /// redone by Refresh_Speed_and_Acceleration_Fields, which Mph_unit and Kmh_unit call
    /// afterwards.
    /// </summary>
    void SetUnitTexts(bool mph)
    {
        Hud.SetText(settingsUnitsTMP, mph ? Mph : Kmh);
        Hud.SetText(bikeMaxSpeed_units_TMP, mph ? Mph : Kmh);
        Hud.SetText(bikeAcceleration_units_TMP, mph ? "(0-60)" : "(0-100)");
    }

    /// <summary>
    /// Starts the move to the settings but does not show the panel; CamAction_Settings_Panel_ON
    /// does that.
    /// </summary>
    public void Button_Settings()
    {
        Audio_Play_Plop();
        // The two camera flags are set as a pair so that only one direction is active at a time;
        // BackButton_SettingsToMenu sets them the other way round.
        movingCameraSettingsToMain = false;
        movingCameraMainToSettings = true;
        Hud.Show(statusBar, false);
        Hud.Show(startPanel, false);
        Request_completed(Device.ApplicationVersion);
    }

    /// <summary>
    /// The settings' one version label: the version and, when the build has a number, that number
    /// ("v. 1.0.0 (build 42)"); the separate build label is left empty, so the panel never shows two versions.
    /// </summary>
    public void Request_completed(string? operation)
    {
        // Without a version both labels keep their present text.
        if (string.IsNullOrEmpty(operation))
        {
            Log.Error("Build scriptable object not found in resources directory! Check build log for errors!");
            return;
        }
        Hud.SetText(versionInSettings, VersionLabel(operation, Device.BuildNumber));
        Hud.SetText(buildVerSettings, "");
    }

    /// <summary>
    /// The build number appears only when above zero: ("1.0.0", 0) gives "v. 1.0.0". The invariant
    /// culture keeps its format the same in every player's language.
    /// </summary>
    public static string VersionLabel(string version, int build) =>
        "v. " + version + (build > 0 ? " (build " + build.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")" : "");

    public void CamAction_Settings_Panel_ON()
    {
        Hud.Show(startPanel, false);
        // Paints the ticks and labels from the store before SettingsMenu makes the panel visible,
        // so no outdated state is shown and the switches that read their tick start out right.
        Settings_Selector();
        SettingsMenu();
        Hud.Show(statusBar, false);
        returnButton.Instance?.GSV_ImInSettings();
    }

    /// <summary>
    /// Shows the panel as it stands, without repainting it from the store, and hides the start
    /// panel's content in its place.
    /// </summary>
    public void SettingsMenu()
    {
        Audio_Play_Plop();
        Hud.Show(settingsPanel, true);
        Hud.Show(settingsPanelContent, true);
        Hud.Show(startPanelContent, false);
        returnButton.Instance?.GSV_ImInSettings();
        cloud_init.Loganal("panel_settings");
        FocusFirst(settingsPanelContent);
    }

    /// <summary>
    /// Only hides the settings and turns the camera round; the start panel and status bar come back
    /// in CamAction_Settings_Panel_OFF.
    /// </summary>
    public void BackButton_SettingsToMenu()
    {
        Audio_Play_Plop();
        movingCameraMainToSettings = false;
        movingCameraSettingsToMain = true;
        Hud.Show(settingsPanel, false);
    }

    public void CamAction_Settings_Panel_OFF()
    {
        Hud.Show(startPanel, true);
        Hud.Show(statusBar, true);
        Settings_Panel_Exit();
        returnButton.Instance?.GSV_ImInMainMenu();
        FocusFirst(startPanelContent);
    }

    /// <summary>
    /// Restores startPanelContent as well as startPanel, because SettingsMenu hides the content
    /// separately.
    /// </summary>
    public void Settings_Panel_Exit()
    {
        Hud.Show(settingsPanel, false);
        Hud.Show(startPanel, true);
        Hud.Show(startPanelContent, true);
    }

    public void MainMenu()
    {
        Hud.Show(startPanel, true);
        Hud.Show(startPanelContent, true);
        Hud.Show(bikeChoicePanel, false);
        Hud.Show(settingsPanel, false);
        returnButton.Instance?.GSV_ImInMainMenu();
        Audio_Play_Plop();
    }

    /// <summary>
    /// Repaints the panel from the store and changes no setting, so it can be called again whenever
    /// the display may be out of date.
    /// </summary>
    public void Settings_Selector()
    {
        SetTick(settingsMusicIMG, !SettingsStore.HasKey(Keys.MusicOff));
        SetTick(settingsQualityIMG, SettingsStore.HasKey(Keys.HiQuality));
        SetUnitTexts(SettingsStore.HasKey(Keys.Mph));
        // Touch is the label shown unless the tilt key is stored, so a player with neither
        // steering key sees touch.
        bool tilt = SettingsStore.HasKey(Keys.SteerTilt);
        Hud.Show(controlsTiltTMP, tilt);
        Hud.Show(controlsTouchTMP, !tilt);
        ConsentTick(settings_ppAdsIMG, Keys.GdprPersonalAds);
        ConsentTick(settings_ppAnalIMG, Keys.GdprAnalytics);
        SetTick(settingsTipsIMG, Services.Adverts.LocalAdverts.TipsOn);
        SetTick(settingsMotionIMG, Core.GraphicsQuality.ReducedMotion);
        RefreshSensitivity();
    }

    /// <summary>The tick of "Show tips between rides".</summary>
    public Image? settingsTipsIMG;

    /// <summary>"Show tips between rides": off means no house cards and no banner, in every scene, until switched on again.</summary>
    public void Settings_Change_Tips()
    {
        Audio_Play_Plop();
        // Fetched before the branch because both directions have to tell the adverts object about
        // the change.
        var ads = Services.Adverts.LocalAdverts.Ensure();
        if (Services.Adverts.LocalAdverts.TipsOn)
        {
            // The key records the "off" state: it is stored to switch tips off and deleted to
            // switch them on.
            SettingsStore.SetString(Keys.HouseCardsOff, Keys.HouseCardsOffToken);
            ads.TipsSwitchedOff();
            SetTick(settingsTipsIMG, false);
        }
        else
        {
            SettingsStore.DeleteKey(Keys.HouseCardsOff);
            ads.RequestInterstitial();
            Show_Banner_QVN();
            SetTick(settingsTipsIMG, true);
        }
    }

    /// <summary>
    /// A consent never answered is shown as on, as is a stored 1; only a stored 0 shows as off. Any
    /// other number leaves the tick as it was.
    /// </summary>
    void ConsentTick(Image? tick, string key)
    {
        if (!SettingsStore.HasKey(key) || SettingsStore.GetInt(key) == 1) SetTick(tick, true);
        else if (SettingsStore.GetInt(key) == 0) SetTick(tick, false);
    }

    // ---- switches ----

    public void Settings_Change_Steering()
    {
        Audio_Play_Plop();
        // The stored key decides the direction, not the label on screen: arrows go to tilt, and
        // tilt goes to arrows.
        if (SettingsStore.HasKey(Keys.SteerArrows)) { Tilt_Steering(); cloud_init.Loganal("steering_tilt"); }
        else if (SettingsStore.HasKey(Keys.SteerTilt)) { Arrows_Steering(); cloud_init.Loganal("steering_arrows"); }
    }

    public void Tilt_Steering()
    {
        // The new key is written before the old one is deleted, so one of the two is present
        // throughout; Settings_Change_Steering needs one to know which way to switch.
        SettingsStore.SetString(Keys.SteerTilt, Keys.SteerTiltToken);
        SettingsStore.DeleteKey(Keys.SteerArrows);
        Controls_Enable_Tilt();
    }

    public void Arrows_Steering()
    {
        SettingsStore.SetString(Keys.SteerArrows, Keys.SteerArrowsToken);
        SettingsStore.DeleteKey(Keys.SteerTilt);
        Controls_Enable_Touch();
    }

    public void Controls_Enable_Tilt() { Hud.Show(controlsTiltTMP, true); Hud.Show(controlsTouchTMP, false); }
    public void Controls_Enable_Touch() { Hud.Show(controlsTiltTMP, false); Hud.Show(controlsTouchTMP, true); }

    /// <summary>Steps the steering sensitivity through its three values (the race's pause settings use the same key).</summary>
    public void Settings_Change_Sensitivity()
    {
        Audio_Play_Plop();
        // A missing key counts as 1, the highest step, here and in RefreshSensitivity; the two
        // defaults must agree or the bars would not match the next step.
        float current = SettingsStore.HasKey(Keys.SteerSensitivity) ? SettingsStore.GetFloat(Keys.SteerSensitivity) : 1f;
        // Compared with a tolerance because the stored value is a float.
        int i = Array.FindIndex(Sensitivities, s => MathF.Abs(s - current) < 0.01f);
        // Moves one step up and wraps: 0.5 is index 1 and goes to 1, while 1 is index 2 and (2 +
        // 1) % 3 = 0 goes back to 0.2. An unknown value such as 0.7 gives index -1, which also
        // lands on 0.2.
        float next = Sensitivities[(i + 1) % Sensitivities.Length];
        SettingsStore.SetFloat(Keys.SteerSensitivity, next);
        RefreshSensitivity();
        // Scaled by ten so the event name has no decimal point: the steps end in 2, 5 and 10.
        // Rounding before the cast stops a float just under a whole number from losing one.
        cloud_init.Loganal("settings_sensitivity_" + (int)MathF.Round(next * 10));
    }

    void RefreshSensitivity()
    {
        float s = SettingsStore.HasKey(Keys.SteerSensitivity) ? SettingsStore.GetFloat(Keys.SteerSensitivity) : 1f;
        // FindIndex gives -1 for no match, so adding one yields 0 for an unknown value and 1 to 3
        // for the known steps.
        int bars = Array.FindIndex(Sensitivities, v => MathF.Abs(v - s) < 0.01f) + 1;
        // An unknown value is drawn as full.
        if (bars <= 0) bars = 3;
        // Six strokes in total, two for each step, with the unused ones faint. At 0.5 there are 2
        // bars: four bright strokes and two faint. The 3 here and above must match the length of
        // Sensitivities, or the repeat count could turn negative and throw.
        Hud.SetText(sensitivityTMP, new string('|', bars * 2) + "<color=#FFFFFF40>" + new string('|', (3 - bars) * 2) + "</color>");
    }

    public void Settings_Change_Unit()
    {
        Audio_Play_Plop();
        // The label on screen decides, so it must have been set by SetUnitTexts first. With no
        // label the choice falls to km/h.
        if (settingsUnitsTMP.Alive() && settingsUnitsTMP.text == Kmh) { Mph_unit(); cloud_init.Loganal("settings_mph_unit"); }
        else { Kmh_unit(); cloud_init.Loganal("settings_kmh_unit"); }
    }

    public void Mph_unit()
    {
        SetUnitTexts(true);
        // Presence of the key means mph; km/h has no key of its own and is what a missing key
        // stands for.
        SettingsStore.SetString(Keys.Mph, Keys.MphToken);
        Refresh_Speed_and_Acceleration_Fields();
    }

    public void Kmh_unit()
    {
        SetUnitTexts(false);
        SettingsStore.DeleteKey(Keys.Mph);
        Refresh_Speed_and_Acceleration_Fields();
    }

    public void Settings_Change_Quality()
    {
        Audio_Play_Plop();
        // Goes by the tick, so with neither quality key stored the tick is off and the first press
        // chooses high.
        if (TickOn(settingsQualityIMG)) { Quality_Low(); cloud_init.Loganal("settings_quality_low"); }
        else { Quality_Hi(); cloud_init.Loganal("settings_quality_hi"); }
    }

    public void Quality_Low()
    {
        SettingsStore.SetString(Keys.LowQuality, "loq");
        // Removing the opposite key matters: CheckSettingsGarage tests HiQuality first, so a
        // leftover one would bring high quality back at the next check.
        SettingsStore.DeleteKey(Keys.HiQuality);
        QualitySettings.SetQualityLevel(1, true);
        Settings_Quality_Set(false);
    }

    public void Quality_Hi()
    {
        SettingsStore.SetString(Keys.HiQuality, "hiq");
        SettingsStore.DeleteKey(Keys.LowQuality);
        QualitySettings.SetQualityLevel(2, true);
        Settings_Quality_Set(true);
    }

    public void Settings_Quality_Set(bool on) => SetTick(settingsQualityIMG, on);

    public void Settings_Change_Music()
    {
        Audio_Play_Plop();
        // Goes by the tick, which Settings_Selector sets from the absence of the MusicOff key.
        if (TickOn(settingsMusicIMG)) { Music_Off(); cloud_init.Loganal("settings_music_off"); }
        else { Music_On(); cloud_init.Loganal("settings_music_on"); }
    }

    public void Music_Off()
    {
        Settings_Music_Set(false);
        Hud.Show(musicObject, false);
        SettingsStore.SetString(Keys.MusicOff, Keys.MusicOffToken);
    }

    public void Music_On()
    {
        Settings_Music_Set(true);
        // With the music volume at zero, switching the player on would bring no sound, so the
        // volume is first set to MusicBackOn. A volume above zero is kept.
        if (SoundSettings.Music <= 0f) SoundSettings.SetMusic(SoundSettings.MusicBackOn);
        Hud.Show(musicObject, true);
        SettingsStore.DeleteKey(Keys.MusicOff);
    }

    public void Settings_Music_Set(bool on) => SetTick(settingsMusicIMG, on);

    public void Settings_Language_Next()
    {
        if (MultiLanguage.Instance.Alive()) MultiLanguage.Instance.Get_and_Set_Next_Language();
    }

    // ---- privacy ----

    public void Open_PP_Panel()
    {
        Audio_Play_Plop();
        // Hides only the content and leaves settingsPanel itself on, so Exit_PP_Panel can return
        // by showing the content again.
        Hud.Show(settingsPanelContent, false);
        Hud.Show(ppPanel, true);
        ConsentTick(settings_ppAdsIMG, Keys.GdprPersonalAds);
        ConsentTick(settings_ppAnalIMG, Keys.GdprAnalytics);
        returnButton.Instance?.GSV_ImInPP();
        cloud_init.Loganal("settings_pp_panel");
        FocusFirst(ppPanel);
    }

    public void Exit_PP_Panel()
    {
        Audio_Play_Plop();
        Hud.Show(ppPanel, false);
        Hud.Show(settingsPanelContent, true);
        returnButton.Instance?.GSV_ImInSettings();
        FocusFirst(settingsPanelContent);
    }

    public void Open_PP_Drovane() { Audio_Play_Plop(); Open_Link(WebAddresses.PrivacyPolicy); cloud_init.Loganal("settings_pp_webpage_Drovane"); }
    public void PP_GDPR() { Open_Link(WebAddresses.PrivacyPolicy); cloud_init.Loganal("gdpr_privacypolicy"); }
    public void PP_GDPR_ADS() { Audio_Play_Plop(); Open_Link(WebAddresses.AdvertsPolicy); cloud_init.Loganal("gdpr_privacypolicy_ads"); }
    public void PP_GDPR_ADS_ANALYTICS() { Audio_Play_Plop(); Open_Link(WebAddresses.AnalyticsPolicy); cloud_init.Loganal("gdpr_privacypolicy_analytics"); }
    public void Open_FB_URL() { Audio_Play_Plop(); Open_Link(WebAddresses.SocialPage); cloud_init.Loganal("facebook_url_opened"); }
    public void Open_Video_Channel() { Audio_Play_Plop(); Open_Link(WebAddresses.VideoChannel); cloud_init.Loganal("vidhub_url_opened"); }
    public void Open_Video_Subscribe() { Audio_Play_Plop(); Open_Link(WebAddresses.VideoSubscribe); cloud_init.Loganal("vidhub_url_subscribed"); }

    public void Settings_Change_PP_Ads()
    {
        Audio_Play_Plop();
        if (TickOn(settings_ppAdsIMG)) PP_Ads_Disable();
        else PP_Ads_Enable();
    }

    public void PP_Ads_Disable()
    {
        cloud_init.Loganal("gdpr_ads_disabled");
        SetTick(settings_ppAdsIMG, false);
        // Stores 0 instead of deleting the key, because ConsentTick reads a missing key as consent
        // given.
        SettingsStore.SetInt(Keys.GdprPersonalAds, 0);
        var adverts = Services.Adverts.LocalAdverts.Ensure();
        adverts.SetConsent(false);
        // DoNotSell is the reverse of consent: "true" when consent is withdrawn, "false" when it
        // is given.
        adverts.SetMetaData(Services.Adverts.LocalAdverts.DoNotSell, "true");
    }

    public void PP_Ads_Enable()
    {
        cloud_init.Loganal("gdpr_ads_enabled");
        SetTick(settings_ppAdsIMG, true);
        SettingsStore.SetInt(Keys.GdprPersonalAds, 1);
        var adverts = Services.Adverts.LocalAdverts.Ensure();
        adverts.SetConsent(true);
        adverts.SetMetaData(Services.Adverts.LocalAdverts.DoNotSell, "false");
    }

    public void Settings_Change_PP_Anal()
    {
        Audio_Play_Plop();
        if (TickOn(settings_ppAnalIMG)) PP_Anal_Disable();
        else PP_Anal_Enable();
    }

    public void PP_Anal_Disable()
    {
        // The event is logged before the refusal is stored, whereas PP_Anal_Enable logs after
        // storing 1. In both directions the stored choice is therefore not yet, or no longer, a
        // refusal when the event is logged.
        cloud_init.Loganal("gdpr_analytics_disabled");
        SetTick(settings_ppAnalIMG, false);
        SettingsStore.SetInt(Keys.GdprAnalytics, 0);
    }

    public void PP_Anal_Enable()
    {
        SetTick(settings_ppAnalIMG, true);
        SettingsStore.SetInt(Keys.GdprAnalytics, 1);
        cloud_init.Loganal("gdpr_analytics_enabled");
    }

    // ---- credits, quit ----

    public void Open_Credits_Panel()
    {
        Audio_Play_Plop();
        // Hides the whole settings panel, not just its content, so Exit_Credits_Panel has to show
        // settingsPanel again.
        Hud.Show(settingsPanel, false);
        Hud.Show(CreditsObj, true);
        Hud.Show(Credits_background, true);
        CreditsObj?.GetComponent<UiAnimator>()?.Play("Roll");
        returnButton.Instance?.GSV_ImInCredits();
        FocusFirst(Credits_background);
    }

    public void Exit_Credits_Panel()
    {
        Audio_Play_Plop();
        Hud.Show(settingsPanel, true);
        Hud.Show(CreditsObj, false);
        Hud.Show(Credits_background, false);
        returnButton.Instance?.GSV_ImInSettings();
        FocusFirst(settingsPanelContent);
    }

    public void Open_Quit_Panel()
    {
        Audio_Play_Plop();
        Hud.Show(quitPanel, true);
        returnButton.Instance?.GSV_ImInQuit();
        FocusFirst(quitPanel);
    }

    public void Exit_Quit_Panel()
    {
        Audio_Play_Plop();
        Hud.Show(quitPanel, false);
        returnButton.Instance?.GSV_ImInMainMenu();
        FocusFirst(startPanelContent);
    }

    public void quit() => Device.Quit();

    // ---- rating ----

    public const string RconfInAppReview = Keys.RconfInAppReview;

    public void Rate_Open_Native_or_Normal()
    {
        // The delayed in-app question needs its key in the store and runs once per run; otherwise
        // the rating panel opens at once.
        if (SettingsStore.HasKey(RconfInAppReview) && !rateOncePerSession)
        {
            // Set before the two-second wait, so a second call during the wait does not queue
            // another question.
            rateOncePerSession = true;
            Invoke(Open_Rate_Panel_InApp, 2f);
        }
        else Button_Rate();
    }

    /// <summary>The in-app review: on the desktop the game's own question, once per run.</summary>
    public void Open_Rate_Panel_InApp()
    {
        Audio_Play_Plop();
        ReviewPrompt.Requested++;
        cloud_init.Loganal("panel_rate_inapp");
        Button_Rate();
    }

    public void Button_Rate()
    {
        Hud.Show(startPanel, false);
        Hud.Show(statusBar, false);
        Hud.Show(ratePanel, true);
        // A player who has already rated gets the thank-you view instead of the question.
        GUI_Set_Rate_ThankYou_Panel(SettingsStore.HasKey(Keys.AlreadyRated));
        returnButton.Instance?.GSV_ImInRate();
        cloud_init.Loganal("panel_rate_menubutton");
        FocusFirst(ratePanel);
    }

    /// <summary>
    /// Returns to whichever view lies under the rating panel, which can be opened from the garage,
    /// skin shop or career as well as from the main menu.
    /// </summary>
    public void BackButton_RateToMenu()
    {
        Audio_Play_Plop();
        // The views are judged by which panels are active now. When several are, the back key goes
        // by the order garage, skins, career, then main menu.
        bool career = careerPanel.Alive() && careerPanel.activeSelf;
        bool garageView = bikeChoicePanel.Alive() && bikeChoicePanel.activeSelf;
        bool skinsView = skinsPanel.Alive() && skinsPanel.activeSelf;
        // Over the career panel the start panel stays hidden.
        if (!career) Hud.Show(startPanel, true);
        Hud.Show(statusBar, true);
        Hud.Show(ratePanel, false);
        // Puts the question back in place of the thank-you view, undoing what Rate_Button_1_4 left
        // behind.
        Hud.Show(ratePanelContent, true);
        Hud.Show(rateThankYouPanel, false);
        // A purchase in the garage or skin shop asks from there; the back key returns to that view.
        if (garageView) { returnButton.Instance?.GSV_ImInGarage(); FocusFirst(bikeChoicePanel); }
        else if (skinsView) { returnButton.Instance?.GSV_ImInSkins(); FocusFirst(skinsPanel); }
        else if (career) returnButton.Instance?.GSV_ImInCareer();
        else { returnButton.Instance?.GSV_ImInMainMenu(); FocusFirst(startPanelContent); }
    }

    /// <summary>
    /// Records the rating and stays in the game with the thank-you view; only Rate_Button_5 opens
    /// the store page.
    /// </summary>
    public void Rate_Button_1_4()
    {
        SettingsStore.SetString(Keys.AlreadyRated, "alra");
        GUI_Set_Rate_ThankYou_Panel(true);
        cloud_init.Loganal("panel_rate_1_4star");
        FocusFirst(rateThankYouPanel);
    }

    public void Rate_Button_5()
    {
        SettingsStore.SetString(Keys.AlreadyRated, "alra");
        Open_Link(WebAddresses.StorePage);
        // Closes the rating panel straight away, so the player comes back to the menu; the address
        // notice from Open_Link keeps its own timer.
        BackButton_RateToMenu();
        cloud_init.Loganal("panel_rate_url_5star");
    }

    public void Rate_Button_Later() => BackButton_RateToMenu();

    public void Open_Rate_Panel() { Audio_Play_Plop(); Hud.Show(ratePanel, true); }

    public void Exit_Rate_Panel()
    {
        Audio_Play_Plop();
        Hud.Show(ratePanel, false);
        Hud.Show(startPanelContent, true);
        // Unlike BackButton_RateToMenu, this tells only career and main menu apart.
        bool career = careerPanel.Alive() && careerPanel.activeSelf;
        if (career) returnButton.Instance?.GSV_ImInCareer(); else returnButton.Instance?.GSV_ImInMainMenu();
    }

    public void Exit_Rate_Panel_Later()
    {
        Exit_Rate_Panel();
        cloud_init.Loganal("panel_rate_later");
    }

    /// <summary>
    /// Here true means the question is shown; in GUI_Set_Rate_ThankYou_Panel true means the
    /// thank-you view. This one also switches the whole rating panel, the other only the two views
    /// inside it.
    /// </summary>
    public void GUI_Set_RateMenuConent(bool state)
    {
        Hud.Show(ratePanel, state);
        Hud.Show(ratePanelContent, state);
        Hud.Show(rateThankYouPanel, !state);
    }

    public void GUI_Set_Rate_ThankYou_Panel(bool state)
    {
        Hud.Show(rateThankYouPanel, state);
        Hud.Show(ratePanelContent, !state);
    }

    /// <summary>
    /// Exactly one of the two buttons is shown, shop or rating, and rating is the default when the
    /// key is missing.
    /// </summary>
    public void RC_Show_Rate_or_Shop_Button()
    {
        bool shop = SettingsStore.HasKey(Keys.ShopInsteadRateButton);
        Hud.Show(ShopButton, shop);
        Hud.Show(RateButtonMenu, !shop);
    }

    // ---- menu weather ----

    /// <summary>The garage's lights and the sky beyond its door, set by the scene for each weather.</summary>
    public Action<int>? menuWeather;

    public void Weather_Day_Button() => MenuWeatherButton(WeatherCodes.Day, "weather_day");
    public void Weather_Night_Button() => MenuWeatherButton(WeatherCodes.Night, "weather_night");
    public void Weather_Sunset_Button() => MenuWeatherButton(WeatherCodes.Sunset, "weather_sunset");
    public void Weather_Rain_Button() => MenuWeatherButton(WeatherCodes.Rain, "weather_rain");

    void MenuWeatherButton(int code, string ev)
    {
        // Runs first because ApplyMenuWeather is given no code and reads the weather back from the
        // store. With no VelocityManager, the weather already stored is simply applied again.
        VelocityManager.Instance?.Set_Weather(code);
        ApplyMenuWeather();
        cloud_init.Loganal(ev);
    }

    /// <summary>The weather code of the stored weather flag (day when none is stored).</summary>
    public static int StoredWeather() =>
        SettingsStore.HasKey(Keys.WeatherNight) ? WeatherCodes.Night
        : SettingsStore.HasKey(Keys.WeatherSunset) ? WeatherCodes.Sunset
        : SettingsStore.HasKey(Keys.WeatherRain) ? WeatherCodes.Rain
        : WeatherCodes.Day;

    /// <summary>
    /// Shows the stored weather: the scene's weather presets (rain and thunder, the sun light) first, then the
    /// workshop's own light for it.
    /// </summary>
    public void ApplyMenuWeather()
    {
        World.weatherController.Instance?.Apply(StoredWeather());
        ShowWorkshopWeather();
    }

    /// <summary>The glows of the menu's weather buttons: day, night, sunset, rain.</summary>
    public readonly GameObject?[] menuWeatherGlows = new GameObject?[4];

    public void ShowWorkshopWeather()
    {
        int code = StoredWeather();
        // Called even when there is no weather controller, since the workshop's own light depends
        // only on the stored code.
        menuWeather?.Invoke(code);
        // The chosen weather's button glows.
        int chosen = code switch { WeatherCodes.Night => 1, WeatherCodes.Sunset => 2, WeatherCodes.Rain => 3, _ => 0 };
        // Visits all the glows so the previous one goes out as the new one lights. The index
        // follows the array's order: for sunset, chosen is 2 and glows 0, 1 and 3 are hidden.
        for (int i = 0; i < menuWeatherGlows.Length; i++) Hud.Show(menuWeatherGlows[i], i == chosen);
    }

    public void Audio_Random_Thunder()
    {
        var t = Content.Sounds.SoundBank.Thunders;
        // The length check keeps an empty thunder list from being indexed; then nothing plays.
        if (t.Length > 0) audioSource?.PlayOneShot(t[GameRandom.Range(0, t.Length)]);
    }

    public void Button_Achievements() { Audio_Play_Plop(); cloud_init.Loganal("panel_achievements"); GPautentication.Instance?.AchievementsButton(); }
    public void Button_Leaderboards() { Audio_Play_Plop(); cloud_init.Loganal("panel_leaderboards"); GPautentication.Instance?.LeaderboardsButton(); }
}

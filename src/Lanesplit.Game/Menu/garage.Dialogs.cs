/*
 * Drives four menu flows, with SettingsStore keys deciding much of what happens. A consent answer
 * goes through Answer_GDPR, which also starts the splash and makes the free-money video ready. A
 * trial offer runs from Check_Test_Offer through a random pick to the offer panel; the picked name
 * stays in generated_string until a completed video turns it into the selected bike. The money
 * panel remembers the screen it was opened from, and its video button switches between ready,
 * loading, countdown and capped looks. Either a static flag or a stored key makes that video
 * ready, so paying out clears both.
 */
#pragma warning disable CS8981 // the menu's central component keeps its lower-case name
using Lanesplit.Game.Core;
using Lanesplit.Game.Data;
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

// Around the menu's start and its screens: consent, the one-time language panel, the trial-bike offer, the
// money panel with its free-money video and notification.
public partial class garage
{
    public static bool gdprAccepted;

    // ---- consent ----
    /// <summary>The consent dialog and its two choices (tick images, on by default).</summary>
    public GameObject? gdprPanel;
    public Image? gdprAdsIMG, gdprAnalIMG;

    /// <summary>Answers for the player when the consent flow cannot ask (its errors, the splash's fallback).</summary>
    public void Open_GDPR_Panel()
    {
        // A stored answer is never asked for again. Without one this goes straight to Accept_GDPR
        // and shows no dialog.
        if (SettingsStore.HasKey(Keys.GdprAccept)) return;
        Accept_GDPR();
    }

    /// <summary>Shows the consent dialog; it stays until the player accepts or declines.</summary>
    public void Open_Consent_Dialog()
    {
        if (SettingsStore.HasKey(Keys.GdprAccept)) return;
        SetTick(gdprAdsIMG, true);
        SetTick(gdprAnalIMG, true);
        Hud.Show(gdprPanel, true);
        FocusFirst(gdprPanel);
    }

    public void Consent_Toggle_Ads()
    {
        Audio_Play_Plop();
        SetTick(gdprAdsIMG, !TickOn(gdprAdsIMG));
    }

    public void Consent_Toggle_Analytics()
    {
        Audio_Play_Plop();
        SetTick(gdprAnalIMG, !TickOn(gdprAnalIMG));
    }

    /// <summary>
    /// Accepts with the choices ticked on the dialog (both, when the dialog is not on screen): stored once,
    /// then the splash runs as on every later start.
    /// </summary>
    public void Accept_GDPR()
    {
        // Read before Answer_GDPR hides the panel. With the dialog on screen a missing tick image
        // counts as yes; for example, adverts unticked and analytics ticked gives
        // Answer_GDPR(false, true).
        bool fromDialog = gdprPanel.Alive() && gdprPanel.activeInHierarchy;
        Answer_GDPR(!fromDialog || !gdprAdsIMG || TickOn(gdprAdsIMG), !fromDialog || !gdprAnalIMG || TickOn(gdprAnalIMG));
    }

    /// <summary>Declines both: no personalised adverts and nothing written to the analytics log.</summary>
    public void Decline_GDPR() => Answer_GDPR(false, false);

    /// <summary>
    /// Both accepting and declining end here, so anything that must follow the player's answer
    /// belongs in this method.
    /// </summary>
    void Answer_GDPR(bool personalAds, bool analytics)
    {
        // The key records that the player has answered; the two choices say what was allowed.
        SettingsStore.SetString(Keys.GdprAccept, Keys.GdprAcceptToken);
        SettingsStore.SetInt(Keys.GdprPersonalAds, personalAds ? 1 : 0);
        SettingsStore.SetInt(Keys.GdprAnalytics, analytics ? 1 : 0);
        Hud.Show(gdprPanel, false);
        splash_screen.Instance?.Start_Splash_Screen();
        var adverts = Services.Adverts.LocalAdverts.Ensure();
        // Consent and the do-not-sell flag are set before an interstitial is requested, so the
        // request is made under the player's choice. The flag is the inverse of the choice:
        // personal adverts allowed gives "false".
        adverts.SetConsent(personalAds);
        adverts.SetMetaData(Services.Adverts.LocalAdverts.DoNotSell, personalAds ? "false" : "true");
        if (!adverts.IsInterstitialReady()) adverts.RequestInterstitial();
        gdprAccepted = true;
        Services.Consent.CMP.Answered();
        // Makes the first free-money video available without a countdown, whichever way the player
        // answered. Freemoney_Check_if_Countdown tests only whether the key exists, so the text
        // "gdpr" has no effect there.
        freemoney_RV_ready = true;
        SettingsStore.SetString(Keys.FreemoneyRVTimerFinished, "gdpr");
        FocusFirst(startPanel);
    }

    // ---- language panel ----
    public GameObject? newLangPanel;

    public static readonly string[] OldVersionKeys = [Keys.V101, Keys.V102, Keys.V103, Keys.V104];

    /// <summary>
    /// Offers the device language to returning players. The panel opens only if it was not shown
    /// before, an old version key exists, the stored language is missing or English, and the device
    /// language is available. A player with Keys.V103 and no stored language sees it; one who has
    /// chosen another language does not.
    /// </summary>
    public void Check_To_Open_Language_Panel()
    {
        if (SettingsStore.HasKey(Keys.NewLanguagePanelShown)) return;
        if (!Check_If_Played_Before_v1_05()) return;
        if (SettingsStore.HasKey(Keys.LanguageSaveFile) && SettingsStore.GetInt(Keys.LanguageSaveFile) != (int)Language.English) return;
        if (!Localization.Check_If_Device_Language_Available()) return;
        // The device language is applied before the panel opens, so its texts already appear in
        // that language. Dismissing the panel goes back to English.
        Localization.UpdateToDeviceLanguage();
        MultiLanguage.Instance?.Refresh_After_New_Language_Panel();
        Open_New_Language_Panel();
        // Written only once the panel has opened, so a check that stopped at an earlier condition
        // is made again next time.
        SettingsStore.SetString(Keys.NewLanguagePanelShown, "done");
    }

    /// <summary>
    /// One version key is enough; a save with none of them counts as a new player.
    /// </summary>
    public bool Check_If_Played_Before_v1_05() => OldVersionKeys.Any(SettingsStore.HasKey);

    public void Open_New_Language_Panel()
    {
        Hud.Show(newLangPanel, true);
        FocusFirst(newLangPanel);
    }

    /// <summary>Keeps the device language: it is stored, so it is still the language at the next start.</summary>
    public void Close_New_Language_Panel_Accept()
    {
        Hud.Show(newLangPanel, false);
        SettingsStore.DeleteKey(Keys.SavedLanguageSaveFile);
        var language = Localization.GetDeviceLanguage(Language.English);
        Localization.SetCurrentLanguage(language);
        MultiLanguage.Instance?.RefreshTexts();
        // Two events are logged, one naming the language and one for the total. The invariant
        // lower case keeps the event name the same whatever the system culture is.
        cloud_init.Loganal("language_changed_" + Localization.LanguageName(language).ToLowerInvariant());
        cloud_init.Loganal("language_changed");
    }

    public void Close_New_Language_Panel_Dismiss()
    {
        Localization.SetCurrentLanguage(Language.English);
        MultiLanguage.Instance?.RefreshTexts();
        Hud.Show(newLangPanel, false);
        cloud_init.Loganal("language_not_changed");
    }

    public void Save_Previous_Language() => Localization.Save_Previous_Language();
    public void Restore_Previous_Language() => Localization.Restore_Previous_Language();

    // ---- trial-bike offer ----
    public readonly List<string> unlockedC = new();
    public string generated_string = "";
    public bool testoffer_once_per_menu, firstsessionOfferAd, offerAccepted, offerRejected;
    public GameObject? testOfferPanel;
    public List<GameObject?> test_moto_imgs = new();
    public const string RconfTestOffers = Keys.RconfTestOffers, TestOffersPlayedGames = "test_offers_played_games";

    /// <summary>
    /// Decides from the number of games played whether to offer a trial bike. In the first launch
    /// it offers at one game and then at the limit; in later launches at zero games and then at the
    /// limit. The key RconfTestOffers only has to exist; its value is not read.
    /// </summary>
    public void Check_Test_Offer()
    {
        if (!SettingsStore.HasKey(RconfTestOffers) || !splash_screen.normalSplashDone || !VideoAvailable()) return;
        int n = playedGamesCounter.played_games_count;
        int reset;
        if (SettingsStore.GetInt(Keys.TimesLaunched) < 2)
        {
            // The flag limits only this early offer, because the count stays at 1 while the menu
            // may check again. Offers at the limit further down ignore it.
            if (n == 1 && !testoffer_once_per_menu) { testoffer_once_per_menu = true; Check_Unlocked_Vehicles(); }
            if (n < 2) return;
            reset = 1;
        }
        else
        {
            if (n == 0 && !testoffer_once_per_menu) { testoffer_once_per_menu = true; Check_Unlocked_Vehicles(); }
            if (n <= 0) return;
            reset = 0;
        }
        // With the default of 3, a first launch resets the count to 1, so the next offer comes
        // after two more games; later launches reset to 0 and need three. The count is reset even
        // when every bike is unlocked and no panel opens.
        int every = SettingsStore.HasKey(TestOffersPlayedGames) ? SettingsStore.GetInt(TestOffersPlayedGames) : 3;
        if (n >= every)
        {
            Check_Unlocked_Vehicles();
            playedGamesCounter.played_games_count = reset;
        }
    }

    public void Check_Unlocked_Vehicles()
    {
        unlockedC.Clear();
        // Covers bikes 2 to 8, so bike 1 is never offered. The name format matters: OfferBike
        // reads the number back from its seventh character.
        for (int i = 2; i <= 8; i++)
            if (!SettingsStore.HasKey(Bikes.UnlockKey(i))) unlockedC.Add("Moto_0" + i + "_offer");
        Generate_Offer();
    }

    public void Generate_Offer()
    {
        if (unlockedC.Count == 0) return;
        generated_string = GetRandomInspectorString();
        int index = OfferBike(generated_string);
        Offer_Disable_All_Bikes();
        // The images are stored from zero: "Moto_05_offer" gives index 5 and shows
        // test_moto_imgs[4]. A list that is too short shows no image, but the panel still opens.
        if (index >= 1 && index - 1 < test_moto_imgs.Count) Hud.Show(test_moto_imgs[index - 1], true);
        cloud_init.Loganal("test_offer_bike_0" + (index + 1));
        Open_OneTime_Offer_Panel();
    }

    /// <summary>
    /// Needs a non-empty list, which Generate_Offer checks before calling.
    /// </summary>
    public string GetRandomInspectorString() => unlockedC[GameRandom.Range(0, unlockedC.Count)];

    /// <summary>
    /// Position 6 is the character after "Moto_0", so "Moto_05_offer" gives 5. Only one digit is
    /// read, so a two-digit bike number would need another format. A name that does not fit gives
    /// 0.
    /// </summary>
    static int OfferBike(string offer) => offer.Length > 6 && char.IsDigit(offer[6]) ? offer[6] - '0' : 0;

    public void Offer_Disable_All_Bikes()
    {
        foreach (var img in test_moto_imgs) Hud.Show(img, false);
    }

    public void Open_OneTime_Offer_Panel()
    {
        returnButton.Instance?.GSV_ImInOffers();
        Hud.Show(testOfferPanel, true);
        Hud.Show(garageMenu, false);
        Audio_Shiny();
        cloud_init.Loganal("panel_test_offer");
        FocusFirst(testOfferPanel);
    }

    public void Audio_Shiny() => audioSource?.PlayOneShot(Content.Sounds.SoundBank.Shiny);

    public void Watch_Video_TestOffer_Button()
    {
        cloud_init.Loganal("test_offer_watchvideo_button");
        ShowVideo(RewardedTrialMoto);
    }

    public void Watch_Video_TestOffer_Completed()
    {
        offerAccepted = true;
        // Must come before Set_Proper_Car, which overwrites Keys.SelectedBike with the trial bike.
        Current_Bike_Save();
        // Button_Play is called only when the level choice is not already open, here and in both
        // exits from the offer.
        if (!levelChoosePanel.Alive() || !levelChoosePanel.activeSelf) Button_Play();
        Hud.Show(gamemode_backbutton, false);
        Set_Proper_Car();
        dontShowAd = true;
        cloud_init.Loganal("ad_rewardedReward_trialmoto");
    }

    public void Exit_OneTime_Offer_Panel()
    {
        Hud.Show(testOfferPanel, false);
        returnButton.Instance?.GSV_ImInLevelChoose();
        if (!levelChoosePanel.Alive() || !levelChoosePanel.activeSelf) Button_Play();
    }

    public void Exit_OneTime_Offer_Panel_Dismissed()
    {
        returnButton.Instance?.GSV_ImInLevelChoose();
        Hud.Show(testOfferPanel, false);
        offerRejected = true;
        if (!levelChoosePanel.Alive() || !levelChoosePanel.activeSelf) Button_Play();
        cloud_init.Loganal("offer_dismissed");
        FocusFirst(levelChoosePanel);
    }

    public void Set_Proper_Car()
    {
        int index = OfferBike(generated_string);
        // An index that Bikes does not accept leaves the selected bike as it was.
        if (Bikes.IsValidIndex(index)) SettingsStore.SetInt(Keys.SelectedBike, index);
    }

    // ---- money panel and free money ----
    public GameObject? buyMoneyPanel, buyMoneyPanelContent, FreeMoney_Button, FreeMoney_Video_Picto, FreeMoney_Loading_Picto,
        FreeMoney_Default_TMP, FreeMoney_TryTomorrow_TMP, freeMoney_Notify_OBJ, no_internet;
    public Text? FreeMoney_RV_Value_TMP, TimerFreemoney_TMP;
    public static bool freemoney_RV_ready;
    public bool isFreeemoneyAnimActive;
    public int swingsCounterFreemoney;
    public const string RewardedFreeMoney = "Rewarded_Free_Money", RconfFreemoneyRV = Keys.RconfFreemoneyRv;

    /// <summary>The screen the money panel was opened from, so the back key returns there.</summary>
    Action? _backFromBuy;

    /// <summary>
    /// Works as a toggle: pressed while the panel is open, it closes it.
    /// </summary>
    public void Button_BuyMoneyPanel()
    {
        if (buyMoneyPanel.Alive() && buyMoneyPanel.activeSelf)
        {
            BackButton_BuyMoney();
            returnButton.Instance?.GSV_ImInMainMenu();
            return;
        }
        // Taken before GSV_ImInBuy reports the money panel as the current screen; afterwards the
        // screen below could no longer be read from the flags.
        _backFromBuy = CurrentScreenSetter();
        if (isFreeemoneyAnimActive) Disable_FreeMoney_Button();
        returnButton.Instance?.GSV_ImInBuy();
        Freemoney_Check_if_Countdown();
        Refresh_FreeMoney_RV_Text_Field();
        Hud.Show(buyMoneyPanel, true);
        // Runs after the countdown check because the capped look has to replace the ready or
        // countdown look set there.
        Freemoney_Check_Capping_Status();
        buyMoneyPanelContent?.GetComponent<UiAnimator>()?.Play("Open");
        cloud_init.Loganal("panel_buy");
        FocusFirst(buyMoneyPanel);
    }

    /// <summary>
    /// Returns the setter itself rather than calling it, so it can run when the panel closes.
    /// Without a returnButton it gives null, and BackButton_BuyMoney then falls back to the main
    /// menu.
    /// </summary>
    Action? CurrentScreenSetter()
    {
        var r = returnButton.Instance;
        if (r == null) return null;
        if (r.inGarage) return r.GSV_ImInGarage;
        if (r.inSkins) return r.GSV_ImInSkins;
        if (r.inLevelchoose) return r.GSV_ImInLevelChoose;
        if (r.inCareer) return r.GSV_ImInCareer;
        if (r.inCareerDescription) return r.GSV_ImInCareerDescription;
        return r.GSV_ImInMainMenu;
    }

    /// <summary>Closes the money panel and gives the back key back to the screen below it.</summary>
    public void BackButton_BuyMoney()
    {
        Hud.Show(buyMoneyPanel, false);
        (_backFromBuy ?? (() => returnButton.Instance?.GSV_ImInMainMenu()))();
        _backFromBuy = null;
        // The flags are read after the setter has run, so the focus follows the restored screen.
        // The level choice and career screens get no focus call here.
        var r = returnButton.Instance;
        if (r != null && r.inGarage) FocusFirst(bikeChoicePanel);
        else if (r != null && r.inSkins) FocusFirst(skinsPanel);
        else if (r != null && r.inMainMenu) FocusFirst(startPanelContent);
    }

    /// <summary>The money panel's own close button.</summary>
    public void Button_CloseBuyMoney()
    {
        Audio_Play_Plop();
        BackButton_BuyMoney();
    }

    /// <summary>
    /// The stored key or the static flag is enough on its own.
    /// </summary>
    public void Freemoney_Check_if_Countdown()
    {
        if (SettingsStore.HasKey(Keys.FreemoneyRVTimerFinished) || freemoney_RV_ready) Freemoney_RV_Button_Ready_Mode();
        else Freemoney_RV_Button_Countdown_Mode();
    }

    public void Freemoney_RV_Button_Ready_Mode()
    {
        // Freemoney_Check_Available_Status calls back here when a video is available; both test
        // VideoAvailable first, so the two do not keep calling each other.
        if (!VideoAvailable())
        {
            Freemoney_Check_Available_Status();
            return;
        }
        FreeMoneyLook(1f, true);
        Hud.Show(FreeMoney_Loading_Picto, false);
        Hud.SetText(TimerFreemoney_TMP, Localization.GetText(WordIDs.mBuyRV_BT));
        freemoney_RV_ready = true;
        // Cancelled first, so that opening the panel repeatedly does not stack several
        // notification timers.
        CancelInvoke(Start_FreeMoney_Avaialable_Animation);
        InvokeRepeating(Start_FreeMoney_Avaialable_Animation, repeatNotifyFreemoneyReady, repeatNotifyFreemoneyReady);
    }

    public void Freemoney_RV_Button_Countdown_Mode()
    {
        FreeMoneyLook(0.35f, false);
        freemoney_RV_ready = false;
    }

    void FreeMoneyLook(float buttonAlpha, bool videoIcon)
    {
        if (FreeMoney_Button.Alive() && FreeMoney_Button.GetComponent<Image>() is { } img) img.alpha = buttonAlpha;
        Hud.Show(FreeMoney_Video_Picto, videoIcon);
        Hud.Show(FreeMoney_Default_TMP, true);
        Hud.Show(FreeMoney_TryTomorrow_TMP, false);
    }

    /// <summary>No video to show: only the loading icon (the desktop has no video service yet).</summary>
    public void Freemoney_Check_Available_Status()
    {
        if (VideoAvailable()) { Freemoney_RV_Button_Ready_Mode(); return; }
        Hud.Show(FreeMoney_Loading_Picto, true);
        Hud.Show(FreeMoney_Video_Picto, false);
        Hud.Show(FreeMoney_Default_TMP, false);
    }

    public void Freemoney_Check_Capping_Status()
    {
        // Without a rewarded-video service the placement counts as not capped, and the button
        // keeps its look.
        if (!(Resolve<IRewardedVideoLevelFlow>()?.IsPlacementCapped(RewardedFreeMoney) ?? false)) return;
        if (FreeMoney_Button.Alive() && FreeMoney_Button.GetComponent<Image>() is { } img) img.alpha = 0.35f;
        Hud.Show(FreeMoney_Video_Picto, false);
        Hud.Show(FreeMoney_Default_TMP, false);
        Hud.Show(FreeMoney_Loading_Picto, false);
        Hud.Show(FreeMoney_TryTomorrow_TMP, true);
    }

    /// <summary>
    /// The label and the payout both use this value, so the player is paid what the panel shows. A
    /// stored 0 counts as a value and does not bring back the default.
    /// </summary>
    public int Get_FreeMoney_RV_Value() => SettingsStore.HasKey(RconfFreemoneyRV) ? SettingsStore.GetInt(RconfFreemoneyRV) : defaultFreeMoney_RV_value;

    public void Refresh_FreeMoney_RV_Text_Field() => Hud.SetText(FreeMoney_RV_Value_TMP, Dollars_as_String(Get_FreeMoney_RV_Value()));

    public void TimerAdsFreemoney(string remaining) => Hud.SetText(TimerFreemoney_TMP, remaining);

    /// <summary>
    /// Once ready, each press is logged, but a capped placement neither plays a video nor shows the
    /// no-internet notice.
    /// </summary>
    public void Watch_Video_Free_Money()
    {
        if (!freemoney_RV_ready) return;
        bool capped = Resolve<IRewardedVideoLevelFlow>()?.IsPlacementCapped(RewardedFreeMoney) ?? false;
        if (!VideoAvailable() && !capped) Check_Status_For_NoInternet_Panel();
        cloud_init.Loganal("freemoney_watchvideo_button");
        if (VideoAvailable() && !capped) ShowVideo(RewardedFreeMoney);
    }

    public void Check_Status_For_NoInternet_Panel()
    {
        Hud.Show(no_internet, true);
        // Pressing again restarts the 1.5 seconds, so an earlier timer cannot hide the notice too
        // soon.
        CancelInvoke(HideNoInternet);
        Invoke(HideNoInternet, 1.5f);
    }

    void HideNoInternet() => Hud.Show(no_internet, false);

    public void Watch_Video_Free_Money_Completed()
    {
        Buy_Money_Add(Get_FreeMoney_RV_Value());
        // The key and the flag must both go, or Freemoney_Check_if_Countdown would make the video
        // ready again at once.
        SettingsStore.DeleteKey(Keys.FreemoneyRVTimerFinished);
        Services.Adverts.countdownTimerAds.Instance?.RestartCounter_for_FreeMoney_Animation();
        cloud_init.Loganal("ad_rewardedReward_freemoney");
        freemoney_RV_ready = false;
        Freemoney_Check_Capping_Status();
        Freemoney_RV_Button_Countdown_Mode();
        dontShowAd = true;
    }

    /// <summary>
    /// Rolls the notification out and ticks every 3 seconds. Starting from a zero counter, it
    /// pulses at 3 and 6 seconds, rolls in at 9 and is hidden at 9.55.
    /// </summary>
    public void Start_FreeMoney_Avaialable_Animation()
    {
        if (!freemoney_RV_ready || !this) return;
        isFreeemoneyAnimActive = true;
        Hud.Show(freeMoney_Notify_OBJ, true);
        freeMoney_Notify_OBJ?.GetComponent<UiAnimator>()?.Play("freemoney_rollOut");
        CancelInvoke(Delay_Hide_FreeMoney_Animation);
        InvokeRepeating(Delay_Hide_FreeMoney_Animation, 3f, 3f);
    }

    public void Delay_Hide_FreeMoney_Animation()
    {
        if (!this) return;
        swingsCounterFreemoney++;
        if (swingsCounterFreemoney < 3)
        {
            freeMoney_Notify_OBJ?.GetComponent<UiAnimator>()?.Play("freemoney_PulseText");
            return;
        }
        // Reset so the next notification gets its two pulses too.
        swingsCounterFreemoney = 0;
        Hide_FreeMoney_Available_Aniamtion();
    }

    public void Hide_FreeMoney_Available_Aniamtion()
    {
        freeMoney_Notify_OBJ?.GetComponent<UiAnimator>()?.Play("freemoney_rollIn");
        CancelInvoke(Delay_Hide_FreeMoney_Animation);
        // The delay lets the roll-in play before the object is hidden.
        Invoke(Disable_FreeMoney_Button, 0.55f);
    }

    public void Disable_FreeMoney_Button()
    {
        freeMoney_Notify_OBJ?.GetComponent<UiAnimator>()?.Stop();
        Hud.Show(freeMoney_Notify_OBJ, false);
        isFreeemoneyAnimActive = false;
    }

    public void Added_Money_Animation() => addedMoneyLabel?.GetComponent<UiAnimator>()?.Play("AddedMoneyAnim");

    public void Audio_Pickup_Money() => audioSource?.PlayOneShot(Content.Sounds.SoundBank.CoinChime);
}

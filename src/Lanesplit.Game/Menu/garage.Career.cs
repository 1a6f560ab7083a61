/*
 * Drives the way from the main menu to a ride: the mode choice, the career map with its level
 * description, the free-ride options, the unlock and VIP panels, and the scene load. Buttons write
 * the coming ride into the static fields of VelocityManager, and Race_Level or Game_Start acts on
 * them, so the mode must be set before options that depend on it. Progress is read from settings
 * keys, mostly by presence alone. Sliding panels work by request flags that GameSettingsPanelStep
 * carries out step by step after Prepare_GameMode_Settings_Panel has recorded the resting
 * positions.
 */
#pragma warning disable CS8981 // the menu's central component keeps its lower-case name
using System.Globalization;
using System.Numerics;
using Lanesplit.Game.Content.Sounds;
using Lanesplit.Game.Core;
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

// The level choice: the career map with its fifty pins and the level description, the unlocks earned by
// progress, the VIP prize, the free-ride settings panel, and starting the ride.
public partial class garage
{
    // ---- level choice and career map ----
    public GameObject? levelChoosePanel;
    public GameObject? gamemode_backbutton;
    public GameObject? careerPanel;
    public GameObject? AllLevels_OBJ;
    /// <summary>
    /// Pins in the child order of AllLevels_OBJ, so level n sits at index n - 1. It is empty until
    /// CareerRefreshLevelUnlock fills it.
    /// </summary>
    public readonly List<GameObject> LevelsList = new();
    public RectTransform? Career_Menu_Background;
    public Color levelLockedColor = Color.white, levelUnlockedColor = Color.white;
    /// <summary>Pin faces: unlocked and locked.</summary>
    public Color levelUnlockedPin = new(0.98f, 0.37f, 0.37f, 1f), levelLockedPin = new(0.3f, 0.32f, 0.36f, 1f);
    /// <summary>
    /// Horizontal places of the first pin and of the pin just before the first locked one; their
    /// difference decides how far the map scrolls.
    /// </summary>
    public float pin1posX, pinActiveposX;
    /// <summary>How far the map scrolls per unit of pin distance.</summary>
    public float careerScrollFactor = -2.25f;

    // ---- description panel ----
    public GameObject? CareerDescription_OBJ;
    public Text? descLevelText, descDistanceValue, descGoalValue, descTimeText, descTierValue;
    public GameObject? descRaceCaption, descDemolitionCaption, descTimeTrialCaption, descClosePassCaption, descChaseCaption;
    public GameObject? descTimeTrialDescription, descClosePassDescription;
    public GameObject? descTrafficLow, descTrafficMed, descTrafficHigh;
    public Image? descWeatherIcon;
    public Sprite[] Weather_Sprites = [];
    public GameObject? descTierWarning;
    public GameObject? CareerStartButton;
    public Image? careerStartButtonImage;
    /// <summary>
    /// Resting place of the start button. Check_Tiering works from this and not from the current
    /// place, so repeated refreshes do not add up.
    /// </summary>
    Vector2 careerStartButtonStart;

    // ---- free-ride settings panel ----
    public RectTransform? GameModeSettings_PanelTransform;
    public RectTransform? GameModeSettings_ButtonsTransform;
    public GameObject? trafficOBJ, weatherOBJ, gameplayOBJ, sceneryOBJ;
    public GameObject[] trafficGlows = [], weatherGlows = [], gameplayGlows = [], sceneryGlows = [], modeGlows = [];
    public GameObject? tutorial3Rows, tutorial2Rows;
    /// <summary>
    /// Requests for GameSettingsPanelStep, which clears each one when its move is done. Raise one
    /// flag of a pair and lower the other: hide is tested before show, and left before right.
    /// </summary>
    public bool showPanelGameSettings, hidePanelGameSettings, buttonsGameSettingsLeft, buttonsGameSettingsRight;
    public bool isPanelAnimating { get; set; }
    public bool isButtonsAnimating;
    /// <summary>
    /// Share of the way out: 0 is the open resting place, 1 is fully off to the side or below. It
    /// starts at 1, so the panel begins closed.
    /// </summary>
    public float currentPanelMove { get; set; } = 1f;
    /// <summary>
    /// Share of the shift to the left: 0 is the resting place, 1 is ButtonsShift away from it.
    /// </summary>
    public float currentButtonsMove;
    public float maxMoveXLimit, maxMoveYLimit, maxButtonsMoveXLimit;
    Vector2 panelStart, buttonsStart;
    Vector2 sceneryRowStart, weatherRowStart;
    /// <summary>
    /// Lowered while the career map is open, and raised by both ways out of it and by a free-ride
    /// weather choice.
    /// </summary>
    public bool allowSaveWeather { get; set; } = true;
    /// <summary>
    /// Shares of the full way per second, so 4 means a complete slide takes a quarter of a second.
    /// </summary>
    public const float PanelRate = 4f;
    public const float ButtonsShift = 260f;

    // ---- unlocks, VIP ----
    public GameObject? UnlockWheelie_OBJ, wheeliePanel, unlockWheeliePanel, unlockWheelieButton;
    public GameObject? closePassUnlockPanel, closePassModeButton, cityFakePanel, cityMenuButton, cityModeButton;
    public GameObject? finalPlaceCamera;
    public GameObject? vipPanel, vipButton, vipLockedLabel, UnlockVIP_OBJ, prizeText, finalPlaceSet, addedMoneyLabel;
    /// <summary>The podium's lamps, shown for a celebration at night or in the rain.</summary>
    public GameObject? nightAddons;
    public GameObject? careerButtonGold, raceButtonGold, timeTrialButtonGold, closePassButtonGold, careerPictoOld, careerPictoNew;
    /// <summary>
    /// Set when a rewarded video has paid out; it then holds back both the offer in Button_Play and
    /// the card in ShowInterstitial.
    /// </summary>
    public bool dontShowAd;
    /// <summary>
    /// Set once a card has been shown, which limits this component to one.
    /// </summary>
    public bool doOnceAdShow;
    public Action? loadingOverlayShow;
    public Image? loadingBar;
    public GameObject? loadingOverlay;
    public const int VipPrize = 50000;

    public void Button_Play()
    {
        Audio_Play_Plop();
        Hud.Show(startPanel, false);
        Hud.Show(levelChoosePanel, true);
        Hud.Show(gamemode_backbutton, true);
        Check_ClosePass_Unlock_Status();
        returnButton.Instance?.GSV_ImInLevelChoose();
        // The offer is skipped after a paid-out video, in career mode, and once the player has
        // accepted or rejected it.
        if (!dontShowAd && !VelocityManager.isCareerMode && !offerAccepted && !offerRejected) Check_Test_Offer();
        Services.Consent.CMP.Report_Status_Once();
        FocusFirst(levelChoosePanel);
    }

    public void BackButton_LevelToMenu()
    {
        Audio_Play_Plop();
        Hud.Show(startPanel, true);
        Hud.Show(startPanelContent, true);
        Hud.Show(levelChoosePanel, false);
        Clear_All_Option_Glows();
        Clear_All_Glows();
        // Lowering the show request matters as much as raising the other: if it stayed up, the
        // panel would slide back in as soon as the hide was finished.
        hidePanelGameSettings = true; showPanelGameSettings = false;
        Tutorial_GameSettings_OFF();
        Buttons_GameSettings_MoveRight();
        returnButton.Instance?.GSV_ImInMainMenu();
        FocusFirst(startPanelContent);
    }

    public void Career_Panel_Open()
    {
        // The save comes before the flag is lowered; WeatherOption keeps to the same order by
        // raising the flag before it saves.
        VelocityManager.Instance?.Current_Weather_Save();
        allowSaveWeather = false;
        Hud.Show(careerPanel, true);
        Buttons_GameSettings_MoveRight();
        hidePanelGameSettings = true; showPanelGameSettings = false;
        Clear_All_Glows();
        Tutorial_GameSettings_OFF();
        returnButton.Instance?.GSV_ImInCareer();
        Audio_Play_Plop();
        Report_First_Time_Tap_Modes("career");
        if (SettingsStore.HasKey(Keys.UnlockedWheelie)) Hud.Show(UnlockWheelie_OBJ, false);
        FocusLastUnlockedPin();
    }

    /// <summary>
    /// Walks back from the last pin, so the highest unlocked level gets the focus and the player
    /// can go on from there with keys or a gamepad. If no pin is unlocked, the focus stays where it
    /// was.
    /// </summary>
    void FocusLastUnlockedPin()
    {
        for (int i = LevelsList.Count - 1; i >= 0; i--)
        {
            if (!SettingsStore.HasKey(Keys.UnlockedLevel(i + 1))) continue;
            LevelsList[i].GetComponent<Selectable>()?.Select();
            return;
        }
    }

    public void Career_Panel_Exit() => BackButton_CareerToLevelchoose();

    /// <summary>
    /// Leaves the career state without sound, focus change or return-button update, and does not
    /// touch the description panel; BackButton_CareerToLevelchoose does the complete exit.
    /// </summary>
    public void Menu_Career_BackButton()
    {
        allowSaveWeather = true;
        Hud.Show(careerPanel, false);
        VelocityManager.isCareerMode = false;
    }

    public void BackButton_CareerToLevelchoose()
    {
        Audio_Play_Plop();
        allowSaveWeather = true;
        Hud.Show(CareerDescription_OBJ, false);
        Hud.Show(careerPanel, false);
        VelocityManager.isCareerMode = false;
        returnButton.Instance?.GSV_ImInLevelChoose();
        FocusFirst(levelChoosePanel);
    }

    /// <summary>
    /// Rebuilds the pin list from the scene, paints each pin by its unlock key and finds the pin to
    /// scroll to. Run it before anything that indexes LevelsList, and again after an unlock so that
    /// the colours and locks follow.
    /// </summary>
    public void CareerRefreshLevelUnlock()
    {
        LevelsList.Clear();
        if (AllLevels_OBJ)
            foreach (var child in AllLevels_OBJ!.transform.children) LevelsList.Add(child.gameObject);
        bool firstLockFound = false;
        for (int n = 1; n <= LevelsList.Count; n++)
        {
            var pin = LevelsList[n - 1];
            var rt = pin.GetComponent<RectTransform>();
            if (n == 1)
            {
                // Level 1 is unlocked by being written on each refresh. This has to come before
                // the key is read below, or a new player would see the first pin locked.
                SettingsStore.SetString(Keys.UnlockedLevel(1), Keys.UnlockedLevelToken);
                pin1posX = rt?.anchoredPosition.X ?? 0f;
            }
            bool unlocked = SettingsStore.HasKey(Keys.UnlockedLevel(n));
            var face = pin.GetComponent<Image>();
            if (face.Alive()) face.color = unlocked ? levelUnlockedPin : levelLockedPin;
            foreach (var t in pin.GetComponentsInChildren<Text>(true)) t.color = unlocked ? levelUnlockedColor : levelLockedColor;
            var lockIconObj = pin.transform.Find("Lock");
            if (lockIconObj.Alive()) lockIconObj.gameObject.SetActive(!unlocked);
            // Just the first locked pin counts, even if later ones are unlocked. With levels 1 to
            // 4 open and n = 5, index n - 2 = 3 is the pin of level 4, the furthest reached in one
            // unbroken run.
            if (!unlocked && !firstLockFound && n != 1)
            {
                firstLockFound = true;
                pinActiveposX = LevelsList[n - 2].GetComponent<RectTransform>()?.anchoredPosition.X ?? pin1posX;
            }
        }
        // With no locked pin the target is the first pin, so the distance is 0 and the map does
        // not scroll.
        if (!firstLockFound) pinActiveposX = pin1posX;
        Refresh_Career_X_Position();
    }

    public void Refresh_Career_X_Position()
    {
        float d = pinActiveposX - pin1posX;
        if (d > 0 && Career_Menu_Background)
        {
            var p = Career_Menu_Background!.anchoredPosition;
            // The factor is negative because the map moves left to bring later pins into view:
            // from x = 0, a pin distance of 400 gives 400 * -2.25 = -900, before the clamp.
            Career_Menu_Background.anchoredPosition = new Vector2(ClampMapScroll(p.X + d * careerScrollFactor), p.Y);
        }
    }

    /// <summary>The map never scrolls past its ends, whatever the scale of the pins.</summary>
    float ClampMapScroll(float x)
    {
        if (!Career_Menu_Background || Career_Menu_Background!.transform.parent is not { } parent) return x;
        var view = parent.gameObject.GetComponent<RectTransform>();
        float viewWidth = view?.sizeDelta.X ?? 1920f;
        // A map 5000 wide in a view of 1920 may go down to -3080. One narrower than the view would
        // give a positive limit; the minimum with 0 pins it at 0 and keeps the lower bound from
        // passing the upper one, which Math.Clamp would answer with an exception.
        float minX = Math.Min(0f, viewWidth - Career_Menu_Background.sizeDelta.X);
        return Math.Clamp(x, minX, 0f);
    }

    public void Refresh_Time_for_Career()
    {
        // Both keys must be present, the switch and the list itself, and the map must hold at
        // least two pins.
        if (!SettingsStore.HasKey(Keys.TimeForCareerEnabler) || !SettingsStore.HasKey(Keys.TimeForAllLevels) || LevelsList.Count < 2) return;
        var parts = SettingsStore.GetString(Keys.TimeForAllLevels).Split(',');
        var times = new List<int>();
        foreach (var p in parts)
        {
            // Entries are parsed into a separate list before any pin is touched, so one bad entry
            // leaves all times unchanged. Spaces are allowed, as in "60, 75", but a trailing comma
            // yields an empty entry and rejects the whole list.
            if (!int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            {
                Log.Warn($"Remote career times hold '{p}', which is not a number of seconds; the career keeps its own times");
                return;
            }
            times.Add(v);
        }
        // The shorter of the two lists sets the end: pins beyond the given times keep their own,
        // and surplus times are ignored.
        for (int i = 0; i < LevelsList.Count && i < times.Count; i++)
        {
            var pin = LevelsList[i].GetComponent<PrepareGame>();
            if (pin != null) pin.timeLeft = times[i];
        }
    }

    // ---- description panel ----

    public void Description_Panel_Refresh()
    {
        // The cases below only switch things on, so whatever the last level showed has to be
        // cleared first.
        Descirption_Panel_Clear_All();
        Hud.SetText(descLevelText, VelocityManager.currentLevelID.ToString(CultureInfo.InvariantCulture));
        switch (VelocityManager.gameMode)
        {
            case GameModes.Race: Hud.Show(descRaceCaption, true); break;
            case GameModes.Demolition: Hud.Show(descDemolitionCaption, true); break;
            case GameModes.TimeTrial:
                Hud.Show(descTimeTrialDescription, true);
                // A negative distance leaves the field hidden, while zero is still shown; the
                // close-pass goal further down needs to be above zero.
                if (VelocityManager.totalDistance >= 0)
                {
                    Hud.SetText(descDistanceValue, Convert_Distance_to_KM_String((int)VelocityManager.totalDistance));
                    Hud.Show(descDistanceValue ? descDistanceValue!.gameObject : null, true);
                }
                break;
            case GameModes.ClosePass:
                Hud.Show(descClosePassDescription, true);
                if (VelocityManager.closePassesGoal > 0)
                {
                    Hud.SetText(descGoalValue, VelocityManager.closePassesGoal.ToString(CultureInfo.InvariantCulture));
                    Hud.Show(descGoalValue ? descGoalValue!.gameObject : null, true);
                }
                break;
            case GameModes.Getaway: Hud.Show(descChaseCaption, true); break;
        }
        float t = VelocityManager.timeLeft;
        // A time of 95 gives floor(95 / 60) = 1 and 95 % 60 = 35, shown as "01:35". A race, or a
        // time of zero, shows a dash.
        Hud.SetText(descTimeText, t != 0 && VelocityManager.gameMode != GameModes.Race
            ? string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", Math.Floor(t / 60f), Math.Floor(t % 60f))
            : "-");
        int traffic = VelocityManager.trafficLevel;
        // The three ranges meet without gap or overlap, so exactly one sign is lit: 32 is low, 33
        // to 65 medium, 66 and up high.
        Hud.Show(descTrafficLow, traffic < 33);
        Hud.Show(descTrafficMed, traffic >= 33 && traffic < 66);
        Hud.Show(descTrafficHigh, traffic >= 66);
        int weather = VelocityManager.Instance?.careerWeather ?? 0;
        Description_Set_Weather_Icon(weather);
        // This only dims the button of a locked level; it can still be pressed, and the refusal
        // comes when the start is tried.
        if (careerStartButtonImage)
            careerStartButtonImage!.alpha = SettingsStore.HasKey(Keys.UnlockedLevel(VelocityManager.currentLevelID)) ? 1f : 0.35f;
        Check_Tiering();
    }

    public void Descirption_Panel_Clear_All()
    {
        foreach (var o in new[] { descRaceCaption, descDemolitionCaption, descTimeTrialCaption, descClosePassCaption, descChaseCaption, descTimeTrialDescription, descClosePassDescription, descTierWarning })
            Hud.Show(o, false);
        Hud.SetText(descDistanceValue, "");
        Hud.SetText(descGoalValue, "");
        Hud.Show(descDistanceValue ? descDistanceValue!.gameObject : null, false);
        Hud.Show(descGoalValue ? descGoalValue!.gameObject : null, false);
        // The icon is not hidden but set back to the first sprite.
        Description_Set_Weather_Icon(0);
    }

    public void Description_Set_Weather_Icon(int weather)
    {
        // The empty array must be turned away here, because the clamp below would otherwise get an
        // upper bound of -1 under its lower bound of 0.
        if (!descWeatherIcon || Weather_Sprites.Length == 0) return;
        descWeatherIcon!.sprite = Weather_Sprites[Math.Clamp(weather, 0, Weather_Sprites.Length - 1)];
    }

    public void Check_Tiering()
    {
        // Without a VelocityManager the required class is 0, so no warning appears. A bike index
        // outside the list counts as class 1, the next line's fallback.
        int required = VelocityManager.Instance?.currentTier ?? 0;
        int tier = selectedMoto >= 0 && selectedMoto < bikes.Count ? bikes[selectedMoto].tier : 1;
        bool warn = tier < required;
        Hud.Show(descTierWarning, warn);
        if (warn) Hud.SetText(descTierValue, required.ToString(CultureInfo.InvariantCulture));
        // Without the warning the button sits 7.5 units below its resting place; with it, at the
        // resting place.
        if (Hud.Rect(CareerStartButton) is { } start)
            start.anchoredPosition = warn ? careerStartButtonStart : careerStartButtonStart - new Vector2(0f, 7.5f);
    }

    public string Convert_Distance_to_KM_String(int m)
    {
        var inv = CultureInfo.InvariantCulture;
        if (!SettingsStore.HasKey(Keys.Mph))
        {
            if (m < 1000) return m.ToString(inv) + "m";
            // Whole kilometres and one digit of tenths, both cut and not rounded: 12345 gives 12
            // and 345 / 100 = 3, so "12.3km".
            return (m / 1000).ToString(inv) + "." + (m % 1000 / 100).ToString(inv) + "km";
        }
        // Up to 1609 metres, about a mile, the result is in whole yards: 1000 metres become
        // 1093.61 and show as "1093yds".
        if (m <= 1609) return ((int)(m * 1.09361)).ToString(inv) + "yds";
        int miles = (int)(m / 1609.34);
        // For 5000 metres there are 3 whole miles and 171 metres left; 171 / 1609.34 * 100 is
        // 10.6, cut to 10, so "3.10mi". The two-digit format matters, as 5 hundredths must read
        // ".05" and not ".5".
        int hundredths = (int)((int)(m % 1609.34) / 1609.34 * 100);
        return miles.ToString(inv) + "." + hundredths.ToString("00", inv) + "mi";
    }

    /// <summary>Shows the description beside the tapped pin: on its right in the left half of the map, else on its left.</summary>
    public void Description_Panel_Relocate(Vector3 pinWorldPosition)
    {
        if (!CareerDescription_OBJ) return;
        var panel = CareerDescription_OBJ!.GetComponent<RectTransform>();
        Hud.Show(CareerDescription_OBJ, false);
        // The pin is looked up through currentLevelID, so that must be set to the tapped level
        // before this call. An id outside the list shows the panel where it last stood.
        int id = VelocityManager.currentLevelID;
        if (panel != null && id >= 1 && id <= LevelsList.Count)
        {
            var canvas = panel.gameObject.GetComponentInParent<Canvas>();
            var pinRect = LevelsList[id - 1].GetComponent<RectTransform>()?.canvasRect ?? default;
            var size = canvas?.SizeFor(Input.State.ScreenSize) ?? new Vector2(1920f, 1080f);
            float w = panel.sizeDelta.X, h = panel.sizeDelta.Y;
            float x = pinRect.center.X, y = pinRect.center.Y;
            // The gap of 60 is measured to the panel's near edge, hence the half width. With a
            // canvas 1920 wide, a panel 600 wide and a pin at 400, the centre goes to 400 + 60 +
            // 300 = 760.
            float px = x <= size.X / 2 ? x + 60f + w / 2 : x - 60f - w / 2;
            // Keeps 20 units free above and below. The panel may be at most 40 units lower than
            // the canvas in height, or the clamp's bounds cross and it throws.
            float py = Math.Clamp(y, h / 2 + 20f, size.Y - h / 2 - 20f);
            // Anchors in the corner and a pivot in the middle make anchoredPosition the panel's
            // centre counted from that corner, which is how px and py were worked out.
            panel.anchorMin = panel.anchorMax = Vector2.Zero;
            panel.pivot = new Vector2(0.5f, 0.5f);
            panel.anchoredPosition = new Vector2(px, py);
        }
        Hud.Show(CareerDescription_OBJ, true);
        returnButton.Instance?.GSV_ImInCareerDescription();
        if (CareerStartButton.Alive()) CareerStartButton.GetComponent<Selectable>()?.Select();
    }

    public void Exit_Career_Description_Panel()
    {
        Hud.Show(CareerDescription_OBJ, false);
        returnButton.Instance?.GSV_ImInCareer();
        int id = VelocityManager.currentLevelID;
        // Returns the focus to the pin the description belonged to, so that key or gamepad
        // navigation goes on from there.
        if (id >= 1 && id <= LevelsList.Count) LevelsList[id - 1].GetComponent<Selectable>()?.Select();
    }

    public void Set_Description_Panel(bool state) => Hud.Show(CareerDescription_OBJ, state);

    /// <summary>The description's start button: the level flow refuses a locked level.</summary>
    public void Career_Start_Button() => VelocityManager.Instance?.Game_Start();

    // ---- unlocks by progress ----

    public void Career_Unlock_Wheelie_Label()
    {
        // The wheelie is earned by reaching level 7, or may already have been unlocked by a video.
        // In either case the map label goes; until then it stays visible.
        if (SettingsStore.HasKey(Keys.UnlockedLevel(7)) || SettingsStore.HasKey(Keys.UnlockedWheelie))
        {
            Unlock_Wheelie();
            Hud.Show(UnlockWheelie_OBJ, false);
            // A separate key records that the popup was shown, so it appears once although this
            // check can run many times. The video route sets the same key and so does not cause a
            // second popup here.
            if (!SettingsStore.HasKey(Keys.WheelieUnlockedPopupShown))
            {
                SettingsStore.SetString(Keys.WheelieUnlockedPopupShown, "shown");
                Show_Wheelie_Panel();
                cloud_init.Loganal("unlocked_nos");
            }
        }
        else Hud.Show(UnlockWheelie_OBJ, true);
    }

    public void Unlock_Wheelie()
    {
        // The early return keeps a repeated call from reporting the achievement again.
        if (SettingsStore.HasKey(Keys.UnlockedWheelie)) return;
        SettingsStore.SetString(Keys.UnlockedWheelie, Keys.UnlockedWheelieToken);
        LocalAchievements.Unlock("GP_Wheelie_Unlocked");
    }

    public void Show_Wheelie_Panel()
    {
        Hud.Show(wheeliePanel, true);
        FocusFirst(wheeliePanel);
    }

    public void Exit_Wheelie_Panel()
    {
        Audio_Play_Plop();
        Hud.Show(wheeliePanel, false);
    }

    public void Career_Unlock_VIP_Label() => Hud.Show(UnlockVIP_OBJ, !SettingsStore.HasKey(Keys.Finished50));

    public const string RconfMenuButtonUnlockWheelie = Keys.RconfMenuButtonUnlockWheelie;

    /// <summary>
    /// Three conditions must hold together: the remote switch is present, the wheelie is still
    /// locked, and a video can be shown. It is worked out afresh on each call, so the button can
    /// disappear again.
    /// </summary>
    public void RC_UnlockWheelie_Check() =>
        Hud.Show(unlockWheelieButton, SettingsStore.HasKey(RconfMenuButtonUnlockWheelie) && !SettingsStore.HasKey(Keys.UnlockedWheelie) && VideoAvailable());

    /// <summary>
    /// With no video service registered the answer is false, not an error.
    /// </summary>
    static bool VideoAvailable() => Resolve<IRewardedVideoLevelFlow>()?.IsRewardedVideoAvailable() ?? false;

    /// <summary>Starts a sponsor break for a reward; the service pays the open panel when it ends.</summary>
    static void ShowVideo(string placement)
    {
        // A service that does not also implement IRewardedVideos makes this do nothing, and the
        // panel simply stays open.
        if (Resolve<IRewardedVideoLevelFlow>() is Services.Adverts.IRewardedVideos videos) videos.ShowRewardedVideo(placement);
    }

    public const string RewardedUnlockWheelie = "Rewarded_UnlockWheelie", RewardedClosePassUnlock = "Rewarded_ClosePass_Unlock",
        RewardedTrialMoto = "Rewarded_Unlock_Trial_Moto";

    public void Open_UnlockWheelie_Panel()
    {
        Hud.Show(unlockWheeliePanel, true);
        Audio_Play_Plop();
        cloud_init.Loganal("panel_unlock_wheelie");
        FocusFirst(unlockWheeliePanel);
    }

    public void Exit_UnlockWheelie_Panel() => Hud.Show(unlockWheeliePanel, false);

    public void Exit_UnlockWheelie_Unlock_Panel_Analytics()
    {
        Exit_UnlockWheelie_Panel();
        cloud_init.Loganal("panel_unlock_wheelie_exit");
    }

    /// <summary>
    /// Pressing the button grants nothing yet; the unlock is done by
    /// Watch_Video_UnlockWheelie_Completed.
    /// </summary>
    public void Watch_Video_Unlock_Wheelie()
    {
        cloud_init.Loganal("unlock_wheelie_watchvideo_button");
        ShowVideo(RewardedUnlockWheelie);
    }

    public void Watch_Video_UnlockWheelie_Completed()
    {
        Unlock_Wheelie();
        Hud.Show(unlockWheeliePanel, false);
        Hud.Show(unlockWheelieButton, false);
        dontShowAd = true;
        Show_Wheelie_Panel();
        // Marks the popup as seen, because the panel has just been opened here and
        // Career_Unlock_Wheelie_Label would otherwise open it again.
        SettingsStore.SetString(Keys.WheelieUnlockedPopupShown, "shown");
        cloud_init.Loganal("ad_rewardedReward_wheelie_unlocked");
        cloud_init.Loganal("unlocked_nos_rv");
    }

    public void Open_ClosePass_Unlock_Panel()
    {
        Audio_Play_Plop();
        Hud.Show(closePassUnlockPanel, true);
        cloud_init.Loganal("panel_closepass_unlock");
        FocusFirst(closePassUnlockPanel);
    }

    public void Exit_ClosePass_Unlock_Panel() => Hud.Show(closePassUnlockPanel, false);

    public void Exit_ClosePass_Unlock_Panel_Analytics()
    {
        Exit_ClosePass_Unlock_Panel();
        cloud_init.Loganal("panel_closepass_unlock_exit");
    }

    public void Watch_Video_ClosePassUnlock()
    {
        cloud_init.Loganal("closepass_unlock_watchvideo_button");
        ShowVideo(RewardedClosePassUnlock);
    }

    public void Watch_Video_ClosePassUnlock_Completed()
    {
        SettingsStore.SetString(Keys.ClosePassUnlocked, Keys.ClosePassUnlockedToken);
        Hud.Show(closePassUnlockPanel, false);
        // Repaints the mode button from the key just written; without it the lock would stay on
        // until the next visit to the level choice.
        Check_ClosePass_Unlock_Status();
        dontShowAd = true;
        cloud_init.Loganal("ad_rewardedReward_closepass_unlocked");
    }

    public void Check_ClosePass_Unlock_Status()
    {
        if (!closePassModeButton) return;
        // The mode also counts as open when no video can be shown, so a player is not held back by
        // a video that is not there.
        bool open = SettingsStore.HasKey(Keys.ClosePassUnlocked) || !VideoAvailable();
        var img = closePassModeButton!.GetComponent<Image>();
        if (img.Alive()) img.color = open ? new Color(0.98f, 0.37f, 0.37f, 1f) : new Color(0.63f, 0.63f, 0.63f, 1f);
        var lockObj = closePassModeButton.transform.Find("Lock");
        if (lockObj.Alive()) lockObj.gameObject.SetActive(!open);
    }

    public const string RconfMenuCityButton = Keys.RconfMenuCityButton, RconfMenuCityButtonDisabled = Keys.RconfMenuCityButtonDisabled;

    /// <summary>
    /// The switch key alone is not enough: the button goes away for good once its panel has been
    /// opened or a first mode tap has been recorded.
    /// </summary>
    public void RC_Menu_City_Button() =>
        Hud.Show(cityMenuButton, SettingsStore.HasKey(RconfMenuCityButton) && !SettingsStore.HasKey(Keys.UserReceivedCityFakePanel) && !SettingsStore.HasKey(Keys.FirstTapReported));

    public void Open_City_Fake_Panel()
    {
        Audio_Play_Plop();
        Hud.Show(cityFakePanel, true);
        cloud_init.Loganal("panel_city_fake_panel");
        Report_First_Time_Tap_Modes("city");
        SettingsStore.SetString(Keys.UserReceivedCityFakePanel, "usrecifapa");
        FocusFirst(cityFakePanel);
    }

    public void Exit_City_Fake_Unlock_Panel()
    {
        Hud.Show(cityFakePanel, false);
        // Opening the panel wrote the key this check looks at, so the check now takes the menu
        // button away.
        RC_Menu_City_Button();
        cloud_init.Loganal("panel_city_fake_panel_exit");
    }

    public void RC_Menu_City_Button_Disabled()
    {
        // Can hide the button but never shows it, so without the key its visibility is left as the
        // scene set it.
        if (SettingsStore.HasKey(RconfMenuCityButtonDisabled)) Hud.Show(cityModeButton, false);
    }

    public void RC_Career_Button_Color() => Hud.Show(careerButtonGold, SettingsStore.HasKey(Keys.RconfMenuCareerButtonGold));
    public void RC_Race_Button_Color() => Hud.Show(raceButtonGold, SettingsStore.HasKey(Keys.RconfMenuRaceButtonGold));
    public void RC_TimeTrial_Button_Color() => Hud.Show(timeTrialButtonGold, SettingsStore.HasKey(Keys.RconfMenuTimetrialButtonGold));
    public void RC_ClosePass_Button_Color() => Hud.Show(closePassButtonGold, SettingsStore.HasKey(Keys.RconfMenuClosepassButtonGold));

    public void RC_Career_Button_Picto()
    {
        // Exactly one of the two pictures is shown: the old one with the key present, the new one
        // without it.
        bool old = SettingsStore.HasKey(Keys.RconfMenuCareerButtonOldPicto);
        Hud.Show(careerPictoOld, old);
        Hud.Show(careerPictoNew, !old);
    }

    public void Report_First_Time_Tap_Modes(string mode)
    {
        // Any one of these keys means that the player has already got beyond a first tap, and the
        // report is skipped.
        foreach (var k in new[] { Keys.FirstTapReported, Keys.RaceDialogOK, Keys.TimeTrialDialogOK, Keys.ClosePassDialogOK, Keys.CityUnlocked })
            if (SettingsStore.HasKey(k)) return;
        // Written before the mode name is checked, so the first call uses up the single report
        // even if its name is not in the list below.
        SettingsStore.SetString(Keys.FirstTapReported, "fitare");
        if (mode is "career" or "race" or "timetrial" or "closepass" or "city") cloud_init.Loganal("first_mode_tap_" + mode);
    }

    // ---- VIP ----

    public void Show_Button_VIP() { Hud.Show(vipButton, true); Hud.Show(vipLockedLabel, false); }
    public void Hide_Button_VIP() { Hud.Show(vipButton, false); Hud.Show(vipLockedLabel, true); }

    public void Button_VIP()
    {
        Open_VIP_Panel();
        if (SettingsStore.HasKey(Keys.VipShowDone)) cloud_init.Loganal("vip_menu_button");
    }

    /// <summary>
    /// Swaps the menu camera for the podium's and moves the riders there; Exit_VIP_Panel has to
    /// undo each of these steps, so change the two together. The prize follows half a second later
    /// through Invoke.
    /// </summary>
    public void Open_VIP_Panel()
    {
        Hud.Show(vipPanel, true);
        Hud.Show(finalPlaceCamera, true);
        Hud.Show(menuCamera ? menuCamera!.gameObject : null, false);
        Hud.Show(finalPlaceSet, true);
        Hud.Show(nightAddons, SettingsStore.HasKey(Keys.WeatherNight) || SettingsStore.HasKey(Keys.WeatherRain));
        Hud.Show(startPanel, false);
        Hud.Show(statusBar, false);
        // Hidden at first because ShowPrize decides whether this visit pays; on later visits the
        // text stays hidden.
        Hud.Show(prizeText, false);
        foreach (var r in menuRiders) if (r) r.ToPodium();
        RidersCrossFade(MenuRider.Victory, 0.3f);
        skinsController.Instance?.CheckCurrentSkinForFinal();
        returnButton.Instance?.GSV_ImInVip();
        audioSource?.PlayOneShot(SoundBank.Fireworks);
        Invoke(Sound_Moto_Revving, 3f);
        Invoke(ShowPrize, 0.5f);
        FocusFirst(vipPanel);
    }

    public void ShowPrize()
    {
        // The key makes the payment a single one over all visits, since it is stored in the
        // settings and not in a field.
        if (SettingsStore.HasKey(Keys.VipPanelFirsttime)) return;
        Buy_Money_Add(VipPrize);
        Hud.Show(prizeText, true);
        SettingsStore.SetString(Keys.VipPanelFirsttime, "vifi");
    }

    public void Exit_VIP_Panel()
    {
        Audio_Play_Plop();
        Hud.Show(vipPanel, false);
        Hud.Show(menuCamera ? menuCamera!.gameObject : null, true);
        Hud.Show(finalPlaceCamera, false);
        Hud.Show(finalPlaceSet, false);
        Hud.Show(nightAddons, false);
        Hud.Show(statusBar, true);
        foreach (var r in menuRiders) if (r) r.ToHome();
        RidersCrossFade(MenuRider.BreathingIdle, 0.3f);
        // The podium may have been opened over the career map. If the map is still active, only
        // the return button's state is put back; otherwise the start panel is brought back and
        // focused.
        bool career = careerPanel.Alive() && careerPanel.activeSelf;
        if (career) returnButton.Instance?.GSV_ImInCareer();
        else
        {
            Hud.Show(startPanel, true);
            Hud.Show(startPanelContent, true);
            returnButton.Instance?.GSV_ImInMainMenu();
            FocusFirst(startPanelContent);
        }
    }

    public void Buy_Money_Add(int money)
    {
        // The sum is formed as a long because two ints can overflow: a balance of 2147483000 plus
        // 50000 is held at 2147483647 instead of turning negative.
        long sum = (long)Money_Get_Current_Balance() + money;
        SettingsStore.SetInt(Keys.Money, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
        Refresh_Money();
        if (addedMoneyLabel)
        {
            var t = addedMoneyLabel!.GetComponentInChildren<Text>(true);
            Hud.SetText(t, Data.MoneyFormat.Added(money));
            addedMoneyLabel.SetActive(true);
            addedMoneyLabel.GetComponent<UiAnimator>()?.Play("AddedMoneyAnim");
        }
        audioSource?.PlayOneShot(SoundBank.CashRegister);
        // Drops the hide still pending from an earlier gain, so that two gains in quick succession
        // leave the label up for a full 1.5 seconds after the second.
        CancelInvoke(Added_Money_Animation_Delay_Disabled);
        Invoke(Added_Money_Animation_Delay_Disabled, 1.5f);
    }

    public void Added_Money_Animation_Delay_Disabled() => Hud.Show(addedMoneyLabel, false);

    // ---- free-ride settings panel ----

    public void Prepare_GameMode_Settings_Panel()
    {
        // Half of a 1920 by 1080 layout; PlacePanel doubles these values again to move the panel
        // by a whole screen.
        maxMoveXLimit = 1920 / 2;
        maxMoveYLimit = 1080 / 2;
        // Must be read while panel, buttons and rows are still in their resting places, because
        // each later move is calculated from these values. A second call in the middle of a slide
        // would make the shifted place the new rest.
        if (GameModeSettings_PanelTransform) panelStart = GameModeSettings_PanelTransform!.anchoredPosition;
        if (GameModeSettings_ButtonsTransform) buttonsStart = GameModeSettings_ButtonsTransform!.anchoredPosition;
        sceneryRowStart = Hud.Rect(sceneryOBJ)?.anchoredPosition ?? Vector2.Zero;
        weatherRowStart = Hud.Rect(weatherOBJ)?.anchoredPosition ?? Vector2.Zero;
        maxButtonsMoveXLimit = buttonsStart.X - ButtonsShift;
    }

    /// <summary>
    /// Advances both slides by dt seconds and has to be called repeatedly while a request flag is
    /// up. The panel and the button row are independent and can move at the same time.
    /// </summary>
    void GameSettingsPanelStep(float dt)
    {
        var panel = GameModeSettings_PanelTransform;
        if (hidePanelGameSettings)
        {
            // Moves on from wherever the panel is, so reversing halfway does not jump. A dt of
            // 0.05 adds 4 * 0.05 = 0.2, and the full way takes five such steps.
            currentPanelMove = GameMath.Clamp01(currentPanelMove + PanelRate * dt);
            isPanelAnimating = currentPanelMove < 1f;
            PlacePanel(panel);
            // The panel object is switched off only at the end of the slide, since it would
            // otherwise vanish before it has moved out.
            if (currentPanelMove >= 1f) { hidePanelGameSettings = false; isPanelAnimating = false; Hud.Show(panel ? panel!.gameObject : null, false); }
        }
        else if (showPanelGameSettings)
        {
            // The object was switched off by the last hide, so it has to be on before it can be
            // seen sliding in.
            Hud.Show(panel ? panel!.gameObject : null, true);
            currentPanelMove = GameMath.Clamp01(currentPanelMove - PanelRate * dt);
            isPanelAnimating = currentPanelMove > 0f;
            PlacePanel(panel);
            if (currentPanelMove <= 0f)
            {
                if (panel.Alive()) panel.anchoredPosition = panelStart;
                showPanelGameSettings = false;
                isPanelAnimating = false;
            }
        }
        var row = GameModeSettings_ButtonsTransform;
        if (buttonsGameSettingsLeft || buttonsGameSettingsRight)
        {
            currentButtonsMove = GameMath.Clamp01(currentButtonsMove + (buttonsGameSettingsLeft ? 1 : -1) * PanelRate * dt);
            isButtonsAnimating = true;
            // Blends between the resting place and the left limit: a share of 0.5 is half of 260,
            // so the row stands 130 to the left.
            if (row.Alive()) row.anchoredPosition = new Vector2(buttonsStart.X + currentButtonsMove * (maxButtonsMoveXLimit - buttonsStart.X), buttonsStart.Y);
            if (buttonsGameSettingsLeft && currentButtonsMove >= 1f) { buttonsGameSettingsLeft = false; isButtonsAnimating = false; }
            if (buttonsGameSettingsRight && currentButtonsMove <= 0f)
            {
                buttonsGameSettingsRight = false;
                isButtonsAnimating = false;
                if (row.Alive()) row.anchoredPosition = buttonsStart;
            }
        }
    }

    void PlacePanel(RectTransform? panel)
    {
        if (!panel) return;
        // Sideways, the two panelStart.X terms cancel out and a share of 1 means 1920 to the
        // right. Otherwise the panel goes down by up to 1080, so a share of 0.25 puts it 270 below
        // its place.
        panel!.anchoredPosition = panelHorizontal
            ? new Vector2(panelStart.X + currentPanelMove * (panelStart.X + maxMoveXLimit * 2 - panelStart.X), panelStart.Y)
            : new Vector2(panelStart.X, panelStart.Y + currentPanelMove * (-maxMoveYLimit * 2));
    }

    public void PanelGameSettings_Open()
    {
        // The hide request must be lowered here, as the step method would otherwise go on hiding
        // and not look at the show request until it was done.
        hidePanelGameSettings = false;
        showPanelGameSettings = true;
        Hud.Show(GameModeSettings_PanelTransform ? GameModeSettings_PanelTransform!.gameObject : null, true);
    }

    public void PanelGameSettings_Close()
    {
        showPanelGameSettings = false;
        hidePanelGameSettings = true;
        Clear_All_Glows();
        Tutorial_GameSettings_OFF();
    }

    public void Buttons_GameSettings_MoveLeft() { buttonsGameSettingsRight = false; buttonsGameSettingsLeft = true; }
    public void Buttons_GameSettings_MoveRight() { buttonsGameSettingsLeft = false; buttonsGameSettingsRight = true; }

    public void Set_Glow_For_Mode(int mode)
    {
        Clear_All_Glows();
        // Modes 0 to 3 use the slot of the same number, while mode 10 takes slot 4. An unlisted
        // mode gives -1, which leaves the whole row dark.
        int i = mode switch { 0 => 0, 1 => 1, 2 => 2, 3 => 3, 10 => 4, _ => -1 };
        if (i >= 0 && i < modeGlows.Length) Hud.Show(modeGlows[i], true);
    }

    public void Clear_All_Glows() => Clear_Glow(modeGlows);

    public void Clear_Glow(GameObject[] glows)
    {
        foreach (var g in glows) Hud.Show(g, false);
    }

    void Clear_All_Option_Glows()
    {
        Clear_Glow(trafficGlows);
        Clear_Glow(weatherGlows);
        Clear_Glow(gameplayGlows);
        Clear_Glow(sceneryGlows);
    }

    public void Set_Traffic_Settings_Visible(bool show) => Hud.Show(trafficOBJ, show);
    public void Set_Gameplay_Settings_Visible(bool show) => Hud.Show(gameplayOBJ, show);
    public void Set_Scenery_Settings_Visible(bool show) => Hud.Show(sceneryOBJ, show);

    public void Adjust_Scenery_and_Weather_Positions(bool compact)
    {
        var down = new Vector2(0f, adjustScWeatButtons);
        // Both rows are placed from their recorded starts and not from where they are now, so
        // calling this twice with the same value does not push them further down.
        if (Hud.Rect(sceneryOBJ) is { } scenery) scenery.anchoredPosition = compact ? sceneryRowStart - down : sceneryRowStart;
        if (Hud.Rect(weatherOBJ) is { } weather) weather.anchoredPosition = compact ? weatherRowStart - down : weatherRowStart;
    }

    public void Tutorial_GameSettings_3_Rows() => Tutorial(tutorial3Rows);
    public void Tutorial_GameSettings_2_Rows() => Tutorial(tutorial2Rows);

    void Tutorial(GameObject? hint)
    {
        // Both hints share one key, so whichever is asked for first is the only one shown, and it
        // is used up as soon as it appears.
        if (SettingsStore.HasKey(Keys.TutorialLevelChoose)) return;
        SettingsStore.SetString(Keys.TutorialLevelChoose, "tulech");
        Hud.Show(hint, true);
    }

    public void Tutorial_GameSettings_OFF()
    {
        Hud.Show(tutorial3Rows, false);
        Hud.Show(tutorial2Rows, false);
    }

    public void Default_Traffic_Setting()
    {
        // The default is not a fixed density but a new draw from the free-ride range, with no
        // option lit.
        VelocityManager.trafficLevel = GameRandom.Range(Lanesplit.Game.Race.FreeRide.DefaultTrafficMin, Lanesplit.Game.Race.FreeRide.DefaultTrafficMax);
        Clear_Glow(trafficGlows);
    }

    public void Default_Weather_Setting()
    {
        VelocityManager.Instance?.Set_Weather(WeatherCodes.Random);
        Clear_Glow(weatherGlows);
    }

    public void Default_Gameplay_Setting()
    {
        VelocityManager.Instance?.Preapre_Default_Game_Settings();
        Clear_Glow(gameplayGlows);
    }

    public void Default_Scenery_Setting()
    {
        VelocityManager.levelTheme = LevelThemes.Random;
        Clear_Glow(sceneryGlows);
    }

    /// <summary>An option button: a second press of the lit option returns the row to its default.</summary>
    bool Toggle(GameObject[] glows, int index, Action reset)
    {
        Audio_Play_Plop();
        // Has to be read before the row is cleared, because the clearing would make each option
        // look unlit.
        bool lit = index < glows.Length && glows[index] && glows[index].activeSelf;
        Clear_Glow(glows);
        // False tells the caller that the reset has already set the value, so it must not apply
        // its own. Pressing Low twice therefore ends with the default traffic, not with the low
        // one.
        if (lit) { reset(); return false; }
        // An index without a glow object still returns true, so the option takes effect even if
        // nothing lights up.
        if (index < glows.Length) Hud.Show(glows[index], true);
        return true;
    }

    public void Button_Traffic_Low() => TrafficOption(0, "Low");
    public void Button_Traffic_Medium() => TrafficOption(1, "Medium");
    public void Button_Traffic_High() => TrafficOption(2, "High");

    /// <summary>A traffic option: the density is drawn from its range in the free-ride options table.</summary>
    void TrafficOption(int glow, string name)
    {
        if (!Toggle(trafficGlows, glow, Default_Traffic_Setting)) return;
        // The name must match an entry of the table, whose first two numbers are the limits of the
        // draw.
        var r = Data.FreeRideOptions.Current.Traffic[name];
        VelocityManager.trafficLevel = GameRandom.Range(r[0], r[1]);
    }

    public void Button_Weather_Day() => WeatherOption(0, WeatherCodes.Day);
    public void Button_Weather_Night() => WeatherOption(1, WeatherCodes.Night);
    public void Button_Weather_Rain() => WeatherOption(2, WeatherCodes.Rain);
    public void Button_Weather_Sunset() => WeatherOption(3, WeatherCodes.Sunset);

    void WeatherOption(int glow, int code)
    {
        // The reset has changed the weather too, so the menu is repainted on this path as well
        // before leaving.
        if (!Toggle(weatherGlows, glow, Default_Weather_Setting)) { ApplyMenuWeather(); return; }
        VelocityManager.Instance?.Set_Weather(code);
        // Raised before the save, because the career map may have lowered it.
        allowSaveWeather = true;
        VelocityManager.Instance?.Current_Weather_Save();
        ApplyMenuWeather();
    }

    public void Button_Gameplay_Short() => LengthOption(0, "Short");
    public void Button_Gameplay_Medium() => LengthOption(1, "Medium");
    public void Button_Gameplay_Long() => LengthOption(2, "Long");

    /// <summary>A ride length: the clock, close passes, distance and checkpoints are drawn from its ranges in the free-ride options table.</summary>
    void LengthOption(int glow, string name)
    {
        if (!Toggle(gameplayGlows, glow, Default_Gameplay_Setting)) return;
        var o = Data.FreeRideOptions.Current.Lengths[name];
        // Demolition has its own time range, so the game mode must be chosen before the length;
        // changing the mode afterwards does not redraw the time.
        bool demolition = VelocityManager.gameMode == GameModes.Demolition;
        var time = demolition ? o.DemolitionTime : o.Time;
        // The table holds times in tens of seconds, close passes in fives and distances in
        // hundreds of metres: draws of 9, 5 and 12 give 90 seconds, 25 passes and 1200 metres.
        VelocityManager.timeLeft = 10 * GameRandom.Range(time[0], time[1]);
        VelocityManager.closePassesGoal = 5 * GameRandom.Range(o.ClosePasses[0], o.ClosePasses[1]);
        VelocityManager.totalDistance = 100 * GameRandom.Range(o.Distance[0], o.Distance[1]);
        VelocityManager.Instance?.Prepare_Checkpoints_Location(GameRandom.Range(o.Checkpoints[0], o.Checkpoints[1]));
    }

    public void Button_Scenery_City() { if (Toggle(sceneryGlows, 0, Default_Scenery_Setting)) VelocityManager.levelTheme = LevelThemes.City; }
    public void Button_Scenery_Desert() { if (Toggle(sceneryGlows, 1, Default_Scenery_Setting)) VelocityManager.levelTheme = LevelThemes.Desert; }
    public void Button_Scenery_Forest() { if (Toggle(sceneryGlows, 2, Default_Scenery_Setting)) VelocityManager.levelTheme = LevelThemes.Green; }

    // ---- mode selectors ----

    public void Race_Gameplay() { VelocityManager.gameMode = GameModes.Race; cloud_init.Loganal("gamemode_race"); }
    public void Demolishion_Gameplay() { VelocityManager.gameMode = GameModes.Demolition; cloud_init.Loganal("gamemode_demolition"); }
    public void Race_Timetrial() { VelocityManager.gameMode = GameModes.TimeTrial; cloud_init.Loganal("gamemode_timetrial"); }
    public void Race_ClosePass() { VelocityManager.gameMode = GameModes.ClosePass; cloud_init.Loganal("gamemode_closepass"); }
    public void Race_Getaway() { VelocityManager.gameMode = GameModes.Getaway; cloud_init.Loganal("gamemode_gateway"); }

    public void City_Gameplay()
    {
        VelocityManager.gameMode = GameModes.City;
        // City is the one mode selector that also leaves a key in the settings.
        SettingsStore.SetString(Keys.CityGameplay, Keys.CityGameplayToken);
        cloud_init.Loganal("gamemode_city");
    }

    /// <summary>The settings panel's ride button: starts the free ride the mode button prepared.</summary>
    public void Button_Ride_Free()
    {
        // Cleared first, as a career flag left over from the map would otherwise go along into the
        // free ride.
        VelocityManager.isCareerMode = false;
        Race_Level();
    }

    // ---- starting the ride ----

    public void Race_Level()
    {
        Audio_Play_Plop();
        // The card has to be asked for before AfterCard is called, so that there is something for
        // the ride to wait on.
        ShowInterstitial();
        // A card between rides holds the ride until the player closes it.
        Services.Adverts.HouseCard.AfterCard(() =>
        {
            // The city rides in a different scene from the other modes. The mode is read when the
            // callback runs, not when the button is pressed.
            if (VelocityManager.gameMode == GameModes.City) Invoke(LoadScene_MainMap, 0.05f);
            else Invoke(LoadScene_Desert, 0.05f);
        });
        // Records the first ride start for a player with none of these keys. It stands outside the
        // callback, so it does not wait for a card to be closed.
        if (!SettingsStore.HasKey(Keys.RaceDialogOK) && !SettingsStore.HasKey(Keys.DemolishionDialogOK)
            && !SettingsStore.HasKey(Keys.CityUnlocked) && !SettingsStore.HasKey(Keys.FirstGameModeTap))
            SettingsStore.SetString(Keys.FirstGameModeTap, "figamota");
    }

    /// <summary>
    /// A house card as the ride starts: not after a rewarded video paid out in this menu visit, not when the
    /// tuning switches cards off or none is ready, and at most once per menu visit.
    /// </summary>
    public void ShowInterstitial()
    {
        if (dontShowAd || doOnceAdShow || SettingsStore.HasKey(Services.Adverts.LocalAdverts.RconfNoInterstitial)) return;
        var ads = Services.Adverts.LocalAdverts.Ensure();
        if (!ads.IsInterstitialReady()) return;
        ads.ShowInterstitial(VelocityManager.GameModeAsString());
        // Set only after a card was really asked for; a try that found none ready leaves the one
        // chance open.
        doOnceAdShow = true;
    }

    /// <summary>The menu's banner strip (unless the tuning switches banners off).</summary>
    public void Show_Banner_QVN() => Services.Adverts.LocalAdverts.Show_Banner_QVN();

    public void Hide_Banner_QVN() => Services.Adverts.LocalAdverts.Hide_Banner_QVN();

    public void LoadScene_Desert() => LoadWithOverlay(LanesplitGame.Desert);
    public void LoadScene_MainMap() => LoadWithOverlay(LanesplitGame.MainMap);

    void LoadWithOverlay(string scene)
    {
        // The banner is taken down and the overlay put up before the load begins, so neither the
        // strip nor the menu is left showing during it.
        Hide_Banner_QVN();
        Hud.Show(loadingOverlay, true);
        StartCoroutine(Loading(SceneManager.LoadSceneAsync(scene)));
    }

    System.Collections.IEnumerator Loading(AsyncOperation op)
    {
        while (!op.isDone)
        {
            // The bar starts at a twentieth instead of empty, so it is visible even while the
            // progress is still 0.
            if (loadingBar.Alive()) loadingBar.fillAmount = Math.Max(0.05f, op.progress);
            yield return null;
        }
        if (loadingBar.Alive()) loadingBar.fillAmount = 1f;
    }
}

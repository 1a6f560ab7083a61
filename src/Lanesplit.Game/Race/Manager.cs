/*
 * Awake publishes the manager and its roles, Start reads the saved settings and prepares the
 * scene, and Update then drives the ride frame by frame. While the ride runs, Update turns speed
 * into distance and points and refreshes the labels; once gameOver is set it steps the continue
 * bar instead. Light and horn calls only set a flag, which the step methods act on in the next
 * Update. Labels, flashes and panels run as chains of Invoke calls, so a method that restarts one
 * usually cancels its pending timers first. Pausing stops game time and silences the listener, and
 * closing the panel restores both.
 */
using System.Globalization;
using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Game.Services;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Game.Race;

/// <summary>
/// The race-scene manager of the highway: the ride's running values, the heads-up display, the pause panel,
/// headlight and horn, the theme scenery and the scene's sound cues. The statics at the top outlive the scene
/// and are shared with the city manager; close passes, crash and continue, results, the tutorial and the
/// sounds live in the other Manager files.
/// </summary>
public partial class Manager : Behaviour, IRaceManagerLevelFlow, IRaceManagerWorld, Bike.IRaceManagerRide,
    Police.IPoliceScene, Police.IRaceManagerPolice
{
    /// <summary>Distance ridden in this ride, in kilometres of progress.</summary>
    public static float distance;
    /// <summary>Speed and event points of this ride (bonus points are kept apart).</summary>
    public static float scorePoints;
    /// <summary>The ride is stopped (crash, timeout); cleared at scene start and on continue.</summary>
    public static bool gameOver;
    /// <summary>Used by the city scene only.</summary>
    public static float carHighSpeed;
    /// <summary>
    /// Set in Awake and cleared in OnDestroy, so it is null when no manager is alive.
    /// </summary>
    public static Manager? Instance;

    /// <summary>Program-start values of the ride statics (tests).</summary>
    internal static void ResetRideStatics()
    {
        distance = 0f;
        scorePoints = 0f;
        gameOver = false;
        carHighSpeed = 0f;
        Instance = null;
        // These classes keep statics of their own, which would otherwise carry over from one test
        // to the next.
        ComboHit.ResetStatics();
        ShowRandom.Reset();
        Services.Adverts.LocalRewardedVideos.ResetStatics();
    }

    // ---- running values ----
    public float inGamePoints;
    /// <summary>
    /// Added to scorePoints only for the score label, so the two parts stay separate.
    /// </summary>
    public float bonusPoints;
    /// <summary>
    /// The running sum in the bonus popup. It grows while bonuses keep coming and returns to zero
    /// when Hide_Bonus_Points runs.
    /// </summary>
    public float tempBonusPoints;
    /// <summary>
    /// Once set, no further bonus or photo points are added.
    /// </summary>
    public bool finishTrigger;
    public bool isPanelResults, isPanelAddTime, isPanelPause;
    public bool pcControlsOnly;
    public bool isNight;

    // ---- camera move ----
    public Vector3 camPos1, camPos2 = new(8f, 5f, 0f);
    public float camJourneyLength, camStartTime;
    /// <summary>
    /// Direction of the camera move. changeCameraPosition sets one and clears the other; with both
    /// false the camera is left alone.
    /// </summary>
    public bool goToCamPos1, goToCamPos2;

    // ---- headlight and horn ----
    public bool motoLight_blinks, restoreLightOnce, doOnceLightCheck;
    public GameObject? active_MotoLight;
    public Light? active_Light;
    /// <summary>
    /// Light values while the long light is held by day; the next line holds those for night.
    /// </summary>
    public float lightDayBlinkIntensity = 8.9f, lightDayBlinkRange = 16f, lightDayBlinkAngle = 45f;
    public float lightNightBlinkIntensity = 12f, lightNightBlinkRange = 32f, lightNightBlinkAngle = 75f;
    /// <summary>
    /// Read from the light once, before its first change, so that the night light can be put back
    /// as it was.
    /// </summary>
    public float lightDefaultIntesity, lightDefaultRange, lightDefaultAngle;
    /// <summary>Headlights of the nine motorbikes (index 0 is motorbike 1); only the one in use exists in a scene.</summary>
    public GameObject?[] moto_lights = new GameObject?[9];
    public GameObject? moto2_light_gauges, moto3_light_gauges, moto7_light_gauges, moto8_light_gauges;
    /// <summary>
    /// Uses the same index as moto_lights; Weather_Day relies on that.
    /// </summary>
    public GameObject?[] moto_rear_light = new GameObject?[9];
    /// <summary>
    /// The first is the request, the second remembers that the horn has been started.
    /// </summary>
    public bool motohornbeep, hornBeepOnce;
    public bool doOnceBlinkSpeedCamera;

    // ---- scenery and display ----
    public levelThemes? Themes;
    public GameObject? gameUI;
    public Text? distanceText, scoreText;
    public GameObject? BonusPoints_TXT_OBJ;
    public Text? Bonus_Points_GUI_txt;
    public GameObject? ClosePass_Points_GUI_txt;
    public Text? ClosePass_Points_GUI_label;
    public GameObject? label_start;
    public UiAnimator? label_start_anim;
    public GameObject? Goal_Panel, Goal_Content, Goal_TimeTrial_TXT, Goal_ClosePass_TXT;
    public UiAnimator? ribbon_Goal_Anim, ribbonAnim_Goal_header;
    public UiAnimator? ribbonAnim, ribbon_HS_Panel_Anim;
    public GameObject? optionsPanel, panel_settings, button_settings, buttons_paused_parent;
    public GameObject? buttonsArrows, button_wheelie;
    public Image? button_wheelie_image, button_wheelieRing_image;
    public GameObject? speedCameraFlare, cooldriver_dialog, speedlimit_flash;
    public GameObject? blue_flash, red_flash, cameraUI_shake;
    public GameObject? dollarParticle;

    const float StartLabelDelay = 0.8f;

    /// <summary>
    /// A field cannot implement an interface property, so each role gets its value through a
    /// forwarding property. Most are read-only; motoLight_blinks can also be set by the bike.
    /// </summary>
    bool IRaceManagerLevelFlow.isNight => isNight;
    bool IRaceManagerLevelFlow.isPanelAddTime => isPanelAddTime;
    bool IRaceManagerLevelFlow.isPanelResults => isPanelResults;
    bool IRaceManagerLevelFlow.isPanelPause => isPanelPause;
    bool IRaceManagerLevelFlow.finishTrigger => finishTrigger;
    bool IRaceManagerLevelFlow.adWatched => adWatched;
    bool IRaceManagerLevelFlow.StartWatchingVidAd => StartWatchingVidAd;
    bool Police.IRaceManagerPolice.isPanelResults => isPanelResults;
    bool Police.IRaceManagerPolice.isPanelAddTime => isPanelAddTime;
    bool Bike.IRaceManagerRide.cp_tutorial_start => cp_tutorial_start;
    bool Bike.IRaceManagerRide.motoLight_blinks { get => motoLight_blinks; set => motoLight_blinks = value; }

    /// <summary>The shield shown while the bike cannot crash (after a respawn, during the tutorial).</summary>
    public GameObject? crashProtectionShield;
    public void Enable_Crash_Protection_Shield() => Hud.Show(crashProtectionShield, true);
    public void Disable_Crash_Protection_Shield() => Hud.Show(crashProtectionShield, false);

    /// <summary>Provides the roles the race manager plays for the bike, the level flow and the police.</summary>
    protected void ProvideRoles()
    {
        Provide<IRaceManagerLevelFlow>(this);
        Provide<World.IRaceManagerWorld>(this);
        Provide<Bike.IRideScene>(this);
        Provide<Bike.IRaceManagerRide>(this);
        Provide<Police.IPoliceScene>(this);
        Provide<Police.IRaceManagerPolice>(this);
    }

    /// <summary>The bike's speed, or the speed the world measures of the player when there is no bike controller.</summary>
    static float RideBikeSpeed => Resolve<IRaceBike>()?.speed ?? (Resolve<IRideSpeed>()?.rideSpeed ?? 0f);

    /// <summary>
    /// A scene without police counts as not caught.
    /// </summary>
    static bool CaughtByPolice => Resolve<IRacePolice>()?.catchedByPolice ?? false;

    public override void Awake()
    {
        // Done in Awake so that code running in Start can already find the manager and its roles.
        Instance = this;
        ProvideRoles();
        ComboHit.combosEnabled = true;
    }

    public override void Start()
    {
        // A pause sets this to 0, and a scene entered from a paused ride would otherwise stand
        // still.
        Time.timeScale = 1f;
        Time.targetFrameRate = 60;
        Services.Adverts.LocalAdverts.Hide_Banner_QVN();
        Invoke(Services.Adverts.HouseCard.Preload_Interstitial, 2f);
        // Night is the case with neither weather key stored.
        isNight = !SettingsStore.HasKey(Keys.WeatherDay) && !SettingsStore.HasKey(Keys.WeatherSunset);
        distance = 0f;
        gameOver = false;
        pcControlsOnly = SettingsStore.GetInt(Keys.PcOnly) != 0;
        var cam = Camera.main;
        // The camera's place in the scene is the first end of the camera move; without a main
        // camera camPos1 stays at zero.
        if (cam != null) camPos1 = cam.transform.position;
        camJourneyLength = Vector3.Distance(camPos1, camPos2);
        if (label_restartcounter_txt && Hud.Rect(label_restartcounter_txt!.gameObject) is { } counterRect) label_restartcounter_pos = counterRect.anchoredPosition;
        if (SettingsStore.HasKey(Keys.Volume)) AudioListener.volume = SettingsStore.GetFloat(Keys.Volume);
        SoundSettings.Apply();
        // The arrows are the steering unless tilt was chosen (a save that holds no choice yet rides the menu's default).
        Hud.Show(buttonsArrows, SettingsStore.HasKey(Keys.SteerArrows) || !SettingsStore.HasKey(Keys.SteerTilt));
        Hud.Show(button_wheelie, SettingsStore.HasKey(Keys.UnlockedWheelie));
        // Only bike 2 gets the police horn. If the clip is missing, the source keeps the one it
        // has.
        if (SettingsStore.GetInt(Keys.SelectedBike) == 2 && sound_police_horn != null && audioSource_horn) audioSource_horn!.clip = sound_police_horn;
        PauseSettingsButtonSetUp();
        Resolve<IBackButtonTracker>()?.GSV_ImInGamePlay();
        Hud.Show(BonusPoints_TXT_OBJ, false);
        Hud.Show(ClosePass_Points_GUI_txt, false);
        // The goal panel is for career rides in these two modes once their dialog has been
        // accepted. On a first Close Pass ride without a dialog the key is written later, by the
        // tutorial, so no goal panel covers it.
        if (VelocityManager.isCareerMode
            && ((VelocityManager.gameMode == GameModes.TimeTrial && SettingsStore.HasKey(Keys.TimeTrialDialogOK))
                || (VelocityManager.gameMode == GameModes.ClosePass && SettingsStore.HasKey(Keys.ClosePassDialogOK))))
            Goal_Label();
        First_Play_Analytics();
        if (isNight) Weather_Night();
        else Weather_Day();
        // Writes both labels once, so they show proper figures before the first Update.
        Sum_Bonus_and_Score_Points();
        Hud.SetText(distanceText, Convert_MPH_KMH_to_string(0f));
        ReportSceneStart();
        TutorialSceneStart();
    }

    void PauseSettingsButtonSetUp()
    {
        // Once the button has been shown, a key of its own is stored, so the player keeps it even
        // if the first key is later gone.
        bool show = SettingsStore.HasKey(Keys.RconfDesertPausedSettingsButton) || SettingsStore.HasKey(Keys.UserReceivedPausedSettings);
        if (show) SettingsStore.SetString(Keys.UserReceivedPausedSettings, Keys.UserReceivedPausedSettingsToken);
        Hud.Show(button_settings, show);
        var parent = Hud.Rect(buttons_paused_parent);
        // Without the settings button the group of buttons sits 20 units lower; its horizontal
        // place is kept.
        if (parent != null) parent.anchoredPosition = new Vector2(parent.anchoredPosition.X, show ? 0f : -20f);
    }

    // ---- frame loop ----

    public override void Update()
    {
        // Demolition rides and banked rides earn neither distance nor points, but the steps after
        // this block still run for them.
        if (gameOver)
        {
            ContinueBarStep();
        }
        else if (VelocityManager.gameMode != GameModes.Demolition && !rideBanked)
        {
            float speed = RideBikeSpeed;
            float dt = Time.deltaTime;
            // The factor is close to 1/3600, which turns kilometres per hour into kilometres per
            // second: speed 100 held for 10 seconds adds 0.277.
            distance += speed * 0.000277f * dt;
            // Exactly 50 earns nothing. Above that the rate is a hundredth of the speed per
            // second, so 120 gives 1.2 points each second.
            if (speed > 50f)
            {
                float p = speed * 0.01f * dt;
                inGamePoints = p;
                scorePoints += p;
                if (Resolve<IRaceCamera>()?.isHighSpeed ?? false)
                {
                    bonusPoints += p;
                    BonusPointsAdd(p, false);
                }
            }
            ShowDistance();
            Sum_Bonus_and_Score_Points();
        }
        RestartCounterStep();
        // The camera move is held while the ride is stopped.
        if (!gameOver) CameraMoveStep();
        LongLightStep();
        HornStep();
        CountUpStep();
    }

    /// <summary>Adds bonus points; doubled during a wheelie, refused once the ride has reached its end.</summary>
    public void BonusPointsAdd(float bonuspts, bool showEffect)
    {
        if (finishTrigger || rideBanked) return;
        // Negative points are doubled too: -10 becomes -20 during a wheelie.
        if ((Resolve<IRaceBike>()?.wheelieOngoing ?? false)) bonuspts *= 2f;
        bonusPoints += bonuspts;
        // The popup never falls below 1, although bonusPoints takes the full loss: a sum of 5 with
        // -20 added shows 1.
        tempBonusPoints = MathF.Max(tempBonusPoints + bonuspts, 1f);
        // Only the whole part is shown, so going from 3.2 to 3.9 writes no new text.
        long bonusShown = (long)tempBonusPoints;
        if (!Shows(Bonus_Points_GUI_txt, _bonusText, bonusShown, _bonusValue))
        {
            _bonusText = "+ " + Whole(tempBonusPoints);
            _bonusValue = bonusShown;
            Hud.SetText(Bonus_Points_GUI_txt, _bonusText);
        }
        // Bonus points come in every frame at speed: one delegate serves every call.
        _hideBonus ??= Hide_Bonus_Points;
        // Each bonus moves the hiding back, so the popup goes 1.3 seconds after the last one.
        CancelInvoke(_hideBonus);
        Hud.Show(BonusPoints_TXT_OBJ, true);
        Invoke(_hideBonus, 1.3f);
        // A negative number brings its own minus sign, so only the others get a plus. The figure
        // is the one after doubling.
        if (showEffect) Show_ClosePass_Points(bonuspts < 0f ? Whole(bonuspts) : "+" + Whole(bonuspts));
        Sum_Bonus_and_Score_Points();
    }

    Action? _hideBonus;

    public void Hide_Bonus_Points()
    {
        Hud.Show(BonusPoints_TXT_OBJ, false);
        tempBonusPoints = 0f;
    }

    public void Sum_Bonus_and_Score_Points()
    {
        // Halves go to the even number: 2.5 shows as 2 and 3.5 as 4.
        float shown = MathF.Round(scorePoints + bonusPoints, MidpointRounding.ToEven);
        if (Shows(scoreText, _scoreText, shown, _scoreValue)) return;
        // written into the label's kept string: the score changes many times a second at speed
        Span<char> buffer = stackalloc char[64];
        int n = Compose(buffer, "<mspace=9.5>", shown, "0", "</mspace>");
        // The tags take 21 of the 64 characters. If the figure does not fit in the rest, the text
        // is built as an ordinary string.
        if (n < 0) Hud.SetText(scoreText, "<mspace=9.5>" + shown.ToString("0", CultureInfo.InvariantCulture) + "</mspace>");
        else Hud.SetText(scoreText, (ReadOnlySpan<char>)buffer[..n]);
        // Reads back the very string object the label now holds, since Shows compares references.
        // The label is not null here, because Shows returns true for a null label and the method
        // has already left.
        _scoreText = scoreText!.text;
        _scoreValue = shown;
    }

    // The ride's labels are written anew only when the figure they show changes, so a ride does not make a
    // new text every frame. A label that someone else wrote since is always written again.
    string? _distanceText, _scoreText, _bonusText;
    /// <summary>
    /// The figures last written, each paired with its text above.
    /// </summary>
    double _distanceValue, _scoreValue, _bonusValue;
    bool _distanceMph;

    /// <summary>
    /// True means nothing needs writing: there is no label, or the figure is the same and the label
    /// still holds the string object written for it. Comparing references avoids reading the text
    /// and notices a write from elsewhere, even one with equal characters.
    /// </summary>
    static bool Shows(Text? label, string? written, double value, double writtenValue) =>
        label is null || (written != null && value == writtenValue && ReferenceEquals(label.text, written));

    void ShowDistance()
    {
        bool mph = SettingsStore.HasKey(Keys.Mph);
        // Rounding comes before the comparison, so 1.231 and 1.234 both count as 1.23 and cause no
        // write.
        double v = Math.Round(mph ? distance * 0.621371 : distance, 2, MidpointRounding.ToEven);
        // The unit is compared as well, because 0.00 km and 0.00 miles have equal figures but
        // different texts.
        if (mph == _distanceMph && Shows(distanceText, _distanceText, v, _distanceValue)) return;
        Span<char> buffer = stackalloc char[64];
        int n = Compose(buffer, "<mspace=6>", v, "0.00", mph ? "</mspace> MI" : "</mspace> KM");
        if (n < 0) Hud.SetText(distanceText, Convert_MPH_KMH_to_string(distance));
        else Hud.SetText(distanceText, (ReadOnlySpan<char>)buffer[..n]);
        _distanceText = distanceText!.text;
        _distanceValue = v;
        _distanceMph = mph;
    }

    /// <summary>Writes before + the number in the format + after into the buffer; the length, or -1 if it does not fit.</summary>
    static int Compose(Span<char> buffer, string before, double value, string format, string after)
    {
        if (before.Length > buffer.Length) return -1;
        before.AsSpan().CopyTo(buffer);
        // TryFormat returns false when the digits do not fit in what is left after the opening
        // text.
        if (!value.TryFormat(buffer[before.Length..], out int n, format, CultureInfo.InvariantCulture)) return -1;
        int at = before.Length + n;
        // On -1 the buffer may already be partly filled, so the caller must not use it.
        if (at + after.Length > buffer.Length) return -1;
        after.AsSpan().CopyTo(buffer[at..]);
        return at + after.Length;
    }

    /// <summary>The distance label: kilometres or miles with two decimals.</summary>
    public static string Convert_MPH_KMH_to_string(float distKM)
    {
        bool mph = SettingsStore.HasKey(Keys.Mph);
        // With miles chosen, 10 kilometres become 6.21371 and are shown as 6.21 MI.
        double v = mph ? distKM * 0.621371 : distKM;
        v = Math.Round(v, 2, MidpointRounding.ToEven);
        return "<mspace=6>" + v.ToString("0.00", CultureInfo.InvariantCulture) + "</mspace>" + (mph ? " MI" : " KM");
    }

    /// <summary>
    /// The cast drops the fraction towards zero: 2.9 gives 2 and -2.9 gives -2.
    /// </summary>
    static string Whole(float v) => ((long)v).ToString(CultureInfo.InvariantCulture);

    // ---- start and goal labels ----

    public void Label_Start_Handler()
    {
        // Each of the three modes needs its own dialog accepted; other modes get no start label.
        int mode = VelocityManager.gameMode;
        bool show = (mode == GameModes.Race && SettingsStore.HasKey(Keys.RaceDialogOK))
            || (mode == GameModes.TimeTrial && SettingsStore.HasKey(Keys.TimeTrialDialogOK))
            || (mode == GameModes.ClosePass && SettingsStore.HasKey(Keys.ClosePassDialogOK));
        if (show) Invoke(Label_Start, StartLabelDelay);
    }

    /// <summary>
    /// Slides in at once, slides out after 2.5 seconds and is hidden after 4. Cancelling the old
    /// timers keeps an earlier call from cutting this one short.
    /// </summary>
    public void Label_Start()
    {
        Audio_UI_07_Beep();
        CancelInvoke(Label_Start_Right);
        CancelInvoke(Label_Start_Off);
        Hud.Show(label_start, true);
        label_start_anim?.Play("left");
        Invoke(Label_Start_Right, 2.5f);
    }

    public void Label_Start_Right()
    {
        label_start_anim?.Play("right");
        Invoke(Label_Start_Off, 1.5f);
    }

    public void Label_Start_Off() => Hud.Show(label_start, false);

    /// <summary>
    /// Opens the panel, shows the content after 0.5 seconds, starts sliding out at 3.5, takes the
    /// header out at 4 and hides everything at 5. Any mode but TimeTrial gets the Close Pass text,
    /// so callers must check the mode first.
    /// </summary>
    public void Goal_Label()
    {
        bool timeTrial = VelocityManager.gameMode == GameModes.TimeTrial;
        Hud.Show(Goal_TimeTrial_TXT, timeTrial);
        Hud.Show(Goal_ClosePass_TXT, !timeTrial);
        Hud.Show(Goal_Panel, true);
        Hud.Show(Goal_Content, false);
        ribbon_Goal_Anim?.Play("left");
        Invoke(Goal_Label_Content, 0.5f);
        Invoke(Goal_Label_Right, 3.5f);
    }

    public void Goal_Label_Content()
    {
        Hud.Show(Goal_Content, true);
        ribbon_Goal_Anim?.Play("left");
    }

    public void Goal_Label_Right()
    {
        ribbon_Goal_Anim?.Play("right");
        Invoke(Goal_Label_Header_Right, 0.5f);
    }

    public void Goal_Label_Header_Right()
    {
        ribbonAnim_Goal_header?.Play("right");
        Invoke(Goal_Label_Off, 1f);
    }

    public void Goal_Label_Off() => Hud.Show(Goal_Panel, false);

    // ---- theme ----

    public void Select_Level_Theme(int id)
    {
        Themes?.Show(id);
        if (SettingsStore.HasKey(Keys.RconfLogBasicEvents))
        {
            // Only themes 1 to 3 have an event name; another id is still passed to Themes but not
            // reported.
            string? name = id switch { 1 => "theme_city", 2 => "theme_desert", 3 => "theme_green", _ => null };
            if (name != null) cloud_init.Loganal(name);
        }
    }

    public void Clear_Level_Theme() => Themes?.Show(0);

    // ---- ribbons driven by the dashboard ----

    public void startAnim_Ribbon() { CancelInvoke(endAnim_Ribbon); ribbonAnim?.Play("left"); }
    public void endAnim_Ribbon() => ribbonAnim?.Play("right");
    /// <summary>
    /// A pending slide-out is cancelled first, or it would take away the ribbon just brought in.
    /// </summary>
    public void startAnim_Ribbon_HS_Panel() { CancelInvoke(endAnim_Ribbon_HS_Panel); ribbon_HS_Panel_Anim?.Play("left"); }
    public void endAnim_Ribbon_HS_Panel() => ribbon_HS_Panel_Anim?.Play("right");

    // ---- speed camera and cool-driver photo ----

    public void BlinkSpeedCameraFlare()
    {
        // Calls during a running flash are ignored; the coroutine clears the flag when it is done.
        if (doOnceBlinkSpeedCamera) return;
        doOnceBlinkSpeedCamera = true;
        StartCoroutine(SpeedCameraFlash());
    }

    /// <summary>
    /// Shows the flare on steps 0 and 2 and hides it on 1 and 3, each for 0.12 seconds, so it
    /// flashes twice in about half a second and ends hidden.
    /// </summary>
    System.Collections.IEnumerator SpeedCameraFlash()
    {
        for (int i = 0; i < 4; i++)
        {
            Hud.Show(speedCameraFlare, i % 2 == 0);
            yield return new WaitForSeconds(0.12f);
        }
        doOnceBlinkSpeedCamera = false;
    }

    /// <summary>
    /// The flash lasts 0.1 seconds, the points come as it goes out, and the dialog closes 0.8
    /// seconds after that.
    /// </summary>
    public void CoolDriverFake()
    {
        Hud.Show(cooldriver_dialog, true);
        Audio_Photo();
        Hud.Show(speedlimit_flash, true);
        Invoke(CoolDriver_Flash_Off, 0.1f);
    }

    public void CoolDriver_Flash_Off()
    {
        Hud.Show(speedlimit_flash, false);
        // The photo's points belong to the ride only while it goes on.
        if (!rideBanked && !finishTrigger) scorePoints += 40f;
        Invoke(CoolDriver_Dialog_Off, 0.8f);
    }

    public void CoolDriver_Dialog_Off() => Hud.Show(cooldriver_dialog, false);

    // ---- ride-start step ----

    public void Tutorial_Demolition_Countdown() => RideStart();
    public void Tutorial_TimeTrial_Countdown() => RideStart();
    public void Tutorial_ClosePass_Countdown() => RideStart();
    public void Tutorial_Gateway_Countdown() => RideStart();

    /// <summary>
    /// Demolition gets the arrows even if Start hid them for tilt steering. The clock is resumed
    /// here for every mode but ClosePass.
    /// </summary>
    void RideStart()
    {
        if (VelocityManager.gameMode == GameModes.Demolition) Hud.Show(buttonsArrows, true);
        if (VelocityManager.gameMode != GameModes.ClosePass) VelocityManager.Instance?.TimerResume();
        Set_GameUI(true);
    }

    public void Set_GameUI(bool show) => Hud.Show(gameUI, show);
    public void Hide_GameUI() => Set_GameUI(false);
    public void Tutorial_GameUI_On() => Set_GameUI(true);

    // ---- wheelie button ----

    public void WheelieEnabled()
    {
        // Without the unlock Start has hidden the button, so there is nothing to brighten.
        if (!SettingsStore.HasKey(Keys.UnlockedWheelie)) return;
        SetAlpha(button_wheelie_image, 0.67f);
        SetAlpha(button_wheelieRing_image, 1f);
    }

    public void WheelieDisabled()
    {
        SetAlpha(button_wheelie_image, 0.2f);
        SetAlpha(button_wheelieRing_image, 0.62f);
    }

    static void SetAlpha(Image? image, float a)
    {
        if (!image) return;
        // The colour is read, rebuilt with the new alpha and assigned back, which keeps the tint.
        var c = image!.color;
        image.color = new Color(c.r, c.g, c.b, a);
    }

    // ---- headlight, horn and camera move ----

    public void SetLongMotoLights(bool on) => motoLight_blinks = on;
    public void SetLongMotoHorn(bool on) => motohornbeep = on;

    public void changeCameraPosition()
    {
        camStartTime = Time.time;
        // The first call moves towards camPos2, and each later one turns the direction round.
        if (goToCamPos2) { goToCamPos2 = false; goToCamPos1 = true; }
        else { goToCamPos1 = false; goToCamPos2 = true; }
    }

    void CameraMoveStep()
    {
        // The flag stays set after arrival, so the end position is written again each frame until
        // the direction changes.
        if (!goToCamPos1 && !goToCamPos2) return;
        var cam = Camera.main;
        // A length of zero would mean dividing by zero below.
        if (cam == null || camJourneyLength <= 0f) return;
        // The move runs at 10 units per second: a journey of 5 units takes 0.5 seconds, after
        // which t stays at 1.
        float t = GameMath.Clamp01((Time.time - camStartTime) * 10f / camJourneyLength);
        cam.transform.position = goToCamPos2 ? Vector3.Lerp(camPos1, camPos2, t) : Vector3.Lerp(camPos2, camPos1, t);
    }

    void LongLightStep()
    {
        if (motoLight_blinks)
        {
            if (!doOnceLightCheck)
            {
                // Only the bike in use has a headlight in the scene, so the first live slot is the
                // right one.
                active_MotoLight = moto_lights.FirstOrDefault(l => l);
                active_Light = active_MotoLight ? active_MotoLight!.GetComponentInChildren<Light>(true) : null;
                if (active_Light != null)
                {
                    lightDefaultIntesity = active_Light.intensity;
                    lightDefaultRange = active_Light.range;
                    lightDefaultAngle = active_Light.spotAngle;
                }
                // Set even when no light was found, so the search runs only once.
                doOnceLightCheck = true;
            }
            if (active_Light != null)
            {
                if (isNight) SetLight(lightNightBlinkIntensity, lightNightBlinkRange, lightNightBlinkAngle);
                else
                {
                    SetLight(lightDayBlinkIntensity, lightDayBlinkRange, lightDayBlinkAngle);
                    // Weather_Day has switched the headlight object off, so by day it must be
                    // shown for the light to be seen.
                    Hud.Show(active_MotoLight, true);
                }
            }
            restoreLightOnce = true;
        }
        else if (restoreLightOnce)
        {
            // Cleared at once, so the restoring is done in a single frame after release.
            restoreLightOnce = false;
            if (active_Light == null) return;
            // At night the headlight stays on and gets its first values back; by day the whole
            // object is hidden again.
            if (isNight) SetLight(lightDefaultIntesity, lightDefaultRange, lightDefaultAngle);
            else Hud.Show(active_MotoLight, false);
        }
    }

    /// <summary>
    /// Needs a live active_Light; LongLightStep checks that before each call.
    /// </summary>
    void SetLight(float intensity, float range, float angle)
    {
        active_Light!.intensity = intensity;
        active_Light.range = range;
        active_Light.spotAngle = angle;
    }

    void HornStep()
    {
        // Acts only when the request changes. Calling Play in every frame while the horn is held
        // would keep restarting the sound.
        if (motohornbeep && !hornBeepOnce)
        {
            hornBeepOnce = true;
            if (audioSource_horn.Alive()) audioSource_horn.Play();
        }
        else if (!motohornbeep && hornBeepOnce)
        {
            hornBeepOnce = false;
            if (audioSource_horn.Alive()) audioSource_horn.Stop();
        }
    }

    // ---- headlights by weather ----

    public void Weather_Night()
    {
        foreach (var l in moto_lights) Hud.Show(l, true);
        Hud.Show(moto2_light_gauges, true);
        Hud.Show(moto3_light_gauges, true);
        Hud.Show(moto7_light_gauges, true);
        Hud.Show(moto8_light_gauges, true);
    }

    public void Weather_Day()
    {
        for (int k = 0; k < moto_lights.Length; k++)
        {
            // An empty slot is a bike that is not in the scene, so its rear light is passed over
            // too.
            if (!moto_lights[k]) continue;
            Hud.Show(moto_lights[k], false);
            if (k < moto_rear_light.Length) Hud.Show(moto_rear_light[k], false);
        }
        Hud.Show(moto2_light_gauges, false);
        Hud.Show(moto3_light_gauges, false);
        Hud.Show(moto7_light_gauges, false);
        Hud.Show(moto8_light_gauges, false);
    }

    // ---- pause ----

    public void openOptionsPanel()
    {
        isPanelPause = true;
        Services.Adverts.LocalAdverts.Show_Banner_QVN();
        cloud_init.Loganal("gamemode_" + VelocityManager.gameMode + "_paused");
        // With the ride stopped, only the pause flag, the banner and the event apply: time,
        // display and volume are left as they are, and closeOptionsPanel makes the same
        // distinction.
        if (gameOver) return;
        Resolve<IRaceBike>()?.StopPointEventsWhenCrash();
        Time.timeScale = 0f;
        Set_GameUI(false);
        Hud.Show(Final_Panel_OBJ, false);
        Hud.Show(optionsPanel, true);
        PlayOn(audioUi ? audioUi : audioS, sound_plop);
        Resolve<IBackButtonTracker>()?.GSV_ImInPaused();
        AudioListener.volume = 0f;
    }

    public void closeOptionsPanel()
    {
        isPanelPause = false;
        Services.Adverts.LocalAdverts.Hide_Banner_QVN();
        if (!gameOver)
        {
            Hud.Show(optionsPanel, false);
            Hud.Show(panel_settings, false);
            Set_GameUI(true);
            Time.timeScale = 1f;
            PlayOn(audioUi ? audioUi : audioS, sound_plop);
            Resolve<IBackButtonTracker>()?.GSV_ImInGamePlay();
            AudioListener.volume = StoredVolume();
        }
        cloud_init.Loganal("resume_gamemode_" + VelocityManager.gameMode + "_unpause");
    }

    public void Open_Pause_Settings()
    {
        Hud.Show(panel_settings, true);
        cloud_init.Loganal("paused_settings_panel");
        Resolve<IBackButtonTracker>()?.GSV_ImInPausedSettings();
    }

    public void Exit_Pause_Settings()
    {
        Hud.Show(panel_settings, false);
        if (SettingsStore.HasKey(Keys.SteerSensitivity))
        {
            float s = SettingsStore.GetFloat(Keys.SteerSensitivity);
            // Only these three exact settings have an event; any other value, such as 0.7, is not
            // reported.
            if (s == 1f) cloud_init.Loganal("sensitivity_1");
            else if (s == 0.5f) cloud_init.Loganal("sensitivity_0_5");
            else if (s == 0.2f) cloud_init.Loganal("sensitivity_0_2");
        }
        cloud_init.Loganal("paused_settings_exit_panel");
        Resolve<IBackButtonTracker>()?.GSV_ImInPaused();
    }

    /// <summary>The back key in a ride: closes what is open, else pauses; on the results it goes to the menu.</summary>
    public void Back_Key()
    {
        // The order sets which layer a key press closes: results come first, then the add-time
        // panel, then the pause. Inside the pause the settings close before the pause itself, so
        // one press goes back one step.
        if (isPanelResults) { garage(); return; }
        if (isPanelAddTime) { Panel_AddTime_Back_Button(); return; }
        if (isPanelPause)
        {
            if (panel_settings.Alive() && panel_settings.activeSelf) Exit_Pause_Settings();
            else closeOptionsPanel();
            return;
        }
        openOptionsPanel();
    }

    /// <summary>
    /// A player who never chose a volume gets full volume, while a stored 0 stays silent.
    /// </summary>
    static float StoredVolume() => SettingsStore.HasKey(Keys.Volume) ? SettingsStore.GetFloat(Keys.Volume) : 1f;

    public void AudioVolume_0() => AudioListener.volume = 0f;
    public void AudioVolume_1() => AudioListener.volume = StoredVolume();
    public void CheckSettings() => AudioListener.volume = StoredVolume();

    // ---- screen effects ----

    public void UI_Signal_Flash()
    {
        // Blue comes at once, red joins after 0.25 seconds, and both go out after 1.
        Hud.Show(blue_flash, true);
        Invoke(UI_Signal_Flash_Red, 0.25f);
        Invoke(UI_Signal_Flash_Off, 1f);
    }

    public void UI_Signal_Flash_Red() => Hud.Show(red_flash, true);

    /// <summary>The shorter flash of a chase event: red and blue at once.</summary>
    public void UI_Signal_Flash_2()
    {
        Hud.Show(blue_flash, true);
        Hud.Show(red_flash, true);
        // The end of a longer flash may still be pending and would cut this one short, so it is
        // replaced by one half a second from now.
        CancelInvoke(UI_Signal_Flash_Off);
        Invoke(UI_Signal_Flash_Off, 0.5f);
    }

    public void UI_Signal_Flash_Off()
    {
        Hud.Show(blue_flash, false);
        Hud.Show(red_flash, false);
    }

    public void CameraUIshake()
    {
        CancelInvoke(CameraUIshake_Off);
        // Switching off and on again starts the shake afresh when the object is still active from
        // an earlier call.
        Hud.Show(cameraUI_shake, false);
        Hud.Show(cameraUI_shake, true);
        Invoke(CameraUIshake_Off, 2f);
    }

    public void CameraUIshake_Off() => Hud.Show(cameraUI_shake, false);

    public void Dollar_Particle() => Hud.Show(dollarParticle, true);

    // ---- first-play analytics ----

    void First_Play_Analytics()
    {
        // Without analytics no key is written either, so the first ride that can be reported still
        // counts as the first.
        if (!cloud_init.isCloudInit) return;
        // A career ride is reported as career whatever its mode. Modes not listed give null: no
        // event is sent, but the ride is still marked as counted.
        string? what = VelocityManager.isCareerMode ? "career" : VelocityManager.gameMode switch
        {
            GameModes.Race => "race",
            GameModes.TimeTrial => "timetrial",
            GameModes.ClosePass => "closepass",
            _ => null,
        };
        // The second play is tested before the first is marked; in the other order a single ride
        // would count as both.
        if (SettingsStore.HasKey(Keys.FirstGameplayReported) && !SettingsStore.HasKey(Keys.SecondGameplayReported))
        {
            if (what != null) cloud_init.Loganal("secound_mode_" + what);
            SettingsStore.SetString(Keys.SecondGameplayReported, "done");
        }
        if (!SettingsStore.HasKey(Keys.FirstGameplayReported))
        {
            if (what != null) cloud_init.Loganal("first_mode_" + what);
            SettingsStore.SetString(Keys.FirstGameplayReported, "done");
        }
    }

    public override void OnDestroy()
    {
        // A newer manager may already have put itself in Instance, and that one must not be
        // cleared.
        if (Instance == this) Instance = null;
    }
}

/*
 * Sets up the menu when its scene loads, then drives the camera moves and offers the money, sound
 * and focus helpers the other panels call. Awake repairs the stored bike choice and publishes the
 * instance; Start depends on that, shows the bike, refreshes the panels and records the camera's
 * resting pose. From then on LateUpdate advances the moves: a button raises a direction flag,
 * CameraStep changes the progress and places the camera, and arrival clears the flag and runs the
 * panel action. Bike choice and money live in SettingsStore, so they outlast the scene.
 */
#pragma warning disable CS8981 // the menu's central component keeps its lower-case name
using System.Numerics;
using Lanesplit.Game.Content.Sounds;
using Lanesplit.Game.Core;
using Lanesplit.Game.Data;
using Lanesplit.Game.Services;
using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

/// <summary>
/// The menu scene's manager: the 3D garage with the chosen bike on its turntable, the menu panels, money,
/// and the camera moves between the main, garage, skins and settings views. Its operations are spread over
/// one file per concern (bikes, career, settings, skins, dialogs).
/// </summary>
public partial class garage : Behaviour, IGarageLevelFlow, World.IGarageWorld
{
    /// <summary>
    /// Set in Awake and null again after OnDestroy; returnButton does nothing in the menu while it
    /// is null.
    /// </summary>
    public static garage? Instance;

    // ---- constructor defaults other parts rely on ----
    public float repeatNotifyFreemoneyReady = 180f;
    public float firstNotifyFreemoneyReady = 10f;
    public int defaultFreeMoney_RV_value = 75;
    public float adjustScWeatButtons = 26f;
    public bool panelHorizontal = true;
    public bool buttonsHorizontal = true;

    // ---- panels shared by several concerns ----
    public GameObject? startPanel;
    public GameObject? startPanelContent;
    public GameObject? statusBar;
    public GameObject? achievementsButton;
    public GameObject? leaderboardsButton;
    public Text? versionInSettings;
    public Text? buildVerSettings;
    /// <summary>
    /// Start looks on this object when none is assigned. Without a source, the sound methods here
    /// do nothing.
    /// </summary>
    public AudioSource? audioSource;
    /// <summary>The two menu rider figures (street racer, city rider).</summary>
    public List<MenuRider> menuRiders = new();
    public ParticleSystem? particleUnlock;

    // ---- camera moves ----
    public Transform? menuCamera;
    /// <summary>
    /// The main pose is read from the scene camera, the other three from the constants below, all
    /// in Prepare_Camera_Position_for_Animation.
    /// </summary>
    public Vector3 CameraMainPos, CameraSkinPos, CameraGaragePos, CameraSettingsPos;
    public Quaternion CameraMainRot, CameraSkinRot, CameraGarageRot, CameraSettingsRot;
    /// <summary>
    /// Progress of each move, 0 at the main view and 1 at the far view. It is kept between moves,
    /// so a reversed move carries on from where the camera is.
    /// </summary>
    public float currentCameraMoveToSkin, currentCameraMoveToGarage, currentCameraMoveToSettings;
    /// <summary>
    /// One flag per direction. If both flags of a pair were up, CameraStep would go forward,
    /// because it tests that one first.
    /// </summary>
    public bool movingCameraMainToSkin, movingCameraSkinToMain, movingCameraMainToGarage, movingCameraGarageToMain,
        movingCameraMainToSettings, movingCameraSettingsToMain;

    public static readonly Vector3 SkinsPose = new(-1.02f, 1.52f, -4.03f), SkinsEuler = new(11.346f, -5.1f, 0f);
    public static readonly Vector3 GaragePose = new(-1.6f, 1.8f, -2.6f), GarageEuler = new(16.3f, 31.0f, 1.0f);
    public static readonly Vector3 SettingsPose = new(-2.47f, 1.44f, 1.44f), SettingsEuler = new(2.332f, 1.5f, 0f);
    /// <summary>Progress per second of a camera move (a move takes a third of a second).</summary>
    public const float CameraMoveRate = 3f;

    public override void Awake()
    {
        int stored = SettingsStore.GetInt(Keys.SelectedBike);
        // Valid indices run from 0 to bikes.Count - 1: with 5 bikes, 4 is kept, while 5 and -1 are
        // replaced by 0 in the store, so later readers find a usable value.
        if (stored < 0 || stored >= bikes.Count)
        {
            Log.Warn($"Stored selectedBike {stored} is not a bike of the garage; bike 0 is used");
            SettingsStore.SetInt(Keys.SelectedBike, 0);
        }
        Instance = this;
        Provide<IGarageLevelFlow>(this);
        Provide<World.IGarageWorld>(this);
        dontShowAd = false;
        offerAccepted = offerRejected = testoffer_once_per_menu = false;
    }

    public override void OnDestroy()
    {
        // A newer garage may already have taken Instance; the old one leaving late must not clear
        // it.
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        // 1
        Time.timeScale = 1f;
        audioSource ??= GetComponent<AudioSource>();
        Time.targetFrameRate = 60;
        // 2
        returnButton.Instance?.GSV_ImInMainMenu();
        // 3: once the player has answered the consent dialog, the next house card is prepared.
        doOnceAdShow = false;
        // A card is requested when the consent key exists and no card is ready yet.
        if (SettingsStore.HasKey(Keys.GdprAccept) && !Services.Adverts.LocalAdverts.Ensure().IsInterstitialReady())
            Services.Adverts.LocalAdverts.Ensure().RequestInterstitial();
        // 4
        if (SettingsStore.HasKey(Keys.TemporaryBike))
        {
            // The temporary bike becomes the selected one, and its key is deleted so that it is
            // applied once. This has to come before selectedMoto is read below, or the menu would
            // show the previous bike.
            SettingsStore.SetInt(Keys.SelectedBike, Bikes.SafeIndex(SettingsStore.GetInt(Keys.TemporaryBike)));
            SettingsStore.DeleteKey(Keys.TemporaryBike);
        }
        // 5
        selectedMoto = Bikes.SafeIndex(SettingsStore.GetInt(Keys.SelectedBike));
        // Hiding the whole list first leaves one bike visible, whichever prefabs the scene had
        // switched on.
        foreach (var b in bikes) Hud.Show(b.bikePrefab, false);
        // With an empty list there is no current bike, and the index is not used.
        currentBike = bikes.Count > selectedMoto ? bikes[selectedMoto].bikePrefab : null;
        Hud.Show(currentBike, true);
        Current_Unlock_Bike_GUI_Check();
        bikeNameLabel?.Change_WordID_for_Bike_Name(selectedMoto);
        Refresh_Current_Moto();
        // 6
        CheckSettingsGarage();
        leftRightButtonHandler();
        // 7
        if (!SettingsStore.HasKey(Keys.SteerArrows) && !SettingsStore.HasKey(Keys.SteerTilt))
            SettingsStore.SetString(Keys.SteerArrows, Keys.SteerArrowsToken);
        // 8
        bool noGameServices = SettingsStore.HasKey(RconfNoGsrv);
        // The mere presence of the key hides both buttons; its value is not read.
        Hud.Show(achievementsButton, !noGameServices);
        Hud.Show(leaderboardsButton, !noGameServices);
        // 9
        SettingsStore.SetString(Keys.V109, "vergame");
        // 10
        Prepare_GameMode_Settings_Panel();
        // Must run before the first camera step: Place overwrites the camera's position, and a
        // pose recorded in mid-move would become the main view.
        Prepare_Camera_Position_for_Animation();
        // 11
        PanelGameSettings_Close();
        Clear_All_Glows();
        Tutorial_GameSettings_OFF();
        Buttons_GameSettings_MoveRight();
        if (careerStartButtonImage == null && CareerStartButton) careerStartButtonImage = CareerStartButton!.GetComponent<Image>();
        // 12
        CareerRefreshLevelUnlock();
        Refresh_Time_for_Career();
        // Career mode still being on reopens the level choice with the career panel over it,
        // unless the career is already finished.
        if (VelocityManager.isCareerMode && !SettingsStore.HasKey(Keys.Finished50))
        {
            Button_Play();
            Career_Panel_Open();
        }
        // 13
        careerStartButtonStart = Hud.Rect(CareerStartButton)?.anchoredPosition ?? Vector2.Zero;
        // 14
        if (SettingsStore.HasKey(Keys.FreemoneyRVTimerFinished)) freemoney_RV_ready = true;
        // With the default fields the first call comes after 10 seconds and the next ones 180
        // seconds apart: at 10, 190 and 370.
        InvokeRepeating(Start_FreeMoney_Avaialable_Animation, firstNotifyFreemoneyReady, repeatNotifyFreemoneyReady);
        // 15
        Hud.SetText(versionInSettings, VersionLabel(Device.ApplicationVersion, Device.BuildNumber));
        // 16
        if (SettingsStore.HasKey(Keys.Finished50))
        {
            Show_Button_VIP();
            // The VIP button appears on each menu start after the career is finished, but the
            // panel opens by itself once: the key is stored before it opens.
            if (!SettingsStore.HasKey(Keys.VipShowDone))
            {
                SettingsStore.SetString(Keys.VipShowDone, "showOver");
                Open_VIP_Panel();
                cloud_init.Loganal("career_finished_vip");
            }
        }
        else Hide_Button_VIP();
        // 17
        Career_Unlock_Wheelie_Label();
        Career_Unlock_VIP_Label();
        Refresh_Moto_Number();
        // 18
        RC_Career_Button_Color();
        RC_Race_Button_Color();
        RC_TimeTrial_Button_Color();
        RC_ClosePass_Button_Color();
        RC_Career_Button_Picto();
        RC_Menu_City_Button();
        RC_UnlockWheelie_Check();
        RC_Show_Rate_or_Shop_Button();
        RC_Menu_City_Button_Disabled();

        Refresh_Money();
        if (splash_screen.normalSplashDone) Show_Banner_QVN();
        // The scene's weather applies its preset when it starts and then asks for the workshop's light; this
        // lights the workshop whichever of the two starts first.
        ShowWorkshopWeather();
        FocusFirst(startPanel);
    }

    public const string RconfNoGsrv = Keys.RconfNoGsrv;

    public override void LateUpdate()
    {
        // Both steps take the frame's time, so their speed does not depend on the frame rate.
        CameraStep(Time.deltaTime);
        GameSettingsPanelStep(Time.deltaTime);
    }

    // ---- money ----

    public int Money_Get_Current_Balance() => XPManager.Get_Current_Money();

    /// <summary>
    /// A balance equal to the price is enough: 500 pays for 500.
    /// </summary>
    public bool Buying_Check_Balance(int price) => Money_Get_Current_Balance() >= price;

    /// <summary>
    /// Call Buying_Check_Balance first. The subtraction has no floor here: 700 minus 500 stores
    /// 200, but 300 minus 500 would store -200.
    /// </summary>
    public void Buying_Proceed_With_Payment(int price)
    {
        SettingsStore.SetInt(Keys.Money, Money_Get_Current_Balance() - price);
        Refresh_Money();
    }

    public void Refresh_Money()
    {
        // The experience manager may be absent; the menu's own label is written either way.
        if (XPManager.Instance.Alive()) XPManager.Instance.Refresh_Current_Money();
        Hud.SetText(moneyLabel, Dollars_as_String(Money_Get_Current_Balance()));
    }

    /// <summary>The menu's own money label (also written by the experience bookkeeping).</summary>
    public Text? moneyLabel;

    public void Open_Buy_Panel_with_Proposal(int price)
    {
        Button_BuyMoneyPanel();
        cloud_init.Loganal("panel_buy_with_proposal");
    }

    public void Buy_Sound_Effects()
    {
        // Dropping the pending call first means two purchases in quick succession rev the engine
        // once, a second after the later one.
        CancelInvoke(Sound_Moto_Revving);
        Invoke(Sound_Moto_Revving, 1f);
        audioSource?.PlayOneShot(SoundBank.CinematicBoom);
        audioSource?.PlayOneShot(SoundBank.CoinChime);
    }

    public void Sound_Moto_Revving() => audioSource?.PlayOneShot(SoundBank.EngineHigh, 0.6f);

    /// <summary>Money text for every amount: "$999", "$12 500", "$1 234 567", "-$250".</summary>
    public string Dollars_as_String(int value) => MoneyFormat.Dollars(value);

    public void Audio_Play_Plop() => audioSource?.PlayOneShot(SoundBank.Plop);

    void RidersCrossFade(string state, float seconds)
    {
        // Missing or destroyed riders in the list are skipped.
        foreach (var r in menuRiders) if (r) r.CrossFade(state, seconds);
    }

    void RestartUnlockEffect()
    {
        if (!particleUnlock) return;
        // Switching the object off and on ends a burst that is still running, so each unlock shows
        // the effect from its beginning.
        particleUnlock!.gameObject.SetActive(false);
        particleUnlock.gameObject.SetActive(true);
        particleUnlock.Play();
    }

    /// <summary>Puts the visible keyboard focus on the first control of a panel that just opened.</summary>
    public static void FocusFirst(GameObject? panel)
    {
        // A hidden panel leaves the focus where it was.
        if (!panel.Alive() || !panel.activeInHierarchy) return;
        foreach (var s in panel.GetComponentsInChildren<Selectable>())
        {
            // The first control that is both navigable and interactable wins; when there is none,
            // the focus does not change.
            if (s.navigable && s.IsInteractable()) { s.Select(); return; }
        }
    }

    // ---- camera ----

    public void Prepare_Camera_Position_for_Animation()
    {
        // An assigned camera is kept, otherwise the scene's main camera is taken. With neither,
        // the main pose keeps its old value and Place does nothing.
        if (!menuCamera && Camera.main) menuCamera = Camera.main!.transform;
        if (menuCamera)
        {
            CameraMainPos = menuCamera!.position;
            CameraMainRot = menuCamera.rotation;
        }
        CameraSkinPos = SkinsPose;
        CameraSkinRot = GameMath.EulerRotation(SkinsEuler.X, SkinsEuler.Y, SkinsEuler.Z);
        CameraGaragePos = GaragePose;
        CameraGarageRot = GameMath.EulerRotation(GarageEuler.X, GarageEuler.Y, GarageEuler.Z);
        CameraSettingsPos = SettingsPose;
        CameraSettingsRot = GameMath.EulerRotation(SettingsEuler.X, SettingsEuler.Y, SettingsEuler.Z);
    }

    /// <summary>
    /// Raises the flag and lowers its opposite; CameraStep does the moving. Turning back at
    /// progress 0.4 returns from 0.4 without a jump.
    /// </summary>
    public void Move_Camera_To_Skins() { movingCameraSkinToMain = false; movingCameraMainToSkin = true; }
    public void Move_Camera_From_Skins() { movingCameraMainToSkin = false; movingCameraSkinToMain = true; }

    /// <summary>Advances every running camera move; arrivals run their panel actions.</summary>
    public void CameraStep(float dt)
    {
        if (movingCameraMainToSkin || movingCameraSkinToMain)
        {
            // At 60 frames a second each step is 3 / 60 = 0.05, so a full move takes about 20
            // frames. The clamp makes a long frame land exactly on 0 or 1, which the arrival tests
            // below rely on.
            currentCameraMoveToSkin = GameMath.Clamp01(currentCameraMoveToSkin + (movingCameraMainToSkin ? 1 : -1) * CameraMoveRate * dt);
            // This move blends the two rotations directly, while the garage and settings moves
            // blend angle by angle through EulerLerp.
            Place(CameraSkinPos, Quaternion.Lerp(CameraMainRot, CameraSkinRot, currentCameraMoveToSkin), currentCameraMoveToSkin);
            // The flag is lowered before the panel action runs, so an arrival is reported once and
            // the action can start another move without having it cancelled here.
            if (movingCameraMainToSkin && currentCameraMoveToSkin >= 1f) { movingCameraMainToSkin = false; CamAction_Skins_Panel_ON(); }
            else if (movingCameraSkinToMain && currentCameraMoveToSkin <= 0f) { movingCameraSkinToMain = false; CamAction_Skins_Panel_OFF(); }
        }
        // Each pair has its own progress. If two pairs ran in the same frame, the later block
        // would decide the camera's pose.
        if (movingCameraMainToGarage || movingCameraGarageToMain)
        {
            currentCameraMoveToGarage = GameMath.Clamp01(currentCameraMoveToGarage + (movingCameraMainToGarage ? 1 : -1) * CameraMoveRate * dt);
            Place(CameraGaragePos, EulerLerp(CameraMainRot, CameraGarageRot, currentCameraMoveToGarage), currentCameraMoveToGarage);
            if (movingCameraMainToGarage && currentCameraMoveToGarage >= 1f) { movingCameraMainToGarage = false; CamAction_Garage_Panel_ON(); }
            else if (movingCameraGarageToMain && currentCameraMoveToGarage <= 0f) { movingCameraGarageToMain = false; CamAction_Garage_Panel_OFF(); }
        }
        if (movingCameraMainToSettings || movingCameraSettingsToMain)
        {
            // The sign sets the direction: from 0.5 with a step of 0.05, the way out gives 0.55
            // and the way back 0.45.
            currentCameraMoveToSettings = GameMath.Clamp01(currentCameraMoveToSettings + (movingCameraMainToSettings ? 1 : -1) * CameraMoveRate * dt);
            Place(CameraSettingsPos, EulerLerp(CameraMainRot, CameraSettingsRot, currentCameraMoveToSettings), currentCameraMoveToSettings);
            if (movingCameraMainToSettings && currentCameraMoveToSettings >= 1f) { movingCameraMainToSettings = false; CamAction_Settings_Panel_ON(); }
            else if (movingCameraSettingsToMain && currentCameraMoveToSettings <= 0f) { movingCameraSettingsToMain = false; CamAction_Settings_Panel_OFF(); }
        }
    }

    void Place(Vector3 target, Quaternion rotation, float t)
    {
        if (!menuCamera) return;
        // Measured from the main view, not from the current position, so errors do not add up:
        // with main X at 0 and the skins X at -1.02, progress 0.5 gives -0.51.
        menuCamera!.position = CameraMainPos + t * (target - CameraMainPos);
        menuCamera.rotation = rotation;
    }

    /// <summary>
    /// Angles of both poses blended one by one, as the garage and settings moves turn; each angle takes the
    /// short way round, so a main view facing a little left of north never swings the camera through the back wall.
    /// </summary>
    static Quaternion EulerLerp(Quaternion from, Quaternion to, float t)
    {
        // For example, a main yaw of 350 and a garage yaw of 31 are 41 degrees apart the short
        // way, so halfway is 370.5, the same heading as 10.5.
        var a = GameMath.EulerAngles(from);
        var b = GameMath.EulerAngles(to);
        return GameMath.EulerRotation(GameMath.AngleLerp(a.X, b.X, t), GameMath.AngleLerp(a.Y, b.Y, t), GameMath.AngleLerp(a.Z, b.Z, t));
    }
}

#pragma warning disable CS8981
using System.Globalization;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Game.World;
using Lanesplit.Platform;
using Lanesplit.Game.Bike;

namespace Lanesplit.Game.City;

/// <summary>
/// The gameplay manager of the city free ride: speed points, air time over jumps, bonus points from the
/// city's props, the police bust with its results, pause, the map view and leaving the ride. This file holds the
/// fields, the scene start, the frame loop and the bonus points; the other concerns live in the mapManager files
/// named after them.
/// </summary>
public partial class mapManager : Behaviour, ICityManagerWorld, Bike.ICityManagerRide, Police.ICityManagerPolice,
    Police.IPoliceScene
{
    public static mapManager? Instance;

    // ---- points ----
    public float bonusPoints, tempBonusPoints, inGamePoints;
    /// <summary>The rider is down (the city's own flag); the rider gets back on by himself.</summary>
    public bool gameOver;
    public bool isNight;

    // ---- results ----
    public float totalPoints, money, scoreToMoneyRatio;
    public bool convertMoneyOnce;

    // ---- display objects (the scene sets them) ----
    public Text? scoreText;
    public GameObject? bonusPopup;
    public Text? bonusPopupText;
    public GameObject? busted_panel, ImageFadeBusted, PoliceBustedPlace, DefaultCamera, MapCamera, train_UI;
    public GameObject? pausePanel, panel_settings, button_settings, buttons_paused_parent, gameGUI, loadingScreenMap, buttonsArrowsMap, button_map_bckgr, musicObject;
    public GameObject? button_wheelie;
    public Image? button_wheelie_image, button_wheelieRing_image;
    public GameObject? white_flash;
    /// <summary>The bike's dashboard and on-screen controls, hidden with the city's own display.</summary>
    public GameObject? rideDisplay;
    /// <summary>The map view's camera component.</summary>
    public TouchCamera? mapTouchCamera;

    // ---- map view and adverts ----
    public int mapcamSwitch;
    public int countAds_Map;
    public int Int_ads_count_between_map_exit = 5;
    public int countAds_Map_Train;

    // ---- lights and horn ----
    public GameObject?[] motoLights = Array.Empty<GameObject?>();
    public bool active_MotoLight, motoLight_blinks, motohornbeep;
    public AudioSource? audioHorn;
    public AudioClip? hornClip, policeHornClip;

    // ---- sound ----
    public AudioSource? audioSmap, audioClosePassScream, audioMetalHit, audioScream, audioVoices;
    public AudioClip? sound_seconds, sound_air, sound_airstop, sound_record, sound_firering, sound_trampoline,
        sound_challenge_confirm, sound_challenge_error, sound_challenge_typing, sound_countscore, sound_countmoney,
        sound_fireworks, sound_cinematic_boom, sound_plopMap, sound_coin;
    public AudioClip[] sound_thunders = Array.Empty<AudioClip>(), sound_closepass_screams = Array.Empty<AudioClip>(),
        sound_metal_hit = Array.Empty<AudioClip>(), sound_crash_screams = Array.Empty<AudioClip>(), sound_voices = Array.Empty<AudioClip>();

    // ---- what the run report tells about the ride ----
    /// <summary>Coins picked up, police busts and the longest air time of this ride.</summary>
    public int coinsCollected, busts, jumps, closePasses;
    public float bestAirTime;

    /// <summary>Bonus points are doubled while the bike is on its back wheel.</summary>
    public bool wheelieBonus => (BikeControl.Instance.Live()?.wheelieOngoing ?? false);

    bool Bike.ICityManagerRide.isNight => isNight;

    public override void Awake()
    {
        Instance = this;
        Provide<ICityManagerWorld>(this);
        Provide<Bike.IRideScene>(this);
        Provide<Bike.ICityManagerRide>(this);
        Provide<Police.IPoliceScene>(this);
        Provide<Police.ICityManagerPolice>(this);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Start()
    {
        Time.timeScale = 1f;
        Time.targetFrameRate = 60;
        Manager.scorePoints = 0f;

        Invoke(Preload_Interstitial, 2f);
        Show_Banner_QVN();

        if (SettingsStore.HasKey(Keys.SteerTilt)) Hud.Show(buttonsArrowsMap, false);
        if (!SettingsStore.HasKey(Keys.CityUnlocked)) SettingsStore.SetString(Keys.CityUnlocked, "ciun");
        if (SettingsStore.HasKey(Keys.Volume)) AudioListener.volume = SettingsStore.GetFloat(Keys.Volume);
        SoundSettings.Apply();
        if (SettingsStore.HasKey(Keys.MusicOff)) Hud.Show(musicObject, false);
        Int_ads_count_between_map_exit = ReadMapExitCount();
        PauseSettingsButton();

        Manager.gameOver = false;
        Hud.Show(button_wheelie, SettingsStore.HasKey(Keys.UnlockedWheelie));
        isNight = !SettingsStore.HasKey(Keys.WeatherDay) && !SettingsStore.HasKey(Keys.WeatherSunset);
        if (SettingsStore.GetInt(Keys.SelectedBike) == 2 && policeHornClip != null && audioHorn != null) audioHorn.clip = policeHornClip;
        Hud.Show(bonusPopup, false);
        CityReport.Register();
    }

    /// <summary>Exits of the map view per interstitial: the remote value when it is a whole number above 0, else 5.</summary>
    static int ReadMapExitCount()
    {
        const string key = Keys.RconfAdsCoutnBetweenMapExit;
        if (!SettingsStore.HasKey(key)) return 5;
        string raw = SettingsStore.GetString(key);
        if (int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
        Log.Warn($"Map-exit advert count \"{raw}\" is not a whole number above 0; using 5");
        return 5;
    }

    /// <summary>
    /// The pause settings button, as on the highway: shown once the tuning offered it or the player already had
    /// it (which is then remembered), with the pause buttons at 0; otherwise hidden, the buttons at −20.
    /// </summary>
    void PauseSettingsButton()
    {
        bool show = SettingsStore.HasKey(Keys.RconfDesertPausedSettingsButton) || SettingsStore.HasKey(Keys.UserReceivedPausedSettings);
        if (show) SettingsStore.SetString(Keys.UserReceivedPausedSettings, Keys.UserReceivedPausedSettingsToken);
        Hud.Show(button_settings, show);
        if (Hud.Rect(buttons_paused_parent) is { } parent)
            parent.anchoredPosition = new System.Numerics.Vector2(parent.anchoredPosition.X, show ? 0f : -20f);
    }

    /// <summary>The score label, written into a buffer: it changes nearly every frame while riding.</summary>
    void ShowScore(double score)
    {
        const string open = "<mspace=9.5>", close = "</mspace>";
        Span<char> buffer = stackalloc char[64];
        open.AsSpan().CopyTo(buffer);
        if (!score.TryFormat(buffer[open.Length..], out int n, default, CultureInfo.InvariantCulture) || open.Length + n + close.Length > buffer.Length)
        {
            Hud.SetText(scoreText, open + score.ToString(CultureInfo.InvariantCulture) + close);
            return;
        }
        close.AsSpan().CopyTo(buffer[(open.Length + n)..]);
        Hud.SetText(scoreText, (ReadOnlySpan<char>)buffer[..(open.Length + n + close.Length)]);
    }

    public override void Update()
    {
        // score label
        ShowScore(Math.Round(Manager.scorePoints + bonusPoints, MidpointRounding.ToEven));

        // speed points, in every state
        float speed = (BikeControl.Instance.Live()?.speed ?? Resolve<IRideSpeed>()?.rideSpeed ?? 0f);
        if (speed > 50f)
        {
            float p = speed * 0.005f * Time.deltaTime;
            inGamePoints = p;
            Manager.scorePoints += p;
        }

        // the rider gets back on by himself; the city's crash flag follows him up
        if (gameOver && BikeControl.Instance.Live() is { crash: false }) Respawn_Bike_After_Crash();

        AirTimeFrameStep();
        LightsAndHornStep();
        CountUpStep();
    }

    // ---- bonus points ----

    /// <summary>Adds bonus points (doubled during a wheelie) and shows them in the pop-up; the city has no finish, so they always count.</summary>
    public void BonusPointsAdd(float points, bool showEffect)
    {
        if (wheelieBonus) points *= 2f;
        bonusPoints += points;
        // The pop-up adds up the points that come while it is up, as on the highway.
        tempBonusPoints = MathF.Max(tempBonusPoints + points, 1f);
        Hud.SetText(bonusPopupText, "+ " + ((int)tempBonusPoints).ToString(CultureInfo.InvariantCulture));
        Hud.Show(bonusPopup, true);
        CancelInvoke(Hide_Bonus_Popup);
        Invoke(Hide_Bonus_Popup, 1.3f);
    }

    public void Hide_Bonus_Popup()
    {
        Hud.Show(bonusPopup, false);
        tempBonusPoints = 0f;
    }

    // ---- crash ----

    public void Crash()
    {
        gameOver = true;
        Audio_Crash_Scream();
        // In the inside view the camera takes the rider's head: it must not fill the picture.
        if (SettingsStore.HasKey(Keys.Switch1)) Bike.BikeCamera.Instance?.Hide_Head();
    }

    public void Respawn_Bike_After_Crash() => gameOver = false;

    /// <summary>A coin picked up in the city: a chime and a few bonus points.</summary>
    public void Coin_Collected(float points)
    {
        coinsCollected++;
        if (sound_coin != null) audioSmap?.PlayOneShot(sound_coin);
        BonusPointsAdd(points, true);
    }

    // ---- wheelie button ----

    /// <summary>The wheelie button lights up (image 0.67, ring 1) while the wheelie is ready, once it is unlocked.</summary>
    public void WheelieEnabled()
    {
        if (!SettingsStore.HasKey(Keys.UnlockedWheelie)) return;
        SetAlpha(button_wheelie_image, 0.67f);
        SetAlpha(button_wheelieRing_image, 1f);
    }

    /// <summary>Dimmed (image 0.2, ring 0.62) while it is not.</summary>
    public void WheelieDisabled()
    {
        SetAlpha(button_wheelie_image, 0.2f);
        SetAlpha(button_wheelieRing_image, 0.62f);
    }

    static void SetAlpha(Image? image, float a)
    {
        if (!image.Alive()) return;
        var c = image.color;
        image.color = new Color(c.r, c.g, c.b, a);
    }

    // ---- lights and horn ----

    public void SetLongMotoLights(bool on) => motoLight_blinks = on;
    public void SetLongMotoHorn(bool on) => motohornbeep = on;

    public void Weather_Night() => Moto_Lights_ON();
    public void Weather_Day() => Moto_Lights_OFF();
    public void Moto_Lights_ON() { foreach (var l in motoLights) Hud.Show(l, true); }
    public void Moto_Lights_OFF() { foreach (var l in motoLights) Hud.Show(l, false); }

    // ---- the long light: as on the highway, stronger and wider while it is asked for ----
    public float lightDayBlinkIntensity = 8.9f, lightDayBlinkRange = 16f, lightDayBlinkAngle = 45f;
    public float lightNightBlinkIntensity = 12f, lightNightBlinkRange = 32f, lightNightBlinkAngle = 75f;
    public float lightDefaultIntesity, lightDefaultRange, lightDefaultAngle;
    public Light? active_Light;
    bool _restoreLight, _lightChecked;

    void LightsAndHornStep()
    {
        bool lit = isNight || active_MotoLight || motoLight_blinks;
        foreach (var l in motoLights) if (l.Alive() && l.activeSelf != lit) l.SetActive(lit);
        LongLightStep();
        if (audioHorn == null) return;
        if (motohornbeep && !audioHorn.isPlaying) { audioHorn.loop = true; audioHorn.Play(); }
        else if (!motohornbeep && audioHorn.isPlaying) audioHorn.Stop();
    }

    void LongLightStep()
    {
        if (motoLight_blinks)
        {
            if (!_lightChecked)
            {
                _lightChecked = true;
                // The headlight of the bike that is ridden (the scene hands it over), else the first lamp that is there.
                if (active_Light == null)
                {
                    var lamp = motoLights.FirstOrDefault(l => l.Alive() && l.transform.parent != null && l.transform.parent.gameObject.activeInHierarchy);
                    active_Light = lamp.Alive() ? lamp.GetComponentInChildren<Light>(true) : null;
                }
                if (active_Light != null)
                {
                    lightDefaultIntesity = active_Light.intensity;
                    lightDefaultRange = active_Light.range;
                    lightDefaultAngle = active_Light.spotAngle;
                }
            }
            if (active_Light != null)
            {
                if (isNight) SetLight(lightNightBlinkIntensity, lightNightBlinkRange, lightNightBlinkAngle);
                else SetLight(lightDayBlinkIntensity, lightDayBlinkRange, lightDayBlinkAngle);
            }
            _restoreLight = true;
        }
        else if (_restoreLight)
        {
            _restoreLight = false;
            if (active_Light != null) SetLight(lightDefaultIntesity, lightDefaultRange, lightDefaultAngle);
        }
    }

    void SetLight(float intensity, float range, float angle)
    {
        active_Light!.intensity = intensity;
        active_Light.range = range;
        active_Light.spotAngle = angle;
    }

    // ---- in-ride display ----

    public void gameGUI_OFF() => ShowGameGui(false);
    public void gameGUI_ON() => ShowGameGui(true);

    /// <summary>The in-ride display: the city's labels and the bike's dashboard with its controls.</summary>
    void ShowGameGui(bool show)
    {
        Hud.Show(gameGUI, show);
        Hud.Show(rideDisplay, show);
    }
    public void ClosePassPoints_UI_Anim_Off() => Hud.Show(bonusPopup, false);

    /// <summary>A short jolt of the in-ride display (a hit on metal, a crash count).</summary>
    public void CameraUIshake()
    {
        if (Hud.Rect(gameGUI) is not { } rect) return;
        StopCoroutine(_shake);
        _shake = StartCoroutine(ShakeDisplay(rect));
    }

    Coroutine? _shake;

    System.Collections.IEnumerator ShakeDisplay(RectTransform rect)
    {
        var home = System.Numerics.Vector2.Zero;
        for (float t = 0f; t < 0.3f; t += Time.unscaledDeltaTime)
        {
            float k = 14f * (1f - t / 0.3f);
            rect.anchoredPosition = home + new System.Numerics.Vector2(GameRandom.Range(-k, k), GameRandom.Range(-k, k));
            yield return null;
        }
        rect.anchoredPosition = home;
    }

    public void Screen_Flash()
    {
        if (!white_flash) return;
        white_flash!.SetActive(true);
        CancelInvoke(Screen_Flash_Off);
        Invoke(Screen_Flash_Off, 0.15f);
    }

    public void Screen_Flash_Off() => Hud.Show(white_flash, false);

    internal static void ResetStatics() => Instance = null;
}

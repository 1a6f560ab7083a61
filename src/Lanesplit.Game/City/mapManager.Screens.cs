/*
 * Switches the ride between normal play, pause and the map view, and paces the adverts on leaving
 * the map or the train. Pause freezes time and mutes the listener, and unpauseMap undoes both.
 * mapcamSwitch is 1 while the map is open and also tells unpauseMap whether the ride display may
 * return. Closing the map counts towards an interstitial, which schedules the next preload once
 * shown.
 */
using Lanesplit.Game.Core;
using Lanesplit.Game.Services;
using Lanesplit.Platform;
using Lanesplit.Game.Bike;

namespace Lanesplit.Game.City;

/// <summary>Pause and its settings, the map view, the banner and the interstitials on leaving the map or the train.</summary>
public partial class mapManager
{
    static string Mode => VelocityManager.gameMode.ToString(System.Globalization.CultureInfo.InvariantCulture);

    bool _paused;

    // ---- pause ----

    public void pauseMap()
    {
        cloud_init.Loganal("gamemode_" + Mode + "_paused");
        Hud.Show(pausePanel, true);
        ShowGameGui(false);
        BikeControl.Instance.Live()?.StopPointEventsWhenCrash();
        // Frame steps that use Time.deltaTime, such as speed points and the results count-up,
        // stand still from here; ShakeDisplay uses unscaled time and still finishes.
        Time.timeScale = 0f;
        Audio_PlopMap();
        AudioListener.volume = 0f;
        _paused = true;
    }

    public void unpauseMap()
    {
        Hud.Show(pausePanel, false);
        Hud.Show(panel_settings, false);
        // The ride display stays hidden if the busted panel or the map view is still up.
        if (!bustedShown && mapcamSwitch == 0) ShowGameGui(true);
        Time.timeScale = 1f;
        Audio_PlopMap();
        // With no stored volume the listener returns to full, 1.
        AudioListener.volume = SettingsStore.HasKey(Keys.Volume) ? SettingsStore.GetFloat(Keys.Volume) : 1f;
        cloud_init.Loganal("resume_gamemode_" + Mode + "_unpause");
        _paused = false;
    }

    public bool isPaused => _paused;

    public void Open_Pause_Settings()
    {
        Hud.Show(panel_settings, true);
        Hud.Show(buttons_paused_parent, false);
        cloud_init.Loganal("paused_settings_panel_city");
    }

    public void Exit_Pause_Settings()
    {
        Hud.Show(panel_settings, false);
        Hud.Show(buttons_paused_parent, true);
        cloud_init.Loganal("paused_settings_exit_panel_city");
    }

    // ---- map view ----

    public void MapCam_Switch()
    {
        // the bust scene keeps its own view
        if (mapcamSwitch == 0 && bustedShown) return;
        // The bust check above blocks only opening, so a map already open can still be closed.
        if (mapcamSwitch == 0) MapCamOn();
        else MapCamOff();
    }

    void MapCamOn()
    {
        mapcamSwitch = 1;
        Hud.Show(MapCamera, true);
        Hud.Show(DefaultCamera, false);
        BikeControl.Instance.Live()?.StopPointEventsWhenCrash();
        (mapTouchCamera ?? TouchCamera.Instance)?.UpdateCameraPos();
        Hide_Banner_QVN();
        ShowGameGui(false);
        Hud.Show(button_map_bckgr, true);
    }

    public void MapCamOff()
    {
        mapcamSwitch = 0;
        Hud.Show(MapCamera, false);
        Hud.Show(DefaultCamera, true);
        (mapTouchCamera ?? TouchCamera.Instance)?.UpdateCameraPos();
        ShowInterstitial_ExitMap();
        Show_Banner_QVN();
        if (!bustedShown) ShowGameGui(true);
        Hud.Show(button_map_bckgr, false);
    }

    // ---- adverts ----

    public void Preload_Interstitial() => Services.Adverts.HouseCard.Preload_Interstitial();

    void Begin_Interstitial_Preload()
    {
        // Replaces a preload still waiting, including the one from Start, so one runs 2 s after
        // the latest request.
        CancelInvoke(Preload_Interstitial);
        Invoke(Preload_Interstitial, 2f);
    }

    public void Show_Interstitial(string placement) => Services.Adverts.HouseCard.Show_Interstitial(placement);

    public void ShowInterstitial_ExitMap()
    {
        countAds_Map++;
        // With a limit of 5, exits one to four return here; the fifth shows the advert and resets
        // the count.
        if (countAds_Map < Int_ads_count_between_map_exit) return;
        Show_Interstitial("City_Exit_Map");
        Begin_Interstitial_Preload();
        countAds_Map = 0;
        cloud_init.Loganal("ad_interstitial_mapexit");
    }

    public void ShowInterstitial_ExitTrain()
    {
        countAds_Map_Train++;
        // The first train exit passes without an advert and the second shows one, then the count
        // starts again from 0.
        if (countAds_Map_Train <= 1) return;
        Show_Interstitial("City_Exit_Train");
        Begin_Interstitial_Preload();
        countAds_Map_Train = 0;
        cloud_init.Loganal("ad_interstitial_trainexit");
    }

    public void Show_Banner_QVN() => Services.Adverts.LocalAdverts.Show_Banner_QVN();

    public void Hide_Banner_QVN() => Services.Adverts.LocalAdverts.Hide_Banner_QVN();

    public void ShowRewardedAd_RemoveBannerAds_Button() => Services.Adverts.LocalRewardedVideos.Ensure().ShowRewardedVideo("Rewarded_RemoveBannerAds_City");
}

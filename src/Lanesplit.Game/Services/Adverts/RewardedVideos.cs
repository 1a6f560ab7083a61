using System.Globalization;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Game.Services.Adverts;

/// <summary>The rewarded-video service as the scenes use it: availability, placement caps, showing a video.</summary>
public interface IRewardedVideos : IRewardedVideoLevelFlow
{
    /// <summary>A video is on screen now.</summary>
    bool isShowing { get; }
    /// <summary>Shows a video for <paramref name="placement"/>; its reward and close come back later (or a show failure at once).</summary>
    void ShowRewardedVideo(string placement);
}

/// <summary>
/// The local rewarded-video service: a "video" is a short sponsor break shown in the scene, counted down on
/// real time, after which the reward is paid to whichever panels are open. Placement caps and the rolling
/// 24-hour count of watched videos are kept here; there is no network.
/// </summary>
public sealed class LocalRewardedVideos : IRewardedVideos
{
    public const string Continue = "Rewarded_Continue", AddTime = "Rewarded_AddTime", SkipLevel = "Rewarded_SkipLevel",
        FreeMoney = "Rewarded_Free_Money";

    public static LocalRewardedVideos? Instance;

    /// <summary>Registers the service for the run (once), so the level flow and the scenes find it.</summary>
    public static LocalRewardedVideos Ensure()
    {
        Instance ??= new LocalRewardedVideos();
        if (SceneServices.Resolve<IRewardedVideoLevelFlow>() == null) SceneServices.ProvideForRun<IRewardedVideoLevelFlow>(Instance);
        return Instance;
    }

    /// <summary>Videos can be had at all (a test or a switched-off service sets false).</summary>
    public bool available = true;
    /// <summary>Seconds a sponsor break lasts.</summary>
    public float breakSeconds = 3f;
    /// <summary>How many rewards a placement pays in one 24-hour window; placements not listed are not capped.</summary>
    public readonly Dictionary<string, int> caps = new() { [AddTime] = 6, [FreeMoney] = 10 };

    /// <summary>Rewards since the game was started.</summary>
    public int rv_count;
    public int rv_count_24h;
    public string? currentPlacement { get; private set; }
    bool _rewarded;

    /// <summary>Called with the placement after the reward was paid to the open panels (the garage listens here).</summary>
    public event Action<string>? Rewarded;

    public const float WindowMinutes = 1440f;

    LocalRewardedVideos() => CheckWindow();

    public bool isShowing => currentPlacement != null;

    public bool IsRewardedVideoAvailable() => available && !isShowing;

    /// <summary>Rewards <paramref name="placement"/> paid in the current 24-hour window (kept in the store, so a restart keeps them).</summary>
    public int PaidInWindow(string placement) => LocalAdverts.ReadCounts(Keys.RVCapCounts).GetValueOrDefault(placement);

    public bool IsPlacementCapped(string placement) =>
        caps.TryGetValue(placement, out int cap) && PaidInWindow(placement) >= cap;

    public void ShowRewardedVideo(string placement)
    {
        var breakView = SponsorBreak.Instance;
        if (!IsRewardedVideoAvailable() || !breakView)
        {
            ShowFailed(available ? "no_sponsor_break_in_scene" : "no_video_available");
            return;
        }
        currentPlacement = placement;
        _rewarded = false;
        cloud_init.Loganal("ad_rewardedOpened");
        breakView!.Begin(breakSeconds);
    }

    /// <summary>The break ran to its end: pays the reward, then closes.</summary>
    public void BreakFinished()
    {
        if (currentPlacement == null) return;
        OnRewarded(currentPlacement);
        OnClosed();
    }

    /// <summary>The player left the break before its end: no reward.</summary>
    public void BreakCancelled()
    {
        if (currentPlacement == null) return;
        OnClosed();
    }

    void OnRewarded(string placement)
    {
        _rewarded = true;
        rv_count++;
        CheckWindow();
        LocalAdverts.AddCount(Keys.RVCapCounts, placement);
        rv_count_24h = SettingsStore.GetInt(Keys.RVCount24h) + 1;
        if (rv_count_24h >= 10)
        {
            rv_count_24h = 0;
            cloud_init.Loganal("ad_rewardedReward_10_24h");
        }
        SettingsStore.SetInt(Keys.RVCount24h, rv_count_24h);

        var race = Manager.Instance;
        if (race)
        {
            if (race!.isPanelContinue) race.ContinueAfterWatchVideo();
            if (race.isPanelAddTime) race.Panel_AddTime_Continue_After_RV();
            if (race.isPanelSkipLevel) race.Watch_RV_Skip_Level_Completed();
        }
        var menu = garage.Instance;
        if (menu)
        {
            if (IsOpen(menu!.buyMoneyPanel)) menu.Watch_Video_Free_Money_Completed();
            if (IsOpen(menu.testOfferPanel)) menu.Watch_Video_TestOffer_Completed();
            if (IsOpen(menu.closePassUnlockPanel)) menu.Watch_Video_ClosePassUnlock_Completed();
            if (IsOpen(menu.unlockWheeliePanel)) menu.Watch_Video_UnlockWheelie_Completed();
        }
        Rewarded?.Invoke(placement);
        if (rv_count == 10) cloud_init.Loganal("ad_rewardedReward_10_reached");
        cloud_init.Loganal("ad_rewardedReward");
    }

    void OnClosed()
    {
        bool watched = _rewarded;
        currentPlacement = null;
        _rewarded = false;
        // A video that paid its reward is never a skipped one.
        var race = Manager.Instance;
        if (!watched && race.Alive() && race.StartWatchingVidAd) race.AdSkippedRace();
        var menu = garage.Instance;
        if (menu && IsOpen(menu!.testOfferPanel)) menu.Exit_OneTime_Offer_Panel();
    }

    static bool IsOpen(GameObject? panel) => panel != null && panel.activeInHierarchy;

    void ShowFailed(string error)
    {
        cloud_init.Loganal("ad_rewFail_" + error.Replace(' ', '_').Replace(":", ""));
        cloud_init.Loganal("ad_rewarded_failed");
        var race = Manager.Instance;
        if (race.Alive() && race.isPanelContinue)
        {
            race.continueRVshow_failed = true;
            race.ContinueAfterWatchVideo();
        }
    }

    /// <summary>Opens a new 24-hour counting window when none exists or the last one has ended.</summary>
    void CheckWindow()
    {
        long now = Device.NowPacked;
        if (SettingsStore.HasKey(Keys.AdsTimer24hRV) && !SettingsStore.HasKey(Keys.TimerFinished24hRV)
            && long.TryParse(SettingsStore.GetString(Keys.AdsTimer24hRV), NumberStyles.Integer, CultureInfo.InvariantCulture, out long start))
        {
            var end = DateTime.FromBinary(start).AddMinutes(WindowMinutes);
            if (Device.Now < end) return;
            SettingsStore.SetString(Keys.TimerFinished24hRV, "tff24hrv");
            SettingsStore.SetInt(Keys.RVCount24h, 0);
            SettingsStore.DeleteKey(Keys.AdsTimer24hRV);
            SettingsStore.DeleteKey(Keys.TimerFinished24hRV);
            SettingsStore.DeleteKey(Keys.RVCapCounts);
        }
        else if (SettingsStore.HasKey(Keys.AdsTimer24hRV))
        {
            return;
        }
        SettingsStore.SetString(Keys.AdsTimer24hRV, now.ToString(CultureInfo.InvariantCulture));
    }

    internal static void ResetStatics() => Instance = null;
}

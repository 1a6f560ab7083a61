/*
 * Tests the free money cool-down and the house cards, banner and placement caps in a headless
 * menu. Two kinds of time are at work: FixedClock sets the date and time the game reads, while
 * RunSeconds advances the simulation and leaves that clock where it is. A restart is acted out by
 * disposing a host and building another on the same SettingsStore, so only stored values carry
 * over. FreeMoneyTests builds its menu with MenuAt; HouseAdvertTests mostly uses MenuWith, which
 * removes the waiting time between cards.
 */
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Services;
using Lanesplit.Game.Services.Adverts;
using Lanesplit.Platform;
using Lanesplit.Tests.MenuScreens;

namespace Lanesplit.Tests.ServicesTests;

/// <summary>Sets the game's clock for one test and gives the real clock back at the end.</summary>
sealed class FixedClock : IDisposable
{
    public FixedClock(DateTime now) => Device.FixedNow = now;
    public void Set(DateTime now) => Device.FixedNow = now;
    public void Dispose() => Device.FixedNow = null;
}

/// <summary>
/// Follows the cool-down through the stored start time, the countdown text and the button's alpha.
/// </summary>
public class FreeMoneyTests
{
    /// <summary>
    /// Marked as local time, which ToBinary keeps, so the stored start can be read back as the same
    /// moment.
    /// </summary>
    static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Opens the menu as a player who has already consented and seen the splash screen would find
    /// it. The statics are reset first, so the splash flag must be set after that. The before
    /// action runs after registration but ahead of the first frames, so the settings it writes are
    /// there when the menu starts.
    /// </summary>
    static GameHost MenuAt(SettingsStore store, Action? before = null)
    {
        var host = GameHost.CreateHeadless(new GameHostOptions { Settings = store });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        SettingsStore.SetString(Keys.GdprAccept, Keys.GdprAcceptToken);
        splash_screen.splashscreenShown = true;
        before?.Invoke();
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// 0.35 while the cool-down runs, 1 when the button pays.
    /// </summary>
    static float ButtonAlpha => garage.Instance!.FreeMoney_Button!.GetComponent<Image>()!.alpha;

    [Fact]
    public void The_cool_down_after_free_money_runs_across_a_restart_from_the_stored_time_and_then_pays_again()
    {
        using var clock = new FixedClock(Noon);
        var store = SettingsStore.InMemory();
        using (var host = MenuAt(store, () =>
        {
            // Starts at 100 with the finished key present, so the button is ready at once. One
            // payment is 75: 100 becomes 175, and 250 after the second.
            SettingsStore.SetInt(Keys.Money, 100);
            SettingsStore.SetString(Keys.FreemoneyRVTimerFinished, "gdpr");
        }))
        {
            host.Tap("Button_Money");
            host.Tap("Button_FreeMoney", 4f);
            Assert.Equal(175, SettingsStore.GetInt(Keys.Money));
            Assert.Equal(0.35f, ButtonAlpha);
            Assert.True(SettingsStore.HasKey(Keys.FreemoneyRVTimer));
            // One second of the 15 minutes is gone, which leaves 14:59. The clock decides the time
            // left; running the host only gives the label a chance to follow it.
            clock.Set(Noon.AddSeconds(1));
            host.RunSeconds(1.1f);
            Assert.Equal("14 MIN 59 S", garage.Instance!.TimerFreemoney_TMP!.text);
            // While it counts down, the button pays nothing.
            host.Tap("Button_FreeMoney", 4f);
            Assert.Equal(175, SettingsStore.GetInt(Keys.Money));
        }

        // Ten minutes after the start a new host opens on the same store. Its 5 minutes left can
        // only come from the stored start time.
        clock.Set(Noon.AddMinutes(10));
        using (var host = MenuAt(store))
        {
            host.Tap("Button_Money");
            Assert.Equal(0.35f, ButtonAlpha);
            Assert.Equal("05 MIN 00 S", garage.Instance!.TimerFreemoney_TMP!.text);
            // With less than a minute left the label drops the minutes.
            clock.Set(Noon.AddMinutes(14).AddSeconds(30));
            host.RunSeconds(1.1f);
            Assert.Equal("30 S", garage.Instance!.TimerFreemoney_TMP!.text);
            Assert.False(SettingsStore.HasKey(Keys.FreemoneyRVTimerFinished));
            // Exactly 15 minutes is already enough; the cool-down does not need a moment more.
            clock.Set(Noon.AddMinutes(15));
            host.RunSeconds(1.1f);
            Assert.Equal(Keys.FreemoneyRVTimerFinishedToken, SettingsStore.GetString(Keys.FreemoneyRVTimerFinished));
            Assert.Equal(1f, ButtonAlpha);
            Assert.True(garage.freemoney_RV_ready);
            host.Tap("Button_FreeMoney", 4f);
            Assert.Equal(250, SettingsStore.GetInt(Keys.Money));
        }
    }

    [Theory]
    [InlineData(null, 5, "10 MIN 00 S")]       // default 15 minutes
    [InlineData(90, 30, "1 H 00 MIN 00 S")]    // the tuning's minutes
    [InlineData(-4, 5, "10 MIN 00 S")]         // a nonsense tuning keeps the default
    public void The_time_left_follows_the_tuned_interval(int? tunedMinutes, int minutesGone, string shown)
    {
        // Set before the menu opens. The stored start is Noon, so the time gone equals
        // minutesGone: 90 - 30 leaves 60 minutes, shown as one hour, and 15 - 5 leaves 10.
        using var clock = new FixedClock(Noon.AddMinutes(minutesGone));
        using var host = MenuAt(SettingsStore.InMemory(), () =>
        {
            // A null tuning writes nothing, so the default is tested with the key absent.
            if (tunedMinutes is { } m) SettingsStore.SetInt(countdownTimerAds.RconfFreemoneyRVTimer, m);
            SettingsStore.SetString(Keys.FreemoneyRVTimer, Noon.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        Assert.True(countdownTimerAds.Instance!.running);
        Assert.Equal(shown, countdownTimerAds.Instance.livesTimerFreemoney);
    }

    [Theory]
    [InlineData("not a time")]
    [InlineData("")]
    public void An_unreadable_stored_start_gives_the_free_money_instead_of_holding_it_back(string stored)
    {
        using var clock = new FixedClock(Noon);
        using var host = MenuAt(SettingsStore.InMemory(), () => SettingsStore.SetString(Keys.FreemoneyRVTimer, stored));
        // The start key exists but holds no time, so the timer has to count as finished instead of
        // running from an unknown moment.
        Assert.True(SettingsStore.HasKey(Keys.FreemoneyRVTimerFinished));
        Assert.True(garage.freemoney_RV_ready);
    }

    [Fact]
    public void The_first_menu_after_consent_starts_no_cool_down_and_a_menu_without_consent_starts_none()
    {
        using var clock = new FixedClock(Noon);
        // Built by hand because MenuAt gives the consent that this test needs to be missing at
        // first.
        using var host = GameHost.CreateHeadless(new GameHostOptions { Settings = SettingsStore.InMemory() });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        host.RunFrames(2);
        Assert.False(SettingsStore.HasKey(Keys.FreemoneyRVTimer));
        // Accepting makes the money available straight away; a cool-down has to begin with a
        // payment, not with the consent.
        host.Tap("Button_GdprAccept");
        Assert.True(garage.freemoney_RV_ready);
        Assert.False(countdownTimerAds.Instance!.running);
    }
}

/// <summary>
/// Covers when a card may appear (spacing, caps, settings and tuning), how it is closed, and what
/// it says.
/// </summary>
public class HouseAdvertTests
{
    /// <summary>The menu with the cards' spacing in time switched off, so each test's first ride start may show one.</summary>
    static GameHost MenuWith(SettingsStore? store = null, Action? before = null) =>
        Lanesplit.Tests.MenuScreens.Menu.Start(store, () => { LocalAdverts.Ensure().minSecondsBetweenCards = 0f; before?.Invoke(); });

    /// <summary>
    /// Comes back shortly after the ride button is tapped, so a test can look for the card first
    /// and then wait for the desert scene itself.
    /// </summary>
    static void StartRace(GameHost host)
    {
        host.Tap("Button_Play");
        host.Tap("Button_Race", 1.2f);
        host.Tap("Button_Ride", 0.2f);
    }

    [Fact]
    public void No_card_comes_in_the_first_three_minutes_of_a_run_nor_within_three_minutes_of_the_last()
    {
        // Uses Menu.Start directly, because MenuWith would set the spacing under test to 0.
        using var host = Lanesplit.Tests.MenuScreens.Menu.Start();
        var ads = LocalAdverts.Instance!;
        Assert.False(ads.IsInterstitialReady());
        host.RunSeconds(180f);
        Assert.True(ads.IsInterstitialReady());
        HouseCard.Show_Interstitial("Menu_Race");
        // A card can be closed only after 2 s, so the extra 0.1 s makes the call below count.
        host.RunSeconds(2.1f);
        HouseCard.Instance!.Button_Close_Card();
        ads.RequestInterstitial();
        // 170 s after closing, or about 172 s after showing, is still short of 180. The next 11 s
        // pass the limit by either count.
        host.RunSeconds(170f);
        Assert.False(ads.IsInterstitialReady());
        host.RunSeconds(11f);
        Assert.True(ads.IsInterstitialReady());
    }

    [Fact]
    public void Starting_a_ride_shows_a_card_that_closes_only_after_2_s_and_the_ride_waits_for_it()
    {
        using var host = MenuWith();
        StartRace(host);
        Assert.True(host.Shown("HouseCardPanel"));
        Assert.Equal("Menu_Race", LocalAdverts.Instance!.showingPlacement);
        Assert.Contains("ad_interstitialOpened", cloud_init.Sent);
        Assert.False(host.Shown("Button_Close_Card"));
        // Calls the close method directly while its button is still hidden, to show that the
        // method itself refuses an early close. The panel must still be up a second later.
        HouseCard.Instance!.Button_Close_Card();
        host.RunSeconds(1f);
        Assert.True(host.Shown("HouseCardPanel"));
        Assert.Equal(LanesplitGame.Garage, host.ActiveSceneName);
        // Together with the 0.2 s in StartRace and the second above, 2.2 s have now passed, so the
        // button can be tapped.
        host.RunSeconds(1f);
        host.Tap("Button_Close_Card", 0.2f);
        Assert.False(host.Shown("HouseCardPanel"));
        Assert.True(host.RunUntil(() => host.ActiveSceneName == LanesplitGame.Desert, 5f));
        Assert.Equal(1, LocalAdverts.Instance!.ShownInWindow("Menu_Race"));
    }

    /// <summary>
    /// Each entry pairs a reason, shown if the test fails, with an action that sets it up. The
    /// actions run inside the test and not here, because two of them need a garage instance that
    /// exists only once the menu is open.
    /// </summary>
    public static TheoryData<string, Action> NoCard => new()
    {
        { "the tuning switches interstitials off", () => SettingsStore.SetString(LocalAdverts.RconfNoInterstitial, "1") },
        { "the player switched tips off", () => SettingsStore.SetString(Keys.HouseCardsOff, Keys.HouseCardsOffToken) },
        { "a rewarded video paid out in this visit", () => garage.Instance!.dontShowAd = true },
        { "a card was shown in this visit", () => garage.Instance!.doOnceAdShow = true },
    };

    [Theory]
    [MemberData(nameof(NoCard))]
    public void No_card_at_the_ride_start_when(string why, Action set)
    {
        using var host = MenuWith();
        set();
        StartRace(host);
        Assert.False(host.Shown("HouseCardPanel"), why);
        Assert.True(host.RunUntil(() => host.ActiveSceneName == LanesplitGame.Desert, 5f), why);
    }

    [Fact]
    public void The_setting_turns_cards_and_banner_off_for_good_and_on_again()
    {
        // The one store is shared by three hosts in turn: switched off, still off after a restart,
        // then switched on again. The same button does both, so the third block relies on the
        // state left by the first.
        var store = SettingsStore.InMemory();
        using (var host = MenuWith(store))
        {
            Assert.True(host.Shown("BannerStrip"));
            host.Tap("Button_Settings", 1f);
            host.Tap("Button_Tips", 0.1f);
            Assert.False(LocalAdverts.TipsOn);
            Assert.False(host.Shown("BannerStrip"));
        }
        using (var host = MenuWith(store))
        {
            Assert.False(host.Shown("BannerStrip"));
            StartRace(host);
            Assert.False(host.Shown("HouseCardPanel"));
            Assert.True(host.RunUntil(() => host.ActiveSceneName == LanesplitGame.Desert, 5f));
        }
        using (var host = MenuWith(store))
        {
            host.Tap("Button_Settings", 1f);
            host.Tap("Button_Tips", 0.1f);
            host.Back();
            host.RunSeconds(1f);
            Assert.True(host.Shown("BannerStrip"));
            StartRace(host);
            Assert.True(host.Shown("HouseCardPanel"));
        }
    }

    [Fact]
    public void The_banner_is_a_thin_strip_at_the_top_that_moves_the_status_bar_down_and_the_tuning_can_switch_it_off()
    {
        using (var host = MenuWith())
        {
            Assert.True(host.Shown("BannerStrip"));
            var strip = GameObject.Find("BannerStrip", true)!.GetComponent<RectTransform>()!;
            Assert.InRange(strip.sizeDelta.Y, 40f, 70f);
            Assert.Equal(1f, strip.anchorMin.Y);
            // A negative Y moves the bar down from the top, by exactly the banner's height,
            // compared to three decimals.
            Assert.Equal(-MenuBanner.Instance!.height, garage.Instance!.statusBar!.GetComponent<RectTransform>()!.anchoredPosition.Y, 3);
            Assert.Contains("ad_bannerOpened", cloud_init.Sent);
            StartRace(host);
            // The ride waits behind the card, so the card is closed before the banner is expected
            // to be gone.
            host.RunSeconds(2.1f);
            host.Tap("Button_Close_Card", 0.2f);
            Assert.False(LocalAdverts.Instance!.bannerVisible);
        }
        // The tuning is written before the menu starts; without a banner the status bar stays at
        // 0.
        using (var host = MenuWith(before: () => SettingsStore.SetString(LocalAdverts.RconfNoBanner, "1")))
        {
            Assert.False(host.Shown("BannerStrip"));
            Assert.Equal(0f, garage.Instance!.statusBar!.GetComponent<RectTransform>()!.anchoredPosition.Y, 3);
        }
    }

    [Fact]
    public void A_placement_cap_is_kept_across_a_restart_and_a_new_day_clears_it()
    {
        var noon = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);
        // Holding the clock still keeps the cards in one window, however long the simulation runs.
        using var clock = new FixedClock(noon);
        var store = SettingsStore.InMemory();
        using (var host = MenuWith(store))
        {
            var ads = LocalAdverts.Instance!;
            // Each round asks for a card, shows it and waits out the 2 s before closing, until the
            // cap is reached.
            for (int i = 0; i < ads.capPerWindow; i++)
            {
                ads.RequestInterstitial();
                HouseCard.Show_Interstitial("Menu_Race");
                host.RunSeconds(2.1f);
                HouseCard.Instance!.Button_Close_Card();
            }
            Assert.True(ads.IsPlacementCapped("Menu_Race"));
        }
        using (var host = MenuWith(store))
        {
            Assert.True(LocalAdverts.Instance!.IsPlacementCapped("Menu_Race"));
            // MenuWith has taken the spacing away, so the cap alone can hold this card back.
            StartRace(host);
            Assert.False(host.Shown("HouseCardPanel"));
        }
        // 25 hours later is both the next date and more than 24 hours on.
        clock.Set(noon.AddHours(25));
        using (var host = MenuWith(store))
        {
            Assert.False(LocalAdverts.Instance!.IsPlacementCapped("Menu_Race"));
            StartRace(host);
            Assert.True(host.Shown("HouseCardPanel"));
        }
    }

    [Fact]
    public void Rewarded_caps_are_kept_in_the_store_too()
    {
        var store = SettingsStore.InMemory();
        using (var host = MenuWith(store))
        {
            var videos = LocalRewardedVideos.Ensure();
            // Raises the stored count straight to the cap instead of playing that many videos.
            for (int i = 0; i < videos.caps[LocalRewardedVideos.AddTime]; i++) LocalAdverts.AddCount(Keys.RVCapCounts, LocalRewardedVideos.AddTime);
            Assert.True(videos.IsPlacementCapped(LocalRewardedVideos.AddTime));
        }
        using (var host = MenuWith(store))
            Assert.True(LocalRewardedVideos.Ensure().IsPlacementCapped(LocalRewardedVideos.AddTime));
    }

    [Theory]
    [InlineData(true, 1, HouseCardKind.NextBike)]
    [InlineData(true, 2, HouseCardKind.CareerGoal)]
    [InlineData(true, 3, HouseCardKind.Tip)]
    [InlineData(false, 1, HouseCardKind.Tip)]
    [InlineData(false, 2, HouseCardKind.Tip)]
    public void Cards_speak_of_the_players_progress_only_with_personalised_adverts(bool personalised, int shown, HouseCardKind kind)
    {
        using var host = MenuWith(before: () => SettingsStore.SetInt(Keys.Money, 1234));
        // The first argument picks the kind: 1 the next bike, 2 the career goal, 3 a tip. Without
        // personalised adverts the same numbers must give a tip.
        var card = HouseCardContent.Make(shown, personalised, 0);
        Assert.Equal(kind, card.Kind);
        Assert.False(string.IsNullOrWhiteSpace(card.Text));
        if (kind == HouseCardKind.NextBike)
        {
            Assert.Contains(Lanesplit.Game.Data.MoneyFormat.Dollars(1234), card.Text);
            // The card has to quote the lowest price among the bikes, with index 0 left out of the
            // search.
            Assert.Contains(Lanesplit.Game.Data.MoneyFormat.Dollars(Lanesplit.Game.Data.Bikes.All.Where(b => b.Index > 0).Min(b => b.Price)), card.Text);
        }
        if (kind == HouseCardKind.CareerGoal) Assert.Contains("1", card.Text);
    }

    [Fact]
    public void Restarting_a_highway_ride_shows_a_card_and_the_city_counts_its_map_exits()
    {
        using var host = MenuWith();
        host.LoadScene(LanesplitGame.Desert);
        host.RunSeconds(3f);
        Lanesplit.Game.Race.Manager.Instance!.restart();
        host.RunSeconds(0.5f);
        Assert.True(host.Shown("HouseCardPanel"));
        Assert.StartsWith("Desert_", LocalAdverts.Instance!.showingPlacement);
        host.RunSeconds(2f);
        host.Tap("Button_Close_Card", 0.5f);
        // Waits for the restarted ride to have its Manager and for the card to be gone, so that
        // the city part starts from a clean screen.
        Assert.True(host.RunUntil(() => Lanesplit.Game.Race.Manager.Instance != null && !host.Shown("HouseCardPanel"), 5f));

        host.LoadScene(LanesplitGame.MainMap);
        host.RunSeconds(3f);
        var city = Lanesplit.Game.City.mapManager.Instance!;
        // The exits before the last one of the interval must stay quiet. With an interval of 3,
        // two calls show nothing and the third brings the card.
        for (int i = 0; i < city.Int_ads_count_between_map_exit - 1; i++) city.ShowInterstitial_ExitMap();
        Assert.False(host.Shown("HouseCardPanel"));
        city.ShowInterstitial_ExitMap();
        Assert.True(host.Shown("HouseCardPanel"));
        Assert.Equal("City_Exit_Map", LocalAdverts.Instance!.showingPlacement);
        Assert.Contains("ad_interstitial_mapexit", cloud_init.Sent);
    }
}

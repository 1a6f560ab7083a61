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

public class FreeMoneyTests
{
    static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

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

    static float ButtonAlpha => garage.Instance!.FreeMoney_Button!.GetComponent<Image>()!.alpha;

    [Fact]
    public void The_cool_down_after_free_money_runs_across_a_restart_from_the_stored_time_and_then_pays_again()
    {
        using var clock = new FixedClock(Noon);
        var store = SettingsStore.InMemory();
        using (var host = MenuAt(store, () =>
        {
            SettingsStore.SetInt(Keys.Money, 100);
            SettingsStore.SetString(Keys.FreemoneyRVTimerFinished, "gdpr");
        }))
        {
            host.Tap("Button_Money");
            host.Tap("Button_FreeMoney", 4f);
            Assert.Equal(175, SettingsStore.GetInt(Keys.Money));
            Assert.Equal(0.35f, ButtonAlpha);
            Assert.True(SettingsStore.HasKey(Keys.FreemoneyRVTimer));
            clock.Set(Noon.AddSeconds(1));
            host.RunSeconds(1.1f);
            Assert.Equal("14 MIN 59 S", garage.Instance!.TimerFreemoney_TMP!.text);
            // While it counts down, the button pays nothing.
            host.Tap("Button_FreeMoney", 4f);
            Assert.Equal(175, SettingsStore.GetInt(Keys.Money));
        }

        clock.Set(Noon.AddMinutes(10));
        using (var host = MenuAt(store))
        {
            host.Tap("Button_Money");
            Assert.Equal(0.35f, ButtonAlpha);
            Assert.Equal("05 MIN 00 S", garage.Instance!.TimerFreemoney_TMP!.text);
            clock.Set(Noon.AddMinutes(14).AddSeconds(30));
            host.RunSeconds(1.1f);
            Assert.Equal("30 S", garage.Instance!.TimerFreemoney_TMP!.text);
            Assert.False(SettingsStore.HasKey(Keys.FreemoneyRVTimerFinished));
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
        using var clock = new FixedClock(Noon.AddMinutes(minutesGone));
        using var host = MenuAt(SettingsStore.InMemory(), () =>
        {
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
        Assert.True(SettingsStore.HasKey(Keys.FreemoneyRVTimerFinished));
        Assert.True(garage.freemoney_RV_ready);
    }

    [Fact]
    public void The_first_menu_after_consent_starts_no_cool_down_and_a_menu_without_consent_starts_none()
    {
        using var clock = new FixedClock(Noon);
        using var host = GameHost.CreateHeadless(new GameHostOptions { Settings = SettingsStore.InMemory() });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        host.RunFrames(2);
        Assert.False(SettingsStore.HasKey(Keys.FreemoneyRVTimer));
        host.Tap("Button_GdprAccept");
        Assert.True(garage.freemoney_RV_ready);
        Assert.False(countdownTimerAds.Instance!.running);
    }
}

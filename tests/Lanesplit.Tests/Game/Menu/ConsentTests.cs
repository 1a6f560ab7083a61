/*
 * Plays the consent dialog on a headless game and checks that the answers reach the settings, the
 * advert service and the event log. FirstStart opens the menu on a store without an answer, so the
 * dialog appears; the tests then tap buttons by name and read the results from static state such
 * as SettingsStore, LocalAdverts and cloud_init.Sent. Because that state is static,
 * LanesplitGame.ResetStatics has to run before each Register.
 */
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Services;
using Lanesplit.Game.Services.Adverts;
using Lanesplit.Platform;
using Lanesplit.Tests.ServicesTests;

namespace Lanesplit.Tests.MenuScreens;

public class ConsentTests
{
    static GameHost FirstStart(SettingsStore store)
    {
        var host = GameHost.CreateHeadless(new GameHostOptions { Settings = store });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// Reads the mark's own active flag, so the result does not depend on whether the parents are
    /// showing.
    /// </summary>
    static bool Ticked(GameHost host, string toggle) => GameObject.Find(toggle, true)!.transform.Find("Tick")!.Find("Mark")!.gameObject.activeSelf;

    /// <summary>
    /// Both boxes start ticked, so a listed toggle takes a consent away and tapping it twice gives
    /// it back. Decline stores 0 for both although the boxes are still ticked.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Button_GdprAccept", 1, 1)]
    [InlineData(new[] { "Button_Consent_Ads" }, "Button_GdprAccept", 0, 1)]
    [InlineData(new[] { "Button_Consent_Analytics" }, "Button_GdprAccept", 1, 0)]
    [InlineData(new[] { "Button_Consent_Ads", "Button_Consent_Ads" }, "Button_GdprAccept", 1, 1)]
    [InlineData(new string[0], "Button_GdprDecline", 0, 0)]
    public void The_answer_stores_each_choice_and_the_advert_service_and_the_analytics_log_follow_it(string[] toggles, string answer, int ads, int analytics)
    {
        // Disposal runs in reverse order: the host first, then the store, and the folder last,
        // once nothing above it is still in use.
        using var folder = new SettingsFolder();
        using var store = SettingsStore.Open(folder.SettingsPath);
        using var host = FirstStart(store);
        Assert.True(host.Shown("GdprPanel"));
        Assert.True(Ticked(host, "Button_Consent_Ads"));
        Assert.True(Ticked(host, "Button_Consent_Analytics"));
        foreach (var t in toggles) host.Tap(t, 0.1f);
        // Toggling alone must not count as an answer; the key may appear only after Accept or
        // Decline.
        Assert.False(SettingsStore.HasKey(Keys.GdprAccept));

        host.Tap(answer);
        Assert.False(host.Shown("GdprPanel"));
        Assert.True(SettingsStore.HasKey(Keys.GdprAccept));
        Assert.Equal(ads, SettingsStore.GetInt(Keys.GdprPersonalAds));
        Assert.Equal(analytics, SettingsStore.GetInt(Keys.GdprAnalytics));
        var adverts = LocalAdverts.Instance!;
        Assert.Equal(ads == 1, adverts.personalised);
        // The do-not-sell flag is the inverse of the consent: ads = 1 gives "false".
        Assert.Equal(ads == 1 ? "false" : "true", adverts.metaData[LocalAdverts.DoNotSell]);

        host.RunSeconds(4.6f);
        host.Tap("Button_Play");
        // The status event is expected in every row, Decline included, whereas the analytics file
        // may exist only where analytics is 1.
        Assert.Contains("cmp_status_Obtained", cloud_init.Sent);
        Assert.Equal(analytics == 1, File.Exists(folder.AnalyticsPath));
    }

    [Fact]
    public void The_settings_switch_of_personalised_adverts_reaches_the_advert_service_and_the_status_is_reported_once_per_install()
    {
        using var folder = new SettingsFolder();
        using var store = SettingsStore.Open(folder.SettingsPath);
        using (var host = FirstStart(store))
        {
            host.Tap("Button_GdprAccept");
            host.RunSeconds(4.6f);
            Assert.True(LocalAdverts.Instance!.personalised);
            host.Tap("Button_Play");
            Assert.Single(cloud_init.Sent, e => e.StartsWith("cmp_status_", StringComparison.Ordinal));
            host.Back();
            host.Tap("Button_Settings", 1f);
            host.Tap("Button_Privacy");
            Assert.Contains("cmp_button_pp", cloud_init.Sent);
            Assert.True(host.Shown("PrivacyPanel"));
            host.Tap("Button_PP_Ads", 0.1f);
            Assert.Equal(0, SettingsStore.GetInt(Keys.GdprPersonalAds));
            Assert.False(LocalAdverts.Instance!.personalised);
            Assert.Equal("true", LocalAdverts.Instance.metaData[LocalAdverts.DoNotSell]);
            host.Tap("Button_PP_Ads", 0.1f);
            Assert.True(LocalAdverts.Instance!.personalised);
            // The third tap leaves the switch off, so that the second start has a refusal to carry
            // over.
            host.Tap("Button_PP_Ads", 0.1f);
        }
        using (var host = GameHost.CreateHeadless(new GameHostOptions { Settings = store }))
        {
            // The next start: no dialog, the refusal holds in the new run's advert service, no second status event.
            LanesplitGame.ResetStatics();
            LanesplitGame.Register(host);
            host.RunSeconds(4.6f);
            Assert.False(host.Shown("GdprPanel"));
            Assert.False(LocalAdverts.Ensure().personalised);
            host.Tap("Button_Play");
            // The first run did send a status event, so this also relies on Sent starting afresh
            // with the new run.
            Assert.DoesNotContain(cloud_init.Sent, e => e.StartsWith("cmp_status_", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Policy_links_open_only_the_fixed_https_pages_and_show_their_address_on_screen()
    {
        Assert.Null(WebAddresses.Problem());
        Assert.Null(GameTexts.Problem());
        using var host = FirstStart(SettingsStore.InMemory());
        host.Tap("Button_GdprPolicy", 0.1f);
        // The trailing slash is trimmed because an opened URL may carry one that the constant
        // lacks.
        Assert.Equal(WebAddresses.PrivacyPolicy, Device.OpenedUrls[^1].TrimEnd('/'));
        Assert.True(host.Shown("LinkNotice"));
        Assert.Contains(WebAddresses.PrivacyPolicy, Menu.G.linkNoticeText!.text);
        Assert.True(host.Shown("GdprPanel"));
        // Nine seconds outlast the notice, which has to disappear without a tap.
        host.RunSeconds(9f);
        Assert.False(host.Shown("LinkNotice"));
        Assert.Contains("gdpr_privacypolicy", cloud_init.Sent);
    }
}

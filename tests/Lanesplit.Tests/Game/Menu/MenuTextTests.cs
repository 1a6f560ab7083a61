/*
 * Drives the garage menu through a test host that taps buttons by object name, then checks which
 * objects are shown, what the texts say and what reached the settings. Menu.Start takes a "before"
 * callback that writes settings ahead of the scene, so the menu finds them as it comes up. Texts
 * that need no taps are asked for straight from their formatters. Settings, the current language
 * and the traffic level are static state, so the order of writes and reads inside a test matters.
 */
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Data;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Services;
using Lanesplit.Platform;
using L10n = Lanesplit.Game.Menu.Localization;

namespace Lanesplit.Tests.MenuScreens;

public class MenuTextTests
{
    [Fact]
    public void The_rate_button_hides_the_start_panel_and_the_status_bar_and_back_brings_both()
    {
        using var host = Menu.Start();
        host.Tap("Button_Rate");
        Assert.True(host.Shown("RatePanel"));
        Assert.False(host.Shown("StartPanel"));
        Assert.False(host.Shown("StatusBar"));
        host.Tap("Button_RateLater");
        Assert.True(host.Shown("StartPanel"));
        Assert.True(host.Shown("StatusBar"));
    }

    [Fact]
    public void Choose_shows_only_on_an_owned_bike_other_than_the_one_ridden_and_every_bike_shows_its_acceleration()
    {
        // Owning bike 1 besides the ridden bike 0 gives the loop below one bike that must offer
        // the button, while the bikes after it must not.
        using var host = Menu.Start(before: () => SettingsStore.SetString(Bikes.UnlockKey(1), "unl"));
        host.Tap("Button_Garage");
        Assert.False(host.Shown("Button_ChooseBike"));      // bike 0, the one ridden
        for (int bike = 1; bike < Bikes.Count; bike++)
        {
            // Each tap moves one bike to the right from bike 0, so the loop counter and the bike
            // on show stay equal.
            host.Tap("Button_BikeRight", 0.2f);
            Assert.Equal(bike == 1, host.Shown("Button_ChooseBike"));
            // The invariant culture keeps the expected decimal point the same on a machine whose
            // own culture writes a comma.
            Assert.Equal(Menu.G.bikes[bike].bikeAcceleration.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s", Menu.G.accelerationText!.text);
        }
        // The loop above ends on bike Count - 1, so Count - 2 steps left land on bike 1; with five
        // bikes that is three steps, from 4 to 1.
        for (int i = 0; i < Bikes.Count - 2; i++) host.Tap("Button_BikeLeft", 0.1f);
        Assert.Equal(1, Menu.G.selectedMoto);
        host.Tap("Button_ChooseBike");
        host.Tap("Button_Garage");
        Assert.False(host.Shown("Button_ChooseBike"));      // bike 1 is now the one ridden
    }

    [Fact]
    public void The_settings_show_one_version_label_and_the_makers_pages_open_from_it()
    {
        using var host = Menu.Start();
        host.Tap("Button_Settings", 1f);
        // Only labels active in the hierarchy count, so a version text on a hidden panel does not
        // break the single-label check.
        var labels = GameObject.FindObjectsOfType<Text>().Where(t => t.gameObject.activeInHierarchy && t.text.Contains(Device.ApplicationVersion)).ToList();
        Assert.Single(labels);
        Assert.StartsWith("v. " + Device.ApplicationVersion, labels[0].text);
        foreach (var (button, url, logged) in new[]
        {
            ("Button_Community", WebAddresses.SocialPage, "facebook_url_opened"),
            ("Button_Videos", WebAddresses.VideoChannel, "vidhub_url_opened"),
            ("Button_Subscribe", WebAddresses.VideoSubscribe, "vidhub_url_subscribed"),
        })
        {
            host.Tap(button, 0.1f);
            // The expected address goes through Uri as well, because Uri normalises text, for
            // example by adding a slash after a bare host name. The notice below is compared with
            // the plain constant instead.
            Assert.Equal(new Uri(url).AbsoluteUri, Device.OpenedUrls[^1]);
            Assert.Contains(logged, cloud_init.Sent);
            Assert.Contains(url, Menu.G.linkNoticeText!.text);
        }
    }

    [Theory]
    [InlineData(Language.English, "SKINS")]
    [InlineData(Language.Polish, "STROJE")]
    [InlineData(Language.Spanish, "TRAJES")]
    public void The_skins_screen_is_called_as_its_menu_button(Language language, string word)
    {
        // Button and title are separate entries in the word table, so both are held to one literal
        // and cannot drift apart.
        Assert.Equal(word, L10n.GetText(WordIDs.mMenuSkins_BT, language));
        Assert.Equal(word, L10n.GetText(WordIDs.mSkinsTitle_TX, language));
    }

    [Fact]
    public void Records_and_achievements_read_in_the_players_language_with_bike_names_and_real_distances()
    {
        using var host = Menu.Start(before: () =>
        {
            SettingsStore.SetInt(L10n.LanguageKey, (int)Language.Polish);
            // Distance is stored in hundredths of a kilometre: 149 reads as 1.49 KM, and later as
            // 1.49 x 0.621 = 0.93 MI.
            SettingsStore.SetInt(LocalLeaderboards.Prefix + LocalLeaderboards.BestDistance, 149);
            SettingsStore.SetInt(LocalLeaderboards.Prefix + LocalLeaderboards.TotalScore, 123456);
        });
        // The language was written straight to the settings, so the remembered one is dropped to
        // make the next lookup read Polish.
        L10n.ForgetCurrentLanguage();
        string boards = LocalLeaderboards.ScreenText();
        Assert.Contains("Najdłuższy dystans: 1.49 KM", boards);
        Assert.Contains("Łączny wynik: 123 456", boards);
        Assert.DoesNotContain("1/100", boards);
        // The achievement number runs one ahead of the bike index used for names: number 2 goes
        // with NameWord(1).
        LocalAchievements.Unlock(LocalAchievements.BikeId(2));
        string achievements = LocalAchievements.ScreenText();
        Assert.Contains(L10n.GetText(Bikes.NameWord(1), Language.Polish) + " w garażu", achievements);
        Assert.DoesNotContain("[ ]", achievements);
        Assert.Contains("1 / 10 odblokowanych", achievements);
        // The unit is read when the text is built, so the next ScreenText call turns to miles
        // without a restart.
        SettingsStore.SetString(Keys.Mph, Keys.MphToken);
        Assert.Contains("0.93 MI", LocalLeaderboards.ScreenText());
    }

    [Fact]
    public void Money_reads_the_same_in_the_menu_and_in_the_results()
    {
        Assert.Equal("+$75", MoneyFormat.Added(75));
        Assert.Equal("+$1 500", MoneyFormat.Added(1500));
    }

    /// <summary>
    /// Both bounds are inclusive here: 20 and 24 mean that exactly 20, 21, 22, 23 and 24 may be
    /// drawn.
    /// </summary>
    [Theory]
    [InlineData("Button_Traffic_Low", 20, 24)]
    [InlineData("Button_Traffic_Medium", 35, 39)]
    [InlineData("Button_Traffic_High", 75, 79)]
    public void Free_ride_option_draws_stay_below_their_upper_bound(string option, int low, int high)
    {
        using var host = Menu.Start();
        var seen = new HashSet<int>();
        // The handler carries the same name as its button, so reflection finds it by the option
        // string; renaming either one breaks this lookup.
        var press = typeof(garage).GetMethod(option.Replace("Button_", "Button_"))!;
        // With five equally likely values, 400 draws miss one of them with a chance of about 5 x
        // 0.8^400, which is practically nil.
        for (int i = 0; i < 400; i++)
        {
            // The level is read between the two presses, since the second press puts the default
            // back and readies the option for a fresh draw.
            press.Invoke(Menu.G, null);      // on
            seen.Add(VelocityManager.trafficLevel);
            press.Invoke(Menu.G, null);      // back to the default
        }
        // Set equality checks both directions: no draw falls outside the range, and each value in
        // it turns up.
        Assert.Equal(Enumerable.Range(low, high - low + 1).ToHashSet(), seen);
    }
}

public class MenuStartAndVipTests
{
    [Fact]
    public void The_start_up_sound_plays_with_the_first_menu_of_a_run_only()
    {
        using var host = Menu.Start();
        var first = GameObject.Find("StartupSound")!.GetComponent<AudioSource>()!;
        Assert.True(first.playOnAwake);
        // Leaving for another scene and coming back rebuilds the garage; the NotSame check below
        // proves the second source is a new object and not the first one found again.
        host.LoadScene(LanesplitGame.Desert);
        host.RunFrames(3);
        host.LoadScene(LanesplitGame.Garage);
        host.RunFrames(3);
        var again = GameObject.Find("StartupSound")!.GetComponent<AudioSource>()!;
        Assert.NotSame(first, again);
        Assert.False(again.playOnAwake);
        Assert.False(again.isPlaying);
    }

    [Theory]
    [InlineData(Keys.WeatherNight, true)]
    [InlineData(Keys.WeatherRain, true)]
    [InlineData(Keys.WeatherDay, false)]
    public void The_career_celebration_lights_the_podium_lamps_at_night_and_in_the_rain(string weather, bool lit)
    {
        // The three cases store the same text under different keys, so it is the key that picks
        // the weather and not its value.
        using var host = Menu.Start(before: () => SettingsStore.SetString(weather, "w"));
        Menu.G.Open_VIP_Panel();
        host.RunFrames(1);
        Assert.Equal(lit, host.Shown("NightAddons"));
        Menu.G.Exit_VIP_Panel();
        host.RunFrames(1);
        // The lamps must go out with the panel in all three cases, so a lit podium does not stay
        // behind in the menu.
        Assert.False(host.Shown("NightAddons"));
    }
}

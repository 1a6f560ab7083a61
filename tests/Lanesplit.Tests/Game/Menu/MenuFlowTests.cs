/*
 * Plays the menus and short rides on a headless host by tapping named controls and letting game
 * time pass, then checks the screen, the static game state, the stored settings and the sent
 * events. Statics are reset and the game registered before the first frame, and settings a test
 * depends on are written before the menu starts where start-up reads them. Tests about a restart
 * run two hosts in turn on the same store or file. Waits are tied to the game's delays, such as
 * the 0.6 s panel change and the 4.5 s splash, so a change to those timings shows up here.
 */
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Data;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Services;
using Lanesplit.Platform;
using L10n = Lanesplit.Game.Menu.Localization;

namespace Lanesplit.Tests.MenuScreens;

/// <summary>
/// Covers the way from the main menu to a ride, through the career map or a free mode, and the
/// rewards that career progress gives when the menu starts.
/// </summary>
public class CareerAndModeTests
{
    /// <summary>
    /// Reads the lock's own active flag, so the answer does not depend on whether the panels above
    /// it are shown. A pin or lock that is missing makes the test fail with an exception.
    /// </summary>
    static bool Lock(int level) => GameObject.Find("Level_" + level, true)!.transform.Find("Lock")!.gameObject.activeSelf;

    [Fact]
    public void Career_pins_unlock_in_order_and_a_locked_pin_shows_its_level_but_cannot_start()
    {
        // Only level 2 is stored as unlocked; level 1 is open without a key, and level 3 is the
        // first locked pin.
        using var host = Menu.Start(before: () => SettingsStore.SetString(Keys.UnlockedLevel(2), Keys.UnlockedLevelToken));
        host.Tap("Button_Play");
        host.Tap("Button_Career");
        Assert.True(returnButton.Instance!.inCareer);
        Assert.False(Lock(1));
        Assert.False(Lock(2));
        Assert.True(Lock(3));

        host.Tap("Level_3", 0.1f);
        Assert.True(host.Shown("CareerDescription_OBJ"));
        // Even a locked pin becomes the current level, so the description can show it. What holds
        // the ride back is the start button, dimmed to 0.35.
        Assert.Equal(3, VelocityManager.currentLevelID);
        Assert.Equal("3", Menu.G.descLevelText!.text);
        Assert.Equal(0.35f, Menu.G.careerStartButtonImage!.alpha);
        // The full second gives a wrongly started ride time to load before the scene is checked.
        host.Tap("Button_CareerStart", 1f);
        Assert.Equal(LanesplitGame.Garage, host.ActiveSceneName);
        Assert.False(VelocityManager.isCareerMode);

        // Back closes only the description; the unlocked level next to it starts the ride.
        host.Back();
        Assert.False(host.Shown("CareerDescription_OBJ"));
        Assert.True(returnButton.Instance!.inCareer);
        host.Tap("Level_2", 0.1f);
        Assert.Equal(1f, Menu.G.careerStartButtonImage!.alpha);
        var level = CareerLevels.Get(2);
        // Choosing the pin already sets the mode from the career table, before start is pressed.
        Assert.Equal(level.GameMode, VelocityManager.gameMode);
        // A wait of only 0.05 s, to catch the loading overlay before the desert replaces the menu.
        host.Tap("Button_CareerStart", 0.05f);
        Assert.True(host.Shown("LoadingOverlay"));
        host.RunSeconds(1.5f);
        Assert.Equal(LanesplitGame.Desert, host.ActiveSceneName);
        Assert.True(VelocityManager.isCareerMode);
        Assert.Equal(2, VelocityManager.currentLevelID);
    }

    [Fact]
    public void A_mode_button_opens_its_settings_and_another_mode_closes_them_and_reopens_after_0_6_s()
    {
        using var host = Menu.Start();
        host.Tap("Button_Play");
        host.Tap("Button_TimeTrial");
        Assert.Equal(GameModes.TimeTrial, VelocityManager.gameMode);
        // 0 means the settings panel is fully in place and 1 that it is fully out of the way.
        Assert.Equal(0f, Menu.G.currentPanelMove);
        Assert.True(Menu.G.modeGlows[2].activeSelf);
        Assert.False(host.Shown("trafficOBJ"));

        // The steps from here fall on either side of the 0.6 s delay. At 0.4 s the panel is out
        // and the Race glow is on, but the mode is still TimeTrial; at 0.9 s the mode is Race; at
        // 1.3 s the panel is back with the traffic options.
        Assert.True(host.Click("Button_Race"));
        host.RunSeconds(0.4f);
        Assert.Equal(1f, Menu.G.currentPanelMove);
        Assert.True(Menu.G.modeGlows[0].activeSelf);
        Assert.Equal(GameModes.TimeTrial, VelocityManager.gameMode);
        host.RunSeconds(0.5f);
        Assert.Equal(GameModes.Race, VelocityManager.gameMode);
        host.RunSeconds(0.4f);
        Assert.Equal(0f, Menu.G.currentPanelMove);
        Assert.True(host.Shown("trafficOBJ"));

        // An option lights up; pressed again it goes back to the default and the light goes out.
        host.Tap("Button_Traffic_Low", 0.1f);
        // Low traffic is 20 to 24 and the default 40 to 59. The ranges do not overlap, so each
        // check tells the two settings apart without needing the exact number.
        Assert.InRange(VelocityManager.trafficLevel, 20, 24);
        Assert.True(Menu.G.trafficGlows[0].activeSelf);
        host.Tap("Button_Traffic_Low", 0.1f);
        Assert.InRange(VelocityManager.trafficLevel, 40, 59);
        Assert.False(Menu.G.trafficGlows[0].activeSelf);

        host.Tap("Button_Ride", 1.5f);
        Assert.Equal(LanesplitGame.Desert, host.ActiveSceneName);
        Assert.False(VelocityManager.isCareerMode);
    }

    [Fact]
    public void Levels_up_to_seven_unlock_the_wheelie_once()
    {
        // One store for both starts: the first writes the wheelie key, and the second must find it
        // and stay silent.
        var store = SettingsStore.InMemory();
        using (var host = Menu.Start(store, () => SettingsStore.SetString(Keys.UnlockedLevel(7), Keys.UnlockedLevelToken)))
        {
            Assert.True(SettingsStore.HasKey(Keys.UnlockedWheelie));
            Assert.True(host.Shown("WheeliePanel"));
            // Passes only when the event was sent exactly once.
            Assert.Single(cloud_init.Sent, "unlocked_nos");
            host.Tap("Button_WheelieOK");
            Assert.False(host.Shown("WheeliePanel"));
        }
        using (var host = Menu.Start(store))
        {
            Assert.False(host.Shown("WheeliePanel"));
            Assert.DoesNotContain("unlocked_nos", cloud_init.Sent);
        }
    }

    [Fact]
    public void A_finished_career_opens_the_vip_panel_once_and_pays_its_prize_once()
    {
        var store = SettingsStore.InMemory();
        using (var host = Menu.Start(store, () => SettingsStore.SetString(Keys.Finished50, Keys.Finished50Token)))
        {
            host.RunSeconds(1f);
            Assert.True(host.Shown("VipPanel"));
            Assert.True(returnButton.Instance!.inVip);
            // The store began without money, so the balance equals the prize exactly. It is paid
            // when the panel opens by itself at the start.
            Assert.Equal(garage.VipPrize, SettingsStore.GetInt(Keys.Money));
            host.Back();
            Assert.False(host.Shown("VipPanel"));
            Assert.True(returnButton.Instance!.inMainMenu);
            host.Tap("Button_VIP", 1f);
            Assert.True(host.Shown("VipPanel"));
            // Opening the panel again with its button must not pay a second time.
            Assert.Equal(garage.VipPrize, SettingsStore.GetInt(Keys.Money));
        }
        // The finished-career token is still stored, yet the panel stays closed, so its having
        // been shown must have been remembered too.
        using (var host = Menu.Start(store))
            Assert.False(host.Shown("VipPanel"));
    }
}

/// <summary>
/// Checks that a back press acts on the screen in front only and lands on the screen beneath it.
/// </summary>
public class BackKeyTests
{
    /// <summary>A screen reached by pressing buttons, and what one back press leads to.</summary>
    [Theory]
    [InlineData("", "QuitPanel", "main")]
    [InlineData("Button_Garage", "", "main")]
    [InlineData("Button_Play", "", "main")]
    [InlineData("Button_Play,Button_Career", "", "levelchoose")]
    [InlineData("Button_Skins", "", "main")]
    [InlineData("Button_Settings", "", "main")]
    [InlineData("Button_Settings,Button_Privacy", "", "settings")]
    [InlineData("Button_Settings,Button_Credits", "", "settings")]
    [InlineData("Button_Money", "", "main")]
    [InlineData("Button_Rate", "", "main")]
    [InlineData("Button_Exit", "", "main")]
    public void One_back_press_closes_the_screen_in_front(string path, string opens, string after)
    {
        using var host = Menu.Start();
        // The path is a comma-separated list of buttons tapped in turn. An empty path taps none,
        // because empty entries are dropped, and the back press then falls on the main menu
        // itself.
        foreach (var b in path.Split(',', StringSplitOptions.RemoveEmptyEntries)) host.Tap(b);
        host.Back();
        if (opens.Length > 0) Assert.True(host.Shown(opens));
        var r = returnButton.Instance!;
        switch (after)
        {
            // inQuit is accepted for the row with the empty path, where back on the main menu
            // opens the quit question instead of closing a screen.
            case "main": Assert.True(r.inMainMenu || r.inQuit); break;
            case "levelchoose": Assert.True(r.inLevelchoose); Assert.True(host.Shown("LevelChoosePanel")); break;
            case "settings": Assert.True(r.inSettings); Assert.True(host.Shown("SettingsPanelContent")); break;
        }
        // Only for rows that closed a screen and came back to the main menu; the row that opened
        // the quit panel and those ending on another screen are left out.
        if (opens.Length == 0 && after == "main")
        {
            Assert.True(host.Shown("Button_Play"), "the main menu is on screen again");
            // Back again on the main menu asks before quitting, and never quits by itself.
            host.Back();
            Assert.True(host.Shown("QuitPanel"));
            host.Back();
            Assert.False(host.Shown("QuitPanel"));
            Assert.False(Device.QuitRequested);
        }
    }

    [Fact]
    public void Back_on_the_level_choice_does_nothing_while_its_back_button_is_hidden()
    {
        using var host = Menu.Start();
        host.Tap("Button_Play");
        // Hidden by hand to set up the case: the back key must follow the visible button and not
        // leave a screen that offers no way back.
        Menu.G.gamemode_backbutton!.SetActive(false);
        host.Back();
        Assert.True(returnButton.Instance!.inLevelchoose);
        Assert.True(host.Shown("LevelChoosePanel"));
    }
}

/// <summary>
/// Covers the settings screen and the language choice, including what is still there after the
/// program starts again.
/// </summary>
public class SettingsAndLanguageTests
{
    [Theory]
    [InlineData("Button_Leaderboards", "leaderboards")]
    [InlineData("Button_Achievements", "achievements")]
    public void The_settings_open_the_leaderboards_and_the_achievements_and_the_remote_switch_hides_both(string button, string screen)
    {
        // The player is already signed in to the game services, so the button can open its screen
        // straight away.
        using (var host = Menu.Start(before: () => SettingsStore.SetString(Keys.GsrvOK, "Authenticated")))
        {
            host.Tap("Button_Settings");
            host.Tap(button, 0.1f);
            Assert.Equal(screen, LocalGameServices.LastScreen);
            Assert.True(host.Shown("Panel_GameServices"));
        }
        // A new start with the remote switch set to "1", which must remove the button from the
        // settings.
        using (var host = Menu.Start(before: () => SettingsStore.SetString(garage.RconfNoGsrv, "1")))
        {
            host.Tap("Button_Settings");
            Assert.False(host.Shown(button));
        }
    }

    [Fact]
    public void The_language_button_cycles_five_languages_with_five_events_and_the_labels_follow()
    {
        using var host = Menu.Start();
        host.Tap("Button_Settings");
        var title = GameObject.Find("mSettingsTitle", true)!.GetComponent<Text>()!;
        Assert.Equal("SETTINGS", title.text);
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            host.Tap("Button_Language", 0.1f);
            seen.Add(title.text);
        }
        Assert.Equal(5, cloud_init.Sent.Count(e => e.StartsWith("language_select_")));
        Assert.Equal(Language.English, L10n.GetCurrentLanguage());
        Assert.Equal("SETTINGS", title.text);
        // Five different titles in five presses prove that no language was skipped or shown twice,
        // without spelling the translations out.
        Assert.Equal(5, seen.Distinct().Count());

        // The Demolition mode's name, which has no word of its own, follows the language too.
        var demolition = GameObject.Find("Button_Demolition", true)!;
        var caption = demolition.GetComponentInChildren<Text>(true)!;
        L10n.SetCurrentLanguage(Language.Polish);
        // shown again (as the free-ride panel shows the mode buttons), it takes the language on
        for (var t = demolition.transform; t != null; t = t.parent) t.gameObject.SetActive(true);
        host.RunFrames(1);
        Assert.Equal("DEMOLKA", caption.text);
        L10n.SetCurrentLanguage(Language.Spanish);
        // No frame runs in between: a caption that is on screen must change within the
        // SetCurrentLanguage call.
        Assert.Equal("DEMOLICIÓN", caption.text);
    }

    [Fact]
    public void Settings_survive_a_restart_of_the_program()
    {
        var path = Path.Combine(Path.GetTempPath(), "lanesplit-menu-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // Decides which of two outcomes is right on the machine running the test: at 2048 MB
            // or less the quality switch is not tapped and no high-quality key is expected.
            bool lowMemory = Device.SystemMemoryMB <= 2048;
            var store = SettingsStore.Open(path);
            using (var host = Menu.Start(store))
            {
                // Arrows are the steering chosen at a first start; the single tap on the steering
                // button below moves on to tilt.
                Assert.Equal(Keys.SteerArrowsToken, SettingsStore.GetString(Keys.SteerArrows));
                host.Tap("Button_Settings");
                host.Tap("Button_Steering", 0.1f);
                host.Tap("Button_Units", 0.1f);
                host.Tap("Button_Music", 0.1f);
                // A machine with little memory keeps low quality and shows no quality switch.
                if (!lowMemory) host.Tap("Button_Quality", 0.1f);
                host.Tap("Button_Sensitivity", 0.1f);
                host.Tap("Button_ReduceMotion", 0.1f);
                host.Tap("Button_Language", 0.1f);
                host.Tap("Button_Privacy");
                host.Tap("Button_PP_Analytics", 0.1f);
                Assert.Equal(0, SettingsStore.GetInt(Keys.GdprAnalytics));
            }
            // The file is closed before it is opened again, so the second start sees only what was
            // really written to disk.
            store.Dispose();
            var again = SettingsStore.Open(path);
            using (var host = Menu.Start(again))
            {
                Assert.True(SettingsStore.HasKey(Keys.SteerTilt));
                // The steering choice is held in one key per kind, so choosing tilt must also
                // remove the arrows key.
                Assert.False(SettingsStore.HasKey(Keys.SteerArrows));
                Assert.True(SettingsStore.HasKey(Keys.Mph));
                Assert.True(SettingsStore.HasKey(Keys.MusicOff));
                // The key must exist exactly when the switch was tapped, so both kinds of machine
                // are checked by the same line.
                Assert.Equal(!lowMemory, SettingsStore.HasKey(Keys.HiQuality));
                if (!lowMemory) Assert.Equal(2, QualitySettings.GetQualityLevel());
                Assert.Equal(0.2f, SettingsStore.GetFloat(Keys.SteerSensitivity));
                // A single press from English, the language at a first start, leads to Indonesian.
                Assert.Equal(Language.Indonesian, L10n.GetCurrentLanguage());
                Assert.False(Menu.G.musicObject!.activeSelf);
                host.Tap("Button_Settings");
                Assert.Equal("MPH", Menu.G.settingsUnitsTMP!.text);
                Assert.True(host.Shown("mSettingsControlTilt"));
                Assert.False(Menu.G.settings_ppAnalIMG!.transform.Find("Mark")!.gameObject.activeSelf);
                Assert.True(SettingsStore.HasKey(Keys.ReducedMotion));
                Assert.True(Menu.G.settingsMotionIMG!.transform.Find("Mark")!.gameObject.activeSelf);
            }
            again.Dispose();
        }
        finally
        {
            // The wildcard also takes files the database put beside its own under the same name.
            foreach (var f in Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + "*")) File.Delete(f);
        }
    }

    [Fact]
    public void Accepting_the_language_panel_keeps_the_device_language_at_the_next_start()
    {
        var store = SettingsStore.InMemory();
        try
        {
            Device.LanguageOverride = "Polish";
            // Sets up an earlier install: a version marker, English as the stored language on a
            // Polish device, and a splash still to be shown. The 5 s below outlast the 4.5 s
            // splash, after which the language panel appears.
            using (var host = Menu.Start(store, () => { SettingsStore.SetString("V1.03", "x"); SettingsStore.SetInt(Keys.LanguageSaveFile, (int)Language.English); splash_screen.splashscreenShown = false; }))
            {
                host.RunSeconds(5f);
                Assert.True(host.Shown("NewLanguagePanel"));
                host.Tap("Button_LanguageAccept");
                Assert.Equal(Language.Polish, L10n.GetCurrentLanguage());
                Assert.Contains("language_changed_polish", cloud_init.Sent);
            }
            // The same store again: the accepted language must still be in use and the panel must
            // not ask a second time.
            using (var host = Menu.Start(store))
            {
                host.RunSeconds(5f);
                Assert.Equal(Language.Polish, L10n.GetCurrentLanguage());
                Assert.False(host.Shown("NewLanguagePanel"));
            }
        }
        finally { Device.LanguageOverride = null; }
    }
}

/// <summary>
/// Covers buying, choosing and browsing outfits, and what the rider wears afterwards.
/// </summary>
public class SkinShopTests
{
    [Fact]
    public void A_skin_bought_and_chosen_is_worn_in_the_desert()
    {
        using var host = Menu.Start(before: () => SettingsStore.SetInt(Keys.Money, 2000));
        host.Tap("Button_Skins");
        Assert.True(returnButton.Instance!.inSkins);
        Assert.True(host.Shown("Button_ChooseSkin"));
        host.Tap("Button_SkinNext", 0.1f);
        // The shop counts from 1 while the table counts from 0: "2/13" is Skins.All[1]. The event
        // name and the "2_choosed" key also use 2, whereas SelectedSkin holds 1.
        Assert.Equal("2/13", skinsController.Instance!.skinNumber!.text);
        Assert.True(host.Shown("Button_BuySkin"));
        int price = Skins.All[1].Price;
        host.Tap("Button_BuySkin", 0.1f);
        Assert.Equal(2000 - price, SettingsStore.GetInt(Keys.Money));
        Assert.Contains("moto_skin_2_success", cloud_init.Sent);
        // The rating question comes up after a purchase and has to be closed before the choose
        // button can be tapped.
        host.Tap("Button_RateLater", 0.1f);
        host.Tap("Button_ChooseSkin");
        Assert.True(SettingsStore.HasKey("2_choosed"));
        Assert.True(returnButton.Instance!.inMainMenu);

        // A locked outfit browsed and left with back does not stay on the figures.
        host.Tap("Button_Skins");
        host.Tap("Button_SkinNext", 0.1f);
        host.Back();
        // Still index 1, the outfit that was bought and chosen, although the shop was left on
        // another one.
        Assert.Equal(1, SettingsStore.GetInt(Keys.SelectedSkin));

        host.LoadScene(LanesplitGame.Desert);
        // A few frames so that the level's controller has started and read the chosen outfit.
        host.RunFrames(3);
        var level = skinsControllerLevel.Instance!;
        Assert.Equal(1, level._skinID);
        Assert.True(level.isFemaleSkin);
        Assert.False(level.isCitySkin);
    }

    [Fact]
    public void A_skin_too_dear_opens_the_money_panel_and_charges_nothing()
    {
        using var host = Menu.Start(before: () => SettingsStore.SetInt(Keys.Money, 10));
        host.Tap("Button_Skins");
        host.Tap("Button_SkinNext", 0.1f);
        host.Tap("Button_BuySkin", 0.1f);
        Assert.Equal(10, SettingsStore.GetInt(Keys.Money));
        // A refused purchase must leave both the money and the unlock key alone; the money panel
        // opens instead.
        Assert.False(SettingsStore.HasKey(Skins.UnlockKey(1)));
        Assert.True(host.Shown("BuyMoneyPanel"));
        Assert.Contains("moto_skin_2_no_money", cloud_init.Sent);
    }
}

/// <summary>
/// Covers the consent question and the splash, the two things standing between a start and a usable
/// menu.
/// </summary>
public class StartUpTests
{
    [Fact]
    public void The_first_start_waits_for_consent_and_later_starts_show_the_splash_for_4_5_s()
    {
        // Nothing is stored yet, so this is a true first start. The second host gets the same
        // store and finds the consent given here.
        var store = SettingsStore.InMemory();
        using (var host = GameHost.CreateHeadless(new GameHostOptions { Settings = store }))
        {
            LanesplitGame.ResetStatics();
            LanesplitGame.Register(host);
            host.RunFrames(2);
            Assert.True(host.Shown("GdprPanel"));
            // Click returns false when the button cannot be pressed; the consent dialog is in
            // front of the menu.
            Assert.False(host.Click("Button_Play"));
            host.Tap("Button_GdprAccept");
            Assert.True(SettingsStore.HasKey(Keys.GdprAccept));
            Assert.Equal(1, SettingsStore.GetInt(Keys.GdprAnalytics));
            Assert.True(host.Shown("Splash"));
            // The splash's 4.5 s run from the answer and not from the start of the program.
            host.RunSeconds(4.5f);
            Assert.False(host.Shown("Splash"));
            Assert.True(splash_screen.normalSplashDone);
            Assert.True(host.Click("Button_Play"));
            Assert.Equal(1, SettingsStore.GetInt(Keys.TimesLaunched));
        }
        using (var host = GameHost.CreateHeadless(new GameHostOptions { Settings = store }))
        {
            LanesplitGame.ResetStatics();
            LanesplitGame.Register(host);
            host.RunFrames(2);
            Assert.False(host.Shown("GdprPanel"));
            Assert.True(host.Shown("Splash"));
            host.RunSeconds(4.6f);
            Assert.False(host.Shown("Splash"));
            // Each start adds one, so the shared store now counts two.
            Assert.Equal(2, SettingsStore.GetInt(Keys.TimesLaunched));
        }
    }

    [Fact]
    public void Without_an_answer_the_consent_dialog_waits_and_the_splash_never_answers_for_the_player()
    {
        // A store on disk is needed here because the test looks for the analytics file in the same
        // folder. The usings are undone in reverse order: host, then store, then folder.
        using var folder = new ServicesTests.SettingsFolder();
        using var store = SettingsStore.Open(folder.SettingsPath);
        using var host = GameHost.CreateHeadless(new GameHostOptions { Settings = store });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        // A minute is far more than the 4.5 s splash, so a timeout that answered for the player
        // would have shown itself by now.
        host.RunSeconds(60f);
        Assert.True(host.Shown("GdprPanel"));
        Assert.True(host.Shown("Splash"));
        Assert.False(SettingsStore.HasKey(Keys.GdprAccept));
        Assert.False(SettingsStore.HasKey(Keys.GdprPersonalAds));
        Assert.False(SettingsStore.HasKey(Keys.GdprAnalytics));
        Assert.False(splash_screen.normalSplashDone);
        Assert.DoesNotContain("cmp_custom_stop_prevent", cloud_init.Sent);
        // Nothing may be written to the analytics file before consent; the same file must exist
        // after the tap on accept below.
        Assert.False(File.Exists(folder.AnalyticsPath));
        Assert.False(host.Click("Button_Play"));

        host.Tap("Button_GdprAccept");
        host.RunSeconds(4.6f);
        Assert.False(host.Shown("Splash"));
        Assert.True(host.Click("Button_Play"));
        Assert.True(File.Exists(folder.AnalyticsPath));
        Assert.Contains("cmp_status_Obtained", File.ReadAllText(folder.AnalyticsPath));
    }
}

/// <summary>
/// Lets the demo play by itself, with no input from the test, for two rides in a row.
/// </summary>
public class DemoTests
{
    [Fact]
    public void The_demo_starts_in_the_garage_picks_a_mode_rides_and_comes_back()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { Settings = SettingsStore.InMemory() });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        LanesplitGame.AttachDemo(host);
        host.RunFrames(1);
        Assert.Equal(LanesplitGame.Garage, host.ActiveSceneName);
        Assert.True(host.RunUntil(() => host.ActiveSceneName == LanesplitGame.Desert, 30f));
        Assert.Equal(GameModes.Race, VelocityManager.gameMode);
        // The limit is the demo's own ride length plus 5 s for changing scenes, so it follows
        // RideSeconds when that changes.
        Assert.True(host.RunUntil(() => host.ActiveSceneName == LanesplitGame.Garage, MenuAutopilot.RideSeconds + 5f));
        Assert.True(host.RunUntil(() => host.ActiveSceneName == LanesplitGame.Desert, 40f));
        // The second ride must use the next mode, which shows that the demo moves through the
        // modes and does not repeat Race.
        Assert.Equal(GameModes.TimeTrial, VelocityManager.gameMode);
        // Catches errors the engine counted and did not throw, which would otherwise pass unseen.
        Assert.Equal(0, Engine.Current.ExceptionCount);
    }
}

/// <summary>
/// Covers focus and the keys Enter and Escape in the menu and the garage view.
/// </summary>
public class KeyboardTests
{
    /// <summary>
    /// Taps the key and then lets game time pass, so that the menu can react before the next check.
    /// </summary>
    static void Key_(GameHost host, Key k, float wait = 0.1f)
    {
        host.Input.Tap(k);
        host.RunSeconds(wait);
    }

    [Fact]
    public void The_whole_way_to_a_bike_purchase_works_with_arrows_and_enter()
    {
        using var host = Menu.Start(before: () => SettingsStore.SetInt(Keys.Money, 5000));
        Assert.Equal("Button_Play", UiSystem.Current.Focused?.name);
        Assert.True(UiSystem.Current.FocusVisible);
        Key_(host, Key.Down);
        Assert.Equal("Button_Garage", UiSystem.Current.Focused?.name);
        Key_(host, Key.Enter, 0.5f);
        Assert.True(returnButton.Instance!.inGarage);
        // The focus starts on the garage view's first control; walk right to the next bike and buy it.
        UiSystem.Current.Select(GameObject.Find("Button_BikeRight")!.GetComponent<Button>());
        Key_(host, Key.Enter);
        // Looking at a bike already writes it as the selected one, before it is bought. Leaving
        // the garage therefore has to undo it, as the end of the test checks.
        Assert.Equal(1, SettingsStore.GetInt(Keys.SelectedBike));
        UiSystem.Current.Select(GameObject.Find("Button_BuyBike")!.GetComponent<Button>());
        Key_(host, Key.Enter);
        Assert.True(SettingsStore.HasKey(Bikes.UnlockKey(1)));
        // The rating question takes the focus; Escape closes it and then leaves the garage view.
        Assert.True(host.Shown("RatePanel"));
        Key_(host, Key.Escape);
        Assert.False(host.Shown("RatePanel"));
        Key_(host, Key.Escape, 0.5f);
        Assert.True(returnButton.Instance!.inMainMenu);
        // Bought but not chosen: leaving the view puts the bike held before back.
        Assert.Equal(0, SettingsStore.GetInt(Keys.SelectedBike));
    }
}

/// <summary>
/// Covers the trial-bike offer and the two ways the free money is paid out.
/// </summary>
public class OfferAndMoneyTests
{
    /// <summary>
    /// Stands in for the video service: a video is ready and no placement has reached its limit, so
    /// offers are not held back for lack of one.
    /// </summary>
    sealed class Videos : IRewardedVideoLevelFlow
    {
        public bool IsRewardedVideoAvailable() => true;
        public bool IsPlacementCapped(string placement) => false;
    }

    [Fact]
    public void A_later_launch_offers_a_trial_bike_once_and_a_dismissed_offer_does_not_come_back()
    {
        using var host = Menu.Start(before: () =>
        {
            // Provided before the menu starts, so that it is in place when the menu looks for
            // videos.
            SceneServices.ProvideForRun<IRewardedVideoLevelFlow>(new Videos());
            SettingsStore.SetString(garage.RconfTestOffers, "1");
            // One launch already on record makes this start a later one, which the offer needs.
            SettingsStore.SetInt(Keys.TimesLaunched, 1);
            SettingsStore.SetString(Bikes.UnlockKey(2), Keys.UnlockedMotoToken);
        });
        host.Tap("Button_Play");
        Assert.True(host.Shown("OfferPanel"));
        Assert.True(returnButton.Instance!.inOffersPanel);
        // Character 6 is the bike's digit: in "Moto_05_offer" it is '5', and '5' - '0' gives 5.
        // This reads one digit only, enough for bikes up to 8.
        int offered = Menu.G.generated_string[6] - '0';
        Assert.InRange(offered, 3, 8);
        // The pictures are indexed from 0 for bike 1, so bike 5 uses picture 4.
        Assert.True(Menu.G.test_moto_imgs[offered - 1]!.activeSelf);
        host.Back();
        Assert.False(host.Shown("OfferPanel"));
        Assert.Contains("offer_dismissed", cloud_init.Sent);
        // Leaving the level choice and opening it again would be the moment for a new offer; the
        // dismissed one must stay away.
        host.Tap("Button_LevelBack");
        host.Tap("Button_Play");
        Assert.False(host.Shown("OfferPanel"));

        // Watching the offer's video gives one ride on the bike; the next menu start gives the player's own back.
        Menu.G.generated_string = "Moto_05_offer";
        // Calls the completion directly, as if the video had been watched. It takes the bike from
        // generated_string, here 5, and keeps the player's own bike 0 in TemporaryBike so that it
        // can be given back.
        Menu.G.Watch_Video_TestOffer_Completed();
        Assert.Equal(5, SettingsStore.GetInt(Keys.SelectedBike));
        Assert.Equal(0, SettingsStore.GetInt(Keys.TemporaryBike));
        Assert.False(host.Shown("Button_LevelBack"));
    }

    [Fact]
    public void The_free_money_video_pays_75_and_the_button_waits_for_the_next_one()
    {
        using var host = Menu.Start(before: () =>
        {
            SceneServices.ProvideForRun<IRewardedVideoLevelFlow>(new Videos());
            SettingsStore.SetInt(Keys.Money, 100);
            // The presence of this key means the waiting time is over, so the button starts at
            // full strength.
            SettingsStore.SetString(Keys.FreemoneyRVTimerFinished, "gdpr");
        });
        host.Tap("Button_Money");
        Assert.True(host.Shown("BuyMoneyPanel"));
        Assert.Equal("$75", Menu.G.FreeMoney_RV_Value_TMP!.text);
        Assert.Equal(1f, Menu.G.FreeMoney_Button!.GetComponent<Image>()!.alpha);
        // The payout itself, called without playing a video: 100 + 75 = 175.
        Menu.G.Watch_Video_Free_Money_Completed();
        Assert.Equal(175, SettingsStore.GetInt(Keys.Money));
        Assert.Equal("+$75", Menu.G.addedMoneyLabel!.GetComponentInChildren<Text>(true)!.text);
        Assert.Equal(0.35f, Menu.G.FreeMoney_Button!.GetComponent<Image>()!.alpha);
        // Removing the key starts the wait for the next video, which also dims the button to 0.35.
        Assert.False(SettingsStore.HasKey(Keys.FreemoneyRVTimerFinished));
        host.Tap("Button_BuyMoneyClose");
        Assert.False(host.Shown("BuyMoneyPanel"));
        Assert.True(returnButton.Instance!.inMainMenu);
    }
    [Fact]
    public void The_free_money_button_plays_a_sponsor_break_that_pays_once_when_it_ends()
    {
        // Unlike the test above, no video service is provided, so the button plays the sponsor
        // break.
        using var host = Menu.Start(before: () =>
        {
            SettingsStore.SetInt(Keys.Money, 100);
            SettingsStore.SetString(Keys.FreemoneyRVTimerFinished, "gdpr");
        });
        host.Tap("Button_Money");
        // If the click is refused, the host's own reason becomes the failure message.
        Assert.True(host.Click("Button_FreeMoney"), host.LastUiFailure);
        host.RunFrames(2);
        Assert.True(host.Shown("SponsorBreakPanel"));
        Assert.Equal(100, SettingsStore.GetInt(Keys.Money)); // nothing before the break ends
        host.RunSeconds(4f);
        Assert.False(host.Shown("SponsorBreakPanel"));
        Assert.Equal(175, SettingsStore.GetInt(Keys.Money));
        // Two more seconds after the payout, to catch a second payment arriving late.
        host.RunSeconds(2f);
        Assert.Equal(175, SettingsStore.GetInt(Keys.Money));
    }
}


/// <summary>
/// Covers the counters of rides, minutes played and launches.
/// </summary>
public class CounterTests
{
    [Fact]
    public void Rides_and_minutes_in_a_ride_are_counted()
    {
        using var host = Menu.Start();
        host.LoadScene(LanesplitGame.Desert);
        host.RunSeconds(90.5f);
        Assert.Equal(1, playedGamesCounter.played_games_count);
        // Leaving the ride is what writes the minutes, so they are read only after the garage has
        // loaded and run.
        host.LoadScene(LanesplitGame.Garage);
        host.RunFrames(2);
        // 90 s is a minute and a half, which rounds to the even 2.
        Assert.Equal(2, SettingsStore.GetInt(Keys.TimeInGame));
        Assert.Equal(1, SettingsStore.GetInt(Keys.TimesLaunched));
    }
}

/// <summary>
/// Checks which race action a back press calls in each state of a ride, using a fake in place of
/// the race itself.
/// </summary>
public class RaceBackKeyTests
{
    /// <summary>
    /// Records the calls in order. Opening, closing and leaving the settings also set the state on
    /// returnButton, because the next back press is decided by that state.
    /// </summary>
    sealed class RaceScreens : Behaviour, IRaceBackKey
    {
        public readonly List<string> Calls = new();
        public bool display = true;
        public bool RideDisplayActive => display;
        public void openOptionsPanel() { Calls.Add("pause"); returnButton.Instance!.GSV_ImInPaused(); }
        public void closeOptionsPanel() { Calls.Add("resume"); returnButton.Instance!.GSV_ImInGamePlay(); }
        public void garage() => Calls.Add("menu");
        public void Exit_Pause_Settings() { Calls.Add("settings closed"); returnButton.Instance!.GSV_ImInPaused(); }
    }

    [Fact]
    public void In_a_ride_back_pauses_and_resumes_and_on_the_results_goes_to_the_menu()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { Settings = SettingsStore.InMemory(), StartScene = LanesplitGame.Desert });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        host.RunFrames(2);
        var race = new GameObject("RaceScreens").AddComponent<RaceScreens>();
        // A frame for the fake to start before the first back press needs it.
        host.RunFrames(1);
        var back = returnButton.Instance!;
        Assert.Equal(1, back.currentLevelID);
        // Six steps follow: back in play pauses, back again resumes, back in the pause settings
        // closes them, back in play with the ride display off does nothing, and back on the
        // results goes to the menu. That is five presses but four recorded calls.
        back.GSV_ImInGamePlay();
        host.Back();
        host.Back();
        back.GSV_ImInPausedSettings();
        host.Back();
        // With the ride display off, a press in play must add no call; on the results the menu is
        // reached even so.
        race.display = false;
        back.GSV_ImInGamePlay();
        host.Back();
        back.GSV_ImInEndScreen();
        host.Back();
        Assert.Equal(["pause", "resume", "settings closed", "menu"], race.Calls);
        // The menu group of the flags is untouched by the race screens.
        Assert.False(back.inMainMenu);
    }
}

/// <summary>
/// The same back key against the real race manager, to show that its panel and the state flags
/// change together.
/// </summary>
public class RealRaceBackKeyTests
{
    [Fact]
    public void Escape_in_a_ride_pauses_the_race_and_escape_again_resumes_it()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { Settings = SettingsStore.InMemory(), StartScene = LanesplitGame.Desert });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        // Stored before the first frame, so the race finds its dialog already answered and gets
        // into play within the 4 s below.
        SettingsStore.SetString(Keys.RaceDialogOK, Keys.DialogOKRaceToken);
        host.RunSeconds(4f);
        var race = Lanesplit.Game.Race.Manager.Instance!;
        Assert.True(returnButton.Instance!.inGamePlay);
        host.Back();
        Assert.True(race.isPanelPause);
        Assert.True(returnButton.Instance!.inPaused);
        // The real Escape key this time, not host.Back(), so the way from the keyboard to the back
        // action is covered as well.
        host.Input.Tap(Key.Escape);
        host.RunFrames(3);
        Assert.False(race.isPanelPause);
        Assert.True(returnButton.Instance!.inGamePlay);
    }
}

/// <summary>
/// Follows one change from day to rain and back, and checks that light, sound, thunder and the
/// button glows return to where they were.
/// </summary>
public class MenuWeatherTests
{
    [Fact]
    public void Rain_in_the_menu_brings_its_sound_and_thunder_and_day_takes_them_away_with_the_workshop_lit_and_the_button_glowing_for_each()
    {
        using var host = Menu.Start();
        var weather = Lanesplit.Game.World.weatherController.Instance!;
        Assert.Equal("Day", weather.preset);
        var sun = weather.dirLight!;
        // Kept so that the end of the test can ask for exactly the same brightness again.
        float daySun = sun.intensity;
        Assert.False(RenderSettings.fog);

        Assert.True(host.Shown("Glow_Button_MenuWeather_Day"));
        host.Tap("Button_MenuWeather_Rain", 0.1f);
        Assert.True(SettingsStore.HasKey(Keys.WeatherRain));
        Assert.Equal("Rain", weather.preset);
        Assert.True(host.Shown("Glow_Button_MenuWeather_Rain"));
        Assert.False(host.Shown("Glow_Button_MenuWeather_Day"));
        Assert.True(weather.rainSound!.isActiveAndEnabled && weather.rainSound.isPlaying);
        // Long enough for the first flash and too short for a second.
        host.RunSeconds(2.5f);
        Assert.Equal(1, weather.flashes);
        // Between flashes the workshop keeps the dim light it has in the rain, and stays free of fog.
        Assert.InRange(sun.intensity, 0.05f, 0.15f);
        Assert.False(RenderSettings.fog);

        host.Tap("Button_MenuWeather_Day", 0.1f);
        Assert.Equal("Day", weather.preset);
        Assert.True(host.Shown("Glow_Button_MenuWeather_Day"));
        Assert.False(host.Shown("Glow_Button_MenuWeather_Rain"));
        Assert.False(weather.rainSound.isActiveAndEnabled);
        // Rain would have brought more flashes in 25 s; the count staying at 1 shows that the
        // thunder stopped with the rain.
        host.RunSeconds(25f);
        Assert.Equal(1, weather.flashes);
        Assert.Equal(daySun, sun.intensity);
    }
}

/// <summary>
/// Lets the demo ride through the city and judges the ride by distance, turning and standing still.
/// </summary>
public class CityDemoTests
{
    [Fact]
    public void The_city_demo_rides_the_streets_and_turns_at_the_edge_of_town_without_getting_stuck()
    {
        using var host = GameHost.CreateHeadless(new GameHostOptions { StartScene = LanesplitGame.MainMap });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        LanesplitGame.AttachDemo(host);
        host.RunFrames(1);
        var bike = Lanesplit.Game.Bike.BikeControl.Instance!;
        // Attaching the demo must have put the autopilot on the bike's camera; without it nothing
        // would steer.
        Assert.NotNull(Lanesplit.Game.Bike.BikeCamera.Instance!.GetComponent<Lanesplit.Game.Bike.StreetAutopilot>());
        var start = bike.transform.position;
        float travelled = 0f, longestStop = 0f, stopped = 0f;
        var last = start;
        bool turned = false;
        // 350 steps of 0.1 s make 35 s of riding, sampled often enough to follow bends and short
        // stops.
        for (int i = 0; i < 35 * 10; i++)
        {
            host.RunSeconds(0.1f);
            var p = bike.transform.position;
            // Adds up the path on the ground, leaving height out, so riding back towards the start
            // still counts as distance.
            travelled += System.Numerics.Vector2.Distance(new(p.X, p.Z), new(last.X, last.Z));
            last = p;
            // Time below speed 3 adds up and falls back to zero as soon as the bike is faster.
            // Twelve slow samples in a row make 1.2 s, and only the longest such stretch counts.
            stopped = bike.speed < 3f ? stopped + 0.1f : 0f;
            longestStop = MathF.Max(longestStop, stopped);
            // heading along z after starting along x: it took the turn at the edge
            var f = bike.transform.forward;
            // The forward vector has length 1, so a z part above 0.9 means a heading within about
            // 26 degrees of the z axis, in either direction.
            if (MathF.Abs(f.Z) > 0.9f) turned = true;
        }
        // 350 m in 35 s is an average of 10 m/s, turns and stops included.
        Assert.True(travelled > 350f, $"it rode only {travelled:F0} m");
        Assert.True(turned, "it never turned into a crossing street");
        Assert.True(longestStop < 4f, $"it stood still for {longestStop:F1} s");
        Assert.False(bike.crash);
    }
}

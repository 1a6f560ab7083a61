/*
 * Tests the language setting through a headless game host: cycling, saving, backing up, adopting
 * the device's language and reloading after a restart. Garage() makes the host and must run before
 * any use of the language code or the static settings, which work on the state it sets up. Most
 * tests then attach a MultiLanguage or LocalizedLabel, run a frame so that it starts, change the
 * language and compare both the shown text and the stored number. Tests that override the device
 * language put the old value back in a finally block.
 */
using Lanesplit.Game;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Services;
using Lanesplit.Platform;
using L10n = Lanesplit.Game.Menu.Localization;

namespace Lanesplit.Tests.Menu.Localization;

public class LanguageTests
{
    /// <summary>
    /// Statics are cleared before the game registers, so nothing chosen under an earlier host leaks
    /// into this one. The one frame lets the first scene start. The caller owns the host and
    /// disposes it. Without a store the test gets an empty one in memory.
    /// </summary>
    static GameHost Garage(SettingsStore? store = null)
    {
        var host = GameHost.CreateHeadless(new GameHostOptions { Settings = store ?? SettingsStore.InMemory() });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        host.RunFrames(1);
        return host;
    }

    [Fact]
    public void Five_presses_of_the_language_button_visit_every_language_and_come_back()
    {
        using var host = Garage();
        var texts = new List<string>();
        var menu = new GameObject("Languages").AddComponent<MultiLanguage>();
        string play = "";
        Assert.True(menu.Bind("mMenuPlay", t => play = t));
        // Binding reports an unknown label by returning false instead of throwing.
        Assert.False(menu.Bind("noSuchLabel", _ => { }));
        host.RunFrames(1);
        Assert.Equal("PLAY", play);

        for (int i = 0; i < 5; i++)
        {
            // From English the presses give Indonesian, Polish, Portuguese, Spanish and English
            // again, so the fifth text is "PLAY" once more. The bound setter has to run during the
            // press, as no frame passes before the text is read.
            menu.Get_and_Set_Next_Language();
            texts.Add(play);
            Assert.Equal((int)L10n.GetCurrentLanguage(), SettingsStore.GetInt("LanguageSaveFile"));
        }
        // The filter drops other events; the comparison still checks the order and that there is
        // just one event per press.
        Assert.Equal(new[] { "language_select_Indonesian", "language_select_Polish", "language_select_Portuguese", "language_select_Spanish", "language_select_English" },
            cloud_init.Sent.Where(e => e.StartsWith("language_select_")));
        Assert.Equal(new[] { "MAIN", "GRAJ", "JOGAR", "JUGAR", "PLAY" }, texts);
        Assert.Equal(Language.English, menu.GetCurrentLang());
    }

    [Fact]
    public void Cycling_without_saving_leaves_the_stored_language_and_every_label_follows_a_change()
    {
        using var host = Garage();
        var menu = new GameObject("Languages").AddComponent<MultiLanguage>();
        string quit = "";
        menu.Bind("mQuitTitle", t => quit = t);
        var exit = new GameObject("Exit");
        var exitText = exit.AddComponent<Text>();
        var label = exit.AddComponent<LocalizedLabel>(l => l.word = WordIDs.mMenuExit_BT);
        var title = new GameObject("SettingsTitle").AddComponent<Text>();
        menu.Bind("mSettingsTitle", title);
        host.RunFrames(1);
        Assert.Equal("EXIT", exitText.text);
        Assert.Equal("SETTINGS", title.text);

        // Stepping back from English wraps round to Spanish, the last language of the cycle. This
        // step saves nothing, hence the missing key below.
        menu.PrevLanguage();
        Assert.Equal("SALIR", exitText.text);
        Assert.Equal("AJUSTES", title.text);
        Assert.Equal(Language.Spanish, L10n.GetCurrentLanguage());
        Assert.Equal("¿SALIR?", quit);
        Assert.Equal("SALIR", label.text);
        Assert.False(SettingsStore.HasKey("LanguageSaveFile"));

        // A switch made elsewhere (the language panel) still reaches the menu's labels.
        L10n.SetCurrentLanguage(Language.Polish);
        Assert.Equal("WYJŚĆ?", quit);
        Assert.Equal("WYJDŹ", label.text);
        // SetCurrentLanguage stored Polish, and NextLanguage moves on to Portuguese without
        // saving, so the current and the stored language now differ on purpose.
        menu.NextLanguage();
        Assert.Equal(Language.Portuguese, L10n.GetCurrentLanguage());
        Assert.Equal((int)Language.Polish, SettingsStore.GetInt("LanguageSaveFile"));
    }

    [Fact]
    public void Labels_outside_the_menu_are_not_written_by_the_menu_refresher()
    {
        using var host = Garage();
        // The scene is changed before the component is added, so that it starts in scene 1 and not
        // in the menu. There even an explicit RefreshTexts must leave the bound text alone.
        host.LoadScene(LanesplitGame.Desert);
        var menu = new GameObject("Languages").AddComponent<MultiLanguage>();
        string play = "unchanged";
        menu.Bind("mMenuPlay", t => play = t);
        host.RunFrames(1);
        Assert.Equal(1, menu.scene);
        menu.RefreshTexts();
        Assert.Equal("unchanged", play);
    }

    /// <summary>
    /// The two ends of the bike range. Their words are not consecutive: mBikeName_0 is 54 but
    /// mBikeName_8 is 127, so adding the bike's number to the first word would fail for bike 8.
    /// </summary>
    [Theory]
    [InlineData(0, WordIDs.mBikeName_0)]
    [InlineData(8, WordIDs.mBikeName_8)]
    public void Bike_name_labels_show_the_bike_word(int bike, WordIDs word)
    {
        using var host = Garage();
        var label = new GameObject("BikeName").AddComponent<LocalizedLabel>(l => l.word = WordIDs.mMenuPlay_BT);
        host.RunFrames(1);
        label.Change_WordID_for_Bike_Name(bike);
        Assert.Equal(word, label.word);
        // Bike 9 and outfit -1 are out of range and must leave the word as it was; outfit 12, the
        // last of 13, is still accepted.
        label.Change_WordID_for_Bike_Name(9);
        label.Change_WordID_for_Skin_Name(-1);
        Assert.Equal(word, label.word);
        label.Change_WordID_for_Skin_Name(12);
        Assert.Equal(WordIDs.mSkinsName_12, label.word);
    }

    [Fact]
    public void A_backed_up_language_comes_back_and_its_backup_goes()
    {
        using var host = Garage();
        L10n.SetCurrentLanguage(Language.Indonesian);
        L10n.Save_Previous_Language();
        L10n.SetCurrentLanguage(Language.Spanish);
        L10n.Restore_Previous_Language();
        Assert.Equal(Language.Indonesian, L10n.GetCurrentLanguage());
        Assert.Equal((int)Language.Indonesian, SettingsStore.GetInt("LanguageSaveFile"));
        Assert.False(SettingsStore.HasKey("SAVED_LanguageSaveFile"));
        // The first restore used up the backup, so a second one finds nothing and keeps the
        // current language.
        L10n.Restore_Previous_Language();
        Assert.Equal(Language.Indonesian, L10n.GetCurrentLanguage());
    }

    [Theory]
    [InlineData(null, Language.English)]
    [InlineData(27, Language.Polish)]
    [InlineData(34, Language.Spanish)]
    [InlineData(99, Language.English)]
    [InlineData(0, Language.English)]
    public void The_stored_language_is_used_at_start_and_unknown_values_mean_English(int? stored, Language expected)
    {
        var store = SettingsStore.InMemory();
        // Written straight to the store before the host exists, because the stored language is
        // read during start-up. Null stands for a first start with no key.
        if (stored is int s) store.WriteInt("LanguageSaveFile", s);
        using var host = Garage(store);
        Assert.Equal(expected, L10n.GetCurrentLanguage());
    }

    /// <summary>
    /// English reports false although the game has it; the result is the same, since the fallback
    /// passed below is English too.
    /// </summary>
    [Theory]
    [InlineData("Polish", true, Language.Polish)]
    [InlineData("Indonesian", true, Language.Indonesian)]
    [InlineData("English", false, Language.English)]
    [InlineData("German", false, Language.English)]
    [InlineData("Unknown", false, Language.English)]
    public void Device_language_is_adopted_only_when_the_game_speaks_it(string device, bool available, Language adopted)
    {
        // The override is static and outlives the host, so it is kept here and put back even when
        // an assertion fails.
        string? before = Device.LanguageOverride;
        try
        {
            Device.LanguageOverride = device;
            using var host = Garage();
            Assert.Equal(available, L10n.Check_If_Device_Language_Available());
            Assert.Equal(adopted, L10n.GetDeviceLanguage(Language.English));
            L10n.UpdateToDeviceLanguage();
            Assert.Equal(adopted, L10n.GetCurrentLanguage());
        }
        finally
        {
            Device.LanguageOverride = before;
        }
    }

    [Fact]
    public void A_language_adopted_after_the_stored_one_was_cleared_survives_a_restart()
    {
        string path = Path.Combine(Path.GetTempPath(), "lanesplit-lang-" + Guid.NewGuid().ToString("N") + ".db");
        string? before = Device.LanguageOverride;
        try
        {
            Device.LanguageOverride = "Portuguese";
            // The host is disposed before the store, being the inner of the two, and the file is
            // closed before it is opened again below.
            using (var store = SettingsStore.Open(path))
            using (var host = Garage(store))
            {
                // The language panel's accept clears the stored language and its backup, then adopts the device's.
                SettingsStore.DeleteKey("LanguageSaveFile");
                SettingsStore.DeleteKey("SAVED_LanguageSaveFile");
                L10n.UpdateToDeviceLanguage();
                Assert.Equal(Language.Portuguese, L10n.GetCurrentLanguage());
            }
            // With the device now on English, Portuguese can only come from the file.
            Device.LanguageOverride = "English";
            using (var store = SettingsStore.Open(path))
            using (var host = Garage(store))
            {
                Assert.Equal(Language.Portuguese, L10n.GetCurrentLanguage());
                Assert.Equal("JOGAR", L10n.GetText(WordIDs.mMenuPlay_BT));
            }
        }
        finally
        {
            Device.LanguageOverride = before;
            // The database may leave two companion files next to it. File.Delete accepts a file
            // that does not exist.
            foreach (var f in new[] { path, path + "-wal", path + "-shm" }) File.Delete(f);
        }
    }
}

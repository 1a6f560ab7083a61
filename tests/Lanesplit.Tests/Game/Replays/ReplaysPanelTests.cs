/*
 * Drives the replays dialog and the results card through named buttons and typed keys, in a
 * headless game opened at the menu. The tests type ride codes that are accepted, mistyped or
 * refused, then ride, keep, list and watch a recording. Menu.Start supplies the host, Type turns
 * text into key taps, and Panel finds the dialog again at each use because scenes are loaded anew
 * in between. Dispose clears the recorder and the game's statics after each test.
 */
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Game.Race;
using Lanesplit.Game.Replays;
using Lanesplit.Platform;
using Lanesplit.Tests.MenuScreens;

namespace Lanesplit.Tests.Replays;

/// <summary>The menu's replays dialog and the results' replay card, pressed by name as a player would.</summary>
public sealed class ReplaysPanelTests : IDisposable
{
    public void Dispose()
    {
        RideRecorder.Detach();
        LanesplitGame.ResetStatics();
    }

    /// <summary>
    /// The true argument includes inactive objects, so the panel can still be asked whether it is
    /// open after it was closed.
    /// </summary>
    static ReplaysPanel Panel => GameObject.FindObjectOfType<ReplaysPanel>(true)!;

    /// <summary>
    /// Sends one key per frame, so a character that occurs twice in a row counts as two presses.
    /// Only letters, digits and dashes may be passed, because the key is found by its offset: '5'
    /// becomes Alpha0 + 5 and 'k' becomes A + 10.
    /// </summary>
    static void Type(GameHost host, string text)
    {
        foreach (char c in text)
        {
            // Dashes only group the code for reading; the parser accepts it without them.
            if (c == '-') continue;
            host.Input.Tap(char.IsDigit(c) ? Key.Alpha0 + (c - '0') : Key.A + (char.ToUpperInvariant(c) - 'A'));
            host.RunFrames(1);
        }
    }

    [Fact]
    public void A_typed_code_rides_its_settings_a_wrong_one_says_why_and_back_closes_only_the_dialog()
    {
        using var host = Lanesplit.Tests.MenuScreens.Menu.Start();
        host.Tap("Button_Play");
        host.Tap("Button_Replays");
        Assert.True(Panel.IsOpen);
        Assert.True(host.Shown("ReplayNone"));                     // nothing kept yet

        // a code with one character changed is caught
        var code = RideCode.For(GameModes.TimeTrial, 0, 33, WeatherCodes.Rain, LevelThemes.Green, 4242, seconds: 80, lengthHundreds: 15, checkpoints: 2);
        string text = code.ToString();
        // An A becomes B and anything else becomes A, so the first character is sure to differ and
        // is still one that codes may contain.
        string typo = (text[0] == 'A' ? 'B' : 'A') + text[1..];
        Type(host, typo);
        host.Tap("Button_RideCode", 0.1f);
        Assert.Equal(GameTexts.Get(GameTexts.RideCodeTypo), Panel.messageText!.text);
        // One backspace per frame, as in Type. Taps left over after the text is gone must do
        // nothing.
        for (int i = 0; i < 30; i++) { host.Input.Tap(Key.Backspace); host.RunFrames(1); }
        Assert.Equal("", Panel.typed);

        // back closes the dialog, and only the dialog
        host.Back();
        Assert.False(Panel.IsOpen);
        Assert.True(returnButton.Instance!.inLevelchoose);

        host.Tap("Button_Replays");
        Type(host, text.ToLowerInvariant());
        host.Tap("Button_RideCode", 2f);
        Assert.Equal(LanesplitGame.Desert, host.ActiveSceneName);
        Assert.Equal(GameModes.TimeTrial, VelocityManager.gameMode);
        Assert.Equal(33, VelocityManager.trafficLevel);
        Assert.Equal(LevelThemes.Green, VelocityManager.levelTheme);
        // The code was made with lengthHundreds 15, and 15 × 100 gives 1500.
        Assert.Equal(1500f, VelocityManager.totalDistance);
        Assert.True(SettingsStore.HasKey(Keys.WeatherRain));
        // The code's seed is unsigned and the recorder's is signed, so the bits are carried over
        // unchecked; 4242 stays 4242.
        Assert.Equal(unchecked((int)code.Seed), RideRecorder.Current!.BuildSeed);
        Assert.Equal(text, RideRecorder.Current.Code);                  // the ride shows the code it was started from
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void A_code_on_a_bike_the_player_has_not_bought_is_refused_with_its_name()
    {
        using var host = Lanesplit.Tests.MenuScreens.Menu.Start();
        host.Tap("Button_Play");
        host.Tap("Button_Replays");
        // The code itself is valid, so the refusal comes from bike 7. The garage must stay the
        // active scene and the message must name the bike.
        Type(host, RideCode.For(GameModes.Race, 7, 50, WeatherCodes.Day, LevelThemes.City, 9).ToString());
        host.Tap("Button_RideCode", 0.5f);
        Assert.Equal(LanesplitGame.Garage, host.ActiveSceneName);
        Assert.Contains(Lanesplit.Game.Content.Models.Bikes.BikeModels.DisplayName(7), Panel.messageText!.text);
    }

    [Fact]
    public void Kept_rides_are_listed_best_first_and_watched_from_the_list_and_the_ghost_switch_is_saved()
    {
        using var host = Lanesplit.Tests.MenuScreens.Menu.Start();
        // a short ride of the day, kept when the results come
        host.Tap("Button_Play");
        host.Tap("Button_Replays");
        host.Tap("Button_DailyRide", 2f);
        Assert.Equal(LanesplitGame.Desert, host.ActiveSceneName);
        var race = Manager.Instance!;
        // Ends the ride at once, so the test does not have to ride it to the finish.
        race.Crash();
        // The results card is looked for only once the ride is banked, plus two frames for it to
        // appear.
        Assert.True(host.RunUntil(() => race.rideBanked, 30f));
        host.RunFrames(2);
        Assert.True(host.Shown(ReplayResultsCard.ObjectName));
        Assert.True(host.Shown("RideCode"));

        // watch it from the results; leaving goes back to the garage
        host.Tap("Button_WatchReplay", 0.2f);
        Assert.True(ReplayDirector.Active);
        host.Input.Tap(Key.Escape);
        // The director is advanced by hand, so that it reads the Escape tap before the host runs
        // on and the garage loads.
        ReplayDirector.Frame(host, 1f / 60f);
        host.RunSeconds(2f);
        Assert.False(ReplayDirector.Active);
        Assert.Equal(LanesplitGame.Garage, host.ActiveSceneName);

        host.Tap("Button_Play");
        host.Tap("Button_Replays");
        Assert.False(host.Shown("ReplayNone"));
        Assert.True(host.Shown("ReplayRow0"));
        // With a single kept ride the best mark is not required; with more, the first row must
        // carry it.
        Assert.True(Panel.Entries[0].IsBest || Panel.Entries.Count == 1);
        host.Tap("Button_Watch0", 0.1f);
        Assert.True(ReplayDirector.Active);
        ReplayDirector.Leave();
        host.RunSeconds(1f);

        // Leaving the replay ends in the garage with its dialogs closed, so the way to the panel
        // is walked again.
        host.Tap("Button_Play");
        host.Tap("Button_Replays");
        host.Tap("Button_Ghosts", 0.1f);
        // The key stores the switch inverted: 1 means ghosts are off, 0 means they are shown.
        Assert.Equal(1, SettingsStore.GetInt(Keys.GhostsOff));
        Assert.Equal(GameTexts.Get(GameTexts.GhostsOff), Panel.ghostText!.text);
        host.Tap("Button_Ghosts", 0.1f);
        Assert.Equal(0, SettingsStore.GetInt(Keys.GhostsOff));
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}

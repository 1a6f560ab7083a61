using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Platform;
using Lanesplit.Tests.MenuScreens;

namespace Lanesplit.Tests.RaceScene;

/// <summary>Rides started the way a player starts them: from the menu's mode buttons, with the menu's defaults.</summary>
public class FromMenuTests
{
    /// <summary>Opens the free-ride panel of a mode and presses its ride button; the highway is running after it.</summary>
    static void RideFromMenu(GameHost host, string modeButton)
    {
        host.Tap("Button_Play");
        host.Tap(modeButton);
        host.Tap("Button_Ride", 1.5f);
        Assert.Equal(LanesplitGame.Desert, host.ActiveSceneName);
    }

    /// <summary>A few seconds into the ride nothing has ended it, and a timed mode's clock runs with its time.</summary>
    static void StillRiding(GameHost host, int mode, string when)
    {
        host.RunSeconds(4f);
        var race = Manager.Instance!;
        var level = VelocityManager.Instance!;
        Assert.Equal(mode, VelocityManager.gameMode);
        Assert.False(race.isPanelResults, $"{when}: the results opened");
        Assert.False(level.levelFailed, $"{when}: the ride failed");
        Assert.False(race.isPanelAddTime, $"{when}: the extra-time offer opened");
        if (mode is GameModes.Demolition or GameModes.TimeTrial)
        {
            Assert.True(level.timerIsRunning, $"{when}: the clock is not running");
            Assert.True(level.timeRemaining > 20f, $"{when}: only {level.timeRemaining:0.0} s on the clock");
        }
    }

    [Theory]
    [InlineData("Button_Race", GameModes.Race)]
    [InlineData("Button_Demolition", GameModes.Demolition)]
    [InlineData("Button_TimeTrial", GameModes.TimeTrial)]
    [InlineData("Button_ClosePass", GameModes.ClosePass)]
    public void Every_mode_starts_playable_from_the_menu_with_its_defaults_and_again_after_a_retry(string button, int mode)
    {
        // Close Pass is unlocked already (otherwise its button first offers the unlock video).
        using var host = MenuScreens.Menu.Start(before: () => SettingsStore.SetString(Keys.ClosePassUnlocked, Keys.ClosePassUnlockedToken));
        RideFromMenu(host, button);
        StillRiding(host, mode, "first ride");

        host.Tap("Button_Pause", 0.1f);
        host.Tap("Button_Pause_Restart", 1.5f);
        Assert.Equal(LanesplitGame.Desert, host.ActiveSceneName);
        StillRiding(host, mode, "after a retry");
    }

    [Fact]
    public void The_results_of_a_ride_from_the_menu_show_the_players_level_and_points_under_their_own_title()
    {
        // 500 points: level 1 (200) on the way to level 2 (600), three quarters of the way.
        using var host = MenuScreens.Menu.Start(before: () => SettingsStore.SetInt(Keys.ScorePoints, 500));
        host.Tap("Button_Play");
        host.Tap("Button_TimeTrial");
        VelocityManager.timeLeft = 2f;
        host.Tap("Button_Ride", 1.5f);
        Lanesplit.Game.Services.Adverts.LocalRewardedVideos.Instance!.available = false;
        Assert.True(Ride.UntilResults(host, 10f), "the time never ran out");
        host.RunSeconds(4f);

        var xp = XPManager.Instance!;
        string Shown(string name) => GameObject.Find(name, true)!.GetComponent<Text>()!.text;
        Assert.True(xp.XP_Level_OBJ!.activeInHierarchy);
        Assert.Equal("1", Shown("Level_current_txt"));
        Assert.Equal("2", Shown("Level_next_txt"));
        Assert.Equal(XPManager.currentScore.ToString(), Shown("Level_current_score_txt"));
        Assert.Equal("/ 600", Shown("Level_next_score_txt"));
        var fill = GameObject.Find("Level_Current_bar", true)!.GetComponent<RectTransform>()!;
        float filled = (xp.XPBarTotalLenght + fill.offsetMax.X - fill.offsetMin.X) / xp.XPBarTotalLenght;
        Assert.InRange(filled, 0.7f, 0.8f);

        // The ride ran out of time: the results say so, and the ride's "failed" label is gone.
        Assert.Equal(Lanesplit.Game.Menu.Localization.GetText(Lanesplit.Game.Menu.WordIDs.rResultsTimeout_TX), Manager.Instance!.results_title!.text);
        Assert.False(Manager.Instance.LevelFailed_OBJ!.activeInHierarchy);
    }
}

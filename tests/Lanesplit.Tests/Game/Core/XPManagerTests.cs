/*
 * Checks how XPManager turns a score into a level, a level range and a money balance. Each test
 * starts a headless host in the garage or the desert through LevelFlow, whose optional callback
 * writes settings for the start, and then reads XPManager's statics and its Instance. The
 * thresholds used here fit 100·n·(n+1): 200 for level 1, 600 for level 2, 255000 for level 50.
 */
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Core;

public class XPManagerTests
{
    /// <summary>
    /// Rows sit on a threshold or one point below it: 599 is still level 1, 600 is level 2. Past
    /// the last threshold the level stays at 50, and a negative score gives level 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(199, 0)]
    [InlineData(200, 1)]
    [InlineData(599, 1)]
    [InlineData(600, 2)]
    [InlineData(1199, 2)]
    [InlineData(1200, 3)]
    [InlineData(254999, 49)]
    [InlineData(255000, 50)]
    [InlineData(900000, 50)]
    [InlineData(-10, 0)]
    public void Level_of_a_score_at_and_around_the_table_entries(int score, int level)
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        LevelFlow.Start(host);
        Assert.Equal(level, XPManager.Instance!.Get_Current_Level(score));
    }

    [Theory]
    [InlineData(0, 0, 200)]
    [InlineData(650, 2, 1200 - 600)]
    [InlineData(254999, 49, 255000 - 245000)]
    [InlineData(255000, 50, 0)]
    public void The_menu_reads_the_stored_score_into_level_and_range(int stored, int level, int range)
    {
        // The range is the next threshold minus the level's own, so 650 (level 2) gives 600. Level
        // 50 has no next entry and gives 0.
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Garage));
        LevelFlow.Start(host, () => SettingsStore.SetInt(Keys.ScorePoints, stored));
        var xp = XPManager.Instance!;
        Assert.Equal(stored, XPManager.currentScore);
        Assert.Equal(stored, XPManager.lastScore);
        Assert.Equal(level, XPManager.currentXPlevel);
        Assert.Equal(level, xp.Current_Level_for_GSRV());
        Assert.Equal(range, xp.Calculate_Current_Level_Range());
    }

    [Fact]
    public void A_fresh_install_creates_money_and_score_at_zero_and_the_table_once()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        LevelFlow.Start(host);
        Assert.True(SettingsStore.HasKey(Keys.Money));
        Assert.True(SettingsStore.HasKey(Keys.ScorePoints));
        Assert.Equal(0, XPManager.Get_Current_Money());
        Assert.Equal(0, XPManager.currentXPlevel);
        // The index is the level, so levels 0 to 50 need 51 entries.
        Assert.Equal(51, XPManager.Levels.Length);
        Assert.Equal(255000, XPManager.Levels[50]);
        Assert.Equal(2000, XPManager.Levels[4]);
    }

    [Fact]
    public void The_animated_score_decides_the_range_while_the_bar_animates()
    {
        using var host = GameHost.CreateHeadless(LevelFlow.In(LanesplitGame.Desert));
        LevelFlow.Start(host, () => SettingsStore.SetInt(Keys.ScorePoints, 100));
        var xp = XPManager.Instance!;
        Assert.Equal(100, xp.tempscore);
        // Only currentScore changes; tempscore stays at 100, so the two scores lie in different
        // levels and the range shows which one was used.
        XPManager.currentScore = 700;
        xp.doAnimation = true;
        Assert.Equal(200, xp.Calculate_Current_Level_Range()); // level 0 of the shown 100 points
        xp.doAnimation = false;
        Assert.Equal(600, xp.Calculate_Current_Level_Range()); // level 2 of 700
    }
}

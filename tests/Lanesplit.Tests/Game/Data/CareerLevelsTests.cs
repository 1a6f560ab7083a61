/*
 * Checks the career table of fifty levels: the shipped data, its growth in difficulty, and what
 * CareerLevels.Parse puts in place of missing or unfit levels. Parse repairs level by level and
 * logs each replacement under the source name or level id, so the tests read both the returned
 * list and Log.Recent. WithTimes is tested on top of the loaded table, since it lays a
 * comma-separated list of times over the levels. Game mode 2 is Time Trial and mode 3 is Close
 * Pass.
 */
using Lanesplit.Game.Data;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Data;

public class CareerLevelsTests
{
    [Fact]
    public void Table_loads_fifty_contiguous_levels_without_repairs()
    {
        int before = Log.Recent.Count(l => l.Contains("career.json"));
        var all = CareerLevels.Parse(DataResource.ReadText(CareerLevels.ResourceName), "career.json");
        Assert.Equal(50, all.Count);
        Assert.Equal(Enumerable.Range(1, 50), all.Select(l => l.Id));
        Assert.Equal(before, Log.Recent.Count(l => l.Contains("career.json")));
        Assert.All(all, l => Assert.Null(l.Problem()));
        // Ids start at 1 and list positions at 0, so level 10 is All[9]. Same asks for the very
        // same object, not an equal copy.
        Assert.Same(CareerLevels.All[9], CareerLevels.Get(10));
    }

    [Fact]
    public void Career_is_a_progression()
    {
        var all = CareerLevels.All;
        // Only Time Trial and Close Pass rides can be won, so the career alternates between the two.
        Assert.All(all, l => Assert.Contains(l.GameMode, new[] { 2, 3 }));
        // The two modes share fifty levels, so this range also keeps mode 3 between 15 and 35.
        Assert.InRange(all.Count(l => l.GameMode == 2), 15, 35);
        Assert.All(all.Where(l => l.GameMode == 3), l => Assert.True(l.ClosePassGoal > 0, $"level {l.Id} has no goal"));
        Assert.All(all.Where(l => l.GameMode == 2), l => Assert.NotEmpty(l.Checkpoints));
        // Tiers never fall and reach the top bike class; traffic and lengths grow from the first ten to the last ten.
        for (int i = 1; i < all.Count; i++) Assert.True(all[i].Tier >= all[i - 1].Tier, $"tier falls at level {i + 1}");
        Assert.Equal(1, all[0].Tier);
        Assert.Equal(Bikes.HighestTier, all[^1].Tier);
        // Averages over ten levels are compared, so a single level may have less traffic than the
        // one before it.
        Assert.True(all.Skip(40).Average(l => l.TrafficLevel) > all.Take(10).Average(l => l.TrafficLevel) + 30);
        var trials = all.Where(l => l.GameMode == 2).ToList();
        Assert.True(trials[^1].Distance > 3 * trials[0].Distance);
        // Time Trials ask for a higher average speed later on, and Close Pass levels for passes closer together.
        static double Pace(CareerLevel l) => l.Distance / (l.TimeLeft + 15 * l.Checkpoints.Count);
        // Pace counts 15 seconds for each checkpoint on top of the starting clock. A ride of 2000
        // with 60 seconds and one checkpoint has a pace of 2000 / 75, about 26.7.
        Assert.True(Pace(trials[^1]) > 1.5 * Pace(trials[0]));
        var passes = all.Where(l => l.GameMode == 3).ToList();
        // Seconds allowed per pass: the last such level must give less than half of what the first
        // one gives.
        Assert.True(passes[^1].TimeLeft / passes[^1].ClosePassGoal < 0.5 * passes[0].TimeLeft / passes[0].ClosePassGoal);
        // The wheelie arrives with level 7 and the first chase levels come early: both need a level to reach them.
        Assert.Contains(all.Take(10), l => l.PolicePatrols.Count > 0);
    }

    [Fact]
    public void Default_times_match_the_remote_default_time_list()
    {
        // One time per level, in id order. Changing a time in the career table fails this test
        // until the same entry is changed here.
        const string remoteDefault = "80,80,80,70,110,90,130,140,100,100,100,100,120,100,120,140,120,120,160,130,120,140,130,140,110,130,130,120,155,110,90,100,130,140,150,140,135,150,110,150,150,130,130,150,130,150,150,130,130,170";
        Assert.Equal(remoteDefault.Split(',').Select(float.Parse), CareerLevels.All.Select(l => l.TimeLeft));
    }

    /// <summary>
    /// Null, empty text, JSON cut off midway and valid JSON with an array at its root must each end
    /// in a full set of fallback levels.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ \"levels\": [ {\"id\": 1, ")]
    [InlineData("[1, 2, 3]")]
    public void Missing_or_damaged_table_gives_fifty_playable_levels_and_says_so(string? json)
    {
        var all = CareerLevels.Parse(json, "broken-career.json");
        Assert.Equal(50, all.Count);
        Assert.All(all, l => Assert.Null(l.Problem()));
        Assert.All(all, l => Assert.Contains(l.GameMode, new[] { 2, 3 }));
        Assert.Contains(Log.Recent, l => l.Contains("broken-career.json"));
    }

    [Fact]
    public void Unfit_and_missing_levels_are_replaced_one_by_one()
    {
        // Level 1 is sound and must survive. Level 2 has a goal of 0, level 3 has its checkpoint
        // only 10 before the finish at 1000, level 4 has a mode that cannot be won, and id 77 lies
        // outside 1 to 50.
        string json = """
        { "levels": [
          { "id": 1, "gameMode": 2, "distance": 2000, "timeLeft": 60, "trafficLevel": 30, "weather": 2, "theme": 1, "tier": 1, "checkpoints": [900] },
          { "id": 2, "gameMode": 3, "distance": 2000, "timeLeft": 60, "closePassGoal": 0, "trafficLevel": 30, "weather": 1, "theme": 1, "tier": 1 },
          { "id": 3, "gameMode": 2, "distance": 1000, "timeLeft": 60, "trafficLevel": 30, "weather": 1, "theme": 1, "tier": 1, "checkpoints": [990] },
          { "id": 4, "gameMode": 0, "distance": 1000, "timeLeft": 60, "trafficLevel": 30, "weather": 1, "theme": 1, "tier": 1 },
          { "id": 77, "gameMode": 2, "distance": 1000, "timeLeft": 60, "trafficLevel": 30, "weather": 1, "theme": 1, "tier": 1 }
        ] }
        """;
        var all = CareerLevels.Parse(json, "partial-career.json");
        // Mode and weather are read back as written, which shows that bad neighbours do not cost a
        // sound level its own values.
        Assert.Equal(2, all[0].GameMode);
        Assert.Equal(2, all[0].Weather);
        Assert.True(all[1].ClosePassGoal > 0);
        Assert.Equal(CareerLevels.Fallback(3).Distance, all[2].Distance);
        Assert.Equal(CareerLevels.Fallback(4).GameMode, all[3].GameMode);
        Assert.Contains(Log.Recent, l => l.Contains("career level 2") && l.Contains("goal"));
        Assert.Contains(Log.Recent, l => l.Contains("career level 4") && l.Contains("cannot be won"));
        Assert.Contains(Log.Recent, l => l.Contains("career level 77"));
    }

    [Fact]
    public void Out_of_range_ids_give_the_nearest_level()
    {
        // Get moves an id to the nearest end of 1 to 50, while TryGet refuses it. Use TryGet where
        // an unknown id must be noticed.
        Assert.Equal(1, CareerLevels.Get(0).Id);
        Assert.Equal(50, CareerLevels.Get(51).Id);
        Assert.False(CareerLevels.TryGet(51, out _));
    }

    /// <summary>
    /// A list may be shorter than the table: level 4 has no entry and keeps 70. One bad entry
    /// rejects the whole list, so in "60,x,62" even the sound 60 is dropped and level 1 stays at
    /// 80.
    /// </summary>
    [Theory]
    [InlineData("60,61,62", 60f, 62f, 70f)]
    [InlineData("60,x,62", 80f, 80f, 70f)]
    [InlineData("60,-5,62", 80f, 80f, 70f)]
    [InlineData("", 80f, 80f, 70f)]
    public void Remote_time_lists_replace_times_only_when_every_entry_is_sound(string list, float t1, float t3, float t4)
    {
        var levels = CareerLevels.WithTimes(list);
        Assert.Equal(t1, levels[0].TimeLeft);
        Assert.Equal(t3, levels[2].TimeLeft);
        Assert.Equal(t4, levels[3].TimeLeft);
        // Fields other than the time must come through unchanged from the loaded table.
        Assert.Equal(CareerLevels.All[0].Distance, levels[0].Distance);
    }
}

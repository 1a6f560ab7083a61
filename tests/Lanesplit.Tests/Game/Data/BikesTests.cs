/*
 * Checks the bike table, both as shipped and as repaired by Bikes.Parse when the JSON is missing
 * or unfit. Parse takes the text and a source name, and that name appears in the log lines it
 * writes, which is how the tests tell a clean load from a repaired one. The remaining tests read
 * the loaded Bikes.All for its order and tuning, or check the lookups that turn a stored index
 * into a bike or a name.
 */
using Lanesplit.Game.Data;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Data;

public class BikesTests
{
    [Fact]
    public void Nine_bikes_load_without_repairs_in_garage_order()
    {
        // Log.Recent may already hold lines about this table, so the count is taken before parsing
        // and only an increase counts as a repair.
        int before = Log.Recent.Count(l => l.Contains("bikes.json"));
        var all = Bikes.Parse(DataResource.ReadText(Bikes.ResourceName), "bikes.json");
        Assert.Equal(before, Log.Recent.Count(l => l.Contains("bikes.json")));
        Assert.Equal(Enumerable.Range(0, 9), all.Select(b => b.Index));
        Assert.Equal(new[] { "Motorbike1", "Motorbike9" }, new[] { all[0].ObjectName, all[8].ObjectName });
        Assert.Equal(0, all[0].Price);
        Assert.True(all[Bikes.PoliceIndex].Police);
        Assert.Single(all, b => b.Police);
    }

    [Fact]
    public void Price_speed_and_class_rise_together()
    {
        var all = Bikes.All;
        for (int i = 1; i < all.Count; i++)
        {
            // Price and top speed must rise strictly, while neighbours may share a tier.
            // Acceleration must fall, so a smaller figure belongs to the dearer bike.
            Assert.True(all[i].Price > all[i - 1].Price, $"bike {i} is not dearer than bike {i - 1}");
            Assert.True(all[i].Tier >= all[i - 1].Tier);
            Assert.True(all[i].MaxSpeed > all[i - 1].MaxSpeed);
            Assert.True(all[i].Acceleration < all[i - 1].Acceleration);
        }
        // Every bike of a higher class costs more than every bike of a lower class.
        foreach (var cheap in all)
            foreach (var dear in all.Where(b => b.Tier > cheap.Tier))
                Assert.True(dear.Price > cheap.Price);
        // Tiers never fall along the list, so this makes 1 the lowest class.
        Assert.Equal(1, all[0].Tier);
    }

    [Fact]
    public void Tuning_spans_the_defaults_and_matches_the_shown_top_speed()
    {
        var all = Bikes.All;
        // A new BikeSettingValues holds the defaults. The first bike must lie below them and the
        // last above, so a change of a default can fail this test without any edit to the table.
        var mid = new BikeSettingValues();
        Assert.All(all, b => Assert.Equal(b.MaxSpeed, b.Setting.LimitForwardSpeed));
        Assert.True(all[0].Setting.bikePower < mid.bikePower && all[8].Setting.bikePower > mid.bikePower);
        Assert.True(all[0].Setting.shiftPower < mid.shiftPower && all[8].Setting.shiftPower > mid.shiftPower);
        Assert.True(all[0].Setting.LimitForwardSpeed < mid.LimitForwardSpeed && all[8].Setting.LimitForwardSpeed > mid.LimitForwardSpeed);
        // No two bikes ride the same.
        Assert.Equal(9, all.Select(b => (b.Setting.bikePower, b.Setting.maxSteerAngle, b.Setting.brakePower)).Distinct().Count());
    }

    /// <summary>
    /// Valid indices are 0 to 8. Anything else gives bike 0 rather than the nearest one: 9 becomes
    /// 0, not 8.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(8, 8)]
    [InlineData(9, 0)]
    [InlineData(int.MaxValue, 0)]
    public void Stored_indices_outside_the_garage_fall_back_to_the_first_bike(int stored, int expected)
    {
        Assert.Equal(expected, Bikes.SafeIndex(stored));
        Assert.Equal(expected, Bikes.GetOrDefault(stored).Index);
    }

    [Theory]
    [InlineData(0, WordIDs.mBikeName_0)]
    [InlineData(7, WordIDs.mBikeName_7)]
    [InlineData(8, WordIDs.mBikeName_8)]
    public void Names_come_from_the_bike_words(int index, WordIDs word) => Assert.Equal(word, Bikes.NameWord(index));

    /// <summary>
    /// The first two rows hold no usable JSON. The other two parse, but carry a negative price or a
    /// gear list of only two entries, and must be logged as well.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not json")]
    [InlineData("{\"bikes\": [{\"index\": 3, \"name\": \"X\", \"price\": -5, \"maxSpeed\": 100, \"acceleration\": 3, \"tier\": 1}]}")]
    [InlineData("{\"bikes\": [{\"index\": 0, \"name\": \"X\", \"price\": 0, \"maxSpeed\": 100, \"acceleration\": 3, \"tier\": 1, \"setting\": {\"gears\": [5, 4]}}]}")]
    public void Missing_or_damaged_tables_give_nine_sound_bikes_and_say_so(string? json)
    {
        var all = Bikes.Parse(json, "broken-bikes.json");
        Assert.Equal(9, all.Count);
        Assert.All(all, b => Assert.Null(b.Problem()));
        for (int i = 1; i < all.Count; i++) Assert.True(all[i].Price > all[i - 1].Price);
        Assert.Contains(Log.Recent, l => l.Contains("broken-bikes.json"));
    }

    [Fact]
    public void Tuning_left_out_of_the_table_keeps_the_defaults()
    {
        // Only bikePower is given inside the setting, so brakePower and gears must come from the
        // defaults and not end up as zero or null.
        var all = Bikes.Parse("{\"bikes\": [{\"index\": 0, \"name\": \"X\", \"price\": 0, \"maxSpeed\": 150, \"acceleration\": 6, \"tier\": 1, \"setting\": {\"bikePower\": 90}}]}", "short-bikes.json");
        Assert.Equal(90, all[0].Setting.bikePower);
        Assert.Equal(8000, all[0].Setting.brakePower);
        Assert.Equal(new[] { -10f, 9f, 6f, 4.5f, 3f, 2.5f }, all[0].Setting.gears);
    }
}

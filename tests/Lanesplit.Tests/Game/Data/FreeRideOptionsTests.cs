/*
 * Checks the free ride options: the traffic range for each density and the clock and close-pass
 * ranges for each length. FreeRideOptions.Parse either accepts a table or logs its problem under
 * the source name and returns plain options, which must themselves pass Problem().
 */
using Lanesplit.Game.Data;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Data;

public class FreeRideOptionsTests
{
    [Fact]
    public void The_shipped_options_load_without_repairs_and_grow_from_short_to_long()
    {
        int before = Log.Recent.Count(l => l.Contains("freeride.json"));
        var o = FreeRideOptions.Parse(DataResource.ReadText(FreeRideOptions.ResourceName), "freeride.json");
        Assert.Equal(before, Log.Recent.Count(l => l.Contains("freeride.json")));
        Assert.Null(o.Problem());
        // Each range is a pair of lowest and highest. The top of one may equal the bottom of the
        // next, but they must not overlap.
        Assert.True(o.Traffic["Low"][1] <= o.Traffic["Medium"][0] && o.Traffic["Medium"][1] <= o.Traffic["High"][0]);
        var (s, m, l) = (o.Lengths["Short"], o.Lengths["Medium"], o.Lengths["Long"]);
        Assert.True(s.Time[1] <= m.Time[0] && m.Time[1] <= l.Time[0], "clocks overlap");
        Assert.True(s.ClosePasses[1] <= m.ClosePasses[0] && m.ClosePasses[1] <= l.ClosePasses[0], "close-pass goals overlap");
    }

    /// <summary>
    /// The first three rows also leave the lengths empty, yet the traffic problem must be named in
    /// the log line.
    /// </summary>
    [Theory]
    [InlineData("""{ "traffic": { "Low": [20, 25], "Medium": [35, 40] }, "lengths": {} }""", "traffic 'High' is missing")]
    [InlineData("""{ "traffic": { "Low": [25, 20], "Medium": [35, 40], "High": [75, 80] }, "lengths": {} }""", "lowest not below")]
    [InlineData("""{ "traffic": { "Low": [20, 25], "Medium": [35, 40], "High": [75, 180] }, "lengths": {} }""", "outside 0..101")]
    [InlineData("""{ "traffic": { "Low": [20, 25], "Medium": [35, 40], "High": [75, 80] }, "lengths": { "Short": {}, "Medium": {} } }""", "length 'Long' is missing")]
    [InlineData("""{ "traffic": { "Low": [20, 25], "Medium": [35, 40], "High": [75, 80] }, "lengths": { "Short": { "time": [6] }, "Medium": {}, "Long": {} } }""", "length 'Short': time")]
    public void A_table_with_a_problem_is_reported_and_the_plain_options_are_used(string json, string problem)
    {
        var o = FreeRideOptions.Parse(json, "test-freeride.json");
        Assert.Contains(Log.Recent, l => l.Contains("test-freeride.json") && l.Contains(problem));
        Assert.Null(o.Problem());
        // Rows one and three prove the replacement, since their own High range is absent or ends
        // at 180. The other rows already contain 75 and 80.
        Assert.Equal(new[] { 75, 80 }, o.Traffic["High"]);
    }
}

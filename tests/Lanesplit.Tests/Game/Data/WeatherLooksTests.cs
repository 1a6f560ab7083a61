/*
 * Checks the weather presets, which give each place a sun, an ambient light and a fog.
 * WeatherLooks.Parse returns them by name, replacing a preset that has a problem with a plain one
 * and logging the reason under the source name. The tests read places through SunAt, AmbientAt and
 * FogAt, and use Problem(), which is null for a sound preset.
 */
using Lanesplit.Game.Data;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Data;

public class WeatherLooksTests
{
    [Fact]
    public void The_four_presets_load_without_repairs_and_give_every_place_a_sun_an_ambient_and_a_fog()
    {
        int before = Log.Recent.Count(l => l.Contains("weather.json"));
        var all = WeatherLooks.Parse(DataResource.ReadText(WeatherLooks.ResourceName), "weather.json");
        Assert.Equal(before, Log.Recent.Count(l => l.Contains("weather.json")));
        // Both sides are sorted, so only the set of names matters and not the order in the file.
        Assert.Equal(WeatherLooks.PresetNames.Order(), all.Keys.Order());
        foreach (var p in all.Values)
        {
            Assert.Null(p.Problem());
            foreach (var place in WeatherLooks.LookPlaces)
            {
                Assert.NotNull(p.SunAt(place));
                Assert.NotNull(p.AmbientAt(place));
                Assert.NotNull(p.FogAt(place));
            }
        }
        // The highway takes the ride's day look, the menu its own; the sunset sun is strongest on the highway.
        var day = all["Day"];
        // Same and NotSame compare objects: desert and city must share one sun, while the menu
        // must have a separate one even if its values were equal.
        Assert.Same(day.SunAt(WeatherLooks.Desert), day.SunAt(WeatherLooks.City));
        Assert.NotSame(day.SunAt(WeatherLooks.Desert), day.SunAt(WeatherLooks.Menu));
        Assert.Equal(4.36f, all["Sunset"].SunAt(WeatherLooks.Desert)!.Intensity);
    }

    /// <summary>
    /// Each row breaks one thing: a sky colour with two numbers, no sun, an ambient value above 1,
    /// a fog that ends before it starts, an unknown place, and a flare of an unknown kind.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Day", "sky": { "ground": [1, 1] }, "sun": {}, "ambient": [0, 0, 0], "fog": { "density": 0.01 } }""", "sky ground")]
    [InlineData("""{ "name": "Day", "ambient": [0, 0, 0], "fog": { "density": 0.01 } }""", "no sun for Menu")]
    [InlineData("""{ "name": "Day", "sun": {}, "ambient": [0, 0, 2], "fog": { "density": 0.01 } }""", "outside 0..1")]
    [InlineData("""{ "name": "Day", "sun": {}, "ambient": [0, 0, 0], "fog": { "start": 50, "end": 10 } }""", "fog for Menu")]
    [InlineData("""{ "name": "Day", "sun": {}, "ambient": [0, 0, 0], "fog": { "density": 0.01 }, "places": { "Moon": {} } }""", "unknown place")]
    [InlineData("""{ "name": "Day", "sun": {}, "ambient": [0, 0, 0], "fog": { "density": 0.01 }, "flare": { "on": true, "kind": "noon" } }""", "flare")]
    public void A_preset_with_a_problem_is_reported_and_replaced_by_a_plain_one(string preset, string problem)
    {
        var all = WeatherLooks.Parse("{ \"presets\": [" + preset + "] }", "test-weather.json");
        Assert.Contains(Log.Recent, l => l.Contains("test-weather.json") && l.Contains(problem));
        Assert.Null(all["Day"].Problem());
        // The table holds only Day, so the count of 4 shows that absent presets are filled in too.
        Assert.Equal(4, all.Count);
    }

    [Fact]
    public void A_damaged_table_leaves_plain_presets_that_still_light_every_place()
    {
        var all = WeatherLooks.Parse("{ not json", "broken-weather.json");
        Assert.Contains(Log.Recent, l => l.Contains("broken-weather.json"));
        // Problem() also reports a place without light, as in "no sun for Menu", so null here
        // covers every place.
        Assert.All(all.Values, p => Assert.Null(p.Problem()));
    }
}

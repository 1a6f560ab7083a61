/*
 * Gives the run report its city figures: Register hands over Collect under Key, and Collect reads
 * them from the current map manager and the race score.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.City;

/// <summary>The "city" object of the run report: air time, jumps, busts, coins and points of the ride.</summary>
public static class CityReport
{
    public const string Key = "city";

    public static void Register() => GameReport.Register(Key, Collect);

    /// <summary>
    /// Air time and jumps count only landings after more than 0.5 s, made while no landing label
    /// shows.
    /// </summary>
    static object? Collect()
    {
        // With no map manager the result is null, not zeros.
        var m = mapManager.Instance;
        if (!m) return null;
        return new Dictionary<string, object?>
        {
            ["bestAirTime"] = MathF.Round(m!.bestAirTime, 2),
            ["lastAirTime"] = MathF.Round(m.score_guitime, 2),
            ["jumps"] = m.jumps,
            ["busts"] = m.busts,
            ["coins"] = m.coinsCollected,
            ["bonusPoints"] = MathF.Round(m.bonusPoints, 1),
            ["scorePoints"] = MathF.Round(Race.Manager.scorePoints, 1),
            ["mapView"] = m.mapcamSwitch == 1,
            ["banked"] = m.pointsBanked,
        };
    }
}

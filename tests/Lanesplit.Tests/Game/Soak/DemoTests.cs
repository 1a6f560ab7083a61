/*
 * Runs the self-playing demo on a headless host for many rides and checks the RideLog entries it
 * leaves. StartDemo attaches the demo and sets the time limit per ride, RunUntil steps the game
 * until enough entries exist, and the tests then compare modes, endings and money. The settings
 * live in memory and the seed is fixed, while Dispose resets the statics the demo changed.
 */
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Soak;

/// <summary>The attract mode as a soak run: it keeps riding, every mode and the career in turn.</summary>
public sealed class DemoRoundTests : IDisposable
{
    public void Dispose() => LanesplitGame.ResetStatics();

    static GameHost StartDemo(float rideSeconds)
    {
        var host = GameHost.CreateHeadless(new GameHostOptions { Settings = SettingsStore.InMemory(), Seed = 3 });
        LanesplitGame.ResetStatics();
        LanesplitGame.Register(host);
        LanesplitGame.AttachDemo(host);
        // Set after ResetStatics so the reset cannot undo it. With 0 a ride has no time limit and
        // runs until it ends by itself.
        MenuAutopilot.RideSeconds = rideSeconds;
        return host;
    }

    [Fact]
    public void The_demo_rides_every_mode_and_the_career_in_turn_and_goes_round_again()
    {
        using var host = StartDemo(8f);
        // One full round plus two: the entry at index Turns.Length opens round two, and the one
        // after it may still be running.
        Assert.True(host.RunUntil(() => RideLog.Entries.Count >= MenuAutopilot.Turns.Length + 2, 900f),
            $"only {RideLog.Entries.Count} rides: {string.Join(", ", RideLog.Entries.Select(e => e.mode))}");
        var rides = RideLog.Entries.ToArray();
        // Order sorts the modes found, so the expected list must stand in ascending order too.
        // Career rides are left out here and checked on the next line.
        Assert.Equal(new[] { GameModes.Race, GameModes.Demolition, GameModes.TimeTrial, GameModes.ClosePass, GameModes.City },
            rides.Where(r => r.careerLevel == null).Select(r => r.mode).Distinct().Order().ToArray());
        Assert.Contains(rides, r => r.careerLevel == 1);
        // Round two starts as round one did.
        Assert.Equal(rides[0].mode, rides[MenuAutopilot.Turns.Length].mode);
        // Every finished entry lasted its eight seconds (and a little for the way out), and ended as left.
        foreach (var r in rides.Take(rides.Length - 1))
        {
            Assert.InRange(r.seconds, 8f, 12f);
            Assert.Equal("left", r.end);
        }
        Assert.Equal(0, Engine.Current.ExceptionCount);
    }

    [Fact]
    public void With_no_time_limit_a_ride_ends_on_its_own_banks_its_money_and_the_demo_rides_on()
    {
        using var host = StartDemo(0f);
        Assert.True(host.RunUntil(() => RideLog.Entries.Count >= 2, 400f));
        var first = RideLog.Entries[0];
        Assert.Equal(GameModes.Race, first.mode);
        Assert.Equal("crash", first.end);                       // a race ends at its first crash without continue
        Assert.True(first.total > 0);
        // The second ride may have changed the money already, so its change is taken off first. If
        // ride one ends at 300 and ride two has gone from 300 to 350, 350 less 50 gives 300.
        Assert.Equal(first.moneyAfter, SettingsStore.GetInt(Keys.Money) - (RideLog.Entries[1].moneyAfter - RideLog.Entries[1].moneyBefore));
        Assert.True(first.moneyEarned > 0);
        Assert.Equal(first.moneyAfter, RideLog.Entries[1].moneyBefore);
        var report = (System.Collections.IList)GameReport.Collect()[RideLog.Key]!;
        var entry = (Dictionary<string, object?>)report[0]!;
        foreach (var key in new[] { "mode", "careerLevel", "end", "seconds", "distanceKm", "score", "bonus", "total", "moneyBefore", "moneyAfter", "moneyEarned", "closePasses", "crashes", "continuesUsed", "originShifts" })
            Assert.True(entry.ContainsKey(key), key);
        Assert.Equal(0, Engine.Current.ExceptionCount);
    }
}

/*
 * Checks the short text form of a ride's settings: writing it, reading it back, catching typing
 * errors and deriving the ride of the day. RideCode.For builds a ride without checking it, Problem
 * says what is wrong with it, and ToString throws if there is a problem. Parse returns null
 * together with a reason for text it refuses.
 */
using Lanesplit.Game.Core;
using Lanesplit.Game.Replays;

namespace Lanesplit.Tests.Replays;

public sealed class RideCodeTests
{
    /// <summary>
    /// Includes values at the edges: traffic 0 and 100, seeds 0 and uint.MaxValue, and 4095, 63, 7
    /// and 255, which are numbers with 12, 6, 3 and 8 bits set. A field cut one bit short would
    /// come back changed.
    /// </summary>
    public static TheoryData<RideCode> Rides => new()
    {
        RideCode.For(GameModes.Race, 0, 50, WeatherCodes.Day, LevelThemes.Desert, 0),
        RideCode.For(GameModes.Race, 8, 100, WeatherCodes.Rain, LevelThemes.Green, uint.MaxValue),
        RideCode.For(GameModes.Getaway, RideCode.AnyBike, 0, WeatherCodes.Night, LevelThemes.City, 123456789),
        RideCode.For(GameModes.Demolition, 3, 45, WeatherCodes.Sunset, LevelThemes.Desert, 42, seconds: 90),
        RideCode.For(GameModes.TimeTrial, 5, 77, WeatherCodes.Day, LevelThemes.Green, 0xDEADBEEF, seconds: 4095, lengthHundreds: 63, checkpoints: 7),
        RideCode.For(GameModes.ClosePass, 1, 38, WeatherCodes.Night, LevelThemes.City, 7, seconds: 200, closePassGoal: 255),
    };

    [Theory]
    [MemberData(nameof(Rides))]
    public void A_code_reads_back_as_the_same_ride_however_it_is_typed(RideCode ride)
    {
        string code = ride.ToString();
        // The characters leave out I, L, O and U.
        Assert.Matches("^[0-9A-HJKMNP-TV-Z]{4}(-[0-9A-HJKMNP-TV-Z]{1,4})+$", code);
        // Lower case, spaces for dashes, no dashes at all, and O and l typed for 0 and 1 must each
        // give the same ride.
        foreach (var typed in new[] { code, code.ToLowerInvariant(), code.Replace("-", " "), code.Replace("-", "").Replace('0', 'O').Replace('1', 'l') })
        {
            var back = RideCode.Parse(typed, out var error);
            Assert.Null(error);
            Assert.Equal(ride, back);
        }
    }

    [Fact]
    public void Every_single_mistyped_character_is_caught()
    {
        string code = RideCode.For(GameModes.TimeTrial, 2, 60, WeatherCodes.Rain, LevelThemes.City, 987654321, seconds: 95, lengthHundreds: 20, checkpoints: 3).ToString();
        const string alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
        int tried = 0;
        for (int i = 0; i < code.Length; i++)
        {
            if (code[i] == '-') continue;
            foreach (char c in alphabet)
            {
                // Putting the same character back would be no typo, so 31 of the 32 are tried at
                // each place.
                if (c == code[i]) continue;
                string typo = code[..i] + c + code[(i + 1)..];
                Assert.Null(RideCode.Parse(typo, out var error));
                Assert.NotNull(error);
                tried++;
            }
        }
        // Guards against loops that hardly ran: ten characters give 31 × 10 = 310 tries, nine only
        // 279.
        Assert.True(tried > 300);
    }

    [Theory]
    [InlineData("", "No code")]
    [InlineData("ABC", "too short")]
    [InlineData("7K2M-Q4XA-9F!B", "not a letter")]
    [InlineData("0000-0000-0000-0000-0000-0000-0000-0000-0000-0000-0000-0000-0000-0000", "too long")]
    public void Text_that_is_no_code_is_refused_with_a_reason(string typed, string reason)
    {
        Assert.Null(RideCode.Parse(typed, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void The_daily_ride_is_the_same_all_day_and_new_the_next()
    {
        var day = new DateOnly(2026, 12, 25);
        var a = RideCode.Daily(day);
        Assert.Equal(a, RideCode.Daily(day));
        Assert.Null(a.Problem());
        // A code that names a bike the player does not own is refused, so the daily ride leaves
        // the bike open.
        Assert.Equal(RideCode.AnyBike, a.Bike);
        Assert.Equal(a, RideCode.Parse(a.ToString(), out _));
        // Seven days in a row need seven different seeds, but only three different modes, since
        // modes may repeat.
        var week = Enumerable.Range(0, 7).Select(d => RideCode.Daily(day.AddDays(d))).ToList();
        Assert.Equal(7, week.Select(c => c.Seed).Distinct().Count());
        Assert.True(week.Select(c => c.Mode).Distinct().Count() >= 3);
        Assert.All(week, c => Assert.Null(c.Problem()));
    }

    [Fact]
    public void A_ride_that_cannot_be_written_says_why()
    {
        // No seconds are given, which a time trial needs. Building it succeeds; the error comes
        // only when it is asked for or written.
        var bad = RideCode.For(GameModes.TimeTrial, 2, 60, WeatherCodes.Day, LevelThemes.City, 1);
        Assert.Contains("needs a time", bad.Problem());
        Assert.Throws<InvalidOperationException>(() => bad.ToString());
        Assert.Contains("not a highway mode", RideCode.For(GameModes.City, 2, 60, WeatherCodes.Day, LevelThemes.City, 1).Problem());
    }
}

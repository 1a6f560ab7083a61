using System.Globalization;
using System.Text;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.Replays;

/// <summary>
/// A short code that names a highway free ride: its mode, bike, traffic, weather, scenery, the seed every random
/// draw of the ride comes from, and the mode's own settings (time, length, checkpoints, close-pass goal). Typed in
/// the free-ride menu it rides the same traffic and weather again; a friend with the same code rides the same
/// road. Written in groups of four letters and digits (no I, L, O or U, so it reads back the same), with a check
/// letter pair that catches a mistyped character.
/// </summary>
public sealed record RideCode
{
    /// <summary>The bike field's value for "the rider's own choice" (the daily ride fixes no bike).</summary>
    public const int AnyBike = 15;
    const int FormatVersion = 1;
    const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    public int Mode { get; init; }
    /// <summary>0–8, or <see cref="AnyBike"/>.</summary>
    public int Bike { get; init; } = AnyBike;
    /// <summary>Traffic density in percent, 0–100.</summary>
    public int Traffic { get; init; }
    /// <summary>One of <see cref="WeatherCodes"/> Day, Night, Sunset, Rain.</summary>
    public int Weather { get; init; } = WeatherCodes.Day;
    /// <summary>One of <see cref="LevelThemes"/> City, Desert, Green.</summary>
    public int Theme { get; init; } = LevelThemes.Desert;
    public uint Seed { get; init; }
    /// <summary>Whole seconds on the clock at the start (Demolition, Time Trial, Close Pass), 0–4095.</summary>
    public int Seconds { get; init; }
    /// <summary>Time Trial: the length in hundreds of metres (0–63) and the number of checkpoints (0–7).</summary>
    public int LengthHundreds { get; init; }
    public int Checkpoints { get; init; }
    /// <summary>Close Pass: how many close passes the ride asks for (0–255).</summary>
    public int ClosePassGoal { get; init; }

    /// <summary>Why this code cannot describe a ride, or null when it can.</summary>
    public string? Problem()
    {
        if (!Race.FreeRide.IsHighwayMode(Mode)) return $"mode {Mode} is not a highway mode";
        if (Bike is < 0 or > 8 && Bike != AnyBike) return $"bike {Bike} does not exist";
        if (Traffic is < 0 or > 100) return $"traffic {Traffic} is not a percentage";
        if (Weather is < WeatherCodes.Day or > WeatherCodes.Rain) return $"weather {Weather} is not day, night, sunset or rain";
        if (Theme is < LevelThemes.City or > LevelThemes.Green) return $"scenery {Theme} is not city, desert or green";
        if (Seconds is < 0 or > 4095) return $"a clock of {Seconds} s does not fit";
        if (LengthHundreds is < 0 or > 63) return $"a length of {LengthHundreds}00 m does not fit";
        if (Checkpoints is < 0 or > 7) return $"{Checkpoints} checkpoints do not fit";
        if (ClosePassGoal is < 0 or > 255) return $"a goal of {ClosePassGoal} close passes does not fit";
        if (Mode is GameModes.Demolition or GameModes.TimeTrial or GameModes.ClosePass && Seconds == 0) return "a timed mode needs a time";
        return null;
    }

    /// <summary>The code as the player reads and types it, e.g. "7K2M-Q4XA-9FTB".</summary>
    public override string ToString()
    {
        if (Problem() is string why) throw new InvalidOperationException("No code for this ride: " + why);
        var bits = new BitWriter();
        bits.Write(FormatVersion, 3);
        bits.Write(Mode, 3);
        bits.Write(Bike, 4);
        bits.Write(Traffic, 7);
        bits.Write(Weather - WeatherCodes.Day, 2);
        bits.Write(Theme - LevelThemes.City, 2);
        bits.Write((int)(Seed >> 16), 16);
        bits.Write((int)(Seed & 0xFFFF), 16);
        switch (Mode)
        {
            case GameModes.Demolition:
                bits.Write(Seconds, 12);
                break;
            case GameModes.TimeTrial:
                bits.Write(Seconds, 12);
                bits.Write(LengthHundreds, 6);
                bits.Write(Checkpoints, 3);
                break;
            case GameModes.ClosePass:
                bits.Write(Seconds, 12);
                bits.Write(ClosePassGoal, 8);
                break;
        }
        // pad to whole characters, then a 10-bit check (two characters)
        while (bits.Count % 5 != 0) bits.Write(0, 1);
        int check = Check(bits.Bits);
        bits.Write(check, 10);
        var text = new StringBuilder();
        for (int i = 0; i < bits.Count; i += 5)
        {
            if (i > 0 && i % 20 == 0) text.Append('-');
            text.Append(Alphabet[bits.Read(i, 5)]);
        }
        return text.ToString();
    }

    /// <summary>Reads a typed code; null with <paramref name="error"/> saying what is wrong when it is not one.</summary>
    public static RideCode? Parse(string? typed, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(typed)) { error = "No code was given"; return null; }
        if (typed.Length > 64) { error = "That is too long to be a ride code"; return null; }
        var bits = new BitWriter();
        foreach (char raw in typed)
        {
            if (raw is '-' or ' ') continue;
            char c = char.ToUpperInvariant(raw) switch { 'O' => '0', 'I' or 'L' => '1', var u => u };
            int v = Alphabet.IndexOf(c);
            if (v < 0) { error = $"'{raw}' is not a letter of a ride code"; return null; }
            bits.Write(v, 5);
        }
        if (bits.Count < 65) { error = "That is too short to be a ride code"; return null; }
        int body = bits.Count - 10;
        if (Check(bits.Bits.GetRange(0, body)) != bits.Read(body, 10)) { error = "That code has a mistyped character"; return null; }
        int at = 0;
        int Take(int n)
        {
            if (at + n > body) throw new FormatException();
            int v = bits.Read(at, n);
            at += n;
            return v;
        }
        try
        {
            if (Take(3) != FormatVersion) { error = "That code is from another version of the game"; return null; }
            int mode = Take(3), bike = Take(4), traffic = Take(7), weather = Take(2) + WeatherCodes.Day, theme = Take(2) + LevelThemes.City;
            uint seed = ((uint)Take(16) << 16) | (uint)Take(16);
            int seconds = 0, length = 0, checks = 0, goal = 0;
            switch (mode)
            {
                case GameModes.Demolition: seconds = Take(12); break;
                case GameModes.TimeTrial: seconds = Take(12); length = Take(6); checks = Take(3); break;
                case GameModes.ClosePass: seconds = Take(12); goal = Take(8); break;
            }
            if (body - at >= 5) { error = "That code has characters too many"; return null; }
            var code = new RideCode
            {
                Mode = mode,
                Bike = bike,
                Traffic = traffic,
                Weather = weather,
                Theme = theme,
                Seed = seed,
                Seconds = seconds,
                LengthHundreds = length,
                Checkpoints = checks,
                ClosePassGoal = goal,
            };
            if (code.Problem() is string why) { error = "That code names no ride: " + why; return null; }
            return code;
        }
        catch (FormatException)
        {
            error = "That code is cut short";
            return null;
        }
    }

    /// <summary>
    /// The ride of the day: the same for every player on that date (a Race, a Time Trial or a Close Pass by
    /// turns), on the rider's own bike.
    /// </summary>
    public static RideCode Daily(DateOnly date)
    {
        uint h = 2166136261;
        foreach (char c in "lanesplit-daily-" + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))
        {
            h ^= c;
            h *= 16777619;
        }
        var r = new Random((int)(h & 0x7FFFFFFF));
        int[] modes = { GameModes.Race, GameModes.TimeTrial, GameModes.ClosePass };
        int mode = modes[date.DayNumber % modes.Length];
        int weather = r.Next(WeatherCodes.Day, WeatherCodes.Rain + 1);
        int theme = r.Next(LevelThemes.City, LevelThemes.Green + 1);
        int traffic = r.Next(40, 81);
        return mode switch
        {
            GameModes.TimeTrial => new RideCode
            {
                Mode = mode,
                Traffic = traffic,
                Weather = weather,
                Theme = theme,
                Seed = h,
                Seconds = 10 * r.Next(6, 11),
                LengthHundreds = r.Next(12, 30),
                Checkpoints = r.Next(1, 5),
            },
            GameModes.ClosePass => new RideCode(r.Next(2, 6)) { Traffic = traffic, Weather = weather, Theme = theme, Seed = h },
            _ => new RideCode { Mode = mode, Traffic = traffic, Weather = weather, Theme = theme, Seed = h },
        };
    }

    RideCode() { }

    /// <summary>A Close Pass code for a goal of 5 × <paramref name="goalFives"/> passes at the game's usual 8 s each.</summary>
    RideCode(int goalFives)
    {
        Mode = GameModes.ClosePass;
        ClosePassGoal = 5 * goalFives;
        Seconds = 8 * ClosePassGoal;
    }

    /// <summary>A code for a ride with these settings (every field given).</summary>
    public static RideCode For(int mode, int bike, int traffic, int weather, int theme, uint seed,
        int seconds = 0, int lengthHundreds = 0, int checkpoints = 0, int closePassGoal = 0) => new()
        {
            Mode = mode,
            Bike = bike,
            Traffic = traffic,
            Weather = weather,
            Theme = theme,
            Seed = seed,
            Seconds = seconds,
            LengthHundreds = lengthHundreds,
            Checkpoints = checkpoints,
            ClosePassGoal = closePassGoal,
        };

    static int Check(List<bool> bits)
    {
        // a 10-bit polynomial check: any one mistyped character (5 bits in a row) changes it
        int crc = 0;
        foreach (bool b in bits)
        {
            int top = ((crc >> 9) & 1) ^ (b ? 1 : 0);
            crc = (crc << 1) & 0x3FF;
            if (top != 0) crc ^= 0x233;
        }
        return crc;
    }

    sealed class BitWriter
    {
        public readonly List<bool> Bits = new();
        public int Count => Bits.Count;

        public void Write(int value, int n)
        {
            for (int i = n - 1; i >= 0; i--) Bits.Add(((value >> i) & 1) != 0);
        }

        public int Read(int at, int n)
        {
            int v = 0;
            for (int i = 0; i < n; i++) v = (v << 1) | (Bits[at + i] ? 1 : 0);
            return v;
        }
    }
}

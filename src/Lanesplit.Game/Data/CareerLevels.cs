using System.Globalization;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Data;

/// <summary>How a career level is won, which follows from its mode.</summary>
/// <remarks>
/// Only Time Trial and Close Pass rides can end in a win that unlocks the next level: a Race ends only in a
/// crash, Demolition only when its time runs out, and Getaway sets up no finish. So every career level is one
/// of those two.
/// </remarks>
public enum CareerGoal
{
    /// <summary>Time Trial: reach the finish before the timer runs out; checkpoints add time.</summary>
    FinishInTime,
    /// <summary>Close Pass: make the number of close passes before the timer runs out.</summary>
    ClosePasses,
}

/// <summary>
/// One of the fifty career rides: everything a career pin writes into the level settings when it is tapped,
/// in the units the level flow uses (metres of progress, seconds, percent, weather and theme codes).
/// </summary>
public sealed class CareerLevel
{
    /// <summary>Level number, 1 to 50, as shown on the pin.</summary>
    public int Id { get; init; }
    /// <summary>2 Time Trial or 3 Close Pass (see <see cref="CareerGoal"/>).</summary>
    public int GameMode { get; init; }
    /// <summary>Length in metres of progress (the finish in Time Trial, the target in Race and Getaway).</summary>
    public float Distance { get; init; }
    /// <summary>Starting time of the countdown in seconds (not used by Race and Getaway, which run untimed).</summary>
    public float TimeLeft { get; init; }
    /// <summary>Close passes that win a Close Pass level; 0 in the other modes.</summary>
    public int ClosePassGoal { get; init; }
    /// <summary>Traffic spawn percentage, 0 to 100.</summary>
    public int TrafficLevel { get; init; }
    /// <summary>Weather code: 0 random, 1 day, 2 night, 3 sunset, 4 rain.</summary>
    public int Weather { get; init; }
    /// <summary>Chance in percent that a randomly drawn police patrol is placed (fixed patrols come regardless).</summary>
    public float PoliceChance { get; init; }
    /// <summary>Scenery: 0 random, 1 city, 2 desert, 3 green.</summary>
    public int Theme { get; init; }
    /// <summary>Checkpoint positions in metres of progress, ascending (Time Trial).</summary>
    public IReadOnlyList<float> Checkpoints { get; init; } = Array.Empty<float>();
    /// <summary>Fixed police patrol positions in metres of progress, ascending.</summary>
    public IReadOnlyList<float> PolicePatrols { get; init; } = Array.Empty<float>();
    /// <summary>Recommended minimum bike tier, 1 upward.</summary>
    public int Tier { get; init; }

    public CareerGoal Goal => GameMode == 3 ? CareerGoal.ClosePasses : CareerGoal.FinishInTime;

    /// <summary>Whether the level runs a countdown timer.</summary>
    public bool IsTimed => GameMode is 1 or 2 or 3;

    /// <summary>The same level with another time limit (remote career times).</summary>
    public CareerLevel WithTime(float seconds) => new()
    {
        Id = Id,
        GameMode = GameMode,
        Distance = Distance,
        TimeLeft = seconds,
        ClosePassGoal = ClosePassGoal,
        TrafficLevel = TrafficLevel,
        Weather = Weather,
        PoliceChance = PoliceChance,
        Theme = Theme,
        Checkpoints = Checkpoints,
        PolicePatrols = PolicePatrols,
        Tier = Tier,
    };

    /// <summary>Gives a career pin this level's ride (copies of the lists, so the pin may change its own).</summary>
    public void ApplyTo(PrepareGame pin)
    {
        pin.gameMode = GameMode;
        pin.distance = Distance;
        pin.timeLeft = TimeLeft;
        pin.closePassGoal = ClosePassGoal;
        pin.trafficLevel = TrafficLevel;
        pin.weather = Weather;
        pin.policeChance = PoliceChance;
        pin.themeSelected = Theme;
        pin.Checks = Checkpoints.ToArray();
        pin.policePatrols = PolicePatrols.ToArray();
        pin.tier = Tier;
    }

    /// <summary>Why this level cannot be played as it stands, or null when it is sound.</summary>
    public string? Problem()
    {
        if (GameMode is not (2 or 3)) return $"game mode {GameMode} cannot be won as a career level (Time Trial 2 or Close Pass 3 only)";
        if (!(Distance > 0) || float.IsInfinity(Distance)) return $"distance {Distance} is not positive";
        if (!(TimeLeft > 0) || float.IsInfinity(TimeLeft)) return $"time {TimeLeft} is not positive";
        if (GameMode == 3 && ClosePassGoal <= 0) return "a Close Pass level needs a close-pass goal";
        if (ClosePassGoal < 0) return $"close-pass goal {ClosePassGoal} is negative";
        if (TrafficLevel is < 0 or > 100) return $"traffic {TrafficLevel} is outside 0..100";
        if (Weather is < 0 or > 4) return $"weather {Weather} is outside 0..4";
        if (Theme is < 0 or > 3) return $"theme {Theme} is outside 0..3";
        if (!(PoliceChance >= 0 && PoliceChance <= 100)) return $"police chance {PoliceChance} is outside 0..100";
        if (Tier < 1) return $"tier {Tier} is below 1";
        if (!Ascending(Checkpoints) || Checkpoints.Any(c => c < 0 || c >= Distance - 32))
            return "checkpoints must ascend and lie inside the level";
        if (!Ascending(PolicePatrols) || PolicePatrols.Any(p => p < 0 || p >= Distance - 300))
            return "police patrols must ascend and lie at least 300 m before the end";
        return null;
    }

    static bool Ascending(IReadOnlyList<float> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!float.IsFinite(list[i])) return false;
            if (i > 0 && list[i] <= list[i - 1]) return false;
        }
        return true;
    }
}

/// <summary>
/// The career: fifty levels in playing order, read from career.json. A level missing from the table or
/// unfit to play is replaced by a plain built-in ride (and logged), so the map always has fifty playable pins.
/// </summary>
public static class CareerLevels
{
    public const int Count = 50;
    public const string ResourceName = "career.json";

    static IReadOnlyList<CareerLevel>? _all;

    /// <summary>The fifty levels; entry i is level i + 1.</summary>
    public static IReadOnlyList<CareerLevel> All => _all ??= Parse(DataResource.ReadText(ResourceName), ResourceName);

    /// <summary>Level <paramref name="id"/> (1..50). Other ids are logged and give the nearest level.</summary>
    public static CareerLevel Get(int id)
    {
        if (TryGet(id, out var level)) return level;
        int nearest = Math.Clamp(id, 1, Count);
        Log.Warn($"Career level {id} does not exist; using level {nearest}.");
        return All[nearest - 1];
    }

    public static bool TryGet(int id, out CareerLevel level)
    {
        if (id >= 1 && id <= Count)
        {
            level = All[id - 1];
            return true;
        }
        level = null!;
        return false;
    }

    sealed class CareerFile
    {
        public List<CareerLevel>? Levels { get; set; }
    }

    /// <summary>Builds the career from the text of a career table (exposed for tests of damaged tables).</summary>
    internal static IReadOnlyList<CareerLevel> Parse(string? json, string source)
    {
        var file = DataResource.Parse<CareerFile>(json, source);
        var byId = new Dictionary<int, CareerLevel>();
        foreach (var level in file?.Levels ?? new List<CareerLevel>())
        {
            if (level == null) continue;
            if (level.Id is < 1 or > Count)
            {
                Log.Warn($"Game data '{source}': career level {level.Id} is outside 1..{Count} and is ignored.");
                continue;
            }
            string? problem = level.Problem();
            if (problem != null)
            {
                Log.Warn($"Game data '{source}': career level {level.Id}: {problem}; a plain ride replaces it.");
                continue;
            }
            if (!byId.TryAdd(level.Id, level))
                Log.Warn($"Game data '{source}': career level {level.Id} is listed twice; the first entry is kept.");
        }
        var result = new CareerLevel[Count];
        int missing = 0;
        for (int id = 1; id <= Count; id++)
        {
            if (byId.TryGetValue(id, out var level)) result[id - 1] = level;
            else
            {
                result[id - 1] = Fallback(id);
                missing++;
            }
        }
        if (file != null && missing > 0 && missing < Count)
            Log.Warn($"Game data '{source}': {missing} career level(s) missing or unfit; plain rides stand in.");
        return result;
    }

    /// <summary>
    /// A plain ride for a level the table cannot give: Time Trials and Close Pass rides (the two modes with a
    /// clear finish) that lengthen and tighten slowly.
    /// </summary>
    internal static CareerLevel Fallback(int id)
    {
        float t = (id - 1) / (float)(Count - 1);
        bool closePass = id % 2 == 0;
        float time = 80 + MathF.Round(60 * t / 10) * 10;
        float distance = closePass ? 2500 : MathF.Round((1500 + 3500 * t) / 100) * 100;
        return new CareerLevel
        {
            Id = id,
            GameMode = closePass ? 3 : 2,
            Distance = distance,
            TimeLeft = time,
            ClosePassGoal = closePass ? 5 + (int)(15 * t) : 0,
            TrafficLevel = 20 + (int)(60 * t),
            Weather = 1,
            Theme = 2,
            Checkpoints = closePass ? Array.Empty<float>() : new[] { MathF.Floor((distance - 300) / 2) },
            Tier = 1 + (int)(4 * t),
        };
    }

    /// <summary>
    /// The career with remote time limits applied: <paramref name="list"/> is a comma-separated list of whole
    /// seconds for levels 1, 2, 3, …. A list with any entry that is not a positive whole number changes no
    /// time; a short list changes only the levels it covers.
    /// </summary>
    public static IReadOnlyList<CareerLevel> WithTimes(string? list)
    {
        var levels = All;
        if (string.IsNullOrWhiteSpace(list)) return levels;
        var parts = list.Split(',');
        var times = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out times[i]) || times[i] <= 0)
            {
                Log.Warn($"Career time list entry '{parts[i].Trim()}' is not a positive whole number; career times unchanged.");
                return levels;
            }
        }
        var result = levels.ToArray();
        for (int i = 0; i < Math.Min(times.Length, Count); i++) result[i] = result[i].WithTime(times[i]);
        return result;
    }
}

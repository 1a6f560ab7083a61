namespace Lanesplit.Game.Data;

/// <summary>One ride length of the free-ride panel: the ranges its values are drawn from (see freeride.json).</summary>
public sealed class FreeRideLength
{
    /// <summary>The clock, in tens of seconds.</summary>
    public int[] Time { get; init; } = [6, 18];
    /// <summary>The Demolition clock, in tens of seconds.</summary>
    public int[] DemolitionTime { get; init; } = [6, 9];
    /// <summary>Close passes to make, in fives.</summary>
    public int[] ClosePasses { get; init; } = [1, 3];
    /// <summary>Race and Getaway length, in hundreds of metres of progress.</summary>
    public int[] Distance { get; init; } = [20, 40];
    /// <summary>Time Trial checkpoints.</summary>
    public int[] Checkpoints { get; init; } = [1, 2];

    public string? Problem()
    {
        foreach (var (name, r) in new[] { ("time", Time), ("demolition time", DemolitionTime), ("close passes", ClosePasses), ("distance", Distance), ("checkpoints", Checkpoints) })
            if (FreeRideOptions.RangeProblem(r, 1, 1000) is string p) return $"{name} {p}";
        return null;
    }
}

/// <summary>The free-ride settings panel's options: traffic densities and ride lengths, read from freeride.json.</summary>
public sealed class FreeRideOptions
{
    public const string ResourceName = "freeride.json";
    public static readonly string[] TrafficNames = ["Low", "Medium", "High"];
    public static readonly string[] LengthNames = ["Short", "Medium", "Long"];

    public Dictionary<string, int[]> Traffic { get; init; } = new();
    public Dictionary<string, FreeRideLength> Lengths { get; init; } = new();

    static FreeRideOptions? _current;

    /// <summary>The table the garage uses (the plain one, with a log line, when the file cannot be used).</summary>
    public static FreeRideOptions Current => _current ??= Parse(DataResource.ReadText(ResourceName), ResourceName);

    /// <summary>What is wrong with the table, or null: every traffic option a range within 0..100, every length its five ranges.</summary>
    public string? Problem()
    {
        foreach (var name in TrafficNames)
        {
            if (!Traffic.TryGetValue(name, out var r)) return $"traffic '{name}' is missing";
            if (RangeProblem(r, 0, 101) is string p) return $"traffic '{name}' {p}";
        }
        foreach (var name in LengthNames)
        {
            if (!Lengths.TryGetValue(name, out var l) || l == null) return $"length '{name}' is missing";
            if (l.Problem() is string p) return $"length '{name}': {p}";
        }
        return null;
    }

    /// <summary>A drawn range [lowest, highest): two whole numbers, lowest first, within [min, max].</summary>
    internal static string? RangeProblem(int[]? r, int min, int max) =>
        r is not { Length: 2 } ? "is not [lowest, highest]"
        : r[0] >= r[1] ? "has its lowest not below its highest"
        : r[0] < min || r[1] > max ? $"is outside {min}..{max}"
        : null;

    /// <summary>Reads an option table (exposed for tests of damaged tables).</summary>
    internal static FreeRideOptions Parse(string? json, string source)
    {
        var table = DataResource.Parse<FreeRideOptions>(json, source);
        if (table == null) return Plain();
        if (table.Problem() is string problem)
        {
            Platform.Log.Warn($"Game data '{source}': {problem}; the plain options are used.");
            return Plain();
        }
        return table;
    }

    /// <summary>The options the game ships with, for a table it cannot use.</summary>
    internal static FreeRideOptions Plain() => new()
    {
        Traffic = new() { ["Low"] = [20, 25], ["Medium"] = [35, 40], ["High"] = [75, 80] },
        Lengths = new()
        {
            ["Short"] = new FreeRideLength(),
            ["Medium"] = new FreeRideLength { Time = [18, 30], DemolitionTime = [9, 18], ClosePasses = [3, 6], Distance = [40, 80], Checkpoints = [1, 3] },
            ["Long"] = new FreeRideLength { Time = [30, 48], DemolitionTime = [18, 24], ClosePasses = [6, 12], Distance = [30, 60], Checkpoints = [2, 6] },
        },
    };
}

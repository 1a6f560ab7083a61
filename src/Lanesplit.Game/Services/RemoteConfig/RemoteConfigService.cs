using System.Globalization;
using System.Text.Json;
using Lanesplit.Platform;

namespace Lanesplit.Game.Services;

public enum RemoteValueType { Bool, Int, Float, String }

public enum LastFetchStatus { None, Success, Failure, Pending }

public enum FetchFailureReason { None, Error, Throttled }

public enum DependencyStatus { UnavailableOther, Available }

/// <summary>One tuning value: its type and the value (bool, long, double or string).</summary>
public readonly record struct RemoteValue(RemoteValueType Type, object Value)
{
    public override string ToString() => Value switch
    {
        bool b => b ? "true" : "false",
        double d => d.ToString(CultureInfo.InvariantCulture),
        _ => Value.ToString() ?? "",
    };
}

/// <summary>
/// The tuning values of the game on this machine. The game ships a defaults table; the player's own tuning sits in
/// remote-config.json beside the settings file, a flat JSON object of key → value. A fetch reads that file; an
/// activation makes the fetched values the ones the game reads. A damaged file is refused as a whole; a single
/// value of the wrong type or out of range is refused on its own; each refusal is one log line and the default
/// stays in force.
/// </summary>
public static class RemoteConfigService
{
    public const string FileName = "remote-config.json";
    public const string DefaultsTable = "remote-defaults.json";

    static readonly Dictionary<string, RemoteValue> _defaults = new();
    static readonly List<string> _order = new();
    static Dictionary<string, RemoteValue>? _fetched;
    static readonly Dictionary<string, RemoteValue> _active = new();
    static readonly Dictionary<string, (double Min, double Max)> _ranges = new();
    /// <summary>Unknown keys already told about in this run (one summary line per start, not per menu visit).</summary>
    static readonly HashSet<string> _unknownLogged = new();
    /// <summary>The last file read: its size and time, its values, so an unchanged file is neither read nor logged again.</summary>
    static (long Length, DateTime Written, Dictionary<string, RemoteValue>? Values) _lastRead;

    /// <summary>A tuning file larger than this is refused whole (the real one is a few kilobytes).</summary>
    public const long MaxFileBytes = 256 * 1024;

    /// <summary>The sane range of every tuning number, from the defaults table.</summary>
    public static IReadOnlyDictionary<string, (double Min, double Max)> Ranges => _ranges;

    public static LastFetchStatus LastFetchStatus { get; private set; } = LastFetchStatus.None;
    public static FetchFailureReason LastFailureReason { get; private set; } = FetchFailureReason.None;
    public static DateTime LastFetchTime { get; private set; }
    public static DateTime ThrottledEndTime { get; private set; }

    /// <summary>Values of the file refused in this run (wrong type, out of range, unknown key, damaged file).</summary>
    public static int RefusedCount { get; private set; }
    /// <summary>Values taken from the file at the last activation.</summary>
    public static int ActiveFromFile => _active.Count;

    /// <summary>Where the file is looked for: beside the settings file; none for a settings store in memory.</summary>
    public static string? ConfigPath
    {
        get
        {
            var settings = SettingsStore.Current?.FilePath;
            if (settings == null) return null;
            var dir = Path.GetDirectoryName(Path.GetFullPath(settings));
            return dir == null ? null : Path.Combine(dir, FileName);
        }
    }

    public static IReadOnlyList<string> Keys => _order;
    public static bool HasDefaults => _defaults.Count > 0;

    /// <summary>The shipped defaults table, in the game's copy order.</summary>
    public static Dictionary<string, RemoteValue> LoadDefaultsTable()
    {
        var result = new Dictionary<string, RemoteValue>();
        var text = Data.DataResource.ReadText(DefaultsTable);
        if (text == null) { Log.Error($"{DefaultsTable} is missing from the game; the tuning values are unavailable"); return result; }
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                string key = row.GetProperty("key").GetString()!;
                var type = row.GetProperty("type").GetString() switch
                {
                    "bool" => RemoteValueType.Bool,
                    "int" => RemoteValueType.Int,
                    "float" => RemoteValueType.Float,
                    _ => RemoteValueType.String,
                };
                var d = row.GetProperty("default");
                object value = type switch
                {
                    RemoteValueType.Bool => d.GetBoolean(),
                    RemoteValueType.Int => d.GetInt64(),
                    RemoteValueType.Float => d.GetDouble(),
                    _ => d.GetString() ?? "",
                };
                result[key] = new RemoteValue(type, value);
                if (row.TryGetProperty("min", out var min) && row.TryGetProperty("max", out var max))
                    _ranges[key] = (min.GetDouble(), max.GetDouble());
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            Log.Error($"{DefaultsTable} is damaged ({e.Message}); the tuning values are unavailable");
            result.Clear();
        }
        return result;
    }

    /// <summary>Registers the defaults every key falls back to.</summary>
    public static void SetDefaults(Dictionary<string, RemoteValue> defaults)
    {
        _defaults.Clear();
        _order.Clear();
        foreach (var (k, v) in defaults) { _defaults[k] = v; _order.Add(k); }
    }

    /// <summary>
    /// Reads the tuning file. Absent or damaged: a failed fetch (the values of the last activation stay).
    /// The cache age is accepted for the service's shape; the local file is always read afresh.
    /// </summary>
    public static Task FetchAsync(TimeSpan cacheExpiration)
    {
        _ = cacheExpiration;
        LastFetchStatus = LastFetchStatus.Pending;
        var path = ConfigPath;
        if (path == null || !File.Exists(path))
        {
            Fail();
            return Task.CompletedTask;
        }
        string text;
        var info = new FileInfo(path);
        if (_lastRead.Values != null && info.Length == _lastRead.Length && info.LastWriteTimeUtc == _lastRead.Written)
        {
            // The same file as at the last menu start: its values (and its log lines) are already known.
            _fetched = new Dictionary<string, RemoteValue>(_lastRead.Values);
            LastFetchStatus = LastFetchStatus.Success;
            LastFailureReason = FetchFailureReason.None;
            LastFetchTime = Device.Now;
            return Task.CompletedTask;
        }
        if (info.Length > MaxFileBytes)
        {
            Log.Warn($"{FileName} is {info.Length / 1024} KB, more than a tuning file can be ({MaxFileBytes / 1024} KB); it is ignored and the game keeps its stored tuning values");
            RefusedCount++;
            Fail();
            return Task.CompletedTask;
        }
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{FileName} could not be read ({e.Message}); the game keeps its stored tuning values");
            RefusedCount++;
            Fail();
            return Task.CompletedTask;
        }
        var parsed = Parse(text);
        if (parsed == null) { Fail(); return Task.CompletedTask; }
        _fetched = parsed;
        _lastRead = (info.Length, info.LastWriteTimeUtc, new Dictionary<string, RemoteValue>(parsed));
        LastFetchStatus = LastFetchStatus.Success;
        LastFailureReason = FetchFailureReason.None;
        LastFetchTime = Device.Now;
        return Task.CompletedTask;
    }

    static void Fail()
    {
        LastFetchStatus = LastFetchStatus.Failure;
        LastFailureReason = FetchFailureReason.Error;
    }

    /// <summary>Makes the fetched values the ones the game reads. False when there was nothing new to activate.</summary>
    public static bool Activate()
    {
        if (_fetched == null) return false;
        _active.Clear();
        foreach (var (k, v) in _fetched) _active[k] = v;
        _fetched = null;
        return true;
    }

    /// <summary>
    /// Parses the tuning file: a JSON object of known keys. Null (with a log line) when the file is not such an object;
    /// otherwise the accepted values, each refused one logged and left out.
    /// </summary>
    public static Dictionary<string, RemoteValue>? Parse(string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            Log.Warn($"{FileName} is not valid JSON ({e.Message}); it is ignored and the game keeps its stored tuning values");
            RefusedCount++;
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warn($"{FileName} must hold one JSON object of key and value pairs; it is ignored and the game keeps its stored tuning values");
                RefusedCount++;
                return null;
            }
            var result = new Dictionary<string, RemoteValue>();
            var unknown = new List<string>();
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                if (!_defaults.TryGetValue(prop.Name, out var def))
                {
                    unknown.Add(prop.Name);
                    RefusedCount++;
                    continue;
                }
                if (TryRead(prop.Name, def.Type, prop.Value, out var value, out var why)) result[prop.Name] = value;
                else
                {
                    Log.Warn($"{FileName}: '{prop.Name}' {why}; the default {def} is kept");
                    RefusedCount++;
                }
            }
            var news = unknown.Where(_unknownLogged.Add).ToList();
            if (news.Count > 0)
            {
                const int Named = 10;
                string names = string.Join(", ", news.Take(Named).Select(n => $"'{(n.Length > 40 ? n[..40] + "…" : n)}'"));
                Log.Warn($"{FileName}: {news.Count} unknown key{(news.Count == 1 ? " is" : "s are")} ignored: {names}{(news.Count > Named ? $" and {news.Count - Named} more" : "")}");
            }
            return result;
        }
    }

    static bool TryRead(string key, RemoteValueType type, JsonElement e, out RemoteValue value, out string why)
    {
        value = default;
        why = "";
        switch (type)
        {
            case RemoteValueType.Bool:
                if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = new(type, e.GetBoolean()); return true; }
                why = "must be true or false";
                return false;
            case RemoteValueType.Int:
                // Amounts, prices, counts and seconds: whole numbers that fit the settings store, never below zero.
                {
                    var (lo, hi) = RangeOf(key, int.MaxValue);
                    if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long l) && l >= lo && l <= hi)
                    { value = new(type, l); return true; }
                    why = $"must be a whole number from {lo} to {hi} (it is {Shown(e)})";
                    return false;
                }
            case RemoteValueType.Float:
                {
                    var (lo, hi) = RangeOf(key, float.MaxValue);
                    if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d) && d >= lo && d <= hi)
                    { value = new(type, d); return true; }
                    why = $"must be a number from {lo.ToString(CultureInfo.InvariantCulture)} to {hi.ToString(CultureInfo.InvariantCulture)} (it is {Shown(e)})";
                    return false;
                }
            default:
                if (e.ValueKind != JsonValueKind.String) { why = "must be a text"; return false; }
                string s = e.GetString()!;
                if (key == "time_for_all_levels" && !IsCareerTimes(s))
                {
                    why = $"must list {Core.VelocityManager.CareerLevelCount} whole numbers of seconds from {CareerSecondsMin} to {CareerSecondsMax}, separated by commas";
                    return false;
                }
                value = new(type, s);
                return true;
        }
    }

    static (double Min, double Max) RangeOf(string key, double widest) => _ranges.TryGetValue(key, out var r) ? r : (0, widest);

    static string Shown(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }

    /// <summary>Seconds a career level may be given: from a short sprint to an hour.</summary>
    public const int CareerSecondsMin = 10, CareerSecondsMax = 3600;

    /// <summary>A list of career times: one positive whole number of seconds for each career level.</summary>
    public static bool IsCareerTimes(string s)
    {
        var parts = s.Split(',');
        if (parts.Length != Core.VelocityManager.CareerLevelCount) return false;
        foreach (var p in parts)
            if (!int.TryParse(p.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < CareerSecondsMin || v > CareerSecondsMax) return false;
        return true;
    }

    static RemoteValue Value(string key)
    {
        if (_active.TryGetValue(key, out var v)) return v;
        if (_defaults.TryGetValue(key, out v)) return v;
        Log.Warn($"tuning value '{key}' is not known to the game; it reads as empty");
        return new RemoteValue(RemoteValueType.String, "");
    }

    /// <summary>Where a key's value comes from: "file" or "default".</summary>
    public static string Source(string key) => _active.ContainsKey(key) ? "file" : "default";

    public static bool GetBoolean(string key) => Value(key).Value switch { bool b => b, long l => l != 0, double d => d != 0, string s => s == "true", _ => false };
    public static long GetLong(string key) => Value(key).Value switch { long l => l, double d => (long)d, bool b => b ? 1 : 0, string s => long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : 0, _ => 0 };
    public static double GetDouble(string key) => Value(key).Value switch { double d => d, long l => l, bool b => b ? 1 : 0, string s => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var r) ? r : 0, _ => 0 };
    public static string GetString(string key) => Value(key).ToString();

    internal static void ResetStatics()
    {
        _defaults.Clear();
        _order.Clear();
        _fetched = null;
        _active.Clear();
        _ranges.Clear();
        _unknownLogged.Clear();
        _lastRead = default;
        LastFetchStatus = LastFetchStatus.None;
        LastFailureReason = FetchFailureReason.None;
        LastFetchTime = default;
        ThrottledEndTime = default;
        RefusedCount = 0;
    }
}

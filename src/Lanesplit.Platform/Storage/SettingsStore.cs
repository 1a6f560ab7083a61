using System.Globalization;

namespace Lanesplit.Platform;

/// <summary>How the player's save is doing, for the on-screen notice and the log.</summary>
public enum SaveState
{
    /// <summary>Values live in memory only and nothing is expected on disk (tests, a demo without a file).</summary>
    Memory,
    /// <summary>Every value is written to the file as it changes.</summary>
    Saving,
    /// <summary>The disk refuses writes just now (locked, busy, read-only, full, I/O error): the game keeps the values and retries.</summary>
    WritesWaiting,
    /// <summary>Another copy of the game has this save open: this copy plays on without saving.</summary>
    InUse,
    /// <summary>The file could not be read at start (locked or an I/O error): this run plays on defaults and leaves the file alone.</summary>
    Unreadable,
    /// <summary>The save was written by a newer version of the game: read, but never written by this one.</summary>
    NewerVersion,
}

/// <summary>What opening did about a damaged file.</summary>
public enum SaveRecovery { None, FromBackup, Fresh }

/// <summary>
/// The player's saved progress and preferences: string keys holding a 32-bit integer, a 32-bit float or a
/// string. A missing key — or a key read as another kind than it was written — reads 0, 0.0 or "".
/// Values live in memory; every change is handed to a writer thread that commits it to the file (WAL,
/// synchronous FULL) at once, so a frame never waits on the disk and nothing earned is lost to a crash.
/// A value set is on disk within the writer's next commit — a few milliseconds on a healthy disk; when the disk
/// refuses, the change waits and is retried every second until it lands. <see cref="Flush"/> waits for that.
/// </summary>
public sealed partial class SettingsStore : IDisposable
{
    /// <summary>
    /// One stored value. <paramref name="Note"/> says what was odd about the row it was read from (the log line
    /// comes at its first read); <paramref name="Raw"/> is then the number the row held before it was fitted to the kind.
    /// </summary>
    readonly record struct Value(SettingKind Kind, int I, float F, string? S, string? Note = null, double Raw = double.NaN)
    {
        public override string ToString() => Kind switch
        {
            SettingKind.Int => I.ToString(CultureInfo.InvariantCulture),
            SettingKind.Float => F.ToString("R", CultureInfo.InvariantCulture),
            _ => $"\"{S}\"",
        };

        public bool SameAs(Value o) => Kind == o.Kind && I == o.I && F.Equals(o.F) && S == o.S;
    }

    readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    readonly HashSet<string> _checked = new(StringComparer.Ordinal);
    int _checkedRulesVersion = -1;

    /// <summary>The store the game uses.</summary>
    public static SettingsStore Current { get; set; } = InMemory();

    /// <summary>The file behind the store, or null for a memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Where a damaged file was moved, when opening found one.</summary>
    public string? RecoveredFrom { get; private set; }

    /// <summary>What opening did about a damaged file.</summary>
    public SaveRecovery Recovery { get; private set; }

    volatile SaveState _state;
    /// <summary>How the save is doing now (changes when the disk starts or stops refusing writes).</summary>
    public SaveState State => _state;

    /// <summary>The last reason the disk gave for refusing (empty while all is well).</summary>
    public string Problem { get; private set; } = "";

    SettingsStore(string? path, SaveState state)
    {
        FilePath = path;
        _state = state;
    }

    /// <summary>A store that lives in memory only (tests, demo runs).</summary>
    public static SettingsStore InMemory() => new(null, SaveState.Memory);

    // ---- rules for known keys ----

    static readonly Dictionary<string, SettingRule> ExactRules = new(StringComparer.Ordinal);
    static readonly List<SettingRule> PrefixRules = new();
    static int _rulesVersion;

    /// <summary>
    /// Tells every store what the game's known settings may hold. From then on each read of such a key checks
    /// the stored value once: a value of the wrong kind is converted where it can be, an out-of-range or
    /// unreadable one is repaired, and one log line names the key, what was stored and what is used.
    /// </summary>
    public static void DefineRules(IEnumerable<SettingRule> rules)
    {
        lock (ExactRules)
        {
            bool changed = false;
            foreach (var r in rules)
            {
                if (r.Problem() is string why) throw new ArgumentException(why, nameof(rules));
                if (RuleFor(r.Key) == r) continue;
                changed = true;
                if (r.IsPrefix) { PrefixRules.RemoveAll(p => p.Key == r.Key); PrefixRules.Add(r); }
                else ExactRules[r.Key] = r;
            }
            // Values already read stay as they were read, unless a rule is new.
            if (changed) _rulesVersion++;
        }
    }

    /// <summary>Forgets every rule (tests).</summary>
    public static void ClearRules()
    {
        lock (ExactRules) { ExactRules.Clear(); PrefixRules.Clear(); _rulesVersion++; }
    }

    public static SettingRule? RuleFor(string key)
    {
        if (ExactRules.TryGetValue(key, out var r)) return r;
        foreach (var p in PrefixRules)
            if (key.StartsWith(p.Prefix, StringComparison.Ordinal)) return p;
        return null;
    }

    /// <summary>The stored value of <paramref name="key"/>, checked against its rule the first time it is read.</summary>
    bool TryGet(string key, out Value v)
    {
        if (!_values.TryGetValue(key, out v)) return false;
        if (_checkedRulesVersion != _rulesVersion) { _checked.Clear(); _checkedRulesVersion = _rulesVersion; }
        if (_checked.Add(key))
        {
            var rule = RuleFor(key);
            var used = rule != null ? Repair(rule, v) : v with { Note = null, Raw = double.NaN };
            if (v.Note != null || !used.SameAs(v))
            {
                string held = v.Note ?? $"{v} ({v.Kind.ToString().ToLowerInvariant()})";
                Log.Warn($"Saved setting '{key}' held {held}; {used} is used");
            }
            _values[key] = used;
            v = used;
        }
        return true;
    }

    static Value Repair(SettingRule rule, Value v)
    {
        double x = v.Kind switch
        {
            _ when v.Note != null && !double.IsNaN(v.Raw) => v.Raw,
            SettingKind.Int => v.I,
            SettingKind.Float => v.F,
            _ => double.TryParse(v.S, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : double.NaN,
        };
        if (double.IsNaN(x)) x = rule.Default;
        else if (x < rule.Min || x > rule.Max) x = rule.KeepNearest ? Math.Clamp(x, rule.Min, rule.Max) : rule.Default;
        return rule.Kind == SettingKind.Int
            ? new Value(SettingKind.Int, (int)Math.Truncate(x), 0f, null)
            : new Value(SettingKind.Float, 0, (float)x, null);
    }

    // ---- instance API ----

    public bool Has(string key) => _values.ContainsKey(key);
    public int ReadInt(string key) => TryGet(key, out var v) && v.Kind == SettingKind.Int ? v.I : 0;
    public float ReadFloat(string key) => TryGet(key, out var v) && v.Kind == SettingKind.Float ? v.F : 0f;
    public string ReadString(string key) => TryGet(key, out var v) && v.Kind == SettingKind.String ? v.S ?? "" : "";
    public void WriteInt(string key, int value) => Write(key, new Value(SettingKind.Int, value, 0f, null));
    public void WriteFloat(string key, float value) => Write(key, new Value(SettingKind.Float, 0, value, null));
    public void WriteString(string key, string value) => Write(key, new Value(SettingKind.String, 0, 0f, value ?? ""));
    public IReadOnlyCollection<string> Keys => _values.Keys;

    void Write(string key, Value v)
    {
        _values[key] = v;
        _checked.Add(key);
        Queue(key, v);
    }

    public void Remove(string key)
    {
        if (!_values.Remove(key)) return;
        Queue(key, null);
    }

    public void RemoveAll()
    {
        _values.Clear();
        QueueClear();
    }

    // ---- the game's calls, on the current store ----

    public static bool HasKey(string key) => Current.Has(key);
    public static int GetInt(string key) => Current.ReadInt(key);
    public static int GetInt(string key, int fallback) => Current.Has(key) ? Current.ReadInt(key) : fallback;
    public static float GetFloat(string key) => Current.ReadFloat(key);
    public static float GetFloat(string key, float fallback) => Current.Has(key) ? Current.ReadFloat(key) : fallback;
    public static string GetString(string key) => Current.ReadString(key);
    public static string GetString(string key, string fallback) => Current.Has(key) ? Current.ReadString(key) : fallback;
    public static void SetInt(string key, int value) => Current.WriteInt(key, value);
    public static void SetFloat(string key, float value) => Current.WriteFloat(key, value);
    public static void SetString(string key, string value) => Current.WriteString(key, value);
    public static void DeleteKey(string key) => Current.Remove(key);
    public static void DeleteAll() => Current.RemoveAll();

    // ---- where things live ----

    /// <summary>The folder of the player's saves: XDG data home, %APPDATA%, or Application Support.</summary>
    public static string DataFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Lanesplit");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "Lanesplit");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "lanesplit");
    }

    /// <summary>The folder of logs: XDG state home (or the data folder where there is none).</summary>
    public static string StateFolder()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return Path.Combine(DataFolder(), "logs");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "state") : xdg, "lanesplit");
    }

    public static string DefaultPath() => Path.Combine(DataFolder(), "settings.db");
}

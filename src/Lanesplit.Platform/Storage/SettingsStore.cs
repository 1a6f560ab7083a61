using Microsoft.Data.Sqlite;

namespace Lanesplit.Platform;

/// <summary>
/// The player's saved progress and preferences: string keys holding a 32-bit integer, a 32-bit float or a
/// string. A missing key — or a key read as another kind than it was written — reads 0, 0.0 or "". Every set
/// is written through at once, so nothing earned is lost to a crash.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    enum Kind { Int = 1, Float = 2, String = 3 }

    readonly record struct Value(Kind Kind, int I, float F, string? S);

    readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    readonly SqliteConnection? _db;
    SqliteCommand? _upsert, _delete;

    /// <summary>The store the game uses.</summary>
    public static SettingsStore Current { get; set; } = InMemory();

    /// <summary>The file behind the store, or null for a memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Where a damaged file was moved, when opening found one.</summary>
    public string? RecoveredFrom { get; private set; }

    SettingsStore(SqliteConnection? db, string? path)
    {
        _db = db;
        FilePath = path;
    }

    /// <summary>A store that lives in memory only (tests, demo runs).</summary>
    public static SettingsStore InMemory() => new(null, null);

    /// <summary>
    /// Opens (or creates) the store file. A file that cannot be opened or fails its check is moved aside with
    /// its journal files — never deleted — and the game starts on defaults.
    /// </summary>
    public static SettingsStore Open(string path)
    {
        path = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            return OpenChecked(path);
        }
        catch (Exception e)
        {
            string moved = MoveAside(path);
            Log.Warn($"The settings file {path} is damaged ({e.Message}); it was moved to {moved} and the game starts with default settings");
            var store = OpenChecked(path);
            store.RecoveredFrom = moved;
            return store;
        }
    }

    static SettingsStore OpenChecked(string path)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            Exec(db, "PRAGMA journal_mode=WAL;");
            Exec(db, "PRAGMA synchronous=FULL;");
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var r = check.ExecuteScalar() as string;
                if (r != "ok") throw new InvalidDataException($"integrity check said '{r}'");
            }
            Exec(db, "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);");
            var store = new SettingsStore(db, path);
            store.LoadAll();
            store.Prepare();
            return store;
        }
        catch
        {
            db.Dispose();
            SqliteConnection.ClearAllPools();
            throw;
        }
    }

    static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    static string MoveAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss");
        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        if (File.Exists(path)) File.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    void LoadAll()
    {
        using var q = _db!.CreateCommand();
        q.CommandText = "SELECT key, kind, ival, fval, sval FROM settings;";
        using var r = q.ExecuteReader();
        while (r.Read())
        {
            var kind = (Kind)r.GetInt32(1);
            _values[r.GetString(0)] = kind switch
            {
                Kind.Int => new Value(kind, r.IsDBNull(2) ? 0 : (int)r.GetInt64(2), 0f, null),
                Kind.Float => new Value(kind, 0, r.IsDBNull(3) ? 0f : (float)r.GetDouble(3), null),
                _ => new Value(Kind.String, 0, 0f, r.IsDBNull(4) ? "" : r.GetString(4)),
            };
        }
    }

    void Prepare()
    {
        _upsert = _db!.CreateCommand();
        _upsert.CommandText = "INSERT INTO settings(key, kind, ival, fval, sval) VALUES ($k, $kind, $i, $f, $s) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, fval = excluded.fval, sval = excluded.sval;";
        _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$i", SqliteType.Integer);
        _upsert.Parameters.Add("$f", SqliteType.Real);
        _upsert.Parameters.Add("$s", SqliteType.Text);
        _upsert.Prepare();
        _delete = _db.CreateCommand();
        _delete.CommandText = "DELETE FROM settings WHERE key = $k;";
        _delete.Parameters.Add("$k", SqliteType.Text);
        _delete.Prepare();
    }

    void Write(string key, Value v)
    {
        _values[key] = v;
        if (_upsert == null) return;
        try
        {
            _upsert.Parameters[0].Value = key;
            _upsert.Parameters[1].Value = (int)v.Kind;
            _upsert.Parameters[2].Value = v.Kind == Kind.Int ? v.I : DBNull.Value;
            _upsert.Parameters[3].Value = v.Kind == Kind.Float ? (double)v.F : DBNull.Value;
            _upsert.Parameters[4].Value = v.Kind == Kind.String ? v.S ?? "" : DBNull.Value;
            _upsert.ExecuteNonQuery();
        }
        catch (Exception e)
        {
            // The value stays in memory for this run; the log says it could not be saved.
            Log.Error($"Could not save setting '{key}': {e.Message}");
        }
    }

    // ---- instance API ----

    public bool Has(string key) => _values.ContainsKey(key);
    public int ReadInt(string key) => _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.I : 0;
    public float ReadFloat(string key) => _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : 0f;
    public string ReadString(string key) => _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S ?? "" : "";
    public void WriteInt(string key, int value) => Write(key, new Value(Kind.Int, value, 0f, null));
    public void WriteFloat(string key, float value) => Write(key, new Value(Kind.Float, 0, value, null));
    public void WriteString(string key, string value) => Write(key, new Value(Kind.String, 0, 0f, value ?? ""));
    public IReadOnlyCollection<string> Keys => _values.Keys;

    public void Remove(string key)
    {
        if (!_values.Remove(key) || _delete == null) return;
        try
        {
            _delete.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
        }
        catch (Exception e) { Log.Error($"Could not delete setting '{key}': {e.Message}"); }
    }

    public void RemoveAll()
    {
        _values.Clear();
        if (_db == null) return;
        try { Exec(_db, "DELETE FROM settings;"); }
        catch (Exception e) { Log.Error($"Could not clear the settings: {e.Message}"); }
    }

    /// <summary>Makes sure everything written is in the main file (writes are already durable).</summary>
    public void Flush()
    {
        if (_db == null) return;
        try { Exec(_db, "PRAGMA wal_checkpoint(FULL);"); }
        catch (Exception e) { Log.Warn($"Settings checkpoint failed: {e.Message}"); }
    }

    public void Dispose()
    {
        Flush();
        _upsert?.Dispose();
        _delete?.Dispose();
        _db?.Dispose();
        _upsert = _delete = null;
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

using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Lanesplit.Platform;

/// <summary>Opening the save file: one copy per save, checks, schema versions, damage and the backup.</summary>
public sealed partial class SettingsStore
{
    /// <summary>The save format this game writes (SQLite's user_version). 0 is the first format, without a stamp.</summary>
    public const int SchemaVersion = 1;

    /// <summary>
    /// The steps that bring an older save up to <see cref="SchemaVersion"/>: entry i turns version i into i + 1.
    /// Version 0 had the same table without a version stamp.
    /// </summary>
    static readonly string[] Migrations =
    [
        "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);",
    ];

    static readonly byte[] SqliteHeader = Encoding.ASCII.GetBytes("SQLite format 3\0");

    /// <summary>Test hook: called before each file operation by its name ("open", "snapshot", "commit"); an exception returned is thrown there.</summary>
    internal static Func<string, Exception?>? Faults;

    static void Fault(string operation)
    {
        if (Faults?.Invoke(operation) is Exception e) throw e;
    }

    SaveLock? _lock;

    /// <summary>The backup kept beside a save: the last state of the file that passed its check.</summary>
    public static string BackupPathFor(string path) => path + ".bak";

    /// <summary>
    /// Opens (or creates) the store file. Only a file that is not an SQLite file or fails its check is damaged:
    /// it is moved aside with its journal files — never deleted — and the game goes on from the backup, or from
    /// defaults when there is none. A busy, locked, read-only or full disk never moves it: the game plays on in
    /// memory with what it could read and retries its writes. A save that another copy of the game holds is read
    /// and never written.
    /// </summary>
    public static SettingsStore Open(string path)
    {
        path = Path.GetFullPath(path);
        var store = new SettingsStore(path, SaveState.Saving);
        store.OpenFile();
        return store;
    }

    /// <summary>Whether an existing file at <paramref name="path"/> is something other than an SQLite file (null: it is one, is empty or is missing).</summary>
    public static string? NotASave(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0) return null;
        if (info.Length < SqliteHeader.Length) return "it is too short to be a save file";
        var head = new byte[SqliteHeader.Length];
        using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            fs.ReadExactly(head);
        return head.AsSpan().SequenceEqual(SqliteHeader) ? null : "it is not an SQLite file";
    }

    void OpenFile()
    {
        string path = FilePath!;
        try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = e.Message;
            _state = SaveState.Unreadable;
            Log.Error($"The folder of the settings file {path} cannot be made ({e.Message}); this run keeps its settings in memory and will not save them");
            return;
        }

        _lock = SaveLock.TryTake(path, out bool inUse, out string? lockWhy);
        if (inUse)
        {
            Problem = "in use by another copy of the game";
            bool read = TryLoadSnapshot(path, out string? why);
            _state = SaveState.InUse;
            Log.Warn($"The settings file {path} is in use by another copy of Lanesplit; this copy {(read ? "shows its progress but" : "could not read it and")} will not save anything{(why != null ? $" ({why})" : "")}");
            return;
        }
        if (_lock == null && lockWhy != null) Log.Warn($"The save lock beside {path} cannot be taken ({lockWhy}); a second copy of the game would not be noticed");

        try
        {
            if (NotASave(path) is string notSqlite) throw new InvalidDataException(notSqlite);
            var db = OpenChecked(path, out int version);
            if (version > SchemaVersion)
            {
                LoadRows(db);
                db.Dispose();
                _state = SaveState.NewerVersion;
                Problem = $"written by a newer version of the game (format {version})";
                Log.Warn($"The settings file {path} was written by a newer version of Lanesplit (format {version}, this one writes {SchemaVersion}); this run reads it and will not save anything");
                return;
            }
            LoadRows(db);
            _db = db;
            MakeBackup();
            StartWriter();
        }
        catch (Exception e) when (IsDamage(e))
        {
            Recover(path, e);
        }
        catch (Exception e)
        {
            OpenAfterRefusal(path, e);
        }
    }

    /// <summary>A file the disk will not hand over now: read what can be read, keep the changes, retry.</summary>
    void OpenAfterRefusal(string path, Exception e)
    {
        Problem = e.Message;
        if (TryLoadSnapshot(path, out string? why))
        {
            _state = SaveState.WritesWaiting;
            Log.Warn($"The settings file {path} cannot be written now ({e.Message}); the game plays on with its saved values and saves them as soon as the disk allows");
            StartWriter();
        }
        else
        {
            _values.Clear();
            _state = SaveState.Unreadable;
            Log.Error($"The settings file {path} cannot be read now ({e.Message}{(why != null && why != e.Message ? "; " + why : "")}); it is left as it is, and this run plays on default settings without saving");
        }
    }

    static bool IsDamage(Exception e) =>
        e is InvalidDataException
        || e is SqliteException { SqliteErrorCode: 11 or 26 }; // SQLITE_CORRUPT, SQLITE_NOTADB

    void Recover(string path, Exception damage)
    {
        string moved;
        try { moved = MoveAside(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Damaged but cannot even be moved: leave it where it is and play on defaults.
            _values.Clear();
            Problem = e.Message;
            _state = SaveState.Unreadable;
            Log.Error($"The settings file {path} is damaged ({damage.Message}) and cannot be moved aside ({e.Message}); this run plays on default settings without saving");
            return;
        }
        RecoveredFrom = moved;
        _values.Clear();
        string backup = BackupPathFor(path);
        string from = "default settings";
        Recovery = SaveRecovery.Fresh;
        if (BackupProblem(backup) is null)
        {
            try
            {
                File.Copy(backup, path, overwrite: false);
                Recovery = SaveRecovery.FromBackup;
                from = $"the backup of {File.GetLastWriteTime(backup).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"The backup {backup} could not be copied back ({e.Message})");
            }
        }
        Log.Warn($"The settings file {path} is damaged ({damage.Message}); it was moved to {moved} and the game continues from {from}");
        try
        {
            var db = OpenChecked(path, out _);
            LoadRows(db);
            _db = db;
            if (Recovery == SaveRecovery.Fresh) MakeBackup();
            StartWriter();
        }
        catch (Exception e)
        {
            _values.Clear();
            Problem = e.Message;
            _state = SaveState.Unreadable;
            Log.Error($"The settings file {path} cannot be made again ({e.Message}); this run plays on default settings without saving");
        }
    }

    /// <summary>Why the backup cannot be used, or null when it passes its check.</summary>
    static string? BackupProblem(string backup)
    {
        if (!File.Exists(backup)) return "there is no backup";
        try
        {
            if (NotASave(backup) is string why) return why;
            using var db = new SqliteConnection(ConnectionString(backup, SqliteOpenMode.ReadOnly));
            db.Open();
            return QuickCheck(db) is string bad ? $"it fails its check ({bad})" : null;
        }
        catch (Exception e) { return e.Message; }
    }

    static string ConnectionString(string path, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false, DefaultTimeout = 1 }.ToString();

    /// <summary>Null when the check passes, else what it said.</summary>
    static string? QuickCheck(SqliteConnection db)
    {
        using var check = db.CreateCommand();
        check.CommandText = "PRAGMA quick_check;";
        var r = check.ExecuteScalar() as string;
        return r == "ok" ? null : r ?? "no answer";
    }

    static SqliteConnection OpenChecked(string path, out int version)
    {
        Fault("open");
        var db = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            db.Open();
            // Short waits: a lock held elsewhere must not stall the start (the writer thread retries later).
            Exec(db, "PRAGMA busy_timeout = 250;");
            Exec(db, "PRAGMA journal_mode=WAL;");
            Exec(db, "PRAGMA synchronous=FULL;");
            if (QuickCheck(db) is string bad) throw new InvalidDataException($"integrity check said '{bad}'");
            version = Convert.ToInt32(Scalar(db, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
            if (version < SchemaVersion) Migrate(db, version);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    static void Migrate(SqliteConnection db, int from)
    {
        using var tx = db.BeginTransaction();
        for (int v = from; v < SchemaVersion; v++)
        {
            using var c = db.CreateCommand();
            c.Transaction = tx;
            c.CommandText = Migrations[v];
            c.ExecuteNonQuery();
        }
        using (var stamp = db.CreateCommand())
        {
            stamp.Transaction = tx;
            stamp.CommandText = $"PRAGMA user_version = {SchemaVersion};";
            stamp.ExecuteNonQuery();
        }
        tx.Commit();
        if (from > 0 || HasRows(db)) Log.Info($"The settings file was brought from format {from} to format {SchemaVersion}");
    }

    static bool HasRows(SqliteConnection db) => Convert.ToInt64(Scalar(db, "SELECT count(*) FROM settings;"), CultureInfo.InvariantCulture) > 0;

    static object? Scalar(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>Reads what the file holds without writing to it (a locked disk, another copy's save).</summary>
    bool TryLoadSnapshot(string path, out string? why)
    {
        why = null;
        _values.Clear();
        if (!File.Exists(path)) return true;
        try
        {
            Fault("snapshot");
            if (NotASave(path) is string bad) { why = bad; return false; }
            using var db = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
            db.Open();
            Exec(db, "PRAGMA busy_timeout = 250;");
            if (Convert.ToInt64(Scalar(db, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'settings';"), CultureInfo.InvariantCulture) == 0) return true;
            LoadRows(db);
            return true;
        }
        catch (Exception e)
        {
            _values.Clear();
            why = e.Message;
            return false;
        }
    }

    static string MoveAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        if (File.Exists(path)) File.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    /// <summary>
    /// Reads every row. A row that cannot be used is skipped with a log line; a value beyond its kind's range is
    /// brought into it, also with a line. The file itself is never given up for a bad row.
    /// </summary>
    void LoadRows(SqliteConnection db)
    {
        using var q = db.CreateCommand();
        q.CommandText = "SELECT key, kind, ival, fval, sval FROM settings;";
        using var r = q.ExecuteReader();
        int row = 0;
        while (r.Read())
        {
            row++;
            try
            {
                if (r.IsDBNull(0)) { Log.Warn($"Saved row {row} has no key; it is skipped"); continue; }
                string key = Convert.ToString(r.GetValue(0), CultureInfo.InvariantCulture) ?? "";
                object kindRaw = r.GetValue(1), iv = r.GetValue(2), fv = r.GetValue(3), sv = r.GetValue(4);
                if (ReadRow(key, kindRaw, iv, fv, sv) is Value v) _values[key] = v;
            }
            catch (Exception e) when (e is not SqliteException)
            {
                Log.Warn($"Saved row {row} cannot be read ({e.Message}); it is skipped");
            }
        }
    }

    /// <summary>
    /// The value of one row. What is odd about it (an unknown kind, a number beyond its kind) goes into the
    /// value's note and is logged once, when the game first reads the key, beside what the game uses.
    /// </summary>
    static Value? ReadRow(string key, object kindRaw, object iv, object fv, object sv)
    {
        SettingKind kind;
        string? note = null;
        if (kindRaw is long k && k is >= 1 and <= 3) kind = (SettingKind)k;
        else
        {
            // An unknown kind: take the one column that holds something, so a value is not thrown away for its tag.
            kind = iv is not DBNull ? SettingKind.Int : fv is not DBNull ? SettingKind.Float : sv is not DBNull ? SettingKind.String : 0;
            if (kind == 0) { Log.Warn($"Saved setting '{key}' has an unknown kind ({Show(kindRaw)}) and no value; it is skipped"); return null; }
            note = $"an unknown kind ({Show(kindRaw)})";
        }
        object raw = kind switch { SettingKind.Int => iv, SettingKind.Float => fv, _ => sv };
        double d = raw switch
        {
            long l => l,
            double x => x,
            string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) => p,
            _ => double.NaN,
        };
        switch (kind)
        {
            case SettingKind.Int:
                {
                    int i = double.IsNaN(d) ? 0 : (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);
                    if (!(raw is long l2 && l2 == i)) note = Join(note, $"{Show(raw)}, not a 32-bit whole number");
                    else if (note != null) note = Join(note, Show(raw));
                    return new Value(SettingKind.Int, i, 0f, null, note, d);
                }
            case SettingKind.Float:
                {
                    float f = double.IsNaN(d) ? 0f : (float)Math.Clamp(d, float.MinValue, float.MaxValue);
                    if (!(raw is double or long) || double.IsNaN(d) || Math.Abs(d) > float.MaxValue) note = Join(note, $"{Show(raw)}, not a usable number");
                    else if (note != null) note = Join(note, Show(raw));
                    return new Value(SettingKind.Float, 0, f, null, note, d);
                }
            default:
                {
                    string s = raw switch
                    {
                        string t => t,
                        DBNull => "",
                        byte[] b => Encoding.UTF8.GetString(b),
                        _ => Convert.ToString(raw, CultureInfo.InvariantCulture) ?? "",
                    };
                    if (note != null) note = Join(note, Show(raw));
                    return new Value(SettingKind.String, 0, 0f, s, note);
                }
        }
    }

    static string Join(string? a, string b) => a == null ? b : $"{b} with {a}";

    static string Show(object raw) => raw switch
    {
        DBNull => "nothing",
        string s => $"\"{s}\"",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(raw, CultureInfo.InvariantCulture) ?? "?",
    };

    /// <summary>Copies the file, which has just passed its check, to the backup beside it. A failure only costs the backup.</summary>
    void MakeBackup()
    {
        if (_db == null || FilePath == null) return;
        string backup = BackupPathFor(FilePath), tmp = backup + ".tmp";
        try
        {
            if (File.Exists(tmp)) File.Delete(tmp);
            using (var dest = new SqliteConnection(ConnectionString(tmp, SqliteOpenMode.ReadWriteCreate)))
            {
                dest.Open();
                _db.BackupDatabase(dest);
                Exec(dest, "PRAGMA journal_mode=DELETE;");
            }
            File.Move(tmp, backup, overwrite: true);
        }
        catch (Exception e)
        {
            Log.Warn($"The backup of the settings could not be written to {backup} ({e.Message})");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

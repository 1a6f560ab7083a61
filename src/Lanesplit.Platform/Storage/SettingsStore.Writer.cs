using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Lanesplit.Platform;

/// <summary>
/// The writer thread: the game's changes are queued (the latest value per key) and committed in one
/// transaction as soon as they come; a commit the disk refuses is kept and tried again every second.
/// Only this thread touches the file after opening, so no frame ever waits on it.
/// </summary>
public sealed partial class SettingsStore
{
    /// <summary>Seconds between tries while the disk refuses writes.</summary>
    public static TimeSpan RetryInterval = TimeSpan.FromSeconds(1);

    /// <summary>How long closing the store waits for changes that have not landed yet.</summary>
    public TimeSpan CloseTimeout = TimeSpan.FromSeconds(5);

    SqliteConnection? _db;
    readonly object _gate = new();
    Dictionary<string, Value?> _pending = new(StringComparer.Ordinal);
    bool _clearPending;
    int _inFlight;
    Thread? _writer;
    readonly AutoResetEvent _wake = new(false);
    volatile bool _stopping;
    bool _failing;
    long _landed, _failures, _commits;
    double _commitMsMax;

    /// <summary>Changes not yet on disk.</summary>
    public int PendingWrites { get { lock (_gate) return _pending.Count + (_clearPending ? 1 : 0) + _inFlight; } }

    /// <summary>Changes committed to the file since the store opened.</summary>
    public long WritesLanded => Interlocked.Read(ref _landed);

    /// <summary>Commits the disk refused since the store opened.</summary>
    public long WriteFailures => Interlocked.Read(ref _failures);

    /// <summary>True when the changes of this run go to a file (now or once the disk allows).</summary>
    public bool Saves => _writer != null;

    void StartWriter()
    {
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "settings writer" };
        _writer.Start();
    }

    void Queue(string key, Value? v)
    {
        if (_writer == null) return;
        lock (_gate) _pending[key] = v;
        _wake.Set();
    }

    void QueueClear()
    {
        if (_writer == null) return;
        lock (_gate)
        {
            _pending.Clear();
            _clearPending = true;
        }
        _wake.Set();
    }

    void WriterLoop()
    {
        var deadline = long.MaxValue;
        while (true)
        {
            bool retry = _failing || _db == null;
            _wake.WaitOne(retry ? RetryInterval : Timeout.InfiniteTimeSpan);
            if (_stopping && deadline == long.MaxValue) deadline = Stopwatch.GetTimestamp() + (long)(CloseTimeout.TotalSeconds * Stopwatch.Frequency);

            Dictionary<string, Value?> batch;
            bool clear;
            lock (_gate)
            {
                batch = _pending;
                clear = _clearPending;
                _pending = new(StringComparer.Ordinal);
                _clearPending = false;
                _inFlight = batch.Count + (clear ? 1 : 0);
            }
            bool nothing = batch.Count == 0 && !clear;
            try
            {
                if (_db == null) OpenForWriting();
                if (!nothing) Commit(batch, clear);
                if (!nothing) Interlocked.Add(ref _landed, batch.Count + (clear ? 1 : 0));
                if (_failing || _state == SaveState.WritesWaiting) Recovered();
                lock (_gate) { _inFlight = 0; Monitor.PulseAll(_gate); }
            }
            catch (Exception e)
            {
                Requeue(batch, clear);
                Failed(e);
            }
            if (_stopping && (PendingWrites == 0 || Stopwatch.GetTimestamp() >= deadline)) break;
        }
    }

    /// <summary>Puts a refused batch back, under any newer change of the same key.</summary>
    void Requeue(Dictionary<string, Value?> batch, bool clear)
    {
        lock (_gate)
        {
            _inFlight = 0;
            if (!_clearPending)
            {
                foreach (var (k, v) in batch) _pending.TryAdd(k, v);
                _clearPending = clear;
            }
            Monitor.PulseAll(_gate);
        }
    }

    void OpenForWriting()
    {
        var db = OpenChecked(FilePath!, out int version);
        if (version > SchemaVersion)
        {
            db.Dispose();
            throw new IOException($"the file was written by a newer version of the game (format {version})");
        }
        _db = db;
    }

    SqliteCommand? _upsert, _delete;

    void Commit(Dictionary<string, Value?> batch, bool clear)
    {
        Fault("commit");
        var db = _db!;
        long t0 = Stopwatch.GetTimestamp();
        if (_upsert == null) Prepare(db);
        using var tx = db.BeginTransaction();
        _upsert!.Transaction = tx;
        _delete!.Transaction = tx;
        if (clear)
        {
            using var c = db.CreateCommand();
            c.Transaction = tx;
            c.CommandText = "DELETE FROM settings;";
            c.ExecuteNonQuery();
        }
        foreach (var (key, v) in batch)
        {
            if (v is not Value value)
            {
                _delete.Parameters[0].Value = key;
                _delete.ExecuteNonQuery();
                continue;
            }
            _upsert.Parameters[0].Value = key;
            _upsert.Parameters[1].Value = (int)value.Kind;
            _upsert.Parameters[2].Value = value.Kind == SettingKind.Int ? value.I : DBNull.Value;
            _upsert.Parameters[3].Value = value.Kind == SettingKind.Float ? (double)value.F : DBNull.Value;
            _upsert.Parameters[4].Value = value.Kind == SettingKind.String ? value.S ?? "" : DBNull.Value;
            _upsert.ExecuteNonQuery();
        }
        tx.Commit();
        _commits++;
        _commitMsMax = Math.Max(_commitMsMax, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }

    void Prepare(SqliteConnection db)
    {
        _upsert = db.CreateCommand();
        _upsert.CommandText = "INSERT INTO settings(key, kind, ival, fval, sval) VALUES ($k, $kind, $i, $f, $s) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, fval = excluded.fval, sval = excluded.sval;";
        _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$i", SqliteType.Integer);
        _upsert.Parameters.Add("$f", SqliteType.Real);
        _upsert.Parameters.Add("$s", SqliteType.Text);
        _delete = db.CreateCommand();
        _delete.CommandText = "DELETE FROM settings WHERE key = $k;";
        _delete.Parameters.Add("$k", SqliteType.Text);
    }

    void Failed(Exception e)
    {
        Interlocked.Increment(ref _failures);
        Problem = e.Message;
        if (!_failing)
        {
            _failing = true;
            Log.Warn($"The settings could not be saved ({e.Message}); the game keeps {PendingWrites} changes and tries again every {RetryInterval.TotalSeconds:0.#} s");
        }
        if (_state == SaveState.Saving) _state = SaveState.WritesWaiting;
    }

    void Recovered()
    {
        _failing = false;
        Problem = "";
        _state = SaveState.Saving;
        Log.Info($"The settings are saved again ({WriteFailures} refused tries before)");
    }

    /// <summary>
    /// Waits until every change made so far is on disk, or <paramref name="timeout"/> passes (default 5 s).
    /// True when nothing is left waiting. A store that does not save has nothing to wait for.
    /// </summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        if (_writer == null) return _state is SaveState.Memory;
        var until = Stopwatch.GetTimestamp() + (long)((timeout ?? CloseTimeout).TotalSeconds * Stopwatch.Frequency);
        _wake.Set();
        lock (_gate)
        {
            while (_pending.Count > 0 || _clearPending || _inFlight > 0)
            {
                long left = until - Stopwatch.GetTimestamp();
                if (left <= 0) return false;
                Monitor.Wait(_gate, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency));
            }
        }
        return true;
    }

    /// <summary>Figures of the save for the run report.</summary>
    public Dictionary<string, object?> Report() => new()
    {
        ["state"] = State.ToString(),
        ["recovery"] = Recovery.ToString(),
        ["writesLanded"] = WritesLanded,
        ["writesPending"] = PendingWrites,
        ["refusedCommits"] = WriteFailures,
        ["commits"] = _commits,
        ["commitMsMax"] = Math.Round(_commitMsMax, 3),
    };

    /// <summary>Lands what it can (waiting up to <see cref="CloseTimeout"/>), keeps a fresh backup and lets go of the file.</summary>
    public void Dispose()
    {
        if (_writer != null)
        {
            _stopping = true;
            _wake.Set();
            _writer.Join();
            int left = PendingWrites;
            if (left > 0) Log.Error($"{left} changes to the settings could not be saved before closing ({Problem})");
            _writer = null;
        }
        _upsert?.Dispose();
        _delete?.Dispose();
        _upsert = _delete = null;
        if (_db != null)
        {
            try
            {
                Exec(_db, "PRAGMA wal_checkpoint(TRUNCATE);");
                if (QuickCheck(_db) is null) MakeBackup();
            }
            catch (Exception e) { Log.Warn($"Settings checkpoint failed: {e.Message}"); }
            _db.Dispose();
            _db = null;
        }
        _lock?.Dispose();
        _lock = null;
    }
}

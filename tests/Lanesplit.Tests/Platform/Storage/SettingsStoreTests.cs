/*
 * Tests the settings store that holds the player's save, in memory and on real SQLite files.
 * Values are read back from the store's memory, while writes reach the file through a writer
 * thread, so the tests flush, dispose or poll before looking at the disk. The second class creates
 * the trouble itself, with rival connections, injected faults, hand-made tables and junk bytes,
 * then checks two things: what the game reads and what is left in the file. Its hooks are static
 * members of SettingsStore, set up before a store opens and put back after the test.
 */
using Lanesplit.Platform;
using Microsoft.Data.Sqlite;

namespace Lanesplit.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// A folder with a new name for each test instance, so tests cannot meet each other's files. It
    /// is not created here: the reopening test relies on Open to make it.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lanesplit-store-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, "settings.db");

    public void Dispose()
    {
        // Pooled connections keep the file open after they are closed, which can block deleting
        // the folder; a delete that still fails with an IOException is let go.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public static IEnumerable<object[]> Backends() => new[] { new object[] { "memory" }, new object[] { "file" } };

    /// <summary>
    /// The file variant and the memory variant must pass the same test, so callers can swap one for
    /// the other.
    /// </summary>
    SettingsStore Make(string kind) => kind == "memory" ? SettingsStore.InMemory() : SettingsStore.Open(FilePath);

    [Theory]
    [MemberData(nameof(Backends))]
    public void Kinds_defaults_and_deletes(string backend)
    {
        using var s = Make(backend);
        // A key that was never written is not an error: each read gives the default of its kind.
        Assert.False(s.Has("GSV_MONEY"));
        Assert.Equal(0, s.ReadInt("GSV_MONEY"));
        Assert.Equal(0f, s.ReadFloat("x"));
        Assert.Equal("", s.ReadString("x"));

        s.WriteInt("GSV_MONEY", 1234);
        s.WriteFloat("SENS", 0.75f);
        s.WriteString("Lang", "Polski żółw");
        Assert.Equal(1234, s.ReadInt("GSV_MONEY"));
        Assert.Equal(0.75f, s.ReadFloat("SENS"));
        Assert.Equal("Polski żółw", s.ReadString("Lang"));
        // read as another kind than written: that kind's default
        Assert.Equal(0f, s.ReadFloat("GSV_MONEY"));
        Assert.Equal("", s.ReadString("SENS"));
        Assert.Equal(0, s.ReadInt("Lang"));

        s.Remove("GSV_MONEY");
        Assert.False(s.Has("GSV_MONEY"));
        s.RemoveAll();
        Assert.Empty(s.Keys);
    }

    [Fact]
    public void Values_survive_reopening_the_file()
    {
        using (var s = SettingsStore.Open(FilePath))
        {
            s.WriteInt("GSV_MONEY", int.MaxValue);
            s.WriteFloat("f", -1.5f);
            // A key with a quote and SQL in it must come back as plain text, which it could not if
            // keys were pasted into the statements.
            s.WriteString("weird key '; DROP TABLE settings; --", "ok");
            s.WriteInt("gone", 1);
            s.Remove("gone");
        }
        using var again = SettingsStore.Open(FilePath);
        Assert.Equal(int.MaxValue, again.ReadInt("GSV_MONEY"));
        Assert.Equal(-1.5f, again.ReadFloat("f"));
        Assert.Equal("ok", again.ReadString("weird key '; DROP TABLE settings; --"));
        Assert.False(again.Has("gone"));
        // Null means the file opened as it was, with nothing moved aside.
        Assert.Null(again.RecoveredFrom);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_the_game_starts_on_defaults()
    {
        Directory.CreateDirectory(_dir);
        var junk = new byte[8192];
        // The fixed seed makes the same junk on each run, and the bytes are compared later with
        // the file moved aside.
        new Random(3).NextBytes(junk);
        File.WriteAllBytes(FilePath, junk);

        using var s = SettingsStore.Open(FilePath);
        Assert.NotNull(s.RecoveredFrom);
        Assert.True(File.Exists(s.RecoveredFrom));
        Assert.Equal(junk, File.ReadAllBytes(s.RecoveredFrom!));
        Assert.Contains(Log.Recent, l => l.Contains(s.RecoveredFrom!));
        Assert.Equal(0, s.ReadInt("GSV_MONEY"));
        // After the recovery the store takes writes like a fresh one.
        s.WriteInt("GSV_MONEY", 5);
        Assert.Equal(5, s.ReadInt("GSV_MONEY"));
    }
}

/// <summary>
/// A save that nothing can lose: locks, refusing disks, a second copy, odd rows, old formats and damage, each on
/// a real file in a fresh folder.
/// </summary>
public sealed class SaveSafetyTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lanesplit-save-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, "settings.db");
    /// <summary>
    /// The field initialiser runs before the constructor body, so this keeps the interval from
    /// before it is shortened.
    /// </summary>
    readonly TimeSpan _retry = SettingsStore.RetryInterval;

    public SaveSafetyTests()
    {
        Directory.CreateDirectory(_dir);
        // A short retry lets waiting writes land soon after a lock or fault goes, well within the
        // time Flush allows.
        SettingsStore.RetryInterval = TimeSpan.FromMilliseconds(50);
    }

    public void Dispose()
    {
        // These hooks are static and would carry over into later tests: a fault left in place
        // would make other stores refuse to save.
        SettingsStore.Faults = null;
        SettingsStore.RetryInterval = _retry;
        SettingsStore.ClearRules();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    void SaveMoney(int money)
    {
        // Disposing at the end of the method is what puts the values on disk and leaves a backup
        // beside them.
        using var s = SettingsStore.Open(FilePath);
        s.WriteInt("GSV_MONEY", money);
        s.WriteString("Unlocked_Moto_ID_3", "unlocked");
    }

    /// <summary>
    /// Reads past the store, so it shows what is really in the file and not what the store holds in
    /// memory. A missing row gives 0, since Convert turns null into 0.
    /// </summary>
    int MoneyOnDisk()
    {
        using var db = Raw();
        using var c = db.CreateCommand();
        c.CommandText = "SELECT ival FROM settings WHERE key = 'GSV_MONEY';";
        return Convert.ToInt32(c.ExecuteScalar());
    }

    SqliteConnection Raw()
    {
        // Without pooling, closing the connection really closes the file and lets go of its locks;
        // a pooled one could hold them past the using block.
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
        db.Open();
        return db;
    }

    static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>Waits (up to 10 s) for the writer thread to reach a state; not a measure of speed.</summary>
    static bool Eventually(Func<bool> condition)
    {
        // The condition is tested before the clock, so one that already holds returns at once; a
        // timeout gives false for the caller to assert on.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(10);
        }
        return true;
    }

    /// <summary>
    /// An empty result shows that the save was not treated as damaged and moved.
    /// </summary>
    string[] AsideFiles() => Directory.GetFiles(_dir, "settings.db.damaged*");

    [Fact]
    public void A_save_locked_by_another_program_is_left_alone_and_opens_whole_once_the_lock_goes()
    {
        SaveMoney(5000);
        using (var holder = Raw())
        {
            // A program that takes the whole file for itself: not even reading is possible.
            Exec(holder, "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE settings SET ival = ival WHERE key = 'GSV_MONEY';");
            using var s = SettingsStore.Open(FilePath);
            // A locked file is told apart from a damaged one: the state is Unreadable, and nothing
            // is recovered or moved.
            Assert.Equal(SaveState.Unreadable, s.State);
            Assert.Null(s.RecoveredFrom);
            Assert.Empty(AsideFiles());
            s.WriteInt("GSV_MONEY", 0); // this run's values never reach the player's file
            // In exclusive locking mode the commit does not release the file; that happens when
            // the holder closes, after the store has been disposed.
            Exec(holder, "COMMIT;");
        }
        SqliteConnection.ClearAllPools();
        Assert.Equal(5000, MoneyOnDisk());
        using var again = SettingsStore.Open(FilePath);
        Assert.Equal(SaveState.Saving, again.State);
        Assert.Equal(5000, again.ReadInt("GSV_MONEY"));
        Assert.True(again.Has("Unlocked_Moto_ID_3"));
    }

    [Fact]
    public void A_write_that_meets_a_lock_waits_off_the_frame_and_lands_when_the_lock_goes()
    {
        SaveMoney(5000);
        using var s = SettingsStore.Open(FilePath);
        Assert.Equal(5000, s.ReadInt("GSV_MONEY"));
        using (var holder = Raw())
        {
            // An immediate transaction takes the write lock only, and the update changes no value;
            // it just keeps other writers out until the commit.
            Exec(holder, "BEGIN IMMEDIATE; UPDATE settings SET ival = ival WHERE key = 'GSV_MONEY';");
            s.WriteInt("GSV_MONEY", 6500);
            // The game goes on at once with the new value; the file still holds the old one.
            Assert.Equal(6500, s.ReadInt("GSV_MONEY"));
            // False means that writes were still waiting when the 300 ms ran out; they stay queued
            // and are not dropped.
            Assert.False(s.Flush(TimeSpan.FromMilliseconds(300)));
            // The writer thread sets this state in its own time, so it is polled for.
            Assert.True(Eventually(() => s.State == SaveState.WritesWaiting));
            Assert.True(s.PendingWrites > 0);
            Exec(holder, "COMMIT;");
        }
        Assert.True(s.Flush());
        Assert.Equal(SaveState.Saving, s.State);
        Assert.Equal(0, s.PendingWrites);
        Assert.Equal(6500, MoneyOnDisk());
        Assert.Empty(AsideFiles());
    }

    /// <summary>
    /// Each row pairs a message with its SQLite result code: 10 I/O error, 13 full, 8 read-only, 5
    /// busy. None of them says that the file's content is bad, so none may lead to moving it.
    /// </summary>
    public static IEnumerable<object[]> Refusals() => new[]
    {
        new object[] { "disk I/O error", 10 },
        new object[] { "database or disk is full", 13 },
        new object[] { "attempt to write a readonly database", 8 },
        new object[] { "database is locked", 5 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_disk_that_refuses_at_start_or_in_play_never_moves_the_save_and_gets_every_change_later(string message, int code)
    {
        SaveMoney(5000);
        bool refuse = true;
        // The hook is asked by operation name, and null lets the operation go on. It reads refuse
        // at each call, so flipping the variable breaks or heals the disk under a store that is
        // already open.
        SettingsStore.Faults = op => refuse && op is "open" or "commit" ? new SqliteException(message, code) : null;
        using var s = SettingsStore.Open(FilePath);
        Assert.Equal(SaveState.WritesWaiting, s.State);
        Assert.Equal(5000, s.ReadInt("GSV_MONEY"));          // read from the file as it is
        Assert.Null(s.RecoveredFrom);
        Assert.Empty(AsideFiles());
        Assert.Contains(Log.Recent, l => l.Contains(message) && l.Contains("saves them as soon as the disk allows"));
        s.WriteInt("GSV_MONEY", 5300);
        s.Remove("Unlocked_Moto_ID_3");
        Assert.False(s.Flush(TimeSpan.FromMilliseconds(200)));
        // The write and the removal both count as pending, so a removal is kept through the
        // refusal as well.
        Assert.True(s.PendingWrites >= 2);

        refuse = false;                                         // space freed, lock gone
        Assert.True(s.Flush());
        Assert.Equal(SaveState.Saving, s.State);
        Assert.Equal(5300, MoneyOnDisk());

        // Later in play the disk fills up again: the change waits and lands once it empties.
        refuse = true;
        s.WriteInt("GSV_MONEY", 5400);
        Assert.False(s.Flush(TimeSpan.FromMilliseconds(200)));
        Assert.True(Eventually(() => s.State == SaveState.WritesWaiting));
        refuse = false;
        Assert.True(s.Flush());
        Assert.Equal(5400, MoneyOnDisk());
        // Closed by hand because a store still open would make the next one a second copy on the
        // same file. The using disposes it again at the end, so a repeated Dispose must do no
        // harm.
        s.Dispose();
        using var again = SettingsStore.Open(FilePath);
        Assert.Equal(5400, again.ReadInt("GSV_MONEY"));
        Assert.False(again.Has("Unlocked_Moto_ID_3"));
    }

    [Fact]
    public void A_second_copy_on_the_same_save_reads_it_but_never_writes_over_the_first()
    {
        SaveMoney(100);
        using var first = SettingsStore.Open(FilePath);
        // Opened while the first store is alive, which is what puts this one in the InUse state.
        using (var second = SettingsStore.Open(FilePath))
        {
            Assert.Equal(SaveState.InUse, second.State);
            Assert.False(second.Saves);
            Assert.Equal(100, second.ReadInt("GSV_MONEY"));
            Assert.Contains(Log.Recent, l => l.Contains("in use by another copy"));
            first.WriteInt("GSV_MONEY", 900);                   // the first copy's ride pays out
            second.WriteInt("GSV_MONEY", 150);                  // the second one's too, in memory only
            // Only the first copy has anything to save. The second is disposed right after, still
            // holding 150, and the file must keep 900.
            Assert.True(first.Flush());
        }
        first.WriteInt("GSV_SCOREPOINTS", 77);
        Assert.True(first.Flush());
        Assert.Equal(900, MoneyOnDisk());
        // The copies are told apart by a lock that lives as long as the store, so the first must
        // be closed before a new one can save.
        first.Dispose();
        // The lock went with the first copy: the next start saves again.
        using var next = SettingsStore.Open(FilePath);
        Assert.Equal(SaveState.Saving, next.State);
        Assert.Equal(900, next.ReadInt("GSV_MONEY"));
        Assert.Equal(77, next.ReadInt("GSV_SCOREPOINTS"));
    }

    [Fact]
    public void Odd_rows_are_read_by_one_rule_each_with_one_line_and_the_rest_of_the_save_stays()
    {
        using (var db = Raw())
        {
            // A table as a hand-edited or hostile file may have it: no constraints at all.
            Exec(db, "CREATE TABLE settings (key, kind, ival, fval, sval); PRAGMA user_version = 1;");
            // Kind 1 goes with ival, 2 with fval and 3 with sval. Kinds 7, 9 and NULL are unknown:
            // where a value column is filled its value is still used, and where none is the row
            // counts as missing.
            Exec(db, """
                INSERT INTO settings VALUES
                  ('GSV_MONEY', 1, 9999999999, NULL, NULL),
                  ('GSV_SCOREPOINTS', 1, -40, NULL, NULL),
                  ('GSV_SCORE_TO_MONEY_RATION', 3, NULL, NULL, 'NaN'),
                  ('bestDistance', 2, NULL, 1e300, NULL),
                  ('selectedBike', 1, 12, NULL, NULL),
                  ('Global_Crash_Number', 7, 41, NULL, NULL),
                  ('TimesLaunched', NULL, 3, NULL, NULL),
                  ('nothing', 9, NULL, NULL, NULL),
                  (NULL, 1, 5, NULL, NULL),
                  (NULL, NULL, NULL, NULL, NULL),
                  ('Unlocked_Moto_ID_3', 3, NULL, NULL, 'unlocked'),
                  ('Steer_Sensitivity', 2, NULL, 0.5, NULL);
                """);
        }
        // A rule gives the range and then the default. With keepNearest a value out of range goes
        // to the nearer end, so 9999999999 becomes int.MaxValue; without it the default is taken,
        // so bike 12 in 0 to 8 becomes 0.
        SettingsStore.DefineRules(
        [
            SettingRule.Int("GSV_MONEY", 0, int.MaxValue, 0, keepNearest: true),
            SettingRule.Int("GSV_SCOREPOINTS", 0, int.MaxValue, 0, keepNearest: true),
            SettingRule.Float("GSV_SCORE_TO_MONEY_RATION", 0.01f, 100f, 1.5f),
            SettingRule.Float("bestDistance", 0f, 1e6f, 0f, keepNearest: true),
            SettingRule.Int("selectedBike", 0, 8, 0),
            SettingRule.Float("Steer_Sensitivity", 0.05f, 2f, 1f),
        ]);
        // The log is shared by the whole process, so a unique line marks where this test begins
        // and older lines are not counted.
        string mark = "test mark " + Guid.NewGuid();
        Log.Info(mark);
        // Evaluated afresh at each call, so it takes in lines logged since the last one; Skip(1)
        // drops the mark itself.
        IEnumerable<string> Since() => Log.Recent.SkipWhile(l => !l.Contains(mark)).Skip(1);
        using var s = SettingsStore.Open(FilePath);
        Assert.Null(s.RecoveredFrom);
        Assert.Empty(AsideFiles());
        // Each case holds a read, the value it must give and a piece of the log line it must
        // leave. A null there means that the row is in order and no line is looked for.
        var cases = new (Func<object> read, object expected, string? logged)[]
        {
            (() => s.ReadInt("GSV_MONEY"), int.MaxValue, "'GSV_MONEY' held 9999999999"),
            (() => s.ReadInt("GSV_SCOREPOINTS"), 0, "'GSV_SCOREPOINTS' held -40"),
            (() => s.ReadFloat("GSV_SCORE_TO_MONEY_RATION"), 1.5f, "'GSV_SCORE_TO_MONEY_RATION' held \"NaN\""),
            (() => s.ReadFloat("bestDistance"), 1e6f, "'bestDistance' held"),
            (() => s.ReadInt("selectedBike"), 0, "'selectedBike' held 12"),
            (() => s.ReadInt("Global_Crash_Number"), 41, "'Global_Crash_Number' held 41 with an unknown kind (7); 41 is used"),
            (() => s.ReadInt("TimesLaunched"), 3, "'TimesLaunched' held 3 with an unknown kind (nothing)"),
            (() => s.Has("nothing"), false, "'nothing' has an unknown kind (9) and no value"),
            (() => s.ReadString("Unlocked_Moto_ID_3"), "unlocked", null),
            (() => s.ReadFloat("Steer_Sensitivity"), 0.5f, null),
        };
        foreach (var (read, expected, logged) in cases)
        {
            Assert.Equal(expected, read());
            // Exactly one match: a missing line and a repeated one both fail.
            if (logged != null) Assert.Single(Since(), l => l.Contains(logged));
        }
        // The table has two rows with a null key, and each is reported.
        Assert.Equal(2, Since().Count(l => l.Contains("has no key; it is skipped")));
        // A repaired value is read the same the second time, without another line.
        int lines = Since().Count();
        Assert.Equal(int.MaxValue, s.ReadInt("GSV_MONEY"));
        Assert.Equal(lines, Since().Count());
    }

    [Fact]
    public void A_save_in_the_first_format_opens_with_its_values_and_is_stamped_with_todays()
    {
        using (var db = Raw())
        {
            // Exactly what the first release wrote: this table, WAL, no version stamp.
            Exec(db, "PRAGMA journal_mode=WAL;");
            Exec(db, "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);");
            Exec(db, "INSERT INTO settings VALUES ('GSV_MONEY', 1, 4321, NULL, NULL), ('bestScore', 2, NULL, 812.5, NULL), ('LanguageSaveFile', 3, NULL, NULL, 'Polish');");
        }
        using (var s = SettingsStore.Open(FilePath))
        {
            Assert.Equal(SaveState.Saving, s.State);
            Assert.Equal(4321, s.ReadInt("GSV_MONEY"));
            Assert.Equal(812.5f, s.ReadFloat("bestScore"));
            Assert.Equal("Polish", s.ReadString("LanguageSaveFile"));
            // A write after opening shows that the old table is also saved to, not just read.
            s.WriteInt("GSV_MONEY", 4400);
        }
        using (var db = Raw())
        using (var c = db.CreateCommand())
        {
            c.CommandText = "PRAGMA user_version;";
            // SQLite hands integers back as long, so the version is cast; a boxed int would not
            // equal a boxed long.
            Assert.Equal((long)SettingsStore.SchemaVersion, c.ExecuteScalar());
        }
        Assert.Equal(4400, MoneyOnDisk());
        Assert.True(File.Exists(SettingsStore.BackupPathFor(FilePath)));
    }

    [Fact]
    public void A_save_from_a_newer_game_is_read_and_never_written()
    {
        SaveMoney(700);
        // The stamp only has to be above SchemaVersion; the table itself is unchanged, so its
        // values can still be read.
        using (var db = Raw()) Exec(db, "PRAGMA user_version = 99;");
        using (var s = SettingsStore.Open(FilePath))
        {
            Assert.Equal(SaveState.NewerVersion, s.State);
            Assert.Equal(700, s.ReadInt("GSV_MONEY"));
            // The change stays in memory, and closing the store must not flush it either.
            s.WriteInt("GSV_MONEY", 1);
        }
        Assert.Equal(700, MoneyOnDisk());
    }

    [Fact]
    public void A_damaged_save_is_moved_aside_and_the_game_goes_on_from_the_last_good_backup()
    {
        SaveMoney(2500);                                        // closing keeps a checked backup
        Assert.True(File.Exists(SettingsStore.BackupPathFor(FilePath)));
        var junk = new byte[8192];
        new Random(5).NextBytes(junk);
        // Only the save is overwritten. The backup is a separate file and still holds 2500, which
        // is where the values below come from.
        File.WriteAllBytes(FilePath, junk);

        using var s = SettingsStore.Open(FilePath);
        Assert.Equal(SaveRecovery.FromBackup, s.Recovery);
        Assert.Equal(junk, File.ReadAllBytes(s.RecoveredFrom!));
        Assert.Equal(2500, s.ReadInt("GSV_MONEY"));
        Assert.True(s.Has("Unlocked_Moto_ID_3"));
        Assert.Contains(Log.Recent, l => l.Contains(s.RecoveredFrom!) && l.Contains("from the backup"));
        // Recovery ends in normal saving, so play after it is kept on disk again.
        Assert.Equal(SaveState.Saving, s.State);
    }
}

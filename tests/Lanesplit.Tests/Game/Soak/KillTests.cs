using System.Diagnostics;
using System.Globalization;
using Lanesplit.Platform;
using Microsoft.Data.Sqlite;

namespace Lanesplit.Tests.Soak;

/// <summary>
/// The game killed outright (SIGKILL, no goodbye) at random moments, again and again on one save: every time the
/// file must pass its check, open without being moved aside, and keep the progress the earlier runs had saved
/// (the demo only earns, so money and score never fall). The suite kills it a few times;
/// <c>scripts/kill-test.sh N</c> kills it N times.
/// </summary>
public sealed class KillTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lanesplit-kill-" + Guid.NewGuid().ToString("N"));

    public KillTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;

    [Fact]
    public void A_save_killed_at_random_moments_stays_whole_and_keeps_what_it_had()
    {
        int runs = EnvInt("LANESPLIT_KILL_RUNS", 3);
        var random = new Random(EnvInt("LANESPLIT_KILL_SEED", 5));
        string save = Path.Combine(_dir, "settings.db");
        long money = 0, score = 0;
        int kills = 0;
        for (int run = 0; run < runs; run++)
        {
            using var game = Start(save, run);
            // Up to 8 s of riding: the kill lands in the menu, in a ride, at the results or while saving.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(save) && DateTime.UtcNow < until && !game.HasExited) Thread.Sleep(20);
            Thread.Sleep(random.Next(run == 0 ? 4000 : 200, 8000));
            if (!game.HasExited) { game.Kill(); kills++; }
            game.WaitForExit();
            SqliteConnection.ClearAllPools();

            var (ok, m, s) = Inspect(save);
            Assert.True(ok == "ok", $"run {run}: the check said '{ok}'");
            Assert.True(m >= money, $"run {run}: money fell from {money} to {m}");
            Assert.True(s >= score, $"run {run}: score fell from {score} to {s}");
            (money, score) = (m, s);
            Assert.Empty(Directory.GetFiles(_dir, "*.damaged*"));
        }
        Assert.True(kills >= 1, "the game ended before every kill");
        Assert.True(money > 0, "no ride was banked before the kills, so nothing was put to the test");
        // The next start opens the same file as it is.
        using var store = SettingsStore.Open(save);
        Assert.Equal(SaveState.Saving, store.State);
        Assert.Null(store.RecoveredFrom);
        Assert.Equal(money, store.ReadInt("GSV_MONEY"));
    }

    Process Start(string save, int run)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Lanesplit.exe" : "Lanesplit");
        var info = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "--headless", "--demo", "--ride-seconds", "0", "--frames", "100000000", "--seed", (run + 1).ToString(CultureInfo.InvariantCulture), "--settings", save })
            info.ArgumentList.Add(a);
        info.Environment["XDG_STATE_HOME"] = Path.Combine(_dir, "state");
        var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    static (string check, long money, long score) Inspect(string save)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = save, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        string Scalar(string sql)
        {
            using var c = db.CreateCommand();
            c.CommandText = sql;
            return Convert.ToString(c.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
        }
        string check = Scalar("PRAGMA integrity_check;");
        long Value(string key) => long.TryParse(Scalar($"SELECT ival FROM settings WHERE key = '{key}';"), out var v) ? v : 0;
        return (check, Value("GSV_MONEY"), Value("GSV_SCOREPOINTS"));
    }
}

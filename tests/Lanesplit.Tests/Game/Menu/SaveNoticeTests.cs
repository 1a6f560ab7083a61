/*
 * Starts the garage on a SQLite file in a temporary directory and compares the notice strip, the
 * values in play and the log with what the file held. Each test fills the file with Save, opens a
 * store on the same path and hands it to Menu.Start. xUnit builds a new instance per test, so the
 * constructor and Dispose wrap each one. The fault hook, retry interval and current store are
 * static, and Dispose has to put them back for the tests that follow.
 */
using Lanesplit.Game.Core;
using Lanesplit.Game.Menu;
using Lanesplit.Platform;
using Microsoft.Data.Sqlite;

namespace Lanesplit.Tests.MenuScreens;

/// <summary>The garage on a real save that is in trouble: what the player sees and what the game reads.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lanesplit-notice-" + Guid.NewGuid().ToString("N"));
    string SavePath => Path.Combine(_dir, "settings.db");
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the interval from before
    /// it is shortened there.
    /// </summary>
    readonly TimeSpan _retry = SettingsStore.RetryInterval;

    public SaveNoticeTests()
    {
        Directory.CreateDirectory(_dir);
        // A short interval lets refused writes be tried again many times within the ten seconds
        // RunUntil allows.
        SettingsStore.RetryInterval = TimeSpan.FromMilliseconds(50);
    }

    public void Dispose()
    {
        SettingsStore.Faults = null;
        SettingsStore.RetryInterval = _retry;
        SettingsStore.Current = SettingsStore.InMemory();
        // Pooled connections keep the database file open after a store is disposed, and Windows
        // will not delete an open file, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    void Save(params (string key, int value)[] ints)
    {
        // The store is closed when this method returns; left open, it would make the test's own
        // store the second copy.
        using var s = SettingsStore.Open(SavePath);
        foreach (var (k, v) in ints) s.WriteInt(k, v);
        s.WriteString(Keys.GdprAccept, Keys.GdprAcceptToken);
    }

    /// <summary>
    /// Null stands for "no notice on screen", which lets RunUntil wait for the strip to come and to
    /// go.
    /// </summary>
    static string? NoticeText() => GameObject.Find("SaveNoticeStrip") != null ? GameObject.Find("SaveNoticeText")?.GetComponent<Text>()?.text : null;

    /// <summary>Steps frames until the writer thread (which runs on the wall clock) gets there; up to 10 s.</summary>
    static bool RunUntil(GameHost host, Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            host.RunFrames(1);
            // Frames can run faster than real time, so the pause gives the writer thread time to
            // work between checks.
            Thread.Sleep(5);
        }
        return true;
    }

    [Fact]
    public void A_second_copy_shows_the_first_copys_money_and_says_it_will_not_save()
    {
        Save((Keys.Money, 3210));
        using var first = SettingsStore.Open(SavePath);
        // The order matters: the first store holds the file, and the menu is given the one opened
        // after it.
        using var second = SettingsStore.Open(SavePath);
        using (var host = Menu.Start(second))
        {
            host.RunFrames(5);
            Assert.Equal(3210, XPManager.Instance!.currentMoney);
            Assert.Equal(SaveNotice.Text(SaveNotice.Message.InUse, Localization.GetCurrentLanguage()), NoticeText());
        }
    }

    [Fact]
    public void A_disk_that_refuses_shows_the_notice_until_the_changes_land()
    {
        Save((Keys.Money, 800));
        bool refuse = true;
        // The hook is asked per operation and fails only commits, with SQLite's "full" code 13. It
        // captures the variable, so clearing refuse later ends the fault without touching the
        // hook.
        SettingsStore.Faults = op => refuse && op == "commit" ? new SqliteException("database or disk is full", 13) : null;
        var store = SettingsStore.Open(SavePath);
        using (var host = Menu.Start(store))
        {
            SettingsStore.SetInt(Keys.Money, 900);
            Assert.True(RunUntil(host, () => NoticeText() != null));
            Assert.Equal(SaveNotice.Text(SaveNotice.Message.WritesWaiting, Localization.GetCurrentLanguage()), NoticeText());
            refuse = false;
            // Both conditions are needed: the strip must be gone and the queue empty before the
            // store is closed.
            Assert.True(RunUntil(host, () => NoticeText() == null && store.PendingWrites == 0));
        }
        store.Dispose();
        // A fresh store reads 900 from the file itself; 800 here would mean the change had lived
        // only in memory.
        using var again = SettingsStore.Open(SavePath);
        Assert.Equal(900, again.ReadInt(Keys.Money));
    }

    [Fact]
    public void A_save_with_odd_numbers_opens_the_garage_with_each_repaired_and_named_in_the_log()
    {
        // Two values are out of range and one is good, which shows that repair works key by key
        // and leaves 1200 alone.
        Save((Keys.Money, -500), (Keys.SelectedBike, 40), (Keys.ScorePoints, 1200));
        using var store = SettingsStore.Open(SavePath);
        using var host = Menu.Start(store);
        Assert.Equal(0, XPManager.Instance!.currentMoney);
        Assert.Equal(1200, XPManager.currentScore);
        Assert.Equal(0, SettingsStore.GetInt(Keys.SelectedBike));
        Assert.Contains(Log.Recent, l => l.Contains("'GSV_MONEY' held -500 (int); 0 is used"));
        Assert.Contains(Log.Recent, l => l.Contains("'selectedBike' held 40 (int); 0 is used"));
        Assert.Null(store.RecoveredFrom);
    }

    [Fact]
    public void Every_notice_is_written_in_every_language()
    {
        foreach (var m in Enum.GetValues<SaveNotice.Message>().Where(m => m != SaveNotice.Message.None))
        {
            var texts = Localization.SupportedLanguages.Select(l => SaveNotice.Text(m, l)).ToArray();
            // The count is fixed, so adding a language means changing it here; the distinct check
            // below catches a language that borrows another's text.
            Assert.Equal(5, texts.Length);
            Assert.All(texts, t => Assert.True(t.Length > 20));
            Assert.Equal(texts.Length, texts.Distinct().Count());
        }
    }
}

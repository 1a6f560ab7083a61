/*
 * Judges how a run ends by its exit code and by the files it leaves in Dir. Two of the tests call
 * Program.Run in the test process. The signal test starts the built executable as a child instead,
 * since a signal to its own process would hit the test runner. It waits for a line on the child's
 * stderr, sends the signal with the kill command, and reads the log and the report once the child
 * has ended.
 */
using System.Diagnostics;
using System.Text.Json;
using Lanesplit.Desktop;
using Lanesplit.Game;

namespace Lanesplit.Tests.Desktop;

/// <summary>How a run starts and ends: a wrong settings file, a report that cannot be written, the desktop's signals.</summary>
public sealed class ExitPathTests : DesktopRunTest
{
    public ExitPathTests() : base("exit") { }

    [Theory]
    [InlineData("notes.txt", "Shopping: milk, eggs, a new chain for the bike\n")]
    [InlineData("tiny.db", "SQLite")]
    public void Settings_that_are_not_a_save_exit_2_and_are_left_exactly_as_they_were(string name, string content)
    {
        var path = Path.Combine(Dir, name);
        File.WriteAllText(path, content);
        // Compared again after the run, so that a rewrite with the same content is noticed too.
        var before = File.GetLastWriteTimeUtc(path);

        Assert.Equal(2, Program.Run(new[] { "--headless", "--frames", "5", "--settings", path }));

        Assert.Equal(content, File.ReadAllText(path));
        Assert.Equal(before, File.GetLastWriteTimeUtc(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Dir));   // no lock, no backup, nothing moved aside
    }

    [Fact]
    public void A_report_that_cannot_be_written_fails_the_run()
    {
        var blocker = Path.Combine(Dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        // The report's parent is a plain file, so the path can't be written whatever the run does;
        // the settings path is a good one, which leaves the report as the only cause.
        int code = Program.Run(new[] { "--headless", "--frames", "5", "--settings", Path.Combine(Dir, "s.db"), "--report", Path.Combine(blocker, "report.json") });
        Assert.Equal(DesktopApp.ReportFailedExit, code);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_signal_to_end_closes_the_game_as_the_window_does(string signal)
    {
        var settings = Path.Combine(Dir, "s.db");
        var report = Path.Combine(Dir, "report.json");
        var state = Path.Combine(Dir, "state-" + signal);
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Lanesplit.exe" : "Lanesplit"))
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // The frame limit is set so far out that the run is still going when the signal arrives; a
        // normal end at the limit would prove nothing.
        foreach (var a in new[] { "--headless", "--demo", "--frames", "10000000", "--settings", settings, "--report", report }) start.ArgumentList.Add(a);
        start.Environment["XDG_STATE_HOME"] = state;
        using var game = Process.Start(start)!;
        var stderr = new System.Text.StringBuilder();
        // This handler runs on another thread while the test polls through Logged, so both take
        // the lock on stderr.
        game.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        // The output is read and dropped: a redirected pipe that nobody empties can fill up and
        // block the child.
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            // Wait until it rides (frames are running), then ask it to end.
            var until = DateTime.UtcNow.AddSeconds(120);
            while (!Logged(stderr, "Settings:") && DateTime.UtcNow < until && !game.HasExited) Thread.Sleep(50);
            Thread.Sleep(1500);
            Assert.False(game.HasExited, stderr.ToString());
            using (var kill = Process.Start("kill", new[] { "-" + signal, game.Id.ToString() })) kill.WaitForExit();
            Assert.True(game.WaitForExit(120_000), "the game did not end after SIG" + signal);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
        // The call without a timeout also waits until the redirected streams have been read to
        // their end, so stderr is complete when it is searched below.
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("Closing on SIG" + signal, stderr.ToString());
        var log = File.ReadAllText(Path.Combine(state, "lanesplit", "lanesplit.log"));
        Assert.Contains("Lanesplit stopped", log);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(doc.RootElement.GetProperty("frames").GetInt32() > 0);
        Assert.Equal(0, doc.RootElement.GetProperty("save").GetProperty("writesPending").GetInt32());
    }

    static bool Logged(System.Text.StringBuilder sb, string part)
    {
        lock (sb) return sb.ToString().Contains(part);
    }
}

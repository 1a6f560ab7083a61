/*
 * Calls Program.Run and CrashReport.Write inside the test process and judges them by the exit
 * code, the files under Dir and the captured console text. Console.Out and Console.Error belong to
 * the whole process, so each test swaps in a StringWriter and puts the old writer back in a
 * finally. The base class points XDG_STATE_HOME at Dir/state, and the crash files are looked for
 * below it.
 */
using Lanesplit.Desktop;
using Lanesplit.Game;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Tests.Desktop;

/// <summary>A run that stops on an error: the report a player can send, the exit code, and the save left alone.</summary>
public sealed class CrashReportTests : DesktopRunTest
{
    public CrashReportTests() : base("crash") { }

    [Theory]
    [InlineData("Garage")]
    [InlineData("Desert")]
    public void An_error_nothing_caught_writes_one_report_exits_non_zero_and_keeps_the_save(string scene)
    {
        var save = Path.Combine(Dir, "settings.db");
        // The using disposes the store before the run opens the same path; 12345 is the mark
        // looked for afterwards.
        using (var store = SettingsStore.Open(save)) store.WriteInt(Keys.Money, 12345);

        var stderr = new StringWriter();
        var oldErr = Console.Error;
        Console.SetError(stderr);
        int code;
        try { code = Program.Run(new[] { "--headless", "--scene", scene, "--frames", "60", "--provoke-crash", "--settings", save }); }
        finally { Console.SetError(oldErr); }

        Assert.Equal(CrashReport.ExitCode, code);
        // The check above would also pass if ExitCode itself were zero.
        Assert.NotEqual(0, code);
        var reports = Directory.GetFiles(Path.Combine(Dir, "state", "lanesplit"), "crash-*.txt");
        // Single fails on none as well as on several, and hands back the one path.
        var report = Assert.Single(reports);
        string text = File.ReadAllText(report);
        Assert.Contains("Version: " + Device.ApplicationVersion, text);
        Assert.Contains("InvalidOperationException", text);
        Assert.Contains("at Lanesplit.Desktop.DesktopApp", text);             // the stack
        Assert.Contains($"Scene '{scene}' loaded", text);                      // the log's last lines
        // the player is told where the report is
        Assert.Contains(report, stderr.ToString());
        // the save is as it was: same value, still a good file in its place
        Assert.True(File.Exists(save));
        using var reopened = SettingsStore.Open(save);
        Assert.Equal(12345, reopened.ReadInt(Keys.Money));
    }

    [Fact]
    public void A_report_that_cannot_be_written_goes_to_stderr_instead()
    {
        // A plain file stands where the folder should be, so no report can be created under it and
        // Write has to return null.
        var blocked = Path.Combine(Dir, "not-a-folder");
        File.WriteAllText(blocked, "a file where the log folder should be");
        var stderr = new StringWriter();
        var oldErr = Console.Error;
        Console.SetError(stderr);
        string? path;
        try { path = CrashReport.Write(new InvalidOperationException("boom"), blocked); }
        finally { Console.SetError(oldErr); }
        Assert.Null(path);
        Assert.Contains("boom", stderr.ToString());
        Assert.Contains("Version:", stderr.ToString());
    }

    [Fact]
    public void Version_option_prints_the_one_version_the_settings_show()
    {
        var stdout = new StringWriter();
        var old = Console.Out;
        Console.SetOut(stdout);
        try { Assert.Equal(0, Program.Run(new[] { "--version" })); }
        finally { Console.SetOut(old); }
        Assert.StartsWith("Lanesplit " + Device.ApplicationVersion + " (build ", stdout.ToString());
        Assert.Matches(@"^\d+\.\d+\.\d+$", Device.ApplicationVersion);
        Assert.Equal(typeof(Program).Assembly.GetName().Version!.ToString(3), Device.ApplicationVersion);
    }
}

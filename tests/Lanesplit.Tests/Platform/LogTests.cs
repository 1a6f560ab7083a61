/*
 * Runs the file side of Log through its size cap in a temporary directory of its own. The settings
 * and the attached file are static state of Log, so each test saves the settings on construction
 * and Dispose detaches the file and puts them back.
 */
using Lanesplit.Platform;

namespace Lanesplit.Tests.Logging;

public sealed class LogTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lanesplit-log-" + Guid.NewGuid().ToString("N"));
    readonly long _max = Log.MaxFileBytes;
    readonly int _kept = Log.KeptFiles;

    public void Dispose()
    {
        // Detach comes before the delete, since an open file can block removal of its directory. A
        // delete that still fails with an IOException does not fail the test.
        Log.DetachFile();
        Log.MaxFileBytes = _max;
        Log.KeptFiles = _kept;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_log_is_put_aside_at_its_size_cap_and_only_a_few_old_files_are_kept()
    {
        var path = Path.Combine(_dir, "lanesplit.log");
        Directory.CreateDirectory(_dir);
        File.WriteAllText(path, new string('x', 5000) + "\n");      // last run's log, already over the cap
        Log.MaxFileBytes = 4000;
        Log.KeptFiles = 2;
        Log.AttachFile(path);
        Assert.StartsWith("xxxx", File.ReadAllText(path + ".1"));   // put aside at the start
        // About 26,000 characters against a cap of 4000 force several changes of file, enough to
        // push the old run's x's past ".2".
        for (int i = 0; i < 400; i++) Log.Debug($"line {i} of a long run, padded to a realistic length of a log line");
        Log.DetachFile();

        Assert.Equal(new[] { "lanesplit.log", "lanesplit.log.1", "lanesplit.log.2" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order().ToArray());
        // The 200 bytes leave room for a line that crosses the cap.
        foreach (var f in Directory.GetFiles(_dir)) Assert.True(new FileInfo(f).Length < 4000 + 200, $"{f}: {new FileInfo(f).Length} bytes");
        Assert.Contains("line 399 of", File.ReadAllText(path));
        Assert.DoesNotContain("xxxx", File.ReadAllText(path + ".2"));  // the oldest went
    }
}

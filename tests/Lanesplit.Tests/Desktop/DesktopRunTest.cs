using Lanesplit.Game;

namespace Lanesplit.Tests.Desktop;

/// <summary>
/// A test that runs the game's command line: a folder of its own for saves, reports and recordings, and the
/// run's log kept out of the player's state folder. Everything is put back afterwards.
/// </summary>
public abstract class DesktopRunTest : IDisposable
{
    protected readonly string Dir;
    readonly string? _oldState = Environment.GetEnvironmentVariable("XDG_STATE_HOME");

    protected DesktopRunTest(string name)
    {
        Dir = Path.Combine(Path.GetTempPath(), $"lanesplit-{name}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path.Combine(Dir, "state"));
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", _oldState);
        LanesplitGame.ResetStatics();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

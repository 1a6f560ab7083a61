namespace Lanesplit.Platform;

public sealed class GameHostOptions
{
    /// <summary>The store the game reads and writes; null gives a fresh in-memory store.</summary>
    public SettingsStore? Settings;

    /// <summary>Seeds every random draw of the run.</summary>
    public int Seed = 1;

    /// <summary>The scene loaded on the first frame (default "Garage").</summary>
    public string? StartScene;
}

/// <summary>
/// The one surface through which the desktop window, the tests, the benchmarks and the autopilot drive the
/// game: make a host, let the game register its scenes, then step frames and press buttons.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    public const float HeadlessFrame = 1f / 60f;

    readonly GameHostOptions _options;
    bool _started;
    bool _disposed;

    public Engine Engine { get; }
    public InputState Input { get; } = new();
    public bool Headless { get; }

    /// <summary>Set by the game's quit operation; hosts stop their loop when they see it.</summary>
    public bool QuitRequested => Device.QuitRequested;

    public static GameHost? Current { get; private set; }

    GameHost(GameHostOptions options, bool headless)
    {
        _options = options;
        Headless = headless;
        Current?.Dispose();
        Engine = Engine.Restart();
        GameRandom.Seed(options.Seed);
        SettingsStore.Current = options.Settings ?? SettingsStore.InMemory();
        Platform.Input.State = Input;
        Device.Reset();
        Current = this;
    }

    /// <summary>No window and no audio; the caller steps fixed frames.</summary>
    public static GameHost CreateHeadless(GameHostOptions options) => new(options, true);

    /// <summary>For a windowed host that drives the clock itself.</summary>
    public static GameHost Create(GameHostOptions options) => new(options, false);

    public string ActiveSceneName => Engine.Scenes.ActiveScene.name;
    public IReadOnlyList<string> ScenesVisited => Engine.Scenes.Visited;

    public void LoadScene(string name)
    {
        _started = true;
        Engine.Scenes.LoadNow(name);
    }

    /// <summary>
    /// Just before each frame runs, with its length and the input it will see (a ride recorder keeps both; a
    /// replay writes the recorded input here).
    /// </summary>
    public event Action<GameHost, float>? FrameStarting;

    /// <summary>One frame of the given length.</summary>
    public void Step(float frameSeconds)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(GameHost));
        long firstLoad = 0;
        FrameStarting?.Invoke(this, frameSeconds);
        if (!_started)
        {
            _started = true;
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            Engine.Scenes.LoadNow(_options.StartScene ?? "Garage");
            firstLoad = System.Diagnostics.Stopwatch.GetTimestamp() - started;
        }
        Engine.Frame(frameSeconds);
        Engine.Sections.Add(FrameSections.SceneLoad, firstLoad);
        Input.EndFrame();
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Step(HeadlessFrame);
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / HeadlessFrame));

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / HeadlessFrame);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(HeadlessFrame);
        }
        return condition();
    }

    /// <summary>An active object by name in the loaded scenes.</summary>
    public GameObject? Find(string objectName) => GameObject.Find(objectName);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Current == this) Current = null;
        SettingsStore.Current?.Flush();
    }
}

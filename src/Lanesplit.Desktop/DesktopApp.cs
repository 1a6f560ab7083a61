using System.Diagnostics;
using Lanesplit.Desktop.Audio;
using Lanesplit.Desktop.Rendering;
using Lanesplit.Desktop.Ui;
using Lanesplit.Game;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop;

/// <summary>
/// One run of the game: opens the store and the log, makes the host, then runs frames — in a window with a
/// real clock, or headless with fixed 1/60 s frames — and shuts everything down cleanly.
/// </summary>
public sealed class DesktopApp
{
    readonly HostOptions _o;
    readonly RunStats _stats = new();
    readonly FramePhases _phases = new();
    readonly long[] _windowTicks = new long[RunStats.WindowSections.Length];
    volatile bool _interrupted;
    string? _tempStorePath;
    int _seed;
    readonly HashSet<string> _hostErrors = new();

    public DesktopApp(HostOptions options) => _o = options;

    public int Run()
    {
        int code = RunLogged(out string? crashReport, out bool crashed);
        if (crashed)
        {
            Console.Error.WriteLine(crashReport != null
                ? $"lanesplit: stopped because of an error; a report was written to {crashReport}"
                : "lanesplit: stopped because of an error; the report is above");
            // A player at the window sees where the report is; a scripted run (--frames) reads stderr.
            if (!_o.Headless && _o.Frames == null) CrashReport.ShowInWindow(crashReport);
        }
        return code;
    }

    int RunLogged(out string? crashReport, out bool crashed)
    {
        crashReport = null;
        crashed = false;
        Log.AttachFile(Path.Combine(SettingsStore.StateFolder(), "lanesplit.log"));
        Log.Info($"Lanesplit {Device.VersionLine} starting ({(_o.Headless ? "headless" : "window")}{(_o.Demo ? ", demo" : "")})");
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; _interrupted = true; };
        Console.CancelKeyPress += onCancel;
        // A desktop asking the game to end (log-out, kill, a closed terminal) ends it as closing the window does.
        var signals = new List<System.Runtime.InteropServices.PosixSignalRegistration>();
        if (!OperatingSystem.IsWindows())
            foreach (var sig in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGHUP })
                signals.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(sig, c =>
                {
                    c.Cancel = true;
                    if (!_interrupted) Log.Info($"Closing on {c.Signal}");
                    _interrupted = true;
                }));
        SettingsStore? store = null;
        try
        {
            store = OpenStore();
            _seed = _o.SeedGiven || _o.Headless ? _o.Seed : Environment.TickCount & 0x7fffffff;
            int seed = _seed;
            var hostOptions = new GameHostOptions { Settings = store, Seed = seed, StartScene = _o.Scene };
            return _o.Headless ? RunHeadless(hostOptions) : RunWindow(hostOptions);
        }
        catch (Exception e)
        {
            // Nothing else caught it: the game cannot go on. The save stays as it is (every value was written
            // when it changed); what the player can send is the report.
            crashed = true;
            crashReport = CrashReport.Write(e);
            Log.Error($"Stopped because of an error: {e.GetType().Name}: {e.Message}" + (crashReport != null ? $"; report: {crashReport}" : ""));
            return CrashReport.ExitCode;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            foreach (var r in signals) r.Dispose();
            GameReport.Unregister("save");
            store?.Dispose();
            if (_tempStorePath != null) DeleteTempStore(_tempStorePath);
            Log.Info("Lanesplit stopped");
            Log.DetachFile();
        }
    }

    SettingsStore OpenStore()
    {
        string path;
        if (_o.ReplayPath != null && _o.SettingsPath == null)
        {
            // a replay plays on a copy of the save it was recorded on; the player's own is not needed
            Log.Info("Settings: in memory (replay)");
            return SettingsStore.InMemory();
        }
        if (_o.SettingsPath != null) path = _o.SettingsPath;
        else if (_o.Demo)
        {
            // The demo rides and spends on a throwaway save, never the player's.
            path = _tempStorePath = Path.Combine(Path.GetTempPath(), $"lanesplit-demo-{Environment.ProcessId}-{Guid.NewGuid():N}.db");
        }
        else path = SettingsStore.DefaultPath();
        try
        {
            var store = SettingsStore.Open(path);
            Log.Info($"Settings: {store.FilePath} ({store.State})");
            GameReport.Register("save", store.Report);
            return store;
        }
        catch (Exception e)
        {
            Log.Error($"The settings file {path} cannot be used ({e.Message}); this session keeps its settings in memory and will not save them");
            return SettingsStore.InMemory();
        }
    }

    static void DeleteTempStore(string path)
    {
        if (Lanesplit.Game.Replays.RideLibrary.FolderFor(path) is string rides && Directory.Exists(rides))
            try { Directory.Delete(rides, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        foreach (var p in new[] { path, path + "-wal", path + "-shm", SettingsStore.BackupPathFor(path), SaveLock.PathFor(path) })
            try { if (File.Exists(p)) File.Delete(p); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    GameHost MakeHost(GameHostOptions options, bool headless)
    {
        // Every sound is made on a worker while the first scene builds, so no sound is synthesised on the
        // frame that first plays it (a crash's first impact used to make its takes mid-ride: an 80 ms frame).
        Lanesplit.Game.Content.Sounds.SoundBank.WarmUpAsync().ContinueWith(
            t => Log.Warn($"Sounds could not all be made ahead ({t.Exception?.GetBaseException().Message}); the rest are made when first played"),
            TaskContinuationOptions.OnlyOnFaulted);
        var host = headless ? GameHost.CreateHeadless(options) : GameHost.Create(options);
        LanesplitGame.Register(host);
        if (_o.Scene == "Desert") Lanesplit.Game.Race.FreeRide.Prepare(_o.Mode ?? Lanesplit.Game.Core.GameModes.Race, _o.Traffic);
        if (_o.Demo)
        {
            LanesplitGame.AttachDemo(host);
            if (_o.RideSeconds is int seconds) Lanesplit.Game.Menu.MenuAutopilot.RideSeconds = seconds;
        }
        Lanesplit.Game.Core.GraphicsQuality.Apply(_o.Quality, _softwareRenderer ? 1 : null);
        if (_o.Weather != null) ForceWeather(_o.Weather);
        return host;
    }

    /// <summary>Every scene loads with the given weather (the ride's own draw of the weather is overruled).</summary>
    static void ForceWeather(string name)
    {
        var key = Lanesplit.Game.Core.Keys.WeatherKeys[Array.IndexOf(HostOptions.WeatherNames, name)];
        SceneManager.sceneLoaded += (_, _) =>
        {
            foreach (var k in Lanesplit.Game.Core.Keys.WeatherKeys) SettingsStore.DeleteKey(k);
            SettingsStore.SetString(key, Lanesplit.Game.Core.Keys.WeatherEmptyToken);
        };
    }

    float _momentSeconds;
    // Drawing on the CPU: the game starts at low quality unless the player chose otherwise.
    bool _softwareRenderer;

    /// <summary>Whether the ride has reached the moment --shot-when waits for (held long enough to show).</summary>
    bool AtShotMoment(float dt)
    {
        bool now = _o.ShotWhen switch
        {
            "crash" => Lanesplit.Game.Bike.BikeControl.Instance is { crash: true },
            "results" => Lanesplit.Game.Race.Manager.Instance is { isPanelResults: true },
            _ => false,
        };
        _momentSeconds = now ? _momentSeconds + dt : 0f;
        return _momentSeconds >= (_o.ShotWhen == "crash" ? 0.7f : 1.5f);
    }

    bool FramesDone => _o.Frames is int n && _stats.Frames >= n;

    int RunHeadless(GameHostOptions options)
    {
        if (_o.ReplayPath != null) return CheckReplay(options);
        using var host = MakeHost(options, headless: true);
        GameReport.Register("render", () => RenderReport(null));
        try
        {
            host.Input.ScreenSize = new System.Numerics.Vector2(_o.WindowWidth, _o.WindowHeight);
            while (!FramesDone && !host.QuitRequested && !_interrupted)
            {
                _stats.BeginFrame();
                host.Step(GameHost.HeadlessFrame);
                _stats.EndFrame(GameHost.HeadlessFrame, host);
                if (_o.ProvokeCrash) throw new InvalidOperationException("The run was asked to stop with an error (--provoke-crash)");
            }
            if (!Finish(host, "headless")) return ReportFailedExit;
        }
        finally { GameReport.Unregister("render"); }
        return 0;
    }

    /// <summary>
    /// Plays a recording headless and says whether it ended as recorded: 0 when score, distance, money earned
    /// and crashes all match, 1 when they do not, 2 when the file cannot be played.
    /// </summary>
    int CheckReplay(GameHostOptions options)
    {
        var rec = Lanesplit.Game.Replays.RideRecording.Load(_o.ReplayPath!, Device.ApplicationVersion, out var error);
        if (rec == null)
        {
            Console.Error.WriteLine($"lanesplit: {error}");
            Log.Error(error ?? "The recording cannot be played");
            return 2;
        }
        using var host = MakeHost(options, headless: true);
        var replay = Lanesplit.Game.Replays.RideReplay.Begin(rec);
        host.LoadScene(rec.Scene);
        while (!replay.Finished && !_interrupted)
        {
            _stats.BeginFrame();
            float dt = rec.FrameSeconds[replay.Frame];
            host.Step(dt);
            _stats.EndFrame(dt, host);
        }
        var result = replay.End();
        bool same = result.SameAs(rec.Result) && !_interrupted;
        string what = $"{Lanesplit.Game.Replays.RideLibrary.ModeName(rec.Mode)}{(rec.CareerLevel > 0 ? $" (career level {rec.CareerLevel})" : "")}, {rec.FrameSeconds.Count} frames";
        Console.Out.WriteLine($"recorded: {rec.Result}");
        Console.Out.WriteLine($"replayed: {result}");
        if (same) Console.Out.WriteLine($"The replay of the {what} ends exactly as recorded.");
        else Console.Out.WriteLine($"The replay of the {what} does not end as recorded" + (replay.Difference != null ? $"; it left the recorded ride at {replay.Difference}" : "") + ".");
        Log.Info(same ? "Replay matches its recording" : "Replay differs from its recording");
        if (!Finish(host, "headless")) return ReportFailedExit;
        return same ? 0 : 1;
    }

    /// <summary>The recording given with --replay in the window: watched from the first frame, quitting after.</summary>
    Lanesplit.Game.Replays.RideRecording? _watchFirst;

    int RunWindow(GameHostOptions options)
    {
        if (_o.ReplayPath != null)
        {
            _watchFirst = Lanesplit.Game.Replays.RideRecording.Load(_o.ReplayPath, Device.ApplicationVersion, out var error);
            if (_watchFirst == null)
            {
                Console.Error.WriteLine($"lanesplit: {error}");
                return 2;
            }
        }
        if (DisplayCheck.Problem() is string why)
        {
            Log.Error($"No window can be opened: {why}");
            return 1;
        }
        RaylibLog.Attach();
        if (!OpenWindow(multisample: false)) return 1;
        string? gl = GlInfo.Renderer();
        _softwareRenderer = GlInfo.IsSoftware(gl);
        if (!_softwareRenderer)
        {
            // A graphics card smooths the edges for free: open the window again with 4× multisampling. On a
            // CPU renderer that would cost several times the frame, so the edges stay a little rough there.
            // (raylib adds configuration flags up and cannot take one back, hence this order.)
            Raylib.CloseWindow();
            if (!OpenWindow(multisample: true)) return 1;
        }
        Log.Info($"OpenGL renderer: {gl ?? "unknown"}");
        GameIcon.SetOnWindow();
        int exit = 0;
        var renderer = new SceneRenderer();
        GameHost? host = null;
        try
        {
            Raylib.SetWindowMinSize(320, 240);
            Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's back key
            Raylib.SetTargetFPS(0);
            if (_o.Fullscreen) { Raylib.ToggleBorderlessWindowed(); _fullScreen = true; }
            renderer.Load();
            if (!renderer.ShaderOk) _stats.HostExceptions++; // a broken picture fails the run's check
            UiRenderer.LoadFont(_o.FontPath);
            AudioOutput.Init(enabled: true);
            host = MakeHost(options, headless: false);
            ApplyDisplay(first: true);
            Device.LaunchBrowser = true;
            GameReport.Register("render", () => RenderReport(renderer));
            exit = Loop(host, renderer);
            if (!Finish(host, "window")) exit = ReportFailedExit;
        }
        finally
        {
            GameReport.Unregister("render");
            host?.Dispose();
            AudioOutput.Shutdown();
            UiRenderer.Unload();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }

    bool OpenWindow(bool multisample)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_o.WindowWidth, _o.WindowHeight, "Lanesplit");
        if (Raylib.IsWindowReady()) return true;
        Log.Error("No window could be opened (an OpenGL 3.3 display is needed; try --headless)");
        return false;
    }

    int Loop(GameHost host, SceneRenderer renderer)
    {
        var input = new DesktopInput();
        long last = Stopwatch.GetTimestamp();
        bool everFocused = false;
        bool shotTaken = false;
        double swapMsAverage = 0;
        while (true)
        {
            bool closing = Raylib.WindowShouldClose() || host.QuitRequested || _interrupted;
            bool lastFrame = closing || (_o.Frames is int n && _stats.Frames + 1 >= n) || (_o.ShotWhen != null && AtShotMoment(Platform.Time.unscaledDeltaTime));
            if (closing && (_o.ScreenshotPath == null || shotTaken || _stats.Frames == 0)) break;

            _stats.BeginFrame();
            long now = Stopwatch.GetTimestamp();
            float dt = (float)Math.Clamp(Stopwatch.GetElapsedTime(last, now).TotalSeconds, 0.0, 0.25);
            last = now;

            input.Update(host.Input);
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Raylib.ToggleBorderlessWindowed();
                _fullScreen = !_fullScreen;
                Lanesplit.Game.Core.DisplaySettings.NoteFullScreen(_fullScreen);
            }
            if (Lanesplit.Game.Core.DisplaySettings.Version != _displayVersion) ApplyDisplay(first: false);

            // Losing focus pauses the ride; a display without a window manager never gives focus, so only
            // a focus that was had and lost counts.
            bool focused = Raylib.IsWindowFocused();
            everFocused |= focused;
            bool paused = everFocused && !focused && _pauseOnFocusLoss;
            host.Input.WindowFocused = focused || !everFocused;
            double simulated = 0;
            if (!closing)
            {
                if (!paused)
                {
                    // a replay being watched steps the recorded frames itself, at its own pace
                    Guard("frame", static s => Lanesplit.Game.Replays.ReplayDirector.Frame(s.host, s.dt), (host, dt));
                    if (_watchFirst != null && _stats.Frames >= 1)
                    {
                        Lanesplit.Game.Replays.ReplayDirector.Watch(_watchFirst, Device.Quit);
                        _watchFirst = null;
                    }
                    simulated = dt;
                    _phases.Step.Add(Stopwatch.GetElapsedTime(now).TotalMilliseconds);
                }
                else host.Input.EndFrame();
            }
            Guard("audio", static _ => AudioOutput.Update(), 0);

            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            long drawStart = Stopwatch.GetTimestamp();
            Guard("drawing", static s => s.renderer.Draw(s.sw, s.sh, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), (renderer, sw, sh));
            long uiStart = Stopwatch.GetTimestamp();
            _phases.Scene.Add(Stopwatch.GetElapsedTime(drawStart, uiStart).TotalMilliseconds);
            Guard("UI drawing", static s => UiRenderer.Draw(s.sw, s.sh), (sw, sh));
            long uiEnd = Stopwatch.GetTimestamp();
            _phases.Ui.Add(Stopwatch.GetElapsedTime(uiStart, uiEnd).TotalMilliseconds);
            if (paused) DrawPausedBanner(sw, sh);
            if (lastFrame && _o.ScreenshotPath != null && !shotTaken)
            {
                Rlgl.DrawRenderBatchActive();
                SaveScreenshot(_o.ScreenshotPath);
                shotTaken = true;
            }
            long swapStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long swapEnd = Stopwatch.GetTimestamp();
            double swapMs = Stopwatch.GetElapsedTime(swapStart, swapEnd).TotalMilliseconds;
            _phases.Present.Add(swapMs);
            swapMsAverage = swapMsAverage * 0.9 + swapMs * 0.1;
            // With vsync the swap waits for the display; without it, hold the frame rate near the target.
            if (swapMsAverage < 2.0 && _frameCap != 0) WaitForFrameSlot(now, _frameCap);
            _windowTicks[0] = uiStart - drawStart;
            _windowTicks[1] = uiEnd - uiStart;
            _windowTicks[2] = swapEnd - swapStart;
            _stats.EndFrame(simulated, host, _windowTicks);
            if (_o.ProvokeCrash) throw new InvalidOperationException("The run was asked to stop with an error (--provoke-crash)");
            if (lastFrame) break;
        }
        return 0;
    }

    /// <summary>What the scene holds to draw (both modes) and what the window drew last frame.</summary>
    Dictionary<string, object?> RenderReport(SceneRenderer? renderer)
    {
        var w = RenderWorld.Current;
        int particles = 0;
        foreach (var ps in w.ParticleSystems) particles += ps.particleCount;
        var r = new Dictionary<string, object?>
        {
            ["renderers"] = w.Renderers.Count(m => m.isVisibleCandidate),
            ["cameras"] = Platform.Camera.allCamerasCount,
            ["lights"] = w.Lights.Count(l => l.isLit),
            ["particleSystemsPlaying"] = w.ParticleSystems.Count(p => p.isPlaying),
            ["particles"] = particles,
            ["qualityLevel"] = QualitySettings.GetQualityLevel(),
        };
        if (renderer != null)
        {
            r["drawCalls"] = renderer.DrawCalls;
            r["triangles"] = renderer.Triangles;
            r["drawMsAverage"] = Math.Round(renderer.DrawMsAverage, 3);
            r["meshesCached"] = renderer.MeshesCached;
            r["phaseMsMedian"] = _phases.Medians();
            r["window"] = $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}";
        }
        return r;
    }

    static void WaitForFrameSlot(long frameStart, int cap)
    {
        // the player's frame cap stands in for the scenes' target of 60
        double target = 1000.0 / Math.Max(15, cap);
        double left = target - Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        if (left > 2.0) Thread.Sleep((int)(left - 1.5));
        while (Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds < target - 0.05) Thread.SpinWait(50);
    }

    // ---- the display settings ----

    bool _fullScreen, _pauseOnFocusLoss = true;
    int _frameCap = 60, _displayVersion = -1;
    Lanesplit.Game.Core.DisplayPrefs? _applied;

    /// <summary>
    /// Puts the saved display settings on the window: at the start (where --window and --fullscreen win) and
    /// whenever the settings page changes one.
    /// </summary>
    void ApplyDisplay(bool first)
    {
        var p = first ? Lanesplit.Game.Core.DisplaySettings.Load() : Lanesplit.Game.Core.DisplaySettings.Current;
        _displayVersion = Lanesplit.Game.Core.DisplaySettings.Version;
        var before = _applied;
        _applied = p;
        bool sizeChanged = before == null ? !_o.WindowGiven : before.Width != p.Width || before.Height != p.Height;
        bool wantFull = first ? p.FullScreen || _o.Fullscreen : p.FullScreen;
        if (wantFull != _fullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
            _fullScreen = wantFull;
        }
        if (sizeChanged && !_fullScreen && (p.Width != Raylib.GetScreenWidth() || p.Height != Raylib.GetScreenHeight()))
        {
            int mon = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(mon), mh = Raylib.GetMonitorHeight(mon);
            // never larger than the screen it is on
            int w = mw > 0 ? Math.Min(p.Width, mw) : p.Width, h = mh > 0 ? Math.Min(p.Height, mh) : p.Height;
            Raylib.SetWindowSize(w, h);
            if (mw > 0 && mh > 0) Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
        }
        if (p.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        _frameCap = p.FrameCap;
        _pauseOnFocusLoss = p.PauseOnFocusLoss;
        Log.Info($"display: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}{(_fullScreen ? " full screen" : "")}, vsync {(p.VSync ? "on" : "off")}, " +
            $"frame cap {(p.FrameCap == 0 ? "none" : p.FrameCap)}, UI {p.UiScale * 100f:0}%, pause on focus loss {(p.PauseOnFocusLoss ? "on" : "off")}");
    }

    static void DrawPausedBanner(int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(0, 0, 0, 110));
        const string text = "PAUSED";
        int size = Math.Max(24, h / 14);
        int tw = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (w - tw) / 2, (h - size) / 2, size, new Raylib_cs.Color(255, 255, 255, 230));
    }

    void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"The screenshot could not be written to {full}");
        }
        catch (Exception e)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>Runs a piece of the host's frame; a fault is logged (once per kind) and counted, and the game goes on.</summary>
    void Guard<T>(string what, Action<T> a, T state)
    {
        try { a(state); }
        catch (Exception e)
        {
            _stats.HostExceptions++;
            if (_hostErrors.Add(what + e.GetType().Name + e.Message)) Log.Error($"Exception in the host's {what}: {e}");
        }
    }

    /// <summary>Exit code of a run whose report (--report) could not be written.</summary>
    public const int ReportFailedExit = 4;

    /// <summary>Logs the run's figures and writes the report; false when a report was asked for and could not be written.</summary>
    bool Finish(GameHost host, string mode)
    {
        // A ride still going when the run ends is kept as far as it went.
        Lanesplit.Game.Replays.RideRecorder.Stop();
        // What the game still has to save goes to disk before the figures are taken.
        SettingsStore.Current.Flush();
        var report = _stats.Build(host, mode, _seed);
        Log.Info($"{_stats.Frames} frames, {report["simulatedSeconds"]} s simulated in {report["wallSeconds"]} s; median frame {report["frameMsMedian"]} ms; {report["exceptions"]} exceptions");
        if (_o.ReportPath == null) return true;
        if (!RunStats.Write(_o.ReportPath, report)) return false;
        Log.Info($"Report written to {Path.GetFullPath(_o.ReportPath)}");
        return true;
    }
}

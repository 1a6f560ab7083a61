using Lanesplit.Game.Bike;
using Lanesplit.Platform;

namespace Lanesplit.Game.Replays;

/// <summary>
/// Plays a <see cref="RideRecording"/> again: the ride's scene is built from the recorded settings and seeds on a
/// copy of the recorded save, and every frame gets its recorded length and input. Each physics step's ride input
/// is checked against the recorded one, so a replay that drifts says where. The player's own save is never
/// touched: it is put back when the replay ends.
/// </summary>
public sealed class RideReplay
{
    public RideRecording Recording { get; }
    readonly SettingsStore _playerStore;
    readonly SettingsStore _copy;
    int _frame, _step;
    bool _loaded;

    /// <summary>The first physics step whose ride input differed from the recording (-1 while none has).</summary>
    public int FirstDifferentStep { get; private set; } = -1;
    public string? Difference { get; private set; }

    /// <summary>The ride's scene has been built and the first recorded frame can play.</summary>
    public bool Started => _loaded;

    /// <summary>Once the ride's scene is loaded (the window's overlay goes up then).</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Frames played so far.</summary>
    public int Frame => _frame;
    public bool Finished => _frame >= Recording.FrameSeconds.Count;
    /// <summary>Seconds of the ride played so far.</summary>
    public float Seconds { get; private set; }

    RideReplay(RideRecording recording)
    {
        Recording = recording;
        _playerStore = SettingsStore.Current;
        _copy = SettingsStore.FromSnapshot(recording.StoreAtStart);
    }

    /// <summary>
    /// Makes the next load of the recording's scene this replay: the store becomes a copy of the recorded save
    /// (the player's is kept aside) and, for a ride of an autopilot, the same autopilot rides again.
    /// </summary>
    public static RideReplay Begin(RideRecording recording)
    {
        var replay = new RideReplay(recording);
        SettingsStore.Current = replay._copy;
        RideRecorder.Replay = replay;
        return replay;
    }

    /// <summary>Loads the ride's scene on a headless host and plays every frame; returns the ride's result.</summary>
    public RideResult PlayHeadless(GameHost host)
    {
        host.LoadScene(Recording.Scene);
        while (!Finished) host.Step(Recording.FrameSeconds[_frame]);
        return End();
    }

    RideRecorder.Figures _figures;
    RideResult? _leftWith;
    float? _demoSecondsBefore;

    /// <summary>The figures the ride ended with, and the player's store back in place.</summary>
    public RideResult End()
    {
        if (_leftWith == null) _figures.Update();
        var result = _leftWith ?? _figures.Result(Recording.Result.End, _frame, MoneyAtStart());
        if (RideRecorder.Replay == this) RideRecorder.Replay = null;
        SettingsStore.Current = _playerStore;
        if (_demoSecondsBefore is float before) Menu.MenuAutopilot.RideSeconds = before;
        return result;
    }

    /// <summary>The replayed ride's scene is being left (its last frame asked for another): its figures now.</summary>
    internal void OnLeft()
    {
        if (_leftWith != null) return;
        _leftWith = _figures.Result(Recording.Result.End, _frame, MoneyAtStart());
        _frame = Recording.FrameSeconds.Count;
        _loaded = false;
        if (RideRecorder.Replay == this) RideRecorder.Replay = null;
    }

    int MoneyAtStart()
    {
        foreach (var v in Recording.StoreAtStart)
            if (v.Key == Core.Keys.Money && v.Kind == SettingKind.Int) return v.Int;
        return 0;
    }

    internal void OnBuilding(Scene scene)
    {
        Time.SetClock(Recording.Clock);
        _copy.LoadSnapshot(Recording.StoreAtStart);
        RideStaticsCopy.Apply(Recording.AtStart);
        RideRecorder.PrepareBuild(Recording.BuildSeed);
    }

    internal void OnLoaded(Scene scene, BikeCamera? camera)
    {
        if (camera != null)
        {
            // the demo's autopilots ride their recordings again themselves, from the same start
            if (Recording.Driver == RideDriver.RideAutopilot && camera.GetComponent<RideAutopilot>() == null)
                camera.gameObject.AddComponent<RideAutopilot>(a => a.bikeCamera = camera);
            if (Recording.Driver == RideDriver.StreetAutopilot && camera.GetComponent<StreetAutopilot>() == null)
                camera.gameObject.AddComponent<StreetAutopilot>(a => a.bikeCamera = camera);
            camera.InputRead += OnStep;
        }
        // the demo's hands press the ride's buttons (its dialogs, the continue offer, the way out) as they did
        if (Recording.DemoRideSeconds >= 0f && GameObject.Find(Menu.MenuAutopilot.ObjectName) == null)
        {
            _demoSecondsBefore = Menu.MenuAutopilot.RideSeconds;
            Menu.MenuAutopilot.RideSeconds = Recording.DemoRideSeconds;
            Menu.MenuAutopilot.Add(inRide: true);
        }
        RideStaticsCopy.Apply(Recording.AfterLoad);
        _copy.LoadSnapshot(Recording.StoreAfterLoad);
        RideRecorder.SeedRide(Recording.LoadedSeed);
        _loaded = true;
        Loaded?.Invoke(scene);
    }

    /// <summary>Before each frame: the recorded frame's input replaces whatever the devices wrote.</summary>
    internal void OnFrame(GameHost host)
    {
        if (!_loaded || Finished) return;
        _figures.Update();
        host.Input.Restore(Recording.Inputs[_frame]);
        Seconds += Recording.FrameSeconds[_frame];
        _frame++;
    }

    internal void OnStep(RideInput input)
    {
        int i = _step++;
        if (FirstDifferentStep >= 0) return;
        if (i >= Recording.Steps.Count)
        {
            FirstDifferentStep = i;
            Difference = $"step {i} was not in the recording ({Recording.Steps.Count} steps)";
        }
        else if (!Same(Recording.Steps[i], input))
        {
            FirstDifferentStep = i;
            Difference = $"step {i}: the bike was told {input} where the recording says {Recording.Steps[i]}";
        }
    }

    static bool Same(in RideInput a, in RideInput b) =>
        a.Throttle.Equals(b.Throttle) && a.Brake.Equals(b.Brake) && a.Steer.Equals(b.Steer) && a.Tilt.Equals(b.Tilt)
        && a.HandBrake == b.HandBrake && a.Boost == b.Boost && a.Horn == b.Horn && a.Lights == b.Lights
        && a.GearUp == b.GearUp && a.GearDown == b.GearDown && a.CameraView == b.CameraView && a.Pause == b.Pause
        && a.PoliceLights == b.PoliceLights;
}

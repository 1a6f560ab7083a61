using System.Globalization;
using System.Numerics;
using Lanesplit.Game.Bike;
using Lanesplit.Platform;

namespace Lanesplit.Game.Replays;

/// <summary>
/// Watching a kept ride in the window: the ride plays at the recorded frame lengths whatever the display does,
/// paused, slowed to a quarter or sped up four times, skipped ahead, seen through the ride's own camera or a free
/// one. The player's keys steer the viewing (Space pause, ↑/↓ speed, → skip 10 s, C camera, A/D turn the free
/// camera, Esc back); the ride itself only ever sees what was recorded.
/// </summary>
public static class ReplayDirector
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];
    const int MaxFramesPerDraw = 16;
    const float SkipSeconds = 10f;

    static RideReplay? _replay;
    static int _speed = 2;
    static bool _paused;
    static float _bank;
    static int _camera;
    static float _orbitYaw;
    static Text? _bar;
    static Camera? _free;
    static Action? _after;

    public static bool Active => _replay != null;
    public static RideReplay? Current => _replay;
    public static float Speed => Speeds[_speed];
    public static bool Paused => _paused;
    /// <summary>0 the ride's own camera, 1 a free camera turned with A/D, 2 high behind, 3 from the side.</summary>
    public static int CameraMode => _camera;

    /// <summary>
    /// Starts watching <paramref name="recording"/>: its scene loads at the end of this frame and plays from the
    /// start. <paramref name="after"/> runs when the player leaves (default: back to the garage).
    /// </summary>
    public static void Watch(RideRecording recording, Action? after = null)
    {
        if (_replay != null) Leave();
        _replay = RideReplay.Begin(recording);
        _replay.Loaded += OnLoaded;
        _speed = 2;
        _paused = false;
        _bank = 0f;
        _camera = 0;
        _after = after;
        SceneManager.LoadScene(recording.Scene);
    }

    /// <summary>One drawn frame of the window: the viewing keys, then as many recorded frames as the speed asks.</summary>
    public static void Frame(GameHost host, float realSeconds)
    {
        var replay = _replay;
        if (replay == null)
        {
            host.Step(realSeconds);
            return;
        }
        var input = host.Input;
        if (!replay.Started)
        {
            // the frame that builds the ride's scene
            host.Step(realSeconds);
            return;
        }
        if (input.BackKeyDown) { Leave(); host.Step(realSeconds); return; }
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.PadA)) _paused = !_paused;
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.PadUp)) _speed = Math.Min(_speed + 1, Speeds.Length - 1);
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.PadDown)) _speed = Math.Max(_speed - 1, 0);
        if (input.GetKeyDown(Key.C) || input.GetKeyDown(Key.PadY)) _camera = (_camera + 1) % 4;
        if (input.GetKey(Key.A) || input.GetKey(Key.PadLeft)) _orbitYaw -= 90f * realSeconds;
        if (input.GetKey(Key.D) || input.GetKey(Key.PadRight)) _orbitYaw += 90f * realSeconds;
        bool skip = input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.PadRightShoulder);
        if (replay.Finished && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.PadA))) { Restart(); input.EndFrame(); return; }

        var rec = replay.Recording;
        int played = replay.Frame;
        if (skip)
        {
            float until = replay.Seconds + SkipSeconds;
            while (!replay.Finished && replay.Seconds < until) host.Step(rec.FrameSeconds[replay.Frame]);
        }
        else if (!_paused && !replay.Finished)
        {
            _bank += realSeconds * Speed;
            for (int n = 0; n < MaxFramesPerDraw && !replay.Finished && _bank >= rec.FrameSeconds[replay.Frame]; n++)
            {
                float dt = rec.FrameSeconds[replay.Frame];
                _bank -= dt;
                host.Step(dt);
            }
            if (_bank > 0.25f) _bank = 0.25f;
        }
        // a drawn frame that played nothing still uses up its key presses (each press counts once)
        if (replay.Frame == played) input.EndFrame();
        PlaceCamera(realSeconds);
        ShowBar();
    }

    static void Restart()
    {
        var rec = _replay!.Recording;
        var after = _after;
        Leave(loadAfter: false);
        Watch(rec, after);
    }

    /// <summary>
    /// Stops watching: the garage (or the caller's next step) follows, and the player's save is put back once
    /// the ride's scene is gone, so nothing the replayed ride writes on its way out reaches it.
    /// </summary>
    public static void Leave(bool loadAfter = true)
    {
        var replay = _replay;
        if (replay == null) return;
        _replay = null;
        replay.Loaded -= OnLoaded;
        _bar = null;
        _free = null;
        if (!loadAfter)
        {
            replay.End();
            return;
        }
        void Unloaded(Scene scene)
        {
            if (scene.name != replay.Recording.Scene) return;
            SceneManager.sceneUnloaded -= Unloaded;
            replay.End();
        }
        SceneManager.sceneUnloaded += Unloaded;
        var after = _after;
        _after = null;
        if (after != null) after();
        else SceneManager.LoadScene(LanesplitGame.Garage);
    }

    static void OnLoaded(Scene scene)
    {
        // The overlay takes no pointer and no focus: a click that the player made in the ride must land where it
        // landed then.
        var canvas = UiBuild.Canvas("ReplayCanvas", sortingOrder: 90, navigation: false);
        var strip = UiBuild.Panel(canvas.transform, "ReplayBar", UiBuild.Top, new Vector2(0f, -8f), new Vector2(1000f, 50f), new Color(0f, 0f, 0f, 0.55f), 12f);
        strip.raycastTarget = false;
        strip.rectTransform!.pivot = new Vector2(0.5f, 1f);
        _bar = UiBuild.Label(strip.transform, "ReplayText", UiBuild.Center, Vector2.Zero, new Vector2(980f, 46f), "", 26f);
        _bar.autoShrink = true;
        _bar.raycastTarget = false;
        _shown = (-1, -1, -1, 0f);
        var cam = new GameObject("ReplayCamera").AddComponent<Camera>(c => { c.depth = 50f; c.fieldOfView = 60f; c.farClipPlane = 1500f; });
        cam.enabled = false;
        _free = cam;
    }

    static void PlaceCamera(float dt)
    {
        if (_free == null || !_free) return;
        var bike = BikeControl.Instance;
        _free.enabled = _camera != 0 && bike != null && bike;
        if (!_free.enabled) return;
        var target = bike!.transform.position + new Vector3(0f, 0.8f, 0f);
        // the bike rides toward −x: "behind" is +x
        float yaw = _camera switch { 1 => _orbitYaw, 2 => 0f, _ => 90f };
        var back = Vector3.Transform(new Vector3(1f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        var offset = _camera switch { 2 => back * 16f + new Vector3(0f, 9f, 0f), 3 => back * 7f + new Vector3(0f, 1.5f, 0f), _ => back * 6f + new Vector3(0f, 2.2f, 0f) };
        var t = _free.transform;
        t.position = target + offset;
        t.rotation = LookRotation(target - t.position);
    }

    static Quaternion LookRotation(Vector3 forward)
    {
        forward = Vector3.Normalize(forward);
        float yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        float pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
        return GameMath.EulerRotation(pitch, yaw, 0f);
    }

    static (int Second, int State, int Camera, float Speed) _shown = (-1, -1, -1, 0f);

    static void ShowBar()
    {
        if (_bar == null || !_bar || _replay == null) return;
        // made only when what it says changes (the clock ticks once a second), not every drawn frame
        int state = _replay.Finished ? 2 : _paused ? 1 : 0;
        var now = ((int)_replay.Seconds, state, _camera, Speed);
        if (now == _shown) return;
        _shown = now;
        var rec = _replay.Recording;
        string shown = state == 2 ? "END · Enter: again" : state == 1 ? "PAUSED" : Speed.ToString("0.##", CultureInfo.InvariantCulture) + "×";
        string camera = _camera switch { 0 => "ride", 1 => "free", 2 => "high", _ => "side" };
        _bar.text = $"REPLAY · {RideLibrary.ModeName(rec.Mode)} · {Clock(_replay.Seconds)} · {shown}    Space pause · ↑↓ speed · → skip · C {camera} view · Esc back";
    }

    static string Clock(float s) => $"{(int)(s / 60f)}:{(int)(s % 60f):00}";

    internal static void ResetStatics()
    {
        _replay = null;
        _bar = null;
        _free = null;
        _after = null;
        _shown = (-1, -1, -1, 0f);
        _camera = 0;
        _speed = 2;
        _paused = false;
    }
}

using Lanesplit.Game.Bike;
using Lanesplit.Game.City;
using Lanesplit.Game.Core;
using Lanesplit.Game.Race;
using Lanesplit.Platform;

namespace Lanesplit.Game.Replays;

/// <summary>
/// Keeps every ride as a <see cref="RideRecording"/>, and plays one back. When a ride's scene starts to build,
/// the recorder notes the level settings and the save, and seeds every random draw from a fresh seed of its own;
/// once the scene is loaded it notes them again and seeds once more. From then on it keeps each frame's length
/// and input, each physics step's ride input, and where the bike is; when the ride is banked (or left) it keeps
/// the result and hands the recording to the ride library. A replay does the same steps with the recorded
/// values, on a copy of the save, so the same ride comes out to the last point.
/// </summary>
public static class RideRecorder
{
    const int PoseEveryFrames = 6;

    static GameHost? _host;
    static RideRecording? _live;
    static bool _loaded;
    static BikeCamera? _camera;
    static int _moneyAtStart;
    static float _originShift;
    static InputTrackWriter? _inputs;

    /// <summary>Set by a ride code: the next ride's seed, instead of a fresh one.</summary>
    public static int? NextBuildSeed;

    /// <summary>The ride being recorded now (null in the menu or while a replay plays).</summary>
    public static RideRecording? Current => _live;

    /// <summary>Recording on or off (on in the game; a test of something else may turn it off).</summary>
    public static bool Enabled = true;

    /// <summary>Where finished recordings go (the ride library by default).</summary>
    public static Action<RideRecording>? Finished;

    /// <summary>The replay that plays instead of the player when the next ride scene builds.</summary>
    public static RideReplay? Replay { get; internal set; }

    public static void Attach(GameHost host)
    {
        if (_host == host) return;
        Detach();
        _host = host;
        SceneManager.sceneBuilding += OnBuilding;
        SceneManager.sceneUnloaded += OnUnloaded;
        host.FrameStarting += OnFrame;
    }

    public static void Detach()
    {
        if (_host != null) _host.FrameStarting -= OnFrame;
        SceneManager.sceneBuilding -= OnBuilding;
        SceneManager.sceneUnloaded -= OnUnloaded;
        _host = null;
        _live = null;
        _camera = null;
        _loaded = false;
        Replay = null;
    }

    internal static void ResetStatics()
    {
        _live = null;
        _loaded = false;
        _camera = null;
        _originShift = 0f;
        NextBuildSeed = null;
        Enabled = true;
        Finished = null;
        Replay = null;
    }

    static bool IsRide(Scene s) => s.name is LanesplitGame.Desert or LanesplitGame.MainMap;

    static void OnShift(float dx) => _originShift += dx;

    static void OnBuilding(Scene scene)
    {
        // A ride left for another scene ends here (the frames up to now are complete).
        if (_live != null) FinishLive("left");
        if (Replay is { Started: true } leaving)
        {
            // the replayed ride was left in its last frame, as the live one was: its figures are taken now
            leaving.OnLeft();
            if (!IsRide(scene) || !ReferenceEquals(Replay, leaving)) return;
        }
        _loaded = false;
        _camera = null;
        if (!IsRide(scene)) return;
        _originShift = 0f;
        _figures = default;

        if (Replay is { } replay)
        {
            replay.OnBuilding(scene);
            SceneManager.sceneLoaded += OnLoadedLast;
            return;
        }
        if (!Enabled) return;
        var store = SettingsStore.Current;
        _live = new RideRecording
        {
            GameVersion = Device.ApplicationVersion,
            RecordedAtUtc = DateTime.UtcNow,
            Scene = scene.name,
            Mode = scene.name == LanesplitGame.MainMap ? GameModes.City : VelocityManager.gameMode,
            CareerLevel = VelocityManager.isCareerMode ? Math.Clamp(VelocityManager.currentLevelID, 0, 50) : 0,
            Bike = Math.Clamp(store.ReadInt(Keys.SelectedBike), 0, 8),
            Skin = Math.Clamp(store.ReadInt(Keys.SelectedSkin), 0, 12),
            BuildSeed = NextBuildSeed ?? GameRandom.Range(0, int.MaxValue),
            AtStart = RideStaticsCopy.Capture(),
            StoreAtStart = store.Snapshot(),
            Clock = Time.ReadClock(),
            // room for a few minutes up front, so a ride's frames add nothing to collect
            FrameSeconds = new List<float>(60 * 300),
            Steps = new List<RideInput>(50 * 300),
            Poses = new List<GhostPose>(10 * 300),
        };
        _inputs = new InputTrackWriter(256 * 1024);
        NextBuildSeed = null;
        _moneyAtStart = store.ReadInt(Keys.Money);
        PrepareBuild(_live.BuildSeed);
        SceneManager.sceneLoaded += OnLoadedLast;
    }

    /// <summary>The same random draws for the same seed, whatever ran before (the game's draws and the show's).</summary>
    internal static void SeedRide(int seed)
    {
        GameRandom.Seed(seed);
        ShowRandom.Reset();
    }

    /// <summary>Before a ride's scene is built: its bodies numbered as in any other building of it.</summary>
    internal static void PrepareBuild(int seed)
    {
        if (!Physics.RestartBodyNumbering()) Log.Debug("Ride recording: bodies from before are still in the world; a replay may drift");
        SeedRide(seed);
    }

    // Subscribed while the scene builds, so it runs after every handler that was there before (the free ride
    // of the command line, the demo's autopilot): what they set is what the ride starts from.
    static void OnLoadedLast(Scene scene, LoadSceneMode mode)
    {
        SceneManager.sceneLoaded -= OnLoadedLast;
        if (!IsRide(scene)) return;
        _camera = GameObject.FindObjectOfType<BikeCamera>();
        // the world's shifts are counted for this ride (a scene forgets the shift hooks of the one before)
        FloatingOrigin.Register(ShiftOrder.Other, OnShift);
        if (Replay is { } replay)
        {
            replay.OnLoaded(scene, _camera);
            _loaded = true;
            return;
        }
        if (_live == null) return;
        _live.AfterLoad = RideStaticsCopy.Capture();
        // what the ride is, as it stands once everything that sets it up has run
        if (scene.name == LanesplitGame.Desert) _live.Mode = _live.AfterLoad.GameMode;
        _live.CareerLevel = _live.AfterLoad.IsCareerMode ? Math.Clamp(_live.AfterLoad.CurrentLevelId, 0, 50) : 0;
        _live.Bike = Math.Clamp(SettingsStore.Current.ReadInt(Keys.SelectedBike), 0, 8);
        _live.Skin = Math.Clamp(SettingsStore.Current.ReadInt(Keys.SelectedSkin), 0, 12);
        _live.StoreAfterLoad = SettingsStore.Current.Snapshot();
        _live.LoadedSeed = GameRandom.Range(0, int.MaxValue);
        _live.Driver = _camera == null ? RideDriver.Player
            : _camera.GetComponent<StreetAutopilot>() != null ? RideDriver.StreetAutopilot
            : _camera.GetComponent<RideAutopilot>() != null ? RideDriver.RideAutopilot
            : RideDriver.Player;
        if (GameObject.Find(Menu.MenuAutopilot.ObjectName) != null) _live.DemoRideSeconds = Menu.MenuAutopilot.RideSeconds;
        if (_live.Scene == LanesplitGame.Desert && _live.CareerLevel == 0 && FreeRide.IsHighwayMode(_live.Mode))
            _live.Code = CodeOf(_live) ?? "";
        SeedRide(_live.LoadedSeed);
        if (_camera != null) _camera.InputRead += OnStep;
        // the ghost comes after the seeding, which it takes no part in: a replay of this ride needs no ghost
        if (scene.name == LanesplitGame.Desert) GhostRider.AddTo(scene, _live.Mode, _live.CareerLevel, _live.Code);
        _loaded = true;
    }

    static void OnStep(RideInput input)
    {
        if (_live != null && _live.Steps.Count < RideRecording.MaxSteps) _live.Steps.Add(input);
        Replay?.OnStep(input);
    }

    static void OnFrame(GameHost host, float seconds)
    {
        if (!_loaded) return;
        if (Replay is { } replay)
        {
            replay.OnFrame(host);
            return;
        }
        var rec = _live;
        if (rec == null) return;
        _figures.Update();
        if (RideEnded(out string end))
        {
            FinishLive(end);
            return;
        }
        if (rec.FrameSeconds.Count >= RideRecording.MaxFrames)
        {
            FinishLive("too long");
            return;
        }
        // the ghost's clock is the ride's game time: it stands still through a pause or a dialog, as the ride does
        if (rec.FrameSeconds.Count % PoseEveryFrames == 0) rec.Poses.Add(PoseNow(Time.timeSinceLevelLoad));
        rec.FrameSeconds.Add(seconds);
        _inputs?.Append(host.Input);
    }

    /// <summary>The ride's game time, the clock its ghost poses are kept by (a pause stops it).</summary>
    public static float GhostClock => Time.timeSinceLevelLoad;

    /// <summary>Where the bike is now, in road coordinates that no world shift changes.</summary>
    internal static GhostPose PoseNow(float time)
    {
        var bike = _camera?.bikeScript;
        if (bike == null || !bike) return new GhostPose(time, Manager.distance, 0, 0, 0, 0, 0, 0, 1);
        var t = bike.transform;
        var p = t.position;
        var q = t.rotation;
        return new GhostPose(time, Manager.distance, p.X - _originShift, p.Y, p.Z, q.X, q.Y, q.Z, q.W);
    }

    /// <summary>The world shifts since the ride began (a ghost adds it to its recorded positions).</summary>
    public static float OriginShift => _originShift;

    /// <summary>True once the ride's figures are final: the highway's results are banked, or the city's points.</summary>
    internal static bool RideEnded(out string end)
    {
        end = "";
        var m = Manager.Instance;
        if (m != null && m && m.rideBanked) { end = m.rideEnd ?? "ended"; return true; }
        var city = mapManager.Instance;
        if (city != null && city && city.pointsBanked) { end = "busted"; return true; }
        return false;
    }

    /// <summary>
    /// The ride's score and crashes as they stood at the last frame its managers were there: a ride that is
    /// left is counted as it was, not by the next scene's fresh managers.
    /// </summary>
    internal struct Figures
    {
        public float Score;
        public int Crashes;

        public void Update()
        {
            var m = Manager.Instance;
            var city = mapManager.Instance;
            if (m != null && m) { Score = m.rideBanked ? m.totalPoints : Manager.scorePoints + m.bonusPoints; Crashes = m.crashCount; }
            else if (city != null && city) Score = city.pointsBanked ? city.totalPoints : Manager.scorePoints + city.bonusPoints;
        }

        public readonly RideResult Result(string end, int frames, int moneyAtStart) => new()
        {
            Score = Score,
            DistanceKm = Manager.distance,
            MoneyEarned = SettingsStore.Current.ReadInt(Keys.Money) - moneyAtStart,
            Crashes = Crashes,
            End = end,
            Frames = frames,
        };
    }

    static Figures _figures;

    /// <summary>Ends the recording now (a test's fixed-length ride, or the player leaving).</summary>
    public static RideRecording? Stop() => _live == null ? null : FinishLive("stopped");

    static RideRecording? FinishLive(string end)
    {
        var rec = _live;
        _live = null;
        _loaded = false;
        if (_camera != null) _camera.InputRead -= OnStep;
        _camera = null;
        var inputs = _inputs;
        _inputs = null;
        if (rec == null || rec.FrameSeconds.Count == 0 || inputs == null) return null;
        rec.Inputs = RideRecording.ReadInputTrack(inputs.ToArray(), inputs.Frames);
        _figures.Update();
        rec.Result = _figures.Result(end, rec.FrameSeconds.Count, _moneyAtStart);
        if (rec.Problem() is string why)
        {
            Log.Warn($"The ride's recording is not kept: {why}");
            return null;
        }
        try { (Finished ?? RideLibrary.Keep)(rec); }
        catch (Exception e) { Log.Warn($"The ride's recording could not be kept: {e.Message}"); }
        // the highway's results offer the ride again (the ride's scene is still up when it banks)
        if (end != "left" && Manager.Instance is { } race && race && race.rideBanked) ReplayResultsCard.Show(race, rec);
        return rec;
    }

    static void OnUnloaded(Scene scene)
    {
        if (_live != null && IsRide(scene)) FinishLive("left");
    }

    /// <summary>The ride code of a highway free ride, from its settings as they stood once the road was built.</summary>
    static string? CodeOf(RideRecording rec)
    {
        var s = rec.AfterLoad;
        int weather = WeatherNow(rec.StoreAfterLoad);
        var code = RideCode.For(s.GameMode, rec.Bike, s.TrafficLevel, weather,
            s.LevelTheme is >= LevelThemes.City and <= LevelThemes.Green ? s.LevelTheme : LevelThemes.Desert, (uint)rec.BuildSeed,
            seconds: s.GameMode is GameModes.Demolition or GameModes.TimeTrial or GameModes.ClosePass ? Math.Clamp((int)MathF.Round(s.TimeLeft), 1, 4095) : 0,
            lengthHundreds: s.GameMode == GameModes.TimeTrial ? Math.Clamp((int)(s.TotalDistance / 100f), 0, 63) : 0,
            checkpoints: s.GameMode == GameModes.TimeTrial ? Math.Clamp(s.Checkpoints.Length, 0, 7) : 0,
            closePassGoal: s.GameMode == GameModes.ClosePass ? Math.Clamp(s.ClosePassesGoal, 0, 255) : 0);
        return code.Problem() == null ? code.ToString() : null;
    }

    static int WeatherNow(List<StoredValue> store)
    {
        foreach (var v in store)
        {
            if (v.Key == Keys.WeatherNight) return WeatherCodes.Night;
            if (v.Key == Keys.WeatherSunset) return WeatherCodes.Sunset;
            if (v.Key == Keys.WeatherRain) return WeatherCodes.Rain;
        }
        return WeatherCodes.Day;
    }
}

namespace Lanesplit.Platform;

/// <summary>
/// Game time. <see cref="timeScale"/> 0 freezes game time, timed calls, waits and physics; the unscaled clock
/// keeps running for what must move while the game is paused.
/// </summary>
public static class Time
{
    internal static float FrameDelta, UnscaledFrameDelta;
    internal static bool InFixedStep;
    static float _timeScale = 1f;

    /// <summary>Seconds of game time this frame (the fixed step inside a physics step).</summary>
    public static float deltaTime => InFixedStep ? fixedDeltaTime : FrameDelta;
    public static float unscaledDeltaTime => UnscaledFrameDelta;
    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame game time accepts; longer hitches are cut to this.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float fixedTime { get; internal set; }
    public static float timeSinceLevelLoad => time - LevelLoadTime;
    public static int frameCount { get; internal set; }
    public static float realtimeSinceStartup => unscaledTime;

    /// <summary>The frame rate the game asks its host for.</summary>
    public static int targetFrameRate { get; set; } = 60;

    internal static float LevelLoadTime;

    /// <summary>The clocks as they stand (a ride recording keeps them, so a replay counts from the same times).</summary>
    public static ClockReading ReadClock() => new(time, unscaledTime, fixedTime, frameCount, _timeScale, LevelLoadTime);

    /// <summary>Sets the clocks to a reading taken earlier (a replay starting its ride where the ride started).</summary>
    public static void SetClock(ClockReading c)
    {
        time = c.Time;
        unscaledTime = c.Unscaled;
        fixedTime = c.Fixed;
        frameCount = c.FrameCount;
        timeScale = c.TimeScale;
        LevelLoadTime = c.LevelLoad;
    }

    internal static void Reset()
    {
        FrameDelta = UnscaledFrameDelta = 0f;
        InFixedStep = false;
        _timeScale = 1f;
        fixedDeltaTime = 0.02f;
        time = unscaledTime = fixedTime = LevelLoadTime = 0f;
        frameCount = 0;
        targetFrameRate = 60;
    }
}

/// <summary>The engine's clocks at one moment.</summary>
public readonly record struct ClockReading(float Time, float Unscaled, float Fixed, int FrameCount, float TimeScale, float LevelLoad);

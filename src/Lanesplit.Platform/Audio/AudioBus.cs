namespace Lanesplit.Platform;

/// <summary>Which group of the mix a source plays in: each group has its own volume and trim.</summary>
public enum AudioBus
{
    /// <summary>Everything the world makes that is not an engine: crashes, tyres, wind, horns, sirens, weather.</summary>
    Effects,
    /// <summary>Engines, the player's and the traffic's.</summary>
    Engine,
    Music,
    /// <summary>Clicks, beeps and chimes of the menus and the pause panel.</summary>
    Ui,
}

/// <summary>
/// The player's volume settings: master, music and effects, each 0 … 1. The effects volume covers the engine
/// and interface groups too. <see cref="AudioListener.volume"/> is the game's own master (the pause menu sets it
/// to 0 and back to <see cref="master"/>); sources that ignore it are scaled by <see cref="master"/> instead, so
/// they are never scaled twice.
/// </summary>
public static class AudioMix
{
    static float _master = 1f, _music = 1f, _effects = 1f;

    static AudioMix()
    {
        Engine.EngineRestarted += _ => { _master = 1f; _music = 1f; _effects = 1f; };
    }

    public static float master { get => _master; set => _master = Level(value); }
    public static float music { get => _music; set => _music = Level(value); }
    public static float effects { get => _effects; set => _effects = Level(value); }

    /// <summary>The player's volume for a group (the master comes in through each source's gain).</summary>
    public static float Volume(AudioBus bus) => bus == AudioBus.Music ? _music : _effects;

    static float Level(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
}

/*
 * Maps the ride's sounds onto clips in SoundBank, so code that plays a sound depends on these
 * names and a clip can be swapped here alone. Each property asks SoundBank again on every read and
 * keeps nothing itself.
 */
using Lanesplit.Game.Content.Sounds;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>Which synthesised clip each sound of the ride plays.</summary>
public static class RideSounds
{
    public static AudioClip EngineIdle => SoundBank.EngineIdle;
    public static AudioClip EngineLow => SoundBank.EngineLow;
    public static AudioClip EngineHigh => SoundBank.EngineHigh;
    public static AudioClip Skid => SoundBank.Skid;
    public static AudioClip Rolling => SoundBank.TyreRoll;
    public static AudioClip Wind => SoundBank.Wind;
    public static AudioClip Nitro => SoundBank.NitroLoop;
    public static AudioClip GearChange => SoundBank.GearShift;
    public static AudioClip Crash => SoundBank.Crash;
    public static AudioClip TurnBack => SoundBank.Slowdown;
    public static AudioClip[] BodyHits => SoundBank.MetalHits;
    /// <summary>
    /// Builds a new one-element array on each read.
    /// </summary>
    public static AudioClip[] Sirens => new[] { SoundBank.Siren };
}

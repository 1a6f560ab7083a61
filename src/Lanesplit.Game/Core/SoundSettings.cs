using Lanesplit.Platform;

namespace Lanesplit.Game.Core;

/// <summary>
/// The player's three volumes (master, music, effects) between the settings store and the mix. The master is
/// the stored "volume" that every scene gives the listener; the music volume lives beside the music switch:
/// turning music down to nothing switches it off, and switching it on again brings back a volume that is heard.
/// </summary>
public static class SoundSettings
{
    /// <summary>What switching the music on gives when its volume had been put at nothing.</summary>
    public const float MusicBackOn = 0.5f;

    public static float Master => Read(Keys.Volume);
    public static float Music => Read(Keys.MusicVolume);
    public static float Effects => Read(Keys.EffectsVolume);

    static float Read(string key)
    {
        if (!SettingsStore.HasKey(key)) return 1f;
        float v = SettingsStore.GetFloat(key);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    /// <summary>Gives the mix the stored volumes (each scene's start does, before it plays anything).</summary>
    public static void Apply()
    {
        AudioMix.master = Master;
        AudioMix.music = Music;
        AudioMix.effects = Effects;
    }

    public static void SetMaster(float v)
    {
        v = Level(v);
        SettingsStore.SetFloat(Keys.Volume, v);
        AudioMix.master = v;
        AudioListener.volume = v;
    }

    /// <summary>Sets the music volume; true when the music is to be heard (above nothing).</summary>
    public static bool SetMusic(float v)
    {
        v = Level(v);
        SettingsStore.SetFloat(Keys.MusicVolume, v);
        AudioMix.music = v;
        return v > 0f;
    }

    public static void SetEffects(float v)
    {
        v = Level(v);
        SettingsStore.SetFloat(Keys.EffectsVolume, v);
        AudioMix.effects = v;
    }

    /// <summary>A slider's value kept to whole percents, so dragging does not write a new number every pixel.</summary>
    static float Level(float v) => float.IsFinite(v) ? MathF.Round(Math.Clamp(v, 0f, 1f) * 100f) / 100f : 1f;
}

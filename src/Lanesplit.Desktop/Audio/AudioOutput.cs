namespace Lanesplit.Desktop.Audio;

/// <summary>Plays the scene's audio sources through the sound device. (First cut: the audio layer fills this in.)</summary>
internal static class AudioOutput
{
    /// <summary>Opens the sound device; with none (or disabled) the game runs silent.</summary>
    public static void Init(bool enabled) { }

    /// <summary>Starts, stops and adjusts the device sounds to match the audio sources, once per frame.</summary>
    public static void Update() { }

    public static void Shutdown() { }
}

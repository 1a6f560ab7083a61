using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop.Audio;

/// <summary>
/// Plays the scene's audio sources through the sound device. With no device (a machine without a sound card,
/// a CI runner under Xvfb) or with sound switched off, the game runs silent: one line in the log, no errors.
/// </summary>
internal static class AudioOutput
{
    static AudioMixer? _mixer;
    static IAudioDevice? _device;
    static bool _deviceOpen;

    /// <summary>True while sound goes to a device.</summary>
    public static bool Active => _mixer != null;

    /// <summary>Opens the sound device; with none (or disabled) the game runs silent.</summary>
    public static void Init(bool enabled)
    {
        if (_mixer != null) return;
        if (!enabled) { Log.Info("sound: off"); return; }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warn("sound: no audio device available, playing silent");
                return;
            }
            _deviceOpen = true;
            Raylib.SetMasterVolume(1f);   // the master volume is applied per source, with the listener
            _device = new RaylibAudioDevice();
            _mixer = new AudioMixer(_device);
            Log.Info("sound: on");
        }
        catch (Exception e)
        {
            Log.Warn($"sound: the audio device failed to open ({e.Message}), playing silent");
            Shutdown();
        }
    }

    /// <summary>Starts, stops and adjusts the device sounds to match the audio sources, once per frame.</summary>
    public static void Update()
    {
        if (_mixer == null) return;
        try { _mixer.Update(); }
        catch (Exception e)
        {
            // Sound is never worth the game: stop it and keep playing.
            Log.Error($"sound: stopped after an error: {e}");
            Shutdown();
        }
    }

    public static void Shutdown()
    {
        try
        {
            _mixer?.StopAll();
            _device?.Dispose();
            if (_deviceOpen) Raylib.CloseAudioDevice();
        }
        catch (Exception e) { Log.Warn($"sound: error while closing the device: {e.Message}"); }
        _mixer = null;
        _device = null;
        _deviceOpen = false;
    }
}

using System.Runtime.InteropServices;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop.Audio;

/// <summary>
/// Plays the scene's audio sources through the sound device: the scene's voices go to the game's own mixer,
/// whose output a thread of its own streams to the device. With no device (a machine without a sound card, a
/// CI runner under Xvfb) or with sound switched off, the game runs silent: one line in the log, no errors.
/// </summary>
internal static class AudioOutput
{
    static AudioMixer? _mixer;
    static SoftwareMixer? _soft;
    static StreamOutput? _output;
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
            RaylibLog.Attach();
            AskServerLatency();
            RaylibLog.BeginHold();
            Raylib.InitAudioDevice();
            bool ready = Raylib.IsAudioDeviceReady();
            var said = RaylibLog.EndHold();
            if (!ready)
            {
                string why = said.Count > 0 ? $" ({said[^1]})" : "";
                Log.Warn($"sound: no audio device found{why}, playing silent");
                return;
            }
            _deviceOpen = true;
            Raylib.SetMasterVolume(1f);   // the game's volumes are applied in its own mixer
            _soft = new SoftwareMixer(StreamOutput.Rate);
            _mixer = new AudioMixer(_soft);
            _output = new StreamOutput(_soft);
            Log.Info("sound: on");
        }
        catch (Exception e)
        {
            RaylibLog.EndHold();
            Log.Warn($"sound: the audio device failed to open ({e.Message}), playing silent");
            Shutdown();
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// A desktop sound server gives a client a short buffer unless asked for more; a busy machine then starves
    /// it. 40 ms is asked for (a player's own setting of the variable wins).
    /// </summary>
    static void AskServerLatency()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetEnv("PULSE_LATENCY_MSEC", "40", 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Tells the mixer what the audio sources play now, once per frame.</summary>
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
            _output?.Dispose();
            _soft?.Dispose();
            if (_deviceOpen) Raylib.CloseAudioDevice();
        }
        catch (Exception e) { Log.Warn($"sound: error while closing the device: {e.Message}"); }
        _mixer = null;
        _soft = null;
        _output = null;
        _deviceOpen = false;
    }
}

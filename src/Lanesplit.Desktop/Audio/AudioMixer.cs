using Lanesplit.Platform;

namespace Lanesplit.Desktop.Audio;

/// <summary>One sound playing on the device.</summary>
public interface IDeviceVoice
{
    /// <summary>Gain 0 … 1, playback rate, pan −1 (left) … +1 (right).</summary>
    void Set(float gain, float pitch, float pan);
    void SetPaused(bool paused);
    void Stop();
    bool Looping { get; }
}

/// <summary>A sound output: starts voices and keeps streamed loops fed.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a clip <paramref name="startSeconds"/> in, looping or once.</summary>
    IDeviceVoice Start(AudioClip clip, bool loop, float startSeconds);
    /// <summary>Starts a clip in a group of the mix; a device without groups plays it like any other.</summary>
    IDeviceVoice Start(AudioClip clip, bool loop, float startSeconds, AudioBus bus) => Start(clip, loop, startSeconds);
    /// <summary>The player's volume for a group of the mix; a device without groups ignores it.</summary>
    void SetBusVolume(AudioBus bus, float volume) { }
    /// <summary>Once per frame after the voices are set: refill streams.</summary>
    void Tick();
    void Dispose();
}

/// <summary>
/// Mirrors the scene's audio sources on a device each frame: a voice of a source that the device does not play
/// yet starts, every playing one gets its gain (volume, distance from the listener, master volume), pitch and
/// pan, and a device voice whose source voice has ended or gone stops. Engine voices are the truth: the device
/// never decides on its own that a looping sound is over. When the host has not stepped the game since the
/// last update (the window lost focus and the game is held), every voice holds too.
/// </summary>
public sealed class AudioMixer
{
    sealed class Entry { public required IDeviceVoice Voice; public int Seen; }

    readonly IAudioDevice _device;
    readonly Dictionary<long, Entry> _playing = new();
    readonly List<long> _gone = new();
    int _frame;
    int _lastGameFrame = -1;
    bool _held;

    /// <summary>The highest playback rate sent to the device (a fed stream cannot keep up beyond it).</summary>
    public const float MaxDevicePitch = 4f;

    static readonly int BusCount = Enum.GetValues<AudioBus>().Length;

    public AudioMixer(IAudioDevice device) { _device = device; }

    public int PlayingCount => _playing.Count;

    public void Update()
    {
        int gameFrame = Time.frameCount;
        if (gameFrame == _lastGameFrame && _playing.Count > 0)
        {
            if (!_held) foreach (var e in _playing.Values) e.Voice.SetPaused(true);
            _held = true;
            _device.Tick();
            return;
        }
        _lastGameFrame = gameFrame;
        _held = false;
        _frame++;
        for (int b = 0; b < BusCount; b++) _device.SetBusVolume((AudioBus)b, AudioMix.Volume((AudioBus)b));
        bool hasListener = AudioListener.TryGetPose(out var lp, out var lr);
        bool paused = AudioListener.pause;
        var sources = AudioSystem.Current.Sources;
        for (int s = 0; s < sources.Count; s++)
        {
            var src = sources[s];
            if (!src || !src.isActiveAndEnabled) continue;
            var voices = src.voices;
            if (voices.Count == 0) continue;
            src.GetGainAndPan(hasListener, lp, lr, out float gain, out float pan);
            float pitch = Math.Clamp(src.pitch * src.dopplerPitch, 0.01f, MaxDevicePitch);
            bool hold = paused && !src.ignoreListenerPause;
            for (int i = 0; i < voices.Count; i++)
            {
                var v = voices[i];
                bool loop = !v.oneShot && src.loop;
                if (_playing.TryGetValue(v.id, out var e) && e.Voice.Looping != loop)
                {
                    // The source switched looping on or off while playing: carry on from where it is, the other way.
                    e.Voice.Stop();
                    _playing.Remove(v.id);
                    e = null;
                }
                if (e == null)
                {
                    IDeviceVoice dv;
                    try { dv = _device.Start(v.clip, loop, v.time, src.bus); }
                    catch (Exception x) { Log.Warn($"sound {v.clip.name} cannot play: {x.Message}"); continue; }
                    e = new Entry { Voice = dv };
                    _playing[v.id] = e;
                }
                e.Seen = _frame;
                e.Voice.Set(Math.Clamp(gain * v.volumeScale, 0f, 1f), pitch, pan);
                e.Voice.SetPaused(hold);
            }
        }
        foreach (var (id, e) in _playing)
            if (e.Seen != _frame) { e.Voice.Stop(); _gone.Add(id); }
        foreach (var id in _gone) _playing.Remove(id);
        _gone.Clear();
        _device.Tick();
    }

    public void StopAll()
    {
        foreach (var e in _playing.Values) e.Voice.Stop();
        _playing.Clear();
    }
}

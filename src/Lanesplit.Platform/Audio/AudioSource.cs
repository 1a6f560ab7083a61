using System.Numerics;

namespace Lanesplit.Platform;

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>
/// One sound playing on a source: its main clip or a one-shot. The host keys device sounds by <see cref="id"/>.
/// Voices that have ended are kept and handed out again with a new id, so sounds starting and ending all ride
/// long make no garbage; hold the id, not the voice, to follow one sound.
/// </summary>
public sealed class AudioVoice
{
    AudioVoice(long id, AudioClip clip, float volumeScale, bool oneShot, int startFrame) => Set(id, clip, volumeScale, oneShot, startFrame);

    void Set(long id, AudioClip clip, float volumeScale, bool oneShot, int startFrame)
    {
        this.id = id; this.clip = clip; this.volumeScale = volumeScale; this.oneShot = oneShot; StartFrame = startFrame; time = 0f;
    }

    const int MaxSpare = 256, Prepared = 64;
    static readonly Stack<AudioVoice> Spare = Prepare();

    // Voices made before the first ride, so the first gear change or horn of a ride makes none.
    static Stack<AudioVoice> Prepare()
    {
        var spare = new Stack<AudioVoice>(MaxSpare);
        for (int i = 0; i < Prepared; i++) spare.Push(new AudioVoice(0, null!, 1f, false, 0));
        return spare;
    }

    internal static AudioVoice Start(AudioClip clip, float volumeScale, bool oneShot, int startFrame)
    {
        long id = AudioSystem.Current.NextVoiceId();
        if (!Spare.TryPop(out var v)) return new AudioVoice(id, clip, volumeScale, oneShot, startFrame);
        v.Set(id, clip, volumeScale, oneShot, startFrame);
        return v;
    }

    /// <summary>Hands an ended voice back for a later sound.</summary>
    internal static void Recycle(AudioVoice v)
    {
        v.clip = null!;
        if (Spare.Count < MaxSpare) Spare.Push(v);
    }

    /// <summary>New for every start, so a restarted sound is a new voice.</summary>
    public long id { get; private set; }
    public AudioClip clip { get; private set; } = null!;
    public float volumeScale { get; private set; }
    public bool oneShot { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float time { get; internal set; }

    internal int StartFrame;
}

/// <summary>
/// Plays clips at a place in the scene: the main clip (looping or not) and any number of one-shots on top.
/// <see cref="spatialBlend"/> 0 is heard the same everywhere; 1 fades with distance from the listener beyond
/// <see cref="minDistance"/> and pans left or right. A disabled source, or one on an inactive object, is silent
/// and stops; with <see cref="playOnAwake"/> (on unless the scene turns it off) it starts its clip whenever it
/// becomes enabled, so switching a looping source's object on and off is how a scene starts and stops a loop.
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f, _minDistance = 1f, _maxDistance = 500f, _spatialBlend;
    List<AudioVoice> _voices = new(4);
    AudioVoice? _main;
    bool _paused;
    float _pausedTime;
    bool _toldDisabled;

    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    public bool ignoreListenerPause;
    /// <summary>Heard at the player's master volume even while the game's volume is down (the pause panel's own sounds).</summary>
    public bool ignoreListenerVolume;
    /// <summary>The group of the mix this source plays in.</summary>
    public AudioBus bus = AudioBus.Effects;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    /// <summary>The main clip. Giving a playing source another clip stops it.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            if (_main != null) StopMain();
            _clip = value;
        }
    }

    public float volume { get => _volume; set => _volume = Finite(value, 1f, 0f, 1f); }

    /// <summary>Playback rate: 2 is an octave up and twice as fast.</summary>
    public float pitch { get => _pitch; set => _pitch = Finite(value, 1f, 0f, 10f); }

    /// <summary>Within this distance the sound is at full volume.</summary>
    public float minDistance { get => _minDistance; set => _minDistance = Finite(value, 1f, 0.01f, float.MaxValue); }

    /// <summary>Beyond this distance the sound fades no further (logarithmic) or is silent (linear).</summary>
    public float maxDistance { get => _maxDistance; set => _maxDistance = Finite(value, 500f, 0.01f, float.MaxValue); }

    /// <summary>How much the pitch follows the approach speed to the listener (0 none, 1 as in air).</summary>
    public float dopplerLevel { get => _doppler; set => _doppler = Finite(value, 0f, 0f, 5f); }
    float _doppler;

    /// <summary>The pitch factor of the approach speed to the listener (1 when still or without Doppler), kept each frame.</summary>
    public float dopplerPitch { get; private set; } = 1f;

    Vector3 _lastPos, _velocity;
    bool _tracked;

    /// <summary>Speed of sound, m/s.</summary>
    const float SoundSpeed = 343f;
    /// <summary>A jump faster than this is a teleport (a spawn, the world moved back to the origin), not motion.</summary>
    const float Teleport = 150f;

    /// <summary>Follows the source's motion (smoothed over ~0.1 s: physics moves it in steps) and works out its Doppler pitch.</summary>
    internal void TrackDoppler(float dt, bool hasListener, Vector3 listenerPos, Vector3 listenerVelocity)
    {
        var p = transform.position;
        if (!_tracked || dt <= 0f) { _tracked = true; _lastPos = p; return; }
        var v = (p - _lastPos) / dt;
        _lastPos = p;
        if (v.LengthSquared() < Teleport * Teleport)
            _velocity += (v - _velocity) * (1f - MathF.Exp(-dt / 0.1f));
        if (!hasListener) { dopplerPitch = 1f; return; }
        var d = listenerPos - p;
        float dist = d.Length();
        if (dist < 0.5f) { dopplerPitch = 1f; return; }
        float approach = Vector3.Dot(_velocity - listenerVelocity, d / dist) * _doppler;
        dopplerPitch = Math.Clamp(SoundSpeed / Math.Max(SoundSpeed * 0.25f, SoundSpeed - approach), 0.5f, 2f);
    }

    /// <summary>0: heard the same everywhere; 1: placed in the world.</summary>
    public float spatialBlend { get => _spatialBlend; set => _spatialBlend = Finite(value, 0f, 0f, 1f); }

    static float Finite(float v, float fallback, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : (float.IsPositiveInfinity(v) ? max : fallback);

    /// <summary>Everything sounding on this source: the main clip (if playing) and the one-shots.</summary>
    public IReadOnlyList<AudioVoice> voices => _voices;

    /// <summary>True while the main clip or a one-shot is sounding (a paused source is not playing).</summary>
    public bool isPlaying => !_paused && _voices.Count > 0;

    /// <summary>Seconds into the main clip.</summary>
    public float time
    {
        get => _main?.time ?? (_paused ? _pausedTime : 0f);
        set
        {
            float len = _clip?.length ?? 0f;
            float t = float.IsFinite(value) ? Math.Clamp(value, 0f, len) : 0f;
            if (_main != null) _main.time = t;
            else if (_paused) _pausedTime = t;
        }
    }

    public bool isPaused => _paused;

    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (_clip == null) return;
        if (_main != null) StopMain();
        _paused = false;
        StartMain(0f);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        EndAllVoices();
        _main = null;
        _paused = false;
        _pausedTime = 0f;
    }

    /// <summary>Holds the main clip where it is: <see cref="UnPause"/> goes on from there, <see cref="Play"/> starts over. One-shots end.</summary>
    public void Pause()
    {
        if (_main == null) return;
        _pausedTime = _main.time;
        EndAllVoices();
        _main = null;
        _paused = true;
    }

    public void UnPause()
    {
        if (!_paused || _clip == null) { _paused = false; return; }
        _paused = false;
        if (CanPlay("UnPause")) StartMain(_pausedTime);
    }

    /// <summary>Most one-shots sounding at once on a source; a new one beyond it replaces the oldest.</summary>
    public const int MaxOneShots = 12;

    /// <summary>Plays a clip once on top of whatever plays, at <see cref="volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !CanPlay("PlayOneShot")) return;
        int shots = _voices.Count - (_main != null ? 1 : 0);
        if (shots >= MaxOneShots)
        {
            int oldest = _main != null && _voices[0] == _main ? 1 : 0;
            AudioVoice.Recycle(_voices[oldest]);
            _voices.RemoveAt(oldest);
        }
        _voices.Add(AudioVoice.Start(oneShot, Finite(volumeScale, 1f, 0f, 4f), true, Time.frameCount));
    }

    /// <summary>Plays a clip once at a point in the world on an object of its own, removed when the clip is over.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return null;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>(s => { s.clip = clip; s.spatialBlend = 1f; s.volume = volume; s.playOnAwake = false; });
        src.Play();
        GameObject.Destroy(go, clip.length + 0.1f);
        return src;
    }

    bool CanPlay(string what)
    {
        if (IsAttached && !destroyed && isActiveAndEnabled) return true;
        // Said once per source: traffic far from the player asks its silent source to play all the time.
        if (!_toldDisabled) Log.Debug($"{(IsAttached ? gameObject.name : "?")}: {what} on a disabled audio source is ignored");
        _toldDisabled = true;
        return false;
    }

    void StartMain(float at)
    {
        _main = AudioVoice.Start(_clip!, 1f, false, Time.frameCount);
        _main.time = at;
        _voices.Insert(0, _main);
    }

    void StopMain()
    {
        if (_main != null && _voices.Remove(_main)) AudioVoice.Recycle(_main);
        _main = null;
        _paused = false;
    }

    void EndAllVoices()
    {
        foreach (var v in _voices) AudioVoice.Recycle(v);
        _voices.Clear();
    }

    /// <summary>The main voice's clock and the one-shots' clocks move on; finished sounds end.</summary>
    internal void Advance(float dt, int frame)
    {
        float rate = _pitch;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.StartFrame == frame) continue;   // started this frame: heard from its start
            float len = v.clip.length;
            float t = v.time + dt * rate;
            if (!v.oneShot && loop && len > 0f)
            {
                if (t >= len) t %= len;
                v.time = t;
                continue;
            }
            if (t >= len)
            {
                _voices.RemoveAt(i);
                if (v == _main) _main = null;
                AudioVoice.Recycle(v);
                continue;
            }
            v.time = t;
        }
    }

    /// <summary>
    /// How loud this source is heard (0 … 1, master volume and mute included) and where (pan −1 left … +1 right)
    /// from a listener pose. With no listener the sound is heard as if beside it.
    /// </summary>
    public void GetGainAndPan(bool hasListener, Vector3 listenerPosition, Quaternion listenerRotation, out float gain, out float pan)
    {
        pan = 0f;
        if (mute) { gain = 0f; return; }
        float g = _volume * (ignoreListenerVolume ? AudioMix.master : AudioListener.volume);
        if (_spatialBlend > 0f && hasListener)
        {
            var d = transform.position - listenerPosition;
            float dist = d.Length();
            float att = Attenuation(dist);
            g *= 1f + (att - 1f) * _spatialBlend;
            if (dist > 1e-4f)
            {
                var right = Vector3.Transform(Vector3.UnitX, listenerRotation);
                // Never pan fully to one ear: a sound beside the rider is still heard by both.
                pan = Math.Clamp(Vector3.Dot(d / dist, right), -1f, 1f) * 0.8f * _spatialBlend;
            }
        }
        gain = Math.Clamp(g, 0f, 1f);
    }

    float Attenuation(float dist)
    {
        float min = _minDistance, max = Math.Max(_maxDistance, min);
        if (dist <= min) return 1f;
        if (rolloffMode == AudioRolloffMode.Linear) return dist >= max ? 0f : 1f - (dist - min) / (max - min);
        return min / Math.Min(dist, max);
    }

    public override void OnEnable()
    {
        AudioSystem.Current.Add(this);
        if (playOnAwake && _clip != null) Play();
    }

    public override void OnDisable()
    {
        Stop();
        AudioSystem.Current.Remove(this);
    }

    protected internal override void OnCloned(Component original)
    {
        // A copy starts silent; it plays its clip when it wakes if it plays on awake.
        _voices = new List<AudioVoice>(4);
        _main = null;
        _paused = false;
        _pausedTime = 0f;
    }
}

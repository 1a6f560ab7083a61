using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// The sources that may sound in the running engine, and their playback clocks. Playback follows the real
/// (unscaled) clock, as a sound device does: a slowed or frozen game keeps its sounds going, and the pause
/// menu mutes through the master volume or <see cref="AudioListener.pause"/>. The clocks advance at the end
/// of each frame, so a sound started during a frame is heard from its start; the host reads
/// <see cref="Sources"/> after the frame and plays what it finds.
/// </summary>
public sealed class AudioSystem
{
    static AudioSystem? _current;
    readonly Engine _engine;
    readonly List<AudioSource> _sources = new();
    long _nextVoiceId = 1;

    AudioSystem(Engine engine)
    {
        _engine = engine;
        engine.EndOfFrameHooks.Add(Tick);
    }

    /// <summary>The audio state of <see cref="Engine.Current"/> (made, and hooked into its frame, on first use).</summary>
    public static AudioSystem Current
    {
        get
        {
            var e = Engine.Current;
            if (_current == null || _current._engine != e) _current = new AudioSystem(e);
            return _current;
        }
    }

    /// <summary>Enabled sources on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    internal long NextVoiceId() => _nextVoiceId++;

    internal void Add(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Remove(AudioSource s) => _sources.Remove(s);

    Vector3 _listenerLast, _listenerVelocity;
    bool _listenerTracked;

    /// <summary>The listener's motion, smoothed as the sources' is, for the Doppler pitch.</summary>
    void TrackListener(float dt, bool has, Vector3 pos)
    {
        if (!has) { _listenerTracked = false; _listenerVelocity = Vector3.Zero; return; }
        if (!_listenerTracked || dt <= 0f) { _listenerTracked = true; _listenerLast = pos; return; }
        var v = (pos - _listenerLast) / dt;
        _listenerLast = pos;
        if (v.LengthSquared() < 150f * 150f) _listenerVelocity += (v - _listenerVelocity) * (1f - MathF.Exp(-dt / 0.1f));
    }

    void Tick()
    {
        float gameDt = Time.deltaTime;
        bool hasListener = AudioListener.TryGetPose(out var lp, out _);
        if (gameDt > 0f) TrackListener(gameDt, hasListener, lp);
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s && s.dopplerLevel > 0f && gameDt > 0f) s.TrackDoppler(gameDt, hasListener, lp, _listenerVelocity);
        }
        float dt = Time.unscaledDeltaTime;
        bool paused = AudioListener.pause;
        int frame = Time.frameCount;
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (!s) { _sources.RemoveAt(i); continue; }
            if (paused && !s.ignoreListenerPause) continue;
            s.Advance(dt, frame);
        }
    }
}

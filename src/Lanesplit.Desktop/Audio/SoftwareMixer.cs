using Lanesplit.Platform;

namespace Lanesplit.Desktop.Audio;

/// <summary>
/// The game's own mixer: every sound is a voice here, resampled to its pitch, panned, summed into its bus
/// (effects, engine, music, interface), the buses into the master, and the master through the limiter. The
/// game thread starts voices and sets their gain, pitch and pan; the output thread pulls finished blocks with
/// <see cref="Render"/>. Between the two only targets pass: gains and pitches glide toward them block by block,
/// so a slow frame, a scene load or a pause of the game thread never stops or steps a sound — the voices carry on
/// with what they were last told.
/// </summary>
public sealed class SoftwareMixer : IAudioDevice
{
    /// <summary>Frames of one processing step: gains and pitches move once per step, linearly within it.</summary>
    const int Step = 64;

    /// <summary>
    /// Level of each group before the master, chosen for headroom: a busy ride (engine, traffic, wind, a crash)
    /// sums to about −6 dBFS, so the limiter only shapes the rare pile-up.
    /// </summary>
    public static readonly float[] BusTrim = BuildTrims();

    static float[] BuildTrims()
    {
        var t = new float[4];
        t[(int)AudioBus.Effects] = 0.42f;
        t[(int)AudioBus.Engine] = 0.3f;
        t[(int)AudioBus.Music] = 1f;
        t[(int)AudioBus.Ui] = 0.45f;
        return t;
    }

    readonly object _gate = new();
    readonly List<Voice> _pending = new();
    readonly List<Voice> _voices = new();
    readonly float[] _busTarget = { 1f, 1f, 1f, 1f };
    readonly float[] _busGain = { 1f, 1f, 1f, 1f };
    readonly float[] _mix = new float[Step * 2];
    readonly float _gainCoef, _stopCoef, _pitchCoef;
    int _fadeIn;

    public Limiter Limiter { get; }
    public int SampleRate { get; }

    /// <summary>Voices being mixed (those started since the last block count once it runs).</summary>
    public int VoiceCount { get { lock (_gate) return _voices.Count + _pending.Count; } }

    public SoftwareMixer(int sampleRate = 48000)
    {
        SampleRate = sampleRate;
        Limiter = new Limiter(sampleRate);
        float stepSeconds = Step / (float)sampleRate;
        _gainCoef = 1f - MathF.Exp(-stepSeconds / 0.010f);    // gain changes glide over ~10 ms (a pause fades in ~30)
        _stopCoef = 1f - MathF.Exp(-stepSeconds / 0.006f);    // a stopped voice fades out over ~20 ms
        _pitchCoef = 1f - MathF.Exp(-stepSeconds / 0.012f);
    }

    // ---- the game thread's side ----

    public IDeviceVoice Start(AudioClip clip, bool loop, float startSeconds) => Start(clip, loop, startSeconds, AudioBus.Effects);

    public IDeviceVoice Start(AudioClip clip, bool loop, float startSeconds, AudioBus bus)
    {
        var v = new Voice(clip, loop, startSeconds, bus);
        lock (_gate) _pending.Add(v);
        return v;
    }

    /// <summary>The volume of a group (the player's setting); the group's trim is applied on top.</summary>
    public void SetBusVolume(AudioBus bus, float volume) =>
        Volatile.Write(ref _busTarget[(int)bus], Math.Clamp(float.IsFinite(volume) ? volume : 1f, 0f, 1f) * BusTrim[(int)bus]);

    /// <summary>Nothing to do: the output thread renders on its own clock.</summary>
    public void Tick() { }

    public void Dispose() { lock (_gate) { _pending.Clear(); _voices.Clear(); } }

    /// <summary>The next block starts from silence with a short ramp (after the output ran dry).</summary>
    public void FadeInNext() => Volatile.Write(ref _fadeIn, 1);

    // ---- the output thread's side ----

    /// <summary>Mixes the next stretch of sound into interleaved stereo (its length a multiple of two).</summary>
    public void Render(Span<float> stereo)
    {
        lock (_gate)
        {
            if (_pending.Count > 0) { _voices.AddRange(_pending); _pending.Clear(); }
        }
        int frames = stereo.Length / 2;
        bool fade = Interlocked.Exchange(ref _fadeIn, 0) == 1;
        int fadeFrames = fade ? Math.Min(frames, SampleRate / 200) : 0;   // 5 ms
        for (int at = 0; at < frames; at += Step)
        {
            int n = Math.Min(Step, frames - at);
            var mix = _mix.AsSpan(0, n * 2);
            mix.Clear();
            for (int b = 0; b < _busGain.Length; b++)
                _busGain[b] += (Volatile.Read(ref _busTarget[b]) - _busGain[b]) * _gainCoef;
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                if (!v.Mix(mix, n, this)) { v.Finished = true; _voices.RemoveAt(i); }
            }
            mix.CopyTo(stereo.Slice(at * 2, n * 2));
        }
        for (int f = 0; f < fadeFrames; f++)
        {
            float k = f / (float)fadeFrames;
            stereo[2 * f] *= k; stereo[2 * f + 1] *= k;
        }
        Limiter.Process(stereo);
    }

    /// <summary>One sound on the mixer. The game thread writes its targets; the output thread plays it.</summary>
    sealed class Voice : IDeviceVoice
    {
        readonly AudioClip _clip;
        readonly ReadOnlyMemory<float> _data;
        readonly int _channels, _frames, _bus;
        readonly bool _loop;
        double _pos;
        float _gain, _pitch = -1f, _panL = 1f, _panR = 1f;
        bool _begun;

        // Written by the game thread.
        float _targetGain, _targetPitch = 1f, _targetPan;
        volatile bool _paused, _stopped;
        public volatile bool Finished;

        public Voice(AudioClip clip, bool loop, float startSeconds, AudioBus bus)
        {
            _clip = clip;
            _data = clip.Memory;
            _channels = clip.channels;
            _frames = clip.samples;
            _loop = loop;
            _bus = (int)bus;
            double at = Math.Max(0, startSeconds) * clip.frequency;
            _pos = loop && _frames > 0 ? at % _frames : Math.Min(at, _frames);
            // A sound joined part-way (a loop carried over, a source switched on mid-clip) glides in; one that
            // starts at its beginning has its own attack.
            _gain = -1f;
            _fromStart = at < 1;
        }

        readonly bool _fromStart;

        public bool Looping => _loop;

        public void Set(float gain, float pitch, float pan)
        {
            Volatile.Write(ref _targetGain, float.IsFinite(gain) ? Math.Clamp(gain, 0f, 4f) : 0f);
            Volatile.Write(ref _targetPitch, float.IsFinite(pitch) ? Math.Clamp(pitch, 0.01f, AudioMixer.MaxDevicePitch) : 1f);
            Volatile.Write(ref _targetPan, float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f);
        }

        public void SetPaused(bool paused) => _paused = paused;
        public void Stop() => _stopped = true;

        /// <summary>Adds the next <paramref name="n"/> frames into the mix; false once the voice is over.</summary>
        public bool Mix(Span<float> mix, int n, SoftwareMixer m)
        {
            if (_frames == 0) return false;
            float busGain = m._busGain[_bus];
            float target = _stopped || _paused ? 0f : Volatile.Read(ref _targetGain) * busGain;
            float tPitch = Volatile.Read(ref _targetPitch);
            if (!_begun)
            {
                _begun = true;
                _gain = _fromStart ? target : 0f;
                _pitch = tPitch;
                SetPan(Volatile.Read(ref _targetPan));
            }
            float g0 = _gain;
            float g1 = g0 + (target - g0) * (_stopped ? m._stopCoef : m._gainCoef);
            if (_stopped && g1 < 1e-4f) return false;
            if (_paused && g0 < 1e-5f) { _gain = 0f; return true; }   // held: keeps its place, silent
            float p0 = _pitch;
            float p1 = p0 + (tPitch - p0) * m._pitchCoef;
            float l0 = _panL, r0 = _panR;
            SetPan(Volatile.Read(ref _targetPan));
            float l1 = _panL, r1 = _panR;
            _gain = g1; _pitch = p1;

            var data = _data.Span;
            double rate = _clip.frequency / (double)m.SampleRate;
            double pos = _pos;
            float inv = 1f / n;
            bool ended = false;
            for (int f = 0; f < n; f++)
            {
                float u = f * inv;
                float g = g0 + (g1 - g0) * u;
                float gl = g * (l0 + (l1 - l0) * u), gr = g * (r0 + (r1 - r0) * u);
                if (_channels == 1)
                {
                    float s = Sample(data, pos, 0);
                    mix[2 * f] += s * gl;
                    mix[2 * f + 1] += s * gr;
                }
                else
                {
                    mix[2 * f] += Sample(data, pos, 0) * gl;
                    mix[2 * f + 1] += Sample(data, pos, 1) * gr;
                }
                pos += rate * (p0 + (p1 - p0) * u);
                if (pos >= _frames)
                {
                    if (_loop) pos -= _frames;
                    else { ended = true; break; }
                }
            }
            _pos = pos;
            return !ended;
        }

        void SetPan(float pan)
        {
            // Equal power, both sides at full level in the middle.
            float a = (pan + 1f) * (MathF.PI / 4f);
            _panL = MathF.Cos(a) * 1.41421356f;
            _panR = MathF.Sin(a) * 1.41421356f;
        }

        /// <summary>Four-point cubic (Hermite) read between samples; a loop wraps, a single play is silent past its ends.</summary>
        float Sample(ReadOnlySpan<float> d, double pos, int c)
        {
            int i = (int)pos;
            float t = (float)(pos - i);
            float xm1 = At(d, i - 1, c), x0 = At(d, i, c), x1 = At(d, i + 1, c), x2 = At(d, i + 2, c);
            float c1 = 0.5f * (x1 - xm1);
            float c2 = xm1 - 2.5f * x0 + 2f * x1 - 0.5f * x2;
            float c3 = 0.5f * (x2 - xm1) + 1.5f * (x0 - x1);
            return ((c3 * t + c2) * t + c1) * t + x0;
        }

        float At(ReadOnlySpan<float> d, int i, int c)
        {
            if ((uint)i >= (uint)_frames)
            {
                if (!_loop) return 0f;
                i %= _frames;
                if (i < 0) i += _frames;
            }
            return d[i * _channels + c];
        }
    }
}

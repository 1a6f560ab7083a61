using System.Runtime.InteropServices;
using Lanesplit.Platform;
using Raylib_cs;

namespace Lanesplit.Desktop.Audio;

/// <summary>
/// The sound card through raylib. One-shots and single plays are raylib sounds (each clip uploaded once, every
/// voice an alias of it, so the same clip can overlap itself at its own volume and pitch); loops are audio
/// streams fed from the clip every frame, so an engine loop changes pitch and volume smoothly and never stops
/// at its end.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per stream buffer: long enough that a stream at the highest pitch outlasts a slow frame.</summary>
    const int StreamFrames = 8192;

    readonly Dictionary<AudioClip, (int Version, Sound Sound)> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly List<Sound> _retired = new();
    readonly List<StreamVoice> _streams = new();
    readonly List<SoundVoice> _aliases = new();

    public RaylibAudioDevice()
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
    }

    public IDeviceVoice Start(AudioClip clip, bool loop, float startSeconds)
    {
        if (clip.samples == 0) return new SilentVoice(loop);
        if (loop)
        {
            var sv = new StreamVoice(clip, startSeconds);
            _streams.Add(sv);
            return sv;
        }
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        var v = new SoundVoice(alias);
        _aliases.Add(v);
        // A sound cannot start part-way; a one-shot is started on the frame it is asked for, so this costs nothing.
        Raylib.PlaySound(alias);
        return v;
    }

    Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s) && s.Version == clip.version) return s.Sound;
        if (_sounds.ContainsKey(clip)) _retired.Add(s.Sound);   // aliases may still play from it
        var data = clip.Data;
        // raylib's UnloadWave frees the samples with its own allocator, so they must come from it.
        uint bytes = (uint)(data.Length * sizeof(float));
        float* mem = (float*)Raylib.MemAlloc(bytes);
        data.CopyTo(new Span<float>(mem, data.Length));
        var wave = new Wave
        {
            SampleCount = (uint)clip.samples,
            SampleRate = (uint)clip.frequency,
            SampleSize = 32,
            Channels = (uint)clip.channels,
            Data = mem,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _sounds[clip] = (clip.version, sound);
        return sound;
    }

    public void Tick()
    {
        for (int i = _streams.Count - 1; i >= 0; i--)
        {
            var s = _streams[i];
            s.Release();
            if (s.Stopped) { _streams.RemoveAt(i); continue; }
            s.Feed();
        }
        for (int i = _aliases.Count - 1; i >= 0; i--)
        {
            _aliases[i].Release();
            if (_aliases[i].Stopped) _aliases.RemoveAt(i);
        }
    }

    /// <summary>Frames over which a stopped sound fades out instead of cutting off with a click.</summary>
    const int ReleaseFrames = 3;

    public void Dispose()
    {
        foreach (var s in _streams) s.StopNow();
        foreach (var a in _aliases) a.StopNow();
        _streams.Clear();
        _aliases.Clear();
        foreach (var (_, s) in _sounds) Raylib.UnloadSound(s.Sound);
        foreach (var s in _retired) Raylib.UnloadSound(s);
        _sounds.Clear();
        _retired.Clear();
    }

    /// <summary>raylib pans with 1 toward the left speaker and 0 toward the right, 0.5 in the middle.</summary>
    static float RaylibPan(float pan) => Math.Clamp(0.5f - 0.5f * pan, 0f, 1f);

    sealed class SoundVoice(Sound alias) : IDeviceVoice
    {
        bool _paused;
        float _gain;
        int _release = -1;
        public bool Stopped { get; private set; }
        public bool Looping => false;

        public void Set(float gain, float pitch, float pan)
        {
            if (Stopped || _release >= 0) return;
            _gain = gain;
            Raylib.SetSoundVolume(alias, gain);
            Raylib.SetSoundPitch(alias, pitch);
            Raylib.SetSoundPan(alias, RaylibPan(pan));
        }

        public void SetPaused(bool paused)
        {
            if (Stopped || paused == _paused) return;
            _paused = paused;
            if (paused) Raylib.PauseSound(alias); else Raylib.ResumeSound(alias);
        }

        public void Stop()
        {
            if (Stopped || _release >= 0) return;
            if (!Raylib.IsSoundPlaying(alias) || _paused) { StopNow(); return; }
            _release = ReleaseFrames;
        }

        public void Release()
        {
            if (Stopped || _release < 0) return;
            if (_release-- == 0) { StopNow(); return; }
            _gain *= 0.35f;
            Raylib.SetSoundVolume(alias, _gain);
        }

        public void StopNow()
        {
            if (Stopped) return;
            Stopped = true;
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
    }

    sealed class StreamVoice : IDeviceVoice
    {
        readonly AudioClip _clip;
        readonly AudioStream _stream;
        readonly float[] _chunk;
        readonly GCHandle _pin;
        int _pos;          // next sample frame of the clip to send
        bool _paused;
        float _gain;
        int _release = -1;
        public bool Stopped { get; private set; }
        public bool Looping => true;

        public StreamVoice(AudioClip clip, float startSeconds)
        {
            _clip = clip;
            _stream = Raylib.LoadAudioStream((uint)clip.frequency, 32, (uint)clip.channels);
            _chunk = new float[StreamFrames * clip.channels];
            _pin = GCHandle.Alloc(_chunk, GCHandleType.Pinned);
            _pos = Math.Clamp((int)(startSeconds * clip.frequency), 0, Math.Max(0, clip.samples - 1));
            Feed();
            Raylib.PlayAudioStream(_stream);
        }

        /// <summary>Tops up whichever of the stream's two buffers has been played.</summary>
        public void Feed()
        {
            if (Stopped) return;
            for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(_stream); guard++)
            {
                var data = _clip.Data;
                int ch = _clip.channels, frames = _clip.samples;
                for (int f = 0; f < StreamFrames; f++)
                {
                    for (int c = 0; c < ch; c++) _chunk[f * ch + c] = data[_pos * ch + c];
                    if (++_pos >= frames) _pos = 0;
                }
                Raylib.UpdateAudioStream(_stream, (void*)_pin.AddrOfPinnedObject(), StreamFrames);
            }
        }

        public void Set(float gain, float pitch, float pan)
        {
            if (Stopped || _release >= 0) return;
            _gain = gain;
            Raylib.SetAudioStreamVolume(_stream, gain);
            Raylib.SetAudioStreamPitch(_stream, pitch);
            Raylib.SetAudioStreamPan(_stream, RaylibPan(pan));
        }

        public void SetPaused(bool paused)
        {
            if (Stopped || paused == _paused) return;
            _paused = paused;
            if (paused) Raylib.PauseAudioStream(_stream); else Raylib.ResumeAudioStream(_stream);
        }

        public void Stop()
        {
            if (Stopped || _release >= 0) return;
            if (_paused) { StopNow(); return; }
            _release = ReleaseFrames;
        }

        public void Release()
        {
            if (Stopped || _release < 0) return;
            if (_release-- == 0) { StopNow(); return; }
            _gain *= 0.35f;
            Raylib.SetAudioStreamVolume(_stream, _gain);
        }

        public void StopNow()
        {
            if (Stopped) return;
            Stopped = true;
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _pin.Free();
        }
    }

    sealed class SilentVoice(bool loop) : IDeviceVoice
    {
        public bool Looping => loop;
        public void Set(float gain, float pitch, float pan) { }
        public void SetPaused(bool paused) { }
        public void Stop() { }
    }
}

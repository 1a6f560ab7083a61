using Lanesplit.Game.Content.Sounds;
using Lanesplit.Game.Data;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>
/// The bike's engine as the rider hears it. It takes over the controller's three engine sources (they keep
/// their volumes and pitches, muted) and plays the bike's own loops instead: the engine speed is spread over the
/// bike's own rev range (a sport four sings to 15,000, a V-twin lopes), the idle loop is pitched with the revs
/// and fades in, the controller's load blend picks the pulling or the off-throttle loop, a steady speed is never
/// dead still, and a gear change blips (down) or cuts (up).
/// </summary>
public sealed class EngineSynth : Behaviour
{
    public BikeControl? bike;
    public EngineSoundValues sound = new();
    /// <summary>The engine's level at the top of its revs (it is quieter low down).</summary>
    public float volume = 1f;

    AudioSource? _idle, _off, _on;
    EngineSound? _clips;
    float _running, _blip, _cut, _t, _rpm = -1f;
    int _lastGear = int.MinValue;

    /// <summary>The rate at which the exhaust pulses this frame (the note the rider hears), Hz.</summary>
    public float firingHz { get; private set; }

    /// <summary>The engine's revs this frame as the sound has them, on the bike's own range.</summary>
    public float soundRpm { get; private set; }

    /// <summary>The controller's maximum engine speed: its gearbox never lets the revs stay above it.</summary>
    const float ControllerTopRpm = 5200f;

    public override void Start()
    {
        _clips = SoundBank.EngineOf(sound);
        _idle = Loop("EngineIdleLoop", _clips.Idle);
        _off = Loop("EngineOffLoop", _clips.Off);
        _on = Loop("EngineOnLoop", _clips.On);
        var s = bike?.bikeSounds;
        if (s != null)
            foreach (var src in new[] { s.IdleEngine, s.LowEngine, s.HighEngine })
                if (src != null) src.mute = true;
    }

    AudioSource Loop(string name, AudioClip clip)
    {
        var go = new GameObject(name, transform);
        return go.AddComponent<AudioSource>(a =>
        {
            a.clip = clip;
            a.loop = true;
            a.volume = 0f;
            a.spatialBlend = 0f;
            a.bus = AudioBus.Engine;
            a.playOnAwake = true;
        });
    }

    public override void LateUpdate()
    {
        if (bike == null || _clips == null) return;
        var s = bike.bikeSounds;
        float dt = Time.deltaTime;
        _t += dt;

        // The controller switches its engine sources off on the results and back on to ride again.
        bool on = s.LowEngine == null || s.LowEngine.isActiveAndEnabled;
        _running = GameMath.MoveTowards(_running, on ? 1f : 0f, dt / 0.35f);

        // The engine's inertia: the controller's revs jitter step by step (at the speed limit they hunt); the
        // note follows them over a tenth of a second or so, as a crankshaft would.
        float rpm = bike.motorRPM;
        _rpm = _rpm < 0f ? rpm : _rpm + (rpm - _rpm) * (1f - MathF.Exp(-dt / 0.15f));
        float idleRpm = bike.bikeSetting.idleRPM;
        float u = GameMath.Clamp01((_rpm - idleRpm) / (ControllerTopRpm - idleRpm));
        soundRpm = sound.idleRpm + (sound.redlineRpm - sound.idleRpm) * u;

        int gear = bike.currentGear;
        if (_lastGear != int.MinValue && gear != _lastGear)
        {
            if (gear < _lastGear) _blip = 0.14f;   // down: a throttle blip to match the revs
            else _cut = 1f;                        // up: the ignition cuts for a moment
        }
        _lastGear = gear;
        _blip *= MathF.Exp(-dt / 0.16f);
        _cut *= MathF.Exp(-dt / 0.07f);

        // No engine holds its note dead still: a slow wander of a few tenths of a percent, more at idle.
        float wander = (0.0035f + 0.006f * (1f - u)) * (0.6f * MathF.Sin(MathF.Tau * 0.43f * _t) + 0.4f * MathF.Sin(MathF.Tau * 1.37f * _t + 1.1f));
        firingHz = sound.FiringHz(soundRpm) * (1f + _blip) * (1f + wander);

        float level = volume * _running * (1f - 0.45f * _cut) * (0.55f + 0.45f * u);
        float vIdle = GameMath.Clamp01(s.IdleEngine?.volume ?? 0f);
        float vLow = GameMath.Clamp01(s.LowEngine?.volume ?? 1f);
        float vHigh = GameMath.Clamp01(s.HighEngine?.volume ?? 0f);
        Set(_idle, firingHz / _clips.IdleHz, 0.85f * vIdle * volume * _running);
        Set(_off, firingHz / _clips.RunHz, 0.8f * vLow * level);
        Set(_on, firingHz / _clips.RunHz, vHigh * level);
    }

    static void Set(AudioSource? src, float pitch, float vol)
    {
        if (src == null) return;
        src.pitch = pitch;
        src.volume = vol;
    }
}

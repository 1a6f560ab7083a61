using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>Where particles start: in a cone, a ball, a box, or the rim of a box (<see cref="ParticleSystem.frameInner"/> of it left empty).</summary>
public enum ParticleShape { Cone, Sphere, Box, Frame }

public enum ParticleSpace { Local, World }

/// <summary>One live particle. Positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;

    /// <summary>Fraction of its life used, 0..1.</summary>
    public readonly float normalizedAge => lifetime > 0f ? GameMath.Clamp01(age / lifetime) : 1f;
}

/// <summary>
/// An emitter of short-lived sprites (speed lines, dust, sparks, rain splashes). It is simulated by the
/// engine in game time — so a paused game freezes it and headless runs count real particles — and the
/// host draws each particle as a camera-facing square.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    static int _instances;

    RenderWorld? _world;
    Particle[] _particles = new Particle[64];
    int _count;
    float _emitDebt;
    float _time;
    bool _playing, _paused;
    Random _random = new(0x5EED + Interlocked.Increment(ref _instances));

    public bool playOnAwake = true;
    public bool loop = true;

    /// <summary>Seconds one cycle lasts; a system that does not loop stops emitting after it.</summary>
    public float duration = 5f;

    /// <summary>Particles emitted per second while emitting.</summary>
    public float emissionRate = 10f;

    /// <summary>False pauses emission while the system keeps playing (emission module switch).</summary>
    public bool emitting = true;
    public int maxParticles = 1000;

    public float startLifetime = 1f;
    public float startSpeed = 5f;
    public float startSize = 0.2f;
    public Color startColor = Color.white;

    /// <summary>Colour at the end of life (lerped from the start colour); null keeps the start colour and fades its alpha out.</summary>
    public Color? endColor;

    /// <summary>Size multiplier at the end of life.</summary>
    public float endSizeMultiplier = 1f;

    /// <summary>Spread of the start speed: each particle gets speed × (1 ± this).</summary>
    public float startSpeedVariation = 0f;

    /// <summary>How strongly gravity (9.81 m/s² down) pulls the particles.</summary>
    public float gravityModifier;

    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Cone half-angle in degrees (around the object's forward).</summary>
    public float shapeAngle = 25f;

    /// <summary>Cone base radius or sphere radius.</summary>
    public float shapeRadius = 1f;
    public Vector3 shapeBoxSize = Vector3.One;

    public ParticleSpace simulationSpace = ParticleSpace.Local;

    /// <summary>
    /// Streaks instead of dots: each particle is drawn as long as the way it travels in this many seconds
    /// (rain, speed lines, sparks). 0 draws square sprites.
    /// </summary>
    public float velocityStretch;

    /// <summary>With the frame shape: the share of the box's width and height in the middle where nothing starts.</summary>
    public float frameInner = 0.5f;

    /// <summary>Playing: emitting and simulating (Stop ends it at once; the particles already out live on).</summary>
    public bool isPlaying => _playing && !_paused;
    public bool isPaused => _paused;
    public bool isEmitting => _playing && !_paused && emitting && (loop || _time < duration);

    /// <summary>Stopped and no particle left.</summary>
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;
    public float time => _time;

    /// <summary>The live particles (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> particles => new(_particles, 0, _count);

    public void Play()
    {
        if (!_playing) _time = 0f;
        _playing = true;
        _paused = false;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _paused = false;
        _emitDebt = 0f;
        if (clear) Clear();
    }

    public void Pause() { if (_playing) _paused = true; }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once (playing or not).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Advances the simulation by <paramref name="seconds"/> (the engine calls it every frame with game time).</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f || _paused) return;
        var g = new Vector3(0f, -9.81f * gravityModifier, 0f);
        if (simulationSpace == ParticleSpace.Local && IsAttached)
            g = Vector3.Transform(g, Quaternion.Inverse(transform.rotation));
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += seconds;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity += g * seconds;
            p.position += p.velocity * seconds;
            i++;
        }
        if (!_playing) return;
        _time += seconds;
        if (emitting && (loop || _time - seconds < duration))
        {
            _emitDebt += emissionRate * QualitySettings.particleBudget * seconds;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            for (int i = 0; i < n; i++) Spawn();
        }
        if (!loop && _time >= duration && _count == 0) _playing = false;
    }

    void Spawn()
    {
        if (_count >= Math.Max(0, maxParticles)) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(Math.Max(0, maxParticles), _particles.Length * 2));
        Vector3 pos, dir;
        switch (shape)
        {
            case ParticleShape.Sphere:
                dir = RandomUnit();
                pos = dir * shapeRadius * (float)_random.NextDouble();
                break;
            case ParticleShape.Box:
                pos = new Vector3(Rand(-0.5f, 0.5f) * shapeBoxSize.X, Rand(-0.5f, 0.5f) * shapeBoxSize.Y, Rand(-0.5f, 0.5f) * shapeBoxSize.Z);
                dir = Vector3.UnitZ;
                break;
            case ParticleShape.Frame:
                {
                    // A point of the box outside the inner part: push it out to the nearer side band.
                    float hx = 0.5f * shapeBoxSize.X, hy = 0.5f * shapeBoxSize.Y, k = Math.Clamp(frameInner, 0f, 0.95f);
                    float x = Rand(-hx, hx), y = Rand(-hy, hy);
                    if (MathF.Abs(x) < hx * k && MathF.Abs(y) < hy * k)
                    {
                        if (_random.NextDouble() < 0.5) x = MathF.CopySign(Rand(hx * k, hx), x);
                        else y = MathF.CopySign(Rand(hy * k, hy), y);
                    }
                    pos = new Vector3(x, y, Rand(-0.5f, 0.5f) * shapeBoxSize.Z);
                    dir = Vector3.UnitZ;
                    break;
                }
            default:
                float a = Rand(0f, MathF.Tau);
                float r = shapeRadius * MathF.Sqrt((float)_random.NextDouble());
                pos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                float spread = MathF.Tan(Math.Clamp(shapeAngle, 0f, 89f) * MathF.PI / 180f);
                dir = Vector3.Normalize(new Vector3(pos.X / MathF.Max(shapeRadius, 1e-4f) * spread, pos.Y / MathF.Max(shapeRadius, 1e-4f) * spread, 1f));
                break;
        }
        float speed = startSpeed * (1f + startSpeedVariation * Rand(-1f, 1f));
        var vel = dir * speed;
        if (simulationSpace == ParticleSpace.World && IsAttached)
        {
            var m = transform.localToWorldMatrix;
            pos = Vector3.Transform(pos, m);
            vel = Vector3.TransformNormal(vel, m);
        }
        _particles[_count++] = new Particle
        {
            position = pos,
            velocity = vel,
            age = 0f,
            lifetime = MathF.Max(0.01f, startLifetime),
            startSize = startSize,
            startColor = startColor,
        };
    }

    float Rand(float a, float b) => a + (b - a) * (float)_random.NextDouble();

    Vector3 RandomUnit()
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(Rand(-1f, 1f), Rand(-1f, 1f), Rand(-1f, 1f));
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
        return Vector3.UnitY;
    }

    /// <summary>A particle's colour now (start colour toward the end colour, or fading out).</summary>
    public Color ColorOf(in Particle p)
    {
        float t = p.normalizedAge;
        return endColor.HasValue ? Color.Lerp(p.startColor, endColor.Value, t) : p.startColor.WithAlpha(p.startColor.a * (1f - t));
    }

    public float SizeOf(in Particle p) => p.startSize * (1f + (endSizeMultiplier - 1f) * p.normalizedAge);

    /// <summary>A particle's velocity in the world.</summary>
    public Vector3 WorldVelocity(in Particle p) =>
        simulationSpace == ParticleSpace.World || !IsAttached ? p.velocity : Vector3.TransformNormal(p.velocity, transform.localToWorldMatrix);

    /// <summary>A particle's position in the world.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        simulationSpace == ParticleSpace.World || !IsAttached ? p.position : Vector3.Transform(p.position, transform.localToWorldMatrix);

    public override void OnEnable()
    {
        if (playOnAwake && !_playing) Play();
    }

    public override void Update() => Simulate(Time.deltaTime);

    internal override void OnAttachedInternal()
    {
        base.OnAttachedInternal();
        _world = RenderWorld.Current;
        _world.ParticleSystems.Add(this);
    }

    internal override void OnDetachedInternal()
    {
        base.OnDetachedInternal();
        if (_world != null) RenderWorld.Remove(_world.ParticleSystems, this);
        _world = null;
    }

    protected internal override void OnCloned(Component original)
    {
        _particles = (Particle[])_particles.Clone();
        _random = new Random(0x5EED + Interlocked.Increment(ref _instances));
    }
}

using Lanesplit.Game.Content.Sounds;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>
/// What riding sounds like besides the engine: the tyres rolling on the tarmac and the rush of air, both from a
/// walking pace up, rising in level and pitch with the speed (the camera's wind gust comes on top at high speed).
/// The tyres fall silent in the air and in a crash.
/// </summary>
public sealed class RideAmbience : Behaviour
{
    public BikeControl? bike;
    public float rollVolume = 0.5f, airVolume = 0.55f;

    AudioSource? _roll, _air;
    float _ground = 1f;

    public override void Start()
    {
        _roll = Loop("TyreRollLoop", SoundBank.TyreRoll, 0.37f);
        _air = Loop("AirLoop", SoundBank.Wind, 0.61f);
    }

    AudioSource Loop(string name, AudioClip clip, float at)
    {
        var go = new GameObject(name, transform);
        var a = go.AddComponent<AudioSource>(s =>
        {
            s.clip = clip;
            s.loop = true;
            s.volume = 0f;
            s.spatialBlend = 0f;
            s.playOnAwake = true;
        });
        // Two loops of the bank start apart, so they do not pulse together.
        a.time = at * clip.length;
        return a;
    }

    public override void LateUpdate()
    {
        if (bike == null || _roll == null || _air == null) return;
        float speed = MathF.Max(0f, bike.speed);
        float dt = Time.deltaTime;
        _ground = GameMath.MoveTowards(_ground, bike.grounded && !bike.crash ? 1f : 0f, dt / 0.08f);
        float rolling = GameMath.SmoothStep(0f, 1f, speed / 180f);
        _roll.volume = rollVolume * rolling * _ground;
        _roll.pitch = 0.7f + speed / 240f;
        float rush = MathF.Pow(GameMath.Clamp01(speed / 260f), 1.5f);
        _air.volume = airVolume * rush;
        _air.pitch = 0.75f + speed / 420f;
    }
}

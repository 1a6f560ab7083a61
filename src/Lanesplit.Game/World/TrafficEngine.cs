using Lanesplit.Game.Content.Models.Traffic;
using Lanesplit.Game.Content.Sounds;
using Lanesplit.Game.Data;
using Lanesplit.Platform;

namespace Lanesplit.Game.World;

/// <summary>
/// A traffic vehicle's engine as it passes: cars hum, trucks and buses drone on a diesel of their own, scooters
/// buzz; each vehicle has its own pitch (and a little more with its speed) and joins its loop at its own point, so
/// a queue of cars is a chord of engines, not one note played many times. The approach pitch (Doppler) comes from
/// the source itself.
/// </summary>
public sealed class TrafficEngine : Behaviour
{
    public VehicleKind kind;
    public AudioSource? source;
    public MoveObject? move;

    static readonly EngineSoundValues Car = new() { cylinders = 4, idleRpm = 800, redlineRpm = 6200, tone = 0.3f };
    static readonly EngineSoundValues Diesel = new() { cylinders = 6, idleRpm = 600, redlineRpm = 2600, tone = 0.15f };
    static readonly EngineSoundValues Scooter = new() { cylinders = 1, idleRpm = 1900, redlineRpm = 9500, tone = 0.9f };
    // Its own draws: the game's random sequence is for the ride.
    static readonly Random Rng = new(29);

    float _pitch = 1f, _offset;
    bool _wasPlaying;

    /// <summary>The engine loop a kind of vehicle plays (the scene gives it to the vehicle as its default engine).</summary>
    public static AudioClip ClipFor(VehicleKind kind) => kind switch
    {
        VehicleKind.Truck or VehicleKind.Bus or VehicleKind.Firetruck => SoundBank.EngineOf(Diesel).On,
        VehicleKind.Scooter => SoundBank.EngineOf(Scooter).On,
        _ => SoundBank.EngineOf(Car).Off,
    };

    public override void Start()
    {
        _pitch = 0.85f + 0.3f * (float)Rng.NextDouble();
        _offset = (float)Rng.NextDouble();
    }

    public override void LateUpdate()
    {
        var s = source;
        if (s == null) return;
        bool playing = s.isActiveAndEnabled && s.isPlaying;
        if (playing && !_wasPlaying && s.clip != null) s.time = _offset * s.clip.length;
        _wasPlaying = playing;
        float speed = move != null ? move.trafficSpeed : 60f;
        s.pitch = _pitch * (0.8f + 0.45f * GameMath.Clamp01(speed / 130f));
    }
}

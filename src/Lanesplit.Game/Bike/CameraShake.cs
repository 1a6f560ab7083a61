using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>
/// The ride camera's high-speed tremble: a small, smooth jitter of the camera's position and roll while on.
/// With fall-off (the rider's-eye view) the tremble is gentler.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public bool shakeOn;
    public bool falloff;
    public float amplitude = 0.035f;
    public float rollDegrees = 0.35f;
    public float frequency = 17f;

    /// <summary>The player asked for less motion: the camera keeps still whatever switches the shake on.</summary>
    public bool suppressed;

    float _t;
    float _weight;

    /// <summary>Adds this frame's tremble to a camera that has just been placed.</summary>
    public void Apply(Transform cam, float dt)
    {
        _weight = GameMath.Approach(_weight, shakeOn && !suppressed ? 1f : 0f, dt * 3f);
        if (_weight <= 0f) return;
        _t += dt;
        float k = _weight * (falloff ? 0.4f : 1f);
        float x = MathF.Sin(_t * frequency) * 0.6f + MathF.Sin(_t * frequency * 2.3f + 1.1f) * 0.4f;
        float y = MathF.Sin(_t * frequency * 1.7f + 0.5f) * 0.6f + MathF.Sin(_t * frequency * 3.1f) * 0.4f;
        cam.position += cam.right * (x * amplitude * k) + cam.up * (y * amplitude * k);
        cam.rotation *= GameMath.EulerRotation(0f, 0f, x * rollDegrees * k);
    }
}

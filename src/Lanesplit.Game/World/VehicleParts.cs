using System.Numerics;
using Lanesplit.Platform;

namespace Lanesplit.Game.World;

/// <summary>
/// The engine parts a traffic vehicle works through: its physical body, its sound source, its rider's
/// animator and the rays it looks with. Found once on the vehicle's tree.
/// </summary>
internal sealed class VehicleParts
{
    readonly MoveObject _m;

    public VehicleParts(MoveObject owner) => _m = owner;

    AudioSource? Source => _m.audioSource ??= _m.aStraffic ??= _m.GetComponent<AudioSource>();

    public void TakeEngineClip()
    {
        var s = Source;
        _m.aStraffic = s;
        if (s != null && _m.engine_default == null) _m.engine_default = s.clip;
    }

    public void PlayEngineLoop()
    {
        var s = Source;
        if (s == null || _m.engine_default == null) return;
        s.clip = _m.engine_default;
        s.loop = true;
        s.Play();
    }

    public void PlayHorn()
    {
        var s = Source;
        if (s == null || _m.horn == null) return;
        s.clip = _m.horn;
        s.loop = false;
        s.Play();
    }

    public void PlayScooterHey()
    {
        if (_m.scooter_hey != null) Source?.PlayOneShot(_m.scooter_hey);
    }

    public void PlayExplosion()
    {
        var s = Source;
        if (s == null || _m.explosion == null) return;
        s.loop = false;
        s.PlayOneShot(_m.explosion);
    }

    public void SetSound(bool on)
    {
        var s = Source;
        if (s != null) s.enabled = on;
    }

    public void SetAnimator(bool on)
    {
        if (_m._animator != null) _m._animator.enabled = on;
    }

    Rigidbody? _body;
    bool _bodyLooked;

    Rigidbody? Body
    {
        get
        {
            if (!_bodyLooked) { _bodyLooked = true; _body = _m.GetComponent<Rigidbody>(); }
            return _body;
        }
    }

    /// <summary>Crashed: a free body under gravity that keeps the vehicle's way; otherwise kinematic, driven by the vehicle itself.</summary>
    public void SetFree(bool free)
    {
        var rb = Body;
        if (rb == null) return;
        if (free)
        {
            // The wreck stops where it was hit: it no longer drives, and only what struck it moves it on.
            rb.isKinematic = false;
            rb.useGravity = true;
            rb.velocity = System.Numerics.Vector3.Zero;
            rb.angularVelocity = System.Numerics.Vector3.Zero;
        }
        else
        {
            rb.isKinematic = true;
            rb.useGravity = false;
        }
    }

    /// <summary>A rider figure inside goes limp with the crash (the scooter's rider tips off with the body).</summary>
    public void RiderRagdoll()
    {
        if (_m._animator != null) _m._animator.enabled = false;
    }

    public void AfterTeleport() { }

    float _halfLength = -1f, _halfWidth;

    void Extents()
    {
        if (_halfLength >= 0f) return;
        var box = _m.GetComponent<BoxCollider>();
        _halfLength = box != null ? box.size.Z / 2f : _m.vehicleLength / 2f;
        _halfWidth = box != null ? box.size.X / 2f : 1f;
    }

    // The rays start just outside the vehicle's own body and reach as far as they would from its middle, so
    // the vehicle never sees itself and the nearest hit is the answer.

    /// <summary>The horn ray: anything within <paramref name="length"/> ahead of the vehicle's middle.</summary>
    public bool SomethingAhead(Vector3 origin, Vector3 direction, float length)
    {
        Extents();
        float skip = _halfLength + 0.05f;
        return Physics.Raycast(origin + direction * skip, direction, length - skip, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
    }

    /// <summary>A lane-change probe ray: blocked by anything on the layers it sees.</summary>
    public bool SideBlocked(Vector3 origin, Vector3 direction, float length, int ignoreMask)
    {
        Extents();
        float skip = _halfWidth + 0.05f;
        return Physics.Raycast(origin + direction * skip, direction, length - skip, Physics.DefaultRaycastLayers & ~ignoreMask, QueryTriggerInteraction.Ignore);
    }

    public override string ToString() => _m.name;
}

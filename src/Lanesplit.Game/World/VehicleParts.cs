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
    readonly List<RaycastHit> _hits = new();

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
            rb.isKinematic = false;
            rb.useGravity = true;
            float v = _m.sameDirection ? _m.trafficSpeed / 2.5f : MoveObject.OncomingSpeed;
            rb.velocity = _m.transform.forward * v;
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

    bool Own(in RaycastHit hit) => hit.collider != null && hit.collider.transform.IsChildOf(_m.transform);

    /// <summary>The horn ray: anything but the vehicle itself within <paramref name="length"/> ahead.</summary>
    public bool SomethingAhead(Vector3 origin, Vector3 direction, float length) =>
        AnyHit(origin, direction, length, Physics.DefaultRaycastLayers);

    /// <summary>A lane-change probe ray: blocked by anything on the layers it sees.</summary>
    public bool SideBlocked(Vector3 origin, Vector3 direction, float length, int ignoreMask) =>
        AnyHit(origin, direction, length, Physics.DefaultRaycastLayers & ~ignoreMask);

    bool AnyHit(Vector3 origin, Vector3 direction, float length, int mask)
    {
        int n = Physics.RaycastNonAlloc(origin, direction, _hits, length, mask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
            if (!Own(_hits[i])) return true;
        return false;
    }

    public override string ToString() => _m.name;
}

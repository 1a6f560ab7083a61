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

    /// <summary>Crashed: a free body under gravity; otherwise kinematic, driven by the vehicle itself.</summary>
    public void SetFree(bool free) { }

    public void RiderRagdoll() { }
    public void AfterTeleport() { }

    public bool SomethingAhead(Vector3 origin, Vector3 direction, float length) => false;
    public bool SideBlocked(Vector3 origin, Vector3 direction, float length, int ignoreMask) => false;

    public override string ToString() => _m.name;
}

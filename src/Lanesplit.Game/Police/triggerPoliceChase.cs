#pragma warning disable CS8981 // the patrol's zones keep their lower-case names
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Police;

/// <summary>
/// The patrol's speed trap across the road: passing it faster than the limit starts a chase, passing within
/// the limit earns a bonus and sends the patrol away.
/// </summary>
public sealed class triggerPoliceChase : Behaviour
{
    /// <summary>The zone fired within the last second (or the bike is still in it).</summary>
    public bool fired;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Bike) && !(other.attachedRigidbody?.CompareTag(Tags.Bike) ?? false)) return;
        var chase = policeChaseManager.Instance;
        if (!chase) return;
        if (policeChaseManager.ChasedSpeed(Resolve<IChasedBike>()) > chase!.policeSpeedLimit)
        {
            if (fired) return;
            fired = true;
            CancelInvoke(Rearm);
            Invoke(Rearm, 1f);
            chase.StartChase();
        }
        else
        {
            CancelInvoke(Handle_NonChase);
            Invoke(Handle_NonChase, 1.5f);
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.Bike) || (other.attachedRigidbody?.CompareTag(Tags.Bike) ?? false)) Rearm();
    }

    public void Rearm()
    {
        CancelInvoke(Rearm);
        fired = false;
    }

    /// <summary>The patrol was passed within the limit.</summary>
    public void Handle_NonChase()
    {
        var chase = policeChaseManager.Instance;
        var level = VelocityManager.Instance;
        if (!chase) return;
        if (VelocityManager.isCity)
        {
            chase!.MovePatrolToSpawn();
            return;
        }
        if (level)
        {
            level!.HidePolicePatrol();
            if (VelocityManager.isCareerMode) level.Delay_Prepare_Fixed_PolicePatrol();
            else level.Delay_PolicePatrol_Draw();
        }
        PoliceDisplay.Instance?.endAnim_PoliceDetector();
        chase!.PassedWithinLimit();
    }
}

/// <summary>The officer's shout zone ahead of the patrol: a fast bike hears "stop!" once per pass.</summary>
public sealed class triggerPoliceShout : Behaviour
{
    public bool shouted;

    public override void OnTriggerEnter(Collider other)
    {
        if (shouted || !IsBike(other)) return;
        var chase = policeChaseManager.Instance;
        if (!chase || policeChaseManager.ChasedSpeed(Resolve<IChasedBike>()) <= chase!.policeSpeedLimit) return;
        shouted = true;
        chase.Audio_Shout();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (IsBike(other)) shouted = false;
    }

    static bool IsBike(Collider c) => c.CompareTag(Tags.Bike) || (c.attachedRigidbody?.CompareTag(Tags.Bike) ?? false);
}

/// <summary>On the chasing police car: what it runs into is reported to the chase (rams into traffic).</summary>
public sealed class policeCarBumper : Behaviour
{
    public override void OnTriggerEnter(Collider other) => policeChaseManager.Instance?.PoliceCarTouched(other);
    public override void OnCollisionEnter(Collision collision) => policeChaseManager.Instance?.PoliceCarTouched(collision.collider);
}

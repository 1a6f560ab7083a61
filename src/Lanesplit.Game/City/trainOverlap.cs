#pragma warning disable CS8981
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.City;

/// <summary>The train's clearance volume: a tram in the way removes this object, a police car in the way is removed.</summary>
public sealed class trainOverlap : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        var go = other.attachedRigidbody != null ? other.attachedRigidbody.gameObject : other.gameObject;
        if (go.name == "road" || go.CompareTag(Tags.Bike) || other.gameObject.CompareTag(Tags.Bike)) return;
        if (go.CompareTag(Tags.Tram)) GameObject.Destroy(gameObject);
        else if (go.CompareTag(Tags.Police)) GameObject.Destroy(go);
    }
}

#pragma warning disable CS8981
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.World;

/// <summary>
/// On placed scenery: a piece that lands on a bridge disappears, and a tram line removes whatever it lands on.
/// </summary>
public sealed class objectsOverlapDestroy : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.name == "road" || go.CompareTag(Tags.Bike)) return;
        if (go.CompareTag(Tags.Bridge)) GameObject.Destroy(gameObject);
        else if (go.CompareTag(Tags.Tram)) GameObject.Destroy(go);
    }
}

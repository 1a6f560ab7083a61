#pragma warning disable CS8981
using Lanesplit.Platform;

namespace Lanesplit.Game.City;

/// <summary>
/// A safety volume under the level: the bike falling into it reloads the scene at once. The ride's points are
/// banked first, so falling out of the world never loses them; anything else that falls in is removed.
/// </summary>
public sealed class respawner : Behaviour
{
    bool _reloading;

    public override void OnTriggerEnter(Collider other)
    {
        if (_reloading) return;
        if (!CityProps.IsBike(other))
        {
            var body = other.attachedRigidbody;
            if (body != null && !body.isKinematic) GameObject.Destroy(body.gameObject);
            return;
        }
        _reloading = true;
        Log.Info($"{other.gameObject.name} fell out of the city at {other.transform.position} after {Time.timeSinceLevelLoad} s; the ride starts again");
        mapManager.Instance?.Bank_Points_Silently();
        SceneManager.ReloadActiveScene();
    }
}

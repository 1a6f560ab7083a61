using System.Numerics;
using Lanesplit.Game.City;
using Lanesplit.Game.Police;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Scenes.MainMap;

/// <summary>
/// The city's police: the chase car, the patrol with its speed trap and the chase display as on the highway,
/// with the patrol's waiting places on the city's streets (the trap across the street, the car on the pavement).
/// </summary>
public static class CityPolice
{
    /// <summary>Patrol places: the street's centre line point the trap spans, and whether the street runs along x.</summary>
    public static readonly (Vector3 Street, bool AlongX)[] StartPlaces =
    {
        (new Vector3(-80f, 0f, 40f), true),
        (new Vector3(40f, 0f, 0f), false),
        (new Vector3(80f, 0f, -120f), true),
    };

    /// <summary>Where the patrol waits again after a chase the rider escaped.</summary>
    public static readonly (Vector3 Street, bool AlongX)[] LaterPlaces =
    {
        (new Vector3(-160f, 0f, -40f), true),
        (new Vector3(-120f, 0f, -160f), false),
        (new Vector3(160f, 0f, 200f), true),
        (new Vector3(200f, 0f, -80f), false),
    };

    public static void Build(Scene scene, mapManager city)
    {
        Desert.PoliceSetup.Build(scene);
        var manager = GameObject.Find(Desert.PoliceSetup.ManagerName, true)?.GetComponent<policeChaseManager>();
        if (manager == null) return;
        var root = new GameObject("PolicePlaces");
        manager.startSpawnPos = Places(root.transform, "Start", StartPlaces);
        manager.spawnPos = Places(root.transform, "Later", LaterPlaces);
        // the city always has a patrol waiting somewhere
        if (manager.PolicePatrol_OBJ != null) manager.PolicePatrol_OBJ.SetActive(true);
    }

    static Transform[] Places(Transform parent, string name, (Vector3 Street, bool AlongX)[] spots)
    {
        var result = new Transform[spots.Length];
        for (int i = 0; i < spots.Length; i++)
        {
            var (street, alongX) = spots[i];
            var p = new GameObject(name + (i + 1), parent);
            // the patrol's trap lies 10.8 m in front of it across the road: put the patrol on the pavement
            float back = Desert.PoliceSetup.PatrolZ;
            p.transform.position = alongX ? street + new Vector3(0f, 0f, back) : street + new Vector3(back, 0f, 0f);
            p.transform.rotation = GameMath.EulerRotation(0f, alongX ? 0f : 90f, 0f);
            result[i] = p.transform;
        }
        return result;
    }
}

using Lanesplit.Game.City;
using Lanesplit.Game.Content.Models.Traffic;
using Lanesplit.Game.Content.Sounds;
using Lanesplit.Game.World;
using Lanesplit.Platform;

namespace Lanesplit.Game.Content.Scenes.MainMap;

/// <summary>The city's traffic: the highway's vehicles, driven on the streets by the city's own traffic component.</summary>
public static class CityTrafficSetup
{
    /// <summary>The vehicles of the city's pool: cars, vans and scooters (no lorries or buses in the town's streets).</summary>
    public static readonly (VehicleKind Kind, int Count)[] Mix =
    {
        (VehicleKind.Sedan, 8), (VehicleKind.Hatchback, 7), (VehicleKind.Suv, 5), (VehicleKind.Van, 4), (VehicleKind.Scooter, 2),
    };

    public static CityTraffic Build(Transform bike)
    {
        var poolRoot = new GameObject("CityTrafficPool");
        var traffic = new GameObject("CityTraffic").AddComponent<CityTraffic>(t =>
        {
            t.player = bike;
            t.townHalf = CityLayout.Half;
            t.streetLines = Enumerable.Range(0, CityLayout.Blocks + 1).Select(CityLayout.StreetLine).ToArray();
        });
        // The ramps and the rings stand in lanes: those sides of their streets carry no traffic.
        foreach (var ramp in StuntProps.Ramps) traffic.Block(ramp.Start, ramp.Yaw is 90f or 270f);
        foreach (var ring in StuntProps.FireRings) traffic.Block(ring.Centre, ring.Yaw is 90f or 270f);
        int n = 0;
        foreach (var (kind, count) in Mix)
            for (int i = 0; i < count; i++, n++)
            {
                var paint = TrafficModels.Paints[(n * 5 + i * 3) % TrafficModels.Paints.Length];
                var root = TrafficModels.Build(kind, paint, paint, $"City{kind}_{i}", poolRoot.transform);
                traffic.pool.Add(ToCityCar(root));
            }
        return traffic;
    }

    /// <summary>Hands a highway vehicle's lights, fire and sounds to a city car and gives its sides the city's close-pass volumes.</summary>
    static cityCar ToCityCar(GameObject root)
    {
        var move = root.GetComponent<MoveObject>()!;
        var car = root.AddComponent<cityCar>(c =>
        {
            c.vehicleLength = move.vehicleLength;
            c.lightLeft = move.lightLeft;
            c.lightRight = move.lightRight;
            c.frontLights = move.frontLights;
            c.rearLights = move.rearLights;
            c.fireExplosions = move.fireExplosions;
            c.audioSource = move.audioSource;
            c.horn = SoundBank.Horn;
            c.explosion = SoundBank.Crash;
            c.riderAnimator = move.isCharacterInside ? move._animator : null;
        });
        if (move.audioSource != null) move.audioSource.clip = SoundBank.EngineLow;
        // Off at once (the pool switches cars on before the end of this frame), then gone.
        move.enabled = false;
        GameObject.Destroy(move);
        foreach (var name in new[] { "ClosePassLeft", "ClosePassRight" })
            if (root.transform.Find(name) is { } slot) slot.gameObject.AddComponent<cityClosePass>();
        return car;
    }
}

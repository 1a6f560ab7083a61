using System.Numerics;
using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.City;

/// <summary>
/// Keeps the city's streets busy around the bike, as the highway's spawner does on its road: a pool of
/// vehicles, as many on the streets as the ride's traffic level asks for, each placed on a random lane of a
/// street between <see cref="spawnNear"/> and <see cref="spawnFar"/> metres from the bike (never on top of
/// another), and taken back when it is farther than <see cref="despawnFar"/> or leaves the town.
/// </summary>
public sealed class CityTraffic : Behaviour
{
    public static CityTraffic? Instance;

    public readonly List<cityCar> pool = new();
    /// <summary>Centre lines of the streets (the same both ways) and how far the streets reach from the centre.</summary>
    public float[] streetLines = [];
    public float townHalf = 200f;
    public float spawnNear = 70f, spawnFar = 170f, despawnFar = 200f;
    /// <summary>Metres per second of the inner (faster) and outer lanes.</summary>
    public float innerLaneSpeed = 14f, outerLaneSpeed = 10f;
    /// <summary>Vehicles on the streets at 100 % traffic; the ride's traffic level scales it.</summary>
    public int maxCars = 22;
    /// <summary>Seconds between two checks of the pool.</summary>
    public float checkEvery = 0.5f;
    public Transform? player;
    /// <summary>Street sides (along x or z, centre line, direction) kept free of traffic: a ramp or a ring stands in them.</summary>
    public readonly HashSet<(bool AlongX, float Line, int Direction)> blocked = new();
    readonly System.Random _random = new(2026);
    float _check;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Vehicles wanted on the streets now.</summary>
    public int Wanted
    {
        get
        {
            int level = VelocityManager.trafficLevel > 0 ? VelocityManager.trafficLevel : 50;
            return Math.Clamp((int)MathF.Round(maxCars * Math.Clamp(level, 0, 100) / 100f), 0, pool.Count);
        }
    }

    public int Active => pool.Count(c => c.gameObject.activeSelf);

    public override void Start()
    {
        player ??= BikeControlTransform();
        // The first vehicles are on the streets when the ride begins.
        for (int i = 0; i < Wanted * 2 && Active < Wanted; i++) TrySpawn();
    }

    static Transform? BikeControlTransform() => GameObject.FindWithTag(Tags.Bike)?.transform;

    public override void Update()
    {
        _check -= Time.deltaTime;
        if (_check > 0f) return;
        _check = checkEvery;
        player ??= BikeControlTransform();
        if (player == null) return;
        var p = player.position;
        foreach (var car in pool)
        {
            if (!car.gameObject.activeSelf || car.crashed) continue;
            var c = car.transform.position;
            bool outOfTown = MathF.Abs(c.X) > townHalf + 30f || MathF.Abs(c.Z) > townHalf + 30f;
            if (outOfTown || Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(p.X, p.Z)) > despawnFar) car.Switch_Off();
        }
        int wanted = Wanted;
        for (int tries = 0; tries < 4 && Active < wanted; tries++) TrySpawn();
    }

    /// <summary>Places one vehicle of the pool on a free spot of a lane near the bike; false when none was found.</summary>
    public bool TrySpawn()
    {
        if (streetLines.Length == 0) return false;
        var car = pool.FirstOrDefault(c => !c.gameObject.activeSelf);
        if (car == null) return false;
        var p = player != null ? player.position : Vector3.Zero;
        for (int attempt = 0; attempt < 12; attempt++)
        {
            bool alongX = _random.Next(2) == 0;
            int direction = _random.Next(2) == 0 ? 1 : -1;
            bool outer = _random.Next(2) == 0;
            float line = streetLines[_random.Next(streetLines.Length)];
            if (blocked.Contains((alongX, line, direction))) continue;
            float along = (float)(_random.NextDouble() * 2.0 - 1.0) * (townHalf - 10f);
            var at = alongX ? new Vector3(along, 0f, line + cityCar.LaneOffset(true, direction, outer))
                : new Vector3(line + cityCar.LaneOffset(false, direction, outer), 0f, along);
            float d = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(p.X, p.Z));
            if (d < spawnNear || d > spawnFar || !Free(at, car)) continue;
            car.Place(alongX, direction, line, outer, along, outer ? outerLaneSpeed : innerLaneSpeed);
            return true;
        }
        return false;
    }

    /// <summary>Keeps the side of the street where something stands in the lanes at <paramref name="at"/> free of traffic.</summary>
    public void Block(Vector3 at, bool alongX)
    {
        float across = alongX ? at.Z : at.X;
        if (streetLines.Length == 0) return;
        float line = streetLines.OrderBy(l => MathF.Abs(l - across)).First();
        float offset = across - line;
        // Facing +x the right-hand lanes lie at −z; facing +z they lie at +x.
        int direction = alongX ? (offset < 0f ? 1 : -1) : (offset > 0f ? 1 : -1);
        blocked.Add((alongX, line, direction));
    }

    /// <summary>No other vehicle within 14 m of the spot.</summary>
    bool Free(Vector3 at, cityCar self)
    {
        foreach (var other in pool)
        {
            if (other == self || !other.gameObject.activeSelf) continue;
            if (Vector3.DistanceSquared(other.transform.position, at) < 14f * 14f) return false;
        }
        return true;
    }
}

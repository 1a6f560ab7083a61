using System.Numerics;
using Lanesplit.Platform;
using Lanesplit.Game.Core;

namespace Lanesplit.Game.World;

/// <summary>
/// Switches pooled traffic on at lane spawn points ahead of the player: an opening burst that fills the road,
/// then one attempt after another at a pace that follows the bike's speed, each spawning with the level's
/// traffic probability. Vehicles are never created or destroyed during a ride.
/// </summary>
public sealed class CarSpawner : Behaviour
{
    public static CarSpawner? Instance;

    public bool debugTraffic;
    public int debugProbability = 50;
    public bool leftSameDirection;
    public bool rightSameDirection = true;
    public float startSpawnWait = 0.5f;
    public Vector3 carSpawnPos1, carSpawnPos2, carSpawnPos3, carSpawnPos4;
    public Vector3 carSpawnStartPos1, carSpawnStartPos2, carSpawnStartPos3, carSpawnStartPos4;
    public List<GameObject> carsPooling = new();
    public GameObject? poolingCarsParent;
    public bool startSpawn;
    public int trafficDensity = 40;
    public int probability;
    public float carSpawnWait;
    public Vector3 randomPos, lastSpawnPos;

    /// <summary>A spawn is refused when every other lane already has a vehicle this close (x) to the spawn point.</summary>
    public float passableGap = 16f;

    /// <summary>Vehicles this spawner has switched on, and the most that were on at once.</summary>
    public int spawnedCount { get; private set; }
    public int maxActiveTraffic { get; private set; }

    const int DefaultDensity = 40;
    int _phase;          // 0 waiting, 1 opening burst, 2 pause after the burst, 3 steady spawning
    int _burstLeft;
    float _timer;
    readonly float[] _laneZ = new float[4];

    public override void Awake() => Instance = this;

    public override void Start()
    {
        carsPooling.Clear();
        if (poolingCarsParent != null)
            foreach (var child in poolingCarsParent.transform.children) carsPooling.Add(child.gameObject);
        probability = debugTraffic ? debugProbability : VelocityManager.trafficLevel;
        trafficDensity = DefaultDensity;
        if (SettingsStore.HasKey(Keys.RconfTrafficDensity) && !VelocityManager.isCareerMode)
        {
            int stored = SettingsStore.GetInt(Keys.RconfTrafficDensity);
            if (stored >= 1) trafficDensity = stored;
            else Log.Warn($"Traffic density {stored} is not usable; keeping {DefaultDensity}");
        }
        _laneZ[0] = carSpawnPos1.Z; _laneZ[1] = carSpawnPos2.Z; _laneZ[2] = carSpawnPos3.Z; _laneZ[3] = carSpawnPos4.Z;
        _phase = 0;
        _timer = startSpawnWait;
    }

    public override void Update()
    {
        _timer -= Time.deltaTime;
        int guard = 0;
        while (_timer <= 0f && guard++ < 16)
        {
            switch (_phase)
            {
                case 0:
                    startSpawn = true;
                    _burstLeft = 7;
                    _phase = 1;
                    _timer += 0f;
                    break;
                case 1:
                    SpawnNewCar();
                    carSpawnWait = 0.1f;
                    _timer += carSpawnWait;
                    if (--_burstLeft == 0) _phase = 2;
                    break;
                case 2:
                    startSpawn = false;
                    _timer += 2f;
                    _phase = 3;
                    break;
                default:
                    SpawnNewCar();
                    carSpawnWait = NextWait((Resolve<IRideSpeed>()?.rideSpeed ?? 0f));
                    _timer += carSpawnWait;
                    break;
            }
        }
        CountActive();
    }

    /// <summary>The pause between attempts: density ÷ bike speed, at most 5 s (5 s at a standstill).</summary>
    public float NextWait(float bikeSpeed)
    {
        if (bikeSpeed <= 0f) return 5f;
        return MathF.Min(trafficDensity * (1f / bikeSpeed), 5f);
    }

    public bool Positive_Spawn()
    {
        if (debugTraffic) probability = debugProbability;
        if (startSpawn) return true;
        if (probability <= 0) return false;
        if (probability >= 100) return true;
        return GameRandom.Range(0, 100) < probability;
    }

    public void SpawnNewCar()
    {
        if (!Positive_Spawn()) return;
        if (carsPooling.Count == 0) return;
        var vehicle = carsPooling[GameRandom.Range(0, carsPooling.Count)];
        int lane = RandomPosition();
        if (Vector3.DistanceSquared(randomPos, lastSpawnPos) < 1e-10f) return;
        if (!vehicle || vehicle.activeSelf) return;
        if (!LeavesGap(lane, randomPos.X)) return;
        vehicle.transform.position = randomPos;
        lastSpawnPos = randomPos;
        var move = vehicle.GetComponent<MoveObject>();
        if (move != null)
        {
            float z = randomPos.Z;
            move.sameDirection = !((z < 0f && !leftSameDirection) || (z > 0f && !rightSameDirection));
        }
        vehicle.SetActive(true);
        spawnedCount++;
    }

    /// <summary>Picks one of the four lanes and sets <see cref="randomPos"/> to its point ahead of the player; returns the lane (0–3).</summary>
    public int RandomPosition()
    {
        int lane = GameRandom.Range(0, 4);
        var p = lane switch { 0 => carSpawnPos1, 1 => carSpawnPos2, 2 => carSpawnPos3, _ => carSpawnPos4 };
        float x = startSpawn
            ? lane switch { 0 => carSpawnStartPos1.X, 1 => carSpawnStartPos2.X, 2 => carSpawnStartPos3.X, _ => carSpawnStartPos4.X }
            : p.X;
        float px = playerPosition.Instance != null ? playerPosition.Instance.playerPosXstatic : 0f;
        randomPos = new Vector3(px + x, p.Y, p.Z);
        return lane;
    }

    /// <summary>
    /// True when the spot is free and not every other lane already holds a vehicle level with it: a vehicle
    /// never appears inside another, and the player always has a way through.
    /// </summary>
    bool LeavesGap(int lane, float x)
    {
        int blocked = 0;
        for (int l = 0; l < 4; l++)
        {
            if (l == lane)
            {
                foreach (var car in carsPooling)
                {
                    if (!car || !car.activeSelf) continue;
                    var p = car.transform.position;
                    if (MathF.Abs(p.Z - _laneZ[l]) < 1.5f && MathF.Abs(p.X - x) < passableGap) return false;
                }
                continue;
            }
            foreach (var car in carsPooling)
            {
                if (!car || !car.activeSelf) continue;
                var p = car.transform.position;
                if (MathF.Abs(p.Z - _laneZ[l]) < 1.5f && MathF.Abs(p.X - x) < passableGap) { blocked++; break; }
            }
        }
        return blocked < 3;
    }

    void CountActive()
    {
        int n = 0;
        foreach (var car in carsPooling) if (car && car.activeSelf) n++;
        if (n > maxActiveTraffic) maxActiveTraffic = n;
    }

    public int activeTraffic
    {
        get
        {
            int n = 0;
            foreach (var car in carsPooling) if (car && car.activeSelf) n++;
            return n;
        }
    }

    /// <summary>World shift: the last spawn point moves with the world so the repeat check still compares like with like.</summary>
    public void ResetPos_FloatingPrecision_Spawner(float shift)
    {
        lastSpawnPos.X += shift;
        randomPos.X += shift;
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}

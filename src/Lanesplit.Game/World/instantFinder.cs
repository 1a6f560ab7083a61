#pragma warning disable CS8981
using Lanesplit.Game.Bike;
using Lanesplit.Platform;

namespace Lanesplit.Game.World;

/// <summary>
/// Moves the traffic with the world when the bike controller brings the bike back toward the origin: every
/// vehicle, pooled or driving, crashed or not, and the shared reference point.
/// </summary>
public sealed class instantFinder : Behaviour
{
    public static instantFinder? Instance;

    /// <summary>How far the bike controller moves the world (+x) when the bike passes −3600.</summary>
    public const float WorldShift = 3600f;

    readonly List<MoveObject> _found = new();
    readonly List<MoveObject> _inScene = new();
    Action<float>? _hook;

    public override void Awake()
    {
        Instance = this;
        _hook = StartFind_Cars;
    }

    // The traffic takes its turn in the bike's world shift, after the police and before the level's flags.
    public override void OnEnable() => FloatingOrigin.Register(ShiftOrder.Traffic, _hook!);
    public override void OnDisable() { if (_hook != null) FloatingOrigin.Unregister(_hook); }

    public void StartFind_Cars() => StartFind_Cars(WorldShift);

    public void StartFind_Cars(float shift)
    {
        playerPosition.Instance?.ResetPos_FloatingPrecision_Player(shift);
        _found.Clear();
        var spawner = CarSpawner.Instance;
        if (spawner != null && spawner.carsPooling.Count > 0)
        {
            // The pool holds every vehicle of the ride, switched on or off.
            foreach (var car in spawner.carsPooling)
                if (car && car.GetComponent<MoveObject>() is { } m) _found.Add(m);
        }
        GameObject.FindObjectsOfType(_inScene, includeInactive: true);
        foreach (var m in _inScene)
            if (!_found.Contains(m)) _found.Add(m);
        foreach (var m in _found) m.ResetPos_FloatingPrecision_Cars(shift);
        spawner?.ResetPos_FloatingPrecision_Spawner(shift);
        _found.Clear();
        _inScene.Clear();
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}

using Lanesplit.Game.Core;
using Lanesplit.Platform;

namespace Lanesplit.Game.Bike;

/// <summary>
/// Who follows the world when the bike is moved back toward the origin, and in which order: the police
/// first, then the traffic, the cool-driver photo, the level's flags and patrols, the tutorial car, and last
/// everything else that keeps world positions (road pieces, scenery, the camera, a thrown rider).
/// </summary>
public enum ShiftOrder
{
    Police = 0,
    Traffic = 1,
    CoolDriver = 2,
    LevelFlags = 3,
    TutorialCar = 4,
    Scenery = 5,
    Other = 6,
}

/// <summary>
/// The world-shift hook registry. A component that keeps world positions registers a hook (typically in
/// OnEnable, removed in OnDisable); the bike calls <see cref="Shift"/> after moving itself, and each hook moves
/// its own objects by the same amount along x. Hooks are forgotten when a scene is replaced.
/// </summary>
public static class FloatingOrigin
{
    readonly struct Entry(ShiftOrder order, int seq, Action<float> hook)
    {
        public readonly ShiftOrder Order = order;
        public readonly int Seq = seq;
        public readonly Action<float> Hook = hook;
    }

    static readonly List<Entry> Hooks = new();
    static int _seq;
    static bool _attached;

    /// <summary>World shifts done since the program (or the last reset) started.</summary>
    public static int ShiftCount { get; private set; }

    /// <summary>Adds a hook that receives the x offset of each shift (+3600).</summary>
    public static void Register(ShiftOrder order, Action<float> hook)
    {
        Attach();
        Unregister(hook);
        Hooks.Add(new Entry(order, _seq++, hook));
        Hooks.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
    }

    public static void Unregister(Action<float> hook)
    {
        for (int i = Hooks.Count - 1; i >= 0; i--)
            if (Hooks[i].Hook == hook) Hooks.RemoveAt(i);
    }

    public static int HookCount => Hooks.Count;

    /// <summary>Calls every hook in order; one failing hook does not stop the others.</summary>
    public static void Shift(float dx)
    {
        ShiftCount++;
        bool levelDone = false;
        foreach (var e in Hooks.ToArray())
        {
            if (!levelDone && e.Order > ShiftOrder.LevelFlags) { levelDone = true; LevelFlags(); }
            try { e.Hook(dx); }
            catch (Exception ex) { Log.Error($"World shift hook {e.Order} failed: {ex}"); }
        }
        if (!levelDone) LevelFlags();
    }

    // The level component's flags follow in their own slot, after the traffic and before the tutorial car.
    static void LevelFlags()
    {
        var v = VelocityManager.Instance;
        if (!v) return;
        try
        {
            if (v!.setFinishline) v.Finish_Flag_Move_after_Reset();
            if (v.checkPointGenerated) v.Checkpoint_Flag_Move_after_Reset();
        }
        catch (Exception ex) { Log.Error($"World shift of the level flags failed: {ex}"); }
    }

    public static void Reset()
    {
        Hooks.Clear();
        ShiftCount = 0;
    }

    static void Attach()
    {
        if (_attached) return;
        _attached = true;
        Engine.EngineRestarted += e => { Hooks.Clear(); e.ResetHooks.Add(Hooks.Clear); };
        Engine.Current.ResetHooks.Add(Hooks.Clear);
    }
}

using System.Diagnostics;

namespace Lanesplit.Platform;

/// <summary>
/// The engine's state and frame loop: the live behaviours, the physics-step accumulator, timed calls,
/// routines, pending destruction and scene loads. One engine is current at a time; a new host replaces it.
/// </summary>
public sealed class Engine
{
    static Engine? _current;

    /// <summary>The running engine (one is made on first use so plain objects work in tests too).</summary>
    public static Engine Current => _current ??= new Engine();

    internal readonly Scheduler Scheduler = new();
    internal readonly CoroutineRunner Coroutines;
    internal readonly SceneSystem Scenes;

    /// <summary>What the scene's parts provide to each other (<see cref="SceneServices"/>).</summary>
    public readonly ServiceRegistry Services = new();

    readonly BehaviourList _fixed = new(0), _update = new(1), _late = new(2);
    readonly List<Behaviour> _startQueue = new();
    readonly List<Behaviour> _deferred = new();
    readonly List<(GameObject? Obj, Component? Comp, float At)> _timedDestroys = new();
    readonly List<GameObject> _destroyObjects = new();
    readonly List<Component> _destroyComponents = new();
    int _deferDepth;
    float _accumulator;

    /// <summary>Exceptions caught from game code since the engine started.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Raised for every exception caught from game code (the host's report counts them).</summary>
    public event Action<string, Exception>? ExceptionCaught;

    /// <summary>Runs at the start of each physics step, before the behaviours' FixedUpdate (physics puts the simulated poses back).</summary>
    public readonly List<Action<float>> FixedStepStartHooks = new();

    /// <summary>Runs after the behaviours' FixedUpdate in each physics step, with the step length.</summary>
    public readonly List<Action<float>> FixedStepHooks = new();

    /// <summary>Runs once per frame after the physics steps, with the fraction of a step left over (for pose interpolation).</summary>
    public readonly List<Action<float>> AfterPhysicsHooks = new();

    /// <summary>Runs once per frame after Update, timed calls and routines, before LateUpdate (the animation pass).</summary>
    public readonly List<Action> AfterUpdateHooks = new();

    /// <summary>Runs at the end of each frame, after LateUpdate.</summary>
    public readonly List<Action> EndOfFrameHooks = new();

    /// <summary>Runs when the engine is replaced or a single scene load clears the world.</summary>
    public readonly List<Action> ResetHooks = new();

    /// <summary>Physics steps taken since the engine started.</summary>
    public long FixedStepCount { get; private set; }

    internal bool InFrame { get; private set; }

    /// <summary>Where the last frame's time went, by section.</summary>
    public readonly FrameSections Sections = new();

    /// <summary>Most physics steps taken in one frame; longer frames drop the rest of their time.</summary>
    public int MaxStepsPerFrame = 10;

    internal Engine()
    {
        Coroutines = new CoroutineRunner(this);
        Scenes = new SceneSystem(this);
    }

    /// <summary>Throws away the current engine and every object in it, and starts a fresh one.</summary>
    public static Engine Restart()
    {
        var old = _current;
        if (old != null) foreach (var h in old.ResetHooks.ToArray()) h();
        Time.Reset();
        SceneManager.ClearEvents();
        _current = new Engine();
        EngineRestarted?.Invoke(_current);
        return _current;
    }

    /// <summary>Raised when <see cref="Restart"/> makes a new engine, so subsystems can hook into it.</summary>
    public static event Action<Engine>? EngineRestarted;

    public int LiveBehaviourCount => _update.Count + _fixed.Count + _late.Count;

    // ---- frame loop ----

    /// <summary>One frame of <paramref name="realSeconds"/> of wall time.</summary>
    public void Frame(float realSeconds)
    {
        InFrame = true;
        var sections = Sections;
        sections.Clear();
        try
        {
            float scaled = MathF.Min(realSeconds, Time.maximumDeltaTime) * Time.timeScale;
            Time.UnscaledFrameDelta = realSeconds;
            Time.unscaledTime += realSeconds;
            Time.FrameDelta = scaled;
            Time.time += scaled;
            Time.frameCount++;

            var watch = AllocationWatch.Current;
            long b0 = Bytes(watch);
            long t0 = Stopwatch.GetTimestamp();
            RunStarts();
            long t1 = Stopwatch.GetTimestamp();
            watch?.AddSection(FrameSections.Update, Bytes(watch) - b0);

            _accumulator += scaled;
            float step = Time.fixedDeltaTime;
            int steps = 0;
            while (_accumulator >= step - 1e-6f && step > 0f)
            {
                _accumulator -= step;
                if (++steps > MaxStepsPerFrame) { _accumulator = 0f; break; }
                Time.InFixedStep = true;
                Time.fixedTime += step;
                try
                {
                    long ba = Bytes(watch);
                    long a = Stopwatch.GetTimestamp();
                    foreach (var h in FixedStepStartHooks) h(step);
                    long b = Stopwatch.GetTimestamp();
                    long bb = Bytes(watch);
                    _fixed.Run(this);
                    long c = Stopwatch.GetTimestamp();
                    long bc = Bytes(watch);
                    foreach (var h in FixedStepHooks) h(step);
                    Coroutines.Tick(1);
                    long d = Stopwatch.GetTimestamp();
                    watch?.AddSection(FrameSections.Physics, bb - ba + Bytes(watch) - bc);
                    watch?.AddSection(FrameSections.FixedUpdate, bc - bb);
                    sections.Add(FrameSections.Physics, (b - a) + (d - c));
                    sections.Add(FrameSections.FixedUpdate, c - b);
                }
                finally { Time.InFixedStep = false; }
                FixedStepCount++;
            }
            float alpha = step > 0f ? GameMath.Clamp01(_accumulator / step) : 0f;
            long bp = Bytes(watch);
            long p0 = Stopwatch.GetTimestamp(), ui0 = sections.Ticks(FrameSections.Ui);
            foreach (var h in AfterPhysicsHooks) h(alpha);
            long p1 = Stopwatch.GetTimestamp();
            watch?.AddSection(FrameSections.Physics, Bytes(watch) - bp);   // the UI's input pass included
            // The UI's input pass runs among these hooks and counts itself.
            sections.Add(FrameSections.Physics, p1 - p0 - (sections.Ticks(FrameSections.Ui) - ui0));

            long bu0 = Bytes(watch);
            _update.Run(this);
            Scheduler.Tick(this);
            Coroutines.Tick(0);
            long u1 = Stopwatch.GetTimestamp();
            long bu1 = Bytes(watch);
            foreach (var h in AfterUpdateHooks) h();
            long u2 = Stopwatch.GetTimestamp();
            long bu2 = Bytes(watch);
            _late.Run(this);
            Coroutines.Tick(2);
            long u3 = Stopwatch.GetTimestamp();
            long bu3 = Bytes(watch);
            foreach (var h in EndOfFrameHooks) h();
            long u4 = Stopwatch.GetTimestamp();
            long bu4 = Bytes(watch);
            watch?.AddSection(FrameSections.Update, bu1 - bu0);
            watch?.AddSection(FrameSections.Animation, bu2 - bu1);
            watch?.AddSection(FrameSections.LateUpdate, bu3 - bu2);
            watch?.AddSection(FrameSections.Audio, bu4 - bu3);
            sections.Add(FrameSections.Update, (t1 - t0) + (u1 - p1));
            sections.Add(FrameSections.Animation, u2 - u1);
            sections.Add(FrameSections.LateUpdate, u3 - u2);
            sections.Add(FrameSections.Audio, u4 - u3);

            ProcessDestroys();
            Scenes.ProcessPending();
            sections.Add(FrameSections.SceneLoad, Stopwatch.GetTimestamp() - u4);
            watch?.AddSection(FrameSections.SceneLoad, Bytes(watch) - bu4);
        }
        finally
        {
            InFrame = false;
        }
    }

    static long Bytes(AllocationWatch? watch) => watch != null ? GC.GetAllocatedBytesForCurrentThread() : 0;

    void RunStarts()
    {
        // Starts may add objects whose Start also belongs before this frame's updates.
        for (int guard = 0; guard < 8 && _startQueue.Count > 0; guard++)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _startBatch)
            {
                b.StartQueued = false;
                if (b.Started || b.destroyed || !b.isActiveAndEnabled) continue;
                b.Started = true;
                try { b.Start(); }
                catch (Exception e) { ReportException(b, "Start", e); }
            }
            _startBatch.Clear();
        }
    }

    readonly List<Behaviour> _startBatch = new();

    // Lifecycle calls are made directly, not through a delegate: objects copied or switched on during a ride
    // would otherwise make garbage at every call.
    void CallAwake(Behaviour b)
    {
        try { b.Awake(); }
        catch (Exception e) { ReportException(b, "Awake", e); }
    }

    internal void ReportException(Behaviour? b, string what, Exception e)
    {
        ExceptionCount++;
        string where = b == null ? what : $"{(b.IsAttached ? b.gameObject.name : "?")}.{b.GetType().Name}.{what}";
        Log.Error($"Exception in {where}: {e}");
        ExceptionCaught?.Invoke(where, e);
    }

    // ---- lifecycle ----

    internal void BeginDeferredActivation() => _deferDepth++;

    internal void EndDeferredActivation()
    {
        if (--_deferDepth > 0) return;
        // Awake for everything first, then OnEnable: objects see each other's Awake-time state.
        var list = _deferred.ToArray();
        _deferred.Clear();
        foreach (var b in list)
            if (!b.destroyed && b.gameObject.activeInHierarchy && !b.Awoken) { b.Awoken = true; CallAwake(b); }
        foreach (var b in list)
            if (!b.destroyed && b.gameObject.activeInHierarchy) Activate(b);
    }

    internal void ComponentAdded(Component c)
    {
        c.OnAttachedInternal();
        if (c is Behaviour b && c.gameObject.activeInHierarchy) Activate(b);
    }

    internal void Activate(Behaviour b)
    {
        if (b.destroyed) return;
        if (_deferDepth > 0) { _deferred.Add(b); return; }
        if (!b.Awoken)
        {
            b.Awoken = true;
            CallAwake(b);
            if (b.destroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (b.enabled && !b.EnabledCalled) Enable(b);
    }

    internal void Deactivate(Behaviour b)
    {
        if (b.EnabledCalled) Disable(b);
        Coroutines.StopAll(b);
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (!b.gameObject.activeInHierarchy) return;
        if (b.enabled) Activate(b);
        else if (b.EnabledCalled) Disable(b);
    }

    void Enable(Behaviour b)
    {
        b.EnabledCalled = true;
        if (b.Hooks.FixedUpdate) _fixed.Add(b);
        if (b.Hooks.Update) _update.Add(b);
        if (b.Hooks.LateUpdate) _late.Add(b);
        // Called directly (no delegate): pooled traffic switches objects on and off every few frames.
        try { b.OnEnable(); }
        catch (Exception e) { ReportException(b, "OnEnable", e); }
        if (!b.Started && !b.StartQueued) { b.StartQueued = true; _startQueue.Add(b); }
    }

    void Disable(Behaviour b)
    {
        b.EnabledCalled = false;
        _fixed.Remove(b);
        _update.Remove(b);
        _late.Remove(b);
        try { b.OnDisable(); }
        catch (Exception e) { ReportException(b, "OnDisable", e); }
    }

    // ---- destruction ----

    internal void QueueDestroy(GameObject? obj, Component? comp, float delay)
    {
        if (delay > 0f) { _timedDestroys.Add((obj, comp, Time.time + delay)); return; }
        if (obj != null) _destroyObjects.Add(obj);
        if (comp != null) _destroyComponents.Add(comp);
    }

    void ProcessDestroys()
    {
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (o, c, at) = _timedDestroys[i];
            if (at > Time.time) continue;
            _timedDestroys.RemoveAt(i);
            if (o != null) _destroyObjects.Add(o);
            if (c != null) _destroyComponents.Add(c);
        }
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var cs = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in cs) DestroyComponent(c);
            }
            if (_destroyObjects.Count > 0)
            {
                var os = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (var o in os) DestroyNow(o);
            }
        }
    }

    void DestroyComponent(Component c)
    {
        if (c.destroyed || !c.IsAttached) return;
        if (c is Behaviour b)
        {
            if (b.EnabledCalled) Disable(b);
            Coroutines.StopAll(b);
            Scheduler.CancelAllOf(b);
            if (b.Awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { ReportException(b, "OnDestroy", e); }
            }
        }
        c.destroyed = true;
        c.OnDetachedInternal();
        c.gameObject.RemoveComponentEntry(c);
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        // Children go first, so a parent's OnDestroy still sees a consistent (empty) tree.
        var kids = go.transform.ChildList.ToArray();
        foreach (var k in kids) DestroyNow(k.gameObject);
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c is Transform) continue;
            DestroyComponent(c);
        }
        go.destroyed = true;
        go.transform.destroyed = true;
        if (go.transform.parent != null) go.transform.parent.ChildList.Remove(go.transform);
        go.OwnerScene?.RootList.Remove(go);
    }

    internal void OnSingleSceneUnloaded()
    {
        _accumulator = 0f;
        Services.ReleaseGone();
        foreach (var h in ResetHooks.ToArray()) h();
    }
}

/// <summary>A list of live behaviours for one lifecycle call, safe to change while it runs.</summary>
internal sealed class BehaviourList(int kind)
{
    readonly List<Behaviour?> _items = new();
    int _holes;

    public int Count => _items.Count - _holes;

    ref int Slot(Behaviour b)
    {
        switch (kind)
        {
            case 0: return ref b.FixedSlot;
            case 1: return ref b.UpdateSlot;
            default: return ref b.LateSlot;
        }
    }

    public void Add(Behaviour b)
    {
        ref int s = ref Slot(b);
        if (s >= 0) return;
        s = _items.Count;
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref int s = ref Slot(b);
        if (s < 0) return;
        _items[s] = null;
        s = -1;
        _holes++;
    }

    public void Run(Engine engine)
    {
        int n = _items.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _items[i];
            if (b == null || !b.Started) continue;
            var watch = AllocationWatch.Current;
            long before = watch != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            try
            {
                switch (kind)
                {
                    case 0: b.FixedUpdate(); break;
                    case 1: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                engine.ReportException(b, kind == 0 ? "FixedUpdate" : kind == 1 ? "Update" : "LateUpdate", e);
            }
            if (watch != null) watch.Add(b.GetType(), kind, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        if (_holes > 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var b = _items[i];
            if (b == null) continue;
            Slot(b) = w;
            _items[w++] = b;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}

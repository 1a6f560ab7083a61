using System.Collections;

namespace Lanesplit.Platform;

/// <summary>
/// A component with a life: the engine calls its Awake when it first becomes active, OnEnable/OnDisable,
/// Start once before its first frame, FixedUpdate every physics step, Update every frame, LateUpdate after all
/// updates, trigger and contact callbacks, and OnDestroy.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool Awoken, Started, EnabledCalled, StartQueued;
    internal readonly BehaviourHooks Hooks;
    internal int FixedSlot = -1, UpdateSlot = -1, LateSlot = -1;

    internal override void ResetForCopy()
    {
        Awoken = Started = EnabledCalled = StartQueued = false;
        FixedSlot = UpdateSlot = LateSlot = -1;
    }

    protected Behaviour()
    {
        Hooks = BehaviourHooks.For(GetType());
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !destroyed) Engine.Current.RefreshEnabled(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && IsAttached && !destroyed && gameObject.activeInHierarchy;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void FixedUpdate() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }

    // ---- timed calls by method name ----

    /// <summary>Calls <paramref name="method"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(Action method, float seconds) => Engine.Current.Scheduler.Add(this, method, seconds, -1f);

    /// <summary>Calls <paramref name="method"/> after <paramref name="seconds"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(Action method, float seconds, float repeatRate) => Engine.Current.Scheduler.Add(this, method, seconds, repeatRate);

    /// <summary>Cancels every pending call of this method on this component.</summary>
    public void CancelInvoke(Action method) => Engine.Current.Scheduler.Cancel(this, method);

    /// <summary>Cancels every pending call of the named method on this component.</summary>
    public void CancelInvoke(string methodName) => Engine.Current.Scheduler.Cancel(this, methodName);

    public void CancelInvoke() => Engine.Current.Scheduler.Cancel(this, (string?)null);

    public bool IsInvoking(Action method) => Engine.Current.Scheduler.IsPending(this, method);
    public bool IsInvoking(string methodName) => Engine.Current.Scheduler.IsPending(this, methodName);
    public bool IsInvoking() => Engine.Current.Scheduler.IsPending(this, (string?)null);

    // ---- coroutines ----

    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) Engine.Current.Coroutines.Stop(routine); }
    public void StopAllCoroutines() => Engine.Current.Coroutines.StopAll(this);
}

/// <summary>Which lifecycle calls a behaviour type actually overrides, so the frame loop skips the empty ones.</summary>
internal sealed class BehaviourHooks
{
    public bool FixedUpdate, Update, LateUpdate;
    static readonly Dictionary<Type, BehaviourHooks> Cache = new();

    public static BehaviourHooks For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var h)) return h;
            h = new BehaviourHooks
            {
                FixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate)),
                Update = Overrides(t, nameof(Behaviour.Update)),
                LateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
            };
            Cache[t] = h;
            return h;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}

using System.Reflection;

namespace Lanesplit.Platform;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: a time scale of 0 freezes the pose.</summary>
    Normal,
    /// <summary>Real time: for menus and panels that move while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>What an animator is playing: the state's name and how far into it (in cycles: 2.5 is halfway through the third loop).</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, bool loop, float speed)
{
    public bool IsName(string stateName) => name == stateName;
}

/// <summary>Receives the animator's IK pass: set hand and foot goals and the look-at here, after the pose is written.</summary>
public interface IAnimatorIK
{
    void OnAnimatorIK(int layerIndex);
}

/// <summary>
/// Poses the bones under its object from an animation set: named states with keyframed or computed motions,
/// float/int/bool/trigger parameters, transitions by conditions, cross-fades, events, and hand/foot/head goals.
/// The animation pass runs once per frame after every Update (so parameters set in Update are seen the same
/// frame) and before LateUpdate (so cameras and followers see the final pose); within it each animator steps its
/// state machine, writes its blended pose, calls <see cref="IAnimatorIK.OnAnimatorIK"/> on the components of its
/// object, then solves the IK goals and the head's look-at on top of the pose.
/// </summary>
public sealed partial class Animator : Behaviour
{
    sealed class Param
    {
        public AnimatorControllerParameterType Type;
        public float F; public int I; public bool B;
        public float Velocity;
    }

    sealed class Playback(AnimatorState state, float time)
    {
        public readonly AnimatorState State = state;
        public float Time = time;
        public float PrevNormalized = float.NaN;   // NaN: just entered, events at the start still to fire
        public float Length => State.motion.length;
        public float Normalized => Time / Length;
    }

    AnimatorController? _controller;
    Dictionary<string, Param> _params = new();
    HashSet<string> _warned = new();
    Playback? _cur, _next;
    float _fadeTime, _fadeDuration;
    PoseBuffer? _pose;

    /// <summary>Multiplies the playback speed of every state.</summary>
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>The animation set. Swapping it keeps parameter values that the new set also has and starts at its default state.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller)) return;
            _controller = value;
            _pose?.UnbindChannels();
            _cur = _next = null;
            InitParameters(keepValues: true);
        }
    }

    public bool hasController => _controller != null;

    string Who => IsAttached ? gameObject.name : "(animator not on an object)";

    public override void OnEnable() => AnimationSystem.Current.Add(this);
    public override void OnDisable() => AnimationSystem.Current.Remove(this);

    protected internal override void OnCloned(Component original)
    {
        // The copy poses its own bones from the default state; the set itself is shared.
        _params = new Dictionary<string, Param>();
        _warned = new HashSet<string>();
        _cur = _next = null;
        _pose = null;
        ResetIK();
        InitParameters(keepValues: false);
    }

    // ---- parameters ----

    void InitParameters(bool keepValues)
    {
        var old = _params;
        _params = new Dictionary<string, Param>();
        if (_controller == null) return;
        foreach (var p in _controller.parameters)
        {
            if (keepValues && old.TryGetValue(p.name, out var o) && o.Type == p.type && p.type != AnimatorControllerParameterType.Trigger)
            { _params[p.name] = o; continue; }
            _params[p.name] = new Param { Type = p.type, F = p.defaultFloat, I = p.defaultInt, B = p.defaultBool };
        }
    }

    Param? Get(string name, AnimatorControllerParameterType type, bool create)
    {
        if (_controller != null && _params.Count == 0) InitParameters(false);
        if (_params.TryGetValue(name, out var p))
        {
            if (p.Type == type) return p;
            if (_warned.Add(name)) Log.Warn($"{Who}: animator parameter \"{name}\" is a {p.Type}, not a {type}");
            return null;
        }
        if (!create) return null;
        if (_controller != null && _warned.Add(name)) Log.Warn($"{Who}: animation set {_controller.name} has no parameter \"{name}\"; added as {type}");
        p = new Param { Type = type };
        _params[name] = p;
        return p;
    }

    public void SetFloat(string name, float value)
    {
        var p = Get(name, AnimatorControllerParameterType.Float, true);
        if (p != null) p.F = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Moves a float toward a value, smoothed over <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        var p = Get(name, AnimatorControllerParameterType.Float, true);
        if (p == null || float.IsNaN(value)) return;
        p.F = GameMath.DampToward(p.F, value, ref p.Velocity, dampTime, deltaTime);
    }

    public float GetFloat(string name) => Get(name, AnimatorControllerParameterType.Float, false)?.F ?? 0f;

    public void SetInteger(string name, int value) { var p = Get(name, AnimatorControllerParameterType.Int, true); if (p != null) p.I = value; }
    public int GetInteger(string name) => Get(name, AnimatorControllerParameterType.Int, false)?.I ?? 0;

    public void SetBool(string name, bool value) { var p = Get(name, AnimatorControllerParameterType.Bool, true); if (p != null) p.B = value; }
    public bool GetBool(string name) => Get(name, AnimatorControllerParameterType.Bool, false)?.B ?? false;

    /// <summary>Sets a trigger: it stays set until a transition uses it up or <see cref="ResetTrigger"/> clears it.</summary>
    public void SetTrigger(string name) { var p = Get(name, AnimatorControllerParameterType.Trigger, true); if (p != null) p.B = true; }
    public void ResetTrigger(string name) { var p = Get(name, AnimatorControllerParameterType.Trigger, false); if (p != null) p.B = false; }
    public bool IsTriggerSet(string name) => Get(name, AnimatorControllerParameterType.Trigger, false)?.B ?? false;

    // ---- states ----

    public bool HasState(string stateName) => _controller?.HasState(stateName) ?? false;

    /// <summary>Jumps to a state at once, at a fraction of its length.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = FindState(stateName, "Play");
        if (s == null) return;
        _cur = new Playback(s, Math.Max(0f, normalizedTime) * s.motion.length);
        _next = null;
    }

    /// <summary>Blends into a state over <paramref name="seconds"/> (at once when 0).</summary>
    public void CrossFade(string stateName, float seconds, float normalizedTimeOffset = 0f)
    {
        var s = FindState(stateName, "CrossFade");
        if (s == null) return;
        if (seconds <= 0f || _cur == null) { Play(stateName, normalizedTimeOffset); return; }
        StartFade(s, seconds, normalizedTimeOffset);
    }

    void StartFade(AnimatorState s, float seconds, float offset)
    {
        // Interrupting a fade: whichever side is heavier becomes the source.
        if (_next != null && _fadeTime >= 0.5f * _fadeDuration) _cur = _next;
        _next = new Playback(s, Math.Max(0f, offset) * s.motion.length);
        _fadeTime = 0f;
        _fadeDuration = seconds;
    }

    AnimatorState? FindState(string stateName, string what)
    {
        var s = _controller?.GetState(stateName);
        // "Base Layer.Ride" names the same state as "Ride".
        if (s == null && stateName.LastIndexOf('.') is int dot and > 0) s = _controller?.GetState(stateName[(dot + 1)..]);
        if (s == null && _warned.Add("state:" + stateName))
            Log.Warn($"{Who}: {what} of unknown animator state \"{stateName}\"");
        return s;
    }

    public bool IsInTransition(int layerIndex = 0) => _next != null;

    /// <summary>The state playing (during a cross-fade, the one fading out).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0)
    {
        EnsureEntered();
        return Info(_cur);
    }

    /// <summary>During a cross-fade, the state fading in; otherwise an empty info.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex = 0) => Info(_next);

    AnimatorStateInfo Info(Playback? p) =>
        p == null ? new AnimatorStateInfo("", 0f, 0f, false, 0f) : new AnimatorStateInfo(p.State.name, p.Normalized, p.Length, p.State.loop, StateSpeed(p.State));

    /// <summary>Weight of the fading-in state in the current cross-fade (0 when not fading).</summary>
    public float transitionWeight => _next == null || _fadeDuration <= 0f ? 0f : Math.Clamp(_fadeTime / _fadeDuration, 0f, 1f);

    /// <summary>Puts every animated bone back at rest and the state machine at its start: parameters at their defaults, default state at time 0.</summary>
    public void Rebind()
    {
        UndoIK();
        _pose?.RestoreRest();
        _cur = _next = null;
        _params.Clear();
        InitParameters(false);
    }

    void EnsureEntered()
    {
        if (_cur != null || _controller == null) return;
        var d = _controller.defaultState;
        var s = d == null ? null : _controller.GetState(d);
        if (s != null) _cur = new Playback(s, 0f);
    }

    float StateSpeed(AnimatorState s)
    {
        float k = s.speed;
        if (s.speedParameter != null) k *= GetFloat(s.speedParameter);
        return k;
    }

    // ---- the animation pass ----

    /// <summary>Steps the animator by <paramref name="deltaTime"/> seconds now and writes the pose (0 just evaluates).</summary>
    public void Update(float deltaTime)
    {
        if (_controller == null || !IsAttached || destroyed) return;
        if (_params.Count == 0) InitParameters(false);
        EnsureEntered();
        if (_cur == null) return;
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;

        Advance(_cur, deltaTime);
        if (_next != null)
        {
            Advance(_next, deltaTime);
            _fadeTime += deltaTime;
            if (_fadeTime >= _fadeDuration) { _cur = _next; _next = null; }
        }
        if (_next == null) TakeTransition();

        var cur = _cur;
        FireEvents(cur);
        if (_next != null) FireEvents(_next);

        _pose ??= new PoseBuffer(this);
        UndoIK();
        _pose.Clear();
        if (_cur != null)
        {
            float wNext = _next == null ? 0f : transitionWeight;
            if (wNext < 1f) Sample(_cur, 1f - wNext);
            if (_next != null && wNext > 0f) Sample(_next, wNext);
        }
        _pose.Apply();
        RunIK();
    }

    void Advance(Playback p, float dt)
    {
        float n = p.Normalized;
        p.PrevNormalized = float.IsNaN(p.PrevNormalized) ? n - 1e-6f : n;
        p.Time += dt * StateSpeed(p.State);
        if (p.Time < 0f) p.Time = 0f;
    }

    void Sample(Playback p, float w)
    {
        float len = p.Length;
        float t = p.State.loop ? GameMath.Repeat(p.Time, len) : Math.Min(p.Time, len);
        p.State.motion.Sample(new Pose(_pose!, w), t);
    }

    void TakeTransition()
    {
        if (_controller == null || _cur == null) return;
        foreach (var t in _controller.anyStateTransitions)
        {
            if (t.destination == _cur.State.name && !t.canTransitionToSelf) continue;
            if (TryTake(t)) return;
        }
        foreach (var t in _cur.State.transitions)
            if (TryTake(t)) return;
    }

    bool TryTake(AnimatorTransition t)
    {
        if (t.hasExitTime && _cur!.Normalized < t.exitTime) return false;
        foreach (var c in t.conditions)
            if (!Holds(c)) return false;
        var dest = FindState(t.destination, "transition");
        if (dest == null) return false;
        foreach (var c in t.conditions)
            if (_params.TryGetValue(c.parameter, out var p) && p.Type == AnimatorControllerParameterType.Trigger) p.B = false;
        if (t.duration <= 0f)
        {
            _cur = new Playback(dest, Math.Max(0f, t.offset) * dest.motion.length);
            _next = null;
        }
        else StartFade(dest, t.duration, t.offset);
        return true;
    }

    bool Holds(AnimatorCondition c)
    {
        if (!_params.TryGetValue(c.parameter, out var p)) return false;
        float v = p.Type switch
        {
            AnimatorControllerParameterType.Float => p.F,
            AnimatorControllerParameterType.Int => p.I,
            _ => p.B ? 1f : 0f,
        };
        return c.mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => v == c.threshold,
            _ => v != c.threshold,
        };
    }

    // ---- events ----

    const int MaxEventCyclesPerFrame = 4;

    void FireEvents(Playback p)
    {
        var events = p.State.events;
        if (events.Count == 0 || float.IsNaN(p.PrevNormalized)) return;
        float a = p.PrevNormalized, b = p.Normalized;
        if (b <= a) return;
        foreach (var e in events)
        {
            if (!p.State.loop)
            {
                if (a < e.normalizedTime && e.normalizedTime <= b) Fire(e);
                continue;
            }
            float et = e.normalizedTime - MathF.Floor(e.normalizedTime);
            // Every cycle k whose event time k + et lies in (a, b].
            int k = (int)MathF.Floor(a - et) + 1;
            for (int n = 0; n < MaxEventCyclesPerFrame && k + et <= b; n++, k++)
                if (k + et > a) Fire(e);
        }
    }

    static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();

    void Fire(AnimationEvent e)
    {
        if (e.action != null)
        {
            try { e.action(); }
            catch (Exception x) { Engine.Current.ReportException(this, "animation event", x); }
        }
        if (e.methodName == null) return;
        bool found = false;
        foreach (var c in gameObject.components.ToArray())
        {
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            MethodInfo? m;
            lock (MethodCache)
            {
                var key = (c.GetType(), e.methodName);
                if (!MethodCache.TryGetValue(key, out m))
                    MethodCache[key] = m = c.GetType().GetMethod(e.methodName, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            }
            if (m == null) continue;
            found = true;
            try { m.Invoke(c, null); }
            catch (TargetInvocationException x) { Engine.Current.ReportException(c as Behaviour ?? this, e.methodName, x.InnerException ?? x); }
        }
        if (!found && _warned.Add("event:" + e.methodName))
            Log.Warn($"{gameObject.name}: animation event \"{e.methodName}\" has no receiver");
    }
}

/// <summary>The enabled animators of the running engine, stepped once per frame between Update and LateUpdate.</summary>
internal sealed class AnimationSystem
{
    static AnimationSystem? _current;
    readonly Engine _engine;
    readonly List<Animator> _animators = new();
    readonly List<Animator> _run = new();

    AnimationSystem(Engine engine)
    {
        _engine = engine;
        engine.AfterUpdateHooks.Add(Tick);
    }

    public static AnimationSystem Current
    {
        get
        {
            var e = Engine.Current;
            if (_current == null || _current._engine != e) _current = new AnimationSystem(e);
            return _current;
        }
    }

    public void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    public void Remove(Animator a) => _animators.Remove(a);

    void Tick()
    {
        _run.Clear();
        _run.AddRange(_animators);
        foreach (var a in _run)
        {
            if (!a || !a.isActiveAndEnabled) continue;
            float dt = (a.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * a.speed;
            try { a.Update(dt); }
            catch (Exception e) { _engine.ReportException(a, "animation", e); }
        }
    }
}

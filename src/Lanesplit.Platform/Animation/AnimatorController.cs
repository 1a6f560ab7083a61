namespace Lanesplit.Platform;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorControllerParameter
{
    public required string name;
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

public readonly record struct AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold);

/// <summary>
/// A move from one state to another: when every condition holds (and, with an exit time, once the source has
/// played that far), the animator cross-fades to <see cref="destination"/> over <see cref="duration"/> seconds.
/// Triggers in the conditions are used up by the transition that takes them.
/// </summary>
public sealed class AnimatorTransition
{
    public required string destination;
    public readonly List<AnimatorCondition> conditions = new();
    public float duration;
    /// <summary>Where the destination starts, as a fraction of its length.</summary>
    public float offset;
    public bool hasExitTime;
    /// <summary>Normalised time of the source after which the transition may go.</summary>
    public float exitTime = 1f;
    /// <summary>For transitions from any state: may it restart the state that is already playing?</summary>
    public bool canTransitionToSelf;

    public AnimatorTransition If(string trigger) { conditions.Add(new(trigger, AnimatorConditionMode.If, 0f)); return this; }
    public AnimatorTransition IfNot(string parameter) { conditions.Add(new(parameter, AnimatorConditionMode.IfNot, 0f)); return this; }
    public AnimatorTransition Greater(string parameter, float threshold) { conditions.Add(new(parameter, AnimatorConditionMode.Greater, threshold)); return this; }
    public AnimatorTransition Less(string parameter, float threshold) { conditions.Add(new(parameter, AnimatorConditionMode.Less, threshold)); return this; }
    public AnimatorTransition EqualTo(string parameter, int value) { conditions.Add(new(parameter, AnimatorConditionMode.Equals, value)); return this; }
    public AnimatorTransition NotEqualTo(string parameter, int value) { conditions.Add(new(parameter, AnimatorConditionMode.NotEqual, value)); return this; }
    public AnimatorTransition ExitTime(float normalizedTime) { hasExitTime = true; exitTime = normalizedTime; return this; }
    public AnimatorTransition Duration(float seconds) { duration = Math.Max(0f, seconds); return this; }
    public AnimatorTransition Offset(float normalizedTime) { offset = normalizedTime; return this; }
    public AnimatorTransition ToSelf(bool allowed = true) { canTransitionToSelf = allowed; return this; }
}

/// <summary>A call made when a state's playback passes a normalised time (once per cycle of a looping state).</summary>
public sealed class AnimationEvent
{
    public float normalizedTime;
    /// <summary>Called directly (a delegate of the animator's own object graph is not re-pointed by copies).</summary>
    public Action? action;
    /// <summary>Or: a public method without arguments of that name on the animator object's components, called on each.</summary>
    public string? methodName;
}

/// <summary>A named state of an animator: its motion, its playback speed, its events and its way out.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, Motion motion) { this.name = name; this.motion = motion; }

    public string name { get; }
    public Motion motion { get; set; }
    public float speed = 1f;
    /// <summary>A float parameter that multiplies <see cref="speed"/>, when set.</summary>
    public string? speedParameter;
    public bool loop => motion.loop;
    public readonly List<AnimatorTransition> transitions = new();
    public readonly List<AnimationEvent> events = new();

    public AnimatorTransition AddTransition(string destination, float duration = 0.1f)
    {
        var t = new AnimatorTransition { destination = destination, duration = Math.Max(0f, duration) };
        transitions.Add(t);
        return t;
    }

    public AnimatorState AddEvent(float normalizedTime, Action action)
    {
        events.Add(new AnimationEvent { normalizedTime = normalizedTime, action = action });
        return this;
    }

    public AnimatorState AddEvent(float normalizedTime, string methodName)
    {
        events.Add(new AnimationEvent { normalizedTime = normalizedTime, methodName = methodName });
        return this;
    }
}

/// <summary>
/// An animation set: parameters, states (the first added is the default) and transitions. Sets are shared by
/// every animator that uses them and can be registered by name and loaded where the game swaps sets.
/// </summary>
public sealed class AnimatorController
{
    static readonly Dictionary<string, Func<AnimatorController>> Builders = new();
    static readonly Dictionary<string, AnimatorController> Built = new();

    readonly Dictionary<string, AnimatorState> _states = new();
    readonly List<AnimatorState> _stateList = new();
    readonly Dictionary<string, AnimatorControllerParameter> _params = new();

    public AnimatorController(string name) { this.name = name; }

    public string name { get; }
    public IReadOnlyList<AnimatorState> states => _stateList;
    public IEnumerable<AnimatorControllerParameter> parameters => _params.Values;
    public readonly List<AnimatorTransition> anyStateTransitions = new();

    string? _defaultState;
    public string? defaultState
    {
        get => _defaultState ?? (_stateList.Count > 0 ? _stateList[0].name : null);
        set => _defaultState = value;
    }

    public AnimatorState AddState(string stateName, Motion motion, float speed = 1f)
    {
        if (_states.ContainsKey(stateName)) throw new ArgumentException($"animation set {name} already has a state \"{stateName}\"");
        var s = new AnimatorState(stateName, motion) { speed = speed };
        _states[stateName] = s;
        _stateList.Add(s);
        return s;
    }

    /// <summary>A state that plays a pose function.</summary>
    public AnimatorState AddState(string stateName, float length, bool loop, PoseFunction pose, float speed = 1f) =>
        AddState(stateName, new PoseMotion(stateName, length, loop, pose), speed);

    public AnimatorState? GetState(string stateName) => _states.GetValueOrDefault(stateName);
    public bool HasState(string stateName) => _states.ContainsKey(stateName);

    public AnimatorTransition AddAnyStateTransition(string destination, float duration = 0.1f)
    {
        var t = new AnimatorTransition { destination = destination, duration = Math.Max(0f, duration) };
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorController AddFloat(string p, float value = 0f) => AddParameter(new AnimatorControllerParameter { name = p, type = AnimatorControllerParameterType.Float, defaultFloat = value });
    public AnimatorController AddInt(string p, int value = 0) => AddParameter(new AnimatorControllerParameter { name = p, type = AnimatorControllerParameterType.Int, defaultInt = value });
    public AnimatorController AddBool(string p, bool value = false) => AddParameter(new AnimatorControllerParameter { name = p, type = AnimatorControllerParameterType.Bool, defaultBool = value });
    public AnimatorController AddTrigger(string p) => AddParameter(new AnimatorControllerParameter { name = p, type = AnimatorControllerParameterType.Trigger });

    public AnimatorController AddParameter(AnimatorControllerParameter p)
    {
        _params[p.name] = p;
        return this;
    }

    public AnimatorControllerParameter? GetParameter(string p) => _params.GetValueOrDefault(p);

    // ---- named sets ----

    /// <summary>Makes an animation set loadable by name (built once, on first load).</summary>
    public static void Register(string setName, Func<AnimatorController> build)
    {
        lock (Builders)
        {
            Builders[setName] = build;
            Built.Remove(setName);
        }
    }

    /// <summary>The registered set of that name, or null (with a log line) when there is none.</summary>
    public static AnimatorController? Load(string setName)
    {
        lock (Builders)
        {
            if (Built.TryGetValue(setName, out var c)) return c;
            if (!Builders.TryGetValue(setName, out var build))
            {
                Log.Warn($"animation set \"{setName}\" is not registered");
                return null;
            }
            c = build();
            Built[setName] = c;
            return c;
        }
    }
}

namespace Lanesplit.Platform;

/// <summary>Anything attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool IsAttached => _gameObject != null;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool destroyed { get; internal set; }

    internal void Attach(GameObject go) => _gameObject = go;

    /// <summary>A field-by-field copy, detached, with the engine's bookkeeping reset.</summary>
    internal Component ShallowCopy()
    {
        var c = (Component)MemberwiseClone();
        c._gameObject = null;
        c.destroyed = false;
        c.ResetForCopy();
        return c;
    }

    internal virtual void ResetForCopy() { }

    /// <summary>Called once the component is attached to an object (for copies: after the fields are copied, before OnCloned).</summary>
    internal virtual void OnAttachedInternal() { }

    public bool CompareTag(string t) => gameObject.tag == t;
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called on the copy after <see cref="GameObject.Instantiate(GameObject)"/> has copied fields and remapped references.</summary>
    protected internal virtual void OnCloned(Component original) { }

    /// <summary>Called when the component is removed: the engine's own bookkeeping (physics bodies, renderers).</summary>
    internal virtual void OnDetachedInternal() { }

    /// <summary>Called when the owning object's active-in-hierarchy state changes.</summary>
    internal virtual void OnActiveChangedInternal(bool active) { }

    /// <summary>Provides this component (or a role it plays) to the scene while it lives: <see cref="SceneServices"/>.</summary>
    protected void Provide<T>(T service) where T : class => SceneServices.Provide(service, this);

    /// <summary>The scene's provider of <typeparamref name="T"/>, or null when there is none.</summary>
    protected static T? Resolve<T>() where T : class => SceneServices.Resolve<T>();

    public static implicit operator bool(Component? c) => c != null && !c.destroyed;

    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.name} ({GetType().Name})";
}

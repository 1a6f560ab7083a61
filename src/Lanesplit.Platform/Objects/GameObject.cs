/*
 * Keeps the tree of scene objects consistent and searchable, with activity cached in a flag per
 * object. SetActive and OnParentChanged both end in UpdateHierarchyActive, which recomputes that
 * flag from the parent's, notifies the components and then recurses into the children. Root
 * objects sit in their scene's RootList and carry OwnerScene, while children find their scene by
 * climbing to the root. The static searches start from those root lists and walk down depth-first,
 * parents before children. Copying is handed to ObjectCloner, and destruction and component
 * wake-up to Engine.Current, which construction also uses.
 */
using System.Numerics;

namespace Lanesplit.Platform;

/// <summary>
/// An object in a scene: a name, a tag, a layer, a transform and its components. Objects kept inactive serve
/// as templates that <see cref="Instantiate(GameObject)"/> deep-copies.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    string _name;
    int _layer;
    bool _activeSelf = true;
    /// <summary>
    /// Cached result of _activeSelf combined with the parent's flag. Anything that changes either
    /// input must go through UpdateHierarchyActive, or searches and callbacks will work from a
    /// stale state.
    /// </summary>
    bool _activeInHierarchy;
    /// <summary>
    /// Kept in the order of adding, with the transform at index 0. GetComponent returns the first
    /// match in this order, and ObjectCloner.Counterpart finds a copied component by its index
    /// here.
    /// </summary>
    internal readonly List<Component> ComponentList = new();

    /// <summary>Bumped whenever a component is added or removed (for answers worked out from the components).</summary>
    internal int ComponentsVersion;

    // The physics world's answer to "does a behaviour here hear OnTriggerStay", for this ComponentsVersion.
    internal int StayAnswerVersion = -1;
    /// <summary>
    /// Holds only while StayAnswerVersion equals ComponentsVersion. That counter starts at 0 and
    /// goes up, so the initial -1 means the answer has not been worked out yet.
    /// </summary>
    internal bool StayListens;
    /// <summary>
    /// Set on roots and null on children, in step with membership of that scene's RootList; change
    /// the two together.
    /// </summary>
    internal Scene? OwnerScene;

    public string name { get => _name; set => _name = value ?? ""; }
    public string tag { get; set; } = Untagged;
    public Transform transform { get; }
    public bool destroyed { get; internal set; }

    public int layer
    {
        get => _layer;
        set
        {
            // The cast folds both bounds into one test: -1 becomes 4294967295 and fails just as 32
            // does.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            _layer = value;
        }
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    /// <summary>
    /// Only the root knows its scene, so this climbs first; a root without an owner is reported as
    /// being in the active scene.
    /// </summary>
    public Scene scene => transform.root.gameObject.OwnerScene ?? Engine.Current.Scenes.ActiveScene;
    public IReadOnlyList<Component> components => ComponentList;

    public GameObject(string name = "GameObject") : this(name, null) { }

    public GameObject(string name, Transform? parent)
    {
        _name = name;
        transform = new Transform();
        transform.Attach(this);
        // Added directly because AddComponent refuses transforms. ComponentsVersion therefore
        // stays at 0 for a new object.
        ComponentList.Add(transform);
        var engine = Engine.Current;
        if (parent != null)
        {
            transform.SetParent(parent, false);
            // A new object has _activeSelf true, so the parent's state alone decides its own. The
            // layer is inherited here once; later changes to the parent's layer property do not
            // reach it.
            _activeInHierarchy = parent.gameObject.activeInHierarchy;
            _layer = parent.gameObject.layer;
        }
        else
        {
            OwnerScene = engine.Scenes.SceneForNewObjects;
            OwnerScene.RootList.Add(this);
            _activeInHierarchy = true;
        }
    }

    // ---- activation ----

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        // Must be stored before the call below, which reads it to work out the new state.
        _activeSelf = value;
        UpdateHierarchyActive();
    }

    void UpdateHierarchyActive()
    {
        var p = transform.parent;
        // Under an inactive parent, SetActive(true) gives true && false = false. That equals the
        // cached flag, so nothing is notified; the object wakes later, when the parent's own
        // change recurses down to it.
        bool now = _activeSelf && (p == null || p.gameObject._activeInHierarchy);
        // Children depend on this object only through this flag, so if it is unchanged the whole
        // subtree can be left alone.
        if (now == _activeInHierarchy) return;
        // Written before the callbacks and the recursion: Behaviour.isActiveAndEnabled reads it,
        // and the children compute their own state from it.
        _activeInHierarchy = now;
        var engine = Engine.Current;
        // Components of this object change first, then the children: parents wake before children.
        for (int i = 0; i < ComponentList.Count; i++)
        {
            // The index loop reads Count again on each pass, so a component added by a callback
            // does not throw as it would under foreach.
            var c = ComponentList[i];
            c.OnActiveChangedInternal(now);
            // The internal hook above runs first, so a behaviour's engine-side state has changed
            // before the engine activates or deactivates it. Other components get the hook alone.
            if (c is Behaviour b) { if (now) engine.Activate(b); else engine.Deactivate(b); }
        }
        var kids = transform.ChildList;
        // A child switched off by itself computes false again and stops there, so waking a parent
        // leaves that child's subtree asleep.
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.UpdateHierarchyActive();
    }

    /// <summary>
    /// Expects transform.parent to hold the new parent already; wasRoot describes the state before
    /// the move. A move from one parent to another touches no root list but still refreshes the
    /// active state.
    /// </summary>
    internal void OnParentChanged(bool wasRoot)
    {
        bool isRoot = transform.parent == null;
        if (wasRoot && !isRoot && OwnerScene != null) { OwnerScene.RootList.Remove(this); OwnerScene = null; }
        else if (!wasRoot && isRoot)
        {
            // A detached child joins the scene that currently receives new objects, which need not
            // be the scene its old root belonged to.
            OwnerScene = Engine.Current.Scenes.SceneForNewObjects;
            OwnerScene.RootList.Add(this);
        }
        UpdateHierarchyActive();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component made by the caller (its fields may already be set: Awake sees them).</summary>
    public Component AddComponent(Component c)
    {
        if (c.IsAttached) throw new InvalidOperationException("component already attached");
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        // Attached, listed and counted before the engine is told, so code run from ComponentAdded
        // can use gameObject, find the component through GetComponent and see the new version.
        c.Attach(this);
        ComponentList.Add(c);
        ComponentsVersion++;
        Engine.Current.ComponentAdded(c);
        return c;
    }

    /// <summary>Adds a component and sets its fields before its Awake runs.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        // The component is still detached here, so init may set its fields, but reading gameObject
        // or transform inside init throws.
        init(c);
        return (T)AddComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface or a base class. Destroyed components can still be listed, so they
        // are skipped; disabled ones are returned.
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree into one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object has no active descendants, so the search can end here instead of
        // visiting the children.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in transform.ChildList)
        {
            var r = c.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(into);
        foreach (var c in transform.ChildList) c.gameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and climbs to the root. Unlike the searches downwards, it
        // ignores the active state.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Sets the layer of this object and all its descendants.</summary>
    public void SetLayerRecursively(int newLayer)
    {
        // The setter checks the range, so a bad layer throws at the top object before anything in
        // the tree has changed.
        layer = newLayer;
        foreach (var c in transform.ChildList) c.gameObject.SetLayerRecursively(newLayer);
    }

    // ---- finding ----

    /// <summary>
    /// An active object by name, or by a path of names ("Canvas/Panel/Label"); a path starting with '/' must
    /// begin at a root.
    /// </summary>
    public static GameObject? Find(string nameOrPath)
    {
        var engine = Engine.Current;
        if (nameOrPath.Contains('/'))
        {
            bool rooted = nameOrPath.StartsWith('/');
            var parts = nameOrPath.TrimStart('/');
            int slash = parts.IndexOf('/');
            // "Canvas/Panel/Label" splits into first "Canvas" and rest "Panel/Label". For
            // "/Canvas/Panel" the leading slash is trimmed, leaving "Canvas" and "Panel", with
            // rooted true.
            string first = parts[..slash], rest = parts[(slash + 1)..];
            foreach (var scene in engine.Scenes.LoadedScenes)
                foreach (var root in scene.RootList)
                {
                    var hit = FindPathFrom(root, first, rest, rooted);
                    if (hit != null) return hit;
                }
            return null;
        }
        foreach (var scene in engine.Scenes.LoadedScenes)
            foreach (var root in scene.RootList)
            {
                var hit = FindByName(root, nameOrPath, false);
                if (hit != null) return hit;
            }
        return null;
    }

    static GameObject? FindPathFrom(GameObject node, string first, string rest, bool rootOnly)
    {
        if (!node._activeInHierarchy || node.destroyed) return null;
        if (node.name == first)
        {
            var t = node.transform.Find(rest);
            // If the rest of the path is missing or inactive below this node, the search goes on,
            // since a deeper object may share the first name.
            if (t != null && t.gameObject._activeInHierarchy) return t.gameObject;
        }
        if (rootOnly) return null;
        foreach (var c in node.transform.ChildList)
        {
            var hit = FindPathFrom(c.gameObject, first, rest, false);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>An object by name among everything loaded; with <paramref name="includeInactive"/> templates are found too.</summary>
    public static GameObject? Find(string objectName, bool includeInactive)
    {
        // Paths are understood only on this branch. With includeInactive the text is compared
        // whole with each visited object's name, so a '/' is not split.
        if (!includeInactive) return Find(objectName);
        foreach (var scene in Engine.Current.Scenes.LoadedScenes)
            foreach (var root in scene.RootList)
            {
                var hit = FindByName(root, objectName, true);
                if (hit != null) return hit;
            }
        return null;
    }

    static GameObject? FindByName(GameObject node, string n, bool includeInactive)
    {
        // Returning here prunes the node's whole subtree, not just the node. With includeInactive,
        // only destroyed nodes are pruned.
        if (node.destroyed || (!includeInactive && !node._activeInHierarchy)) return null;
        if (node.name == n) return node;
        foreach (var c in node.transform.ChildList)
        {
            var hit = FindByName(c.gameObject, n, includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public static GameObject? FindWithTag(string t)
    {
        // With several matches, the order of scenes, then roots, then depth-first position decides
        // which one is returned.
        foreach (var scene in Engine.Current.Scenes.LoadedScenes)
            foreach (var root in scene.RootList)
            {
                var hit = FindTag(root, t);
                if (hit != null) return hit;
            }
        return null;
    }

    static GameObject? FindTag(GameObject node, string t)
    {
        if (node.destroyed || !node._activeInHierarchy) return null;
        if (node.tag == t) return node;
        foreach (var c in node.transform.ChildList)
        {
            var hit = FindTag(c.gameObject, t);
            if (hit != null) return hit;
        }
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string t)
    {
        var list = new List<GameObject>();
        foreach (var scene in Engine.Current.Scenes.LoadedScenes)
            foreach (var root in scene.RootList) CollectTag(root, t, list);
        return list.ToArray();
    }

    static void CollectTag(GameObject node, string t, List<GameObject> into)
    {
        if (node.destroyed || !node._activeInHierarchy) return;
        if (node.tag == t) into.Add(node);
        foreach (var c in node.transform.ChildList) CollectTag(c.gameObject, t, into);
    }

    /// <summary>Every active component of a type in the loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // The filter is the object's active state; Behaviour.enabled is not looked at, so disabled
        // components on active objects are included.
        foreach (var scene in Engine.Current.Scenes.LoadedScenes)
            foreach (var root in scene.RootList) root.GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every component of a type in the loaded scenes, allocating nothing.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        foreach (var scene in Engine.Current.Scenes.LoadedScenes)
            foreach (var root in scene.RootList) root.GetComponentsInChildren(results, includeInactive);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Engine.Current.Scenes.LoadedScenes)
            foreach (var root in scene.RootList)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    // ---- copies and destruction ----

    public static GameObject Instantiate(GameObject original) => ObjectCloner.Clone(original, null, null, null);
    /// <summary>
    /// Under a parent the copy keeps the original's local pose; with a null parent it keeps the
    /// world pose.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent) => ObjectCloner.Clone(original, parent, null, null);
    /// <summary>
    /// The cloner sets the pose before it ends deferred activation, so the copies wake already in
    /// place.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) => ObjectCloner.Clone(original, null, position, rotation);
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent) => ObjectCloner.Clone(original, parent, position, rotation);

    /// <summary>Copies the object that holds <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = ObjectCloner.Clone(original.gameObject, parent, position, rotation);
        return ObjectCloner.Counterpart(original, copy);
    }

    /// <summary>Destroys the object (and its children) at the end of the frame, or after <paramref name="delay"/> seconds.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        Engine.Current.QueueDestroy(obj, null, delay);
    }

    public static void Destroy(Component? c, float delay = 0f)
    {
        if (c == null || c.destroyed) return;
        // A transform cannot be removed on its own, so destroying it destroys the object and its
        // children.
        if (c is Transform t) { Destroy(t.gameObject, delay); return; }
        Engine.Current.QueueDestroy(null, c, delay);
    }

    /// <summary>Destroys at once, not at the end of the frame.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        Engine.Current.DestroyNow(obj);
    }

    /// <summary>Keeps the object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Only roots are listed by a scene, so the whole tree containing obj is moved, not obj
        // alone.
        var root = obj.transform.root.gameObject;
        var keep = Engine.Current.Scenes.Persistent;
        // Without this return, a repeated call would remove the root and add it again at the end
        // of the list.
        if (root.OwnerScene == keep) return;
        root.OwnerScene?.RootList.Remove(root);
        root.OwnerScene = keep;
        keep.RootList.Add(root);
    }

    /// <summary>
    /// Only drops the entry and bumps the version, which outdates StayListens; it runs neither
    /// OnDestroy nor OnDetachedInternal.
    /// </summary>
    internal void RemoveComponentEntry(Component c)
    {
        ComponentList.Remove(c);
        ComponentsVersion++;
    }

    /// <summary>
    /// A destroyed object is still a non-null reference, so a plain null check does not reveal it;
    /// this conversion tests both.
    /// </summary>
    public static implicit operator bool(GameObject? g) => g != null && !g.destroyed;

    public override string ToString() => _name;
}

namespace Lanesplit.Platform;

/// <summary>
/// The scene registry (build index ↔ name) and loading. A scene is built by a registered builder; loading a
/// scene destroys the objects of the scenes it replaces, while static game state lives on.
/// </summary>
public static class SceneManager
{
    /// <summary>Raised after a scene has been built and its objects have woken.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    /// <summary>A scene is about to be built: it is empty and nothing of it is awake yet.</summary>
    public static event Action<Scene>? sceneBuilding;

    internal static void ClearEvents() { sceneLoaded = null; sceneUnloaded = null; sceneBuilding = null; }
    internal static void RaiseBuilding(Scene s) => sceneBuilding?.Invoke(s);
    internal static void RaiseLoaded(Scene s, LoadSceneMode m) => sceneLoaded?.Invoke(s, m);
    internal static void RaiseUnloaded(Scene s) => sceneUnloaded?.Invoke(s);

    static SceneSystem Sys => Engine.Current.Scenes;

    public static void Register(string name, int buildIndex, Action<Scene> builder) => Sys.Register(name, buildIndex, builder);

    public static int sceneCountInBuildSettings => Sys.RegisteredCount;
    public static int sceneCount => Sys.LoadedScenes.Count;
    public static Scene GetActiveScene() => Sys.ActiveScene;
    public static Scene GetSceneAt(int i) => Sys.LoadedScenes[i];
    public static Scene? GetSceneByName(string name) => Sys.LoadedScenes.FirstOrDefault(s => s.name == name);
    public static bool SetActiveScene(Scene s) => Sys.SetActive(s);
    public static string NameOfBuildIndex(int index) => Sys.NameOf(index);
    public static int BuildIndexOf(string name) => Sys.IndexOf(name);

    /// <summary>Objects and components alive in the loaded scenes and among the kept ones (walks the trees; no allocation).</summary>
    public static int LiveObjectCount()
    {
        int n = 0;
        foreach (var scene in Sys.LoadedScenes) n += Count(scene);
        return n + Count(Sys.Persistent);

        static int Count(Scene s)
        {
            int c = 0;
            foreach (var root in s.RootList) c += CountTree(root.transform);
            return c;
        }

        static int CountTree(Transform t)
        {
            int c = 1 + t.gameObject.ComponentList.Count;
            for (int i = 0; i < t.ChildList.Count; i++) c += CountTree(t.ChildList[i]);
            return c;
        }
    }

    /// <summary>Loads a scene at the end of the current (or next) frame.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Sys.RequestLoad(Sys.IndexOf(name), mode, null);
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Sys.RequestLoad(buildIndex, mode, null);

    /// <summary>Loads over a few frames, reporting progress; the scene switches in when done.</summary>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Sys.RequestLoadAsync(Sys.IndexOf(name), mode);
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Sys.RequestLoadAsync(buildIndex, mode);

    public static AsyncOperation UnloadSceneAsync(string name) => Sys.RequestUnload(name);
    public static AsyncOperation UnloadSceneAsync(Scene scene) => Sys.RequestUnload(scene.name);

    /// <summary>Loads the active scene again from its builder.</summary>
    public static void ReloadActiveScene() => LoadScene(Sys.ActiveScene.buildIndex);
}

internal sealed class SceneSystem
{
    readonly Engine _engine;
    readonly Dictionary<int, (string Name, Action<Scene> Builder)> _registry = new();
    readonly List<Scene> _loaded = new();
    readonly List<PendingLoad> _pending = new();
    Scene? _building;
    Scene _active;

    sealed class PendingLoad
    {
        public int Index;
        public LoadSceneMode Mode;
        public AsyncOperation? Op;
        public string? UnloadName;
        public int FramesLeft;
    }

    /// <summary>Holds objects kept across loads.</summary>
    public readonly Scene Persistent = new("DontDestroyOnLoad", -1) { isLoaded = true };

    /// <summary>Names of the scenes in the order they were loaded.</summary>
    public readonly List<string> Visited = new();

    public SceneSystem(Engine engine)
    {
        _engine = engine;
        _active = new Scene("Untitled", -1) { isLoaded = true };
        _loaded.Add(_active);
    }

    /// <summary>The loaded scenes (a list, so the per-frame object searches walk it without allocating).</summary>
    public List<Scene> LoadedScenes => _loaded;
    public Scene ActiveScene => _active;
    public Scene SceneForNewObjects => _building ?? _active;
    public int RegisteredCount => _registry.Count;
    public bool HasPending => _pending.Count > 0;

    public IEnumerable<Scene> AllWithPersistent()
    {
        foreach (var s in _loaded) yield return s;
        yield return Persistent;
    }

    public void Register(string name, int index, Action<Scene> builder) => _registry[index] = (name, builder);

    public int IndexOf(string name)
    {
        foreach (var kv in _registry) if (kv.Value.Name == name) return kv.Key;
        Log.Error($"Scene '{name}' is not registered");
        return -1;
    }

    public string NameOf(int index) => _registry.TryGetValue(index, out var r) ? r.Name : "";

    public bool SetActive(Scene s)
    {
        if (!_loaded.Contains(s)) return false;
        _active = s;
        return true;
    }

    public void RequestLoad(int index, LoadSceneMode mode, AsyncOperation? op)
    {
        if (!_registry.ContainsKey(index)) { Log.Error($"No scene with build index {index}"); return; }
        _pending.Add(new PendingLoad { Index = index, Mode = mode, Op = op });
    }

    /// <summary>Loads at once, outside the frame loop (the host's first scene).</summary>
    public void LoadNow(string name)
    {
        int index = IndexOf(name);
        if (index >= 0) DoLoad(index, LoadSceneMode.Single);
    }

    public AsyncOperation RequestLoadAsync(int index, LoadSceneMode mode)
    {
        var op = new AsyncOperation();
        if (!_registry.ContainsKey(index)) { Log.Error($"No scene with build index {index}"); op.Complete(); return op; }
        _pending.Add(new PendingLoad { Index = index, Mode = mode, Op = op, FramesLeft = 3 });
        return op;
    }

    public AsyncOperation RequestUnload(string name)
    {
        var op = new AsyncOperation();
        _pending.Add(new PendingLoad { UnloadName = name, Op = op, FramesLeft = 1 });
        return op;
    }

    /// <summary>Runs at the end of a frame: finishes loads and unloads whose time has come.</summary>
    public void ProcessPending()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.FramesLeft > 0)
            {
                p.FramesLeft--;
                if (p.Op != null && p.UnloadName == null) p.Op.progress = MathF.Min(0.9f, p.Op.progress + 0.3f);
                continue;
            }
            if (p.Op != null && !p.Op.allowSceneActivation) { p.Op.progress = 0.9f; continue; }
            _pending.RemoveAt(i--);
            if (p.UnloadName != null) Unload(p.UnloadName);
            else DoLoad(p.Index, p.Mode);
            p.Op?.Complete();
        }
    }

    void Unload(string name)
    {
        var s = _loaded.FirstOrDefault(x => x.name == name);
        if (s == null) return;
        if (_loaded.Count == 1) { Log.Warn($"Cannot unload '{name}': it is the only loaded scene"); return; }
        DestroyScene(s);
        _loaded.Remove(s);
        _engine.Services.ReleaseGone();
        if (_active == s) _active = _loaded[0];
    }

    void DestroyScene(Scene s)
    {
        foreach (var root in s.RootList.ToArray()) _engine.DestroyNow(root);
        s.RootList.Clear();
        s.isLoaded = false;
        SceneManager.RaiseUnloaded(s);
    }

    void DoLoad(int index, LoadSceneMode mode)
    {
        var (name, builder) = _registry[index];
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in _loaded.ToArray()) DestroyScene(s);
            _loaded.Clear();
            _engine.OnSingleSceneUnloaded();
        }
        var scene = new Scene(name, index) { isLoaded = true };
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single)
        {
            _active = scene;
            Time.LevelLoadTime = Time.time;
        }
        Visited.Add(name);
        _building = scene;
        _engine.BeginDeferredActivation();
        try
        {
            SceneManager.RaiseBuilding(scene);
            builder(scene);
        }
        catch (Exception e)
        {
            _engine.ReportException(null, $"building scene {name}", e);
        }
        finally
        {
            _building = null;
            _engine.EndDeferredActivation();
        }
        Log.Info($"Scene '{name}' loaded ({scene.RootList.Count} root objects)");
        SceneManager.RaiseLoaded(scene, mode);
    }
}

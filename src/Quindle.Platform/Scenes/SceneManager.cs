/*
 * Turns registered build callbacks into loaded scenes. LoadScene, LoadSceneAsync and
 * UnloadSceneAsync queue requests that ApplyPending carries out in the order they were made, while
 * LoadNow goes straight to Perform. Perform tears down the open scenes for a single load, builds
 * the new one with creation steps suspended, then raises SceneLoaded. While a build runs, Building
 * takes precedence over ActiveScene as the scene CurrentTargetScene returns.
 */
namespace Quindle.Platform.Scenes;

/// <summary>
/// Scene descriptions by name, and loading them. A load takes effect at the end of the frame in which it was asked
/// for; a single load destroys every object of the open scenes except those marked to survive scene loads.
/// </summary>
public sealed class SceneManager
{
    public const string SurvivorSceneName = "DontDestroyOnLoad";

    private readonly GameHost _host;
    private readonly Dictionary<string, Action<SceneBuildContext>> _registry = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<PendingOp> _pending = new();
    /// <summary>
    /// Starts at 1 because the survivors scene holds handle 0.
    /// </summary>
    private int _nextHandle = 1;

    internal SceneManager(GameHost host)
    {
        _host = host;
        Survivors = new Scene(SurvivorSceneName, 0);
    }

    /// <summary>
    /// Kept out of _loaded, so a single load's teardown and the lookups by name pass it by.
    /// </summary>
    internal Scene Survivors { get; }

    internal Scene? Building { get; private set; }

    public Scene? ActiveScene { get; private set; }

    public string ActiveSceneName => ActiveScene?.name ?? string.Empty;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public int LoadCount { get; private set; }

    public event Action<Scene>? SceneLoaded;

    public IEnumerable<string> RegisteredNames => _registry.Keys;

    public void Register(string name, Action<SceneBuildContext> build) => _registry[name] = build;

    public bool IsRegistered(string name) => _registry.ContainsKey(name);

    public bool IsLoaded(string name) => _loaded.Exists(s => s.name == name);

    /// <summary>Opens a scene at the end of this frame.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(name, mode, unload: false);

    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(name, mode, unload: false);

    public AsyncOperation UnloadSceneAsync(string name) => Queue(name, LoadSceneMode.Additive, unload: true);

    /// <summary>Opens a scene immediately (host start-up and tests).</summary>
    public void LoadNow(string name, LoadSceneMode mode = LoadSceneMode.Single) => Perform(name, mode);

    /// <summary>Nothing is cached between scenes, so this completes at once.</summary>
    public AsyncOperation UnloadUnusedAssets() => AsyncOperation.Done();

    public Scene? GetSceneByName(string name) => _loaded.Find(s => s.name == name);

    internal Scene CurrentTargetScene()
    {
        if (Building is not null)
        {
            return Building;
        }

        // With no scene open, an empty one is made on demand and becomes active, so callers get a
        // scene in every case.
        if (ActiveScene is null)
        {
            ActiveScene = new Scene("Untitled", _nextHandle++);
            _loaded.Add(ActiveScene);
        }

        return ActiveScene;
    }

    private AsyncOperation Queue(string name, LoadSceneMode mode, bool unload)
    {
        var op = new AsyncOperation();
        // An unload name is not checked here but looked up when its turn comes, so it can close a
        // scene opened by an earlier request in the same queue.
        if (!unload && !_registry.ContainsKey(name))
        {
            _host.Log.Error($"Scene '{name}' couldn't be loaded because it is not registered.");
            return op;
        }

        _pending.Add(new PendingOp(name, mode, unload, op));
        return op;
    }

    /// <summary>Carries out the loads and unloads asked for during the frame.</summary>
    internal void ApplyPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        // Builds and SceneLoaded handlers may queue further requests; the copy keeps the loop
        // valid, and the new requests wait for the next call.
        var ops = _pending.ToArray();
        _pending.Clear();
        foreach (var p in ops)
        {
            if (p.Unload)
            {
                Unload(p.Name);
            }
            else
            {
                Perform(p.Name, p.Mode);
            }

            p.Op.Complete();
        }
    }

    private void Unload(string name)
    {
        // The same name can be open twice through additive loads; the lookup takes the first
        // match, so one request closes the one opened earliest.
        var scene = GetSceneByName(name);
        if (scene is null)
        {
            return;
        }

        DestroySceneObjects(scene);
        scene.isLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = _loaded.Count > 0 ? _loaded[0] : null;
        }
    }

    private void Perform(string name, LoadSceneMode mode)
    {
        // LoadNow arrives here without Queue's check. Testing before the teardown means an unknown
        // name leaves the open scenes as they are.
        if (!_registry.TryGetValue(name, out var build))
        {
            _host.Log.Error($"Scene '{name}' couldn't be loaded because it is not registered.");
            return;
        }

        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in _loaded.ToArray())
            {
                DestroySceneObjects(s);
                s.isLoaded = false;
            }

            _loaded.Clear();
            ActiveScene = null;
            // Shortens the tick lists, which a running pass walks by a count taken at its start;
            // queued loads stay clear of that by waiting for ApplyPending.
            _host.Lifecycle.Compact();
        }

        var scene = new Scene(name, _nextHandle++);
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single || ActiveScene is null)
        {
            ActiveScene = scene;
        }

        LoadCount++;
        Building = scene;
        _host.Lifecycle.SuspendAwake();
        try
        {
            build(new SceneBuildContext(_host, scene));
        }
        catch (Exception e)
        {
            _host.Log.Exception(e, $"building scene {name}");
        }
        finally
        {
            // Cleared before awakening, so an Awake that asks for the target scene gets
            // ActiveScene, which after an additive load can be a different scene. Being in
            // finally, both steps also follow a failed build, whose partial scene stays loaded.
            Building = null;
            _host.Lifecycle.ResumeAwake();
        }

        SceneLoaded?.Invoke(scene);
    }

    private void DestroySceneObjects(Scene scene)
    {
        // Taking each object out of the list as it goes would move the rest of the list every time.
        scene.TearingDown = true;
        try
        {
            foreach (var o in scene.Objects.ToArray())
            {
                if (o.transform.parent is null)
                {
                    _host.DestroyImmediate(o);
                }
            }
        }
        finally
        {
            scene.TearingDown = false;
        }

        // Catches up on the removals held back by TearingDown, in one pass; objects that were not
        // destroyed stay listed.
        scene.Objects.RemoveAll(static o => o.Destroyed);
    }

    internal void MoveToSurvivors(GameObject root)
    {
        // Detached first, since teardown starts from root objects and a survivor must not hang
        // below one of them.
        root.transform.SetParent(null);
        MoveTree(root, Survivors);
    }

    private static void MoveTree(GameObject o, Scene to)
    {
        // Scene lists hold children as well as roots, so each object of the tree has to change
        // lists.
        o.Scene.Objects.Remove(o);
        o.Scene = to;
        to.Objects.Add(o);
        foreach (var c in o.transform.Children)
        {
            MoveTree(c.gameObject, to);
        }
    }

    private sealed record PendingOp(string Name, LoadSceneMode Mode, bool Unload, AsyncOperation Op);
}

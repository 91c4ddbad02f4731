using System.Numerics;
using Quindle.Platform.Device;
using Quindle.Platform.Input;
using Quindle.Platform.Logging;
using Quindle.Platform.Physics;
using Quindle.Platform.Randomness;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Sequences;
using Quindle.Platform.Storage;
using Quindle.Platform.Threading;
using Quindle.Platform.Timing;
using Quindle.Platform.Widgets;

namespace Quindle.Platform;

/// <summary>
/// The runtime that owns the scenes and calls the game's components. One frame (<see cref="Step"/>):
/// <list type="number">
/// <item>input is polled; work posted from other threads runs; widgets take clicks and typing;</item>
/// <item>due start steps; physics ticks while the accumulated time covers the fixed 0.02 s step (components'
/// physics ticks, then the physics step with its trigger and collision deliveries);</item>
/// <item>start steps of components that became due, then frame ticks;</item>
/// <item>timed sequences and deferred calls whose time has come;</item>
/// <item>late ticks;</item>
/// <item>drawing (window only), then end-of-frame waits, destroys and scene loads, and the preference flush.</item>
/// </list>
/// While <see cref="Paused"/> (a full-screen advert is open) only components marked to run while paused tick.
/// </summary>
public sealed class GameHost
{
    private readonly List<(GameObject Obj, float Due)> _delayedDestroys = new();
    private readonly List<GameObject> _endOfFrameDestroys = new();
    private float _physicsAccumulator;
    private int _pauseDepth;

    public GameHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Log = new GameLog(Options.LogLinesKept);
        Log.FrameSource = () => Time?.frameCount ?? 0;
        Time = new GameTime(Options.Clock ?? (Options.Headless ? new FrameClock(SystemClock.Instance.Now) : SystemClock.Instance));
        Random = new GameRandom(Options.Seed);
        MainThread = new MainThreadQueue(Log);
        var prefsPath = Options.DataDirectory is null ? null : Path.Combine(Options.DataDirectory, Options.PreferencesFileName);
        Prefs = new PreferenceStore(prefsPath, Log, Time.Clock);
        var deviceId = Options.DeviceId
            ?? DeviceServices.LoadOrCreateIdentifier(Options.DataDirectory is null ? null : Path.Combine(Options.DataDirectory, "device-id.txt"), Log, Time.Clock);
        Device = new DeviceServices(Log, deviceId, Options.AppVersion, Options.Platform);
        Input = new InputState();
        Input.BindPhysicsFlag(() => Time.InPhysicsTick);
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Rendering = new RenderRegistry();
        Widgets = new WidgetSystem(this) { ScreenSize = Options.ScreenSize };
        Services = new ServiceRegistry();
    }

    public HostOptions Options { get; }

    public GameLog Log { get; }

    public GameTime Time { get; }

    public GameRandom Random { get; }

    public PreferenceStore Prefs { get; }

    public DeviceServices Device { get; }

    public InputState Input { get; }

    public MainThreadQueue MainThread { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    public RenderRegistry Rendering { get; }

    public WidgetSystem Widgets { get; }

    /// <summary>Process-wide services the app plugs in (advert network, attribution, HTTP…), looked up by type.</summary>
    public ServiceRegistry Services { get; }

    public SequenceScheduler Sequences { get; }

    internal Lifecycle Lifecycle { get; }

    public int ComponentCount => Lifecycle.LiveComponentCount;

    /// <summary>Components added since the host started (for telling set-up frames from steady ones).</summary>
    public long AddedComponentCount => Lifecycle.AddedComponentCount;

    /// <summary>True while something (a full-screen advert) holds the game still.</summary>
    public bool Paused => _pauseDepth > 0;

    public void PushPause() => _pauseDepth++;

    public void PopPause() => _pauseDepth = Math.Max(0, _pauseDepth - 1);

    /// <summary>Raised after widgets took input and before the scenes tick, every frame, paused or not.</summary>
    public event Action<GameHost>? FrameStarted;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds; <paramref name="draw"/> is called where drawing belongs.</summary>
    public void Step(float deltaTime, Action? draw = null)
    {
        deltaTime = Math.Clamp(deltaTime, 0f, 0.25f);
        Time.BeginFrame(deltaTime, Paused);
        Input.BeginFrame(deltaTime);
        MainThread.Drain();
        Widgets.ProcessInput(Input);
        FrameStarted?.Invoke(this);

        Lifecycle.RunStarts();
        if (!Paused)
        {
            RunPhysics(deltaTime);
        }

        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        if (!Paused)
        {
            Sequences.RunDue();
        }

        Lifecycle.RunLateUpdates();
        draw?.Invoke();
        EndFrame();
    }

    private void RunPhysics(float deltaTime)
    {
        _physicsAccumulator += deltaTime;
        var steps = 0;
        var step = Time.fixedDeltaTime;
        while (_physicsAccumulator >= step - 1e-6f && steps < Options.MaxPhysicsStepsPerFrame)
        {
            Time.InPhysicsTick = true;
            try
            {
                Lifecycle.RunFixedUpdates();
                Physics.Step(step);
            }
            finally
            {
                Time.InPhysicsTick = false;
            }

            Time.fixedTime += step;
            _physicsAccumulator -= step;
            steps++;
        }

        if (steps == Options.MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator = Math.Min(_physicsAccumulator, step);
        }

        if (steps > 0)
        {
            Input.PhysicsConsumed();
        }
    }

    private void EndFrame()
    {
        Sequences.RunEndOfFrame();
        if (_delayedDestroys.Count > 0)
        {
            var now = Time.time;
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (now >= _delayedDestroys[i].Due)
                {
                    _endOfFrameDestroys.Add(_delayedDestroys[i].Obj);
                    _delayedDestroys.RemoveAt(i);
                }
            }
        }

        if (_endOfFrameDestroys.Count > 0)
        {
            var list = _endOfFrameDestroys.ToArray();
            _endOfFrameDestroys.Clear();
            foreach (var o in list)
            {
                DestroyImmediate(o);
            }
        }

        Scenes.ApplyPending();
        Lifecycle.Compact();
        Sequences.Compact();
        Prefs.Flush();
    }

    // Objects.

    /// <summary>Creates an empty active object in the scene being built, or in the active scene.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var o = CreateObjectInternal(name, parent?.Scene ?? Scenes.CurrentTargetScene());
        if (parent is not null)
        {
            o.transform.SetParent(parent.transform, worldPositionStays: false);
        }

        return o;
    }

    internal GameObject CreateObjectInternal(string name, Scene scene)
    {
        var o = new GameObject(this, name, scene);
        scene.Objects.Add(o);
        return o;
    }

    /// <summary>Copies an object tree; the copy of an active object runs its creation steps inside this call.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = true)
    {
        Lifecycle.SuspendAwake();
        GameObject copy;
        try
        {
            copy = ObjectCopier.Copy(this, original, parent?.gameObject.Scene ?? Scenes.CurrentTargetScene());
            copy.name = original.name + "(Clone)";
            if (parent is not null)
            {
                if (worldPositionStays)
                {
                    var pos = original.transform.position;
                    var rot = original.transform.rotation;
                    copy.transform.SetParent(parent, worldPositionStays: false);
                    copy.transform.SetPositionAndRotation(pos, rot);
                }
                else
                {
                    copy.transform.SetParent(parent, worldPositionStays: false);
                }
            }
            else
            {
                copy.transform.SetPositionAndRotation(original.transform.position, original.transform.rotation);
            }
        }
        finally
        {
            Lifecycle.ResumeAwake();
        }

        return copy;
    }

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        Lifecycle.SuspendAwake();
        try
        {
            var copy = Instantiate(original, parent, worldPositionStays: false);
            copy.transform.SetPositionAndRotation(position, rotation);
            return copy;
        }
        finally
        {
            Lifecycle.ResumeAwake();
        }
    }

    public T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        var copy = Instantiate(original.gameObject, parent);
        var index = IndexOf(original);
        return (T)copy.Components[index];
    }

    private static int IndexOf(Component c)
    {
        var list = c.gameObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == c)
            {
                return i;
            }
        }

        throw new InvalidOperationException("Component is not on its object.");
    }

    /// <summary>Destroys an object at the end of this frame, or after <paramref name="delaySeconds"/>.</summary>
    public void Destroy(GameObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.Destroyed)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((obj, Time.time + delaySeconds));
        }
        else if (!_endOfFrameDestroys.Contains(obj))
        {
            _endOfFrameDestroys.Add(obj);
        }
    }

    /// <summary>Removes one component now: its teardown runs at once.</summary>
    public void Destroy(Component component)
    {
        if (component.Destroyed)
        {
            return;
        }

        Lifecycle.DestroyComponent(component);
        component.gameObject.DetachComponent(component);
    }

    /// <summary>Destroys an object and its children now.</summary>
    public void DestroyImmediate(GameObject obj)
    {
        if (obj.Destroyed)
        {
            return;
        }

        foreach (var c in obj.Components.ToArray())
        {
            Lifecycle.DestroyComponent(c);
        }

        foreach (var child in obj.transform.Children.ToArray())
        {
            DestroyImmediate(child.gameObject);
        }

        obj.Destroyed = true;
        obj.transform.parent?.DetachChild(obj.transform);
        obj.Scene.Objects.Remove(obj);
    }

    /// <summary>Marks a root object (and its children) to survive every scene load.</summary>
    public void DontDestroyOnLoad(GameObject obj) => Scenes.MoveToSurvivors(obj.transform.root.gameObject);

    /// <summary>Finds an active object by name, or by a path of names such as "Canvas/Start".</summary>
    public GameObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        var first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        foreach (var scene in AllScenes())
        {
            foreach (var o in scene.Objects)
            {
                if (o.name != first || !o.activeInHierarchy)
                {
                    continue;
                }

                if (slash < 0)
                {
                    return o;
                }

                var t = o.transform.Find(nameOrPath[(slash + 1)..]);
                if (t is not null && t.gameObject.activeInHierarchy)
                {
                    return t.gameObject;
                }
            }
        }

        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        // Scenes by index rather than through AllScenes: scripted players look things up every frame.
        var loaded = Scenes.LoadedScenes;
        for (var i = 0; i <= loaded.Count; i++)
        {
            var objects = i < loaded.Count ? loaded[i].Objects : Scenes.Survivors.Objects;
            for (var j = 0; j < objects.Count; j++)
            {
                var o = objects[j];
                if (!includeInactive && !o.activeInHierarchy)
                {
                    continue;
                }

                var c = o.GetComponent<T>();
                if (c is not null)
                {
                    return c;
                }
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Adds every matching component to <paramref name="results"/>, allocating nothing of its own.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        var loaded = Scenes.LoadedScenes;
        for (var i = 0; i <= loaded.Count; i++)
        {
            var objects = i < loaded.Count ? loaded[i].Objects : Scenes.Survivors.Objects;
            for (var j = 0; j < objects.Count; j++)
            {
                var o = objects[j];
                if (!includeInactive && !o.activeInHierarchy)
                {
                    continue;
                }

                var components = o.Components;
                for (var k = 0; k < components.Count; k++)
                {
                    if (components[k] is T t && !components[k].Destroyed)
                    {
                        results.Add(t);
                    }
                }
            }
        }
    }

    public IEnumerable<Scene> AllScenes()
    {
        foreach (var s in Scenes.LoadedScenes)
        {
            yield return s;
        }

        yield return Scenes.Survivors;
    }

    public void CollectGarbage() => GC.Collect();
}

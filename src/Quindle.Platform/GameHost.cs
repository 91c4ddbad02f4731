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
/// The runtime that owns the scenes and calls the game's components: the subsystems (time, input, physics,
/// widgets, scenes, storage…), the object world (<see cref="World"/>) and the frame that steps them
/// (<see cref="Frame"/>, whose summary lists one frame's order).
/// </summary>
public sealed class GameHost
{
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
        Widgets = new WidgetSystem(Lifecycle) { ScreenSize = Options.ScreenSize };
        Services = new ServiceRegistry();
        World = new ObjectWorld(this);
        Frame = new FrameLoop(this);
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

    /// <summary>The frame: step, pause, the frame-start event.</summary>
    public FrameLoop Frame { get; }

    /// <summary>The objects: create, copy, destroy, find.</summary>
    public ObjectWorld World { get; }

    // Shortcuts to the frame and the world, for the components' sake: they read as the host's own calls.

    /// <inheritdoc cref="FrameLoop.Paused"/>
    public bool Paused => Frame.Paused;

    public void PushPause() => Frame.PushPause();

    public void PopPause() => Frame.PopPause();

    /// <inheritdoc cref="FrameLoop.FrameStarted"/>
    public event Action<GameHost>? FrameStarted
    {
        add => Frame.FrameStarted += value;
        remove => Frame.FrameStarted -= value;
    }

    /// <inheritdoc cref="FrameLoop.Step"/>
    public void Step(float deltaTime, Action? draw = null) => Frame.Step(deltaTime, draw);

    /// <inheritdoc cref="ObjectWorld.CreateObject"/>
    public GameObject CreateObject(string name, GameObject? parent = null) => World.CreateObject(name, parent);

    internal GameObject CreateObjectInternal(string name, Scene scene) => World.CreateObjectInternal(name, scene);

    /// <inheritdoc cref="ObjectWorld.Instantiate(GameObject, Transform?, bool)"/>
    public GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = true) =>
        World.Instantiate(original, parent, worldPositionStays);

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(original, position, rotation, parent);

    public T Instantiate<T>(T original, Transform? parent = null)
        where T : Component => World.Instantiate(original, parent);

    /// <inheritdoc cref="ObjectWorld.Destroy(GameObject?, float)"/>
    public void Destroy(GameObject? obj, float delaySeconds = 0f) => World.Destroy(obj, delaySeconds);

    /// <inheritdoc cref="ObjectWorld.Destroy(Component)"/>
    public void Destroy(Component component) => World.Destroy(component);

    /// <inheritdoc cref="ObjectWorld.DestroyImmediate"/>
    public void DestroyImmediate(GameObject obj) => World.DestroyImmediate(obj);

    /// <inheritdoc cref="ObjectWorld.DontDestroyOnLoad"/>
    public void DontDestroyOnLoad(GameObject obj) => World.DontDestroyOnLoad(obj);

    /// <inheritdoc cref="ObjectWorld.Find"/>
    public GameObject? Find(string nameOrPath) => World.Find(nameOrPath);

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => World.FindObjectOfType<T>(includeInactive);

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => World.FindObjectsOfType<T>(includeInactive);

    /// <inheritdoc cref="ObjectWorld.FindObjectsOfType{T}(List{T}, bool)"/>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class => World.FindObjectsOfType(results, includeInactive);

    public IEnumerable<Scene> AllScenes() => World.AllScenes();

    public void CollectGarbage() => GC.Collect();
}

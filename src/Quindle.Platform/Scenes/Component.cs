using Quindle.Platform.Physics;
using Quindle.Platform.Sequences;

namespace Quindle.Platform.Scenes;

/// <summary>
/// Base of every piece of game logic attached to a scene object.
/// <para>Lifecycle, in the order the host calls it:</para>
/// <list type="number">
/// <item><c>Awake</c> (creation): once, when the object is first active in the hierarchy, after the whole scene or copy it
/// belongs to has been built (so scene data is filled in). A copy of an active object runs it inside the copy operation.</item>
/// <item><c>OnEnable</c>: whenever the component becomes enabled and its object active.</item>
/// <item><c>Start</c>: once, before the first physics or frame tick; a component that begins disabled starts when first enabled.</item>
/// <item><c>FixedUpdate</c> (physics tick, every 0.02 s of game time), <c>Update</c> (frame tick), <c>LateUpdate</c> (late tick,
/// after all frame ticks) — only while enabled and active.</item>
/// <item><c>OnTriggerEnter</c> / <c>OnCollisionEnter</c>: when a contact begins; delivered also to disabled components.</item>
/// <item><c>OnDisable</c>, then <c>OnDestroy</c> (teardown) when the object is destroyed, including by a scene load.</item>
/// </list>
/// Only ticks that a type overrides are called, so empty ticks cost nothing. Among components the order of every pass
/// follows creation order. An exception thrown by any of these ends that call; the host logs it and carries on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal long Order;
    private Steps _steps;

    internal bool Awoken
    {
        get => Has(Steps.Awoken);
        set => Set(Steps.Awoken, value);
    }

    internal bool Started
    {
        get => Has(Steps.Started);
        set => Set(Steps.Started, value);
    }

    internal bool Destroyed
    {
        get => Has(Steps.Destroyed);
        set => Set(Steps.Destroyed, value);
    }

    internal bool EnabledNotified
    {
        get => Has(Steps.EnabledNotified);
        set => Set(Steps.EnabledNotified, value);
    }

    /// <summary>Waiting in the host's list of components whose creation step is due once the current build is complete.</summary>
    internal bool PendingAwake
    {
        get => Has(Steps.PendingAwake);
        set => Set(Steps.PendingAwake, value);
    }

    /// <summary>Set once the component has run a timed sequence or deferred a call: only then can anything end with it.</summary>
    internal bool HasScheduled
    {
        get => Has(Steps.HasScheduled);
        set => Set(Steps.HasScheduled, value);
    }
    internal ComponentTypeInfo TypeInfo = null!;

    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    public GameHost Host => gameObject.Host;

    public string name => gameObject.name;

    public string tag => gameObject.tag;

    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>The enabled switch. A disabled component gets no ticks but still gets creation, contacts and teardown.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            gameObject?.Host.Lifecycle.OnEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !Destroyed && gameObject.activeInHierarchy;

    /// <summary><see cref="isActiveAndEnabled"/> with the host's hierarchy version already at hand (tick passes).</summary>
    internal bool ActiveAndEnabledAt(int activeVersion) => _enabled && !Destroyed && gameObject.ActiveInHierarchyAt(activeVersion);

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool Exists => !Destroyed;

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => gameObject.GetComponentInParent<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    // Timed sequences and deferred calls; both end with this component.

    /// <summary>Starts a timed sequence; its first step runs at once, inside this call.</summary>
    public SequenceHandle StartSequence(System.Collections.IEnumerator routine) => Host.Sequences.Start(this, routine);

    public void StopSequence(SequenceHandle handle) => Host.Sequences.Stop(handle);

    public void StopAllSequences() => Host.Sequences.StopAll(this);

    /// <summary>Runs the parameterless operation named <paramref name="methodName"/> of this component after <paramref name="delaySeconds"/>.</summary>
    public void Invoke(string methodName, float delaySeconds) => Host.Sequences.Defer(this, methodName, delaySeconds);

    public void CancelInvoke() => Host.Sequences.CancelDeferred(this, null);

    public void CancelInvoke(string methodName) => Host.Sequences.CancelDeferred(this, methodName);

    public bool IsInvoking(string methodName) => Host.Sequences.IsDeferred(this, methodName);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    public override string ToString() => $"{name} ({GetType().Name})";

    private bool Has(Steps step) => (_steps & step) != 0;

    private void Set(Steps step, bool value) => _steps = value ? _steps | step : _steps & ~step;

    // One byte for the host's bookkeeping, so every component stays as small as it was.
    [Flags]
    private enum Steps : byte
    {
        Awoken = 1,
        Started = 2,
        Destroyed = 4,
        EnabledNotified = 8,
        PendingAwake = 16,
        HasScheduled = 32,
    }
}

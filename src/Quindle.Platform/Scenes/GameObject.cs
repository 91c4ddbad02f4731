namespace Quindle.Platform.Scenes;

/// <summary>
/// A scene object: a name, a tag, an active switch, a placement in the hierarchy and a list of components.
/// Create objects through <see cref="GameHost.CreateObject"/> or a scene description, copy them with
/// <see cref="GameHost.Instantiate"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _destroyed;

    // The answer of activeInHierarchy as of a hierarchy version; any switch, reparenting or destruction anywhere
    // moves the version on, so a kept answer is the one the walk up the parents would give.
    private bool _activeInHierarchy;
    private int _activeVersion = -1;

    internal GameObject(GameHost host, string name, Scene scene)
    {
        Host = host;
        this.name = name;
        Scene = scene;
        transform = new Transform(this);
    }

    public GameHost Host { get; }

    public string name { get; set; }

    /// <summary>The tag that contact handlers compare; "Untagged" by default.</summary>
    public string tag { get; set; } = "Untagged";

    public int layer { get; set; }

    public Transform transform { get; }

    public Scene Scene { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => ActiveInHierarchyAt(Host.Lifecycle.ActiveVersion);

    /// <summary><see cref="activeInHierarchy"/> with the host's hierarchy version already at hand (tick passes).</summary>
    internal bool ActiveInHierarchyAt(int version)
    {
        if (_activeVersion != version)
        {
            _activeInHierarchy = WalkActive();
            _activeVersion = version;
        }

        return _activeInHierarchy;
    }

    private bool WalkActive()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!t.gameObject._activeSelf)
            {
                return false;
            }
        }

        return !_destroyed;
    }

    internal bool Destroyed
    {
        get => _destroyed;
        set
        {
            _destroyed = value;
            Host.Lifecycle.ActiveChanged();
        }
    }

    /// <summary>The host's "object exists" test: false once destroyed.</summary>
    public bool Exists => !Destroyed;

    /// <summary>True when <paramref name="obj"/> is set and not destroyed.</summary>
    public static bool IsAlive(GameObject? obj) => obj is not null && !obj.Destroyed;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        var wasActive = activeInHierarchy;
        _activeSelf = value;
        Host.Lifecycle.ActiveChanged();
        if (wasActive != activeInHierarchy)
        {
            Host.Lifecycle.OnHierarchyActiveChanged(this);
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Cannot create {type.Name}."));
        Attach(c);
        return c;
    }

    internal void Attach(Component c, bool awakeNow = true)
    {
        c.gameObject = this;
        _components.Add(c);
        Host.Lifecycle.OnComponentAdded(c, awakeNow);
    }

    internal void DetachComponent(Component c)
    {
        _components.Remove(c);
        Host.Lifecycle.StructureChanged();
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                list.Add(t);
            }
        }

        return list.ToArray();
    }

    /// <summary>Looks on this object first, then depth-first through its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.activeInHierarchy)
            {
                return;
            }

            foreach (var c in o._components)
            {
                if (c is T t && !c.Destroyed)
                {
                    into.Add(t);
                }
            }

            foreach (var child in o.transform.Children)
            {
                Collect(child.gameObject, into, inactive);
            }
        }
    }

    /// <summary>Looks on this object first, then up through its parents.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void OnParentChanged()
    {
        Host.Lifecycle.OnParentChanged(this);
    }

    public override string ToString() => name;
}

using System.Numerics;
using Quindle.Platform.Collections;
using Quindle.Platform.Scenes;

namespace Quindle.Platform;

/// <summary>
/// The objects of a host's scenes: create, copy, destroy (now, at the end of the frame, or after a delay) and
/// find. The frame (<see cref="FrameLoop"/>) asks it once per frame to carry out the destroys that fell due.
/// </summary>
public sealed class ObjectWorld
{
    private readonly GameHost _host;
    private readonly List<(GameObject Obj, float Due)> _delayedDestroys = new();
    private readonly List<GameObject> _endOfFrameDestroys = new();

    internal ObjectWorld(GameHost host)
    {
        _host = host;
    }

    private SceneManager Scenes => _host.Scenes;

    private Lifecycle Lifecycle => _host.Lifecycle;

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
        var o = new GameObject(_host, name, scene);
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
            copy = ObjectCopier.Copy(_host, original, parent?.gameObject.Scene ?? Scenes.CurrentTargetScene());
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
            _delayedDestroys.Add((obj, _host.Time.time + delaySeconds));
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
        if (!obj.Scene.TearingDown)
        {
            obj.Scene.Objects.RemoveReference(obj);
        }
    }

    /// <summary>Marks a root object (and its children) to survive every scene load.</summary>
    public void DontDestroyOnLoad(GameObject obj) => Scenes.MoveToSurvivors(obj.transform.root.gameObject);

    /// <summary>Finds an active object by name, or by a path of names such as "Canvas/Start".</summary>
    public GameObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        var first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        // Scenes by index, as in FindObjectOfType: rivals look the player up as each of them is made.
        var loaded = Scenes.LoadedScenes;
        for (var i = 0; i <= loaded.Count; i++)
        {
            var objects = i < loaded.Count ? loaded[i].Objects : Scenes.Survivors.Objects;
            for (var j = 0; j < objects.Count; j++)
            {
                var o = objects[j];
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

    /// <summary>Destroys the objects whose delay has run out and those marked for the end of this frame.</summary>
    internal void ApplyDueDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = _host.Time.time;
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
    }
}

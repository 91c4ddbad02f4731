using Quindle.Platform.Collections;
using Quindle.Platform.Logging;
using Quindle.Platform.Physics;

namespace Quindle.Platform.Scenes;

/// <summary>
/// Keeps every live component in creation order and calls its lifecycle steps. Lists are only appended to or
/// flagged during a pass; removals are compacted between frames, so callbacks may create and destroy freely.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameHost _host;
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _startQueue = new();

    // Components wait in the start queue while inactive or disabled, some for a whole race (pooled rivals); the
    // queue is only looked through again once something was added, switched on or off, or the pause changed.
    private bool _startsChanged;
    private bool _pausedAtLastStarts;
    private readonly List<Component> _pendingAwake = new();
    private readonly Stack<List<Component>> _listPool = new();
    private long _nextOrder;
    private int _awakeSuspended;
    private bool _needsCompaction;

    public Lifecycle(GameHost host)
    {
        _host = host;
    }

    private GameLog Log => _host.Log;

    public int LiveComponentCount { get; private set; }

    /// <summary>
    /// Bumped whenever a component is added or destroyed or an object changes parent, so answers that depend only on
    /// which components sit where (such as a collider's rigid body) can be kept until it moves.
    /// </summary>
    internal int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    /// <summary>
    /// Bumped whenever an object is switched on or off, reparented or destroyed: what is active in the hierarchy
    /// can only change then, so each object keeps its answer while this stays the same.
    /// </summary>
    internal int ActiveVersion { get; private set; }

    internal void ActiveChanged() => ActiveVersion++;

    /// <summary>Bumped whenever a component is switched on or off.</summary>
    internal int EnabledVersion { get; private set; }

    /// <summary>Components ever added; a frame that adds some is building something.</summary>
    public long AddedComponentCount => _nextOrder;

    /// <summary>While suspended (building a scene or a copy), creation steps wait until the build is complete.</summary>
    public void SuspendAwake() => _awakeSuspended++;

    public void ResumeAwake()
    {
        if (--_awakeSuspended > 0)
        {
            return;
        }

        // A copy: creation steps may build or copy objects themselves, which queues more work.
        var due = _pendingAwake.ToArray();
        _pendingAwake.Clear();
        var sorted = true;
        for (var i = 0; i < due.Length; i++)
        {
            due[i].PendingAwake = false;
            sorted &= i == 0 || due[i - 1].Order < due[i].Order;
        }

        // Components queue in creation order unless an older one was switched on during the build.
        if (!sorted)
        {
            Array.Sort(due, static (a, b) => a.Order.CompareTo(b.Order));
        }

        foreach (var c in due)
        {
            TryAwake(c);
        }
    }

    private void QueueAwake(Component c)
    {
        c.PendingAwake = true;
        _pendingAwake.Add(c);
    }

    public void OnComponentAdded(Component c, bool awakeNow)
    {
        c.Order = _nextOrder++;
        c.TypeInfo = ComponentTypeInfo.Of(c.GetType());
        LiveComponentCount++;
        StructureVersion++;
        if (_awakeSuspended > 0 || !awakeNow)
        {
            QueueAwake(c);
            return;
        }

        TryAwake(c);
    }

    private void TryAwake(Component c)
    {
        if (c.Awoken || c.Destroyed || !c.gameObject.activeInHierarchy)
        {
            return;
        }

        c.Awoken = true;
        if (c.TypeInfo.HasUpdate)
        {
            InsertOrdered(_updaters, c);
        }

        if (c.TypeInfo.HasFixedUpdate)
        {
            InsertOrdered(_fixedUpdaters, c);
        }

        if (c.TypeInfo.HasLateUpdate)
        {
            InsertOrdered(_lateUpdaters, c);
        }

        Call(c, static x => x.Awake(), "Awake");
        if (c.Destroyed)
        {
            return;
        }

        _startQueue.Add(c);
        _startsChanged = true;
        NotifyEnabled(c);
    }

    private static void InsertOrdered(List<Component> list, Component c)
    {
        if (list.Count == 0 || list[^1].Order < c.Order)
        {
            list.Add(c);
            return;
        }

        var lo = 0;
        var hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (list[mid].Order < c.Order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        list.Insert(lo, c);
    }

    private void NotifyEnabled(Component c)
    {
        var shouldBe = c.Awoken && c.isActiveAndEnabled;
        if (shouldBe == c.EnabledNotified)
        {
            return;
        }

        c.EnabledNotified = shouldBe;
        if (shouldBe)
        {
            Call(c, static x => x.OnEnable(), "OnEnable");
        }
        else
        {
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    public void OnEnabledChanged(Component c)
    {
        EnabledVersion++;
        _startsChanged = true;
        if (c.Destroyed)
        {
            return;
        }

        NotifyEnabled(c);
    }

    public void OnHierarchyActiveChanged(GameObject root)
    {
        _startsChanged = true;
        // Wake components that become active for the first time; tell the others about the switch. The list is
        // pooled: effects switch on and off all through a race, and OnEnable may switch further objects.
        var list = _listPool.Count > 0 ? _listPool.Pop() : new List<Component>();
        CollectComponents(root, list);
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Awoken)
            {
                if (_awakeSuspended > 0)
                {
                    if (!c.PendingAwake)
                    {
                        QueueAwake(c);
                    }
                }
                else
                {
                    TryAwake(c);
                }
            }
            else
            {
                NotifyEnabled(c);
            }
        }

        list.Clear();
        _listPool.Push(list);
    }

    public void OnParentChanged(GameObject obj)
    {
        StructureVersion++;
        OnHierarchyActiveChanged(obj);
    }

    private static void CollectComponents(GameObject o, List<Component> into)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            into.Add(components[i]);
        }

        var t = o.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            CollectComponents(t.GetChild(i).gameObject, into);
        }
    }

    /// <summary>Runs the start step of every component that is due: awake, enabled, active and not yet started.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0 || (!_startsChanged && _pausedAtLastStarts == _host.Paused))
        {
            return;
        }

        _startsChanged = false;
        _pausedAtLastStarts = _host.Paused;

        // Starts may create components that are due to start in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.Destroyed || c.Started)
            {
                continue;
            }

            if (!c.isActiveAndEnabled || (_host.Paused && !c.TypeInfo.RunsWhilePaused))
            {
                continue;
            }

            c.Started = true;
            Call(c, static x => x.Start(), "Start");
        }

        _startQueue.RemoveAll(static c => c.Started || c.Destroyed);
    }

    public void RunFixedUpdates() => RunPass(_fixedUpdaters, Tick.Physics);

    public void RunUpdates() => RunPass(_updaters, Tick.Frame);

    public void RunLateUpdates() => RunPass(_lateUpdaters, Tick.Late);

    /// <summary>One tick pass in creation order; components added during the pass wait for the next one.</summary>
    private void RunPass(List<Component> list, Tick tick)
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            // The version is read for each component: a tick before it may have switched objects on or off.
            if (!c.Started || !c.ActiveAndEnabledAt(ActiveVersion) || (_host.Paused && !c.TypeInfo.RunsWhilePaused))
            {
                continue;
            }

            try
            {
                switch (tick)
                {
                    case Tick.Physics:
                        c.FixedUpdate();
                        break;
                    case Tick.Frame:
                        c.Update();
                        break;
                    default:
                        c.LateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, c + " " + tick + " tick");
            }
        }
    }

    /// <summary>Trigger entry goes to every awake component of the object, enabled or not.</summary>
    public void DeliverTrigger(GameObject target, Collider other) =>
        Deliver(target, other, static (c, o) => c.OnTriggerEnter(o), "OnTriggerEnter");

    /// <summary>Collision goes to every awake component of the object, enabled or not.</summary>
    public void DeliverCollision(GameObject target, Collision collision) =>
        Deliver(target, collision, static (c, o) => c.OnCollisionEnter(o), "OnCollisionEnter");

    private void Deliver<T>(GameObject target, T contact, Action<Component, T> call, string what)
    {
        if (target.Destroyed)
        {
            return;
        }

        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Awoken || c.Destroyed)
            {
                continue;
            }

            try
            {
                call(c, contact);
            }
            catch (Exception e)
            {
                Log.Exception(e, c + " " + what);
            }
        }
    }

    /// <summary>Teardown of one component: disable notice, then its teardown step; sequences and deferred calls end.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        var wasAwake = c.Awoken;
        if (c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Call(c, static x => x.OnDisable(), "OnDisable");
        }

        c.Destroyed = true;
        LiveComponentCount--;
        StructureVersion++;
        if (c.HasScheduled)
        {
            _host.Sequences.StopAll(c);
            _host.Sequences.CancelDeferred(c, null);
        }
        if (wasAwake)
        {
            Call(c, static x => x.OnDestroy(), "OnDestroy");
        }

        if (c.PendingAwake)
        {
            c.PendingAwake = false;
            _pendingAwake.RemoveReference(c);
        }

        _needsCompaction = true;
    }

    /// <summary>Drops destroyed components from the tick lists; called between frames.</summary>
    public void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }

        _needsCompaction = false;
        _updaters.RemoveAll(static c => c.Destroyed);
        _fixedUpdaters.RemoveAll(static c => c.Destroyed);
        _lateUpdaters.RemoveAll(static c => c.Destroyed);
        _startQueue.RemoveAll(static c => c.Destroyed);
    }

    private void Call(Component c, Action<Component> step, string what)
    {
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, c.ToString() + " " + what);
        }
    }

    private enum Tick
    {
        Physics,
        Frame,
        Late,
    }
}

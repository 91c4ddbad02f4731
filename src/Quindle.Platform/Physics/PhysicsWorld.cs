using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Physics;

/// <summary>
/// Integrates bodies and reports contacts that begin. Contacts are reported, not resolved: nothing in the game
/// needs bodies pushed apart.
/// </summary>
/// <remarks>
/// Each step works on a snapshot of the registered bodies and colliders, so callbacks may add, remove, disable or
/// destroy freely; changes count from the next step. The broad phase is a sort-and-sweep on x. A collider's bounds
/// are computed again only when something they depend on changed: its transform or one above it (followers move
/// parents; the transform tells its colliders), its centre or size, its body. In steady state a step allocates
/// nothing.
/// </remarks>
public sealed class PhysicsWorld
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly GameHost _host;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<(Collider A, Collider B)> _began = new();
    // The pairs touching as of the latest step; and, during a step, those of the step before that have to be asked
    // about (see CarryKeptPairs). Sets that clear in constant time, so a crowded moment leaves no lasting cost behind.
    private PairSet _touching = new();
    private PairSet _spare = new();

    // By physics id: the collider's shape is kept from the step before (see Collider.ShapeKept) and it was in that
    // step's sweep with the same body, so its pairs with other such colliders have the answers of that step.
    private bool[] _keptById = Array.Empty<bool>();

    // By physics id: something the collider's shape is computed from may have changed since the step last computed
    // it (its transform or one above it moved, its centre or size was set, it was just enabled).
    private bool[] _changedById = Array.Empty<bool>();

    private Rigidbody[] _bodySnapshot = Array.Empty<Rigidbody>();
    private Collider[] _snapshot = Array.Empty<Collider>();
    private int[] _order = Array.Empty<int>();
    private SweepEntry[] _sweep = Array.Empty<SweepEntry>();
    private int _orderCount = -1;
    private bool _collidersChanged = true;
    private int _bodiesVersion = -1;
    private int _nextId;
    private int _nextGroup;

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
    }

    public Vector3 gravity { get; set; } = DefaultGravity;

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal AxesCache BoxAxes { get; } = new();

    /// <summary>Number of collider pairs overlapping after the last step.</summary>
    public int TouchingPairCount => _touching.Count;

    internal void Register(Rigidbody body)
    {
        if (!_bodies.Contains(body))
        {
            _bodies.Add(body);
        }
    }

    internal void Unregister(Rigidbody body) => _bodies.Remove(body);

    internal void Register(Collider collider)
    {
        if (collider.PhysicsId == 0)
        {
            collider.PhysicsId = ++_nextId;
            collider.World = this;
            if (_keptById.Length <= _nextId)
            {
                // Grown as colliders are made (while a scene is built), not during the steps of a race.
                Array.Resize(ref _keptById, Math.Max(64, _keptById.Length * 2));
                Array.Resize(ref _changedById, _keptById.Length);
            }
        }

        _changedById[collider.PhysicsId] = true;

        if (!_colliders.Contains(collider))
        {
            _colliders.Add(collider);
            _collidersChanged = true;
        }
    }

    internal void Unregister(Collider collider)
    {
        if (_colliders.Remove(collider))
        {
            _collidersChanged = true;
        }
    }

    /// <summary>The collider's shape needs computing again before the next sweep.</summary>
    internal void ShapeInputChanged(int physicsId) => _changedById[physicsId] = true;

    /// <summary>One physics step: integrate, then deliver the contacts that began.</summary>
    internal void Step(float dt)
    {
        Integrate(dt);
        FindBeginningContacts();
        Deliver();
    }

    private void Integrate(float dt)
    {
        var n = _bodies.Count;
        if (_bodySnapshot.Length < n)
        {
            _bodySnapshot = new Rigidbody[Math.Max(n, _bodySnapshot.Length * 2)];
        }

        _bodies.CopyTo(_bodySnapshot);
        var g = gravity;
        for (var i = 0; i < n; i++)
        {
            var b = _bodySnapshot[i];
            if (!b.isKinematic && !b.Destroyed)
            {
                b.Integrate(dt, g);
            }
        }

        Array.Clear(_bodySnapshot, 0, n);
    }

    private void FindBeginningContacts()
    {
        var n = _colliders.Count;
        if (_snapshot.Length < n)
        {
            var cap = Math.Max(n, _snapshot.Length * 2);
            Array.Resize(ref _snapshot, cap);
            Array.Resize(ref _order, cap);
            Array.Resize(ref _sweep, cap);
        }

        // Which body a collider moves with changes only with the scene's structure, not from step to step.
        var refreshBodies = _collidersChanged || _orderCount != n || _bodiesVersion != _host.Lifecycle.StructureVersion;

        // With the same colliders on the same bodies as in the step before, a pair of kept shapes is a candidate
        // exactly when it was one then, and touches exactly when it touched then.
        var carryKept = !refreshBodies;
        if (_collidersChanged || _orderCount != n)
        {
            _colliders.CopyTo(_snapshot);
            if (_orderCount > n)
            {
                // Colliders gone since (a torn-down scene) must not stay reachable from here until the next collection.
                Array.Clear(_snapshot, n, _orderCount - n);
            }

            for (var i = 0; i < n; i++)
            {
                _order[i] = i;
            }

            _orderCount = n;
            _collidersChanged = false;
        }

        var snap = _snapshot;
        if (refreshBodies)
        {
            for (var i = 0; i < n; i++)
            {
                var body = snap[i].attachedRigidbody;
                snap[i].Body = body;
                snap[i].BodyGroup = GroupOf(body);
            }

            _bodiesVersion = _host.Lifecycle.StructureVersion;
        }

        // Bounds in last step's sweep order, then an insertion sort by the lower x bound: nearly sorted already, so
        // close to linear, and stable, so pairs are visited (and contacts reported) in a repeatable order. Spans of
        // exactly n let the loops run without bounds checks.
        var order = _order.AsSpan(0, n);
        var sweep = _sweep.AsSpan(0, n);
        var changed = _changedById;
        if (carryKept)
        {
            // The same colliders on the same bodies, so the sweep still holds last step's entries in last step's order:
            // only shapes whose inputs changed since are computed again; the others are kept without being touched.
            foreach (ref var e in sweep)
            {
                if (!changed[e.Id])
                {
                    e.Kept = true;
                    continue;
                }

                var c = snap[e.Index];
                RefreshShape(c, changed);
                Fill(ref e, c);
                e.Kept = c.ShapeKept;
            }
        }
        else
        {
            for (var i = 0; i < n; i++)
            {
                RefreshShape(snap[i], changed);
            }

            for (var i = 0; i < sweep.Length; i++)
            {
                var index = order[i];
                var c = snap[index];
                ref var e = ref sweep[i];
                Fill(ref e, c);
                e.Group = c.BodyGroup;
                e.Index = index;
                e.Id = c.PhysicsId;
                e.Kept = false;
            }
        }

        for (var i = 1; i < sweep.Length; i++)
        {
            // Already in place, as nearly every entry is: nothing to move (the loop below would put it back where it is).
            if (sweep[i - 1].MinX <= sweep[i].MinX)
            {
                continue;
            }

            var v = sweep[i];
            var j = i - 1;
            while (j >= 0 && sweep[j].MinX > v.MinX)
            {
                sweep[j + 1] = sweep[j];
                j--;
            }

            sweep[j + 1] = v;
        }

        for (var i = 0; i < sweep.Length; i++)
        {
            order[i] = sweep[i].Index;
        }

        LinkMoving(sweep);
        var before = CarryKeptPairs(sweep, carryKept);
        var now = _touching;
        for (var oi = 0; oi < sweep.Length; oi++)
        {
            ref var ea = ref sweep[oi];
            var maxX = ea.MaxX;
            if (ea.Kept)
            {
                // Two kept entries already have their answer: a kept entry meets only the moving ones after it.
                for (var oj = ea.NextMoving; oj < sweep.Length; oj = sweep[oj].NextMoving)
                {
                    ref var eb = ref sweep[oj];
                    if (eb.MinX > maxX)
                    {
                        break;
                    }

                    TestPair(ea, eb, snap, before, now);
                }
            }
            else
            {
                for (var oj = oi + 1; oj < sweep.Length; oj++)
                {
                    ref var eb = ref sweep[oj];
                    if (eb.MinX > maxX)
                    {
                        break;
                    }

                    TestPair(ea, eb, snap, before, now);
                }
            }
        }
    }

    /// <summary>Computes the collider's world shape; it stays marked changed only where its placement is never kept.</summary>
    private static void RefreshShape(Collider c, bool[] changed)
    {
        c.UpdateWorldShape();
        changed[c.PhysicsId] = c.transform.Uncached;
    }

    /// <summary>The entry's bounds from the collider's world shape.</summary>
    private static void Fill(ref SweepEntry e, Collider c)
    {
        ref var shape = ref c.Shape;
        e.Low = Vector128.Create(shape.Min.Y, shape.Min.Z, -shape.Max.Y, -shape.Max.Z);
        e.High = Vector128.Create(shape.Max.Y, shape.Max.Z, -shape.Min.Y, -shape.Min.Z);
        e.MinX = shape.Min.X;
        e.MaxX = shape.Max.X;
    }

    /// <summary>Points each entry at the next entry after it in sweep order that is not kept (or past the end).</summary>
    private static void LinkMoving(Span<SweepEntry> sweep)
    {
        var following = sweep.Length;
        for (var i = sweep.Length - 1; i >= 0; i--)
        {
            ref var e = ref sweep[i];
            e.NextMoving = following;
            if (!e.Kept)
            {
                following = i;
            }
        }
    }

    /// <summary>One candidate pair of the sweep, overlapping on x, at least one of them not kept.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TestPair(in SweepEntry ea, in SweepEntry eb, Collider[] snap, PairSet before, PairSet now)
    {
        // Static scenery never reports to itself, nor do the parts of one compound body.
        if (ea.Group == eb.Group)
        {
            return;
        }

        // a.MinY > b.MaxY || a.MinZ > b.MaxZ || b.MinY > a.MaxY || b.MinZ > a.MaxZ
        if (Vector128.GreaterThanAny(ea.Low, eb.High))
        {
            return;
        }

        var a = snap[ea.Index];
        var b = snap[eb.Index];
        if (!Narrowphase.Overlaps(a.Shape, b.Shape))
        {
            return;
        }

        var key = PairKey(ea.Id, eb.Id);
        now.Add(key);
        if (!before.Contains(key))
        {
            _began.Add(a.PhysicsId < b.PhysicsId ? (a, b) : (b, a));
        }
    }

    /// <summary>
    /// Leaves in the touching set only the pairs of two kept colliders, which touch now exactly as they did in the step
    /// before and none of which begins; returns the set that tells whether any other pair touched in the step before.
    /// </summary>
    /// <remarks>
    /// Usually few pairs involve a collider that moved, and those are taken out of the set, which leaves the rest in
    /// place; when most do, the set starts afresh and the kept pairs are carried into it.
    /// </remarks>
    private PairSet CarryKeptPairs(Span<SweepEntry> sweep, bool carryKept)
    {
        var touching = _touching;
        var spare = _spare;
        spare.Clear();
        if (!carryKept)
        {
            // Other colliders or bodies than in the step before: nothing is kept, every pair is asked about afresh.
            _touching = spare;
            _spare = touching;
            return touching;
        }

        // The same colliders as in the step before, so every pair in the set is between two of this sweep's entries.
        var kept = _keptById;
        foreach (ref var e in sweep)
        {
            kept[e.Id] = e.Kept;
        }

        var ending = 0;
        foreach (var key in touching.Keys)
        {
            if (!BothKept(kept, key))
            {
                ending++;
            }
        }

        if (ending * 2 > touching.Count)
        {
            // Start afresh with the kept pairs; the old set answers for the others.
            foreach (var key in touching.Keys)
            {
                if (BothKept(kept, key))
                {
                    spare.Add(key);
                }
            }

            _touching = spare;
            _spare = touching;
            return touching;
        }

        // Take out the pairs with a moved collider, into the spare set that answers for them.
        for (var k = touching.Count - 1; k >= 0 && ending > 0; k--)
        {
            var key = touching.Keys[k];
            if (!BothKept(kept, key))
            {
                touching.RemoveAt(k);
                spare.Add(key);
                ending--;
            }
        }

        return spare;
    }

    private static bool BothKept(bool[] kept, long key) => kept[(int)(key >> 32)] && kept[(int)(uint)key];

    /// <summary>A small number per body, 0 for none, so the sweep compares bodies without touching them.</summary>
    private int GroupOf(Rigidbody? body)
    {
        if (body is null)
        {
            return 0;
        }

        if (body.PhysicsGroup == 0)
        {
            body.PhysicsGroup = ++_nextGroup;
        }

        return body.PhysicsGroup;
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void Deliver()
    {
        if (_began.Count == 0)
        {
            return;
        }

        var lifecycle = _host.Lifecycle;
        // Callbacks may make new contacts only from the next step, so the list cannot grow while it is read.
        for (var i = 0; i < _began.Count; i++)
        {
            var (a, b) = _began[i];
            if (a.isTrigger || b.isTrigger)
            {
                DeliverTrigger(lifecycle, a, b);
                DeliverTrigger(lifecycle, b, a);
            }
            else
            {
                DeliverCollision(lifecycle, a, b);
                DeliverCollision(lifecycle, b, a);
            }
        }

        _began.Clear();
    }

    private static void DeliverTrigger(Lifecycle lifecycle, Collider self, Collider other)
    {
        var own = self.gameObject;
        lifecycle.DeliverTrigger(own, other);
        var bodyObject = self.Body?.gameObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, own))
        {
            lifecycle.DeliverTrigger(bodyObject, other);
        }
    }

    private static void DeliverCollision(Lifecycle lifecycle, Collider self, Collider other)
    {
        var own = self.gameObject;
        var collision = new Collision(other.gameObject, other);
        lifecycle.DeliverCollision(own, collision);
        var bodyObject = self.Body?.gameObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, own))
        {
            lifecycle.DeliverCollision(bodyObject, collision);
        }
    }
}

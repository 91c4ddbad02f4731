using System.Numerics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Physics;

/// <summary>
/// Integrates bodies and reports contacts that begin. Contacts are reported, not resolved: nothing in the game
/// needs bodies pushed apart.
/// </summary>
/// <remarks>
/// Each step works on a snapshot of the registered bodies and colliders, so callbacks may add, remove, disable or
/// destroy freely; changes count from the next step. The broad phase is a sort-and-sweep on x over bounds that are
/// refreshed every step (followers move parents, so any collider may have moved). In steady state a step allocates
/// nothing.
/// </remarks>
public sealed class PhysicsWorld
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly GameHost _host;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<(Collider A, Collider B)> _began = new();
    // Pairs touching after the last step, sorted, and the ones found in this step. Sorted arrays rather than a
    // hash set: a set's clear wipes its whole capacity every step, which dominated steps after a crowded moment.
    private long[] _touching = new long[64];
    private long[] _touchingNext = new long[64];
    private int _touchingCount;
    private int _touchingNextCount;
    private Rigidbody[] _bodySnapshot = Array.Empty<Rigidbody>();
    private Collider[] _snapshot = Array.Empty<Collider>();
    private int[] _order = Array.Empty<int>();
    private int _orderCount = -1;
    private bool _collidersChanged = true;
    private int _bodiesVersion = -1;
    private int _nextId;

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
    }

    public Vector3 gravity { get; set; } = DefaultGravity;

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Number of collider pairs overlapping after the last step.</summary>
    public int TouchingPairCount => _touchingCount;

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
        }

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
        }

        // Which body a collider moves with changes only with the scene's structure, not from step to step.
        var refreshBodies = _collidersChanged || _orderCount != n || _bodiesVersion != _host.Lifecycle.StructureVersion;
        if (_collidersChanged || _orderCount != n)
        {
            _colliders.CopyTo(_snapshot);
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
                snap[i].Body = snap[i].attachedRigidbody;
            }

            _bodiesVersion = _host.Lifecycle.StructureVersion;
        }

        for (var i = 0; i < n; i++)
        {
            snap[i].UpdateWorldShape();
        }

        // Insertion sort by the lower x bound: nearly sorted from the last step, so close to linear.
        var order = _order;
        for (var i = 1; i < n; i++)
        {
            var v = order[i];
            var key = snap[v].Shape.Min.X;
            var j = i - 1;
            while (j >= 0 && snap[order[j]].Shape.Min.X > key)
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = v;
        }

        _touchingNextCount = 0;
        for (var oi = 0; oi < n; oi++)
        {
            var a = snap[order[oi]];
            var maxX = a.Shape.Max.X;
            for (var oj = oi + 1; oj < n; oj++)
            {
                var b = snap[order[oj]];
                if (b.Shape.Min.X > maxX)
                {
                    break;
                }

                // Static scenery never reports to itself, nor do the parts of one compound body.
                if ((a.Body is null && b.Body is null) || ReferenceEquals(a.Body, b.Body))
                {
                    continue;
                }

                if (a.Shape.Min.Y > b.Shape.Max.Y || b.Shape.Min.Y > a.Shape.Max.Y ||
                    a.Shape.Min.Z > b.Shape.Max.Z || b.Shape.Min.Z > a.Shape.Max.Z)
                {
                    continue;
                }

                if (!Narrowphase.Overlaps(a.Shape, b.Shape))
                {
                    continue;
                }

                var key = PairKey(a.PhysicsId, b.PhysicsId);
                if (_touchingNextCount == _touchingNext.Length)
                {
                    Array.Resize(ref _touchingNext, _touchingNext.Length * 2);
                }

                _touchingNext[_touchingNextCount++] = key;
                if (Array.BinarySearch(_touching, 0, _touchingCount, key) < 0)
                {
                    _began.Add(a.PhysicsId < b.PhysicsId ? (a, b) : (b, a));
                }
            }
        }

        Array.Sort(_touchingNext, 0, _touchingNextCount);
        (_touching, _touchingNext) = (_touchingNext, _touching);
        _touchingCount = _touchingNextCount;
        _touchingNextCount = 0;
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

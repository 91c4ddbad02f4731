using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Quindle.Platform.Assets;
using Quindle.Platform.Mathx;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Splines;

/// <summary>
/// A smooth curve through the control-point children "CP0000", "CP0001", … of its object, in the object's local
/// space. Positions along it are given as TF: 0 at the start, 1 at the end, in proportion to length.
/// </summary>
/// <remarks>
/// The curve is a centripetal Catmull-Rom spline through the control points (no loops or cusps on uneven spacing);
/// the ends are continued by mirrored phantom points. A dense table of samples along the curve carries the arc
/// length, so TF maps to length, and a bounding-box tree over the table's chords answers nearest-point queries over
/// the whole spline in well under the time a full scan takes. Roll follows the control points' own up axes,
/// blended between neighbours and kept square to the curve; where the curve runs along that up axis the previous
/// sample's up is carried on instead. Control points moved after creation take effect on <see cref="Refresh"/>.
/// </remarks>
public sealed class TrackSpline : Component
{
    private const int LeafSize = 4;

    // How far either side of a point its tangent is measured, in curve parameter.
    private const float TangentStep = 1e-3f;

    // Splines of one shape (every load of a level, every copy of a cable) share one set of tables.
    private static readonly SharedAssetCache<SplineShape, Tables> SharedTables = new(64);

    /// <summary>Largest distance between table samples, in local units; it bounds the error of the length table.</summary>
    public float sampleSpacing = 0.5f;

    private Vector3[] _points = Array.Empty<Vector3>();
    private Vector3[] _pointUps = Array.Empty<Vector3>();

    // Per segment: its four points (phantoms at the ends) and knots, worked out once instead of on every evaluation.
    private Segment[] _segments = Array.Empty<Segment>();

    // Table: sample i sits at curve parameter _u[i] (segment index + fraction), _cum[i] along the curve.
    private Vector3[] _pos = Array.Empty<Vector3>();
    private Vector3[] _up = Array.Empty<Vector3>();
    private float[] _u = Array.Empty<float>();
    private float[] _cum = Array.Empty<float>();
    // Chord i runs from sample i to sample i + 1; what the nearest-point scan reads of it lies together.
    private Chord[] _chords = Array.Empty<Chord>();

    private Node[] _nodes = Array.Empty<Node>();
    private Vector3 _rootMin;
    private Vector3 _rootMax;
    private LeafBox[] _leaves = Array.Empty<LeafBox>();
    private float _clearanceMargin = float.MaxValue;
    private readonly int[] _searchStack = new int[64];
    private readonly float[] _searchStackDistance = new float[64];
    private int _nodeCount;
    private bool _initialized;
    private int _childCountAtBuild = -1;

    private struct Segment
    {
        public Vector3 P0;
        public Vector3 P1;
        public Vector3 P2;
        public Vector3 P3;
        public float T1;
        public float T2;
        public float T3;
    }

    private struct Chord
    {
        public Vector3 Start;
        public Vector3 Along;
        public float InvLengthSq;
    }

    // An inner node carries its children's bounding boxes, so a step down the tree reads one node (a cache line)
    // instead of three, and the first chord of its right child (Start); a leaf carries its run of chords. Leaf k
    // holds chords LeafSize * k onwards.
    private struct Node
    {
        public Vector3 LeftMin;
        public Vector3 LeftMax;
        public Vector3 RightMin;
        public Vector3 RightMax;
        public int Left;
        public int Right;
        public int Start;
        public int Count;
    }

    /// <summary>True once the spline has at least two control points and its tables are built.</summary>
    public bool IsInitialized
    {
        get
        {
            EnsureBuilt();
            return _initialized;
        }
    }

    /// <summary>Length of the curve in the spline's local units.</summary>
    public float Length { get; private set; }

    /// <summary>Length in world units (the object's scale taken as uniform).</summary>
    public float WorldLength
    {
        get
        {
            var s = Vector3.Abs(transform.lossyScale);
            return Length * ((s.X + s.Y + s.Z) / 3f);
        }
    }

    public int ControlPointCount => _points.Length;

    /// <summary>What the curve was last built from (null while it has fewer than two points); equal shapes, equal curves.</summary>
    internal SplineShape? Shape { get; private set; }

    /// <summary>Counts the rebuilds: an answer worked out from the curve still holds while this stays the same.</summary>
    public int Revision { get; private set; }

    /// <summary>Number of samples in the length table (for diagnostics and benchmarks).</summary>
    public int SampleCount => _pos.Length;

    /// <summary>Reads the control points again and rebuilds the curve's tables (after building or moving them).</summary>
    public void Refresh()
    {
        var points = new List<Vector3>();
        var ups = new List<Vector3>();
        for (var i = 0; ; i++)
        {
            var cp = transform.Find("CP" + i.ToString("D4", CultureInfo.InvariantCulture));
            if (cp is null)
            {
                break;
            }

            points.Add(cp.localPosition);
            ups.Add(Vector3.Transform(MathUtil.Up, cp.localRotation));
        }

        _childCountAtBuild = transform.childCount;
        _points = points.ToArray();
        _pointUps = ups.ToArray();
        _segments = BuildSegments(_points);
        _initialized = _points.Length >= 2;
        if (_initialized)
        {
            Shape = new SplineShape(_points, _pointUps, sampleSpacing);
            SharedTables.GetOrAdd(Shape, this, static (_, s) => s.BuildTables()).UseIn(this);
        }
        else
        {
            Shape = null;
            Length = 0f;
            _pos = Array.Empty<Vector3>();
            _nodeCount = 0;
        }

        Revision++;
    }

    protected internal override void Awake() => Refresh();

    // A spline made in code may get its control points after creation: try again when the children change.
    private void EnsureBuilt()
    {
        if (!_initialized && transform.childCount != _childCountAtBuild)
        {
            Refresh();
        }
    }

    public Vector3 InterpolateLocal(float tf)
    {
        EnsureBuilt();
        if (!_initialized)
        {
            return _points.Length == 1 ? _points[0] : Vector3.Zero;
        }

        return Evaluate(ParameterAt(tf));
    }

    /// <summary>The same point as <see cref="InterpolateLocal(float)"/>, with a table hint as for <see cref="GetPlacement"/>.</summary>
    public Vector3 InterpolateLocal(float tf, ref int hint)
    {
        EnsureBuilt();
        if (!_initialized)
        {
            return InterpolateLocal(tf);
        }

        var (i, f) = SampleAt(tf, ref hint);
        return Evaluate(ParameterAt(i, f));
    }

    public Vector3 Interpolate(float tf) => transform.TransformPoint(InterpolateLocal(tf));

    /// <summary>Unit direction of the curve at <paramref name="tf"/>, in local space.</summary>
    public Vector3 GetTangentLocal(float tf)
    {
        EnsureBuilt();
        if (!_initialized)
        {
            return MathUtil.Forward;
        }

        return TangentAt(ParameterAt(tf));
    }

    public Vector3 GetTangent(float tf) => Vector3.Normalize(transform.TransformDirection(GetTangentLocal(tf)));

    /// <summary>The roll's up direction at <paramref name="tf"/>, square to the curve, in local space.</summary>
    public Vector3 GetUpLocal(float tf)
    {
        EnsureBuilt();
        if (!_initialized)
        {
            return MathUtil.Up;
        }

        var (i, f) = SampleAt(tf);
        var up = Vector3.Lerp(_up[i], _up[Math.Min(i + 1, _up.Length - 1)], f);
        var tangent = TangentAt(ParameterAt(tf));
        return SquareTo(up, tangent, _up[i]);
    }

    public Vector3 GetUp(float tf) => transform.TransformDirection(GetUpLocal(tf));

    /// <summary>Rotation whose forward runs along the curve and whose up is the roll's up, in local space.</summary>
    public Quaternion GetOrientationLocal(float tf) => MathUtil.LookRotation(GetTangentLocal(tf), GetUpLocal(tf));

    /// <summary>World rotation of the curve at <paramref name="tf"/>.</summary>
    public Quaternion GetOrientation(float tf) => Quaternion.Normalize(transform.rotation * GetOrientationLocal(tf));

    /// <summary>
    /// World position and rotation at <paramref name="tf"/> in one go: the values <see cref="Interpolate"/> and
    /// <see cref="GetOrientation"/> give, with the table look-up and tangent they share worked out once.
    /// </summary>
    /// <param name="hint">The table sample found last time for this caller (start with -1; it is updated), looked at
    /// first: a follower moves only a little from frame to frame.</param>
    public void GetPlacement(float tf, ref int hint, out Vector3 position, out Quaternion rotation)
    {
        EnsureBuilt();
        if (!_initialized)
        {
            position = Interpolate(tf);
            rotation = GetOrientation(tf);
            return;
        }

        var (i, f) = SampleAt(tf, ref hint);
        var u = ParameterAt(i, f);
        EvaluateAround(u, withAt: true, out var before, out var after, out var at);
        var tangent = TangentFrom(before, after, u);
        var up = SquareTo(Vector3.Lerp(_up[i], _up[Math.Min(i + 1, _up.Length - 1)], f), tangent, _up[i]);
        position = transform.TransformPoint(at);
        rotation = Quaternion.Normalize(transform.rotation * MathUtil.LookRotation(tangent, up));
    }

    /// <summary>Distance along the curve (local units) from the start to <paramref name="tf"/>.</summary>
    public float TFToDistance(float tf) => MathUtil.Clamp01(tf) * Length;

    public float DistanceToTF(float distance) => Length > 0f ? MathUtil.Clamp01(distance / Length) : 0f;

    /// <summary>TF of the curve's point nearest to a spline-local position, searched over the whole spline.</summary>
    public float GetNearestPointTF(Vector3 localPosition)
    {
        var noHint = -1;
        return GetNearestPointTF(localPosition, ref noHint);
    }

    /// <summary>
    /// The same answer as <see cref="GetNearestPointTF(Vector3)"/>, found faster for a point that moves a little
    /// between queries: <paramref name="hint"/> is the chord found last time for this caller (start with -1; it is
    /// updated). When the chords around the hint are nearer than the clearance of the hint's leaf leaves room for
    /// (nothing else on the track can come as near), the answer is taken from the hint's window of chords, a tie going
    /// to the chord the tree search would meet first. Otherwise those chords give a bound just above their distance,
    /// so the tree is searched only where something at least as near can be; the search order is unchanged, so ties
    /// go the same way.
    /// </summary>
    public float GetNearestPointTF(Vector3 localPosition, ref int hint)
    {
        EnsureBuilt();
        if (!_initialized || Length <= 0f)
        {
            return 0f;
        }

        var best = float.MaxValue;
        var chords = _chords.Length;
        if ((uint)hint < (uint)chords)
        {
            var near = float.MaxValue;
            var nearSeg = 0;
            var nearT = 0f;
            ScanChords(localPosition, Math.Max(hint - 1, 0), Math.Min(hint + 2, chords), ref near, ref nearSeg, ref nearT);

            // The window's nearest chord is at most this near, so if no chord outside the window can be as near as
            // this, the answer is in the window.
            var leaf = hint / LeafSize;
            if (WindowRoom(localPosition, leaf) > MathF.Sqrt(near))
            {
                NearestInWindow(localPosition, leaf, near, out var windowSeg, out var windowT);
                hint = windowSeg;
                return ChordTF(windowSeg, windowT);
            }

            // Strictly above, so the hinted chord itself is still found by the search.
            best = MathF.BitIncrement(near);
        }

        var found = Search(localPosition, best, out var bestSeg, out var bestT);
        if (!found)
        {
            // Only if rounding kept the tree from the hinted chord: search without a bound.
            Search(localPosition, float.MaxValue, out bestSeg, out bestT);
        }

        hint = bestSeg;
        return ChordTF(bestSeg, bestT);
    }

    /// <summary>
    /// How near a chord must be to a point for no chord outside the window of <paramref name="leaf"/> to come as
    /// near: any of those lies at least the leaf's clearance, less the point's distance from the leaf's box, away;
    /// less an allowance for rounding. Not a number for a point that is not one.
    /// </summary>
    private float WindowRoom(Vector3 localPosition, int leaf)
    {
        ref var box = ref _leaves[leaf];
        var largest = MathF.Max(MathF.Abs(localPosition.X), MathF.Max(MathF.Abs(localPosition.Y), MathF.Abs(localPosition.Z)));
        var allowance = _clearanceMargin + (1e-5f * largest);
        return box.Clearance - MathF.Sqrt(BoxDistanceSq(localPosition, box.Min, box.Max)) - allowance;
    }

    /// <summary>
    /// The search's answer from the chords of one leaf's window alone, for a point whose nearest chord is known to
    /// lie in it, no farther than <paramref name="near"/> (squared): the window's nearest chord; of equally near
    /// ones, the one the tree search meets first. A leaf whose box is farther than that cannot hold it.
    /// </summary>
    private void NearestInWindow(Vector3 localPosition, int leaf, float near, out int bestSeg, out float bestT)
    {
        var firstLeaf = Math.Max(leaf - LeafClearance.WindowLeaves, 0);
        var lastLeaf = Math.Min(leaf + LeafClearance.WindowLeaves, _leaves.Length - 1);
        var chords = _chords.Length;
        var best = float.MaxValue;
        bestSeg = 0;
        bestT = 0f;
        var tied = false;
        for (var l = firstLeaf; l <= lastLeaf; l++)
        {
            ref var box = ref _leaves[l];
            if (BoxDistanceSq(localPosition, box.Min, box.Max) > MathF.Min(near, best))
            {
                continue;
            }

            var end = Math.Min((l + 1) * LeafSize, chords);
            for (var s = l * LeafSize; s < end; s++)
            {
                var (d, t) = ChordDistance(localPosition, s);
                if (d < best)
                {
                    best = d;
                    bestSeg = s;
                    bestT = t;
                    tied = false;
                }
                else if (d == best)
                {
                    tied = true;
                }
            }
        }

        if (tied)
        {
            TieInWindow(localPosition, bestSeg, lastLeaf, best, ref bestSeg, ref bestT);
        }
    }

    // Of the window's chords as near as the nearest, from the first of them on, the one the tree search meets first.
    private void TieInWindow(Vector3 localPosition, int first, int lastLeaf, float best, ref int bestSeg, ref float bestT)
    {
        var end = Math.Min((lastLeaf + 1) * LeafSize, _chords.Length);
        for (var s = first + 1; s < end; s++)
        {
            var (d, t) = ChordDistance(localPosition, s);
            if (d == best && SearchMeetsFirst(localPosition, s, bestSeg))
            {
                bestSeg = s;
                bestT = t;
            }
        }
    }

    /// <summary>
    /// Of two chords, <paramref name="later"/> after <paramref name="earlier"/> in the table, whether the tree search
    /// from <paramref name="localPosition"/> scans the later one first: chords of one leaf go in table order; else,
    /// where their paths part, the nearer child's side goes first, the left one on a tie.
    /// </summary>
    private bool SearchMeetsFirst(Vector3 localPosition, int later, int earlier)
    {
        var nodes = _nodes;
        var index = 0;
        while (nodes[index].Count == 0)
        {
            ref var node = ref nodes[index];
            if (later < node.Start)
            {
                index = node.Left;
            }
            else if (earlier >= node.Start)
            {
                index = node.Right;
            }
            else
            {
                return BoxDistanceSq(localPosition, node.LeftMin, node.LeftMax) > BoxDistanceSq(localPosition, node.RightMin, node.RightMax);
            }
        }

        return false;
    }

    private bool Search(Vector3 localPosition, float bound, out int bestSeg, out float bestT)
    {
        // Each node waits on the stack with the box distance it was pushed for, so it is not worked out again. The
        // stack is kept between searches (they never overlap), so it need not be cleared each time.
        var stack = _searchStack;
        var stackDistance = _searchStackDistance;
        var nodes = _nodes;
        var top = 0;
        stack[top] = 0;
        stackDistance[top++] = BoxDistanceSq(localPosition, _rootMin, _rootMax);
        var best = bound;
        var found = false;
        bestSeg = 0;
        bestT = 0f;
        while (top > 0)
        {
            top--;
            if (stackDistance[top] >= best)
            {
                continue;
            }

            ref var node = ref nodes[stack[top]];
            if (node.Count > 0)
            {
                found |= ScanChords(localPosition, node.Start, node.Start + node.Count, ref best, ref bestSeg, ref bestT);
                continue;
            }

            var dl = BoxDistanceSq(localPosition, node.LeftMin, node.LeftMax);
            var dr = BoxDistanceSq(localPosition, node.RightMin, node.RightMax);
            // Nearer child on top, so it is searched first and tightens the bound for the other.
            if (dl <= dr)
            {
                if (dr < best)
                {
                    stack[top] = node.Right;
                    stackDistance[top++] = dr;
                }

                if (dl < best)
                {
                    stack[top] = node.Left;
                    stackDistance[top++] = dl;
                }
            }
            else
            {
                if (dl < best)
                {
                    stack[top] = node.Left;
                    stackDistance[top++] = dl;
                }

                if (dr < best)
                {
                    stack[top] = node.Right;
                    stackDistance[top++] = dr;
                }
            }
        }

        return found;
    }

    /// <summary>TF of the point nearest to a world position.</summary>
    public float GetNearestPointTFWorld(Vector3 worldPosition) => GetNearestPointTF(transform.InverseTransformPoint(worldPosition));

    /// <summary>The same answer as <see cref="GetNearestPointTF"/> by testing every chord of the table (reference for tests and benchmarks).</summary>
    internal float GetNearestPointTFExhaustive(Vector3 localPosition)
    {
        EnsureBuilt();
        if (!_initialized || Length <= 0f)
        {
            return 0f;
        }

        var best = float.MaxValue;
        var bestSeg = 0;
        var bestT = 0f;
        ScanChords(localPosition, 0, _chords.Length, ref best, ref bestSeg, ref bestT);
        return ChordTF(bestSeg, bestT);
    }

    /// <summary>
    /// The one nearest-point scan: chords <paramref name="start"/> up to (not including) <paramref name="end"/>
    /// against the best squared distance so far. Only a strictly nearer chord replaces the best, so of equally
    /// near chords the first one scanned is kept. Returns true if any chord replaced it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool ScanChords(Vector3 localPosition, int start, int end, ref float best, ref int bestSeg, ref float bestT)
    {
        var found = false;
        for (var s = start; s < end; s++)
        {
            var (d, t) = ChordDistance(localPosition, s);
            if (d < best)
            {
                best = d;
                bestSeg = s;
                bestT = t;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Squared distance from a point to a chord, and where along the chord (0 to 1) its nearest point lies.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private (float DistanceSq, float T) ChordDistance(Vector3 localPosition, int s)
    {
        ref var chord = ref _chords[s];
        var rel = localPosition - chord.Start;
        var t = Math.Clamp(Vector3.Dot(rel, chord.Along) * chord.InvLengthSq, 0f, 1f);
        return ((rel - (chord.Along * t)).LengthSquared(), t);
    }

    private float ChordTF(int seg, float t) => MathUtil.Clamp01((_cum[seg] + ((_cum[seg + 1] - _cum[seg]) * t)) / Length);

    private static float BoxDistanceSq(Vector3 p, Vector3 min, Vector3 max)
    {
        var d = Vector3.Max(Vector3.Max(min - p, p - max), Vector3.Zero);
        return d.LengthSquared();
    }

    // Table index and fraction at a TF.
    private (int Index, float Fraction) SampleAt(float tf)
    {
        var noHint = -1;
        return SampleAt(tf, ref noHint);
    }

    // The index is the last sample, short of the table's end, whose distance along is at most the TF's. It is found
    // by bisection unless the hinted sample or the one after it is that sample.
    private (int Index, float Fraction) SampleAt(float tf, ref int hint)
    {
        var d = MathUtil.Clamp01(tf) * Length;
        int lo;
        if (IsSampleAt(hint, d))
        {
            lo = hint;
        }
        else if (IsSampleAt(hint + 1, d))
        {
            lo = hint + 1;
        }
        else
        {
            lo = 0;
            var hi = _cum.Length - 1;
            while (hi - lo > 1)
            {
                var mid = (lo + hi) >> 1;
                if (_cum[mid] <= d)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }
        }

        hint = lo;
        var span = _cum[lo + 1] - _cum[lo];
        return (lo, span > 0f ? MathUtil.Clamp01((d - _cum[lo]) / span) : 0f);
    }

    private bool IsSampleAt(int index, float distance)
    {
        var last = _cum.Length - 2;
        return (uint)index <= (uint)last && _cum[index] <= distance && (index == last || _cum[index + 1] > distance);
    }

    private float ParameterAt(float tf)
    {
        var (i, f) = SampleAt(tf);
        return ParameterAt(i, f);
    }

    private float ParameterAt(int i, float f) => _u[i] + ((_u[i + 1] - _u[i]) * f);

    private Vector3 TangentAt(float u)
    {
        EvaluateAround(u, withAt: false, out var before, out var after, out _);
        return TangentFrom(before, after, u);
    }

    /// <summary>The same as <see cref="GetTangentLocal"/> from two single evaluations (reference for tests).</summary>
    internal Vector3 GetTangentLocalOneByOne(float tf)
    {
        var u = ParameterAt(tf);
        return TangentFrom(Evaluate(MathF.Max(0f, u - TangentStep)), Evaluate(MathF.Min(_points.Length - 1, u + TangentStep)), u);
    }

    // The tangent at u from the curve's points a little before and after it.
    private Vector3 TangentFrom(Vector3 before, Vector3 after, float u)
    {
        var d = after - before;
        if (d.LengthSquared() < 1e-14f)
        {
            var seg = Math.Clamp((int)u, 0, _points.Length - 2);
            d = _points[seg + 1] - _points[seg];
        }

        return d.LengthSquared() > 0f ? Vector3.Normalize(d) : MathUtil.Forward;
    }

    /// <summary>
    /// The curve's points a little before and a little after u, from which its tangent is measured, and (when
    /// <paramref name="withAt"/>) at u itself, each the very point <see cref="Evaluate"/> gives. When they lie on one
    /// segment, as they nearly always do, they are worked out side by side, each lane by the single evaluation's own
    /// operations.
    /// </summary>
    private void EvaluateAround(float u, bool withAt, out Vector3 before, out Vector3 after, out Vector3 at)
    {
        var ua = MathF.Max(0f, u - TangentStep);
        var ub = MathF.Min(_points.Length - 1, u + TangentStep);
        var last = _segments.Length - 1;
        var seg = Math.Clamp((int)MathF.Floor(u), 0, last);
        if (Math.Clamp((int)MathF.Floor(ua), 0, last) != seg || Math.Clamp((int)MathF.Floor(ub), 0, last) != seg)
        {
            before = Evaluate(ua);
            after = Evaluate(ub);
            at = withAt ? Evaluate(u) : default;
            return;
        }

        var su = Math.Clamp(u - seg, 0f, 1f);
        var s = Vector128.Create(Math.Clamp(ua - seg, 0f, 1f), Math.Clamp(ub - seg, 0f, 1f), su, su);
        var points = CentripetalCatmullRom(ref _segments[seg], s);
        before = points.Lane(0);
        after = points.Lane(1);
        at = points.Lane(2);
    }

    private static Vector3 SquareTo(Vector3 up, Vector3 tangent, Vector3 fallback)
    {
        var u = up - (tangent * Vector3.Dot(up, tangent));
        if (u.LengthSquared() < 1e-6f)
        {
            u = fallback - (tangent * Vector3.Dot(fallback, tangent));
            if (u.LengthSquared() < 1e-6f)
            {
                u = Vector3.Cross(tangent, MathF.Abs(tangent.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
            }
        }

        return Vector3.Normalize(u);
    }

    /// <summary>Point of the centripetal Catmull-Rom curve at parameter u (segment index plus fraction).</summary>
    private Vector3 Evaluate(float u)
    {
        var seg = Math.Clamp((int)MathF.Floor(u), 0, _segments.Length - 1);
        var s = Math.Clamp(u - seg, 0f, 1f);
        return CentripetalCatmullRom(ref _segments[seg], s);
    }

    private static Vector3 CentripetalCatmullRom(ref Segment g, float s)
    {
        var t1 = g.T1;
        var t2 = g.T2;
        var t3 = g.T3;
        var t = t1 + ((t2 - t1) * s);
        var a1 = Mix(g.P0, g.P1, 0f, t1, t);
        var a2 = Mix(g.P1, g.P2, t1, t2, t);
        var a3 = Mix(g.P2, g.P3, t2, t3, t);
        var b1 = Mix(a1, a2, 0f, t2, t);
        var b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    // The same as the single point's evaluation above, lane by lane.
    private static CurveLanes CentripetalCatmullRom(ref Segment g, Vector128<float> s)
    {
        var t1 = g.T1;
        var t2 = g.T2;
        var t3 = g.T3;
        var t = Vector128.Create(t1) + (Vector128.Create(t2 - t1) * s);
        var p1 = CurveLanes.Of(g.P1);
        var p2 = CurveLanes.Of(g.P2);
        var a1 = CurveLanes.Mix(CurveLanes.Of(g.P0), p1, 0f, t1, t);
        var a2 = CurveLanes.Mix(p1, p2, t1, t2, t);
        var a3 = CurveLanes.Mix(p2, CurveLanes.Of(g.P3), t2, t3, t);
        var b1 = CurveLanes.Mix(a1, a2, 0f, t2, t);
        var b2 = CurveLanes.Mix(a2, a3, t1, t3, t);
        return CurveLanes.Mix(b1, b2, t1, t2, t);
    }

    // Centripetal knots: each step is the square root of the distance between neighbouring points.
    private static Segment[] BuildSegments(Vector3[] points)
    {
        const float minKnot = 1e-4f;
        var last = points.Length - 1;
        var segments = new Segment[Math.Max(0, last)];
        for (var seg = 0; seg < last; seg++)
        {
            var p1 = points[seg];
            var p2 = points[seg + 1];
            var p0 = seg > 0 ? points[seg - 1] : p1 + (p1 - p2);
            var p3 = seg + 2 <= last ? points[seg + 2] : p2 + (p2 - p1);
            var t1 = MathF.Max(MathF.Sqrt(Vector3.Distance(p0, p1)), minKnot);
            var t2 = t1 + MathF.Max(MathF.Sqrt(Vector3.Distance(p1, p2)), minKnot);
            var t3 = t2 + MathF.Max(MathF.Sqrt(Vector3.Distance(p2, p3)), minKnot);
            segments[seg] = new Segment { P0 = p0, P1 = p1, P2 = p2, P3 = p3, T1 = t1, T2 = t2, T3 = t3 };
        }

        return segments;
    }

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) => a + ((b - a) * ((t - ta) / (tb - ta)));

    // Built once for each shape, in one long loop. Not marked for full optimisation at first call: the precompiled
    // code is already optimised, and a method so marked is left out of the precompiled image and compiled at run time.
    private void BuildTable()
    {
        var segCount = _points.Length - 1;
        var spacing = MathF.Max(0.01f, sampleSpacing);
        var perSeg = new int[segCount];
        var total = 1;
        for (var i = 0; i < segCount; i++)
        {
            var chord = Vector3.Distance(_points[i], _points[i + 1]);
            perSeg[i] = Math.Clamp((int)MathF.Ceiling(chord * 1.2f / spacing), 4, 256);
            total += perSeg[i];
        }

        _pos = new Vector3[total];
        _up = new Vector3[total];
        _u = new float[total];
        _cum = new float[total];
        var k = 0;
        for (var i = 0; i < segCount; i++)
        {
            for (var j = 0; j < perSeg[i]; j++)
            {
                _u[k++] = i + ((float)j / perSeg[i]);
            }
        }

        _u[k] = segCount;
        var prevUp = _pointUps[0];
        for (var i = 0; i < total; i++)
        {
            EvaluateAround(_u[i], withAt: true, out var before, out var after, out _pos[i]);
            if (i > 0)
            {
                _cum[i] = _cum[i - 1] + Vector3.Distance(_pos[i - 1], _pos[i]);
            }

            var seg = Math.Min((int)_u[i], segCount - 1);
            var f = _u[i] - seg;
            var blended = Vector3.Lerp(_pointUps[seg], _pointUps[seg + 1], f);
            prevUp = SquareTo(blended, TangentFrom(before, after, _u[i]), prevUp);
            _up[i] = prevUp;
        }

        Length = _cum[total - 1];
        _chords = new Chord[total - 1];
        for (var i = 0; i < total - 1; i++)
        {
            var along = _pos[i + 1] - _pos[i];
            var l = along.LengthSquared();
            _chords[i] = new Chord { Start = _pos[i], Along = along, InvLengthSq = l > 1e-14f ? 1f / l : 0f };
        }
    }

    private Tables BuildTables()
    {
        BuildTable();
        BuildTree();
        return new Tables(this);
    }

    private void BuildTree()
    {
        var chords = _chords.Length;
        _nodes = new Node[Math.Max(1, (2 * ((chords + LeafSize - 1) / LeafSize)) + 1)];
        _nodeCount = 0;
        _leaves = new LeafBox[(chords + LeafSize - 1) / LeafSize];
        BuildNode(0, chords, out _rootMin, out _rootMax);
        _clearanceMargin = LeafClearance.Fill(_leaves, _pos);
    }

    private int BuildNode(int start, int count, out Vector3 min, out Vector3 max)
    {
        var index = _nodeCount++;
        if (count <= LeafSize)
        {
            min = _pos[start];
            max = min;
            for (var s = start; s <= start + count; s++)
            {
                min = Vector3.Min(min, _pos[s]);
                max = Vector3.Max(max, _pos[s]);
            }

            _nodes[index] = new Node { Start = start, Count = count, Left = -1, Right = -1 };
            _leaves[start / LeafSize] = new LeafBox { Min = min, Max = max };
            return index;
        }

        // Split on a leaf boundary so leaves stay full.
        var leaves = (count + LeafSize - 1) / LeafSize;
        var leftCount = (leaves / 2) * LeafSize;
        var left = BuildNode(start, leftCount, out var leftMin, out var leftMax);
        var right = BuildNode(start + leftCount, count - leftCount, out var rightMin, out var rightMax);
        min = Vector3.Min(leftMin, rightMin);
        max = Vector3.Max(leftMax, rightMax);
        _nodes[index] = new Node
        {
            LeftMin = leftMin,
            LeftMax = leftMax,
            RightMin = rightMin,
            RightMax = rightMax,
            Left = left,
            Right = right,
            Start = start + leftCount,
            Count = 0,
        };
        return index;
    }

    /// <summary>The tables built for one shape; never changed, only handed to every spline of that shape.</summary>
    private sealed class Tables(TrackSpline built)
    {
        private readonly float _length = built.Length;
        private readonly Vector3[] _pos = built._pos;
        private readonly Vector3[] _up = built._up;
        private readonly float[] _u = built._u;
        private readonly float[] _cum = built._cum;
        private readonly Chord[] _chords = built._chords;
        private readonly Node[] _nodes = built._nodes;
        private readonly Vector3 _rootMin = built._rootMin;
        private readonly Vector3 _rootMax = built._rootMax;
        private readonly LeafBox[] _leaves = built._leaves;
        private readonly float _clearanceMargin = built._clearanceMargin;
        private readonly int _nodeCount = built._nodeCount;

        public void UseIn(TrackSpline spline)
        {
            spline.Length = _length;
            spline._pos = _pos;
            spline._up = _up;
            spline._u = _u;
            spline._cum = _cum;
            spline._chords = _chords;
            spline._nodes = _nodes;
            spline._rootMin = _rootMin;
            spline._rootMax = _rootMax;
            spline._leaves = _leaves;
            spline._clearanceMargin = _clearanceMargin;
            spline._nodeCount = _nodeCount;
        }
    }
}

/*
 * Exercises what happens to object trees when they are copied, destroyed, searched by path and
 * moved between parents. The copy tests fill component fields with references into and out of the
 * tree, call Instantiate, and compare the copy's fields with the originals by identity. A Journal
 * records lifecycle calls where their timing matters, and a HeadlessRunner advances frames where
 * destruction has to wait for them. Each test builds its own host, so no objects are shared
 * between them.
 */
using System.Numerics;
using Quindle.Platform.Scenes;
using Quindle.Platform.Mathx;

namespace Quindle.Platform.Tests.Scenes;

public class CopyAndDestroyTests
{
    [Fact]
    public void CopyRemapsReferencesInsideTheTreeAndKeepsOutsideOnes()
    {
        var host = new GameHost(new HostOptions());
        var journal = new Journal();
        var outside = host.CreateObject("outside");
        var root = host.CreateObject("rival");
        root.transform.position = new Vector3(1, 2, 3);
        var body = host.CreateObject("body", root);
        var trigger = host.CreateObject("Forward", body);
        var rootProbe = root.AddComponent<Probe>();
        var bodyProbe = body.AddComponent<Probe>();
        // The root's probe points down to a grandchild, sideways to another component and, through
        // the list, both into the tree and out of it.
        rootProbe.reference = trigger;
        rootProbe.other = bodyProbe;
        rootProbe.list = new[] { body, outside };
        bodyProbe.reference = outside;
        bodyProbe.label = "body";
        // Set after AddComponent has run the original's Awake, so the journal holds calls from the
        // copy alone. The root's probe has no journal and stays silent.
        bodyProbe.journal = journal;

        var copy = host.Instantiate(root);

        // The copy's creation step ran inside the copy call.
        Assert.Equal(new[] { "body.Awake", "body.OnEnable" }, journal);
        var copyRoot = copy.GetComponent<Probe>()!;
        var copyBody = copy.transform.Find("body")!;
        Assert.NotSame(rootProbe, copyRoot);
        Assert.Same(copy.transform.Find("body/Forward")!.gameObject, copyRoot.reference);
        Assert.Same(copyBody.GetComponent<Probe>(), copyRoot.other);
        Assert.Same(copyBody.gameObject, copyRoot.list[0]);
        Assert.Same(outside, copyRoot.list[1]);
        // The list must be a new array, or replacing its first entry with the copied body would
        // also change the original's list.
        Assert.NotSame(rootProbe.list, copyRoot.list);
        Assert.Same(outside, copyBody.GetComponent<Probe>()!.reference);
        Assert.Equal("body", copyBody.GetComponent<Probe>()!.label);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.Equal("rival(Clone)", copy.name);
    }

    [Fact]
    public void CopiedArraysAreNewAndOnlyThoseThatCanPointIntoTheTreeAreRemapped()
    {
        // Arrays of values or of plain sealed types are copied whole; anything that may hold a part of the tree
        // (object, component, nested arrays) is still copied element by element.
        var host = new GameHost(new HostOptions());
        var root = host.CreateObject("root");
        var part = host.CreateObject("part", root).AddComponent<Probe>();
        var material = new Quindle.Platform.Rendering.Material("m", default);
        var holder = root.AddComponent<ArrayHolder>();
        // NaN is unequal to itself and -0f equals 0f, so these values show whether the points come
        // across bit for bit.
        holder.points = new[] { new Vector3(1, 2, 3), new Vector3(float.NaN, -0f, 4) };
        holder.materials = new[] { material, material };
        holder.mixed = new object[] { part, "text", 7 };
        holder.nested = new[] { new Probe[] { part } };
        holder.probes = new[] { part };

        var copy = host.Instantiate(root).GetComponent<ArrayHolder>()!;
        var copiedPart = copy.transform.Find("part")!.GetComponent<Probe>();

        Assert.NotSame(holder.points, copy.points);
        // Plain equality would accept 0f in place of -0f; the integer forms of the two differ, so
        // a lost sign fails here.
        Assert.Equal(
            holder.points.Select(p => BitConverter.SingleToInt32Bits(p.Y)),
            copy.points.Select(p => BitConverter.SingleToInt32Bits(p.Y)));
        Assert.True(float.IsNaN(copy.points[1].X));
        Assert.NotSame(holder.materials, copy.materials);
        // A material is no part of the object tree, so the new array holds the same instance in
        // both places.
        Assert.All(copy.materials, m => Assert.Same(material, m));
        // The array's element type is object, so a reference into the tree can be found only by
        // looking at each element's own type.
        Assert.Same(copiedPart, copy.mixed[0]);
        Assert.Equal(new object[] { "text", 7 }, copy.mixed[1..]);
        Assert.NotSame(holder.nested[0], copy.nested[0]);
        // Both levels are copied: the inner array is new, and the probe inside it is the copied
        // part.
        Assert.Same(copiedPart, copy.nested[0][0]);
        Assert.Same(copiedPart, copy.probes[0]);
    }

    /// <summary>
    /// Offers one field for each kind of array the copy has to tell apart: values, plain objects,
    /// mixed objects, nested arrays and components.
    /// </summary>
    private sealed class ArrayHolder : Component
    {
        public Vector3[] points = Array.Empty<Vector3>();
        public Quindle.Platform.Rendering.Material[] materials = Array.Empty<Quindle.Platform.Rendering.Material>();
        public object[] mixed = Array.Empty<object>();
        public Probe[][] nested = Array.Empty<Probe[]>();
        public Probe[] probes = Array.Empty<Probe>();
    }

    [Fact]
    public void CopyOfAnInactiveObjectWaitsForActivation()
    {
        var host = new GameHost(new HostOptions());
        var journal = new Journal();
        var template = host.CreateObject("t");
        // Switched off before the probe is added, so the original's Awake does not run, and the
        // copy starts out inactive as well.
        template.SetActive(false);
        var p = template.AddComponent<Probe>();
        p.journal = journal;
        p.label = "t";
        var copy = host.Instantiate(template);
        Assert.Empty(journal);
        copy.SetActive(true);
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, journal);
    }

    [Fact]
    public void DestroyTakesEffectAtEndOfFrameOrAfterItsDelay()
    {
        var host = new GameHost(new HostOptions());
        // At 0.1 a frame, the 0.35 delay has not run out after three frames (0.3) but has after
        // five (0.5).
        var run = new HeadlessRunner(host, 0.1f);
        var a = host.CreateObject("a");
        var b = host.CreateObject("b");
        var child = host.CreateObject("child", b);
        host.Destroy(a);
        // Destroy only marks the object; it still exists until the frame below has ended.
        Assert.True(a.Exists);
        host.Destroy(b, 0.35f);
        run.Frame();
        Assert.False(a.Exists);
        Assert.Null(host.Find("a"));
        run.Frames(2);
        Assert.True(b.Exists);
        run.Frames(2);
        Assert.False(b.Exists);
        // The child was never passed to Destroy and goes with its parent.
        Assert.False(child.Exists);
        Assert.False(GameObject.IsAlive(child));
        Assert.False(GameObject.IsAlive(null));
    }

    [Fact]
    public void FindByNameAndChildPath()
    {
        var host = new GameHost(new HostOptions());
        var spline = host.CreateObject("Cable");
        var cp = host.CreateObject("CP0000", spline);
        var cube = host.CreateObject("Cube", cp);
        // A path given to a transform starts at its children, while one given to the host starts
        // with the top object's own name.
        Assert.Same(cube.transform, spline.transform.Find("CP0000/Cube"));
        Assert.Same(cube, host.Find("Cable/CP0000/Cube"));
        Assert.Null(spline.transform.Find("CP0001/Cube"));
        // The host's search skips inactive objects, and the cube counts as one through its parent.
        // The transform's search still finds it.
        cp.SetActive(false);
        Assert.Null(host.Find("Cube"));
        Assert.Same(cube.transform, spline.transform.Find("CP0000/Cube"));
    }

    [Fact]
    public void TransformsComposeThroughParents()
    {
        var host = new GameHost(new HostOptions());
        var parent = host.CreateObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        // A turn of 90 degrees about the up axis carries +Z to +X, so the child's local (0, 0, 1)
        // becomes (1, 0, 0) and lands at 10 + 1 = 11 on X.
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        var child = host.CreateObject("c", parent);
        child.transform.localPosition = new Vector3(0, 0, 1);
        AssertNear(new Vector3(11, 0, 0), child.transform.position);
        AssertNear(new Vector3(1, 0, 0), child.transform.forward);
        AssertNear(new Vector3(0, 0, 1), parent.transform.InverseTransformPoint(child.transform.position));

        // Leaving the parent keeps the world position and direction, so the local values have to
        // be worked out anew.
        child.transform.SetParent(null);
        AssertNear(new Vector3(11, 0, 0), child.transform.position);
        AssertNear(new Vector3(1, 0, 0), child.transform.forward);

        // The child lies (1, 0, 0) from the pivot; the quarter turn makes that (0, 0, -1), which
        // gives (10, 0, -1).
        child.transform.RotateAround(new Vector3(10, 0, 0), MathUtil.Up, 90);
        AssertNear(new Vector3(10, 0, -1), child.transform.position);
    }

    /// <summary>
    /// Compares by distance, because the sine and cosine of a quarter turn are not exact in floats.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

/*
 * Checks when splines and tubes may share their computed results and when they must part. Each
 * test builds tracks through TestTracks.Make on one host and puts a TubeMeshBuilder on the
 * spline's object or on one beside it. Assert.Same and Assert.NotSame then compare mesh instances,
 * while lengths, sample counts and up vectors are compared by value. Where a shape changes,
 * Refresh has to run before Build, so that the tube is made from the new curve.
 */
using System.Globalization;
using System.Numerics;
using Quindle.Platform.Mathx;
using Quindle.Platform.Rendering;
using Quindle.Platform.Splines;

namespace Quindle.Platform.Tests.Splines;

/// <summary>
/// Splines and tubes of one shape share their tables and mesh; any change of shape or setting builds anew. The tube
/// mesh is named after its object, so tubes that should share are built on objects of one name.
/// </summary>
public class SharedSplineTablesTests
{
    private readonly GameHost _host = new(new HostOptions());

    /// <summary>
    /// The strings pick the branch of the switch in the test. "spacing" has no case of its own and
    /// lands in the default branch, as an unknown string would.
    /// </summary>
    public static TheoryData<string> ShapeChanges => new() { "moved point", "turned point", "spacing" };

    [Fact]
    public void Splines_of_one_shape_answer_alike_and_their_tubes_share_one_frozen_mesh()
    {
        var pts = TestTracks.Winding(25);
        var a = TestTracks.Make(_host, "track", pts);
        var b = TestTracks.Make(_host, "track", pts);
        Assert.Equal(a.Length, b.Length);
        Assert.Equal(a.SampleCount, b.SampleCount);
        Assert.Equal(a.InterpolateLocal(0.37f), b.InterpolateLocal(0.37f));
        Assert.Equal(a.GetNearestPointTF(new Vector3(3f, 2f, 40f)), b.GetNearestPointTF(new Vector3(3f, 2f, 40f)));

        var tubeA = a.gameObject.AddComponent<TubeMeshBuilder>();
        var tubeB = b.gameObject.AddComponent<TubeMeshBuilder>();
        Assert.NotNull(tubeA.mesh);
        Assert.True(tubeA.mesh!.IsFrozen);
        // Build on an unchanged tube hands back the shared instance too, so calling it again costs
        // no second mesh.
        Assert.Same(tubeA.mesh, tubeB.mesh);
        Assert.Same(tubeA.mesh, tubeA.Build());
    }

    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void A_spline_whose_shape_changed_gets_the_tables_and_tube_of_its_new_shape(string change)
    {
        var pts = TestTracks.Winding(25);
        var kept = TestTracks.Make(_host, "track", pts);
        var changed = TestTracks.Make(_host, "track", pts);
        kept.gameObject.AddComponent<TubeMeshBuilder>();
        var tube = changed.gameObject.AddComponent<TubeMeshBuilder>();
        var before = tube.mesh;
        // The two must share at the start, or the later check that the changed tube has another
        // mesh would prove nothing.
        Assert.Same(kept.GetComponent<TubeMeshBuilder>()!.mesh, before);
        // Values of the untouched spline are taken now and compared at the end, to show that the
        // other's rebuild did not write into tables both were using.
        var keptLength = kept.Length;
        var keptSamples = kept.SampleCount;
        var keptUp = kept.GetUpLocal(0.5f);

        var cp = changed.transform.Find("CP0012")!;
        switch (change)
        {
            case "moved point":
                cp.localPosition += new Vector3(6f, 3f, 0f);
                break;
            case "turned point":
                cp.localRotation = MathUtil.Euler(0f, 0f, 40f);
                break;
            default:
                changed.sampleSpacing = 2f;
                break;
        }

        changed.Refresh();
        var mesh = tube.Build()!;

        // The same as a spline built with the new shape from the start, and the old shape's users untouched.
        var fresh = TestTracks.Make(_host, "track", changed.transform.Children.Select(c => c.localPosition).ToArray());
        // Make sets only positions, so the rotations are carried over by name, CP0000 onwards.
        // Without this the "turned point" case would compare two different rolls.
        for (var i = 0; i < fresh.transform.childCount; i++)
        {
            fresh.transform.Find("CP" + i.ToString("D4", CultureInfo.InvariantCulture))!.localRotation =
                changed.transform.Find("CP" + i.ToString("D4", CultureInfo.InvariantCulture))!.localRotation;
        }

        fresh.sampleSpacing = changed.sampleSpacing;
        // Rotations and spacing were set after Make had added the component, so the tables are
        // rebuilt before anything is compared.
        fresh.Refresh();
        Assert.Equal(fresh.Length, changed.Length);
        Assert.Equal(fresh.SampleCount, changed.SampleCount);
        Assert.Equal(fresh.GetUpLocal(0.5f), changed.GetUpLocal(0.5f));
        Assert.NotSame(before, mesh);
        // The new shape is shared in its turn: a third tube of the same name and shape finds the
        // mesh the changed one built.
        Assert.Same(fresh.gameObject.AddComponent<TubeMeshBuilder>().mesh, mesh);
        Assert.Equal(keptLength, kept.Length);
        Assert.Equal(keptSamples, kept.SampleCount);
        Assert.Equal(keptUp, kept.GetUpLocal(0.5f));
        Assert.NotEqual(before!.vertices, mesh.vertices);
    }

    [Fact]
    public void A_tube_setting_that_differs_builds_another_mesh()
    {
        var pts = TestTracks.Winding(20);
        var first = TestTracks.Make(_host, "first", pts).gameObject.AddComponent<TubeMeshBuilder>();
        var second = TestTracks.Make(_host, "first", pts).gameObject.AddComponent<TubeMeshBuilder>();
        Assert.Same(first.mesh, second.mesh);

        second.radius = 2f;
        Assert.NotSame(first.mesh, second.Build());
        // With the radius put back, the rim tint is the only difference left.
        second.radius = first.radius;
        second.rimTint = Color.Red;
        Assert.NotSame(first.mesh, second.Build());
        // The first tube keeps its radius of 3, measured from the curve's start to vertex 0, after
        // the second was built with 2.
        Assert.Equal(3f, Vector3.Distance(first.spline!.InterpolateLocal(0f), first.mesh!.vertices[0]), 1e-3f);
    }

    [Fact]
    public void A_tube_beside_its_spline_gets_a_mesh_of_its_own_in_its_own_space()
    {
        var spline = TestTracks.Make(_host, "track", TestTracks.Winding(20));
        var other = _host.CreateObject("tube");
        // Ten units up, so the tube's own space differs from the spline's.
        other.transform.localPosition = new Vector3(0f, 10f, 0f);
        var tube = other.AddComponent<TubeMeshBuilder>();
        tube.spline = spline;
        var mesh = tube.Build()!;
        Assert.False(mesh.IsFrozen);
        Assert.Same(mesh, tube.Build());
        // The compared tube sits on an object also called "tube", so a differing name cannot be
        // what keeps the two meshes apart.
        Assert.NotSame(TestTracks.Make(_host, "tube", TestTracks.Winding(20)).gameObject.AddComponent<TubeMeshBuilder>().mesh, mesh);
    }
}

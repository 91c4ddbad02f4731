/*
 * Checks TrackSpline's curve, its nearest-point search, its placement and its rebuilding. TF is
 * the fraction of the curve's length, from 0 to 1. Fast paths are held against slower ones:
 * searches and placements with a hint against the same without, the nearest point against an
 * exhaustive search and a dense sampling, and combined placement against single evaluations.
 * Random queries use fixed seeds, so a failure comes back on every run. Methods named Local answer
 * in the spline's own space, and their world counterparts go through its transform.
 */
using System.Numerics;
using Quindle.Platform.Mathx;
using Quindle.Platform.Splines;

namespace Quindle.Platform.Tests.Splines;

public class TrackSplineTests
{
    private readonly GameHost _host = new(new HostOptions());

    [Fact]
    public void CurvePassesThroughTheControlPointsAndTfIsProportionalToLength()
    {
        var pts = TestTracks.Winding(30);
        var spline = TestTracks.Make(_host, "track", pts);
        Assert.True(spline.IsInitialized);
        Assert.Equal(pts[0], spline.InterpolateLocal(0f));
        Assert.True(Vector3.Distance(pts[^1], spline.InterpolateLocal(1f)) < 1e-3f);
        foreach (var p in pts)
        {
            // Searching from the control point and evaluating the answer leads back to the point
            // only if the curve passes through it.
            var tf = spline.GetNearestPointTF(p);
            Assert.True(Vector3.Distance(p, spline.InterpolateLocal(tf)) < 0.02f);
        }

        // Equal TF steps cover equal lengths of curve.
        const int steps = 2000;
        var total = 0f;
        var prev = spline.InterpolateLocal(0f);
        var stepLengths = new float[steps];
        for (var i = 1; i <= steps; i++)
        {
            var p = spline.InterpolateLocal((float)i / steps);
            stepLengths[i - 1] = Vector3.Distance(prev, p);
            total += stepLengths[i - 1];
            prev = p;
        }

        // The 2000 straight steps together come a little short of the true curve, so the sum is
        // allowed to differ by a thousandth of the length.
        Assert.Equal(spline.Length, total, spline.Length * 1e-3f);
        var expected = spline.Length / steps;
        // If TF ran evenly per control point instead of per length, the uneven spacing of the
        // points would push steps far outside these three percent.
        Assert.All(stepLengths, l => Assert.InRange(l, expected * 0.97f, expected * 1.03f));
        // Longer than the chords: it bends between them.
        var chords = pts.Zip(pts.Skip(1), Vector3.Distance).Sum();
        Assert.True(spline.Length > chords);
    }

    [Fact]
    public void NearestTfFromAHintIsTheSameAsWithout()
    {
        var spline = TestTracks.Make(_host, "track", TestTracks.Winding(60));
        var rng = new Random(11);
        // Passed by reference and carried from one query to the next, so each search starts from
        // what the last one left. It begins out of range at -1.
        var hint = -1;
        var pos = spline.InterpolateLocal(0f);
        for (var q = 0; q < 20000; q++)
        {
            // Mostly a racer creeping along and around the track; now and then a jump, a stale hint or none at all.
            var jump = q % 97 == 0;
            // Outside a jump, the last position is projected back onto the track and moved on by
            // 0.002 of its length. The clamp holds it at the end until the next jump.
            var along = jump ? (float)rng.NextDouble() : MathUtil.Clamp01(spline.GetNearestPointTF(pos) + 0.002f);
            var spread = jump ? 8f : 1.5f;
            pos = spline.InterpolateLocal(along) + new Vector3(
                (float)(rng.NextDouble() - 0.5) * spread, (float)(rng.NextDouble() - 0.5) * spread, (float)(rng.NextDouble() - 0.5) * spread);
            if (q % 53 == 0)
            {
                // Draws from -3 up to SampleCount + 2, so the hint may lie outside the samples on
                // either side.
                hint = rng.Next(-3, spline.SampleCount + 3);
            }

            var plain = spline.GetNearestPointTF(pos);
            // Equality is exact: a hint may only change how fast the answer is found, not which of
            // two nearly equal places is chosen.
            Assert.Equal(plain, spline.GetNearestPointTF(pos, ref hint));
            Assert.Equal(plain, spline.GetNearestPointTFExhaustive(pos));
        }

        // Points on the curve itself, where neighbouring chords nearly tie at their shared ends.
        for (var i = 0; i < 400; i++)
        {
            var p = spline.InterpolateLocal(i / 400f);
            var h = rng.Next(spline.SampleCount);
            Assert.Equal(spline.GetNearestPointTF(p), spline.GetNearestPointTF(p, ref h));
        }
    }

    [Fact]
    public void PlacementFromAHintIsTheSameAsWithout()
    {
        var spline = TestTracks.Make(_host, "track", TestTracks.Winding(40));
        spline.transform.SetPositionAndRotation(new Vector3(3, -2, 5), MathUtil.Euler(10, 30, 5));
        var rng = new Random(5);
        // Two hints, because placement and point lookup each update their own. Sharing one would
        // let the first call warm it up for the second.
        var hint = -1;
        var pointHint = -1;
        var tf = 0f;
        for (var q = 0; q < 5000; q++)
        {
            // Creeping forwards and backwards, with jumps, the very ends, and hints gone stale or out of range.
            tf = q % 89 == 0 ? (float)rng.NextDouble() : MathUtil.Clamp01(tf + ((float)(rng.NextDouble() - 0.3) * 0.003f));
            // Zero is a multiple of both numbers and the first test wins, so the run opens at the
            // far end with TF 1 and a hint of -1.
            tf = q % 401 == 0 ? 1f : q % 409 == 0 ? 0f : tf;
            if (q % 61 == 0)
            {
                hint = rng.Next(-3, spline.SampleCount + 3);
                pointHint = rng.Next(-3, spline.SampleCount + 3);
            }

            spline.GetPlacement(tf, ref hint, out var position, out var rotation);
            Assert.Equal(spline.Interpolate(tf), position);
            Assert.Equal(spline.GetOrientation(tf), rotation);
            Assert.Equal(spline.InterpolateLocal(tf), spline.InterpolateLocal(tf, ref pointHint));
        }
    }

    [Fact]
    public void PlacementAndTangentAreBitForBitTheSingleEvaluations()
    {
        // Points worked out side by side against the same points one by one. Dense enough that many placements measure their tangent across a control point, where the points before,
        // at and after fall on different segments.
        var spline = TestTracks.Make(_host, "track", TestTracks.Winding(40));
        spline.transform.SetPositionAndRotation(new Vector3(3, -2, 5), MathUtil.Euler(10, 30, 5));
        var hint = -1;
        // Forty thousand steps over 39 segments are about a thousand a segment, and both ends are
        // included.
        for (var q = 0; q <= 40_000; q++)
        {
            var tf = q / 40_000f;
            spline.GetPlacement(tf, ref hint, out var position, out var rotation);
            Assert.Equal(Bits(spline.Interpolate(tf)), Bits(position));
            Assert.Equal(Bits(spline.GetOrientation(tf)), Bits(rotation));
            Assert.Equal(Bits(spline.GetTangentLocalOneByOne(tf)), Bits(spline.GetTangentLocal(tf)));
        }
    }

    /// <summary>
    /// Comparing bits is stricter than comparing floats, which takes 0 and -0 as equal.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));

    [Fact]
    public void NearestTfMatchesADenseBruteForceSearchOnAWinding3DTrack()
    {
        var spline = TestTracks.Make(_host, "track", TestTracks.Winding(60));
        // The track is under a thousand units long, so neighbouring samples lie less than 0.01
        // apart, well inside the 0.05 allowed below.
        const int samples = 150_000;
        var dense = new Vector3[samples + 1];
        for (var i = 0; i <= samples; i++)
        {
            dense[i] = spline.InterpolateLocal((float)i / samples);
        }

        var rng = new Random(7);
        for (var q = 0; q < 60; q++)
        {
            var onTrack = spline.InterpolateLocal((float)rng.NextDouble());
            // Up to 3 units off the track on each axis.
            var query = onTrack + new Vector3((float)(rng.NextDouble() - 0.5) * 6f, (float)(rng.NextDouble() - 0.5) * 6f, (float)(rng.NextDouble() - 0.5) * 6f);

            var bruteIndex = 0;
            var best = float.MaxValue;
            for (var i = 0; i <= samples; i++)
            {
                // Squared distances give the same order without a root. On a tie the earlier
                // sample stays.
                var d = Vector3.DistanceSquared(dense[i], query);
                if (d < best)
                {
                    best = d;
                    bruteIndex = i;
                }
            }

            var tf = spline.GetNearestPointTF(query);
            // Compares places on the curve rather than TF values, so the tolerance is in units of
            // length.
            Assert.True(Vector3.Distance(spline.InterpolateLocal(tf), dense[bruteIndex]) < 0.05f, $"query {q}: tf {tf} vs {(float)bruteIndex / samples}");
            Assert.Equal(spline.GetNearestPointTFExhaustive(query), tf);
        }
    }

    [Fact]
    public void WorldQueriesFollowTheSplinesPlacement()
    {
        var spline = TestTracks.Make(_host, "track", TestTracks.Winding(12));
        // Both a shift and a turn are needed: the shift shows in points only, the turn in
        // directions as well.
        spline.transform.position = new Vector3(100, 5, -40);
        spline.transform.rotation = MathUtil.Euler(0, 90, 0);
        var local = spline.InterpolateLocal(0.4f);
        Assert.True(Vector3.Distance(spline.transform.TransformPoint(local), spline.Interpolate(0.4f)) < 1e-4f);
        Assert.True(Vector3.Distance(spline.transform.TransformDirection(spline.GetTangentLocal(0.4f)), spline.GetTangent(0.4f)) < 1e-4f);
        Assert.Equal(0.4f, spline.GetNearestPointTFWorld(spline.Interpolate(0.4f)), 3);
        // The orientation's forward axis must run along the world tangent.
        var forward = Vector3.Transform(MathUtil.Forward, spline.GetOrientation(0.4f));
        Assert.True(Vector3.Dot(forward, spline.GetTangent(0.4f)) > 0.9999f);
    }

    [Fact]
    public void RollFollowsTheControlPointsUpAxes()
    {
        // A straight line along z, so the roll is the only thing that can turn the up axis.
        var spline = TestTracks.Make(_host, "track", new[] { Vector3.Zero, new Vector3(0, 0, 10), new Vector3(0, 0, 20) });
        spline.transform.Find("CP0002")!.localRotation = MathUtil.Euler(0, 0, 90);
        // The rotation was set after the spline was built and counts only once the tables are made
        // again.
        spline.Refresh();
        Assert.True(Vector3.Distance(MathUtil.Up, spline.GetUpLocal(0f)) < 1e-3f);
        var endUp = spline.GetUpLocal(1f);
        Assert.True(Vector3.Distance(Vector3.Transform(MathUtil.Up, MathUtil.Euler(0, 0, 90)), endUp) < 1e-3f);
        var midUp = spline.GetUpLocal(0.75f);
        // At 0.75 the curve is midway between an unrolled point and one rolled by 90 degrees. A
        // roll of 45 gives a dot of about 0.71, and the range admits roughly 18 to 60 degrees.
        Assert.InRange(Vector3.Dot(midUp, MathUtil.Up), 0.5f, 0.95f); // part way round
        Assert.True(MathF.Abs(Vector3.Dot(midUp, spline.GetTangentLocal(0.75f))) < 1e-3f);
    }

    [Fact]
    public void ACopiedSplineWorksAtItsNewPlace()
    {
        var original = TestTracks.Make(_host, "midLine", TestTracks.Winding(20));
        // An object hanging below a control point must come along in the copy without being taken
        // for a control point itself.
        _host.CreateObject("Cube", original.transform.Find("CP0000")!.gameObject);
        original.gameObject.SetActive(false);

        var copyObj = _host.Instantiate(original.gameObject, null, true);
        // The copy is moved before it is switched on, and the original stays inactive throughout
        // yet still answers local queries.
        copyObj.transform.localPosition = new Vector3(0, 0, 277);
        copyObj.SetActive(true);
        var copy = copyObj.GetComponent<TrackSpline>()!;

        Assert.True(copy.IsInitialized);
        Assert.Equal(original.Length, copy.Length, 3);
        Assert.NotNull(copyObj.transform.Find("CP0000/Cube"));
        Assert.True(Vector3.Distance(original.InterpolateLocal(0.3f) + new Vector3(0, 0, 277), copy.Interpolate(0.3f)) < 1e-3f);
        Assert.Equal(0.3f, copy.GetNearestPointTFWorld(copy.Interpolate(0.3f)), 3);

        // The copy has its own control points: changing the original's leaves it alone.
        original.transform.Find("CP0005")!.localPosition += new Vector3(50, 0, 0);
        original.Refresh();
        // Either sign will do: the point at 0.3 has moved by more than a unit, or the lengths now
        // differ.
        Assert.True(Vector3.Distance(original.InterpolateLocal(0.3f), copy.InterpolateLocal(0.3f)) > 1f || original.Length != copy.Length);
        var copyOfCopy = _host.Instantiate(copyObj, null, true).GetComponent<TrackSpline>()!;
        Assert.Equal(copy.Length, copyOfCopy.Length, 3);
    }

    [Fact]
    public void FewerThanTwoControlPointsIsNotInitialisedUntilMoreArrive()
    {
        // With a single point there is no curve: the nearest TF is 0 and every lookup here gives
        // that point.
        var spline = TestTracks.Make(_host, "track", new[] { new Vector3(1, 2, 3) });
        Assert.False(spline.IsInitialized);
        Assert.Equal(0f, spline.GetNearestPointTF(Vector3.Zero));
        Assert.Equal(new Vector3(1, 2, 3), spline.InterpolateLocal(0.5f));

        var cp = _host.CreateObject("CP0001", spline.gameObject);
        // No Refresh is called. The spline must notice both the new child and its later move,
        // since the length of 10 is the distance from z = 3 to z = 13.
        cp.transform.localPosition = new Vector3(1, 2, 13);
        Assert.True(spline.IsInitialized);
        Assert.Equal(10f, spline.Length, 3);
    }
}

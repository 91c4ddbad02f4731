using System.Numerics;
using Quindle.Platform.Splines;

namespace Quindle.Platform.Tests.Splines;

/// <summary>
/// A tracker's hinted nearest-point question is answered from the chords around the hint when nothing elsewhere on
/// the track can be as near; it must give exactly the whole tree search's answer, ties included, also where the
/// track passes close by itself and the window cannot decide.
/// </summary>
public class NearestPointWindowTests
{
    private readonly GameHost _host = new(new HostOptions());

    public static TheoryData<string> Tracks => new() { "winding", "coil", "hairpin", "tight hairpin" };

    private static Vector3[] Track(string kind) => kind switch
    {
        "winding" => TestTracks.Winding(60),
        // Coils 3.5 apart: a rider below one coil is close to the next one down.
        "coil" => Enumerable.Range(0, 80).Select(i => new Vector3(12f * MathF.Cos(i * 0.5f), i * 3.5f * 0.5f / (2f * MathF.PI), 12f * MathF.Sin(i * 0.5f))).ToArray(),
        // Out and back, the two legs 2.5 apart, round a tight bend.
        "tight hairpin" => [new(0, 0, 0), new(0, 0, 20), new(0, 0, 40), new(0.5f, 0, 42), new(1.25f, 0, 42.7f), new(2, 0, 42), new(2.5f, 0, 40), new(2.5f, 0, 20), new(2.5f, 0, 0)],
        // Out and back, the two legs 4 apart.
        _ => [new(0, 0, 0), new(0, 0, 20), new(0, 0, 40), new(1, 0, 46), new(3, 0, 48), new(4, 0, 46), new(4, 0, 40), new(4, 0, 20), new(4, 0, 0)],
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void ARiderFollowedAlongGetsTheWholeSearchsAnswer(string kind)
    {
        var spline = TestTracks.Make(_host, kind, Track(kind));
        // Fine steps: now and then two chords of different leaves come out exactly as near.
        var step = 0.05f / spline.Length;
        foreach (var drop in new[] { 0f, 1.1f, 2.35f, 3.5f })
        {
            var hint = -1;
            var onCurveHint = -1;
            for (var tf = 0f; tf <= 1f; tf += step)
            {
                var up = spline.GetUpLocal(tf);
                var side = Vector3.Normalize(Vector3.Cross(up, spline.GetTangentLocal(tf)));
                var rider = spline.InterpolateLocal(tf) - (up * drop) + (side * 1.5f * MathF.Sin(tf * 300f));
                Assert.Equal(spline.GetNearestPointTF(rider), spline.GetNearestPointTF(rider, ref hint));

                // On the curve itself neighbouring chords tie at their shared ends.
                var onCurve = spline.InterpolateLocal(tf);
                Assert.Equal(spline.GetNearestPointTF(onCurve), spline.GetNearestPointTF(onCurve, ref onCurveHint));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_window_scans_lanes_give_every_chord_the_distance_it_has_on_its_own(string kind)
    {
        var spline = TestTracks.Make(_host, kind, Track(kind));
        var random = new Random(8);
        for (var q = 0; q < 400; q++)
        {
            // Near the track, on it (ends of chords, where t clamps) and far off.
            var tf = (float)random.NextDouble();
            var off = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
            var point = spline.InterpolateLocal(tf) + (off * (q % 3 == 0 ? 0f : q % 3 == 1 ? 6f : 400f));
            for (var s = 0; s < spline.ChordCount; s++)
            {
                var (d, t) = spline.ChordDistanceOneByOne(point, s);
                var (laneD, laneT) = spline.ChordDistanceInLanes(point, s);
                Assert.Equal(BitConverter.SingleToInt32Bits(d), BitConverter.SingleToInt32Bits(laneD));
                // A zero may differ in sign only; it places the point at the chord's start either way.
                Assert.True(t == laneT, $"chord {s}: {t} against {laneT}");
            }
        }
    }

    [Theory]
    [InlineData("tight hairpin")]
    [InlineData("hairpin")]
    public void ARiderCrossingFromOneLegOfABendToTheOtherGetsTheWholeSearchsAnswer(string kind)
    {
        // Half way across, the nearest chord jumps to the other leg: near the bend only a few leaves along.
        var spline = TestTracks.Make(_host, kind, Track(kind));
        for (var z = 30f; z < 50f; z += 0.1f)
        {
            foreach (var y in new[] { 0f, -1.5f })
            {
                var hint = -1;
                for (var x = -1.5f; x < 6f; x += 0.05f)
                {
                    var rider = new Vector3(x, y, z);
                    Assert.Equal(spline.GetNearestPointTF(rider), spline.GetNearestPointTF(rider, ref hint));
                }
            }
        }
    }
}

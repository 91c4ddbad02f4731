/*
 * Checks that NearPointCtrl turns a target's position into nearestTF, the fraction along the
 * spline of the point closest to it. Tracks are straight lines along z, so the expected value is
 * the racer's z divided by the length. Tests change the track, the racer or the component and run
 * a few frames before reading the result again.
 */
using System.Numerics;
using Quindle.Game.Slide;
using Quindle.Platform;
using Quindle.Platform.Splines;
using Quindle.Platform.Timing;

namespace Quindle.Game.Tests.Slide;

public sealed class NearPointCtrlTests
{
    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(new DateTime(2026, 1, 1)) });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void It_tracks_the_nearest_TF_once_the_spline_is_ready_and_moves_itself_only_when_asked(bool isSetPos)
    {
        var runner = new HeadlessRunner(_host);
        var trackObj = _host.CreateObject("Track");
        trackObj.transform.position = new Vector3(0f, 10f, 0f);
        var track = trackObj.AddComponent<TrackSpline>();
        _host.CreateObject("CP0000", trackObj).transform.localPosition = Vector3.Zero;
        var racer = _host.CreateObject("Racer");
        // Two units beside the track and 25 of 100 along it: the sideways offset must not affect
        // the answer of 0.25.
        racer.transform.position = new Vector3(2f, 10f, 25f);
        var marker = _host.CreateObject("Marker");
        marker.transform.position = new Vector3(-5f, -5f, -5f);
        var near = marker.AddComponent<NearPointCtrl>();
        near.Spline = track;
        near.target = racer;
        near.isSetPos = isSetPos;

        // One control point: not a spline yet.
        runner.Frames(3);
        Assert.Equal(0f, near.nearestTF);

        _host.CreateObject("CP0001", trackObj).transform.localPosition = new Vector3(0f, 0f, 100f);
        runner.Frames(1);
        Assert.Equal(0.25f, near.nearestTF, 2);
        if (isSetPos)
        {
            // The marker goes to the point on the curve, at x = 0, and not to the racer at x = 2.
            Assert.Equal(0f, Vector3.Distance(new Vector3(0f, 10f, 25f), marker.transform.position), 1);
        }
        else
        {
            Assert.Equal(new Vector3(-5f, -5f, -5f), marker.transform.position);
        }

        // Inactive, it keeps its last value.
        marker.SetActive(false);
        // Tracking this move would give 0.9, so 0.25 shows that no update ran.
        racer.transform.position = new Vector3(0f, 10f, 90f);
        runner.Frames(2);
        Assert.Equal(0.25f, near.nearestTF, 2);
    }

    [Fact]
    public void A_racer_at_rest_gets_a_new_answer_when_the_spline_is_rebuilt_or_swapped()
    {
        var runner = new HeadlessRunner(_host);
        // Builds a two-point track of the given length from the origin along z.
        TrackSpline Track(string name, float length)
        {
            var o = _host.CreateObject(name);
            var spline = o.AddComponent<TrackSpline>();
            _host.CreateObject("CP0000", o).transform.localPosition = Vector3.Zero;
            _host.CreateObject("CP0001", o).transform.localPosition = new Vector3(0f, 0f, length);
            return spline;
        }

        var first = Track("First", 100f);
        var racer = _host.CreateObject("Racer");
        racer.transform.position = new Vector3(1f, 0f, 25f);
        var near = _host.CreateObject("Tracker").AddComponent<NearPointCtrl>();
        near.Spline = first;
        near.target = racer;

        runner.Frames(3);
        Assert.Equal(0.25f, near.nearestTF, 3);

        // The same racer, standing still: the curve itself changes under it.
        first.transform.Find("CP0001")!.localPosition = new Vector3(0f, 0f, 50f);
        // The racer still stands at z = 25, so a result kept for an unmoved target would stay 0.25
        // instead of 25 / 50 = 0.5.
        first.Refresh();
        runner.Frames(2);
        Assert.Equal(0.5f, near.nearestTF, 3);

        near.Spline = Track("Second", 200f);
        runner.Frames(2);
        // On the 200-unit track, 25 / 200 = 0.125.
        Assert.Equal(0.125f, near.nearestTF, 3);
    }
}

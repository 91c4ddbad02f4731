/*
 * Runs a SplineFollower frame by frame on a headless host and checks where it ends up on its
 * spline. Make builds the track and a rider on a separate object, and the runner advances 0.02
 * seconds a frame, so 50 frames are one second. The rider's position is a fraction of the curve
 * from 0 to 1, while its speed is in world units per second, so the tests turn one into the other
 * through WorldLength. Expected places come from asking the spline for the same fraction.
 */
using System.Numerics;
using Quindle.Platform.Splines;

namespace Quindle.Platform.Tests.Splines;

public class SplineFollowerTests
{
    private readonly GameHost _host = new(new HostOptions());
    private readonly HeadlessRunner _runner;

    public SplineFollowerTests()
    {
        _runner = new HeadlessRunner(_host, 0.02f);
    }

    private (TrackSpline Spline, SplineFollower Follower) Make(float speed, float initial = 0f, float scale = 1f)
    {
        var spline = TestTracks.Make(_host, "track", TestTracks.Winding(25));
        // Scaling the spline stretches its world length but not its local one, which tells a speed
        // in world units from one in local units.
        spline.transform.localScale = new Vector3(scale);
        var rider = _host.CreateObject("rider").AddComponent<SplineFollower>();
        rider.spline = spline;
        rider.speed = speed;
        rider.initialPosition = initial;
        return (spline, rider);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void AtSpeedTenItCoversTenWorldUnitsOfCurveEachSecond(float scale)
    {
        var (spline, rider) = Make(10f, 0.1f, scale);
        // The first frame puts the rider at its initial position. Measuring from before it would
        // count the jump from the origin as travel.
        _runner.Frames(1);
        var start = rider.position;
        var prev = rider.transform.position;
        var travelled = 0f;
        for (var i = 0; i < 50; i++)
        {
            _runner.Frame();
            travelled += Vector3.Distance(prev, rider.transform.position);
            prev = rider.transform.position;
        }

        Assert.Equal(10f, (rider.position - start) * spline.WorldLength, 3);
        // This sums straight steps of about 0.2 units, which cut the bends slightly short, hence
        // the wider tolerance.
        Assert.Equal(10f, travelled, 0.05f);
        Assert.True(Vector3.Distance(spline.Interpolate(rider.position), rider.transform.position) < 1e-3f);
        var forward = rider.transform.forward;
        Assert.True(Vector3.Dot(forward, spline.GetTangent(rider.position)) > 0.999f);
    }

    [Theory]
    [InlineData(400f, 0.5f, 1f)]
    [InlineData(-400f, 0.5f, 0f)]
    public void ItStopsAtTheEnd(float speed, float initial, float end)
    {
        var (spline, rider) = Make(speed, initial);
        // Three seconds at 400 would cover 1200 units, far more than the half track ahead, so the
        // rider has to be held at exactly 0 or 1.
        _runner.Seconds(3f);
        Assert.Equal(end, rider.position);
        Assert.True(rider.IsAtEnd);
        Assert.True(Vector3.Distance(spline.Interpolate(end), rider.transform.position) < 1e-3f);
        // Stopping leaves the speed setting as it was.
        Assert.Equal(speed, rider.speed);
    }

    [Fact]
    public void DisabledFollowerStandsStillAndPreparePlacesItAtOnce()
    {
        var (spline, rider) = Make(10f, 0.2f);
        // Disabled before any frame has run. The track starts at the origin, so an initial
        // position of 0.2 is needed for a rider still at zero to show that it was not placed.
        rider.enabled = false;
        _runner.Frames(10);
        Assert.Equal(Vector3.Zero, rider.transform.position);

        rider.initialPosition = 0.6f;
        rider.Prepare();
        Assert.Equal(0.6f, rider.position);
        Assert.True(Vector3.Distance(spline.Interpolate(0.6f), rider.transform.position) < 1e-4f);

        rider.enabled = true;
        _runner.Frames(5);
        Assert.True(rider.position > 0.6f); // moves on from the prepared place, not from its initial one again
    }

    [Fact]
    public void ItMovesTheParentSoChildrenRideAlong()
    {
        var (spline, rider) = Make(5f, 0.3f);
        var child = _host.CreateObject("slider", rider.gameObject);
        child.transform.localPosition = new Vector3(0, -3, 0);
        _runner.Frames(10);
        Assert.True(Vector3.Distance(rider.transform.TransformPoint(new Vector3(0, -3, 0)), child.transform.position) < 1e-4f);
        // The rider has left its starting place, so the child was checked under a parent that
        // really moved.
        Assert.NotEqual(spline.Interpolate(0.3f), rider.transform.position);
    }

    [Fact]
    public void AFollowerStandingStillIsPlacedAfreshWhenAnythingItStandsOnMoves()
    {
        // Standing still: the placement is kept, and whatever moves under it must still take effect.
        var (spline, rider) = Make(0f, 0.4f);
        var holder = _host.CreateObject("holder");
        rider.transform.SetParent(holder.transform);
        rider.enabled = true;
        _runner.Frames(2);

        // What placing it afresh gives: the same write onto a twin under the same parent.
        var twin = _host.CreateObject("twin", holder).transform;
        // Compares local values exactly. The twin has the same parent and gets the same world
        // values, so both go through the same conversion and no tolerance is needed.
        void AssertPlaced(string when)
        {
            twin.SetPositionAndRotation(spline.Interpolate(rider.position), spline.GetOrientation(rider.position));
            Assert.True(twin.localPosition == rider.transform.localPosition, "position " + when);
            Assert.True(twin.localRotation == rider.transform.localRotation, "rotation " + when);
        }

        AssertPlaced("at rest");
        rider.transform.position += new Vector3(3, 0, 0);
        _runner.Frame();
        AssertPlaced("after its own transform was moved");
        // The rider's own local values are untouched here, so the move can only be noticed through
        // the parent.
        holder.transform.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f));
        _runner.Frame();
        AssertPlaced("after its parent moved");
        spline.transform.localScale = new Vector3(2f);
        _runner.Frame();
        AssertPlaced("after the spline was scaled");
        var cp = spline.transform.Find("CP0010")!;
        cp.localPosition += new Vector3(0, 5, 0);
        // The fraction stays at 0.4, but the rebuilt curve answers with another point for it.
        spline.Refresh();
        _runner.Frame();
        AssertPlaced("after the curve was rebuilt");
        rider.orientToSpline = false;
        // With orientation off, a rotation set by hand must survive the next frame while the
        // position is still kept on the curve.
        rider.transform.localRotation = Quaternion.Identity;
        _runner.Frame();
        twin.position = spline.Interpolate(rider.position);
        Assert.True(twin.localPosition == rider.transform.localPosition);
        Assert.Equal(Quaternion.Identity, rider.transform.localRotation);
        // The scale is undone in a frame of its own, so that in the next one the flag is the only
        // change and must by itself bring the rotation back.
        spline.transform.localScale = new Vector3(1f);
        _runner.Frame();
        rider.orientToSpline = true;
        _runner.Frame();
        AssertPlaced("turned along the curve again");
    }
}

/*
 * Plays the boat mode's first scene from loading to autoplay in a headless host. One test goes
 * through settling, a full forward tilt, a right turn and a minute under the autoplay script. The
 * stages share one running scene, so each starts from the position and heading the previous one
 * left. The error count at the end covers the whole run.
 */
using System.Numerics;
using Quindle.Game.Boat;
using Quindle.Game.Floating;
using Quindle.Game.Settings;
using Quindle.Platform;
using Quindle.Platform.Input;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Water;

namespace Quindle.Game.Tests.Boat;

public sealed class BoatLakeSceneTests
{
    private readonly GameHost _host = new(new HostOptions { Seed = 1 });
    private readonly HeadlessRunner _runner;

    public BoatLakeSceneTests()
    {
        _runner = new HeadlessRunner(_host);
    }

    [Fact]
    public void On_the_lake_everything_floats_and_the_boat_drives_where_it_is_tilted()
    {
        var mode = GameModes.Get("boat").Start(_host, new GameSettings());
        _host.Scenes.LoadNow(mode.FirstScene);
        // Bodies need time to drop or rise to their floating height before it is measured.
        _runner.Seconds(8f);

        var water = WaterSurface.instance!;
        foreach (var body in _host.FindObjectsOfType<Buoyancy>())
        {
            var p = body.transform.position;
            // Height is taken against the water surface at the body's own x and z, not against a
            // fixed level.
            Assert.InRange(p.Y - water.GetHeightAccurate(p.X, p.Z), -1.2f, 0.6f);
        }

        var boat = _host.FindObjectOfType<BoatController>()!;
        var rb = boat.GetComponent<Rigidbody>()!;
        Assert.True(rb.velocity.Length() < 1f, "an untilted boat stays about where it is");
        // Position and heading are kept from before the first tilt; the later distance and turn
        // are measured from them.
        var start = boat.transform.position;
        var heading = boat.transform.eulerAngles.Y;

        var input = new ScriptedInput();
        _host.Input.Source = input;
        input.SetAcceleration(new Vector3(0f, -1f, 0f));
        _runner.Seconds(8f);
        // Progress is measured along world +Z, so this relies on the untilted boat still facing
        // about that way.
        Assert.True(Vector3.Dot(boat.transform.position - start, Vector3.UnitZ) > 25f, "full forward tilt drives it along its bow");
        Assert.True(rb.velocity.Length() > 6f);
        Assert.True(Vector3.Dot(Vector3.Normalize(rb.velocity), boat.transform.forward) > 0.95f, "it goes where the bow points");
        Assert.InRange(boat.transform.up.Y, 0.95f, 1f);

        input.SetAcceleration(new Vector3(0.5f, -0.85f, -0.2f));
        _runner.Seconds(1.5f);
        // Adding 180 before the wrap and taking it off after gives a signed turn. From heading 350
        // to 10 the difference is −340, then −160, wrapped to 200, which ends as 20 to the right.
        var turned = MathUtil.Wrap360(boat.transform.eulerAngles.Y - heading + 180f) - 180f;
        Assert.True(turned > 15f, "a tilt to the right turns it right");

        // The autoplay script keeps it driving about the lake and inside its shores.
        mode.Autoplayer!.Begin(_host);
        // The hook lets the script act ahead of each frame, so it must be set before the loop
        // below runs any.
        _runner.BeforeFrame = h => mode.Autoplayer.BeforeFrame(h);
        var furthest = 0f;
        for (var i = 0; i < 60; i++)
        {
            _runner.Seconds(1f);
            var p = boat.transform.position;
            // Distance is horizontal and counted from the origin, sampled once a second for 60
            // seconds.
            furthest = MathF.Max(furthest, new Vector2(p.X, p.Z).Length());
        }

        Assert.True(furthest < BoatLakeScene.LakeRadius, "it never reaches the shore");

        var stats = new Dictionary<string, object>();
        mode.Stats!.AddStats(stats);

        Assert.True(stats.ContainsKey("boatSpeed"));
        Assert.Equal(0, _host.Log.ErrorCount + _host.Log.ExceptionCount);
    }
}

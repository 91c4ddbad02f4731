/*
 * Follows a lost ride from the fall to its rest on the valley floor and checks that
 * LossCameraWatch keeps the rider in view. The rider is sampled three seconds into the fall, then
 * after five more seconds, and once more a second later.
 */
using System.Numerics;
using Quindle.Game.Zipline;

namespace Quindle.Game.Tests.Zipline;

public sealed class LossCameraWatchTests
{
    [Fact]
    public void After_a_loss_the_camera_keeps_the_falling_rider_in_view_and_close_by()
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        f.Seconds(1f);
        var watch = f.Host.FindObjectOfType<LossCameraWatch>()!;
        Assert.False(watch.Watching);

        f.Player.GameLoss();
        f.Frames(1);
        // The camera's place just after the loss is the fixed mark that the fall is measured
        // against.
        var at = watch.transform.position;
        f.Seconds(3f);

        Assert.True(watch.Watching);
        var toRider = Vector3.Normalize(f.Player.transform.position - watch.transform.position);
        // Between unit vectors the dot product is the cosine of the angle, so 0.95 allows about 18
        // degrees off the middle.
        Assert.True(Vector3.Dot(watch.transform.forward, toRider) > 0.95f, "the rider is near the middle of the view");
        Assert.True(f.Player.transform.position.Y < at.Y - 5f, "and it has fallen well below the camera");

        // It comes to rest on the valley floor instead of falling through it, still in view.
        f.Seconds(5f);
        Assert.Equal(watch.groundHeight, f.Player.transform.position.Y, 0.01f);
        f.Seconds(1f);
        // The same height a second later shows that the rider has stopped and was not just passing
        // the floor.
        Assert.Equal(watch.groundHeight, f.Player.transform.position.Y, 0.01f);
        toRider = Vector3.Normalize(f.Player.transform.position - watch.transform.position);
        Assert.True(Vector3.Dot(watch.transform.forward, toRider) > 0.95f);
        Assert.InRange(Vector3.Distance(f.Player.transform.position, watch.transform.position), 5f, 15f);
    }
}

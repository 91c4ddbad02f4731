/*
 * Checks that the chase camera eases towards a point behind its target, faces the target and
 * shares its roll, and that it stops when disabled. The moveTo point is a child of the target, so
 * it turns with the target's 30 degree roll. The runner supplies the frames in which the camera
 * moves.
 */
using System.Numerics;
using Quindle.Platform.Mathx;
using Quindle.Platform.Splines;

namespace Quindle.Platform.Tests.Splines;

public class ChaseCameraTests
{
    [Fact]
    public void WhileOnItGlidesBehindTheTargetLooksAtItAndRollsWithIt()
    {
        var host = new GameHost(new HostOptions());
        var runner = new HeadlessRunner(host);
        var target = host.CreateObject("slider");
        target.transform.SetPositionAndRotation(new Vector3(10, 0, 50), MathUtil.Euler(0, 0, 30));
        var moveTo = host.CreateObject("MoveTo", target);
        moveTo.transform.localPosition = new Vector3(0, 2, -6);
        var cam = host.CreateObject("Main Camera").AddComponent<ChaseCamera>();
        cam.target = target.transform;
        cam.moveTo = moveTo.transform;

        runner.Frames(1);
        // One frame must leave a clear distance; a camera that snapped into place would pass the
        // later checks but fail here.
        var firstStep = Vector3.Distance(cam.transform.position, moveTo.transform.position);
        Assert.True(firstStep > 1f); // smooth, not a jump
        runner.Seconds(4f);
        Assert.True(Vector3.Distance(cam.transform.position, moveTo.transform.position) < 0.05f);
        var toTarget = Vector3.Normalize(target.transform.position - cam.transform.position);
        Assert.True(Vector3.Dot(cam.transform.forward, toTarget) > 0.9999f);
        // Rolled with the target: no sideways lean against its up, unlike a world-up camera.
        Assert.True(MathF.Abs(Vector3.Dot(cam.transform.right, target.transform.up)) < 0.02f);
        // With the full 30 degree roll this is about sin 30° = 0.5, while a camera held level to
        // the world would give 0.
        Assert.True(MathF.Abs(Vector3.Dot(cam.transform.right, MathUtil.Up)) > 0.3f);

        // Off: the race code may move the camera and it stays.
        cam.enabled = false;
        // The exact comparison after ten frames works because a disabled camera must not write its
        // position at all.
        cam.transform.position = new Vector3(0, 100, 0);
        runner.Frames(10);
        Assert.Equal(new Vector3(0, 100, 0), cam.transform.position);
    }
}

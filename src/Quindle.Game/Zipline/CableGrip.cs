using Quindle.Platform.Logging;
using Quindle.Platform.Physics;
using Quindle.Platform.Splines;

namespace Quindle.Game.Zipline;

/// <summary>How a rider, the player or a rival, grips a cable whose catch volume it flew into.</summary>
public static class CableGrip
{
    /// <summary>The cable a catch volume belongs to: catch volumes sit two levels below their cable.</summary>
    public static TrackSpline? CableOf(Collider catchVolume) => catchVolume.transform.parent?.parent?.GetComponent<TrackSpline>();

    /// <summary>The follower carries the rider from the cable's start at <paramref name="speed"/>; its body stops flying.</summary>
    public static void Grip(GameLog log, SplineFollower follower, Rigidbody body, TrackSpline cable, float speed)
    {
        log.Info("parent" + cable.name);
        follower.spline = cable;
        follower.initialPosition = 0f;
        follower.Prepare();
        follower.enabled = true;
        follower.speed = speed;
        body.isKinematic = true;
    }
}

using Quindle.Platform.Animation;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Ghosts;

/// <summary>
/// The ghost on the course: a see-through rider with its name over its head that follows a recorded run. It has
/// no collider, trigger or body, so nothing in the race can touch it, and no tracker, so no rank counts it.
/// </summary>
public sealed class GhostRider : Component
{
    /// <summary>Seconds the ghost stays at its finish before it fades out of the race.</summary>
    public const float LingerSeconds = 1.5f;

    public Animator? animator;

    public Component3DText? label;

    public GhostPlayback? Playback { get; private set; }

    /// <summary>Takes a run to ride (none hides the ghost).</summary>
    public void Ride(GhostPlayback? playback, string name)
    {
        Playback = playback;
        if (label is not null)
        {
            label.text = name;
        }

        gameObject.SetActive(playback is not null);
        if (playback is not null)
        {
            Place(0f);
        }
    }

    /// <summary>Puts the ghost where the run was <paramref name="time"/> seconds after its start.</summary>
    public void Place(float time)
    {
        if (Playback is null)
        {
            return;
        }

        if (time > Playback.FinishTime + LingerSeconds)
        {
            gameObject.SetActive(false);
            return;
        }

        Playback.Evaluate(time, out var position, out var rotation, out var state);
        transform.SetPositionAndRotation(position, rotation);
        animator?.SetInteger("AnimState", state);
    }
}

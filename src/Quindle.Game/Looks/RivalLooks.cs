using Quindle.Game.Slide;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Looks;

/// <summary>
/// Gives every rival of the level its own suit and float colours once the rivals exist, and shows them lined up
/// on the slide while the start screen is up (their followers only move them once the race starts).
/// Sits after the rival manager in the scene, so its start step runs after the rivals were made.
/// </summary>
public sealed class RivalLooks : Component
{
    public SliderAIManager aiManager = null!;
    public Color[] suits = Array.Empty<Color>();

    protected override void Start()
    {
        if (aiManager?.splineCtrls is null)
        {
            return;
        }

        for (var i = 0; i < aiManager.splineCtrls.Length; i++)
        {
            var follower = aiManager.splineCtrls[i];
            if (follower is null)
            {
                continue;
            }

            follower.Prepare();
            if (suits.Length == 0)
            {
                continue;
            }

            var suit = suits[i % suits.Length];
            foreach (var r in follower.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (r.material is { } m && (m.name == "suit" || m.name == "float"))
                {
                    var copy = m.Clone();
                    copy.color = m.name == "suit" ? suit : Color.Lerp(suit, Color.White, 0.45f);
                    r.material = copy;
                }
            }
        }
    }
}

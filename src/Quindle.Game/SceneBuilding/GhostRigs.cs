using System.Numerics;
using Quindle.Game.Ghosts;
using Quindle.Game.Zipline;
using Quindle.Platform;
using Quindle.Platform.Animation;
using Quindle.Platform.Physics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Game.SceneBuilding;

/// <summary>
/// The ghost of a race scene: a see-through copy of the player's rider with a name label, the gap text of the race
/// display, and the component that runs them. The ghost has no collider and no tracker.
/// </summary>
public static class GhostRigs
{
    private static readonly Color GhostTint = Color.Hex("#BFEFFF");

    /// <summary>A water-slide ghost: the slider character, placed where the player's slider was.</summary>
    public static GhostRaceCtrl Slide(GameHost host, Transform target, Animator animator, IGhostRaceView view, int levelId)
    {
        var root = host.CreateObject("Ghost");
        var look = CharacterBuilder.Build(host, root, GhostTint, Color.Hex("#7CF3FF"));
        look.enabled = true;
        return Finish(host, root, look, target, animator, view, levelId, labelHeight: 2.1f, parSpeed: 18f);
    }

    /// <summary>A zipline ghost: a rider hanging from its pulley, placed where the player's rider was.</summary>
    public static GhostRaceCtrl Zipline(GameHost host, Transform target, Animator? animator, IGhostRaceView view, int levelId)
    {
        var root = host.CreateObject("Ghost");
        var rider = ZiplineRigs.BuildRider(host, root, GhostTint, Color.Hex("#7CF3FF"));
        // The rider's body is kinematic for the player's fall animation; a ghost needs no body at all.
        foreach (var body in root.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            host.Destroy(body);
        }

        rider.Animator.enabled = true;
        return Finish(host, root, rider.Animator, target, animator, view, levelId, labelHeight: 1.0f, parSpeed: 24f);
    }

    private static GhostRaceCtrl Finish(GameHost host, GameObject root, Animator pose, Transform target, Animator? animator, IGhostRaceView view, int levelId, float labelHeight, float parSpeed)
    {
        var material = new Material("ghost", GhostTint.WithAlpha(0.38f)) { transparent = true, renderQueue = 3050, emission = 0.35f };
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var m = material.Clone();
            m.color = Color.Lerp(r.material?.color ?? GhostTint, GhostTint, 0.5f).WithAlpha(0.38f);
            r.material = m;
        }

        var labelObject = host.CreateObject("GhostName", root);
        labelObject.transform.localPosition = new Vector3(0f, labelHeight, 0f);
        var label = labelObject.AddComponent<Component3DText>();
        label.characterSize = 0.45f;
        label.color = GhostTint;

        var ghost = root.AddComponent<GhostRider>();
        ghost.animator = pose;
        ghost.label = label;

        var canvas = SceneKit.Canvas(host, "GhostHud", sortingOrder: 1).gameObject;
        var gap = SceneKit.Label(host, "GhostGap", canvas, string.Empty, 54, new Vector2(1f, 0f), new Vector2(-40, 250), new Vector2(460, 70), GhostTint, TextAlignment.Right);
        gap.GetComponent<WidgetRect>()!.pivot = new Vector2(1f, 0f);
        gap.gameObject.SetActive(false);

        var ctrlObject = host.CreateObject("GhostRace");
        var ctrl = ctrlObject.AddComponent<GhostRaceCtrl>();
        ctrl.Use(view);
        ctrl.target = target;
        ctrl.animator = animator;
        ctrl.rider = ghost;
        ctrl.gapLabel = gap;
        ctrl.levelId = levelId;
        ctrl.parSpeed = parSpeed;
        return ctrl;
    }
}

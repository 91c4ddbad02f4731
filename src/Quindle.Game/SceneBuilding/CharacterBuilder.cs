/*
 * Assembles a rider as a tree of objects under a body the caller supplies, then wires that tree to
 * a pose component. Build makes the meshes and materials, hangs the ring on the body and the limbs
 * on a hips and torso chain, using Part for visible pieces and Joint for pieces that turn. The
 * joint transforms go to CharacterPose, and the Animator it reads is returned so that callers such
 * as GhostRigs can drive it.
 */
using System.Numerics;
using Quindle.Game.Looks;
using Quindle.Platform;
using Quindle.Platform.Animation;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;

namespace Quindle.Game.SceneBuilding;

/// <summary>A rider on a ring float, built from rounded primitives, in its own colours.</summary>
public static class CharacterBuilder
{
    public static readonly Color[] RivalColors =
    [
        Color.Hex("#FF5A5F"), Color.Hex("#FFB400"), Color.Hex("#7B61FF"), Color.Hex("#00A699"),
        Color.Hex("#FC642D"), Color.Hex("#3D9BE9"), Color.Hex("#E84393"), Color.Hex("#6AB04C"),
        Color.Hex("#F9CA24"), Color.Hex("#8E44AD"), Color.Hex("#16A085"),
    ];

    public static readonly Color PlayerColor = Color.Hex("#FFD23F");

    /// <summary>Adds the rider's parts under <paramref name="body"/> and an animation-driven pose on it.</summary>
    public static Animator Build(GameHost host, GameObject body, Color suit, Color floatColor)
    {
        var ringMesh = SharedMeshes.Torus(0.75f, 0.28f, 20, 10);
        var torsoMesh = SharedMeshes.Capsule(0.28f, 1.0f, 12, 4);
        var head = SharedMeshes.Sphere(0.26f, 12, 8);
        var limb = SharedMeshes.Capsule(0.1f, 0.7f, 8, 3);
        // Materials are created on each call, so recolouring one rider leaves the others alone.
        var skin = new Material("skin", Color.Hex("#F2C7A5"));
        var suitMat = new Material("suit", suit);
        var floatMat = new Material("float", floatColor);

        var ring = Part(host, body, "Float", ringMesh, floatMat, new Vector3(0, -0.15f, 0));
        ring.transform.localScale = new Vector3(1, 1, 1);

        // The torso carries the chest, head and arms, while the legs hang from the hips: leaning
        // the torso leaves the legs and the ring where they are.
        var hips = host.CreateObject("Hips", body);
        hips.transform.localPosition = new Vector3(0, 0.1f, -0.1f);
        var torso = host.CreateObject("Torso", hips);
        Part(host, torso, "Chest", torsoMesh, suitMat, new Vector3(0, 0.45f, 0));
        Part(host, torso, "Head", head, skin, new Vector3(0, 1.1f, 0));
        var armL = Joint(host, torso, "ArmLeft", new Vector3(-0.32f, 0.78f, 0), limb, skin);
        var armR = Joint(host, torso, "ArmRight", new Vector3(0.32f, 0.78f, 0), limb, skin);
        var legL = Joint(host, hips, "LegLeft", new Vector3(-0.15f, 0f, 0), limb, suitMat);
        var legR = Joint(host, hips, "LegRight", new Vector3(0.15f, 0f, 0), limb, suitMat);

        var animator = body.AddComponent<Animator>();
        var pose = body.AddComponent<CharacterPose>();
        pose.animator = animator;
        pose.torso = torso.transform;
        pose.armLeft = armL.transform;
        pose.armRight = armR.transform;
        pose.legLeft = legL.transform;
        pose.legRight = legR.transform;
        // Snap comes after the animator and the five transforms are assigned, so the pose has its
        // parts when it is put into Slide.
        pose.Snap(Core.sliderAnim.Slide);
        return animator;
    }

    /// <summary>
    /// Returns the empty pivot, not the mesh, so rotating it swings the limb from its end. The mesh
    /// offset of 0.35 is half the 0.7 length given to the limb capsule.
    /// </summary>
    private static GameObject Joint(GameHost host, GameObject parent, string name, Vector3 at, Mesh mesh, Material mat)
    {
        var joint = host.CreateObject(name, parent);
        joint.transform.localPosition = at;
        // The limb hangs down from its joint.
        Part(host, joint, name + "Mesh", mesh, mat, new Vector3(0, -0.35f, 0));
        return joint;
    }

    private static GameObject Part(GameHost host, GameObject parent, string name, Mesh mesh, Material mat, Vector3 at)
    {
        var o = host.CreateObject(name, parent);
        o.transform.localPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = mat;
        return o;
    }
}

/*
 * Assembles the boat in a single Build call and hands back its controller. Physics, control,
 * engine sound and buoyancy all sit on one root object, while the visible shapes are children that
 * only follow it. That placement matters: Keel looks up the Rigidbody on its own object in Start,
 * and BoatStats reads the speed from the Rigidbody beside the controller. The controller also
 * receives references to the two motor pivots and the audio source, so these have to exist before
 * it can use them.
 */
using System.Numerics;
using Quindle.Game.Floating;
using Quindle.Game.SceneBuilding;
using Quindle.Platform;
using Quindle.Platform.Audio;
using Quindle.Platform.Mathx;
using Quindle.Platform.Physics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Boat;

/// <summary>The speedboat: a floating rigid body with the tilt controller, two outboard motors and an engine sound.</summary>
public static class BoatRig
{
    /// <summary>
    /// Takes the yaw in degrees and starts the boat level, without pitch or roll. Each call makes a
    /// new boat with its own materials.
    /// </summary>
    public static BoatController Build(GameHost host, Vector3 at, float yaw)
    {
        var boat = host.CreateObject("Boat");
        boat.tag = "Player";
        boat.transform.position = at;
        boat.transform.rotation = MathUtil.Euler(0f, yaw, 0f);

        var body = boat.AddComponent<Rigidbody>();
        body.mass = 10f;
        body.drag = 0.9f;
        body.angularDrag = 2f;
        // Reaches 0.45 below the root, as deep as the hull mesh (0.1 down plus half of 0.7). The
        // screen and the driver rise above the box.
        boat.AddComponent<BoxCollider>().size = new Vector3(1.7f, 0.9f, 4f);

        var hullMat = new Material("Hull", Color.Hex("#FFFFFF"));
        var trimMat = new Material("Trim", Color.Hex("#FF5A36"));
        var deckMat = new Material("Deck", Color.Hex("#C98B55"));
        var glassMat = new Material("Glass", new Color(0.55f, 0.85f, 1f, 0.55f)) { transparent = true, renderQueue = 3100 };
        var darkMat = new Material("Motor", Color.Hex("#2C3440"));
        SceneKit.Prop(host, "Hull", boat, Primitives.RoundedBox(new Vector3(1.7f, 0.7f, 3.6f), 0.3f, 4), hullMat, new Vector3(0f, -0.1f, 0f));
        // Turned 45 degrees so that an edge, not a flat face, leads the boat.
        SceneKit.Prop(host, "Bow", boat, Primitives.RoundedBox(new Vector3(1.2f, 0.6f, 1.2f), 0.28f, 4), hullMat, new Vector3(0f, -0.05f, 1.9f), MathUtil.Euler(0f, 45f, 0f), new Vector3(0.9f, 1f, 1.3f));
        // At 1.74 against the hull's 1.7 it stands out 0.02 on each side; equal widths would put
        // both faces in one plane and make them flicker.
        SceneKit.Prop(host, "Stripe", boat, Primitives.Box(new Vector3(1.74f, 0.14f, 3.3f)), trimMat, new Vector3(0f, 0.05f, -0.1f));
        SceneKit.Prop(host, "Deck", boat, Primitives.Box(new Vector3(1.4f, 0.06f, 2.6f)), deckMat, new Vector3(0f, 0.27f, -0.3f));
        SceneKit.Prop(host, "Seat", boat, Primitives.RoundedBox(new Vector3(1.1f, 0.35f, 0.5f), 0.1f, 3), trimMat, new Vector3(0f, 0.45f, -0.9f));
        SceneKit.Prop(host, "Screen", boat, Primitives.Box(new Vector3(1.3f, 0.5f, 0.06f)), glassMat, new Vector3(0f, 0.55f, 0.55f), MathUtil.Euler(-25f, 0f, 0f));
        SceneKit.Prop(host, "Driver", boat, Primitives.Capsule(0.22f, 0.8f, 12, 4), new Material("Driver", Color.Hex("#FFD23F")), new Vector3(0f, 0.75f, -0.5f));
        SceneKit.Prop(host, "Head", boat, Primitives.Sphere(0.2f, 12, 8), new Material("Skin", Color.Hex("#F2C7A5")), new Vector3(0f, 1.3f, -0.5f));

        var controller = boat.AddComponent<BoatController>();
        // The negative side comes first, so m_motors[0] is the motor at x = -0.45.
        foreach (var side in new[] { -0.45f, 0.45f })
        {
            // The pivot sits where the motor clamps to the transom, so the motor swings like an outboard.
            var pivot = host.CreateObject("Motor", boat);
            pivot.transform.localPosition = new Vector3(side, 0.2f, -1.85f);
            SceneKit.Prop(host, "Cowl", pivot, Primitives.RoundedBox(new Vector3(0.36f, 0.45f, 0.5f), 0.1f, 3), darkMat, new Vector3(0f, 0.1f, -0.2f));
            // Hangs from 0.15 down to -0.55 in boat space, 0.1 below the hull's underside.
            SceneKit.Prop(host, "Leg", pivot, Primitives.Box(new Vector3(0.12f, 0.7f, 0.16f)), darkMat, new Vector3(0f, -0.4f, -0.2f));
            controller.m_motors.Add(pivot);
        }

        var engine = boat.AddComponent<AudioSource>();
        engine.clip = "engine";
        engine.loop = true;
        engine.playOnAwake = true;
        engine.pitch = 0.4f;
        // The controller gets the very source configured here, so the pitch of 0.4 is only its
        // starting value.
        controller.m_boatAudioSource = engine;
        // A heavier, quicker-turning boat than the defaults assume, rolling less; the thrust curve stays as it is.
        controller.m_turningFactor = 30f;
        controller.m_turningTorqueFactor = 10f;

        var buoyancy = boat.AddComponent<Buoyancy>();
        buoyancy.usePhysicsStep = true;
        buoyancy.moreAccurate = true;
        buoyancy.SlicesX = 3;
        buoyancy.SlicesZ = 3;
        // Belongs with the body's mass of 10; LakeProps.Crate pairs 10 with a mass of 1, so
        // neither value follows from the other by ratio.
        buoyancy.magnitude = 28f;
        buoyancy.dampCoeff = 5.5f;
        buoyancy.ypos = -0.4f;
        buoyancy.CenterOfMassOffset = -0.5f;
        buoyancy.xAngleAddsSliding = true;

        // Without it the body's uniform drag would let the boat slide sideways through turns. At
        // the default grip of 3, a tick of 0.02 s keeps 1 - 0.06 = 94% of the sideways speed.
        boat.AddComponent<Keel>();
        return controller;
    }
}

/*
 * Assembles the moving parts of a race in code: the player, one rival template and the camera.
 * Both racers have the same shape: a carrier object with a SplineFollower, and under it a body
 * hung RiderDrop lower that holds the character, rigidbody and speed effect. Followers, character
 * animators and the chase camera are created disabled, so nothing runs along the track before
 * SlideGameMenuCtrl.OnStartGame. BuildPlayer has to come before BuildCamera, which hangs its
 * anchors on the player's objects.
 */
using System.Numerics;
using Quindle.Game.Cameras;
using Quindle.Game.Core;
using Quindle.Game.Looks;
using Quindle.Game.SceneBuilding;
using Quindle.Platform;
using Quindle.Platform.Physics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Slide;

/// <summary>The racers: the player's slider on its follower, the rival template with its four volumes, the chase camera.</summary>
internal static class SlideRigs
{
    /// <summary>Where the player starts, behind every rival (the first rival starts at 0.02).</summary>
    public const float PlayerStartTf = 0.012f;

    public const float PlayerStartSpeed = 10f;

    /// <summary>
    /// Hands the player's parts to the caller, which wires them into the menu and the camera.
    /// Follower sits on the carrier object and Slider on the body below it.
    /// </summary>
    public sealed record PlayerRig(SplineFollower Follower, SliderCtrl Slider, NearPointCtrl Tracker, GameObject Effect);

    public static PlayerRig BuildPlayer(GameHost host, TrackSpline track)
    {
        var rig = host.CreateObject("PlayerRig");
        var follower = rig.AddComponent<SplineFollower>();
        follower.spline = track;
        follower.speed = PlayerStartSpeed;
        follower.initialPosition = PlayerStartTf;
        // OnStartGame enables it. Prepare is called by hand after the spline, speed and start
        // position are set, so that it works with these values.
        follower.enabled = false;
        follower.Prepare();

        var slider = host.CreateObject("Slider", rig);
        slider.tag = "Player";
        // The offset is local to the carrier, so the body stays on the same side of the path when
        // the carrier rolls or pitches.
        slider.transform.localPosition = new Vector3(0, -SlideTrackBuilder.RiderDrop, 0);
        var body = slider.AddComponent<Rigidbody>();
        // Gravity is off so that physics does not pull the body away from its place under the
        // carrier.
        body.useGravity = false;
        body.isKinematic = false;
        var box = slider.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.3f, 1.2f, 1.9f);
        var animator = CharacterBuilder.Build(host, slider, CharacterBuilder.PlayerColor, Color.Hex("#FF6B35"));
        animator.enabled = false;
        var effect = BuildSpeedEffect(host, slider, Color.Hex("#7CF3FF"));

        // The tracker needs an object of its own: with isSetPos on, it moves that object to the
        // nearest track point in each frame. On the slider it would drag the slider itself there.
        var tracker = host.CreateObject("PlayerTracker");
        var near = tracker.AddComponent<NearPointCtrl>();
        near.Spline = track;
        near.target = slider;
        near.isSetPos = true;

        var ctrl = slider.AddComponent<SliderCtrl>();
        ctrl.parentTran = rig.transform;
        ctrl.splineCtrl = follower;
        ctrl.nearPointCtrl = near;
        ctrl.effect = effect;
        return new PlayerRig(follower, ctrl, near, effect);
    }

    public static SliderAIManager BuildRivals(GameHost host, TrackSpline track)
    {
        var managerObject = host.CreateObject("AIManager");
        // This one rival is the pattern handed to the manager as objAI.
        var template = host.CreateObject("AI", managerObject);
        var follower = template.AddComponent<SplineFollower>();
        follower.spline = track;
        follower.speed = 10f;
        follower.enabled = false;
        // Unlike the player's tracker, this one shares the follower's object, so isSetPos stays
        // off; otherwise it would overwrite the position of the whole rival. It only measures
        // nearestTF for the ranking.
        var near = template.AddComponent<NearPointCtrl>();
        near.Spline = track;

        var body = host.CreateObject("Body", template);
        body.transform.localPosition = new Vector3(0, -SlideTrackBuilder.RiderDrop, 0);
        var rb = body.AddComponent<Rigidbody>();
        rb.useGravity = false;
        near.target = body;
        var animator = CharacterBuilder.Build(host, body, CharacterBuilder.RivalColors[0], Color.Hex("#FFFFFF"));
        animator.enabled = false;
        var effect = BuildSpeedEffect(host, body, Color.Hex("#FFE27A"));

        // The four volumes surround the body: front and back 1.25 away along z, the sides 0.85
        // away along x. Each takes its name and tag from the same GameData constant.
        var forward = SceneKit.Trigger(host, GameData.forward, GameData.forward, body, new Vector3(0, 0.4f, 1.25f), new Vector3(1.2f, 1.2f, 0.7f));
        var back = SceneKit.Trigger(host, GameData.back, GameData.back, body, new Vector3(0, 0.4f, -1.25f), new Vector3(1.2f, 1.2f, 0.7f));
        SceneKit.Trigger(host, GameData.left, GameData.left, body, new Vector3(-0.85f, 0.4f, 0), new Vector3(0.5f, 1.2f, 1.6f));
        SceneKit.Trigger(host, GameData.right, GameData.right, body, new Vector3(0.85f, 0.4f, 0), new Vector3(0.5f, 1.2f, 1.6f));
        // Only front and back change speed, and both act on the same follower and effect. The left
        // and right volumes get no AISpeedCtrl.
        foreach (var volume in new[] { forward, back })
        {
            var speed = volume.gameObject.AddComponent<AISpeedCtrl>();
            speed.followerCtrl = follower;
            speed.effect = effect;
        }

        var ai = body.AddComponent<SliderAICtrl>();
        ai.splineCtrl = follower;
        // The rival is turned through its carrier, so body, volumes and effect turn together.
        ai.rotateTrans = template.transform;

        var manager = managerObject.AddComponent<SliderAIManager>();
        manager.objAI = template;
        var looks = managerObject.AddComponent<RivalLooks>();
        looks.aiManager = manager;
        looks.suits = CharacterBuilder.RivalColors;
        return manager;
    }

    /// <summary>
    /// Creates the anchors the camera moves between and then the camera itself. The caller gets the
    /// camera through the out parameter because the menu stores it separately.
    /// </summary>
    public static CameraFollowCtrl BuildCamera(GameHost host, PlayerRig player, Vector3 poolCentre, out Camera camera)
    {
        var rig = player.Follower.gameObject;
        var slider = player.Slider.gameObject;
        // CamMoveTo and CamLookSlide hang on the carrier, so they keep to the path even when the
        // slider moves relative to it. CamAirFollow below hangs on the slider and goes wherever
        // the slider goes.
        var moveTo = host.CreateObject("CamMoveTo", rig);
        moveTo.transform.localPosition = new Vector3(0, 0.9f, -7f);
        var lookSlide = host.CreateObject("CamLookSlide", rig);
        lookSlide.transform.localPosition = new Vector3(0, -1.4f, 5f);
        var airFollow = host.CreateObject("CamAirFollow", slider);
        airFollow.transform.localPosition = new Vector3(0, 4f, -11f);
        var finish = host.CreateObject("CamFinish");
        // A fixed world position beside and above the pool, tied to no racer.
        finish.transform.position = poolCentre + new Vector3(-22f, 26f, -16f);

        var cam = host.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 62f;
        camera.farClipPlane = 3000f;
        // The follow component is still disabled, so the camera is placed and aimed by hand;
        // without this the start screen would not show the player from behind.
        cam.transform.position = moveTo.transform.position;
        cam.transform.LookAt(lookSlide.transform.position, rig.transform.up);
        var follow = cam.AddComponent<CameraFollowCtrl>();
        follow.lookAtSlide = lookSlide.transform;
        follow.lookAtAir = slider.transform;
        follow.MoveTo = moveTo.transform;
        follow.RollTo = rig.transform;
        follow.sliderCtrl = player.Slider;
        follow.target2 = airFollow.transform;
        follow.target3 = finish.transform;
        // A tighter chase than the component's default keeps the camera inside the tube through bends.
        follow.ChaseTime = 0.2f;
        follow.enabled = false;
        return follow;
    }

    private static GameObject BuildSpeedEffect(GameHost host, GameObject parent, Color color)
    {
        var effect = host.CreateObject("SpeedEffect", parent);
        var mat = new Material("speed-lines", color.WithAlpha(0.55f)) { transparent = true, lit = false, emission = 1f, renderQueue = 3100 };
        var streak = SharedMeshes.Cylinder(0.04f, 2.2f, 6);
        // Places six streaks 60 degrees apart on an ellipse 0.9 wide and 0.6 high to each side,
        // centred 0.5 up. Streak 0 lands at (0.9, 0.5) and streak 3 at (-0.9, 0.5), all 1.6 behind
        // the racer.
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3f;
            SceneKit.Prop(host, "Streak" + i, effect, streak, mat, new Vector3(MathF.Cos(a) * 0.9f, 0.5f + (MathF.Sin(a) * 0.6f), -1.6f), Quindle.Platform.Mathx.MathUtil.Euler(90, 0, 0));
        }

        // Hidden from the start; the components given this object as their effect decide when it
        // shows.
        effect.SetActive(false);
        return effect;
    }
}

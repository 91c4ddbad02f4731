/*
 * Builds a complete slide level in code and runs it headless, so that tests can press buttons,
 * place volumes and step time. The constructor sets up the host, registers Build under the five
 * level names, loads one of them and runs a first frame. Next and Retry load a scene by name, so
 * Build runs again and makes new objects; tests must go through the properties and not hold on to
 * a part across a reload. The host, its prefs, the materials and the sprites outlive these
 * reloads.
 */
using System.Numerics;
using Quindle.Game.Cameras;
using Quindle.Game.Core;
using Quindle.Game.Slide;
using Quindle.Platform;
using Quindle.Platform.Animation;
using Quindle.Platform.Input;
using Quindle.Platform.Physics;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;
using Quindle.Platform.Timing;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Tests.Slide;

/// <summary>
/// A small water-slide level built in code: a straight track 1000 units long at height 20, the player's rig, a rival
/// template with its four volumes, the screens, the result table with 11 rows and the chase camera. Frames are
/// 0.02 s long, so every frame has exactly one physics tick.
/// </summary>
internal sealed class SlideLevelFixture
{
    public const float Frame = 0.02f;
    public const float TrackHeight = 20f;
    /// <summary>
    /// With evenly spaced control points, TF is close to z / 1000: a racer at 10 units per second
    /// gains about 0.01 TF per second.
    /// </summary>
    public const float TrackLength = 1000f;

    /// <summary>
    /// The seed decides, among other things, the number of rivals. prepare runs before the first
    /// load, so it can store prefs that the level reads on opening.
    /// </summary>
    public SlideLevelFixture(int seed = 1, string sceneName = GameData.gameLevel1, int resultRows = 11, Action<GameHost>? prepare = null)
    {
        // The counters are static and would carry over from an earlier test in the same process.
        GameData.ResetCounters();
        Host = new GameHost(new HostOptions { Seed = seed, Clock = new ManualClock(new DateTime(2026, 1, 1)) });
        Input = new ScriptedInput();
        Host.Input.Source = Input;
        Runner = new HeadlessRunner(Host, Frame);
        // Build reads this, so it must be set before the load.
        ResultRows = resultRows;
        prepare?.Invoke(Host);
        foreach (var name in new[] { GameData.gameLevel1, GameData.gameLevel2, GameData.gameLevel3, GameData.gameLevel4, GameData.gameLevel5 })
        {
            // The five names share one layout; what differs between them is the active scene's
            // name.
            Host.Scenes.Register(name, Build);
        }

        Host.Scenes.LoadNow(sceneName);
        // Tests read labels and rivals right after construction, so a first frame is run for them
        // here.
        Runner.Frame();
    }

    public GameHost Host { get; }

    public ScriptedInput Input { get; }

    public HeadlessRunner Runner { get; }

    public int ResultRows { get; }

    /// <summary>
    /// Created once per fixture and not in Build, so tests can compare them with Assert.Same after
    /// a reload. The index is the stage, 0 to 4.
    /// </summary>
    public Material[] Materials { get; } = Enumerable.Range(0, 5).Select(i => new Material("stage" + i, Color.White)).ToArray();

    public Sprite[] Badges { get; } = Enumerable.Range(1, 5).Select(i => new Sprite("badge" + i, new Texture(1, 1))).ToArray();

    public Sprite SelfSprite { get; } = new("self", new Texture(1, 1));

    public Sprite RowSprite { get; } = new("row", new Texture(1, 1));

    // The level's parts, found again after every (re)load.
    public SlideGameMenuCtrl Menu => Host.FindObjectOfType<SlideGameMenuCtrl>()!;

    public SliderCtrl Slider => Host.FindObjectOfType<SliderCtrl>()!;

    public SplineFollower PlayerFollower => Slider.splineCtrl;

    public NearPointCtrl PlayerTracker => Menu.nearPointCtrl;

    public SliderAIManager Rivals => Host.FindObjectOfType<SliderAIManager>()!;

    /// <summary>
    /// The table sits under the pass screen, which is inactive until a pass, so inactive objects
    /// must be searched too.
    /// </summary>
    public RankCtrl Rank => Host.FindObjectOfType<RankCtrl>(includeInactive: true)!;

    public CameraFollowCtrl Chase => Host.FindObjectOfType<CameraFollowCtrl>(includeInactive: true)!;

    public TrackSpline Track => Host.FindObjectOfType<TrackSpline>()!;

    public Animator SliderAnimator => Slider.GetComponent<Animator>()!;

    public int SliderAnim => SliderAnimator.GetInteger("AnimState");

    public void Seconds(float s) => Runner.Seconds(s);

    public void Frames(int n) => Runner.Frames(n);

    /// <summary>A trigger volume at a world position; with an owner name it sits two levels below an object of that name.</summary>
    public GameObject Volume(string tag, Vector3 position, string? owner = null, float size = 1.5f)
    {
        GameObject volume;
        if (owner is null)
        {
            volume = Host.CreateObject(tag + "Volume");
        }
        else
        {
            var root = Host.CreateObject(owner);
            var mid = Host.CreateObject(owner + "Body", root);
            volume = Host.CreateObject(tag, mid);
        }

        volume.tag = tag;
        volume.transform.position = position;
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // A cube. The default 1.5 would reach several of a rival's triggers at once, so tests
        // aimed at one pass 0.3: half of it plus half a trigger is 0.15 + 0.2 = 0.35, short of the
        // 0.6 to the next one.
        box.size = new Vector3(size);
        return volume;
    }

    /// <summary>A volume at the player's slider; its entry is seen in the next physics step.</summary>
    public GameObject TouchPlayer(string tag, string? owner = null)
    {
        var v = Volume(tag, Slider.transform.position, owner);
        Frames(1);
        return v;
    }

    public void PressStart()
    {
        Menu.btnStart.Click();
        Frames(1);
    }

    /// <summary>
    /// Runs on each load of a level. Parts are made before the parts that refer to them, so the
    /// menu comes late: it needs the follower, the tracker, the slider and the rival manager.
    /// </summary>
    private void Build(SceneBuildContext ctx)
    {
        // Track.
        var trackObj = ctx.Create("Track");
        var track = trackObj.AddComponent<TrackSpline>();
        for (var i = 0; i <= 4; i++)
        {
            var cp = ctx.Create("CP" + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture), trackObj);
            // Five points at z = 0, 250, 500, 750 and 1000.
            cp.transform.localPosition = new Vector3(0f, TrackHeight, i * TrackLength / 4f);
        }

        var tube = ctx.Create("Tube");
        tube.AddComponent<MeshRenderer>();
        tube.AddComponent<SlideMaterialCtrl>().materials = Materials;

        // Player rig: the follower moves the root, the slider hangs 1 unit below the tube's axis.
        var playerRoot = ctx.Create("PlayerRoot");
        // This is z = 10, the same place as initialPosition 0.01 on the track, so root and
        // follower agree from the start.
        playerRoot.transform.position = new Vector3(0f, TrackHeight, 0.01f * TrackLength);
        var follower = playerRoot.AddComponent<SplineFollower>();
        follower.spline = track;
        follower.speed = 10f;
        follower.initialPosition = 0.01f;
        // The start button turns this on, as it does the chase camera and the slider's Animator
        // below.
        follower.enabled = false;
        var slider = ctx.Create("Slider", playerRoot);
        slider.tag = "Player";
        slider.transform.localPosition = new Vector3(0f, -1f, 0f);
        var sliderCtrl = slider.AddComponent<SliderCtrl>();
        var body = slider.AddComponent<Rigidbody>();
        body.useGravity = false;
        var box = slider.AddComponent<BoxCollider>();
        box.isTrigger = true;
        slider.AddComponent<Animator>().enabled = false;
        var effect = ctx.Create("Effect", slider);
        effect.SetActive(false);
        var airPoint = ctx.Create("AirCam", slider);
        airPoint.transform.localPosition = new Vector3(0f, 2f, -5f);
        var tracker = ctx.Create("PlayerTracker");
        var near = tracker.AddComponent<NearPointCtrl>();
        near.Spline = track;
        // Measures the slider and not the root; isSetPos also moves the tracker object to the
        // point found.
        near.target = slider;
        near.isSetPos = true;

        // Rivals: the template stands aside until its follower places it.
        var manager = ctx.Create("AIManager");
        var ai = manager.AddComponent<SliderAIManager>();
        ai.objAI = BuildRival(ctx, track);
        sliderCtrl.parentTran = playerRoot.transform;
        sliderCtrl.splineCtrl = follower;
        sliderCtrl.nearPointCtrl = near;
        sliderCtrl.aiManager = ai;
        sliderCtrl.effect = effect;

        // Camera.
        var camObj = ctx.Create("MainCamera");
        camObj.transform.position = new Vector3(0f, TrackHeight + 3f, -10f);
        var cam = camObj.AddComponent<Camera>();
        var chase = camObj.AddComponent<CameraFollowCtrl>();
        var moveTo = ctx.Create("MoveTo", playerRoot);
        moveTo.transform.localPosition = new Vector3(0f, 2f, -6f);
        var finishCam = ctx.Create("FinishCam");
        finishCam.transform.position = new Vector3(10f, 25f, 900f);
        chase.MoveTo = moveTo.transform;
        chase.lookAtSlide = slider.transform;
        chase.lookAtAir = slider.transform;
        chase.target2 = airPoint.transform;
        chase.target3 = finishCam.transform;
        chase.sliderCtrl = sliderCtrl;
        chase.enabled = false;

        var speedups = ctx.Create("SpeedUps");
        // Shown by the menu once tracking begins, two seconds after the start.
        speedups.SetActive(false);

        // Screens.
        var canvas = ctx.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var mainMenu = ctx.Create("MainMenu", canvas);
        var gaming = ctx.Create("Gaming", canvas);
        // Only the main menu and the cover start out visible; the menu controller switches the
        // other screens.
        gaming.SetActive(false);
        var gamePass = ctx.Create("GamePass", canvas);
        gamePass.SetActive(false);
        var gameLoss = ctx.Create("GameLoss", canvas);
        gameLoss.SetActive(false);

        var menu = canvas.AddComponent<SlideGameMenuCtrl>();
        menu.mainCamera = cam;
        menu.player = follower;
        menu.nearPointCtrl = near;
        menu.sliderCtrl = sliderCtrl;
        menu.aiManager = ai;
        menu.mainMenu = mainMenu;
        menu.gamePass = gamePass;
        menu.gameLoss = gameLoss;
        menu.gaming = gaming;
        menu.speedups = speedups;
        menu.btnStart = Widget<Button>(ctx, "Start", mainMenu);
        menu.textLevel = Widget<TextLabel>(ctx, "Level", mainMenu);
        menu.textPlayerName = Widget<TextLabel>(ctx, "Name", mainMenu);
        menu.inputField = Widget<InputField>(ctx, "NameField", mainMenu);
        menu.textRank = Widget<TextLabel>(ctx, "Rank", gaming);
        menu.mySlider = Widget<Slider>(ctx, "Mine", gaming);
        menu.firstSlider = Widget<Slider>(ctx, "First", gaming);
        menu.imageGo = Widget<Image>(ctx, "Go", gaming);
        menu.btnNext = Widget<Button>(ctx, "Next", gamePass);
        menu.btnRetry = Widget<Button>(ctx, "Retry", gameLoss);
        menu.back = Widget<Image>(ctx, "Cover", canvas);

        var gameSlider = ctx.Create("GameSlider", gamePass);
        // Hidden within an already hidden screen, so a pass has to switch on both.
        gameSlider.SetActive(false);
        gameSlider.AddComponent<Slider>();
        var progress = gameSlider.AddComponent<ProgressCtrl>();
        progress.spriteLevel = Badges;
        progress.currentLImage = Widget<Image>(ctx, "CurrentBadge", gameSlider);
        progress.nextLImage = Widget<Image>(ctx, "NextBadge", gameSlider);
        menu.gameSlider = gameSlider;

        var table = ctx.Create("RankTable", gamePass);
        var rank = table.AddComponent<RankCtrl>();
        rank.rankSelf = SelfSprite;
        var bom = ctx.Create("Bom", table);
        // Filled by hand, with one entry and one slot per row, so the row count follows
        // ResultRows, 11 unless a test asks for another.
        rank.imageRanks = new Image[ResultRows];
        for (var i = 0; i < ResultRows; i++)
        {
            ctx.Create("Slot" + i, bom);
            var row = Widget<Image>(ctx, "Row" + i, table);
            row.sprite = RowSprite;
            // The dash marks a row whose name has not been filled in, which the test with 12 rows
            // relies on.
            Widget<TextLabel>(ctx, "TextName", row.gameObject).text = "-";
            rank.imageRanks[i] = row;
        }

        menu.rankCtrl = rank;
    }

    private static GameObject BuildRival(SceneBuildContext ctx, TrackSpline track)
    {
        var root = ctx.Create("AI");
        root.transform.position = new Vector3(50f, 0f, 0f);
        var follower = root.AddComponent<SplineFollower>();
        follower.spline = track;
        follower.enabled = false;
        var body = ctx.Create("AIBody", root);
        body.transform.localPosition = new Vector3(0f, -1f, 0f);
        var near = root.AddComponent<NearPointCtrl>();
        near.Spline = track;
        near.target = body;
        var ctrl = body.AddComponent<SliderAICtrl>();
        ctrl.splineCtrl = follower;
        ctrl.rotateTrans = root.transform;
        var rb = body.AddComponent<Rigidbody>();
        rb.useGravity = false;
        body.AddComponent<Animator>().enabled = false;
        var effect = ctx.Create("AIEffect", body);
        effect.SetActive(false);
        // Offsets of 0.6 and a size of 0.4 keep neighbours apart: Forward covers z 0.4 to 0.8,
        // while Left and Right reach only z 0.2.
        foreach (var (name, offset) in new[] { ("Forward", new Vector3(0, 0, 0.6f)), ("Back", new Vector3(0, 0, -0.6f)), ("Left", new Vector3(-0.6f, 0, 0)), ("Right", new Vector3(0.6f, 0, 0)) })
        {
            var v = ctx.Create(name, body);
            // Tests find a volume by its name, while the tag is what tells the other side of a
            // contact which volume it met.
            v.tag = name;
            v.transform.localPosition = offset;
            var c = v.AddComponent<BoxCollider>();
            c.isTrigger = true;
            c.size = new Vector3(0.4f);
            if (name is "Forward" or "Back")
            {
                var speed = v.AddComponent<AISpeedCtrl>();
                // Both triggers change one follower and share one effect.
                speed.followerCtrl = follower;
                speed.effect = effect;
            }
        }

        return root;
    }

    private static T Widget<T>(SceneBuildContext ctx, string name, GameObject parent)
        where T : Component, new()
    {
        // The component is returned and not its new object, so callers can assign a field in one
        // step.
        var o = ctx.Create(name, parent);
        return o.AddComponent<T>();
    }
}

using System.Numerics;
using Quindle.Game.Core;
using Quindle.Game.Services;
using Quindle.Game.Zipline;
using Quindle.Platform;
using Quindle.Platform.Input;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;
using Quindle.Platform.Sdk;
using Quindle.Platform.Splines;
using Quindle.Platform.Timing;

namespace Quindle.Game.Tests.Zipline;

/// <summary>
/// The real zipline scenes on a headless host at a stored level. Frames are 0.02 s long, so every frame has exactly
/// one physics tick. With <c>withHostScene</c> the host scene is opened and loads the race on top of itself;
/// otherwise the race scene is opened alone.
/// </summary>
internal sealed class ZiplineFixture : IDisposable
{
    public const float Frame = 0.02f;

    public ZiplineFixture(int level = 0, int seed = 1, bool withHostScene = false)
    {
        ResetStatics();
        Host = new GameHost(new HostOptions { Seed = seed, Clock = new ManualClock(new DateTime(2026, 1, 1)) });
        Attribution = new AttributionTracker(Host);
        Host.Services.Add(Attribution);
        Input = new ScriptedInput();
        Host.Input.Source = Input;
        Runner = new HeadlessRunner(Host, Frame);
        if (level > 0)
        {
            Host.Prefs.SetInt(GameData.gameLevel, level);
        }

        ZiplineMode.Register(Host);
        Host.Scenes.LoadNow(withHostScene ? ZiplineHostScene.Name : GameData.SceneName);
        Runner.Frames(withHostScene ? 2 : 1);
    }

    public GameHost Host { get; }

    public AttributionTracker Attribution { get; }

    public ScriptedInput Input { get; }

    public HeadlessRunner Runner { get; }

    public PlayerCtrl Player => Host.FindObjectOfType<PlayerCtrl>(includeInactive: true)!;

    public SplineFollower Follower => Player.splineCtrl;

    public MenuCtrl Menu => Host.FindObjectOfType<MenuCtrl>()!;

    public GameCtrl Game => Host.FindObjectOfType<GameCtrl>()!;

    public AIPool Pool => AIPool.Instance!;

    public List<PersonCtrl> Racers => Game.listAI.Select(o => o.GetComponent<PersonCtrl>()!).ToList();

    public Vector2 Centre => Host.Widgets.ScreenSize / 2f;

    public static void ResetStatics()
    {
        GameData.ResetCounters();
        EventCenter.ResetForTests();
        MidPathCtrl.ResetForTests();
        AIPool.ResetForTests();
        GameLevelCtrl.ResetForTests();
        ADPlayCtrl.ResetForTests();
        CubeTestCtrl.ResetForTests();
    }

    public void Frames(int n) => Runner.Frames(n);

    public void Seconds(float s) => Runner.Seconds(s);

    public void PressStart()
    {
        Menu.btnStartGame.Click();
        Frames(1);
    }

    /// <summary>Puts the finger down; the next frame is its first (it does not count as held still yet).</summary>
    public void Press()
    {
        Input.Press(Centre);
        Frames(1);
    }

    /// <summary>A trigger volume at the player's body, optionally two levels below a given object; its entry is seen in the next physics tick.</summary>
    public GameObject TouchPlayer(string tag, GameObject? grandParent = null, string name = "Volume")
    {
        GameObject volume;
        if (grandParent is null)
        {
            volume = Host.CreateObject(name);
        }
        else
        {
            var mid = Host.CreateObject("Mid", grandParent);
            volume = Host.CreateObject(name, mid);
        }

        volume.tag = tag;
        volume.transform.position = Player.transform.TransformPoint(ZiplineRigs.BodyBoxCenter);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.5f);
        Frames(1);
        return volume;
    }

    /// <summary>A solid object tagged "AI" touching the player for one tick: a bump from the player's side.</summary>
    public void Bump(string rivalName)
    {
        var o = Host.CreateObject(rivalName);
        o.tag = "AI";
        o.transform.position = Player.transform.TransformPoint(ZiplineRigs.BodyBoxCenter);
        o.AddComponent<BoxCollider>().size = new Vector3(1f);
        Frames(1);
        Host.DestroyImmediate(o);
        Frames(1);
    }

    /// <summary>Lets go of the cable as a "Free" volume would, then waits until the rider is launched.</summary>
    public void LetGo()
    {
        TouchPlayer(GameData.free, name: "FreeVolume");
        Frames(12);
    }

    public void Dispose() => ResetStatics();
}

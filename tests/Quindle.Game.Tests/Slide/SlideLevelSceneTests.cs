/*
 * Checks slide levels inside a real game host, built directly from GameHost. One test loads five
 * levels in turn and measures the track and its trigger volumes against the heights that the
 * slider code compares with. The other starts at the boot scene, presses the start button through
 * scripted input and lets the race run to the result table. Both register SlideMode before loading
 * a scene and end by requiring a log without errors.
 */
using System.Numerics;
using Quindle.Game.Core;
using Quindle.Game.Slide;
using Quindle.Platform;
using Quindle.Platform.Input;
using Quindle.Platform.Physics;
using Quindle.Platform.Splines;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Tests.Slide;

public class SlideLevelSceneTests
{
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelFitsTheHeightsTheRaceReliesOn(int level)
    {
        var host = new GameHost(new HostOptions());
        SlideMode.Register(host);
        // Levels count from 1 but the names are indexed from 0, so level 1 loads Names[0].
        host.Scenes.LoadNow(SlideLevelScene.Names[level - 1]);
        var track = host.FindObjectOfType<TrackSpline>()!;
        Assert.InRange(track.Length, 600f, 950f);

        var lowest = float.MaxValue;
        // 201 samples in steps of 0.005 take in both ends of the track; a dip between two samples
        // goes unseen.
        for (var i = 0; i <= 200; i++)
        {
            lowest = MathF.Min(lowest, track.Interpolate(i / 200f).Y);
        }

        // The slide stays above the loss height and the finish launches (above 10) over the pool (17).
        Assert.True(lowest - SlideTrackBuilder.TubeRadius > 16.93f, $"lowest point {lowest}");
        var finish = host.FindObjectsOfType<Collider>().Single(c => c.CompareTag(GameData.end));
        Assert.True(finish.transform.position.Y > 10f + 10f);
        // Inactive colliders are included, so a volume that is switched off after loading still
        // counts as present.
        Assert.Contains(host.FindObjectsOfType<Collider>(includeInactive: true), c => c.CompareTag(GameData.zipline));
        Assert.Contains(host.FindObjectsOfType<Collider>(includeInactive: true), c => c.CompareTag("SpeedUp"));
        Assert.Contains(host.FindObjectsOfType<Collider>(includeInactive: true), c => c.CompareTag("Pullback"));
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void ARaceLeftAloneRunsFromStartToThePassScreen()
    {
        var host = new GameHost(new HostOptions { Seed = 4 });
        var script = new ScriptedInput();
        host.Input.Source = script;
        var run = new HeadlessRunner(host);
        SlideMode.Register(host);
        host.Scenes.LoadNow(BootScene.Name);
        Assert.True(run.Until(() => host.Scenes.ActiveSceneName == GameData.gameLevel1, 2f));
        run.Seconds(2.5f);

        var start = host.Widgets.FindButton("StartButton")!;
        // The press and the release each get a frame of their own, so that the input tick sees the
        // button go down and then up.
        script.Press(host.Widgets.ToInput(start.Rect.ScreenRect.center));
        run.Frame();
        script.Release();
        run.Frame();
        var slider = host.FindObjectOfType<SliderCtrl>()!;
        Assert.True(slider._isStartGame);

        var started = host.Time.time;
        // The 120 s only limit the wait. No input is scripted after the start, so the range below
        // applies to a race without steering.
        Assert.True(run.Until(() => slider._isGamePass, 120f), "the slider reaches the finish");
        var raceSeconds = host.Time.time - started;
        Assert.InRange(raceSeconds, 35f, 80f);
        Assert.True(run.Until(() => host.Widgets.FindButton("NextButton") is not null, 5f));

        // The result table is filled: every row shows a name, the player's own when it placed within the table.
        var rank = host.FindObjectOfType<RankCtrl>()!;
        var names = rank.imageRanks.Select(i => i.transform.Find("TextName")!.GetComponent<TextLabel>()!.text).ToList();
        Assert.DoesNotContain("-", names);
        var myRank = host.FindObjectOfType<SlideGameMenuCtrl>()!.myRank;
        // Ranks count from 1: rank 3 is read at names[2]. A rank beyond the table has no row to
        // check.
        if (myRank <= names.Count)
        {
            Assert.Equal("PLAYER", names[myRank - 1]);
        }

        Assert.Equal(0, host.Log.ErrorCount);
    }
}

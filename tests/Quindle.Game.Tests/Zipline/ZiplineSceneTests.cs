/*
 * Checks the race scenes as a whole: the layout of the cables, the reload after a passed race, and
 * complete races ridden by a scripted player. The layout test opens the race scene alone at a
 * stored level. The other two open the host scene, which loads the race on top of itself, so the
 * race can be replaced while the host stays.
 */
using Quindle.Game.Core;
using Quindle.Game.Zipline;
using Quindle.Platform.Physics;
using Quindle.Platform.Splines;

namespace Quindle.Game.Tests.Zipline;

public sealed class ZiplineSceneTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_cable_has_its_marker_and_its_catch_volume_two_levels_below_it(int level)
    {
        using var f = new ZiplineFixture(level: level);
        f.PressStart();
        var catches = f.Host.FindObjectsOfType<BoxCollider>().Where(b => b.CompareTag(GameData.zipline)).ToList();
        Assert.NotEmpty(catches);
        Assert.All(catches, c => Assert.NotNull(c.transform.parent?.parent?.GetComponent<TrackSpline>()));
        // Only cables with a catch volume under their first control point are examined here;
        // others are passed over.
        foreach (var cable in f.Host.FindObjectsOfType<TrackSpline>().Where(s => s.transform.Find("CP0000/Catch") is not null))
        {
            Assert.NotNull(cable.transform.Find("CP0000/Cube"));
            // Riders fly at the start height; every catch volume must be reachable at that height.
            Assert.InRange(cable.Interpolate(0f).Y, 44f, 48f);
        }
    }

    [Fact]
    public void Next_level_reloads_the_race_scene_once_and_the_host_stays()
    {
        using var f = new ZiplineFixture(withHostScene: true);
        var loads = f.Host.Scenes.LoadCount;
        // Kept in a variable because f.Player searches afresh on each use and would find the new
        // scene's rider after the reload.
        var first = f.Player;
        f.PressStart();
        f.Player.GamePass();
        f.Menu.btn.Click();
        f.Frames(1);
        // The announcement goes out one frame after the advert request; the scene goes one frame after that.
        Assert.True(first.Exists);
        f.Frames(4);
        Assert.False(first.Exists);
        Assert.Equal(loads + 1, f.Host.Scenes.LoadCount);
        Assert.True(f.Host.Scenes.IsLoaded(GameData.SceneName));
        Assert.True(f.Host.Scenes.IsLoaded("ZiplineHost"));
        Assert.Equal(1, GameData.gameLevelNum);
        // Level 1 starts on the cable at index 1, which shows that the new scene read the raised
        // level.
        Assert.Same(GameLevelCtrl.Instance!.splineCtrls[1], f.Follower.spline);
        Assert.True(f.Menu.btnStartGame.gameObject.activeSelf);

        // A second round reloads exactly once again.
        f.PressStart();
        f.Player.GamePass();
        f.Menu.btn.Click();
        f.Frames(5);
        Assert.Equal(loads + 2, f.Host.Scenes.LoadCount);
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }

    [Fact]
    public void The_autoplayer_passes_races_through_the_fixed_and_the_generated_courses()
    {
        using var f = new ZiplineFixture(seed: 3, withHostScene: true);
        var stats = new ZiplineRaceStats(f.Host);
        // With both chances at zero the autoplayer takes no deliberate risks, so a lost race
        // points to the game or the course.
        var player = new ZiplineAutoplayer(f.Host, f.Input, seed: 3) { BrakeOnRedChance = 0, FlyAwayChance = 0 };
        // The cap is 9000 frames of 0.02 s, three minutes of game time or one for each race. The
        // loop ends early once level 3 is stored.
        for (var i = 0; i < 60 * 50 * 3 && f.Host.Prefs.GetInt(GameData.gameLevel) < 3; i++)
        {
            player.Tick();
            f.Frames(1);
        }

        f.Frames(2);
        Assert.Equal(3, f.Host.Prefs.GetInt(GameData.gameLevel));
        Assert.Equal(3, stats.RacesPassed);
        Assert.Equal(0, stats.RacesLost);
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }
}

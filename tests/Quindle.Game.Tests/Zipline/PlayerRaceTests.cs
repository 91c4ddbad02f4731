/*
 * Follows a race from the player's side: its rank, the state at the start, passing a level, and
 * letting go of and gripping cables. Each test starts a race in its own ZiplineFixture, most of
 * them then bring the player into contact with a named rival or a tagged volume, and the result is
 * read from the player's fields and the menu's texts. Repeats matter throughout, since the same
 * rival twice running or a second volume of a kind must change nothing. Some tests set the rank by
 * hand, because the number of rivals is drawn at random.
 */
using Quindle.Game.Core;
using Quindle.Platform.Splines;

namespace Quindle.Game.Tests.Zipline;

public sealed class PlayerRaceTests
{
    [Fact]
    public void Bumping_different_rivals_moves_the_player_up_one_place_each_down_to_first()
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        GameData.randomNum = 4;
        f.Player.rank = 5;
        var labels = new List<string>();
        // Starting from rank 5 there are only four places to gain, so the fifth bump has to leave
        // the player first.
        foreach (var name in new[] { "A", "B", "C", "D", "E" })
        {
            f.Bump(name);
            labels.Add(f.Player.rankShow.text);
        }

        Assert.Equal(new[] { "4 st", "3 st", "2 st", "1 st", "1 st" }, labels);
    }

    /// <summary>
    /// Only the rival bumped last is remembered. A, A gains one place, but in A, B, A the second A
    /// counts again and takes rank 5 to 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "A" }, 1)]
    [InlineData(new[] { "A", "B", "A" }, 3)]
    public void The_same_rival_twice_in_a_row_counts_once(string[] bumps, int places)
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        f.Player.rank = 5;
        foreach (var name in bumps)
        {
            f.Bump(name);
        }

        Assert.Equal(5 - places, f.Player.rank);
    }

    [Fact]
    public void The_race_starts_with_the_player_behind_every_rival()
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        Assert.InRange(GameData.randomNum, 2, 4);
        // With two to four rivals the player's label runs from "3 st" to "5 st", always one behind
        // the last rival.
        Assert.Equal((GameData.randomNum + 1) + " st", f.Player.rankShow.text);
        Assert.Equal(GameData.randomNum, f.Game.listAI.Count);
        Assert.True(f.Follower.enabled);
        Assert.True(f.Player.chasecam!.enabled);
        f.Seconds(1.1f);
        Assert.Equal(f.Player.transform.position.Y, f.Player.height, 1);
    }

    [Fact]
    public void Passing_at_level_2_stores_3_reports_LEVEL_3_and_shows_the_rank_label()
    {
        using var f = new ZiplineFixture(level: 2);
        f.PressStart();
        // A fixed rank makes the menu's label predictable whatever the number of rivals.
        f.Player.rank = 2;
        f.TouchPlayer(GameData.finish);
        Assert.False(f.Player.isGameStart);
        // Level 2 plus one must appear in three places: the stored setting, the running value and
        // the reported event.
        Assert.Equal(3, f.Host.Prefs.GetInt(GameData.gameLevel));
        Assert.Equal(3, GameData.gameLevelNum);
        var e = Assert.Single(f.Attribution.Events);
        Assert.Equal("LEVEL_3", e.Name);
        Assert.Equal("3", e.Values["af_LevelComplete"]);
        Assert.Equal("2 st", f.Menu.rankText.text);
        Assert.Equal("Next Level", f.Menu.textBtn.text);
        Assert.True(f.Player.rigiPlayer.isKinematic);
        // The bar is full on passing, although the player reached the finish volume without riding
        // the whole distance.
        Assert.Equal(1f, f.Player.slider.value);
        // The model flies on ahead of the stopped rider.
        var modeBody = f.Player.mode.GetComponent<Quindle.Platform.Physics.Rigidbody>()!;
        // The model has a body of its own: the rider's is kinematic by now, while this one is free
        // to move.
        Assert.False(modeBody.isKinematic);
        Assert.Equal(40f, modeBody.velocity.Length(), 1);
    }

    [Fact]
    public void Letting_go_and_gripping_follow_the_volumes_and_ignore_repeats()
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        f.Seconds(1.1f);
        var firstCable = f.Follower.spline;

        // A "Zipline" volume while riding: the path kind changes, the cable does not.
        var other = f.Host.CreateObject("OtherCable");
        // The spline has no points yet, which does no harm as long as a volume touched while
        // riding leaves the cable alone.
        var otherSpline = other.AddComponent<TrackSpline>();
        f.TouchPlayer(GameData.zipline, other);
        Assert.Same(firstCable, f.Follower.spline);
        Assert.Equal(GameData.zipline, f.Player.currentPath);
        Assert.True(f.Player.diaohuanObj.activeSelf);

        f.LetGo();
        Assert.True(f.Player._isFree);
        Assert.False(f.Follower.enabled);
        Assert.False(f.Player.diaohuanObj.activeSelf);
        Assert.Equal(1, f.Player.hxsMode.GetComponent<Quindle.Platform.Animation.Animator>()!.GetInteger("AnimState"));
        Assert.Equal(f.Player.height, f.Player.transform.position.Y, 1);
        // Taken after letting go, so that the second cable can be laid along the line of flight.
        var heading = f.Player.transform.forward;

        // A second "Free" volume in the air changes nothing.
        f.TouchPlayer(GameData.free);
        Assert.True(f.Player._isFree);

        // The points can be placed only now that the rider's position is known: one where it is
        // and one 50 units ahead, so it grips at the start of the cable.
        for (var i = 0; i < 2; i++)
        {
            var cp = f.Host.CreateObject("CP000" + i, other);
            cp.transform.position = f.Player.transform.position + (heading * (i * 50f));
        }

        otherSpline.Refresh();
        f.TouchPlayer(GameData.zipline, other);
        Assert.False(f.Player._isFree);
        Assert.Same(otherSpline, f.Follower.spline);
        Assert.True(f.Follower.enabled);
        // Gripping sets the speed to 10 whatever the speed of flight was, and the air clock
        // returns to 6.
        Assert.Equal(10f, f.Follower.speed);
        Assert.True(f.Player.rigiPlayer.isKinematic);
        Assert.Equal(6f, f.Player.timeCountDown);

        // Right after gripping, another catch volume is ignored.
        f.TouchPlayer(GameData.zipline, firstCable!.gameObject);
        Assert.Same(otherSpline, f.Follower.spline);
    }

    /// <summary>
    /// The finish acts like a hidden section, with diaohuanObj off and animation state 1; a red
    /// section keeps it on with state 0.
    /// </summary>
    [Theory]
    [InlineData(GameData.hide, false, 1)]
    [InlineData(GameData.red, true, 0)]
    [InlineData(GameData.finish, false, 1)]
    public void Hidden_sections_unhook_the_rider_and_red_ones_keep_it_hanging(string tag, bool pulley, int anim)
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        f.TouchPlayer(tag);
        Assert.Equal(tag, f.Player.currentPath);
        Assert.Equal(pulley, f.Player.diaohuanObj.activeSelf);
        Assert.Equal(anim, f.Player.hxsMode.GetComponent<Quindle.Platform.Animation.Animator>()!.GetInteger("AnimState"));
    }

    [Fact]
    public void A_loss_forgets_the_last_volume_so_the_retried_run_can_let_go_of_its_start_cable()
    {
        using var f = new ZiplineFixture();
        f.PressStart();
        // The volume is destroyed at once so that it cannot touch the rider again in the retried
        // run.
        f.Host.DestroyImmediate(f.TouchPlayer(GameData.free, name: "FreeVolume"));
        // What is remembered is the volume's tag, not its object name, so the differently named
        // volume below still counts as the same kind.
        Assert.Equal(GameData.free, f.Player.lastCollision);
        f.Player.GameLoss();
        // A volume of the remembered kind is ignored as a repeat, so a value kept over the loss
        // would leave the retried rider stuck on its start cable.
        Assert.Equal(string.Empty, f.Player.lastCollision);

        f.Menu.btn.Click();
        f.Frames(2);
        // Set by hand, so that the true expected below can come only from the new volume.
        f.Player._isFree = false;
        f.TouchPlayer(GameData.free, name: "NextFreeVolume");
        Assert.True(f.Player._isFree);
        Assert.False(f.Follower.enabled);
    }
}

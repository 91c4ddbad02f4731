/*
 * Drives the level menu through whole rounds: start, tracking, pass or loss, then Next or Retry.
 * Start releases the racers at once and the live rank begins two seconds later; a pass fills the
 * result table at once and shows its screen after two more seconds. Progress lives in the host's
 * prefs, so it survives the scene reload that Next and Retry cause, while the fixture's properties
 * look up the new scene's objects. Tests wait 2.05 s to get just past a two-second delay, or set
 * the trackers by hand to get exact ranks.
 */
using Quindle.Game.Core;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Tests.Slide;

public sealed class SlideGameMenuCtrlTests
{
    [Fact]
    public void A_fresh_install_shows_level_1_and_the_name_PLAYER_and_the_cover_lifts_after_2_s()
    {
        var level = new SlideLevelFixture();
        var menu = level.Menu;
        Assert.Equal("1", menu.textLevel.text);
        Assert.Equal("PLAYER", menu.textPlayerName.text);
        // The default is stored as well as shown, so the result table can read it later.
        Assert.Equal("PLAYER", level.Host.Prefs.GetString(GameData.playerName));
        Assert.True(menu.back.gameObject.activeSelf);
        level.Seconds(2.05f);
        Assert.False(menu.back.gameObject.activeSelf);
        Assert.False(level.Chase.enabled);
        Assert.False(level.PlayerFollower.enabled);
    }

    [Fact]
    public void The_start_button_starts_slider_rivals_and_camera_and_tracking_begins_2_s_later()
    {
        var level = new SlideLevelFixture();
        var menu = level.Menu;
        level.PressStart();
        Assert.True(level.Chase.enabled);
        Assert.True(level.PlayerFollower.enabled);
        Assert.True(level.SliderAnimator.enabled);
        Assert.True(level.Slider._isStartGame);
        Assert.False(menu.mainMenu.activeSelf);
        Assert.True(menu.gaming.activeSelf);
        Assert.All(level.Rivals.splineCtrls, f => Assert.True(f.enabled));
        Assert.True(level.Host.Log.Contains("---------------OnStartGame---------------"));
        Assert.Equal((level.Rivals.numberAI + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), menu.textRank.text);
        Assert.False(menu._isStartRank);
        Assert.False(menu.speedups.activeSelf);

        level.Seconds(2.05f);
        Assert.True(menu._isStartRank);
        Assert.False(menu.imageGo.gameObject.activeSelf);
        Assert.True(menu.speedups.activeSelf);
        // The player starts at TF 0.01 and moves on, and the leader's bar cannot be behind the
        // player's own.
        Assert.True(menu.mySlider.value > 0f);
        Assert.True(menu.firstSlider.value >= menu.mySlider.value);
    }

    [Theory]
    [InlineData(6, "7")]
    [InlineData(11, "12")]
    public void Until_tracking_begins_the_player_is_shown_last(int rivals, string shown)
    {
        // The host draws the number of rivals, 6 to 11, from its seed. This looks for a seed whose
        // first draw gives the wanted count; the assert below catches a level that ends up with
        // another number.
        var seed = Enumerable.Range(1, 500).First(s => new Random(s).Next(6, 12) == rivals);
        var level = new SlideLevelFixture(seed);
        Assert.Equal(rivals, level.Rivals.numberAI);
        level.PressStart();
        // Still within the two seconds before tracking.
        level.Seconds(1.5f);
        Assert.Equal(shown, level.Menu.textRank.text);
    }

    [Theory]
    [InlineData(0.5f, new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.45f, 0.49f }, 1, 0.5f)]
    [InlineData(0.5f, new[] { 0.5f, 0.5f, 0.2f, 0.3f, 0.4f, 0.45f }, 1, 0.5f)]
    [InlineData(0.5f, new[] { 0.6f, 0.5f, 0.7f, 0.3f, 0.4f, 0.45f }, 3, 0.7f)]
    [InlineData(0.1f, new[] { 0.6f, 0.5f, 0.7f, 0.3f, 0.4f, 0.45f }, 7, 0.7f)]
    public void The_rank_counts_rivals_strictly_ahead_and_the_leader_is_the_greatest_TF(float player, float[] rivals, int rank, float lead)
    {
        // Six rivals, one for each value in the rows above; with more, the extra ones would race
        // on with live TFs.
        var seed = Enumerable.Range(1, 500).First(s => new Random(s).Next(6, 12) == 6);
        var level = new SlideLevelFixture(seed);
        level.PressStart();
        level.Seconds(2.05f);
        // Freeze the trackers and set their TFs by hand.
        level.PlayerTracker.enabled = false;
        level.PlayerTracker.nearestTF = player;
        for (var i = 0; i < rivals.Length; i++)
        {
            level.Rivals.nearCtrls[i].enabled = false;
            level.Rivals.nearCtrls[i].nearestTF = rivals[i];
        }

        // A hidden rival keeps counting with its last TF.
        level.Rivals.nearCtrls[2].gameObject.SetActive(false);
        level.Frames(1);
        // In the third row rival 2 is hidden at 0.7, yet it is the leader and one of the two that
        // make the rank 3.
        Assert.Equal(rank, level.Menu.myRank);
        Assert.Equal(rank.ToString(System.Globalization.CultureInfo.InvariantCulture), level.Menu.textRank.text);
        Assert.Equal(player, level.Menu.mySlider.value);
        Assert.Equal(lead, level.Menu.firstSlider.value);
    }

    [Fact]
    public void A_pass_fills_the_table_and_shows_the_pass_screen_whose_bar_advances_the_stage()
    {
        var level = new SlideLevelFixture(prepare: h => h.Prefs.SetString(GameData.curGameScene, GameData.gameLevel1));
        level.PressStart();
        level.Seconds(2.5f);
        // Read before the finish, as this is the rank the table will be given.
        var rank = level.Menu.myRank;
        level.TouchPlayer("End");
        Assert.True(level.Menu._isGameOver);
        Assert.True(level.Host.Log.Contains("num:11"));
        Assert.Same(level.SelfSprite, level.Rank.imageRanks[rank - 1].sprite);
        Assert.False(level.Menu.gamePass.activeSelf);

        level.Seconds(2.05f);
        Assert.True(level.Menu.gamePass.activeSelf);
        Assert.True(level.Menu.gameSlider.activeSelf);
        Assert.False(level.Menu.gaming.activeSelf);
        level.Seconds(1.1f);
        // By now the new stage is stored, but gameLevel only moves when Next is clicked.
        Assert.Equal(1, level.Host.Prefs.GetInt(GameData.transitionLevel));
        Assert.Equal(0, level.Host.Prefs.GetInt(GameData.gameLevel));

        level.Menu.btnNext.Click();
        level.Frames(2);
        Assert.Equal(1, level.Host.Prefs.GetInt(GameData.gameLevel));
        Assert.Equal(GameData.gameLevel1, level.Host.Scenes.ActiveSceneName);
        Assert.Equal("2", level.Menu.textLevel.text);
        Assert.Same(level.Materials[1], level.Track.Host.FindObjectOfType<SlideMaterialCtrl>()!.GetComponent<Quindle.Platform.Rendering.MeshRenderer>()!.material);
    }

    /// <summary>
    /// The delays range from a click as soon as the screen appears to one well after the new stage
    /// is stored; in both cases the stage must move by one.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(3f)]
    public void Every_Next_moves_on_exactly_one_stage_however_soon_it_is_pressed(float delay)
    {
        var level = new SlideLevelFixture(prepare: h => h.Prefs.SetString(GameData.curGameScene, GameData.gameLevel1));
        for (var pass = 1; pass <= 6; pass++)
        {
            level.PressStart();
            level.TouchPlayer("End");
            // The screen comes two seconds after the touch, so 3 s leaves a margin.
            Assert.True(level.Runner.Until(() => level.Menu.gamePass.activeSelf, 3f));
            level.Seconds(delay);
            level.Menu.btnNext.Click();
            level.Frames(2);

            // Passes 1 to 4 stay in the first level at stages 1 to 4; pass 5 wraps to stage 0 and
            // opens the second level, and pass 6 gives stage 1 there.
            var stage = pass % 5;
            var scene = pass < 5 ? GameData.gameLevel1 : GameData.gameLevel2;
            Assert.Equal(pass, level.Host.Prefs.GetInt(GameData.gameLevel));
            Assert.Equal(stage, level.Host.Prefs.GetInt(GameData.transitionLevel));
            Assert.Equal(scene, level.Host.Scenes.ActiveSceneName);
            Assert.Same(level.Materials[stage], level.Host.FindObjectOfType<SlideMaterialCtrl>()!.GetComponent<Quindle.Platform.Rendering.MeshRenderer>()!.material);
        }
    }

    [Fact]
    public void After_the_fifth_stage_of_level_5_Next_opens_level_1_at_stage_0()
    {
        var level = new SlideLevelFixture(sceneName: GameData.gameLevel5, prepare: h =>
        {
            h.Prefs.SetString(GameData.curGameScene, GameData.gameLevel5);
            h.Prefs.SetInt(GameData.transitionLevel, 4);
            // 24 passes are four full levels of five stages plus four, which matches stage index 4
            // of the fifth level.
            h.Prefs.SetInt(GameData.gameLevel, 24);
        });
        level.PressStart();
        level.TouchPlayer("End");
        // Two seconds and a margin until the screen opens, then 3 s for the bar to fill.
        level.Seconds(2.05f + 3f);
        var bar = level.Menu.gameSlider.GetComponent<ProgressCtrl>()!;
        Assert.Same(level.Badges[4], bar.currentLImage.sprite);
        // The badge after the last wraps around to the first.
        Assert.Same(level.Badges[0], bar.nextLImage.sprite);
        Assert.Equal(1f, bar._slider.value, 4);

        level.Menu.btnNext.Click();
        level.Frames(2);
        Assert.Equal(GameData.gameLevel1, level.Host.Scenes.ActiveSceneName);
        Assert.Equal(0, level.Host.Prefs.GetInt(GameData.transitionLevel));
        Assert.Equal(25, level.Host.Prefs.GetInt(GameData.gameLevel));
        Assert.Equal("26", level.Menu.textLevel.text);
    }

    [Fact]
    public void A_loss_shows_the_loss_screen_and_Retry_reopens_the_level_changing_nothing_stored()
    {
        var level = new SlideLevelFixture(sceneName: GameData.gameLevel3, prepare: h =>
        {
            h.Prefs.SetString(GameData.curGameScene, GameData.gameLevel3);
            h.Prefs.SetInt(GameData.transitionLevel, 2);
            h.Prefs.SetInt(GameData.gameLevel, 7);
        });
        level.PressStart();
        level.Slider.SetFall(1);
        Assert.True(level.Runner.Until(() => level.Menu.gameLoss.activeSelf, 6f));
        Assert.False(level.Menu.gaming.activeSelf);
        // Copies, so that the comparison after the reload is with the values as they stood here.
        var ints = new Dictionary<string, int>(level.Host.Prefs.Ints);
        var strings = new Dictionary<string, string>(level.Host.Prefs.Strings);

        level.Menu.btnRetry.Click();
        level.Frames(2);
        Assert.Equal(GameData.gameLevel3, level.Host.Scenes.ActiveSceneName);
        Assert.Equal(ints, level.Host.Prefs.Ints);
        Assert.Equal(strings, level.Host.Prefs.Strings);
        Assert.True(level.Menu.mainMenu.activeSelf);
        // The reopened level waits for the start button again.
        Assert.False(level.Slider._isStartGame);
    }

    [Fact]
    public void A_level_opened_without_the_boot_scene_goes_on_with_itself_on_Next()
    {
        // No curGameScene is stored here, so the level's own name has to serve as the place to
        // return to.
        var level = new SlideLevelFixture(sceneName: GameData.gameLevel2);
        level.PressStart();
        level.TouchPlayer("End");
        level.Seconds(2.05f + 3f);
        level.Menu.btnNext.Click();
        level.Frames(2);
        Assert.Equal(GameData.gameLevel2, level.Host.Scenes.ActiveSceneName);
        Assert.Equal(0, level.Host.Log.ErrorCount);
    }

    [Fact]
    public void An_empty_submitted_name_stores_PLAYER_and_the_label_changes_only_with_the_next_level()
    {
        var level = new SlideLevelFixture();
        level.Menu.inputField.text = "Ada";
        level.Menu.inputField.Focus();
        level.Menu.inputField.EndEdit();
        Assert.Equal("Ada", level.Host.Prefs.GetString(GameData.playerName));
        // The label is filled when the level loads, so it keeps the old name until Next reloads
        // the scene.
        Assert.Equal("PLAYER", level.Menu.textPlayerName.text);

        level.PressStart();
        level.TouchPlayer("End");
        level.Seconds(2.1f);
        level.Menu.btnNext.Click();
        level.Frames(2);
        Assert.Equal("Ada", level.Menu.textPlayerName.text);

        level.Menu.OnSubmit(string.Empty);
        Assert.Equal("PLAYER", level.Host.Prefs.GetString(GameData.playerName));
    }

    [Fact]
    public void In_the_frame_the_pass_is_seen_the_table_gets_the_last_rank_and_the_rank_is_taken_once_more()
    {
        var level = new SlideLevelFixture();
        level.PressStart();
        level.Seconds(2.05f);
        level.PlayerTracker.enabled = false;
        level.PlayerTracker.nearestTF = 0.5f;
        SetRivals(level, 0.1f);
        level.Frames(1);
        Assert.Equal(1, level.Menu.myRank);

        SetRivals(level, 0.9f);
        // Set directly so that the pass and the new TFs arrive in the same frame; the table must
        // still get rank 1, found in the frame before.
        level.Slider._isGamePass = true;
        level.Frames(1);
        var last = (level.Rivals.numberAI + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Same(level.SelfSprite, level.Rank.imageRanks[0].sprite);
        // The rank is worked out again after the table is filled: with 6 rivals at 0.9 against 0.5
        // it becomes 7.
        Assert.Equal(level.Rivals.numberAI + 1, level.Menu.myRank);
        Assert.Equal(last, level.Menu.textRank.text);
        Assert.Equal(0.9f, level.Menu.firstSlider.value);

        // From the next frame on the rank is left as it was.
        SetRivals(level, 0.1f);
        level.Frames(1);
        Assert.Equal(last, level.Menu.textRank.text);
    }

    private static void SetRivals(SlideLevelFixture level, float tf)
    {
        foreach (var n in level.Rivals.nearCtrls)
        {
            // A disabled tracker keeps the TF written here instead of measuring it anew.
            n.enabled = false;
            n.nearestTF = tf;
        }
    }

    [Fact]
    public void A_pass_seen_before_tracking_hands_rank_0_to_the_table_and_marks_no_row()
    {
        var level = new SlideLevelFixture();
        level.PressStart();
        level.TouchPlayer("End");
        // Tracking begins two seconds after the start, so the rank is still 0 and points at row
        // index -1, which does not exist.
        Assert.Equal(0, level.Menu.myRank);
        Assert.All(level.Rank.imageRanks, r => Assert.Same(level.RowSprite, r.sprite));
    }
}

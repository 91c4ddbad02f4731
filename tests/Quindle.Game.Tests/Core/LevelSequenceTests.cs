/*
 * Follows the player's progress through the stored preferences: the boot loader opens the saved
 * level, and the pass bar works out the next stage or level and saves it. The tests register tiny
 * stand-alone scenes on a headless host, write the two keys, load a scene and step frames until
 * the coroutine-like waits have run. A level has five stages, 0 to 4, and the fifth level leads
 * back to the first. The slide's material is read from the same stored stage, so it has to agree
 * with the bar.
 */
using Quindle.Game.Core;
using Quindle.Platform;
using Quindle.Platform.Logging;
using Quindle.Platform.Rendering;
using Quindle.Platform.Timing;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Tests.Core;

public sealed class LevelSequenceTests
{
    private static readonly string[] Levels = { GameData.gameLevel1, GameData.gameLevel2, GameData.gameLevel3, GameData.gameLevel4, GameData.gameLevel5 };

    private readonly GameHost _host = new(new HostOptions { Clock = new ManualClock(new DateTime(2026, 1, 1)) });
    private readonly Sprite[] _badges = Enumerable.Range(1, 5).Select(i => new Sprite("badge" + i, new Texture(1, 1))).ToArray();

    public LevelSequenceTests()
    {
        _host.Scenes.Register("Boot", ctx => ctx.Create("Loader").AddComponent<SceneLoadCtrl>());
        foreach (var level in Levels)
        {
            // The level scenes hold just a marker, since the tests look at which scene is active
            // and not at what is in it.
            _host.Scenes.Register(level, ctx => ctx.Create("Marker " + level));
        }

        _host.Scenes.Register("Pass", ctx =>
        {
            var bar = ctx.Create("Bar");
            bar.AddComponent<Slider>();
            var p = bar.AddComponent<ProgressCtrl>();
            // The badges and images are assigned after AddComponent, so the bar can rely on them
            // only once the frames start, not while it is being added.
            p.spriteLevel = _badges;
            p.currentLImage = ctx.Create("Current", bar).AddComponent<Image>();
            p.nextLImage = ctx.Create("Next", bar).AddComponent<Image>();
        });
    }

    /// <summary>
    /// Each read builds a new runner over the same host. Scenes and preferences live in the host
    /// and carry over from one runner to the next.
    /// </summary>
    private HeadlessRunner Runner => new(_host);

    private ProgressCtrl Bar => _host.FindObjectOfType<ProgressCtrl>()!;

    [Fact]
    public void First_run_boot_stores_and_opens_level_1_after_one_frame()
    {
        _host.Scenes.LoadNow("Boot");
        Runner.Frames(1);
        // The loader waits one frame before reading the store.
        Assert.False(_host.Prefs.HasKey(GameData.curGameScene));

        Assert.True(Runner.Until(() => _host.Scenes.ActiveSceneName == GameData.gameLevel1, 1f));
        Assert.Equal(GameData.gameLevel1, _host.Prefs.GetString(GameData.curGameScene));
        Assert.Equal(0, _host.Prefs.GetInt(GameData.transitionLevel));
        // The loader object belonged to the boot scene and disappears with it when the level
        // replaces that scene.
        Assert.Null(_host.Find("Loader"));
    }

    [Fact]
    public void Boot_opens_the_stored_level_and_leaves_the_key_alone()
    {
        _host.Prefs.SetString(GameData.curGameScene, GameData.gameLevel4);
        _host.Scenes.LoadNow("Boot");
        Assert.True(Runner.Until(() => _host.Scenes.ActiveSceneName == GameData.gameLevel4, 1f));
        Assert.Equal(GameData.gameLevel4, _host.Prefs.GetString(GameData.curGameScene));
    }

    /// <summary>
    /// The name must match exactly: an unknown level number, free text, a real scene that is no
    /// level, and a level name with a trailing space all fall back to level 1.
    /// </summary>
    [Theory]
    [InlineData("PlashdaleLevel9")]
    [InlineData("garbage")]
    [InlineData(GameData.SceneName)]
    [InlineData("PlashdaleLevel1 ")]
    public void Boot_starts_level_1_when_the_stored_scene_is_no_level(string stored)
    {
        // Registering this scene makes it loadable, so the test would notice if the loader opened
        // any registered scene instead of checking for a level.
        _host.Scenes.Register(GameData.SceneName, ctx => ctx.Create("Zipline race"));
        _host.Prefs.SetString(GameData.curGameScene, stored);
        _host.Scenes.LoadNow("Boot");

        Assert.True(Runner.Until(() => _host.Scenes.ActiveSceneName == GameData.gameLevel1, 1f));
        Assert.Equal(GameData.gameLevel1, _host.Prefs.GetString(GameData.curGameScene));
        var warning = Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains($"\"{stored}\" names no level scene", warning.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Stages 0 to 3 keep the level and store the stage plus one. Stage 4 stores stage 0 and moves
    /// on a level, with level 5 going to level 1. An empty or unknown level name also ends at level
    /// 1, as if no level had been played.
    /// </summary>
    [Theory]
    [InlineData(GameData.gameLevel1, 0, 0f, 0.197f, 1, GameData.gameLevel1)]
    [InlineData(GameData.gameLevel2, 1, 0.197f, 0.39f, 2, GameData.gameLevel2)]
    [InlineData(GameData.gameLevel3, 2, 0.39f, 0.58f, 3, GameData.gameLevel3)]
    [InlineData(GameData.gameLevel4, 3, 0.58f, 0.77f, 4, GameData.gameLevel4)]
    [InlineData(GameData.gameLevel1, 4, 0.77f, 1f, 0, GameData.gameLevel2)]
    [InlineData(GameData.gameLevel4, 4, 0.77f, 1f, 0, GameData.gameLevel5)]
    [InlineData(GameData.gameLevel5, 4, 0.77f, 1f, 0, GameData.gameLevel1)]
    [InlineData("", 4, 0.77f, 1f, 0, GameData.gameLevel1)]
    [InlineData("ZiplineGame", 4, 0.77f, 1f, 0, GameData.gameLevel1)]
    public void The_bar_fills_the_stage_and_stores_the_next_one(string scene, int stage, float from, float to, int storedStage, string storedScene)
    {
        _host.Prefs.SetString(GameData.curGameScene, scene);
        _host.Prefs.SetInt(GameData.transitionLevel, stage);
        _host.Scenes.LoadNow("Pass");
        var runner = Runner;
        runner.Frames(1);
        Assert.Equal(from, Bar._slider.value, 5);

        // Nothing changes during the first second.
        runner.Seconds(0.95f);
        Assert.Equal(stage, _host.Prefs.GetInt(GameData.transitionLevel));
        Assert.Equal(from, Bar._slider.value, 5);

        runner.Seconds(0.1f);
        // The new values are stored as soon as the wait ends, while the bar is still moving, so
        // leaving during the animation does not lose the progress.
        Assert.Equal(storedStage, _host.Prefs.GetInt(GameData.transitionLevel));
        Assert.Equal(storedScene, _host.Prefs.GetString(GameData.curGameScene));

        // 100 waits of at least 0.01 s: at 60 frames per second, one per frame.
        runner.Frames(90);
        // About four of the 100 steps were taken before the 90 frames, so roughly 94 are done and
        // the bar is still short. Twelve more frames pass 100, and the bar must then stop at its
        // target.
        Assert.True(Bar._slider.value < to);
        runner.Frames(12);
        Assert.Equal(to, Bar._slider.value, 4);
    }

    [Theory]
    [InlineData(GameData.gameLevel1, 0, 1)]
    [InlineData(GameData.gameLevel3, 2, 3)]
    [InlineData(GameData.gameLevel5, 4, 0)]
    [InlineData("", 0, 1)]
    public void Badges_show_this_level_and_the_next(string scene, int current, int next)
    {
        _host.Prefs.SetString(GameData.curGameScene, scene);
        _host.Scenes.LoadNow("Pass");
        Runner.Frames(1);
        Assert.Same(_badges[current], Bar.currentLImage.sprite);
        Assert.Same(_badges[next], Bar.nextLImage.sprite);
        // curLevel is the zero-based index of the next level after wrapping: 1 when level 1 is
        // current, 0 when level 5 is.
        Assert.Equal(next, Bar.curLevel);
    }

    [Fact]
    public void Five_stages_per_level_then_the_next_level_and_level_5_wraps_to_level_1()
    {
        var seen = new List<string>();
        _host.Scenes.LoadNow("Boot");
        Runner.Until(() => _host.Scenes.ActiveSceneName == GameData.gameLevel1, 1f);
        // Five levels of five stages make 25 passes; the 26th shows the wrap to level 1, stage 0.
        for (var pass = 0; pass < 26; pass++)
        {
            // The state is noted before the pass scene runs, so the first entry is what the boot
            // stored and each later one is the work of the pass before it.
            seen.Add(_host.Prefs.GetString(GameData.curGameScene) + ":" + _host.Prefs.GetInt(GameData.transitionLevel));
            _host.Scenes.LoadNow("Pass");
            // The bar saves after one second, so 1.1 s is enough; the rest of its animation is cut
            // off by the next load.
            Runner.Seconds(1.1f);
        }

        var expected = new List<string>();
        foreach (var level in Levels)
        {
            for (var stage = 0; stage < 5; stage++)
            {
                expected.Add(level + ":" + stage);
            }
        }

        expected.Add(GameData.gameLevel1 + ":0");
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void The_slide_takes_the_material_of_the_stored_stage()
    {
        var materials = Enumerable.Range(0, 5).Select(i => new Material("m" + i, Color.White)).ToArray();
        _host.Prefs.SetInt(GameData.transitionLevel, 3);
        _host.Scenes.Register("Slide", ctx =>
        {
            var tube = ctx.Create("Tube");
            // Starting from a different material makes sure the final check can only succeed if
            // the controller has replaced it.
            tube.AddComponent<MeshRenderer>().material = new Material("plain", Color.White);
            tube.AddComponent<SlideMaterialCtrl>().materials = materials;
        });
        _host.Scenes.LoadNow("Slide");
        Runner.Frames(1);
        Assert.Same(materials[3], _host.FindObjectOfType<MeshRenderer>()!.material);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(2, 2)]
    [InlineData(5, 4)]
    [InlineData(99, 4)]
    public void A_stored_stage_out_of_range_is_the_same_stage_for_the_slide_and_the_bar(int stored, int stage)
    {
        var materials = Enumerable.Range(0, 5).Select(i => new Material("m" + i, Color.White)).ToArray();
        // A valid level keeps the stage as the only bad value, so the error count checked below
        // concerns the stage alone.
        _host.Prefs.SetString(GameData.curGameScene, GameData.gameLevel2);
        _host.Prefs.SetInt(GameData.transitionLevel, stored);
        _host.Scenes.Register("Slide", ctx =>
        {
            var tube = ctx.Create("Tube");
            tube.AddComponent<MeshRenderer>().material = new Material("plain", Color.White);
            tube.AddComponent<SlideMaterialCtrl>().materials = materials;
        });
        _host.Scenes.LoadNow("Slide");
        // Additive loading keeps the tube alive beside the bar, and both read the same stored
        // number.
        _host.Scenes.LoadNow("Pass", Quindle.Platform.Scenes.LoadSceneMode.Additive);
        Runner.Frames(1);

        Assert.Same(materials[stage], _host.FindObjectOfType<MeshRenderer>()!.material);
        Assert.Equal(stage, Bar.curTransLevel);
        Assert.Equal(0, _host.Log.ErrorCount);
        Runner.Seconds(1.1f);
        // The next stage is counted from the clamped value, not the stored one: −3 reads as 0 and
        // stores 1, while 99 reads as 4 and stores 0.
        Assert.Equal(stage == 4 ? 0 : stage + 1, _host.Prefs.GetInt(GameData.transitionLevel));
    }
}

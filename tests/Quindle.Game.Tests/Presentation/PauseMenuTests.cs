/*
 * Drives the pause menu through whole slide and zipline levels with scripted keys, a gamepad
 * button and clicks, and checks what it does to the host's pause, game clock and scenes. A test
 * builds a level fixture, attaches the menu to that fixture's host with the matching restart, and
 * then steps frames. Input and clicks are followed by at least one frame before their effect is
 * read. Each test has its own fixture, so no pause or scene carries over.
 */
using Quindle.Game.Core;
using Quindle.Game.Presentation;
using Quindle.Game.Tests.Slide;
using Quindle.Game.Tests.Zipline;
using Quindle.Game.Zipline;
using Quindle.Platform;
using Quindle.Platform.Input;

namespace Quindle.Game.Tests.Presentation;

public sealed class PauseMenuTests
{
    /// <summary>
    /// Holds the key for one frame and leaves it up for the next, so a second tap of the same key
    /// is a new press and not one unbroken hold.
    /// </summary>
    private static void Tap(ScriptedInput input, HeadlessRunner runner, Key key)
    {
        input.HoldKey(key);
        runner.Frame();
        input.ReleaseKey(key);
        runner.Frame();
    }

    [Fact]
    public void Escape_holds_the_slide_race_still_until_Resume_and_Escape_again_closes_it()
    {
        var f = new SlideLevelFixture();
        var menu = PauseMenu.EnsureCreated(f.Host, RaceRestarts.Slide);
        f.PressStart();
        f.Frames(50);
        var at = f.PlayerFollower.transform.position;
        var time = f.Host.Time.time;

        Tap(f.Input, f.Runner, Key.Escape);
        Assert.True(menu.IsOpen);
        Assert.True(f.Host.Paused);
        f.Frames(100);
        Assert.Equal(at.Z, f.PlayerFollower.transform.position.Z, 0.5f);
        // The clock may gain 0.05 s at most around the key press. After Resume, 50 frames carry it
        // past 0.9 s, so 100 frames of running time would land far outside this range.
        Assert.InRange(f.Host.Time.time - time, 0f, 0.05f);

        menu.ResumeButton.Click();
        f.Frames(1);
        Assert.False(menu.IsOpen);
        Assert.False(f.Host.Paused);
        f.Frames(50);
        Assert.True(f.Host.Time.time - time > 0.9f, "game time runs again");

        Tap(f.Input, f.Runner, Key.Escape);
        Assert.True(menu.IsOpen);
        Tap(f.Input, f.Runner, Key.Escape);
        Assert.False(menu.IsOpen);
        Assert.False(f.Host.Paused);
    }

    [Fact]
    public void The_gamepad_start_button_opens_it_too()
    {
        var f = new SlideLevelFixture();
        var menu = PauseMenu.EnsureCreated(f.Host, RaceRestarts.Slide);
        f.Input.HoldButton(PauseMenu.PauseButtonName);
        f.Frames(1);
        Assert.True(menu.IsOpen);
    }

    [Fact]
    public void Restart_loads_the_slide_level_afresh_and_Quit_asks_the_app_to_quit()
    {
        var f = new SlideLevelFixture();
        var menu = PauseMenu.EnsureCreated(f.Host, RaceRestarts.Slide);
        f.PressStart();
        f.Frames(50);
        var first = f.Slider;
        var loads = f.Host.Scenes.LoadCount;

        Tap(f.Input, f.Runner, Key.Escape);
        menu.RestartButton.Click();
        f.Frames(2);
        Assert.False(f.Host.Paused);
        Assert.False(first.Exists);
        Assert.Equal(loads + 1, f.Host.Scenes.LoadCount);
        Assert.True(f.Menu.btnStart.gameObject.activeInHierarchy, "the level starts again at its start screen");
        // The menu outlives the reload: asking again gives the same object, which is why its Quit
        // button can still be used below.
        Assert.Same(menu, PauseMenu.EnsureCreated(f.Host, RaceRestarts.Slide));

        Tap(f.Input, f.Runner, Key.Escape);
        menu.QuitButton.Click();
        f.Frames(1);
        Assert.True(f.Host.Device.QuitRequested);
        Assert.False(f.Host.Paused);
    }

    [Fact]
    public void The_zipline_restarts_its_race_scene_under_the_host_scene()
    {
        using var f = new ZiplineFixture(withHostScene: true);
        var menu = PauseMenu.EnsureCreated(f.Host, RaceRestarts.Zipline);
        f.PressStart();
        f.Frames(30);
        var first = f.Player;

        Tap(f.Input, f.Runner, Key.Escape);
        Assert.True(menu.IsOpen);
        menu.RestartButton.Click();
        f.Frames(6);
        Assert.False(first.Exists);
        Assert.True(f.Host.Scenes.IsLoaded(GameData.SceneName));
        // Only the race scene is replaced; the scene it runs under has to stay loaded.
        Assert.True(f.Host.Scenes.IsLoaded("ZiplineHost"));
        Assert.True(f.Menu.btnStartGame.gameObject.activeSelf);
        Assert.NotSame(first, f.Player);
        Assert.NotNull(f.Host.FindObjectOfType<SceneCtrl>());
    }

    [Fact]
    public void It_stays_shut_while_an_advert_holds_the_game_still()
    {
        var f = new SlideLevelFixture();
        var menu = PauseMenu.EnsureCreated(f.Host, RaceRestarts.Slide);
        f.Host.PushPause();
        Tap(f.Input, f.Runner, Key.Escape);
        Assert.False(menu.IsOpen);
        // A single pop frees the host, so the ignored Escape left no pause of its own behind.
        f.Host.PopPause();
        Assert.False(f.Host.Paused);
    }
}

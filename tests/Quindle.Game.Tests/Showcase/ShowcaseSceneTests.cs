/*
 * Runs the showcase scene headless for 100 simulated seconds and checks that the playlist plays
 * through in order and wraps to its first scene, without logged errors.
 */
using Quindle.Game.Showcase;
using Quindle.Platform;

namespace Quindle.Game.Tests.Showcase;

public sealed class ShowcaseSceneTests
{
    private readonly GameHost _host = new(new HostOptions { Seed = 1 });
    private readonly HeadlessRunner _runner;

    public ShowcaseSceneTests()
    {
        _runner = new HeadlessRunner(_host);
    }

    [Fact]
    public void The_showcase_shows_every_demo_scene_in_turn()
    {
        var loaded = new List<string>();
        _host.Scenes.SceneLoaded += s => loaded.Add(s.name);
        _host.Scenes.LoadNow(ShowcaseScene.Register(_host));
        _runner.Seconds(100f);

        // Skip(1) drops the showcase's own load; the repeated first entry proves that the playlist
        // wraps.
        Assert.Equal(ShowcaseScene.Playlist.Concat(new[] { ShowcaseScene.Playlist[0] }), loaded.Skip(1).Take(5));
        Assert.Equal(0, _host.Log.ErrorCount + _host.Log.ExceptionCount);
        Assert.Equal(2, _host.Scenes.LoadedScenes.Count);
        Assert.Equal(ShowcaseScene.SceneName, _host.Scenes.ActiveSceneName);
    }
}

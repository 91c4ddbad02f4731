using BenchmarkDotNet.Attributes;
using Quindle.Game;
using Quindle.Game.Services;
using Quindle.Game.Settings;
using Quindle.Platform;
using Quindle.Platform.Scenes;

namespace Quindle.Bench;

/// <summary>
/// One scene load as a race start does it, on a host set up as the app does (services installed, no game server):
/// a water-slide level replacing the open one, or the zipline race scene unloaded and loaded again on top of its host
/// scene; then one frame, which starts what the load made. Each run loads the same scene again and again, as a long
/// headless run does (one load a race).
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private const string ZiplineRace = "ZiplineGame";

    private GameHost _host = null!;

    [Params("PlashdaleLevel1", "PlashdaleLevel3", ZiplineRace)]
    public string Scene { get; set; } = "PlashdaleLevel1";

    [GlobalSetup]
    public void OpenMode()
    {
        _host = new GameHost(new HostOptions { Seed = 1 });
        var settings = new GameSettings();
        ServicesInstaller.Install(_host, settings, "off");
        var run = GameModes.Get(Scene == ZiplineRace ? "zipline" : "slide").Start(_host, settings);
        _host.Scenes.LoadNow(run.FirstScene);
        for (var i = 0; i < 10; i++)
        {
            _host.Step(1f / 60f);
        }

        if (!_host.Scenes.IsLoaded(Scene))
        {
            _host.Scenes.LoadNow(Scene);
        }
    }

    [Benchmark]
    public void LoadScene()
    {
        if (Scene == ZiplineRace)
        {
            _host.Scenes.UnloadSceneAsync(ZiplineRace);
            _host.Scenes.ApplyPending();
            _host.Scenes.LoadNow(ZiplineRace, LoadSceneMode.Additive);
        }
        else
        {
            _host.Scenes.LoadNow(Scene);
        }

        _host.Step(1f / 60f);
    }
}

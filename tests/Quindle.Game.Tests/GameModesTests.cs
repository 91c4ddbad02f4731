/*
 * Checks the list of game modes and what starting one hands back. The two race modes need the app
 * services installed on the host beforehand and refuse to start without them. A started mode
 * returns its first scene together with optional parts, which tell whether it races and whether it
 * can play by itself.
 */
using Quindle.Game.Autoplay;
using Quindle.Game.Services;
using Quindle.Game.Settings;
using Quindle.Platform;

namespace Quindle.Game.Tests;

public sealed class GameModesTests
{
    [Fact]
    public void Every_mode_is_listed_once_and_an_unknown_one_is_refused()
    {
        Assert.Equal(["slide", "zipline", "showcase", "boat"], GameModes.Names);
        // Single throws if a name occurs twice, so this line also proves that the names are
        // unique.
        Assert.All(GameModes.Names, n => Assert.Same(GameModes.All.Single(m => m.Name == n), GameModes.Get(n)));
        Assert.False(GameModes.IsKnown("kart"));
        Assert.Throws<ArgumentException>(() => GameModes.Get("kart"));
    }

    [Theory]
    [InlineData("slide")]
    [InlineData("zipline")]
    public void A_race_mode_without_the_app_services_fails_at_start_naming_what_is_missing(string name)
    {
        var host = new GameHost(new HostOptions { Seed = 1 });

        var e = Assert.Throws<InvalidOperationException>(() => GameModes.Get(name).Start(host, new GameSettings()));

        Assert.Contains("No GameSettings service", e.Message);
        Assert.Contains("the " + name + " mode", e.Message);
    }

    [Theory]
    [InlineData("slide", "Boot", true)]
    [InlineData("zipline", "ZiplineHost", true)]
    [InlineData("showcase", "ShowcaseHost", false)]
    [InlineData("boat", "BoatLake", false)]
    public void A_started_mode_names_its_first_scene_and_says_whether_it_races(string name, string firstScene, bool races)
    {
        var host = new GameHost(new HostOptions { Seed = 1 });
        var settings = new GameSettings();
        // The services must be on the host before Start is called, and the using declaration
        // disposes of them when the test ends.
        using var installed = ServicesInstaller.Install(host, settings, "off");

        var run = GameModes.Get(name).Start(host, settings);

        Assert.Equal(firstScene, run.FirstScene);
        Assert.Equal(races, run.RaceRunning is not null);
        Assert.Equal(races, run.Stats is RaceStats);
        // An autoplayer does not imply a race: boat has one but neither race state nor race
        // statistics, while showcase has none of the three.
        Assert.Equal(name != "showcase", run.Autoplayer is not null);
    }
}

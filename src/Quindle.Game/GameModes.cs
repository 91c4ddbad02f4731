using Quindle.Game.Autoplay;
using Quindle.Game.Demo;
using Quindle.Game.Presentation;
using Quindle.Game.Scenes;
using Quindle.Game.Services;
using Quindle.Game.Settings;
using Quindle.Platform;

namespace Quindle.Game;

/// <summary>The app's modes and the first scene each opens.</summary>
public static class GameModes
{
    public static readonly IReadOnlyList<string> Names = new[] { "slide", "zipline", "showcase", "boat" };

    public static bool IsKnown(string mode) => Names.Contains(mode, StringComparer.Ordinal);

    /// <summary>
    /// Registers the scenes <paramref name="mode"/> needs on the host and returns the name of the first one.
    /// A mode may also put an autoplay player or summary contributors on the host's <see cref="RunHooks"/>.
    /// </summary>
    public static string Register(GameHost host, string mode, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(settings);
        if (!IsKnown(mode))
        {
            throw new ArgumentException("Unknown mode: " + mode, nameof(mode));
        }

        var hooks = host.Services.Get<RunHooks>();
        switch (mode)
        {
            case "slide":
                if (hooks is not null)
                {
                    var races = new SlideRaceStats(host);
                    hooks.Stats.Add(races);
                    hooks.RaceRunning = () => races.RaceRunning;
                    hooks.Autoplayer = new SlideAutoplayer(host.Random.Seed);
                }

                host.Services.Add(new SceneExtras
                {
                    // The boot scene makes the persistent services object (once per process); every level
                    // carries the advert entry point its race flow calls.
                    Boot = ctx =>
                    {
                        ServicesObject.EnsureCreated(ctx.Host, settings);
                        PauseMenu.EnsureCreated(ctx.Host, RaceRestarts.Slide);
                    },
                    Level = ctx => ctx.Create("AdEntry").AddComponent<AdmobPlayCtrl>(),
                });
                return SlideMode.Register(host);
            case "zipline":
                if (hooks is not null)
                {
                    var races = new ZiplineRaceStats(host);
                    hooks.Stats.Add(races);
                    hooks.RaceRunning = () => races.RaceRunning;
                    hooks.Autoplayer = new ZiplineAutoplayer(host.Random.Seed);
                }

                // The host scene makes the persistent services object; the race scene carries its own advert entry point.
                host.Services.Add(new SceneExtras
                {
                    Boot = ctx =>
                    {
                        ServicesObject.EnsureCreated(ctx.Host, settings);
                        PauseMenu.EnsureCreated(ctx.Host, RaceRestarts.Zipline);
                    },
                });
                return Scenes.Zipline.ZiplineMode.Register(host);
            case "boat":
                return Scenes.Boat.BoatMode.Register(host);
            case "showcase":
                return Scenes.Showcase.ShowcaseScene.Register(host);
            default:
                // The other modes open the drawing showcase until their scenes exist.
                DrawingShowcaseScene.Register(host);
                return DrawingShowcaseScene.SceneName;
        }
    }
}

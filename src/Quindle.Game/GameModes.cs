using Quindle.Game.Boat;
using Quindle.Game.Presentation;
using Quindle.Game.Services;
using Quindle.Game.Settings;
using Quindle.Game.Showcase;
using Quindle.Game.Slide;
using Quindle.Game.Zipline;
using Quindle.Platform.Net;
using Quindle.Platform.Sdk;

namespace Quindle.Game;

/// <summary>The app's modes, each written once: what it registers, adds, plays and reports.</summary>
public static class GameModes
{
    /// <summary>What the persistent services object's components look up on the host.</summary>
    private static readonly Type[] RaceServices =
    [
        typeof(GameSettings), typeof(GameServerLink), typeof(IFormPoster), typeof(AdNetwork), typeof(AttributionTracker),
        typeof(LocalNotificationService), typeof(NativeActivityBridge), typeof(AnalyticsLog),
    ];

    public static readonly IReadOnlyList<GameMode> All =
    [
        // The boot scene makes the persistent services object (once per process); every level carries the advert
        // entry point its race flow calls.
        new GameMode("slide", (host, settings) => SlideMode.Register(
            host,
            boot: ctx =>
            {
                ServicesObject.EnsureCreated(ctx.Host, settings);
                PauseMenu.EnsureCreated(ctx.Host, RaceRestarts.Slide);
            },
            level: ctx => ctx.Create("AdEntry").AddComponent<AdmobPlayCtrl>()))
        {
            Autoplayer = host => new SlideAutoplayer(host.Random.Seed),
            Stats = host => new SlideRaceStats(host),
            NeededServices = RaceServices,
        },

        // The host scene makes the persistent services object; the race scene carries its own advert entry point.
        new GameMode("zipline", (host, settings) => ZiplineMode.Register(
            host,
            boot: ctx =>
            {
                ServicesObject.EnsureCreated(ctx.Host, settings);
                PauseMenu.EnsureCreated(ctx.Host, RaceRestarts.Zipline);
            }))
        {
            Autoplayer = host => new ZiplineAutoplayer(host.Random.Seed),
            Stats = host => new ZiplineRaceStats(host),
            NeededServices = RaceServices,
        },

        new GameMode("showcase", (host, _) => ShowcaseScene.Register(host)),

        new GameMode("boat", (host, _) => BoatMode.Register(host))
        {
            Autoplayer = _ => new BoatAutoplayer(),
            Stats = host => new BoatStats(host),
        },
    ];

    public static readonly IReadOnlyList<string> Names = All.Select(m => m.Name).ToArray();

    public static bool IsKnown(string mode) => Names.Contains(mode, StringComparer.Ordinal);

    public static GameMode Get(string mode) =>
        All.FirstOrDefault(m => m.Name == mode) ?? throw new ArgumentException("Unknown mode: " + mode, nameof(mode));
}

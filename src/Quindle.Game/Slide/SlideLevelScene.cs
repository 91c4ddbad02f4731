/*
 * Builds the five water-slide levels as scenes. Register stores one builder per scene name, and
 * that builder runs when its scene is built, looks up the level's design and calls Build. Build
 * goes from the world and track to the racers, the camera, the race menu and the screens, since
 * each step takes objects that an earlier one returned. Its main work beyond calling the builders
 * is wiring: SlideGameMenuCtrl gets its references here and in SlideScreens.Build, and needs them
 * before its Start adds the button listeners.
 */
using Quindle.Game.Core;
using Quindle.Game.Ghosts;
using Quindle.Game.SceneBuilding;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Slide;

/// <summary>One water-slide level scene ("PlashdaleLevel1" … "PlashdaleLevel5"), built from its design.</summary>
public static class SlideLevelScene
{
    public static readonly string[] Names = [GameData.gameLevel1, GameData.gameLevel2, GameData.gameLevel3, GameData.gameLevel4, GameData.gameLevel5];

    /// <param name="extra">Added at the end of every level (the advert entry point); nothing when null.</param>
    public static void Register(Quindle.Platform.GameHost host, Action<SceneBuildContext>? extra = null)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            // The lambda runs later and needs its own copy: a captured i would have reached 5 by
            // then, so every scene would ask for level 6.
            var level = i + 1;
            host.Scenes.Register(Names[i], ctx =>
            {
                Build(ctx, TrackDesigns.For(level));
                extra?.Invoke(ctx);
            });
        }
    }

    public static void Build(SceneBuildContext ctx, TrackDesign design)
    {
        var host = ctx.Host;
        // Seeding by level gives the same sequence on each build, for example 93 for level 3. Pads
        // and pullbacks share this generator in turn, so swapping the two calls can move both.
        var rng = new Random(design.Level * 31);
        SlideWorld.BuildEnvironment(host, design);
        var track = SlideTrackBuilder.BuildTrack(host, design, out var path);
        var speedups = SlideTrackBuilder.BuildSpeedPads(host, track, rng);
        SlideTrackBuilder.BuildPullbacks(host, track, rng);
        SlideTrackBuilder.BuildCatchVolumes(host, track, path);
        SlideTrackBuilder.BuildFinish(host, track);
        var pool = SlideWorld.BuildPool(host, track);
        SlideWorld.BuildSupports(host, track, design);

        var player = SlideRigs.BuildPlayer(host, track);
        var rivals = SlideRigs.BuildRivals(host, track);
        // The rivals do not exist yet while BuildPlayer runs, so this link is made afterwards.
        player.Slider.aiManager = rivals;
        var follow = SlideRigs.BuildCamera(host, player, pool, out var camera);

        var flow = host.CreateObject("GameMenu");
        var menu = flow.AddComponent<SlideGameMenuCtrl>();
        var rank = host.CreateObject("RankCtrl").AddComponent<RankCtrl>();
        menu.mainCamera = camera;
        menu.player = player.Follower;
        menu.nearPointCtrl = player.Tracker;
        menu.sliderCtrl = player.Slider;
        menu.aiManager = rivals;
        menu.rankCtrl = rank;
        menu.speedups = speedups;
        SlideScreens.Build(host, menu, rank, design.Level);
        if (GhostRaceCtrl.EnabledOn(host))
        {
            var slider = player.Slider;
            GhostRigs.Slide(host, slider.transform, slider.GetComponent<Quindle.Platform.Animation.Animator>()!, new SlideGhostView(slider, menu, track), GhostLevels.Slide(design.Level));
        }

        _ = follow;
    }
}

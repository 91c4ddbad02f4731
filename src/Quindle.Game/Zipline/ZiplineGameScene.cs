using Quindle.Game.Core;
using Quindle.Game.Ghosts;
using Quindle.Game.SceneBuilding;
using Quindle.Game.Services;
using Quindle.Platform;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Zipline;

/// <summary>
/// The zipline race scene ("ZiplineGame"): the valley, the two fixed courses and the generated-course holder, the
/// player's rider, the chase camera, the screen, the race flow and the rival pool.
/// </summary>
public static class ZiplineGameScene
{
    public static void Register(GameHost host) => host.Scenes.Register(GameData.SceneName, Build);

    public static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        // The stored level decides which course shows on the start screen; the race flow reads it again.
        var level = host.Prefs.GetInt(GameData.gameLevel, 0);
        ZiplineWorld.Build(host);
        var course0 = ZiplineCourses.FixedCourse0(host);
        var course1 = ZiplineCourses.FixedCourse1(host);
        var generated = ZiplineCourses.GeneratedCourse(host);
        course0.gameObject.SetActive(level == 0);
        course1.gameObject.SetActive(level == 1);
        generated.Holder.SetActive(level >= 2);
        var startCable = level switch { 0 => course0, 1 => course1, _ => generated.Start };
        if (level >= 2)
        {
            // Shown at once so the start screen has a cable to look at; the race flow keeps it shown.
            generated.Start.gameObject.SetActive(true);
            generated.End.gameObject.SetActive(true);
        }

        // Race flow first: at the start of a race the course is built and the rivals placed before anyone else acts.
        ctx.Create("GameCtrl").AddComponent<GameCtrl>();
        var levels = ctx.Create("GameLevelCtrl").AddComponent<GameLevelCtrl>();
        levels.splineCtrls = [course0, course1];
        levels.moreLevelPath = generated.Holder;
        levels.startSpline = generated.Start;
        var mid = ctx.Create("MidPathCtrl").AddComponent<MidPathCtrl>();
        mid.startLine = generated.Start;
        mid.midLine = generated.Mid;
        mid.endLine = generated.End;

        var player = ZiplineRigs.BuildPlayer(host, startCable);
        ZiplineRigs.BuildCamera(host, player.Root);
        ZiplineScreens.Build(host, player.Ctrl, level);
        if (GhostRaceCtrl.EnabledOn(host))
        {
            var pose = player.Ctrl.hxsMode.GetComponent<Quindle.Platform.Animation.Animator>();
            GhostRigs.Zipline(host, player.Root.transform, pose, new ZiplineGhostView(player.Ctrl), GhostLevels.Zipline(level));
        }

        ctx.Create("ADPlayCtrl").AddComponent<ADPlayCtrl>();

        // The rival pool last: its copies register with the event hub after every other listener of the scene.
        var poolObject = ctx.Create("AIPool");
        var pool = poolObject.AddComponent<AIPool>();
        pool.templateAI = ZiplineRigs.BuildRivalTemplate(host, ctx.Create("RivalTemplate"));
    }
}

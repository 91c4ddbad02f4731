using Quindle.Game.ZiplineRace;
using Quindle.Platform;

namespace Quindle.Game.Scenes.Zipline;

/// <summary>The zipline mode's host scene: the persistent services and the loader of the race scene.</summary>
public static class ZiplineHostScene
{
    public const string Name = "ZiplineHost";

    public static void Register(GameHost host)
    {
        host.Scenes.Register(Name, ctx =>
        {
            ctx.Host.Services.Get<SceneExtras>()?.Boot?.Invoke(ctx);
            ctx.Create("SceneCtrl").AddComponent<SceneCtrl>();
        });
    }
}

using Quindle.Game.Core;
using Quindle.Platform;

namespace Quindle.Game.Scenes;

/// <summary>The first scene of the water-slide mode: it only opens the stored level scene.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Register(GameHost host)
    {
        host.Scenes.Register(Name, ctx =>
        {
            ctx.Host.Services.Get<SceneExtras>()?.Boot?.Invoke(ctx);
            ctx.Create("SceneLoad").AddComponent<SceneLoadCtrl>();
        });
    }
}

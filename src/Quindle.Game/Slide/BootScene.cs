using Quindle.Game.Core;
using Quindle.Platform;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Slide;

/// <summary>The first scene of the water-slide mode: it only opens the stored level scene.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    /// <param name="extra">What the mode adds before the loader (the persistent services); nothing when null.</param>
    public static void Register(GameHost host, Action<SceneBuildContext>? extra = null)
    {
        host.Scenes.Register(Name, ctx =>
        {
            extra?.Invoke(ctx);
            ctx.Create("SceneLoad").AddComponent<SceneLoadCtrl>();
        });
    }
}

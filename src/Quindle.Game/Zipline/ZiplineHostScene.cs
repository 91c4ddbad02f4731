using Quindle.Platform;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Zipline;

/// <summary>The zipline mode's host scene: the persistent services and the loader of the race scene.</summary>
public static class ZiplineHostScene
{
    public const string Name = "ZiplineHost";

    /// <param name="extra">What the mode adds before the loader (the persistent services); nothing when null.</param>
    public static void Register(GameHost host, Action<SceneBuildContext>? extra = null)
    {
        host.Scenes.Register(Name, ctx =>
        {
            extra?.Invoke(ctx);
            ctx.Create("SceneCtrl").AddComponent<SceneCtrl>();
        });
    }
}

using Quindle.Platform.Scenes;

namespace Quindle.Game.Scenes;

/// <summary>
/// What the composition root adds to the game's scenes (the persistent services object, the advert entry
/// point). Kept in the host's services so each host, and each test, has its own.
/// </summary>
public sealed class SceneExtras
{
    /// <summary>Runs while the boot scene (or the zipline host scene) is built.</summary>
    public Action<SceneBuildContext>? Boot { get; set; }

    /// <summary>Runs at the end of building every race level scene.</summary>
    public Action<SceneBuildContext>? Level { get; set; }
}

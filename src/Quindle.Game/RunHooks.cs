namespace Quindle.Game;

/// <summary>
/// What a mode hands back to the app besides its first scene: an autoplay player and contributors to the run
/// summary. The app puts one on the host's services before the mode registers its scenes.
/// </summary>
public sealed class RunHooks
{
    public IAutoplayer? Autoplayer { get; set; }

    public List<IStatsContributor> Stats { get; } = new();
}

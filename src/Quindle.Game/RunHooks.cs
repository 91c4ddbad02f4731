namespace Quindle.Game;

/// <summary>
/// What a mode hands back to the app besides its first scene: an autoplay player and contributors to the run
/// summary. The app puts one on the host's services before the mode registers its scenes.
/// </summary>
public sealed class RunHooks
{
    public IAutoplayer? Autoplayer { get; set; }

    public List<IStatsContributor> Stats { get; } = new();

    /// <summary>True while the mode's race is under way (null for modes without races); the app measures race frames by it.</summary>
    public Func<bool>? RaceRunning { get; set; }
}

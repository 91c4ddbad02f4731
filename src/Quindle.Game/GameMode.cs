using Quindle.Game.Settings;
using Quindle.Platform;

namespace Quindle.Game;

/// <summary>
/// One way to run the game (an entry of <see cref="GameModes.All"/>): its scenes, with what the mode adds to them
/// passed in, its scripted player for <c>--autoplay</c>, its share of the run summary and the app services its
/// scenes cannot do without.
/// </summary>
public sealed class GameMode
{
    public GameMode(string name, Func<GameHost, GameSettings, string> registerScenes)
    {
        Name = name;
        RegisterScenes = registerScenes;
    }

    public string Name { get; }

    /// <summary>Registers the mode's scenes on a host and returns the name of the first one.</summary>
    public Func<GameHost, GameSettings, string> RegisterScenes { get; }

    public Func<GameHost, IAutoplayer>? Autoplayer { get; init; }

    /// <summary>The mode's summary keys; a <see cref="Autoplay.RaceStats"/> also tells the app when a race runs.</summary>
    public Func<GameHost, IStatsContributor>? Stats { get; init; }

    /// <summary>Services the app must have put on the host; checked before any scene is registered.</summary>
    public IReadOnlyList<Type> NeededServices { get; init; } = [];

    /// <summary>Checks the needed services, makes the mode's statistics and player, and registers its scenes.</summary>
    public ModeRun Start(GameHost host, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(settings);
        foreach (var type in NeededServices)
        {
            host.Services.Require(type, "the " + Name + " mode");
        }

        var stats = Stats?.Invoke(host);
        var autoplayer = Autoplayer?.Invoke(host);
        var first = RegisterScenes(host, settings);
        return new ModeRun(first, autoplayer, stats);
    }
}

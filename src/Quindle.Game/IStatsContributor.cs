namespace Quindle.Game;

/// <summary>Adds keys to the one-line run summary (<c>--stats</c>); keys are camelCase and stay stable for scripts.</summary>
public interface IStatsContributor
{
    void AddStats(IDictionary<string, object> stats);
}

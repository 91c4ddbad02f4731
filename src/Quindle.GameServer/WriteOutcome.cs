namespace Quindle.GameServer;

/// <summary>What one committed write produced: the new row's id, and whether a placeholder user was added for it.</summary>
public readonly record struct WriteOutcome(long Id, bool AddedPlaceholderUser);

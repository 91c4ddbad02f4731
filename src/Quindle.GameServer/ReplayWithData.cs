namespace Quindle.GameServer;

/// <summary>A level record together with its replay data.</summary>
public sealed record ReplayWithData(ReplayRecord Record, string GameData);

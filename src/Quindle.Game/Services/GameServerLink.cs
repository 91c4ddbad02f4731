namespace Quindle.Game.Services;

/// <summary>Where the game server is for this run: its base address ("scheme://host:port/"), or null when switched off.</summary>
public sealed record GameServerLink(string? BaseAddress);

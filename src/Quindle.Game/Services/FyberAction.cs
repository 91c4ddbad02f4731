using Quindle.Platform.Scenes;

namespace Quindle.Game.Services;

/// <summary>A placeholder for an offer wall the game does not use.</summary>
public sealed class FyberAction : Component
{
}

using Quindle.Platform.Scenes;

namespace Quindle.Game.Services;

/// <summary>The purchase catalogue as scene data; nothing buys anything in this game.</summary>
public sealed class Purchaser : Component
{
    public IAPItem[] iapItems = [];
}

using Quindle.Platform.Scenes;

namespace Quindle.Game.Services;

/// <summary>Records itself at creation and does nothing else.</summary>
public sealed class OpenAD : Component
{
    public static OpenAD? instence;

    internal static void ResetForTests() => instence = null;

    protected override void Awake() => instence = this;
}

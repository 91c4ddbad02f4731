namespace Quindle.Platform.Scenes;

/// <summary>
/// Marks components that keep ticking while an overlay (a full-screen advert) pauses the game, such as the overlay itself.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunsWhilePausedAttribute : Attribute
{
}

namespace Quindle.Platform.Scenes;

/// <summary>Marks a public field that a copy starts afresh instead of taking over (runtime state, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}

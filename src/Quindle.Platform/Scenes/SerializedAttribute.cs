namespace Quindle.Platform.Scenes;

/// <summary>
/// Marks a non-public field that a copy of the object must carry over. Public fields are always copied.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}

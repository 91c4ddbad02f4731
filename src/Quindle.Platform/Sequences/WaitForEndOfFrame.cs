namespace Quindle.Platform.Sequences;

/// <summary>Yielded by a timed sequence to resume at the end of this frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

namespace Quindle.Platform.Sequences;

/// <summary>Yielded by a timed sequence to resume after a number of seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

namespace Quindle.Platform.Timing;

/// <summary>The local date-time source; tests replace it to set the day.</summary>
public interface IClock
{
    DateTime Now { get; }
}

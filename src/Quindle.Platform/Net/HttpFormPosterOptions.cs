namespace Quindle.Platform.Net;

public sealed class HttpFormPosterOptions
{
    /// <summary>A post that has no complete reply after this long fails with a timeout text.</summary>
    public double TimeoutSeconds { get; set; } = 10;

    /// <summary>Longest reply body read, in bytes; a longer one fails rather than filling memory.</summary>
    public int MaxResponseBytes { get; set; } = 256 * 1024;

    /// <summary>
    /// True in a run without a window: each post is sent, one at a time and in the order made, and its reply (or
    /// its time-out) awaited before the frame goes on, so the next frame sees it whatever the speed of the frames.
    /// </summary>
    public bool AnswerWithinFrame { get; set; }
}

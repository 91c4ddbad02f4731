namespace Quindle.Platform.Net;

/// <summary>
/// The poster used when the game server is switched off: it sends nothing and reports nothing. Each operation comes back
/// already done and marked <see cref="FormPostOperation.dropped"/>, and the completion is not called, so a switched-off
/// server neither fills the error log nor runs reply handlers.
/// </summary>
public sealed class OffFormPoster : IFormPoster
{
    public int PostsSent => 0;

    public int PostsFailed => 0;

    public int PostsInFlight => 0;

    public int PostsDropped { get; private set; }

    public FormPostOperation Post(string url, IEnumerable<KeyValuePair<string, string>> fields, Action<FormPostOperation>? completed = null)
    {
        PostsDropped++;
        return FormPostOperation.Dropped(url);
    }
}

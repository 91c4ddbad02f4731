namespace Quindle.Platform.Net;

/// <summary>
/// One form post. Its result fields are written on the main thread only, at the moment <see cref="isDone"/> turns
/// true, so game code can poll it from a timed sequence without locks.
/// </summary>
public sealed class FormPostOperation
{
    internal FormPostOperation(string url)
    {
        Url = url;
    }

    public string Url { get; }

    public bool isDone { get; private set; }

    /// <summary>Empty when the post succeeded; otherwise why it failed.</summary>
    public string error { get; private set; } = string.Empty;

    /// <summary>The reply body as text; empty after a failure.</summary>
    public string text { get; private set; } = string.Empty;

    /// <summary>True when nothing was sent because posting is switched off; such an operation is done at once.</summary>
    public bool dropped { get; private set; }

    internal static FormPostOperation Dropped(string url)
    {
        var op = new FormPostOperation(url) { dropped = true };
        op.isDone = true;
        return op;
    }

    internal void Complete(string errorText, string responseText)
    {
        error = errorText;
        text = errorText.Length == 0 ? responseText : string.Empty;
        isDone = true;
    }
}

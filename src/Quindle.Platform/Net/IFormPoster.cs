namespace Quindle.Platform.Net;

/// <summary>
/// Posts ordered text fields as a form (application/x-www-form-urlencoded, UTF-8). <see cref="Post"/> returns at once;
/// the operation completes later on the main thread with an error text or the reply text. Nothing is thrown to the caller.
/// </summary>
public interface IFormPoster
{
    /// <summary>Posts that got a 2xx reply.</summary>
    int PostsSent { get; }

    /// <summary>Posts that ended with an error text (transport error, non-2xx status, timeout, oversized reply).</summary>
    int PostsFailed { get; }

    /// <summary>Posts started and not yet completed.</summary>
    int PostsInFlight { get; }

    FormPostOperation Post(string url, IEnumerable<KeyValuePair<string, string>> fields, Action<FormPostOperation>? completed = null);
}

/*
 * Stands in for a real poster so that tests can inspect forms: Post copies the address and fields
 * into Posts, then lets an OffFormPoster produce the operation the caller gets back.
 */
using Quindle.Platform.Net;

namespace Quindle.Game.Tests.Services;

/// <summary>Keeps each form it is given and sends nothing.</summary>
internal sealed class RecordingPoster : IFormPoster
{
    private readonly OffFormPoster _off = new();

    public List<(string Url, List<KeyValuePair<string, string>> Fields)> Posts { get; } = new();

    public int PostsSent => 0;

    public int PostsFailed => 0;

    public int PostsInFlight => 0;

    /// <summary>
    /// Runs over Posts again at each enumeration, so it also sees forms added later.
    /// </summary>
    public IEnumerable<string> Events => Posts.Where(p => p.Url.EndsWith("UploadGameMoveDate", StringComparison.Ordinal)).Select(p => Field(p.Fields, "EventName"));

    /// <summary>
    /// Throws when the form has no such field.
    /// </summary>
    public static string Field(List<KeyValuePair<string, string>> fields, string name) => fields.First(f => f.Key == name).Value;

    public FormPostOperation Post(string url, IEnumerable<KeyValuePair<string, string>> fields, Action<FormPostOperation>? completed = null)
    {
        // The copy keeps the recorded fields unchanged if the caller reuses its collection.
        Posts.Add((url, fields.ToList()));
        return _off.Post(url, fields, completed);
    }
}

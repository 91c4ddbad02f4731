using System.Globalization;

namespace Quindle.Game.Ghosts;

/// <summary>
/// The player's own best run of each course, one file per level and course in the data folder's "ghosts" folder.
/// File names are made from the game's own numbers only. Written through a temporary file and a rename, so a run
/// cut off mid-write leaves the previous best in place.
/// </summary>
public sealed class GhostStore
{
    private readonly string? _folder;

    /// <param name="dataDirectory">The data folder; none keeps nothing.</param>
    public GhostStore(string? dataDirectory)
    {
        _folder = dataDirectory is null ? null : Path.Combine(dataDirectory, "ghosts");
    }

    public string? PathOf(int levelId, uint courseHash) =>
        _folder is null ? null : Path.Combine(_folder, "best-" + levelId.ToString(CultureInfo.InvariantCulture) + "-" + courseHash.ToString("x8", CultureInfo.InvariantCulture) + ".txt");

    /// <summary>The stored text, or null when there is none or it cannot be read.</summary>
    public string? Load(int levelId, uint courseHash, out string? problem)
    {
        problem = null;
        var path = PathOf(levelId, courseHash);
        if (path is null || !File.Exists(path))
        {
            return null;
        }

        try
        {
            var info = new FileInfo(path);
            if (info.Length > GhostCodec.MaxTextLength)
            {
                problem = "too large";
                return null;
            }

            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Keeps <paramref name="text"/> as the course's best; false (with the reason) when it could not be written.</summary>
    public bool Save(int levelId, uint courseHash, string text, out string? problem)
    {
        problem = null;
        var path = PathOf(levelId, courseHash);
        if (path is null)
        {
            return false;
        }

        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder!);
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            try
            {
                File.Delete(temp);
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
                // The temporary file stays; the next save overwrites it.
            }

            return false;
        }
    }
}

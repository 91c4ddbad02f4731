namespace Quindle.App;

/// <summary>Checks before the run that a screenshot can be written where it was asked for, so the run is not wasted.</summary>
public static class ScreenshotTarget
{
    /// <summary>Null when <paramref name="path"/> can be written, otherwise one line saying why not.</summary>
    public static string? Problem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "--screenshot: '" + path + "' is not a usable file name.";
        }

        if (Directory.Exists(full))
        {
            return "--screenshot: " + full + " is a folder; give a file name such as shot.png.";
        }

        var existed = File.Exists(full);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }

            if (!existed)
            {
                File.Delete(full);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "--screenshot: cannot write " + full + ": " + e.Message;
        }
    }
}

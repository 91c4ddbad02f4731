namespace Quindle.App;

/// <summary>Where the game keeps its data by each platform's convention.</summary>
public static class DataFolder
{
    /// <summary>
    /// Linux: $XDG_DATA_HOME/Quindle or ~/.local/share/Quindle; Windows: %LOCALAPPDATA%\Quindle;
    /// macOS: ~/Library/Application Support/Quindle. The runtime's local application data folder is exactly that.
    /// </summary>
    public static string Default()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
        {
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(baseDir, "Quindle");
    }
}

using System.Globalization;
using System.Text;

namespace Quindle.App;

/// <summary>
/// The log file, kept within a fixed share of the disk: when quindle.log reaches <see cref="FileLimitBytes"/> it
/// becomes quindle.1.log (the older ones move up to .2, .3 …) and a new file begins; the oldest beyond
/// <see cref="RolledFiles"/> is dropped. The folder so never holds much more than
/// (<see cref="RolledFiles"/> + 1) × <see cref="FileLimitBytes"/>, across runs as well as within one.
/// Not thread-safe: the caller serialises writes. Lines are buffered: <see cref="Flush"/> (or disposing) puts them on disk.
/// </summary>
public sealed class RollingLogFile : IDisposable
{
    /// <summary>About 10 MB in all with the defaults: four rolled files and the current one of 2 MB each.</summary>
    public const long DefaultFileLimitBytes = 2L * 1024 * 1024;

    public const int DefaultRolledFiles = 4;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private StreamWriter? _writer;
    private long _length;

    public RollingLogFile(string path, long fileLimitBytes = DefaultFileLimitBytes, int rolledFiles = DefaultRolledFiles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(fileLimitBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(rolledFiles, 0);
        Path = System.IO.Path.GetFullPath(path);
        FileLimitBytes = fileLimitBytes;
        RolledFiles = rolledFiles;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        Open();
    }

    public string Path { get; }

    public long FileLimitBytes { get; }

    public int RolledFiles { get; }

    /// <summary>The file that <paramref name="index"/> rolls made of the current one: quindle.log → quindle.1.log.</summary>
    public string RolledPath(int index) => index == 0
        ? Path
        : System.IO.Path.Combine(
            System.IO.Path.GetDirectoryName(Path)!,
            System.IO.Path.GetFileNameWithoutExtension(Path) + "." + index.ToString(CultureInfo.InvariantCulture) + System.IO.Path.GetExtension(Path));

    public void WriteLine(ReadOnlySpan<char> text)
    {
        var bytes = Utf8.GetByteCount(text) + Environment.NewLine.Length;
        if (_length > 0 && _length + bytes > FileLimitBytes)
        {
            Roll();
        }

        _writer!.WriteLine(text);
        _length += bytes;
    }

    /// <summary>Writes the buffered lines to the file.</summary>
    public void Flush() => _writer?.Flush();

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }

    private void Open()
    {
        // A file left over from earlier runs counts against the limit like this run's lines.
        var existing = File.Exists(Path) ? new FileInfo(Path).Length : 0;
        if (existing >= FileLimitBytes)
        {
            RollFiles();
            existing = 0;
        }

        _writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete), Utf8);
        _length = existing;
    }

    private void Roll()
    {
        _writer?.Dispose();
        _writer = null;
        RollFiles();
        Open();
    }

    private void RollFiles()
    {
        if (RolledFiles == 0)
        {
            File.Delete(Path);
            return;
        }

        File.Delete(RolledPath(RolledFiles));
        for (var i = RolledFiles - 1; i >= 0; i--)
        {
            var from = RolledPath(i);
            if (File.Exists(from))
            {
                File.Move(from, RolledPath(i + 1), overwrite: true);
            }
        }

        // Files written before the limit existed may be far bigger than it: drop the oldest until the rolled
        // files and a full current one fit in the folder's share.
        var room = FileLimitBytes * RolledFiles;
        long kept = 0;
        for (var i = 1; i <= RolledFiles; i++)
        {
            var file = new FileInfo(RolledPath(i));
            if (!file.Exists)
            {
                continue;
            }

            kept += file.Length;
            if (kept > room)
            {
                for (var j = RolledFiles; j >= i; j--)
                {
                    File.Delete(RolledPath(j));
                }

                break;
            }
        }
    }
}

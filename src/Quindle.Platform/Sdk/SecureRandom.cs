namespace Quindle.Platform.Sdk;

/// <summary>
/// Unguessable numbers from the operating system's secure generator (the one behind <see cref="Guid.NewGuid"/>:
/// getrandom or arc4random on Linux and macOS, BCrypt on Windows). <c>RandomNumberGenerator</c> would do as well but
/// loads OpenSSL on Linux, about 5 MB of the game's working set, for one number at start-up.
/// </summary>
public static class SecureRandom
{
    /// <summary>A uniformly drawn integer in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public static int Int32(int min, int max)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(min, max);
        var range = (uint)((long)max - min);
        // Draws at or above the last whole multiple of the range are thrown back, so every value is equally likely.
        var limit = uint.MaxValue - (uint.MaxValue % range);
        Span<byte> bytes = stackalloc byte[16];
        while (true)
        {
            Guid.NewGuid().TryWriteBytes(bytes);
            // Bytes 0-3 of a version 4 GUID are all random (the version and variant bits sit in bytes 6-8).
            var draw = BitConverter.ToUInt32(bytes);
            if (draw < limit)
            {
                return (int)(min + (draw % range));
            }
        }
    }
}

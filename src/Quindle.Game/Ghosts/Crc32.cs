namespace Quindle.Game.Ghosts;

/// <summary>The common CRC-32 (polynomial 0xEDB88320) over the characters of a text, each taken as one byte.</summary>
internal static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    public static uint Of(ReadOnlySpan<char> text)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var ch in text)
        {
            crc = Table[(crc ^ (byte)ch) & 0xFF] ^ (crc >> 8);
        }

        return ~crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[i] = c;
        }

        return table;
    }
}

/*
 * Feeds single lines in the layout of a Linux process memory map to DriverCodePages.Parse, which
 * returns the start and end address of a mapping or null.
 */
namespace Quindle.Desktop.Tests;

public sealed class DriverCodePagesTests
{
    [Theory]
    [InlineData("7f3a1c000000-7f3a22800000 r-xp 00c3d000 08:01 1234 /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 0x7f3a1c000000UL, 0x7f3a22800000UL)]
    [InlineData("7f0000001000-7f0000002000 r-xp 00000000 08:01 99 /opt/mesa/lib/libLLVM.so.19.1", 0x7f0000001000UL, 0x7f0000002000UL)]
    public void Finds_the_code_of_LLVM(string line, ulong start, ulong end)
    {
        Assert.Equal((start, end), DriverCodePages.Parse(line));
    }

    /// <summary>
    /// Each row breaks one condition: three wrong permission sets, another library, the name only
    /// in a folder, no path at all, an end below the start, and a range that is not hexadecimal.
    /// Any of them alone must be enough for null.
    /// </summary>
    [Theory]
    [InlineData("7f3a1c000000-7f3a22800000 r--p 00000000 08:01 1234 /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1")]
    [InlineData("7f3a1c000000-7f3a22800000 rw-p 00000000 08:01 1234 /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1")]
    [InlineData("7f3a1c000000-7f3a22800000 rwxp 00000000 08:01 1234 /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1")]
    [InlineData("7f3a1c000000-7f3a22800000 r-xp 00000000 08:01 1234 /usr/lib/x86_64-linux-gnu/libc.so.6")]
    [InlineData("7f3a1c000000-7f3a22800000 r-xp 00000000 08:01 1234 /home/me/libLLVM-copy/libfoo.so")]
    [InlineData("7f3a1c000000-7f3a22800000 r-xp 00000000 00:00 0")]
    [InlineData("7f3a22800000-7f3a1c000000 r-xp 00000000 08:01 1234 /usr/lib/libLLVM-15.so.1")]
    [InlineData("garbage r-xp 0 0 0 /usr/lib/libLLVM-15.so.1")]
    public void Leaves_everything_else(string line)
    {
        // Writable or data pages would lose what was written; other libraries are not the driver's start-up.
        Assert.Null(DriverCodePages.Parse(line));
    }
}

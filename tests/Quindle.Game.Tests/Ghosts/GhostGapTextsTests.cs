/*
 * Checks the ghost gap texts over their whole range of tenths of a second: a looked-up text equals
 * the formatted one, and asking twice returns the same string object.
 */
using Quindle.Game.Ghosts;

namespace Quindle.Game.Tests.Ghosts;

public class GhostGapTextsTests
{
    [Fact]
    public void EveryGapReadsAsTheGapFormattedInSeconds()
    {
        for (var tenths = -GhostGapTexts.MaxTenths; tenths <= GhostGapTexts.MaxTenths; tenths++)
        {
            Assert.Equal(GhostGapTexts.Formatted(tenths), GhostGapTexts.For(tenths));
        }
    }

    [Theory]
    [InlineData(0, "GHOST +0.0 s")]
    [InlineData(-15, "GHOST -1.5 s")]
    [InlineData(999, "GHOST +99.9 s")]
    [InlineData(-999, "GHOST -99.9 s")]
    public void KnownGapsAndTheirTextsStayTheSameWhenAskedAgain(int tenths, string text)
    {
        Assert.Equal(text, GhostGapTexts.For(tenths));
        // Same compares references, so equal characters in a newly built string would fail.
        Assert.Same(GhostGapTexts.For(tenths), GhostGapTexts.For(tenths));
    }
}

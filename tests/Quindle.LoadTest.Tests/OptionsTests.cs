/*
 * Pins down the command line of the load test through LoadTestOptions.Parse: defaults, accepted
 * spellings, refused input and the rules that tie one option to another. Refusals are
 * FormatExceptions, and several tests also require the message to name the option the user has to
 * look at.
 */
using Quindle.LoadTest;

namespace Quindle.LoadTest.Tests;

public class OptionsTests
{
    [Fact]
    public void NoArgumentsGiveTheDefaultRun()
    {
        var options = LoadTestOptions.Parse([]);
        Assert.Equal(20_000, options.Posts);
        Assert.Equal(32, options.Clients);
        Assert.Equal(TimeSpan.FromSeconds(300), options.Timeout);
        Assert.Equal(1, options.Instances);
        Assert.Equal(4, options.Rounds);
        // 32 clients at 20 posts each make 640, which is below a tenth of the 20,000 posts.
        Assert.Equal(640, options.WarmUpPosts);
        Assert.Null(options.Postgres);
        Assert.False(options.Keep);
    }

    /// <summary>
    /// Both spellings are mixed in one call. The Postgres value itself contains equals signs and
    /// must come through whole, and it is also what allows two instances here.
    /// </summary>
    [Fact]
    public void ValuesAreReadSeparateOrAfterAnEqualsSign()
    {
        var options = LoadTestOptions.Parse(
            ["--posts", "500", "--clients=4", "--timeout", "2.5", "--postgres", "Host=127.0.0.1;Port=5433", "--instances=2", "--rounds", "3", "--keep"]);
        Assert.Equal(500, options.Posts);
        Assert.Equal(4, options.Clients);
        Assert.Equal(TimeSpan.FromSeconds(2.5), options.Timeout);
        Assert.Equal("Host=127.0.0.1;Port=5433", options.Postgres);
        Assert.Equal(2, options.Instances);
        Assert.Equal(3, options.Rounds);
        Assert.True(options.Keep);
    }

    /// <summary>
    /// Counts must be plain positive whole numbers, so "1e3" is refused although it could be read
    /// as 1000. NaN is listed because it slips past a simple "less than or equal to zero" check.
    /// </summary>
    [Theory]
    [InlineData("--posts", "0")]
    [InlineData("--posts", "-5")]
    [InlineData("--posts", "1e3")]
    [InlineData("--clients", "many")]
    [InlineData("--timeout", "0")]
    [InlineData("--timeout", "NaN")]
    [InlineData("--postgres", " ")]
    [InlineData("--instances", "0")]
    [InlineData("--rounds", "")]
    public void BadValuesAreRefusedNamingTheOption(string name, string value)
    {
        var e = Assert.Throws<FormatException>(() => LoadTestOptions.Parse([name, value]));
        Assert.Contains(name, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// "--posts" ends the line without its value, and "--keep" is a switch that takes none.
    /// </summary>
    [Theory]
    [InlineData("--posts")]
    [InlineData("--frobnicate")]
    [InlineData("--keep=yes")]
    public void MissingValuesAndUnknownArgumentsAreRefused(string arg)
    {
        Assert.Throws<FormatException>(() => LoadTestOptions.Parse([arg]));
    }

    [Fact]
    public void TheWarmUpIsAtMostATenthOfTheRunUnlessGiven()
    {
        // A tenth of 1000 posts is 100, less than the 640 that 32 clients would give. With 2
        // clients the per-client figure of 40 is the smaller one.
        Assert.Equal(100, LoadTestOptions.Parse(["--posts", "1000"]).WarmUpPosts);
        Assert.Equal(40, LoadTestOptions.Parse(["--clients", "2"]).WarmUpPosts);
        Assert.Equal(0, LoadTestOptions.Parse(["--warmup", "0"]).WarmUpPosts);
        // A warm-up as long as the run itself is refused; an explicit 0, as above, is allowed.
        var e = Assert.Throws<FormatException>(() => LoadTestOptions.Parse(["--posts", "10", "--warmup", "10"]));
        Assert.Contains("--warmup", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnOptionGivenTwiceIsRefused()
    {
        // The repeat is caught even when the two use different spellings.
        Assert.Throws<FormatException>(() => LoadTestOptions.Parse(["--posts", "1", "--posts=2"]));
    }

    [Fact]
    public void SeveralInstancesNeedASharedDatabase()
    {
        // The message must name the option that is missing, not the one that was given.
        var e = Assert.Throws<FormatException>(() => LoadTestOptions.Parse(["--instances", "2"]));
        Assert.Contains("--postgres", e.Message, StringComparison.Ordinal);
    }
}

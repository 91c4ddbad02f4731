/*
 * Checks when the menu asks for a banner by counting BannerLine through ServicesKit. The static
 * service state is reset before and after each test.
 */
using Quindle.Game.Tests.Services;

namespace Quindle.Game.Tests.Zipline;

public sealed class MenuCtrlTests : IDisposable
{
    private const string BannerLine = "------------------ShowBannerAdmob-----------";

    public MenuCtrlTests() => ServicesKit.ResetStatics();

    public void Dispose() => ServicesKit.ResetStatics();

    [Fact]
    public void The_banner_is_asked_for_five_seconds_after_the_menu_starts_and_only_once()
    {
        using var f = new ZiplineFixture();
        ServicesKit.Network(f.Host);
        ServicesKit.Service(f.Host);

        // The menu started in the fixture's first frame.
        f.Seconds(4.9f);
        Assert.Equal(0, ServicesKit.Count(f.Host, BannerLine));
        // The two waits lie on either side of five seconds, at 4.9 and 5.1.
        f.Seconds(0.2f);
        Assert.Equal(1, ServicesKit.Count(f.Host, BannerLine));
        // At 15.1 seconds a timer repeating every five would have asked again.
        f.Seconds(10f);
        Assert.Equal(1, ServicesKit.Count(f.Host, BannerLine));
    }
}

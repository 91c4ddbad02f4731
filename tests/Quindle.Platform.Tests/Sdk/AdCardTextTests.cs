/*
 * Checks that advert text fits the card and that the Learn more button answers a click. The first
 * test loads and shows an interstitial, measures the displayed lines, then presses the button
 * through scripted input. The second calls the wrapping routine directly with sample texts.
 */
using System.Numerics;
using Quindle.Platform.Input;
using Quindle.Platform.Sdk;
using Quindle.Platform.Widgets;

namespace Quindle.Platform.Tests.Sdk;

public sealed class AdCardTextTests
{
    [Fact]
    public void The_card_text_stays_inside_its_padding_and_Learn_more_says_the_stand_in_opens_nothing()
    {
        var host = new GameHost(new HostOptions { ScreenSize = new Vector2(540, 960) });
        var network = new AdNetwork(host);
        network.Initialize("test-app");
        var run = new HeadlessRunner(host);
        var ad = network.CreateInterstitial("unit");
        var leaving = 0;
        ad.OnAdLeavingApplication += (_, _) => leaving++;
        ad.LoadAd(new AdRequest());
        // Lets the default load delay pass, since Show needs a loaded ad; the two frames after it
        // let the card be built and laid out.
        run.Seconds(1.1f);
        ad.Show();
        run.Frames(2);

        var body = host.Find("AdOverlay/AdCanvas/AdCard/AdBody")!.GetComponent<TextLabel>()!;
        foreach (var line in body.text.Split('\n'))
        {
            Assert.True(host.Widgets.Measurer.MeasureWidth(line, body.fontSize) <= AdOverlay.TextWidth, line);
        }

        var overlay = network.Overlay!;
        Assert.False(overlay.LearnMoreNoteShown);
        var learn = host.Find("AdOverlay/AdCanvas/AdCard/AdLearnMoreButton")!.GetComponent<Button>()!;
        var input = new ScriptedInput();
        host.Input.Source = input;
        // The button's centre is in screen coordinates and must be converted to input coordinates.
        // Press and release are put in separate frames so that the host sees both halves of the
        // click.
        input.Press(host.Widgets.ToInput(learn.Rect.ScreenRect.center));
        run.Frame();
        input.Release();
        run.Frames(2);
        Assert.True(overlay.LearnMoreNoteShown);
        Assert.Equal(1, leaving);
    }

    [Theory]
    [InlineData("short", 1)]
    [InlineData("This full-screen advert stands in for a real one.", 2)]
    [InlineData("Unbreakablewordthatistoolongforanyline", 1)]
    public void Text_wraps_at_spaces_to_fit_a_width(string text, int lines)
    {
        var measurer = new EstimatedTextMeasurer();
        var wrapped = TextWrap.Wrap(measurer, text, 44, AdOverlay.TextWidth);
        Assert.Equal(lines, wrapped.Split('\n').Length);
        // A line break takes the place of a space, so swapping it back must restore the text
        // exactly. The long word has no space and therefore stays whole on one line.
        Assert.Equal(text, wrapped.Replace('\n', ' '));
    }
}

/*
 * Runs a toast from ToastKit on a headless host and checks its queue, its timing and the fit of
 * its background. ShowMessage shows a message at once when the toast is free and queues it
 * otherwise; stepping frames then hides it and brings up the next. The animator's "show" flag
 * tells whether a message is up, since the label keeps the old text after hiding.
 */
using Quindle.Game.Cameras;
using Quindle.Platform;
using Quindle.Platform.Animation;
using Quindle.Platform.Widgets;
using static Quindle.Game.Tests.Services.ServicesKit;

namespace Quindle.Game.Tests.Services;

public sealed class ToastTests
{
    public ToastTests() => ResetStatics();

    private static string Text(Toast t) => t.messageTransform!.GetComponent<TextLabel>()!.text;

    [Fact]
    public void Queued_messages_follow_one_second_after_the_previous_one_hid()
    {
        var host = Host();
        var toast = ToastKit.Make(host);
        var run = new HeadlessRunner(host, 0.05f);
        run.Frame();

        toast.ShowMessage("one");
        toast.ShowMessage("two", 2f);
        toast.ShowMessage("three");
        Assert.Equal("one", Text(toast));
        Assert.True(toast.GetComponent<Animator>()!.GetBool("show"));
        Assert.Equal(2, toast.queue.Count);

        // By 1.6 seconds "one" is hidden, and by 2.6 the one-second gap is over and "two" is up.
        // Its own two seconds plus another gap keep "three" away at 4.6 seconds but bring it by
        // 5.65.
        run.Seconds(1.6f);
        Assert.False(toast.GetComponent<Animator>()!.GetBool("show"));
        Assert.Equal("one", Text(toast));
        run.Seconds(1f);
        Assert.Equal("two", Text(toast));
        run.Seconds(2f);
        Assert.Equal("two", Text(toast));
        run.Seconds(1.05f);
        Assert.Equal("three", Text(toast));

        run.Seconds(2.6f);
        Assert.False(toast.isShowing);
        Assert.False(toast.backgroundTransform!.gameObject.activeSelf);
    }

    [Fact]
    public void The_background_fits_the_text_from_the_next_frame()
    {
        var host = Host();
        var toast = ToastKit.Make(host);
        var run = new HeadlessRunner(host, Frame);
        run.Frame();
        var before = toast.backgroundTransform!.size;

        toast.ShowMessage("Loding...");
        // The size is still the old one here because the fit happens in a frame, not in
        // ShowMessage.
        Assert.Equal(before, toast.backgroundTransform.size);
        run.Frame();

        var label = toast.messageTransform!.GetComponent<TextLabel>()!;
        // Only the width follows the text, with 30 added to the label's preferred width; the
        // height stays.
        Assert.Equal(label.preferredWidth + 30f, toast.backgroundTransform.size.X, 0.01f);
        Assert.Equal(before.Y, toast.backgroundTransform.size.Y);
        Assert.Same(toast, Quindle.Game.Cameras.Timer.behaviour);
    }

    [Fact]
    public void A_zero_time_message_hides_at_once_and_the_next_follows_a_second_later()
    {
        var host = Host();
        var toast = ToastKit.Make(host);
        var run = new HeadlessRunner(host, 0.05f);
        run.Frame();

        toast.ShowMessage("quick", 0f);
        toast.ShowMessage("next");
        run.Frame();
        Assert.False(toast.GetComponent<Animator>()!.GetBool("show"));
        // About 0.95 seconds have passed since the message was shown, just short of the gap; the
        // next step goes past it.
        run.Seconds(0.9f);
        Assert.Equal("quick", Text(toast));
        run.Seconds(0.2f);
        Assert.Equal("next", Text(toast));
    }
}

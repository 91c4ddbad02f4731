/*
 * Builds a toast on a given host for the toast tests: a canvas, the toast object with its
 * animator, a background image and a text label, nested in that order. The toast reaches the inner
 * two through the transforms assigned here.
 */
using System.Numerics;
using Quindle.Game.Cameras;
using Quindle.Platform;
using Quindle.Platform.Animation;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Tests.Services;

internal static class ToastKit
{
    /// <summary>A toast object laid out as the services object builds it: background with the message inside.</summary>
    public static Toast Make(GameHost host)
    {
        var canvas = host.CreateObject("ToastCanvas");
        canvas.AddComponent<Canvas>();
        var o = host.CreateObject("Toast", canvas);
        // The object stays inactive while it is put together and is activated only once both
        // transforms are set, so the toast does not become active half wired.
        o.SetActive(false);
        o.AddComponent<WidgetRect>().Stretch();
        o.AddComponent<Animator>();
        var bg = host.CreateObject("Background", o);
        var bgRect = bg.AddComponent<WidgetRect>();
        bgRect.Anchor(new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(400, 120));
        bg.AddComponent<Image>();
        var msg = host.CreateObject("Message", bg);
        var msgRect = msg.AddComponent<WidgetRect>();
        msg.AddComponent<TextLabel>().fontSize = 50;
        var toast = o.AddComponent<Toast>();
        toast.backgroundTransform = bgRect;
        toast.messageTransform = msgRect;
        o.SetActive(true);
        return toast;
    }
}

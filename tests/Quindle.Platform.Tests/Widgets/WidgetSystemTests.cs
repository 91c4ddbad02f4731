/*
 * Exercises the widget system from layout to input through a headless host. Each test gets a host,
 * a scripted input source and a runner from NewHost, builds a small canvas tree, and runs a frame
 * so that the rectangles are laid out before they are read or clicked. Input is scripted first and
 * takes effect in the frame that follows, so the order of script calls and frames is part of what
 * is tested. Expected rectangles are in window pixels, while anchors, offsets and sizes are in
 * canvas reference units.
 */
using System.Numerics;
using Quindle.Platform.Input;
using Quindle.Platform.Widgets;

namespace Quindle.Platform.Tests.Widgets;

public class WidgetSystemTests
{
    /// <summary>
    /// The window is half the default canvas reference in both directions, so a widget of 400 x 160
    /// units covers 200 x 80 pixels in tests that change neither size.
    /// </summary>
    private static (GameHost Host, ScriptedInput Script, HeadlessRunner Run) NewHost()
    {
        var host = new GameHost(new HostOptions { ScreenSize = new Vector2(540, 960) });
        var script = new ScriptedInput();
        host.Input.Source = script;
        return (host, script, new HeadlessRunner(host));
    }

    /// <summary>
    /// Press and release get a frame each, so that the widgets see both states. The rectangle is in
    /// window pixels and ToInput converts its centre to what the input source expects. The
    /// rectangle must come from a finished layout.
    /// </summary>
    private static void Tap(ScriptedInput script, HeadlessRunner run, GameHost host, RectF rect)
    {
        script.Press(host.Widgets.ToInput(rect.center));
        run.Frame();
        script.Release();
        run.Frame();
    }

    [Fact]
    public void LayoutScalesTheReferenceCanvasToTheWindow()
    {
        var (host, _, run) = NewHost();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var top = host.CreateObject("Top", canvas);
        // The anchor also acts as the pivot: in reference units the left edge is 540 - 200 = 340
        // and the top is 100, which halve to 170 and 50.
        top.AddComponent<WidgetRect>().Anchor(new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(400, 200));
        top.AddComponent<Image>();
        var full = host.CreateObject("Full", canvas);
        // Margins of 20 units become 10 pixels on each side, leaving 540 - 20 by 960 - 20.
        full.AddComponent<WidgetRect>().Stretch(20, 20, 20, 20);
        full.AddComponent<Image>();
        run.Frame();

        // 540 x 960 is half the 1080 x 1920 reference.
        Assert.Equal(new RectF(170, 50, 200, 100), top.GetComponent<WidgetRect>()!.ScreenRect);
        Assert.Equal(new RectF(10, 10, 520, 940), full.GetComponent<WidgetRect>()!.ScreenRect);
    }

    [Fact]
    public void TheLayoutFollowsEveryKindOfChangeOnTheNextFrame()
    {
        var (host, _, run) = NewHost();
        var canvasObject = host.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var panel = host.CreateObject("Panel", canvasObject);
        var panelRect = panel.AddComponent<WidgetRect>();
        panelRect.Anchor(new Vector2(0f, 0f), Vector2.Zero, new Vector2(400, 200));
        var item = host.CreateObject("Item", panel);
        var itemRect = item.AddComponent<WidgetRect>();
        itemRect.Anchor(new Vector2(0f, 0f), Vector2.Zero, new Vector2(100, 100));
        var image = item.AddComponent<Image>();
        run.Frame();
        Assert.Equal(new RectF(0, 0, 50, 50), itemRect.ScreenRect);
        Assert.Contains(image, host.Widgets.DrawOrder);

        itemRect.anchoredPosition = new Vector2(20, 40);
        run.Frame();
        Assert.Equal(new RectF(10, 20, 50, 50), itemRect.ScreenRect);

        // Only the parent moves: its 200 units add 100 pixels to the child's 10, so the child's
        // layout must be refreshed although nothing on the child changed.
        panelRect.anchoredPosition = new Vector2(200, 0);
        run.Frame();
        Assert.Equal(new RectF(110, 20, 50, 50), itemRect.ScreenRect);

        panel.SetActive(false);
        run.Frame();
        Assert.DoesNotContain(image, host.Widgets.DrawOrder);
        panel.SetActive(true);
        // The panel is active again before this frame, so only the image's own flag keeps it out
        // of the draw order.
        image.enabled = false;
        run.Frame();
        Assert.DoesNotContain(image, host.Widgets.DrawOrder);
        image.enabled = true;
        run.Frame();
        Assert.Contains(image, host.Widgets.DrawOrder);

        // Moved straight under the canvas: placed in the whole window now.
        item.transform.SetParent(canvasObject.transform);
        // The anchored position (20, 40) survives the change of parent, so x falls from 110 to 10
        // as the panel's offset drops out.
        run.Frame();
        Assert.Equal(new RectF(10, 20, 50, 50), itemRect.ScreenRect);
        // Anchor and pivot now sit at the far corner: 1080 + 20 - 100 = 1000 and 1920 + 40 - 100 =
        // 1860 units, halved to 500 and 930.
        itemRect.anchorMin = new Vector2(1f, 1f);
        itemRect.anchorMax = new Vector2(1f, 1f);
        itemRect.pivot = new Vector2(1f, 1f);
        run.Frame();
        Assert.Equal(new RectF(500, 930, 50, 50), itemRect.ScreenRect);

        // Window and reference are now equal, so units and pixels match.
        host.Widgets.ScreenSize = new Vector2(1080, 1920);
        run.Frame();
        Assert.Equal(new RectF(1000, 1860, 100, 100), itemRect.ScreenRect);

        // Halving the reference doubles the scale: (540 + 20 - 100) * 2 = 920 and (960 + 40 - 100)
        // * 2 = 1800, with a size of 200.
        canvas.referenceResolution = new Vector2(540, 960);
        run.Frame();
        Assert.Equal(new RectF(920, 1800, 200, 200), itemRect.ScreenRect);

        host.Destroy(image);
        run.Frame();
        Assert.DoesNotContain(image, host.Widgets.DrawOrder);
    }

    [Fact]
    public void AClickIsAPressAndAReleaseOverTheButton()
    {
        var (host, script, run) = NewHost();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var b = host.CreateObject("Start", canvas);
        b.AddComponent<WidgetRect>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 160));
        var button = b.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        run.Frame();
        var rect = b.GetComponent<WidgetRect>()!.ScreenRect;

        Tap(script, run, host, rect);
        Assert.Equal(1, clicks);

        // Pressing on the button and releasing elsewhere is no click.
        script.Press(host.Widgets.ToInput(rect.center));
        run.Frame();
        Assert.Equal(ButtonState.Pressed, button.state);
        // The button covers x 170 to 370 and y 440 to 520, so the corner is well outside it when
        // the release comes.
        script.MoveTo(Vector2.Zero);
        run.Frame();
        script.Release();
        run.Frame();
        Assert.Equal(1, clicks);

        button.interactable = false;
        Tap(script, run, host, rect);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AHitTestBetweenLayoutsSeesAPlacementDestroyedSinceTheLast()
    {
        var (host, _, run) = NewHost();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var b = host.CreateObject("Start", canvas);
        var placement = b.AddComponent<WidgetRect>();
        placement.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 160));
        var button = b.AddComponent<Button>();
        run.Frame();
        var centre = placement.ScreenRect.center;
        Assert.Same(button, host.Widgets.HitTest(centre));

        // Destroying the placement leaves the button itself in place, so the hit test has to
        // notice the missing rectangle and can't rely on the last layout alone.
        host.Destroy(placement);

        // No layout has run since: the button has no placement any more, so nothing is under the point.
        Assert.Null(host.Widgets.HitTest(centre));
    }

    [Fact]
    public void TextFieldTakesTypingAndEndsOnEnterOrClickAway()
    {
        var (host, script, run) = NewHost();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var f = host.CreateObject("Name", canvas);
        f.AddComponent<WidgetRect>().Anchor(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(600, 120));
        var field = f.AddComponent<InputField>();
        field.characterLimit = 6;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        run.Frame();
        var rect = f.GetComponent<WidgetRect>()!.ScreenRect;

        Tap(script, run, host, rect);
        Assert.True(field.isFocused);
        // The limit counts UTF-16 units, as Length does: three letters, two units for the emoji
        // and one for x make 6, so y and z are dropped.
        script.Type("Zoë😀xyz");
        run.Frame();
        Assert.Equal("Zoë😀x", field.text.Length <= 6 ? field.text : "too long");
        // Backspace removes the x and leaves the emoji whole; Enter then ends the edit and reports
        // the text once.
        script.HoldKey(Key.Backspace);
        run.Frame();
        script.ReleaseKey(Key.Backspace);
        script.HoldKey(Key.Enter);
        run.Frame();
        script.ReleaseKey(Key.Enter);
        Assert.Equal(new[] { "Zoë😀" }, ended);
        Assert.False(field.isFocused);

        Tap(script, run, host, rect);
        // The text now holds 5 units, so one more character just fits the limit.
        script.Type("!");
        run.Frame();
        // The press alone ends the edit; no release is needed.
        script.Press(Vector2.Zero);
        run.Frame();
        Assert.Equal(new[] { "Zoë😀", "Zoë😀!" }, ended);
    }

    [Fact]
    public void AModalCanvasTakesEveryClickFromTheCanvasesBelowIt()
    {
        var (host, script, run) = NewHost();
        var game = host.CreateObject("Game");
        game.AddComponent<Canvas>();
        var b = host.CreateObject("Under", game);
        b.AddComponent<WidgetRect>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 160));
        var under = b.AddComponent<Button>();
        var advert = host.CreateObject("Advert");
        var modal = advert.AddComponent<Canvas>();
        modal.sortingOrder = 100;
        modal.blocksInput = true;
        var close = host.CreateObject("Close", advert);
        // Sits at 450 to 500 by 40 to 90 pixels, clear of the button below. A tap on that button
        // therefore meets no widget of the modal canvas and must still be swallowed by it.
        close.AddComponent<WidgetRect>().Anchor(new Vector2(1f, 0f), new Vector2(-80, 80), new Vector2(100, 100));
        var closeButton = close.AddComponent<Button>();
        run.Frame();

        Tap(script, run, host, b.GetComponent<WidgetRect>()!.ScreenRect);
        Assert.Equal(0, under.ClickCount);
        Tap(script, run, host, close.GetComponent<WidgetRect>()!.ScreenRect);
        Assert.Equal(1, closeButton.ClickCount);

        // A deactivated canvas must stop blocking, so the same tap now reaches the button.
        advert.SetActive(false);
        run.Frame();
        Tap(script, run, host, b.GetComponent<WidgetRect>()!.ScreenRect);
        Assert.Equal(1, under.ClickCount);
    }

    [Fact]
    public void HoldingBackspaceRepeatsAfterADelayAndSliderReportsNewValues()
    {
        var (host, script, run) = NewHost();
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var f = host.CreateObject("Name", canvas);
        f.AddComponent<WidgetRect>().Anchor(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(600, 120));
        var field = f.AddComponent<InputField>();
        field.characterLimit = 40;
        field.text = new string('a', 30);
        field.Focus();
        run.Frame();
        Tap(script, run, host, f.GetComponent<WidgetRect>()!.ScreenRect);
        script.HoldKey(Key.Backspace);
        run.Seconds(0.3f);
        // The first deletion comes at once and repeating has not started after 0.3 s, so just one
        // of the 30 characters is gone.
        Assert.Equal(29, field.text.Length);
        run.Seconds(0.5f);
        // After 0.8 s of holding, between 5 and 10 characters are gone; the range leaves the exact
        // repeat rate open.
        Assert.InRange(field.text.Length, 20, 25);
        script.ReleaseKey(Key.Backspace);

        var s = f.AddComponent<Slider>();
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        // Setting the same value twice reports it once, and 7 is clamped to 1 before it is
        // reported. The listener runs within the setter, as no frame follows.
        s.value = 0.5f;
        s.value = 0.5f;
        s.value = 7f;
        Assert.Equal(new[] { 0.5f, 1f }, values);
    }
}

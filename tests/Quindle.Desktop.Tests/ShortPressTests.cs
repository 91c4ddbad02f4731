/*
 * Covers the way from sampled button states to the game's input. PressQueue takes samples at any
 * rate and hands out one state per frame, so a press shorter than a frame is still seen;
 * InputMapper then turns the raw state into an InputFrame. HandFed joins the two as a host's input
 * source, and each host.Step moves the input on by one frame.
 */
using System.Numerics;
using Quindle.Desktop.Input;
using Quindle.Platform;
using Quindle.Platform.Input;
using Quindle.Platform.Widgets;
using Raylib_cs;

namespace Quindle.Desktop.Tests;

/// <summary>Presses shorter than a frame, and the gamepad, through the window's input layer into the game's input.</summary>
public sealed class ShortPressTests
{
    [Theory]
    // Samples between two frames (true = down), then the states handed to the following frames.
    [InlineData(new[] { true, false }, new[] { true, false, false })]
    [InlineData(new[] { true }, new[] { true, true })]
    [InlineData(new[] { true, false, true, false }, new[] { true, false, true, false, false })]
    [InlineData(new[] { false, false }, new[] { false, false })]
    public void Every_change_between_frames_is_reported_one_frame_each(bool[] samples, bool[] frames)
    {
        var q = new PressQueue();
        foreach (var s in samples)
        {
            q.Sample(s);
        }

        // Next is called once per expected state. With nothing left to report it repeats the last
        // one: down, up gives true, false and then false again.
        Assert.Equal(frames, frames.Select(_ => q.Next()).ToArray());
    }

    [Fact]
    public void A_chattering_button_keeps_its_last_state()
    {
        var q = new PressQueue();
        for (var i = 0; i < 101; i++)
        {
            // Even samples are down, so the last one, number 100, leaves the button down.
            q.Sample(i % 2 == 0);
        }

        bool last = false;
        // Capacity + 2 calls drain whatever the queue still holds, so the final value is the state
        // it settles on.
        for (var i = 0; i < PressQueue.Capacity + 2; i++)
        {
            last = q.Next();
        }

        Assert.True(last);
    }

    /// <summary>A host whose input comes from the mapper fed by hand, as the window feeds it.</summary>
    private sealed class HandFed : IInputSource
    {
        public readonly RawInput Raw = new() { ScreenSize = new Vector2(540, 960) };
        public readonly PressQueue Left = new();
        private readonly InputMapper _mapper = new();

        public void Poll(InputFrame frame, float deltaTime)
        {
            // Next is taken once per poll, which spreads a queued down and up over two frames.
            Raw.MouseLeftHeld = Left.Next();
            _mapper.Map(Raw, frame, deltaTime);
            // Pressed keys are events and not states: left in the list, a tap would be reported
            // again in the next frame.
            Raw.KeysPressed.Clear();
        }
    }

    [Fact]
    public void A_click_that_went_down_and_up_between_two_frames_presses_a_button()
    {
        var host = new GameHost();
        host.Widgets.ScreenSize = new Vector2(540, 960);
        var source = new HandFed();
        host.Input.Source = source;
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = host.CreateObject("Button", canvas);
        o.AddComponent<WidgetRect>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var clicks = 0;
        o.AddComponent<Button>().onClick.AddListener(() => clicks++);
        host.Step(1f / 60f);

        // The middle of the screen, where the button is; flipping y changes nothing here, as 960 -
        // 480 = 480.
        source.Raw.Mouse = new Vector2(270, 480);
        source.Left.Sample(true);
        // Both changes happen before the next step, so reading only the latest state would miss
        // the click.
        source.Left.Sample(false);
        host.Step(1f / 60f);
        Assert.True(host.Input.PointerDownThisFrame);
        host.Step(1f / 60f);
        Assert.True(host.Input.PointerUpThisFrame);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_key_tapped_between_two_frames_goes_down_for_one_frame()
    {
        var host = new GameHost();
        var source = new HandFed();
        host.Input.Source = source;
        // The key is only in KeysPressed, never in KeysHeld, as for a tap that is over before the
        // frame starts.
        source.Raw.KeysPressed.Add(KeyboardKey.Escape);
        host.Step(1f / 60f);
        Assert.True(host.Input.BackPressed);
        host.Step(1f / 60f);
        Assert.False(host.Input.GetKey(Key.Escape));
    }

    [Fact]
    public void The_gamepad_holds_and_drags_the_pointer_steers_the_axes_and_start_is_the_pause_button()
    {
        var mapper = new InputMapper();
        var frame = new InputFrame();
        var raw = new RawInput { ScreenSize = new Vector2(540, 960), Mouse = new Vector2(270, 480), PadConnected = true, PadA = true };
        mapper.Map(raw, frame, 0.1f);
        Assert.True(frame.PointerHeld);
        Assert.Equal(new Vector2(270, 480), frame.PointerPosition);

        raw.PadA = false;
        raw.PadStick = new Vector2(1f, 0f);
        mapper.Map(raw, frame, 0.1f);
        Assert.True(frame.PointerHeld, "a pushed stick keeps the finger down");
        // The drag goes on from where the previous Map left the pointer, x = 270, by a speed given
        // in screen widths: 540 pixels times 0.1 s times the constant.
        Assert.Equal(270 + (InputMapper.PadDragWidthsPerSecond * 540 * 0.1f), frame.PointerPosition.X, 0.01f);
        Assert.True(frame.Axes["Horizontal"] > 0f);
        Assert.True(frame.Acceleration.X > 0f, "and tilts to the right");

        raw.PadStick = Vector2.Zero;
        raw.PadStart = true;
        mapper.Map(raw, frame, 0.1f);
        Assert.False(frame.PointerHeld);
        Assert.Contains(InputMapper.PauseButtonName, frame.ButtonsHeld);
        // The mapper and the pause menu each have their own constant for this name, and the button
        // works only while both are equal.
        Assert.Equal(Quindle.Game.Presentation.PauseMenu.PauseButtonName, InputMapper.PauseButtonName);
    }
}

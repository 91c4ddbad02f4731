/*
 * Fills a RawInput by hand, runs InputMapper.Map and reads the InputFrame it wrote. The mapper
 * carries axis values from one call to the next, so the number of Map calls and their frame times
 * decide the expected values. Raw state stays set until the test clears it.
 */
using System.Numerics;
using Quindle.Desktop.Input;
using Quindle.Platform.Input;
using Raylib_cs;

namespace Quindle.Desktop.Tests;

public sealed class InputMapperTests
{
    [Theory]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace)]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Up, Key.Up)]
    [InlineData(KeyboardKey.F3, Key.F3)]
    [InlineData(KeyboardKey.Q, Key.Other)]
    public void Keys_map_to_the_game_keys(KeyboardKey raylibKey, Key expected) => Assert.Equal(expected, InputMapper.ToKey(raylibKey));

    [Fact]
    public void Mouse_becomes_the_primary_pointer_with_origin_at_the_bottom_left()
    {
        var (mapper, raw, frame) = New();
        raw.Mouse = new Vector2(100, 60);
        raw.MouseLeftHeld = true;
        mapper.Map(raw, frame, 1f / 60f);
        Assert.True(frame.PointerHeld);
        // Raw positions count y from the top and the game from the bottom: 960 - 60 = 900.
        Assert.Equal(new Vector2(100, 900), frame.PointerPosition);
        Assert.Equal(0, frame.ExtraTouches);

        raw.Clear();
        raw.Touches.Add(new Vector2(10, 950));
        raw.Touches.Add(new Vector2(300, 300));
        mapper.Map(raw, frame, 1f / 60f);
        // The first touch becomes the pointer, at 960 - 950 = 10, and the second is only counted.
        Assert.Equal(new Vector2(10, 10), frame.PointerPosition);
        Assert.Equal(1, frame.ExtraTouches);
    }

    [Fact]
    public void Arrows_ease_the_axes_and_tilt_the_accelerometer_and_enter_is_submit()
    {
        var (mapper, raw, frame) = New();
        raw.KeysHeld.Add(KeyboardKey.Right);
        raw.KeysHeld.Add(KeyboardKey.W);
        raw.KeysHeld.Add(KeyboardKey.Enter);
        mapper.Map(raw, frame, 0.05f);
        // The axes move by 6 per second, so 0.05 s gives 0.3; the twenty further calls below reach
        // 1 and must stop there.
        Assert.Equal(0.3f, frame.Axes["Horizontal"], 3);
        Assert.Equal(0.3f, frame.Axes["Vertical"], 3);
        Assert.Contains("Submit", frame.ButtonsHeld);
        Assert.True(frame.Acceleration.X > 0f && frame.Acceleration.Y < 0f && frame.Acceleration.Z < 0f);

        for (var i = 0; i < 20; i++)
        {
            mapper.Map(raw, frame, 0.05f);
        }

        Assert.Equal(1f, frame.Axes["Horizontal"]);
        Assert.Equal(new Vector3(1f, -1f, 0f), frame.Acceleration);

        raw.Clear();
        raw.KeysHeld.Add(KeyboardKey.Left);
        mapper.Map(raw, frame, 0.05f);
        // Reversing starts again from zero, as easing on from 1 would give 0.7. The released
        // vertical axis does ease back, 1 - 0.3 = 0.7.
        Assert.Equal(-0.3f, frame.Axes["Horizontal"], 3);
        Assert.Equal(0.7f, frame.Axes["Vertical"], 3);
        Assert.Empty(frame.ButtonsHeld);
    }

    [Fact]
    public void Typed_code_points_become_text_without_control_characters()
    {
        var (mapper, raw, frame) = New();
        // 0x1F600 does not fit in one char and must come out as a surrogate pair; 0x08 is
        // backspace and is dropped.
        raw.Typed.AddRange(new[] { 'A', 0x00E9, 0x1F600, 0x08, 'b' });
        mapper.Map(raw, frame, 0.016f);
        Assert.Equal("Aé\U0001F600b", frame.TypedText);
        raw.Clear();
        mapper.Map(raw, frame, 0.016f);
        Assert.Equal(string.Empty, frame.TypedText);
    }

    private static (InputMapper, RawInput, InputFrame) New() =>
        (new InputMapper(), new RawInput { ScreenSize = new Vector2(540, 960) }, new InputFrame());
}

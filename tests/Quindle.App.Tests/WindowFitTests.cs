/*
 * Checks how the window gets its size and place: Fit shrinks it to the screen, Centre places it,
 * Fits judges a remembered place, and WindowPlacementFile stores that place between runs.
 */
using Quindle.Desktop;

namespace Quindle.App.Tests;

public sealed class WindowFitTests
{
    [Theory]
    // The default phone-shaped window on common screens: shrunk to fit with its shape kept, never grown.
    [InlineData(540, 960, 1366, 768, 351, 624)]
    [InlineData(540, 960, 1280, 720, 324, 576)]
    [InlineData(540, 960, 1920, 1080, 526, 936)]
    [InlineData(540, 960, 2560, 1440, 540, 960)]
    [InlineData(1200, 300, 1024, 768, 976, 244)]
    public void The_window_fits_the_screen_less_its_margins_keeping_its_shape(int w, int h, int mw, int mh, int ew, int eh)
    {
        // The table allows the screen height less 144 and the width less 48. On 1366 by 768 the
        // height becomes 624 and the width 540 * 624 / 960 = 351.
        var (fw, fh) = WindowFit.Fit(w, h, mw, mh);
        Assert.Equal((ew, eh), (fw, fh));
        Assert.True(fh + (2 * WindowFit.Margin) + WindowFit.Chrome <= mh || fh == h);
        // Sizes are whole pixels, as in 526.5 cut to 526, so the shape is only nearly kept.
        Assert.Equal(w / (double)h, fw / (double)fh, 0.01);
    }

    [Fact]
    public void A_fitted_window_is_centred_below_the_top_strip()
    {
        var p = WindowFit.Centre(351, 624, 0, 0, 1366, 768);
        // (1366 - 351) / 2 is 507.5, cut to 507.
        Assert.Equal(507, p.X);
        Assert.InRange(p.Y, WindowFit.Margin, 768 - 624 - WindowFit.Margin);
        Assert.True(WindowFit.Fits(p, 0, 0, 1366, 768));
    }

    /// <summary>
    /// The refused places stick out at the right (1200 + 400 &gt; 1366), at the left and at the
    /// bottom.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 400, 600, true)]
    [InlineData(1200, 100, 400, 600, false)]
    [InlineData(-50, 100, 400, 600, false)]
    [InlineData(100, 100, 400, 2000, false)]
    public void A_remembered_place_is_used_only_while_it_is_on_the_screen(int x, int y, int w, int h, bool fits) =>
        Assert.Equal(fits, WindowFit.Fits(new WindowPlacement(x, y, w, h), 0, 0, 1366, 768));

    [Fact]
    public void The_place_is_kept_in_its_own_file_and_a_broken_file_is_ignored()
    {
        using var dir = new TempFolder();
        Assert.Null(WindowPlacementFile.Load(dir.Path));
        var settings = dir.File("settings.json", """{ "window": { "width": 600 } }""");
        WindowPlacementFile.Save(dir.Path, new WindowPlacement(10, 20, 300, 500));
        Assert.Equal(new WindowPlacement(10, 20, 300, 500), WindowPlacementFile.Load(dir.Path));
        // Saving the place must leave the player's settings file exactly as it was.
        Assert.Equal("""{ "window": { "width": 600 } }""", File.ReadAllText(settings));

        File.WriteAllText(Path.Combine(dir.Path, WindowPlacementFile.FileName), "{ broken");
        Assert.Null(WindowPlacementFile.Load(dir.Path));
    }
}

/*
 * Supplies the hand-written course data that TrackPath.Build turns into points. Each step gives a
 * length, a turn in degrees (negative bends left) and a drop weight, and the order of steps is the
 * order along the slide. Build divides by the sum of weight times length, so weights only matter
 * relative to one another: a step's weight sets its steepness against the rest of the same slide.
 */
using Quindle.Platform.Rendering;

namespace Quindle.Game.Slide;

/// <summary>The five slides. Each has its own character; all run about 700 to 850 units from y 150 to y 30.</summary>
public static class TrackDesigns
{
    /// <summary>
    /// Builds a new design on each call. Any level outside 1 to 4, zero and negatives included,
    /// gets the last slide, whose Level reads 5 whatever was asked. Changing one weight shifts the
    /// drop of every step: in level 4 the weighted lengths add up to 927, so the 220-unit step
    /// takes 120 * 572 / 927, about 74 of the 120 units of descent.
    /// </summary>
    public static TrackDesign For(int level) => level switch
    {
        1 => new TrackDesign
        {
            Level = 1,
            Title = "Sweeping Curves",
            Ground = Color.Hex("#E9D7A5"),
            Accent = Color.Hex("#2FB7F5"),
            Steps =
            [
                new(50, 0, 0.5f), new(130, 80, 1f), new(130, -110, 1f), new(100, 70, 1f),
                new(130, -100, 1f), new(90, 40, 1f), new(80, 0, 0.6f),
            ],
        },
        2 => new TrackDesign
        {
            Level = 2,
            Title = "The Helix",
            Ground = Color.Hex("#9ED36A"),
            Accent = Color.Hex("#FF8A3D"),
            Steps =
            [
                new(60, 0, 0.5f), new(90, 45, 0.8f), new(110, 200, 1.2f), new(110, 200, 1.2f),
                new(110, 180, 1.2f), new(80, -60, 0.8f), new(120, -40, 1f), new(70, 0, 0.5f),
            ],
        },
        3 => new TrackDesign
        {
            Level = 3,
            Title = "S-Bends",
            Ground = Color.Hex("#E3C98C"),
            Accent = Color.Hex("#B05CFF"),
            Steps =
            [
                new(50, 0, 0.5f), new(70, 95, 0.6f), new(40, 0, 1.6f), new(70, -100, 0.6f), new(40, 0, 1.6f),
                new(70, 100, 0.6f), new(40, 0, 1.6f), new(70, -100, 0.6f), new(60, 0, 1.4f), new(80, 80, 0.6f),
                new(80, 0, 0.6f),
            ],
        },
        4 => new TrackDesign
        {
            Level = 4,
            Title = "Fast Drop",
            Ground = Color.Hex("#A8DB7A"),
            Accent = Color.Hex("#FF4F6E"),
            Steps =
            [
                new(40, 0, 0.3f), new(220, 0, 2.6f), new(70, 70, 0.5f), new(120, 0, 0.3f),
                new(90, -130, 0.8f), new(140, 20, 1.2f), new(80, 0, 0.4f),
            ],
        },
        _ => new TrackDesign
        {
            Level = 5,
            Title = "Final Spiral",
            Ground = Color.Hex("#F0DDAE"),
            Accent = Color.Hex("#19C7A0"),
            Steps =
            [
                new(70, 0, 0.5f), new(110, -60, 0.8f), new(110, 130, 1f), new(90, 160, 1.1f),
                new(80, 180, 1.2f), new(70, 190, 1.3f), new(90, -30, 0.8f), new(70, 0, 0.4f),
            ],
        },
    };
}

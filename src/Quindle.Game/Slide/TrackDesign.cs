using Quindle.Platform.Rendering;

namespace Quindle.Game.Slide;

/// <summary>The shape and colours of one level's slide.</summary>
public sealed class TrackDesign
{
    public required int Level { get; init; }

    public required string Title { get; init; }

    public required TrackStep[] Steps { get; init; }

    public float StartHeight { get; init; } = 150f;

    public float EndHeight { get; init; } = 30f;

    /// <summary>Ground colour under the slide (sand, grass…).</summary>
    public required Color Ground { get; init; }

    public required Color Accent { get; init; }

    public float TotalLength
    {
        get
        {
            var sum = 0f;
            foreach (var s in Steps)
            {
                sum += s.Length;
            }

            return sum;
        }
    }
}

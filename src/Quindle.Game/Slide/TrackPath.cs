using System.Numerics;
using Quindle.Platform.Mathx;

namespace Quindle.Game.Slide;

/// <summary>Control points of a slide, laid out from its design: a point every few units, turning and descending.</summary>
public sealed class TrackPath
{
    private TrackPath(Vector3[] points, float[] turnRates)
    {
        Points = points;
        TurnRates = turnRates;
    }

    public Vector3[] Points { get; }

    /// <summary>Degrees of turn per unit of length around each point (signed, positive to the right).</summary>
    public float[] TurnRates { get; }

    public static TrackPath Build(TrackDesign design, float spacing = 10f)
    {
        var totalWeight = 0f;
        foreach (var s in design.Steps)
        {
            totalWeight += s.DropWeight * s.Length;
        }

        var descent = design.StartHeight - design.EndHeight;
        var points = new List<Vector3>();
        var rates = new List<float>();
        var pos = new Vector3(0, design.StartHeight, 0);
        var heading = 0f;
        points.Add(pos);
        rates.Add(0f);
        foreach (var step in design.Steps)
        {
            var n = Math.Max(1, (int)MathF.Round(step.Length / spacing));
            var len = step.Length / n;
            var turn = step.TurnDegrees / n;
            var drop = descent * step.DropWeight * step.Length / totalWeight / n;
            for (var i = 0; i < n; i++)
            {
                // Turn half before and half after the piece, so the path bends evenly.
                heading += turn / 2f;
                var dir = new Vector3(MathF.Sin(heading * MathUtil.Deg2Rad), 0, MathF.Cos(heading * MathUtil.Deg2Rad));
                pos += (dir * len) + new Vector3(0, -drop, 0);
                heading += turn / 2f;
                points.Add(pos);
                rates.Add(step.TurnDegrees / step.Length);
            }
        }

        return new TrackPath(points.ToArray(), rates.ToArray());
    }
}

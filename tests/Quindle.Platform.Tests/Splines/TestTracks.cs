/*
 * Gives the spline tests repeatable tracks: Winding computes the points by formula, without random
 * numbers, and Make turns points into a ready spline.
 */
using System.Globalization;
using System.Numerics;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Platform.Tests.Splines;

/// <summary>Builds spline objects with control-point children, as the scenes do.</summary>
internal static class TestTracks
{
    /// <summary>A winding, climbing and dropping 3D track with uneven control-point spacing.</summary>
    public static Vector3[] Winding(int count, float step = 10f)
    {
        var pts = new Vector3[count];
        var heading = 0f;
        var p = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            pts[i] = p;
            heading += 0.35f * MathF.Sin(i * 0.21f) + 0.12f;
            // The sine term runs from 0 to 1, so a step of 10 gives lengths from 6 to 14; at i = 0
            // it is 10.
            var len = step * (0.6f + (0.8f * (0.5f + (0.5f * MathF.Sin(i * 1.7f)))));
            p += new Vector3(MathF.Sin(heading) * len, 4f * MathF.Sin(i * 0.33f), MathF.Cos(heading) * len);
        }

        return pts;
    }

    public static TrackSpline Make(GameHost host, string name, IReadOnlyList<Vector3> points, GameObject? parent = null)
    {
        var obj = host.CreateObject(name, parent);
        for (var i = 0; i < points.Count; i++)
        {
            var cp = host.CreateObject("CP" + i.ToString("D4", CultureInfo.InvariantCulture), obj);
            cp.transform.localPosition = points[i];
        }

        // Added last, so the spline finds its control points already in place.
        return obj.AddComponent<TrackSpline>();
    }
}

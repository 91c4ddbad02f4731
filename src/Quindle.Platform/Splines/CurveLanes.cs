using System.Numerics;
using System.Runtime.Intrinsics;

namespace Quindle.Platform.Splines;

/// <summary>
/// Up to four points of one curve segment worked out side by side, one per vector lane: the same operations in the
/// same order as for a single point, lane by lane, so each lane holds the very floats the single evaluation gives.
/// </summary>
internal readonly struct CurveLanes
{
    public readonly Vector128<float> X;
    public readonly Vector128<float> Y;
    public readonly Vector128<float> Z;

    private CurveLanes(Vector128<float> x, Vector128<float> y, Vector128<float> z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    /// <summary>The same point in every lane.</summary>
    public static CurveLanes Of(Vector3 p) => new(Vector128.Create(p.X), Vector128.Create(p.Y), Vector128.Create(p.Z));

    /// <summary>The point of lane <paramref name="lane"/>.</summary>
    public Vector3 Lane(int lane) => new(X.GetElement(lane), Y.GetElement(lane), Z.GetElement(lane));

    /// <summary><c>a + ((b - a) * ((t - ta) / (tb - ta)))</c> in each lane, as a single point's blend is worked out.</summary>
    public static CurveLanes Mix(in CurveLanes a, in CurveLanes b, float ta, float tb, Vector128<float> t)
    {
        var w = (t - Vector128.Create(ta)) / Vector128.Create(tb - ta);
        return new(a.X + ((b.X - a.X) * w), a.Y + ((b.Y - a.Y) * w), a.Z + ((b.Z - a.Z) * w));
    }
}

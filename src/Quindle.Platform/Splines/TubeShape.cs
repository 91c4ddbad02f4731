using Quindle.Platform.Rendering;

namespace Quindle.Platform.Splines;

/// <summary>
/// Everything a tube mesh is built from when it sits on its spline's own object: the curve's shape, every setting of
/// the builder and the mesh's name. Numbers compare bit for bit, so equal keys build identical meshes.
/// </summary>
internal readonly record struct TubeShape(
    SplineShape Curve,
    string Name,
    int Radius,
    int RingSegments,
    int ArcDegrees,
    int RingSpacing,
    int MaxTriangles,
    bool DoubleSided,
    int RimWidth,
    (int R, int G, int B, int A) BodyTint,
    (int R, int G, int B, int A) RimTint,
    int StripeLength)
{
    public static TubeShape Of(SplineShape curve, string name, TubeMeshBuilder tube) => new(
        curve,
        name,
        Bits(tube.radius),
        tube.ringSegments,
        Bits(tube.arcDegrees),
        Bits(tube.ringSpacing),
        tube.maxTriangles,
        tube.doubleSided,
        Bits(tube.rimWidth),
        Bits(tube.bodyTint),
        Bits(tube.rimTint),
        Bits(tube.stripeLength));

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static (int, int, int, int) Bits(Color c) => (Bits(c.r), Bits(c.g), Bits(c.b), Bits(c.a));
}

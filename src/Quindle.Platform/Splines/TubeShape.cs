namespace Quindle.Platform.Splines;

/// <summary>
/// Everything a tube mesh is built from when it sits on its spline's own object: the curve's shape, every setting of
/// the builder and the mesh's name. Numbers compare bit for bit, so equal keys build identical meshes.
/// </summary>
internal sealed record TubeShape(
    SplineShape Curve,
    string Name,
    int Radius,
    int RingSegments,
    int ArcDegrees,
    int RingSpacing,
    int MaxTriangles,
    bool DoubleSided,
    int RimWidth,
    int BodyR,
    int BodyG,
    int BodyB,
    int BodyA,
    int RimR,
    int RimG,
    int RimB,
    int RimA,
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
        Bits(tube.bodyTint.r),
        Bits(tube.bodyTint.g),
        Bits(tube.bodyTint.b),
        Bits(tube.bodyTint.a),
        Bits(tube.rimTint.r),
        Bits(tube.rimTint.g),
        Bits(tube.rimTint.b),
        Bits(tube.rimTint.a),
        Bits(tube.stripeLength));

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}

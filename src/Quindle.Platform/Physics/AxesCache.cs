using System.Numerics;
using System.Runtime.Intrinsics;
using Quindle.Platform.Mathx;

namespace Quindle.Platform.Physics;

/// <summary>
/// A box's world axes for the last rotation asked for. The volumes around one body share its rotation bit for bit
/// and are refreshed one after another, so most of them reuse the axes the first one computed.
/// </summary>
internal sealed class AxesCache
{
    private Vector128<int> _rotationBits;
    private Vector3 _x;
    private Vector3 _y;
    private Vector3 _z;

    public AxesCache() => Compute(Quaternion.Identity);

    public void Get(Quaternion rotation, out Vector3 x, out Vector3 y, out Vector3 z)
    {
        if (rotation.AsVector128().AsInt32() != _rotationBits)
        {
            Compute(rotation);
        }

        x = _x;
        y = _y;
        z = _z;
    }

    private void Compute(Quaternion rotation)
    {
        _rotationBits = rotation.AsVector128().AsInt32();
        _x = Vector3.Transform(Vector3.UnitX, rotation);
        _y = Vector3.Transform(MathUtil.Up, rotation);
        _z = Vector3.Transform(Vector3.UnitZ, rotation);
    }
}

/*
 * Turns the local size and the object's placement into the world-space oriented box and bounds
 * that the sweep and overlap tests read, skipping the work when no input changed.
 */
using System.Numerics;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Physics;

public sealed class BoxCollider : Collider
{
    [Serialized]
    private Vector3 _size = Vector3.One;

    private Vector3 _shapeSize;

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeInputChanged();
        }
    }

    internal override void UpdateWorldShape()
    {
        var sameSize = size == _shapeSize;
        _shapeSize = size;
        if (ShapeUnchanged(sameSize))
        {
            return;
        }

        var t = transform;
        var rot = t.rotation;
        var scale = t.lossyScale;
        ref var s = ref Shape;
        s.Kind = ShapeKind.Box;
        s.Center = WorldCenter();
        Host.Physics.BoxAxes.Get(rot, out s.AxisX, out s.AxisY, out s.AxisZ);
        s.Half = Vector3.Abs(size * scale) * 0.5f;
        // Sums each axis's reach along x, y and z: half (1, 2, 3) turned 90 degrees about z gives
        // e = (2, 1, 3).
        var e = (Vector3.Abs(s.AxisX) * s.Half.X) + (Vector3.Abs(s.AxisY) * s.Half.Y) + (Vector3.Abs(s.AxisZ) * s.Half.Z);
        s.Min = s.Center - e;
        s.Max = s.Center + e;
    }
}

using System.Numerics;

namespace Quindle.Platform.Physics;

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
}

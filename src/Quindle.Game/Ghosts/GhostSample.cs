using System.Numerics;

namespace Quindle.Game.Ghosts;

/// <summary>One point of a recorded run: seconds since the start, world position and rotation of the rider.</summary>
public struct GhostSample
{
    public float Time;
    public Vector3 Position;
    public Quaternion Rotation;

    public GhostSample(float time, Vector3 position, Quaternion rotation)
    {
        Time = time;
        Position = position;
        Rotation = rotation;
    }
}

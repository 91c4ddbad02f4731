namespace Quindle.Game.Ghosts;

/// <summary>The rider's animation state ("AnimState") from <see cref="Time"/> seconds after the start on.</summary>
public struct GhostPoseChange
{
    public float Time;
    public int State;

    public GhostPoseChange(float time, int state)
    {
        Time = time;
        State = state;
    }
}

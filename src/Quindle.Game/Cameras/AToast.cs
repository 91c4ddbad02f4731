namespace Quindle.Game.Cameras;

/// <summary>A message waiting for the toast: its text and how long it stays on screen.</summary>
public sealed class AToast
{
    public AToast(string msg, float time)
    {
        this.msg = msg;
        this.time = time;
    }

    public string msg;

    public float time;
}

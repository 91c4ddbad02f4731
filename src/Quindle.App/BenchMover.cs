using System.Numerics;
using Quindle.Platform.Mathx;
using Quindle.Platform.Scenes;

namespace Quindle.App;

/// <summary>Moves a benchmark character round the ring, as racers would move every frame.</summary>
public sealed class BenchMover : Component
{
    public float phase;

    protected override void Update()
    {
        var a = (Host.Time.time * 0.8f) + phase;
        transform.position = new Vector3(MathF.Cos(a) * 9f, 1f, MathF.Sin(a) * 9f);
        transform.rotation = MathUtil.AngleAxis(-a * MathUtil.Rad2Deg, MathUtil.Up);
    }
}

using System.Numerics;
using Quindle.Platform;
using Quindle.Platform.Input;

namespace Quindle.Game.Scenes.Boat;

/// <summary>
/// Drives the boat for <c>--autoplay</c> by tilting a scripted phone: a second flat to calibrate, then throttle
/// with a slow weave, a hard turn now and then, and a short spell in reverse every half minute.
/// </summary>
public sealed class BoatAutoplayer : IAutoplayer
{
    private readonly ScriptedInput _input = new();

    public void Begin(GameHost host) => host.Input.Source = _input;

    public void BeforeFrame(GameHost host) => _input.SetAcceleration(TiltAt(host.Time.time));

    /// <summary>The accelerometer reading at <paramref name="t"/> seconds: lying flat reads (0, 0, −1).</summary>
    public static Vector3 TiltAt(float t)
    {
        if (t < 1f)
        {
            return new Vector3(0f, 0f, -1f);
        }

        var phase = t % 30f;
        var forward = phase > 26f ? -0.6f : 0.85f;
        var side = 0.45f * MathF.Sin(t * 0.35f);
        if (phase is > 12f and < 15f)
        {
            side = 0.9f;
        }

        var x = side;
        var y = -forward;
        var z = -MathF.Sqrt(MathF.Max(0f, 1f - (x * x) - (y * y)));
        return new Vector3(x, y, z);
    }
}

using System.Numerics;
using Quindle.Platform;
using Quindle.Platform.Input;

namespace Quindle.Game.Boat;

/// <summary>
/// Drives the boat for <c>--autoplay</c> by tilting a scripted phone: a second flat to calibrate, then rounds of
/// a straight run at full throttle (only a full forward tilt builds full thrust), a turn, a short straight and
/// a brief spell in reverse.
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

        var phase = (t - 1f) % 20f;
        var round = (int)((t - 1f) / 20f);
        var (forward, side) = phase switch
        {
            < 9f => (1f, 0f),
            < 12.5f => (0.8f, round % 2 == 0 ? 0.55f : -0.55f),
            < 18.5f => (1f, 0f),
            _ => (-0.6f, 0f),
        };
        var x = side;
        var y = -forward;
        var z = -MathF.Sqrt(MathF.Max(0f, 1f - (x * x) - (y * y)));
        return new Vector3(x, y, z);
    }
}

namespace Quindle.Game.Zipline;

/// <summary>
/// The zipline rider's speed steps, one per frame: holding the finger still speeds it up on a cable (and a rider
/// that reached the top speed drops back), brakes it on red until it stalls; letting go coasts it down.
/// </summary>
public static class ZiplineSpeed
{
    public const float Top = 50f;

    /// <summary>Where a rider at the top speed drops back to.</summary>
    public const float DropBack = 40f;

    /// <summary>Above this the wind effect shows; a rider let go coasts down to it.</summary>
    public const float Windy = 20f;

    /// <summary>Below this a rider braking on red has stalled and lost.</summary>
    public const float Stall = 5f;

    public const float Gain = 0.2f;

    public const float Brake = 0.5f;

    public const float Coast = 0.2f;

    /// <summary>Held on a cable: <see cref="Gain"/> more below the top speed, else back to <see cref="DropBack"/>.</summary>
    public static float Held(float speed) => speed < Top ? speed + Gain : DropBack;

    /// <summary>Held on red: <see cref="Brake"/> less, or null once the rider is too slow to go on.</summary>
    public static float? Braked(float speed) => speed >= Stall ? speed - Brake : null;

    /// <summary>Let go on a cable: <see cref="Coast"/> less while above <see cref="Windy"/>.</summary>
    public static float Coasting(float speed) => speed > Windy ? speed - Coast : speed;
}

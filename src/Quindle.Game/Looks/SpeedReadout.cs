/*
 * Each frame turns the body's velocity into whole km/h, and rewrites the label only when that
 * number changes.
 */
using System.Globalization;
using Quindle.Platform.Physics;
using Quindle.Platform.Scenes;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Looks;

/// <summary>Shows the boat's speed in km/h on a label.</summary>
internal sealed class SpeedReadout : Component
{
    public Rigidbody? body;

    public TextLabel? label;

    /// <summary>
    /// A rounded speed is never negative, so -1 makes the first update write even at 0.
    /// </summary>
    private int _shown = -1;

    protected override void Update()
    {
        if (body is null || label is null)
        {
            return;
        }

        var kmh = (int)MathF.Round(body.velocity.Length() * 3.6f);
        if (kmh != _shown)
        {
            _shown = kmh;
            label.text = kmh.ToString(CultureInfo.InvariantCulture) + " km/h";
        }
    }
}

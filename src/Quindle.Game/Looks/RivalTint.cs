/*
 * At start, takes the digits after the last underscore in the object's name, picks a colour by
 * them and gives each listed renderer a recoloured clone of its material.
 */
using System.Globalization;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Looks;

/// <summary>Gives each rival copy ("AI_3") its own suit colour, taken from its number.</summary>
public sealed class RivalTint : Component
{
    public MeshRenderer[] suit = Array.Empty<MeshRenderer>();

    public Color[] colors = Array.Empty<Color>();

    protected override void Start()
    {
        var us = name.LastIndexOf('_');
        // Digits only, so n is never negative and the index below stays valid.
        if (colors.Length == 0 || us < 0 || !int.TryParse(name.AsSpan(us + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            return;
        }

        // Wraps round the palette: with 4 colours, "AI_6" gets colours[2].
        var color = colors[n % colors.Length];
        foreach (var r in suit)
        {
            if (r?.material is { } m)
            {
                var own = m.Clone();
                own.color = color;
                r.material = own;
            }
        }
    }
}

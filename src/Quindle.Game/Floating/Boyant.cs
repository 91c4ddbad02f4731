/*
 * Start binds its own host's water and seeds the fallback position; Update then sets the position
 * directly from sampled heights, without forces.
 */
using System.Numerics;
using Quindle.Platform.Scenes;
using Quindle.Platform.Water;

namespace Quindle.Game.Floating;

/// <summary>The cheap floater: every frame puts its object on the water height under it plus <see cref="buoyancy"/>.</summary>
public sealed class Boyant : Component
{
    private WaterSurface? water;

    public float buoyancy;

    private bool hasChoppy;

    private Vector3 oldPos;

    protected override void Start()
    {
        water = WaterSurface.instance is { } w && ReferenceEquals(w.Host, Host) ? w : null;
        hasChoppy = water is not null && water.choppyScale > 0f;
        oldPos = transform.position;
    }

    protected override void Update()
    {
        if (water is null || !water.Exists)
        {
            return;
        }

        if (!water.ready)
        {
            // Until the water is ready, the last stored position is put back, undoing movement
            // made elsewhere.
            transform.position = oldPos;
            return;
        }

        var p = transform.position;
        var ch = hasChoppy ? water.GetChoppyAccurate(p.X, p.Z) : 0f;
        // Only the sampled X shifts: at X 10 with ch 0.5 the height comes from 9.5, while the
        // object keeps X 10.
        var h = water.GetHeightAccurate(p.X - ch, p.Z);
        transform.position = new Vector3(p.X, h + buoyancy, p.Z);
        oldPos = transform.position;
    }
}

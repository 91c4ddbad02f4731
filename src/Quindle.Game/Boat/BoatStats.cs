/*
 * Looks up the scene's BoatController each time stats are requested and writes four rounded values
 * from it and its Rigidbody.
 */
using System.Numerics;
using Quindle.Platform;
using Quindle.Platform.Physics;

namespace Quindle.Game.Boat;

/// <summary>Adds the boat's whereabouts to the run summary: distance from the lake's centre, speed and height.</summary>
public sealed class BoatStats : IStatsContributor
{
    private readonly GameHost _host;

    public BoatStats(GameHost host)
    {
        _host = host;
    }

    public void AddStats(IDictionary<string, object> stats)
    {
        var boat = _host.FindObjectOfType<BoatController>();
        // Without a boat the keys stay absent instead of reading zero.
        if (boat is null)
        {
            return;
        }

        var p = boat.transform.position;
        // Height is left out: a boat at (3, 0.2, 4) gives 5.
        stats["boatFromCentre"] = Math.Round(new Vector2(p.X, p.Z).Length(), 2);
        stats["boatHeight"] = Math.Round(p.Y, 3);
        stats["boatSpeed"] = Math.Round(boat.GetComponent<Rigidbody>()?.velocity.Length() ?? 0f, 2);
        stats["boatThrust"] = Math.Round(boat.accel, 2);
    }
}

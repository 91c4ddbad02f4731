using System.Globalization;
using System.Numerics;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Slide;

/// <summary>
/// Creates the rivals of a level from one template, staggered along the track and each a little faster than the
/// one before; starts them with the race, and sends them chasing the player after a rescue.
/// </summary>
public sealed class SliderAIManager : Component
{
    /// <summary>The rival template; it is also the first rival.</summary>
    public GameObject objAI = null!;

    public SplineFollower[] splineCtrls = Array.Empty<SplineFollower>();

    public NearPointCtrl[] nearCtrls = Array.Empty<NearPointCtrl>();

    /// <summary>The number of rivals, 6 to 11.</summary>
    public int numberAI;

    /// <summary>Starts every rival's follower.</summary>
    public void OpenSplineCtrl()
    {
        for (var i = 0; i < numberAI; i++)
        {
            splineCtrls[i].enabled = true;
        }
    }

    /// <summary>
    /// Re-places the rivals just behind the player (<paramref name="distance"/> is the player's TF) and faster than it
    /// (<paramref name="speed"/> is the player's speed), unless the last rival is already ahead.
    /// </summary>
    public void ChasingPlayers(float distance, float speed)
    {
        if (numberAI <= 0 || nearCtrls[numberAI - 1].nearestTF > distance)
        {
            return;
        }

        for (var i = 0; i < numberAI; i++)
        {
            var follower = splineCtrls[i];
            follower.initialPosition = distance - (0.01f * i);
            follower.speed = speed + 2f + (0.1f * i);
            follower.Prepare();
        }
    }

    protected override void Start()
    {
        numberAI = Host.Random.Range(6, 12);
        splineCtrls = new SplineFollower[numberAI];
        nearCtrls = new NearPointCtrl[numberAI];
        for (var i = 0; i < numberAI; i++)
        {
            GameObject rival;
            if (i == 0)
            {
                rival = objAI;
            }
            else
            {
                rival = Host.Instantiate(objAI);
                rival.transform.position = new Vector3(0f, 0f, -2f * i);
                rival.transform.SetParent(transform, worldPositionStays: true);
                rival.name = "AI_" + i.ToString(CultureInfo.InvariantCulture);
            }

            splineCtrls[i] = rival.GetComponent<SplineFollower>()!;
            nearCtrls[i] = rival.GetComponent<NearPointCtrl>()!;
            splineCtrls[i].initialPosition = 0.02f + (0.004f * i);
            splineCtrls[i].speed = 10f + (0.16f * i);
        }
    }
}

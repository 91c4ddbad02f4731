using System.Globalization;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Zipline;

/// <summary>
/// The rival riders of one zipline scene, all made at start so that every one listens to the event hub before the
/// first race; hands them out already put on the level's start cable and takes them back.
/// </summary>
public sealed class AIPool : Component
{
    public static AIPool? Instance;

    /// <summary>Template of a rival; must be active so that each copy runs its creation step when it is made.</summary>
    public GameObject templateAI = null!;

    /// <summary>The start cable given to the rival handed out last.</summary>
    public TrackSpline? spline;

    /// <summary>Rivals made at start; afterwards the number that names the next rival made.</summary>
    public int numObj = 10;

    /// <summary>Idle rivals; the front one is handed out next.</summary>
    [NotCopied]
    public List<GameObject> poolAI = new();

    internal static void ResetForTests() => Instance = null;

    /// <summary>An idle rival, inactive, already on the current level's start cable; makes a new one when none is left.</summary>
    public GameObject GetAIInstance()
    {
        spline = GameLevelCtrl.Instance!.GetSpline();
        GameObject? rival = null;
        if (poolAI.Count > 0)
        {
            rival = poolAI[0];
            poolAI.RemoveAt(0);
        }

        if (!GameObject.IsAlive(rival))
        {
            rival = Make(numObj);
            numObj++;
        }

        var follower = rival!.GetComponent<SplineFollower>();
        if (follower is not null)
        {
            follower.spline = spline;
        }

        return rival;
    }

    /// <summary>Takes a rival back; it is the next one handed out.</summary>
    public void RecycleAIInstance(GameObject rival) => poolAI.Insert(0, rival);

    protected override void Start()
    {
        Instance = this;
        poolAI = new List<GameObject>();
        for (var i = 0; i < numObj; i++)
        {
            var rival = Make(i);
            rival.SetActive(false);
            poolAI.Add(rival);
        }
    }

    private GameObject Make(int index)
    {
        var rival = Host.Instantiate(templateAI, transform, worldPositionStays: false);
        rival.name = "AI_" + index.ToString(CultureInfo.InvariantCulture);
        return rival;
    }
}

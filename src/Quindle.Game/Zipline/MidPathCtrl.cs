using System.Globalization;
using System.Numerics;
using Quindle.Game.Core;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Zipline;

/// <summary>
/// Builds the generated course of the higher levels: after the start cable come one to three parts, each one
/// cable or two side by side, then the end cable, laid out along the holder's local z axis.
/// </summary>
public sealed class MidPathCtrl : Component
{
    public static MidPathCtrl? instance;

    public TrackSpline startLine = null!;

    public TrackSpline midLine = null!;

    public TrackSpline endLine = null!;

    public int numPart;

    public int numSelectOfPart;

    public float lengthPerPart = 277f;

    public float widthPerPart = 22f;

    /// <summary>Middle cables of the last build, in build order (outlives the scene; none before the first build).</summary>
    public static List<TrackSpline>? splineMids;

    /// <summary>Target markers ("CP0000/Cube") of the last build in build order, the end line's last.</summary>
    public static List<Transform>? targets;

    /// <summary>Cables in each part, in part order.</summary>
    public static List<int>? numSelectOfParts;

    internal static void ResetForTests()
    {
        instance = null;
        splineMids = null;
        targets = null;
        numSelectOfParts = null;
    }

    /// <summary>Builds a new generated course for the current level (nothing below level 2).</summary>
    public void CreateSpline()
    {
        splineMids = new List<TrackSpline>();
        targets = new List<Transform>();
        numSelectOfParts = new List<int>();
        var parent = midLine.transform.parent;
        var p = startLine.transform.localPosition;
        var x = p.X;
        var y = p.Y;
        var z = p.Z;
        var n = Math.Min(GameData.gameLevelNum, 4);
        if (n < 2)
        {
            return;
        }

        numPart = Host.Random.Range(1, n);
        for (var i = 0; i < numPart; i++)
        {
            var name = "Part" + i.ToString(CultureInfo.InvariantCulture);
            var copy = Host.Instantiate(midLine.gameObject, parent, worldPositionStays: false);
            copy.SetActive(true);
            copy.name = name;
            z += lengthPerPart;
            copy.transform.localPosition = new Vector3(x, y, z);
            Append(copy);

            numSelectOfPart = Host.Random.Range(1, 3);
            numSelectOfParts.Add(numSelectOfPart);
            if (numSelectOfPart == 2)
            {
                var second = Host.Instantiate(copy, parent, worldPositionStays: false);
                second.name = name;
                x += widthPerPart;
                second.transform.localPosition = new Vector3(x, y, z);
                Append(second);
            }
        }

        z += lengthPerPart;
        endLine.transform.localPosition = new Vector3(x, y, z);
        targets.Add(Marker(endLine.gameObject));
    }

    /// <summary>Destroys the middle cables of the last build and their markers; the end line's marker stays.</summary>
    public void DoDestory()
    {
        if (splineMids is null)
        {
            return;
        }

        foreach (var cable in splineMids)
        {
            Host.Destroy(cable.gameObject);
        }

        splineMids.Clear();
        splineMids = null;
        if (targets is not null)
        {
            for (var i = 0; i < targets.Count - 1; i++)
            {
                Host.Destroy(targets[i].gameObject);
            }

            targets.Clear();
            targets = null;
        }
    }

    protected override void Start()
    {
        instance = this;
        if (GameData.gameLevelNum >= 2)
        {
            startLine.gameObject.SetActive(true);
            endLine.gameObject.SetActive(true);
        }
    }

    private static Transform Marker(GameObject cable) =>
        cable.transform.Find("CP0000/Cube") ?? throw new InvalidOperationException("Cable " + cable.name + " has no CP0000/Cube marker.");

    private static void Append(GameObject cable)
    {
        splineMids!.Add(cable.GetComponent<TrackSpline>()!);
        targets!.Add(Marker(cable));
    }
}

/*
 * Counts down in Update and, at each expiry, flips one flag that decides which group goes active
 * and whose direct children restart.
 */
using Quindle.Platform.Scenes;

namespace Quindle.Game.Cameras;

/// <summary>Alternates two groups of wind streaks, restarting every streak of the group it switches on.</summary>
public sealed class WindPartCtrl : Component
{
    public GameObject? part1;

    public GameObject? part2;

    private float gapTime = 1.1f;

    /// <summary>
    /// Starts true, so the first expiry makes it false and switches part2 on.
    /// </summary>
    private bool isTranslate = true;

    internal bool IsTranslate => isTranslate;

    protected override void Update()
    {
        if (gapTime > 0f)
        {
            // The frame reaching zero still returns, so the swap waits for the next Update.
            gapTime -= Host.Time.deltaTime;
            return;
        }

        gapTime = 1.1f;
        isTranslate = !isTranslate;
        part1?.SetActive(isTranslate);
        part2?.SetActive(!isTranslate);
        var active = isTranslate ? part1 : part2;
        if (active is null)
        {
            return;
        }

        var t = active.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            t.GetChild(i).GetComponent<LineShakeCtrl>()?.Restart();
        }
    }
}

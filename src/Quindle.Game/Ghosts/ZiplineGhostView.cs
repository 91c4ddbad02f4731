using Quindle.Game.Core;
using Quindle.Game.Zipline;

namespace Quindle.Game.Ghosts;

/// <summary>
/// A zipline race as the ghost race sees it, from the event hub's race events; the course is the current level's
/// start cable, the generated middle cables and the end cable.
/// </summary>
public sealed class ZiplineGhostView : IGhostRaceView
{
    private readonly PlayerCtrl _player;
    private readonly CallBack<string> _onStart;
    private readonly CallBack<string> _onPass;
    private readonly CallBack<string> _onFail;

    public ZiplineGhostView(PlayerCtrl player)
    {
        _player = player;
        _onStart = _ =>
        {
            Starts++;
            Passed = false;
            Lost = false;
        };
        _onPass = _ => Passed = true;
        _onFail = _ => Lost = true;
    }

    public int Starts { get; private set; }

    public bool Passed { get; private set; }

    public bool Lost { get; private set; }

    public int Rank => Math.Max(1, _player.rank);

    public void DescribeCourse(ref CourseHash hash, out float length)
    {
        length = 0f;
        var levels = GameLevelCtrl.Instance;
        var level = GameData.gameLevelNum;
        var start = levels is null ? null : level < 2 && level < levels.splineCtrls.Length ? levels.splineCtrls[level] : levels.startSpline;
        hash.Add(start);
        length += start?.WorldLength ?? 0f;
        if (GameData.gameLevelNum >= 2)
        {
            foreach (var cable in MidPathCtrl.splineMids ?? [])
            {
                hash.Add(cable);
            }

            var end = MidPathCtrl.instance?.endLine;
            hash.Add(end);
            // Racers ride one cable of each part: the course is about as long as its laid-out parts.
            length += (MidPathCtrl.numSelectOfParts?.Count ?? 0) * (MidPathCtrl.instance?.lengthPerPart ?? 0f);
            length += end?.WorldLength ?? 0f;
        }
    }

    public void Attach()
    {
        EventCenter.AddListener(GameEventType.GameStart, _onStart);
        EventCenter.AddListener(GameEventType.Restart, _onStart);
        EventCenter.AddListener(GameEventType.GamePass, _onPass);
        EventCenter.AddListener(GameEventType.GameFail, _onFail);
    }

    public void Detach()
    {
        EventCenter.RemoveListener(GameEventType.GameStart, _onStart);
        EventCenter.RemoveListener(GameEventType.Restart, _onStart);
        EventCenter.RemoveListener(GameEventType.GamePass, _onPass);
        EventCenter.RemoveListener(GameEventType.GameFail, _onFail);
    }
}

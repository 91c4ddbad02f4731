using Quindle.Game.Core;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;

namespace Quindle.Game.Zipline;

/// <summary>
/// Sets up each zipline race: reads the level at creation, builds the generated course when a race starts, places
/// the rivals with their rank labels, and hands them back to the pool when the race ends.
/// </summary>
public sealed class GameCtrl : Component
{
    /// <summary>The rivals placed for the current race, in placement order.</summary>
    public List<GameObject> listAI = new();

    private readonly CallBack<string> _onStart;
    private readonly CallBack<string> _onEnd;
    private readonly CallBack<string> _onRestart;

    public GameCtrl()
    {
        _onStart = StartGame;
        _onEnd = GetFailEvent;
        _onRestart = RestartGame;
    }

    public void StartGame(string text)
    {
        CreateScene();
        SetAI();
    }

    /// <summary>A lost race runs again on the same course.</summary>
    public void RestartGame(string text) => SetAI();

    /// <summary>Returns every rival of the race to the pool (after a pass as well as a loss).</summary>
    public void GetFailEvent(string text)
    {
        var pool = AIPool.Instance;
        for (var i = listAI.Count - 1; i >= 0; i--)
        {
            var rival = listAI[i];
            if (!GameObject.IsAlive(rival))
            {
                continue;
            }

            rival.SetActive(false);
            pool?.RecycleAIInstance(rival);
        }

        listAI.Clear();
    }

    public void CreateScene()
    {
        if (GameData.gameLevelNum >= 2)
        {
            MidPathCtrl.instance?.CreateSpline();
        }
    }

    public void SetAI()
    {
        var n = GameData.randomNum;
        var mids = MidPathCtrl.splineMids;
        var c = mids?.Count ?? 0;
        var lo = 0.1f;
        var hi = 0.2f;
        for (var i = 0; i < n; i++)
        {
            var rival = AIPool.Instance!.GetAIInstance();
            rival.SetActive(true);
            var follower = rival.GetComponent<SplineFollower>()!;
            if (GameData.gameLevelNum < 2)
            {
                follower.initialPosition = Host.Random.Range(lo, hi);
                lo += 0.1f;
                hi += 0.1f;
            }
            else if (c > 0)
            {
                follower.spline = i < c ? mids![i] : mids![0];
            }

            var label = rival.transform.Find("RankText")?.GetComponent<Component3DText>();
            if (label is not null)
            {
                label.text = RankLabel.Of(n - i);
            }

            listAI.Add(rival);
        }
    }

    protected override void Awake()
    {
        EventCenter.AddListener(GameEventType.GameStart, _onStart);
        EventCenter.AddListener(GameEventType.GameFail, _onEnd);
        EventCenter.AddListener(GameEventType.GamePass, _onEnd);
        EventCenter.AddListener(GameEventType.Restart, _onRestart);
        listAI = new List<GameObject>();
        GameData.gameLevelNum = Host.Prefs.GetInt(GameData.gameLevel, 0);
    }

    protected override void OnDestroy()
    {
        EventCenter.RemoveListener(GameEventType.GameStart, _onStart);
        EventCenter.RemoveListener(GameEventType.GameFail, _onEnd);
        EventCenter.RemoveListener(GameEventType.GamePass, _onEnd);
        EventCenter.RemoveListener(GameEventType.Restart, _onRestart);
    }
}

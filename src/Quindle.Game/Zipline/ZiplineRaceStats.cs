/*
 * Finds the player and menu by searching the scene, and counts a result at the moment the menu's
 * button object turns active. OnSceneLoaded drops the cached references so nothing carries over
 * from the previous scene. Observe then looks them up again and compares the button's state with
 * the one stored by the last call, so a result screen that stays up is counted once.
 */
using Quindle.Game.Autoplay;
using Quindle.Game.Core;
using Quindle.Platform;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Zipline;

/// <summary>Counts zipline races: each result screen counts once, as a pass or a loss.</summary>
public sealed class ZiplineRaceStats : RaceStats
{
    private MenuCtrl? _menu;
    private PlayerCtrl? _player;
    private bool _shown;

    public ZiplineRaceStats(GameHost host)
        : base(host)
    {
    }

    public override bool RaceRunning => _player is { Exists: true } p && p.isGameStart;

    protected override void OnSceneLoaded(Scene scene)
    {
        _menu = null;
        _player = null;
        _shown = false;
    }

    protected override void Observe(GameHost host)
    {
        if (_player is null || !_player.Exists)
        {
            _player = host.FindObjectOfType<PlayerCtrl>();
        }

        if (_menu is null || !_menu.Exists)
        {
            _menu = host.FindObjectOfType<MenuCtrl>();
            // A newly found menu starts as not shown, so a button already active in this same call
            // still counts.
            _shown = false;
            if (_menu is null)
            {
                return;
            }
        }

        var shown = _menu.btn is { } b && b.Exists && b.gameObject.activeSelf;
        if (shown && !_shown)
        {
            if (_menu.currentType == GameEventType.GamePass)
            {
                CountPass();
            }
            else if (_menu.currentType == GameEventType.GameFail)
            {
                CountLoss();
            }
        }

        _shown = shown;
    }
}

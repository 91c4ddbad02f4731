/*
 * Drives the race screen from button clicks and race events. The start button draws the race
 * numbers and broadcasts GameStart; a pass or fail event then shows the result and records the
 * outcome in currentType. The result button starts a sequence that reads currentType to choose
 * between NextLevel and Restart, so the outcome must be stored before the click.
 */
using System.Collections;
using Quindle.Game.Core;
using Quindle.Game.Services;
using Quindle.Platform.Scenes;
using Quindle.Platform.Sequences;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Zipline;

/// <summary>
/// The zipline race's screen: the start button before the race, the progress bar during it, and afterwards the
/// result text with one button ("Next Level" or "Retry") that shows an interstitial advert and then announces
/// the next level or the restart.
/// </summary>
public sealed class MenuCtrl : Component
{
    public Button btn = null!;

    public Button btnStartGame = null!;

    public TextLabel rankText = null!;

    public Slider progressGame = null!;

    public TextLabel textBtn = null!;

    /// <summary>Outcome of the last race; <see cref="GameEventType.GameStart"/> before any.</summary>
    public GameEventType currentType = GameEventType.GameStart;

    /// <summary>
    /// Held in fields so that OnDestroy removes the same delegates that Awake registered.
    /// </summary>
    private readonly CallBack<string> _onPass;
    private readonly CallBack<string> _onFail;

    public MenuCtrl()
    {
        _onPass = GetPassEvent;
        _onFail = GetFailEvent;
    }

    public void OnStartGame()
    {
        // Comes before the broadcast because GameCtrl reads GameData.randomNum in its GameStart
        // handler to decide how many rivals to place.
        GameData.GetNumData(Host.Random);
        btnStartGame.gameObject.SetActive(false);
        progressGame.gameObject.SetActive(true);
        EventCenter.Broadcast(GameEventType.GameStart, "Do Game Start");
    }

    public void OnButtonClick()
    {
        StartSequence(PlayInterstitialAD());
        btn.gameObject.SetActive(false);
        rankText.gameObject.SetActive(false);
    }

    public void GetPassEvent(string text)
    {
        btn.gameObject.SetActive(true);
        rankText.gameObject.SetActive(true);
        currentType = GameEventType.GamePass;
        textBtn.text = "Next Level";
        rankText.text = text;
    }

    /// <summary>
    /// Unlike a pass, the event's text is ignored and a fixed word is shown.
    /// </summary>
    public void GetFailEvent(string text)
    {
        btn.gameObject.SetActive(true);
        rankText.gameObject.SetActive(true);
        currentType = GameEventType.GameFail;
        textBtn.text = "Retry";
        rankText.text = "Loss";
    }

    public IEnumerator ShowBanner()
    {
        yield return new WaitForSeconds(5f);
        ADPlayCtrl.instance?.ShowBanner();
    }

    public IEnumerator PlayInterstitialAD()
    {
        ADPlayCtrl.instance?.ShowIn();
        yield return null;
        GameData.GetNumData(Host.Random);
        // Only a pass replaces the course; any other outcome keeps it, which fits
        // GameCtrl.RestartGame, where rivals are placed again without building cables.
        if (currentType == GameEventType.GamePass)
        {
            var course = MidPathCtrl.instance;
            if (course is not null && course.Exists)
            {
                // A new generated course for the level just reached.
                course.DoDestory();
                // Runs after the old course is torn down and before NextLevel is announced, so
                // listeners meet the new cables.
                course.CreateSpline();
            }

            EventCenter.Broadcast(GameEventType.NextLevel, "Do Next Level");
        }
        else
        {
            EventCenter.Broadcast(GameEventType.Restart, "Do Game Restart");
        }
    }

    protected override void Awake()
    {
        EventCenter.AddListener(GameEventType.GamePass, _onPass);
        EventCenter.AddListener(GameEventType.GameFail, _onFail);
    }

    protected override void Start()
    {
        StartSequence(ShowBanner());
        btnStartGame.gameObject.SetActive(true);
        btn.onClick.AddListener(OnButtonClick);
        btnStartGame.onClick.AddListener(OnStartGame);
    }

    protected override void OnDestroy()
    {
        EventCenter.RemoveListener(GameEventType.GamePass, _onPass);
        EventCenter.RemoveListener(GameEventType.GameFail, _onFail);
    }
}

using System.Globalization;
using Quindle.Game.Cameras;
using Quindle.Game.Core;
using Quindle.Game.Services;
using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;
using Quindle.Platform.Splines;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Slide;

/// <summary>
/// Runs one water-slide race from the level's opening to leaving it: start screen, start of the slider, rivals and
/// chase camera, the live rank and progress, the pass and loss screens, and the Next and Retry buttons.
/// Every reference is scene data.
/// </summary>
public sealed class SlideGameMenuCtrl : Component
{
    private const string DefaultName = "PLAYER";

    // Rank texts are cached so the per-frame refresh allocates nothing (written out: no query to compile at run time).
    private static readonly string[] RankTexts = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12", "13", "14", "15"];

    /// <summary>Carries the chase camera, which stays disabled until the start.</summary>
    public Camera mainCamera = null!;

    /// <summary>The player's follower; disabled until the start.</summary>
    public SplineFollower player = null!;

    public NearPointCtrl nearPointCtrl = null!;

    public SliderCtrl sliderCtrl = null!;

    public SliderAIManager aiManager = null!;

    public RankCtrl rankCtrl = null!;

    /// <summary>The start screen: level number, name field, start button.</summary>
    public GameObject mainMenu = null!;

    /// <summary>The pass screen: Next button and result table.</summary>
    public GameObject gamePass = null!;

    /// <summary>The loss screen: Retry button.</summary>
    public GameObject gameLoss = null!;

    /// <summary>The race display: rank text and the two progress sliders.</summary>
    public GameObject gaming = null!;

    /// <summary>The stage progress display of the pass screen; its progress bar starts when this is first shown.</summary>
    public GameObject gameSlider = null!;

    /// <summary>The track's speed-up pads, inactive until 2 s after the start.</summary>
    public GameObject speedups = null!;

    public Button btnStart = null!;

    public Button btnNext = null!;

    public Button btnRetry = null!;

    public Slider mySlider = null!;

    public Slider firstSlider = null!;

    public TextLabel textLevel = null!;

    public TextLabel textRank = null!;

    public TextLabel textPlayerName = null!;

    /// <summary>The start signal, hidden 2 s after the start.</summary>
    public Image imageGo = null!;

    /// <summary>A cover over the level while it opens, hidden 2 s after the level starts.</summary>
    public Image back = null!;

    public InputField inputField = null!;

    public bool _isStartRank;

    /// <summary>The outcome has been taken; the frame tick does nothing more.</summary>
    public bool _isGameOver;

    /// <summary>The player's rank in the latest frame, 1 being first.</summary>
    public int myRank;

    public void InitGame()
    {
        textLevel.text = (Host.Prefs.GetInt(GameData.gameLevel, 0) + 1).ToString(CultureInfo.InvariantCulture);
        _isStartRank = false;
        var storedName = Host.Prefs.GetString(GameData.playerName);
        if (string.IsNullOrEmpty(storedName))
        {
            storedName = DefaultName;
            Host.Prefs.SetString(GameData.playerName, storedName);
        }

        textPlayerName.text = storedName;
    }

    /// <summary>Stores the submitted name; the label shows it from the next level on.</summary>
    public void OnSubmit(string str)
    {
        Host.Prefs.SetString(GameData.playerName, string.IsNullOrEmpty(str) ? DefaultName : str);
    }

    public void SetBack() => back.gameObject.SetActive(false);

    public void OnStartGame()
    {
        var chase = mainCamera.GetComponent<CameraFollowCtrl>();
        if (chase is not null)
        {
            chase.enabled = true;
        }

        player.enabled = true;
        sliderCtrl._animator.enabled = true;
        mainMenu.SetActive(false);
        gaming.SetActive(true);
        aiManager.OpenSplineCtrl();
        sliderCtrl._isStartGame = true;
        textRank.text = (aiManager.numberAI + 1).ToString(CultureInfo.InvariantCulture);
        Invoke(nameof(DelaySet), 2f);
        Host.Log.Info("---------------OnStartGame---------------");
    }

    public void DelaySet()
    {
        imageGo.gameObject.SetActive(false);
        speedups.SetActive(true);
        _isStartRank = true;
        Advert()?.ShowBanner();
    }

    public void OnNextGame()
    {
        Advert()?.ShowIn();
        Host.Prefs.SetInt(GameData.gameLevel, Host.Prefs.GetInt(GameData.gameLevel, 0) + 1);
        // Next may come before the stage bar has stored the stage just passed; then it is stored now.
        gameSlider.GetComponentInChildren<ProgressCtrl>(true)?.StoreNextStage();
        var next = Host.Prefs.GetString(GameData.curGameScene);
        // A level opened without the boot scene has no stored scene yet; it goes on with itself.
        if (string.IsNullOrEmpty(next))
        {
            next = Host.Scenes.ActiveSceneName;
        }

        Host.Scenes.LoadScene(next, LoadSceneMode.Single);
    }

    public void OnRetryGame()
    {
        Advert()?.ShowIn();
        Host.Scenes.LoadScene(Host.Scenes.ActiveSceneName, LoadSceneMode.Single);
    }

    public void DelayShowSlider()
    {
        gaming.SetActive(false);
        gamePass.SetActive(true);
        gameSlider.SetActive(true);
    }

    protected override void Start()
    {
        btnStart.onClick.AddListener(OnStartGame);
        btnNext.onClick.AddListener(OnNextGame);
        btnRetry.onClick.AddListener(OnRetryGame);
        inputField.onEndEdit.AddListener(OnSubmit);
        InitGame();
        Invoke(nameof(SetBack), 2f);
    }

    protected override void Update()
    {
        if (_isGameOver)
        {
            return;
        }

        if (sliderCtrl._isGameOver)
        {
            gaming.SetActive(false);
            gameLoss.SetActive(true);
            _isGameOver = true;
        }

        if (sliderCtrl._isGamePass)
        {
            _isGameOver = true;
            Invoke(nameof(DelayShowSlider), 2f);
            rankCtrl.SetSelfRank(myRank);
        }

        if (!_isStartRank)
        {
            return;
        }

        var standing = new RaceStanding(nearPointCtrl.nearestTF);
        var rivals = aiManager.nearCtrls;
        for (var i = 0; i < rivals.Length; i++)
        {
            standing.AddRival(rivals[i].nearestTF);
        }

        myRank = standing.Rank;
        mySlider.value = standing.Player;
        firstSlider.value = standing.Leader;
        textRank.text = RankText(myRank);
    }

    /// <summary>
    /// The level's advert entry point. A level opened on its own may have none, and the class-wide instance may be
    /// left over from a destroyed scene or belong to another host; then the race goes on without adverts.
    /// </summary>
    private AdmobPlayCtrl? Advert()
    {
        var ad = AdmobPlayCtrl.instance;
        return ad is not null && ad.Exists && ad.Host == Host ? ad : null;
    }

    private static string RankText(int rank) =>
        rank >= 0 && rank < RankTexts.Length ? RankTexts[rank] : rank.ToString(CultureInfo.InvariantCulture);
}

using System.Collections;
using Quindle.Platform.Scenes;
using Quindle.Platform.Sequences;
using Quindle.Platform.Widgets;

namespace Quindle.Game.Core;

/// <summary>
/// The stage progress bar of the pass screen: shows the current and the next level's badges, advances the stored
/// stage (or, after the fifth stage, the stored level scene) and fills the bar across the stage just passed.
/// </summary>
public sealed class ProgressCtrl : Component
{
    private const int StageCount = GameData.stageCount;
    private const int AnimationSteps = 100;

    // Immutable, so one wait serves every step of the fill.
    private static readonly WaitForSeconds StepWait = new(0.01f);
    private static readonly WaitForSeconds StartWait = new(1f);

    public Slider _slider = null!;

    /// <summary>Bar value at the beginning of each stage; entry s + 1 is the value once stage s is done.</summary>
    public float[] _progress = { 0f, 0.197f, 0.39f, 0.58f, 0.77f, 1f };

    public int curTransLevel;

    /// <summary>The level number read from the stored scene name, then the index of the next level's badge.</summary>
    public int curLevel;

    /// <summary>The five level badges, level 1 first.</summary>
    public Sprite[] spriteLevel = Array.Empty<Sprite>();

    public Image currentLImage = null!;

    public Image nextLImage = null!;

    private bool _isStageRead;
    private bool _isStageStored;

    // The stage the bar fills across: the one just passed.
    private int _shownStage;

    public void SetSprite()
    {
        var n = LevelNumber(Host.Prefs.GetString(GameData.curGameScene));
        if (currentLImage is not null)
        {
            currentLImage.sprite = Badge(n - 1);
        }

        curLevel = n >= StageCount ? 0 : n;
        if (nextLImage is not null)
        {
            nextLImage.sprite = Badge(curLevel);
        }
    }

    public IEnumerator AutoProgress()
    {
        yield return StartWait;
        ReadStage();
        var from = _progress[_shownStage];
        var to = _progress[_shownStage + 1];
        StoreNextStage();

        var step = (to - from) / AnimationSteps;
        var value = from;
        for (var i = 0; i < AnimationSteps; i++)
        {
            value += step;
            _slider.value = value;
            yield return StepWait;
        }
    }

    /// <summary>
    /// Stores the stage after the one just passed or, after the fifth stage, stage 0 of the next level scene.
    /// The bar does this a second after it appears, and Next does it at once when pressed sooner; either way it
    /// happens exactly once per pass.
    /// </summary>
    public void StoreNextStage()
    {
        ReadStage();
        if (_isStageStored)
        {
            return;
        }

        _isStageStored = true;
        if (curTransLevel == StageCount - 1)
        {
            Host.Prefs.SetInt(GameData.transitionLevel, 0);
            Host.Prefs.SetString(GameData.curGameScene, NextLevelScene(Host.Prefs.GetString(GameData.curGameScene)));
        }
        else
        {
            curTransLevel++;
            Host.Prefs.SetInt(GameData.transitionLevel, curTransLevel);
        }
    }

    /// <summary>The level scene that follows <paramref name="current"/>; anything unexpected starts over at level 1.</summary>
    internal static string NextLevelScene(string current) => current switch
    {
        GameData.gameLevel1 => GameData.gameLevel2,
        GameData.gameLevel2 => GameData.gameLevel3,
        GameData.gameLevel3 => GameData.gameLevel4,
        GameData.gameLevel4 => GameData.gameLevel5,
        _ => GameData.gameLevel1,
    };

    protected override void Start()
    {
        SetSprite();
        _slider = GetComponent<Slider>()!;
        ReadStage();
        _slider.value = _progress[_shownStage];
        StartSequence(AutoProgress());
    }

    /// <summary>
    /// The level number is the last character of the stored scene name. A level opened without the boot scene has
    /// no stored name yet; it counts as level 1, the level a first run starts at.
    /// </summary>
    private static int LevelNumber(string sceneName)
    {
        if (sceneName.Length > 0)
        {
            var digit = sceneName[^1] - '0';
            if (digit is >= 1 and <= StageCount)
            {
                return digit;
            }
        }

        return 1;
    }

    /// <summary>Reads the stored stage once: Next may need it before this bar has started.</summary>
    private void ReadStage()
    {
        if (_isStageRead)
        {
            return;
        }

        _isStageRead = true;
        curTransLevel = GameData.StoredStage(Host.Prefs);
        _shownStage = curTransLevel;
    }

    private Sprite? Badge(int index) => index >= 0 && index < spriteLevel.Length ? spriteLevel[index] : null;
}

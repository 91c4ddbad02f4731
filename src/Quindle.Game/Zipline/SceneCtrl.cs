using System.Collections;
using Quindle.Game.Core;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Zipline;

/// <summary>
/// Lives in the zipline host scene: loads the race scene on top of it at start and reloads it from scratch
/// whenever the next level is announced.
/// </summary>
public sealed class SceneCtrl : Component
{
    private readonly CallBack<string> _onNext;

    public SceneCtrl()
    {
        _onNext = ReloadScene;
    }

    public void ReloadScene(string text) => StartSequence(ReloadScene());

    public IEnumerator ReloadScene()
    {
        // One frame, so every other listener of the announcement has run.
        yield return null;
        yield return Host.Scenes.UnloadSceneAsync(GameData.SceneName);
        Host.Scenes.UnloadUnusedAssets();
        Host.CollectGarbage();
        yield return Host.Scenes.LoadSceneAsync(GameData.SceneName, LoadSceneMode.Additive);
    }

    protected override void Awake() => EventCenter.AddListener(GameEventType.NextLevel, _onNext);

    protected override void Start() => Host.Scenes.LoadScene(GameData.SceneName, LoadSceneMode.Additive);

    protected override void OnDestroy() => EventCenter.RemoveListener(GameEventType.NextLevel, _onNext);
}

using System.Collections;
using Quindle.Platform.Scenes;

namespace Quindle.Game.Core;

/// <summary>Boot scene: opens the level scene the player last reached, the first level on a first run.</summary>
public sealed class SceneLoadCtrl : Component
{
    protected override void Start() => StartSequence(LoadStoredScene());

    private IEnumerator LoadStoredScene()
    {
        // One frame first, so the boot scene is fully up before it is replaced.
        yield return null;
        var sceneName = Host.Prefs.GetString(GameData.curGameScene);
        if (string.IsNullOrEmpty(sceneName))
        {
            sceneName = GameData.gameLevel1;
            Host.Prefs.SetString(GameData.curGameScene, sceneName);
        }

        yield return Host.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
    }
}

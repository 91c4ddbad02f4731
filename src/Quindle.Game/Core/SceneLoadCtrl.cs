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
        if (!string.IsNullOrEmpty(sceneName) && !IsLevelScene(sceneName))
        {
            // Any other name would leave the game on the boot scene at every start; begin again at level 1.
            Host.Log.Warning($"Stored {GameData.curGameScene} \"{sceneName}\" names no level scene; starting at {GameData.gameLevel1}.");
            sceneName = string.Empty;
        }

        if (string.IsNullOrEmpty(sceneName))
        {
            sceneName = GameData.gameLevel1;
            Host.Prefs.SetString(GameData.curGameScene, sceneName);
        }

        yield return Host.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
    }

    private static bool IsLevelScene(string name) => name is GameData.gameLevel1 or GameData.gameLevel2 or GameData.gameLevel3
        or GameData.gameLevel4 or GameData.gameLevel5;
}

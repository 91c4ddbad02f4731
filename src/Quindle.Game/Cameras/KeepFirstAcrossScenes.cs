using Quindle.Platform.Scenes;

namespace Quindle.Game.Cameras;

/// <summary>
/// Keeps the first such object alive across scene loads; copies that arrive with a later load of the same scene
/// remove themselves at the end of the frame.
/// </summary>
public sealed class KeepFirstAcrossScenes : Component
{
    public static KeepFirstAcrossScenes? instance;

    protected override void Awake()
    {
        // One left behind by another host (a finished test, a restarted game) does not count.
        if (instance is null || !instance.Exists || instance.Host != Host)
        {
            instance = this;
        }
        else if (!ReferenceEquals(instance, this))
        {
            Host.Destroy(gameObject);
        }

        Host.DontDestroyOnLoad(gameObject);
    }

    // A destroyed first instance no longer counts, so a later one can take its place.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}

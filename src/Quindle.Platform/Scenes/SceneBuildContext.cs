namespace Quindle.Platform.Scenes;

/// <summary>What a scene description gets while it builds: the host and the scene being filled.</summary>
public sealed class SceneBuildContext
{
    internal SceneBuildContext(GameHost host, Scene scene)
    {
        Host = host;
        Scene = scene;
    }

    public GameHost Host { get; }

    public Scene Scene { get; }

    public GameObject Create(string name, GameObject? parent = null) => Host.CreateObject(name, parent);
}

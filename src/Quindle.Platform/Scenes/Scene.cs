namespace Quindle.Platform.Scenes;

/// <summary>One loaded scene: its name and the root objects created into it.</summary>
public sealed class Scene
{
    internal Scene(string name, int handle)
    {
        this.name = name;
        Handle = handle;
    }

    public string name { get; }

    public int Handle { get; }

    public bool isLoaded { get; internal set; } = true;

    internal List<GameObject> Objects { get; } = new();

    /// <summary>While the whole scene is torn down its objects stay listed and are dropped at once at the end.</summary>
    internal bool TearingDown { get; set; }

    public IEnumerable<GameObject> GetRootGameObjects()
    {
        foreach (var o in Objects)
        {
            if (!o.Destroyed && o.transform.parent is null)
            {
                yield return o;
            }
        }
    }

    public override string ToString() => name;
}

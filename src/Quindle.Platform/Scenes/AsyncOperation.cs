namespace Quindle.Platform.Scenes;

/// <summary>A scene operation that completes later; timed sequences can wait on it.</summary>
public class AsyncOperation
{
    public bool isDone { get; private set; }

    public float progress { get; internal set; }

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        if (isDone)
        {
            return;
        }

        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }

    public static AsyncOperation Done()
    {
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }
}

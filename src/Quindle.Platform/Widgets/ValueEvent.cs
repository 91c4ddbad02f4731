namespace Quindle.Platform.Widgets;

/// <summary>Listeners that take a widget's new value.</summary>
public sealed class ValueEvent
{
    private readonly List<Action<float>> _listeners = new();

    public void AddListener(Action<float> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<float> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(float value)
    {
        // A progress bar moves every frame and usually nobody listens.
        if (_listeners.Count == 0)
        {
            return;
        }

        // Listeners may add or remove listeners: the ones there when the value changed are called.
        foreach (var l in _listeners.ToArray())
        {
            l(value);
        }
    }
}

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
        foreach (var l in _listeners.ToArray())
        {
            l(value);
        }
    }
}

/*
 * Calls its listeners in the order added; InputField raises it when an edit ends.
 */
namespace Quindle.Platform.Widgets;

/// <summary>Listeners that take the text of a field.</summary>
public sealed class TextEvent
{
    private readonly List<Action<string>> _listeners = new();

    public void AddListener(Action<string> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<string> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(string text)
    {
        // Loops over a copy, so listeners may add or remove listeners meanwhile.
        foreach (var l in _listeners.ToArray())
        {
            l(text);
        }
    }
}

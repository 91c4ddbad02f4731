using Quindle.Platform.Rendering;
using Quindle.Platform.Scenes;

namespace Quindle.Platform.Widgets;

/// <summary>
/// A one-line text field: a click focuses it, typing edits it, Enter or a click elsewhere ends the edit and
/// raises <see cref="onEndEdit"/> with the text.
/// </summary>
public sealed class InputField : Widget
{
    public string text = string.Empty;
    public string placeholder = "Enter name...";
    public int characterLimit = 16;
    public float fontSize = 56f;
    public Color textColor = Color.Hex("#1B2A41");
    public Color placeholderColor = new(0.3f, 0.35f, 0.45f, 0.6f);

    [NotCopied]
    public TextEvent onEndEdit = new();

    [NotCopied]
    public bool isFocused;

    public void Focus() => isFocused = true;

    /// <summary>Ends the edit as Enter would.</summary>
    public void EndEdit()
    {
        if (!isFocused)
        {
            return;
        }

        isFocused = false;
        try
        {
            onEndEdit.Invoke(text);
        }
        catch (Exception e)
        {
            Host.Log.Exception(e, name + " end of edit");
        }
    }

    internal void TypeText(string typed)
    {
        foreach (var ch in typed)
        {
            if (char.IsControl(ch))
            {
                continue;
            }

            if (characterLimit > 0 && text.Length >= characterLimit)
            {
                break;
            }

            text += ch;
        }
    }

    internal void Backspace()
    {
        if (text.Length == 0)
        {
            return;
        }

        // Remove a whole surrogate pair at once so no half character is left behind.
        var cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
        text = text[..^cut];
    }
}

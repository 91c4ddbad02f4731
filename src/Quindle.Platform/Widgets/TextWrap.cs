/*
 * Greedy word wrap: text that already fits comes back unchanged, otherwise each paragraph is
 * refilled word by word until the measurer finds the next word too wide.
 */
using System.Text;

namespace Quindle.Platform.Widgets;

/// <summary>Breaks text into lines at spaces so that each fits a width (a single overlong word keeps its own line).</summary>
public static class TextWrap
{
    public static string Wrap(ITextMeasurer measurer, string text, float fontSize, float maxWidth)
    {
        if (measurer.MeasureWidth(text, fontSize) <= maxWidth)
        {
            return text;
        }

        var result = new StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            if (result.Length > 0)
            {
                result.Append('\n');
            }

            var line = new StringBuilder();
            // Dropping empty entries collapses runs of spaces, so refilled text loses its
            // indentation.
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // An empty line takes any word, however wide. With room for 10 equal-width
                // characters, "aaa bbb ccc" breaks before ccc, as the candidate has 11.
                if (line.Length > 0 && measurer.MeasureWidth(candidate, fontSize) > maxWidth)
                {
                    result.Append(line).Append('\n');
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }

            result.Append(line);
        }

        return result.ToString();
    }
}

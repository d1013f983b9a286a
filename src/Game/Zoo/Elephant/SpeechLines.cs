using System.Text;

/// <summary>Line breaking for the elephant's label: spaces become line breaks, so every character keeps its index.</summary>
public static class SpeechLines
{
    /// <summary>Breaks <paramref name="text"/> into lines of at most <paramref name="width"/> characters; a longer word stays whole.</summary>
    public static string Wrap(string text, int width)
    {
        if (string.IsNullOrEmpty(text) || width <= 0)
        {
            return text ?? string.Empty;
        }

        var result = new StringBuilder(text);
        var lineStart = 0;
        var lastSpace = -1;
        for (var i = 0; i <= text.Length; i++)
        {
            var end = i == text.Length || text[i] == ' ' || text[i] == '\n';
            if (!end)
            {
                continue;
            }

            if (lastSpace >= lineStart && i - lineStart > width)
            {
                result[lastSpace] = '\n';
                lineStart = lastSpace + 1;
            }

            if (i < text.Length && text[i] == '\n')
            {
                lineStart = i + 1;
                lastSpace = -1;
            }
            else
            {
                lastSpace = i;
            }
        }

        return result.ToString();
    }
}

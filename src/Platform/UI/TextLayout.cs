namespace Literacy.Platform;

/// <summary>Breaks text into lines that fit a width. CJK text may break between any two characters; Latin text breaks at spaces.</summary>
public static class TextLayout
{
    // most labels are one line that fits: their one-line lists are kept, so drawing them every frame allocates nothing
    private const int MaxKeptLines = 4096;
    private static readonly Dictionary<string, List<string>> OneLine = new(StringComparer.Ordinal);

    /// <summary>The lines of a text. A one-line result may be shared between calls: read it, never change it.</summary>
    public static List<string> Lines(string text, float maxWidth, bool wrap, Func<string, float> measure)
    {
        if (text.AsSpan().IndexOfAny('\n', '\r') < 0 && (!wrap || maxWidth <= 0 || measure(text) <= maxWidth))
        {
            lock (OneLine)
            {
                if (OneLine.TryGetValue(text, out var kept)) return kept;
                if (OneLine.Count >= MaxKeptLines) OneLine.Clear(); // texts that change every frame (a timer) must not grow it for ever
                OneLine[text] = kept = [text];
                return kept;
            }
        }
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || measure(paragraph) <= maxWidth) { lines.Add(paragraph); continue; }
            var current = "";
            var i = 0;
            while (i < paragraph.Length)
            {
                // next token: a run of non-space Latin letters, or one other character
                var start = i;
                if (IsWordChar(paragraph[i])) while (i < paragraph.Length && IsWordChar(paragraph[i])) i++;
                else i += char.IsSurrogatePair(paragraph, i) ? 2 : 1;
                var token = paragraph[start..i];
                var candidate = current + token;
                if (current.Length > 0 && measure(candidate) > maxWidth && !IsClosingPunctuation(token))
                {
                    lines.Add(current.TrimEnd());
                    current = token.TrimStart();
                }
                else current = candidate;
            }
            if (current.Length > 0) lines.Add(current);
        }
        return lines;
    }

    private static bool IsWordChar(char c) => c < 0x2E80 && !char.IsWhiteSpace(c);

    // Chinese typesetting keeps closing punctuation on the line it closes.
    private static bool IsClosingPunctuation(string token) =>
        token.Length == 1 && "，。！？；：、）》」』”’,.!?;:)".Contains(token[0]);
}

using System.Text;

namespace Literacy.ContentBuilder;

/// <summary>Conversions between pinyin with tone marks ("lǜ") and tone-numbered pinyin ("lv4").</summary>
public static class PinyinText
{
    private const string Vowels = "aeiouü";
    // Tone marks 1-4 for each vowel, in the order of Vowels.
    private static readonly string[] Marked = ["āáǎà", "ēéěè", "īíǐì", "ōóǒò", "ūúǔù", "ǖǘǚǜ"];

    /// <summary>"lǜ" → "lv4", "hǎo" → "hao3", "men" → "men5"; null when the text is not one syllable of letters with at most one tone mark.</summary>
    public static string? ToneNumbered(string marked)
    {
        int tone = 5;
        var sb = new StringBuilder();
        foreach (char ch in marked.Normalize(NormalizationForm.FormC))
        {
            int t = 0, v = -1;
            for (int i = 0; i < Marked.Length && v < 0; i++)
            {
                int k = Marked[i].IndexOf(ch);
                if (k >= 0) { v = i; t = k + 1; }
            }
            if (v >= 0)
            {
                if (tone != 5) return null;
                tone = t;
                sb.Append(Vowels[v] == 'ü' ? 'v' : Vowels[v]);
            }
            else if (ch == 'ü') sb.Append('v');
            else if (ch is >= 'a' and <= 'z') sb.Append(ch);
            else return null;
        }
        if (sb.Length == 0) return null;
        return sb.Append(tone).ToString();
    }

    /// <summary>The syllables of a tone-numbered pinyin text, without punctuation tokens.</summary>
    public static IEnumerable<string> Syllables(string pinyin) =>
        pinyin.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(s => char.IsLetter(s[0]));

    /// <summary>A syllable's letters without its tone digit: "hao3" → "hao".</summary>
    public static string Base(string syllable) => syllable.TrimEnd('1', '2', '3', '4', '5');

    public static int Tone(string syllable) =>
        syllable.Length > 0 && syllable[^1] is >= '1' and <= '5' ? syllable[^1] - '0' : 5;
}

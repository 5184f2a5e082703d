using System.Text.RegularExpressions;

namespace Content.Tests;

/// <summary>
/// Tells a sentence that asks something, conservatively: only the signs that ask in a child's
/// sentence, and none where the question word is indefinite (什么都不怕, 哪个都好, 怎么也找不到)
/// or the question is told, not asked (我不知道他在做什么, 我问妈妈为什么). 吧 suggests and 呢 often
/// states (我在看书呢), so neither is a sign on its own; 几 asks only in 几岁, 几点, 几号, 几月
/// (几个 is as often "a few").
/// </summary>
public static partial class Questions
{
    // Question words, longest first, so 为什么 is named rather than 什么.
    private static readonly string[] Asking = ["为什么", "怎么", "什么", "多少", "谁", "哪"];
    private static readonly string[] Telling = ["知道", "不知", "问", "告诉", "猜", "记得", "明白", "懂", "看看", "想想", "忘了"];
    private const string WhichFollowers = "里儿个些天只位本种样边";
    private const string AskingCounts = "岁点号月";

    [GeneratedRegex(@"(\p{IsCJKUnifiedIdeographs})[不没]\1")]
    private static partial Regex EitherOr();

    /// <summary>The sign that the sentence asks a question, or null when it shows none.</summary>
    public static string? Sign(string sentence)
    {
        string body = sentence.TrimEnd('。', '！', '？', '…', '.', '!', '?');
        if (body.EndsWith('吗')) return "ends in 吗";
        var either = EitherOr().Match(body);
        if (either.Success && !ToldBefore(body, either.Index)) return $"asks {either.Value}";
        foreach (var word in Asking)
        {
            for (int at = body.IndexOf(word, StringComparison.Ordinal); at >= 0; at = body.IndexOf(word, at + 1, StringComparison.Ordinal))
            {
                if (AsksHere(body, word, at)) return $"asks with {word}";
            }
        }
        int ji = body.IndexOf('几');
        if (ji >= 0 && ji + 1 < body.Length && AskingCounts.Contains(body[ji + 1]) && !ToldBefore(body, ji) && !(ji > 0 && body[ji - 1] == '好'))
            return $"asks 几{body[ji + 1]}";
        return null;
    }

    private static bool AsksHere(string body, string word, int at)
    {
        if (ToldBefore(body, at)) return false;
        // 为什么 holds 什么: the longer word decides
        if (word == "什么" && at > 0 && body[at - 1] == '为') return false;
        int after = at + word.Length;
        if (word == "哪")
        {
            if (after >= body.Length || !WhichFollowers.Contains(body[after])) return false;
            after++;
        }
        // 谁都, 什么也, 哪个都: anyone, anything, any
        if (after < body.Length && body[after] is '都' or '也') return false;
        char before = at > 0 ? body[at - 1] : ' ';
        if (word == "什么" && before == '没') return false; // 没什么: nothing much
        if (word == "怎么" && before == '不') return false; // 不怎么: not very
        if (word == "多少" && before == '多') return false; // 多多少少: more or less
        return true;
    }

    private static bool ToldBefore(string body, int at)
    {
        foreach (var t in Telling)
        {
            for (int i = body.IndexOf(t, StringComparison.Ordinal); i >= 0 && i < at; i = body.IndexOf(t, i + 1, StringComparison.Ordinal))
            {
                // 请问 and 问题 come before a question asked, not told
                if (t == "问" && ((i > 0 && body[i - 1] == '请') || (i + 1 < body.Length && body[i + 1] == '题'))) continue;
                return true;
            }
        }
        return false;
    }
}

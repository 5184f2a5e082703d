using System.Globalization;
using System.Text;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// What the parents' corner keeps in the stored settings, beside the learning progress and under
/// keys of its own: its settings (careful tracing, the two volumes, mute), the day each character
/// was first learned, and careful tracing's per-stroke first tries and misses. Each set is one
/// atomic write of the store; a file without these keys reads as the defaults (careful tracing
/// off, full volume, no days, no records), so the app then behaves as it always has.
/// </summary>
public sealed partial class ParentRecords
{
    public const string CarefulTraceKey = "CarefulTraceKey";
    public const string VoiceVolumeKey = "VoiceVolumeKey";
    public const string EffectsVolumeKey = "EffectsVolumeKey";
    public const string MuteAllKey = "MuteAllKey";
    /// <summary>character:yyyyMMdd for every character learned since days were kept, joined by ",".</summary>
    public const string LearnedDayKey = "LearnedDayKey";
    /// <summary>character:one digit per stroke (1 counted at the first try, 0 not), from the last careful writing of it.</summary>
    public const string TraceFirstTryKey = "TraceFirstTryKey";
    /// <summary>character:misses, summed over every careful writing of it.</summary>
    public const string TraceMissKey = "TraceMissKey";
    /// <summary>character:right/written, the strokes counted at the first try and all strokes counted, summed over every careful writing of it (as the misses are).</summary>
    public const string TraceTotalsKey = "TraceTotalsKey";

    /// <summary>The voice clips (characters, words, sentences, prompts) are here; every other clip is an effect.</summary>
    public const string VoicePath = "Sounds/character/";

    private readonly SettingsStore _store;

    public ParentRecords(SettingsStore store) => _store = store;

    public static ParentRecords Of(Engine engine) => new(engine.Settings);

    public bool CarefulTracing
    {
        get => _store.GetInt(CarefulTraceKey, 0) != 0;
        set => _store.SetInt(CarefulTraceKey, value ? 1 : 0);
    }

    /// <summary>0–100; absent is 100.</summary>
    public int VoiceVolume
    {
        get => Math.Clamp(_store.GetInt(VoiceVolumeKey, 100), 0, 100);
        set => _store.SetInt(VoiceVolumeKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>0–100; absent is 100.</summary>
    public int EffectsVolume
    {
        get => Math.Clamp(_store.GetInt(EffectsVolumeKey, 100), 0, 100);
        set => _store.SetInt(EffectsVolumeKey, Math.Clamp(value, 0, 100));
    }

    public bool MuteAll
    {
        get => _store.GetInt(MuteAllKey, 0) != 0;
        set => _store.SetInt(MuteAllKey, value ? 1 : 0);
    }

    /// <summary>Applies the sound settings to the engine's audio: new clips at once, and muted ones fall silent now.</summary>
    public static void ApplySound(Engine engine)
    {
        var records = Of(engine);
        var mute = records.MuteAll;
        var voice = records.VoiceVolume / 100f;
        var effects = records.EffectsVolume / 100f;
        engine.Audio.ClipVolume = mute ? _ => 0f
            : voice >= 1f && effects >= 1f ? null
            : clip => clip.Name.StartsWith(VoicePath, StringComparison.Ordinal) ? voice : effects;
        engine.Audio.SilenceMuted();
    }

    // ---- learned days ----

    public Dictionary<string, DateOnly> LearnedDays()
    {
        var result = new Dictionary<string, DateOnly>(StringComparer.Ordinal);
        foreach (var (word, value) in ReadMap(LearnedDayKey))
            if (DateOnly.TryParseExact(value, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                result[word] = day;
        return result;
    }

    /// <summary>Keeps the day a character was first learned; a character that already has a day keeps it.</summary>
    public void RecordLearned(string word, DateTime now)
    {
        if (!IsKey(word)) return;
        var map = ReadMap(LearnedDayKey);
        if (map.Any(e => e.Key == word)) return;
        map.Add((word, now.ToString("yyyyMMdd", CultureInfo.InvariantCulture)));
        WriteMap(LearnedDayKey, map);
    }

    // ---- careful tracing ----

    /// <summary>The first-try digits of every character written carefully ("1101": stroke 3 needed more tries).</summary>
    public Dictionary<string, string> FirstTries() => ReadMap(TraceFirstTryKey).ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);

    public Dictionary<string, int> Misses()
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (word, value) in ReadMap(TraceMissKey))
            if (Count(value) is int n) result[word] = n;
        return result;
    }

    /// <summary>
    /// Per character, the strokes counted at the first try and all strokes counted, over every
    /// careful writing of it, the same writings its misses add up. A character written only before
    /// these totals were kept counts the one writing its first-try digits hold.
    /// </summary>
    public Dictionary<string, (int Right, int Written)> FirstTryTotals()
    {
        var result = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        foreach (var (word, digits) in ReadMap(TraceFirstTryKey))
            if (digits.Length > 0) result[word] = (digits.Count(c => c == '1'), digits.Length);
        foreach (var (word, value) in ReadMap(TraceTotalsKey))
            if (ParseTotals(value) is { } t) result[word] = t;
        return result;
    }

    private static (int Right, int Written)? ParseTotals(string value)
    {
        var slash = value.IndexOf('/');
        if (slash <= 0
            || !int.TryParse(value.AsSpan(0, slash), NumberStyles.None, CultureInfo.InvariantCulture, out var right)
            || !int.TryParse(value.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var written)
            || written <= 0 || right > written) return null;
        return (right, written);
    }

    /// <summary>The share of a character's strokes right at the first try over every careful writing of it (0–1), or null when it was never written carefully.</summary>
    public double? FirstTryShare(string word) =>
        FirstTryTotals().TryGetValue(word, out var t) ? t.Right / (double)t.Written : null;

    /// <summary>Records one stroke counted in careful tracing: stroke 0 starts the character's record afresh.</summary>
    public void RecordStroke(string word, int stroke, bool firstTry, int misses)
    {
        if (!IsKey(word) || stroke < 0) return;
        AddToTotals(word, firstTry);
        var tries = ReadMap(TraceFirstTryKey);
        var i = tries.FindIndex(e => e.Key == word);
        var digits = stroke == 0 || i < 0 ? "" : tries[i].Value;
        // a record that does not reach this stroke (an earlier writing left unfinished) is padded as not first try
        digits = digits.Length > stroke ? digits[..stroke] : digits.PadRight(stroke, '0');
        digits += firstTry ? '1' : '0';
        if (i < 0) tries.Add((word, digits)); else tries[i] = (word, digits);
        WriteMap(TraceFirstTryKey, tries);
        if (misses <= 0) return;
        var all = ReadMap(TraceMissKey);
        var j = all.FindIndex(e => e.Key == word);
        var before = j >= 0 ? Count(all[j].Value) ?? 0 : 0;
        // a count stops at the largest it can read back, never wrapping round to a negative one
        var entry = (word, ((int)Math.Min((long)before + misses, int.MaxValue)).ToString(CultureInfo.InvariantCulture));
        if (j < 0) all.Add(entry); else all[j] = entry;
        WriteMap(TraceMissKey, all);
    }

    // a stored count in digits; one too large for a number reads as the largest (it counted at least that many)
    private static int? Count(string value)
    {
        if (value.Length == 0 || !value.All(char.IsAsciiDigit)) return null;
        return int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;
    }

    private void AddToTotals(string word, bool firstTry)
    {
        var totals = ReadMap(TraceTotalsKey);
        var i = totals.FindIndex(e => e.Key == word);
        // the first total of a character carries on from the writing its digits hold, if any
        var (right, written) = i >= 0 && ParseTotals(totals[i].Value) is { } t ? t
            : FirstTries().TryGetValue(word, out var digits) ? (digits.Count(c => c == '1'), digits.Length) : (0, 0);
        // counts stop at the largest they can read back, as the misses do
        int Plus(int n, int by) => (int)Math.Min((long)n + by, int.MaxValue);
        var entry = (word, string.Create(CultureInfo.InvariantCulture, $"{Plus(right, firstTry ? 1 : 0)}/{Plus(written, 1)}"));
        if (i < 0) totals.Add(entry); else totals[i] = entry;
        WriteMap(TraceTotalsKey, totals);
    }

    // "字:value,字:value"; entries that do not read are skipped (and dropped at the next write of that key)
    private List<(string Key, string Value)> ReadMap(string key)
    {
        var list = new List<(string, string)>();
        foreach (var part in _store.GetString(key, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = part.IndexOf(':');
            if (colon <= 0 || colon == part.Length - 1) continue;
            list.Add((part[..colon], part[(colon + 1)..]));
        }
        return list;
    }

    private void WriteMap(string key, List<(string Key, string Value)> map)
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in map)
        {
            if (sb.Length > 0) sb.Append(',');
            sb.Append(k).Append(':').Append(v);
        }
        _store.SetString(key, sb.ToString());
    }

    // a character's text must not break the stored format
    private static bool IsKey(string word) => word.Length > 0 && word.IndexOfAny([',', ':']) < 0;
}

using System.Globalization;

namespace Literacy;

/// <summary>A character's last writing from memory, as stored.</summary>
public readonly record struct MemoryRecord(DateOnly Day, int Strokes, int Right, int Misses, int Drawn, int Times);

/// <summary>
/// Writing from memory's setting and what it keeps: per character, the last writing from memory
/// (its day and how it went) and how many times it was written so. A file without these keys
/// reads as the setting off and no record.
/// </summary>
public sealed partial class ParentRecords
{
    /// <summary>1 when the write step is written from memory instead of traced; absent is 0.</summary>
    public const string WriteFromMemoryKey = "WriteFromMemoryKey";
    /// <summary>character:yyyyMMdd/strokes/right at the first try/misses/drawn for the child/times written from memory, for the last writing from memory.</summary>
    public const string MemoryWriteKey = "MemoryWriteKey";

    public bool WriteFromMemory
    {
        get => _store.GetInt(WriteFromMemoryKey, 0) != 0;
        set => _store.SetInt(WriteFromMemoryKey, value ? 1 : 0);
    }

    /// <summary>Every character's last writing from memory; entries that do not read are left out.</summary>
    public Dictionary<string, MemoryRecord> MemoryWritings()
    {
        var result = new Dictionary<string, MemoryRecord>(StringComparer.Ordinal);
        foreach (var (word, value) in ReadMap(MemoryWriteKey))
            if (ParseMemory(value) is { } r) result[word] = r;
        return result;
    }

    /// <summary>Keeps how a character just written from memory went, in one write.</summary>
    public void RecordMemoryWriting(string word, MemoryResult result, DateTime now)
    {
        if (!IsKey(word) || result.Strokes <= 0) return;
        var map = ReadMap(MemoryWriteKey);
        var i = map.FindIndex(e => e.Key == word);
        var times = i >= 0 && ParseMemory(map[i].Value) is { } before ? (int)Math.Min((long)before.Times + 1, int.MaxValue) : 1;
        var value = string.Create(CultureInfo.InvariantCulture,
            $"{now:yyyyMMdd}/{result.Strokes}/{result.Right}/{result.Misses}/{result.Drawn}/{times}");
        if (i < 0) map.Add((word, value)); else map[i] = (word, value);
        WriteMap(MemoryWriteKey, map);
    }

    private static MemoryRecord? ParseMemory(string value)
    {
        var parts = value.Split('/');
        if (parts.Length != 6
            || !DateOnly.TryParseExact(parts[0], "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) return null;
        var n = new int[5];
        for (var k = 0; k < 5; k++)
            if (Count(parts[k + 1]) is int c) n[k] = c; else return null;
        // strokes right and drawn for the child are parts of the strokes written
        if (n[0] <= 0 || n[1] + n[3] > n[0] || n[4] <= 0) return null;
        return new MemoryRecord(day, n[0], n[1], n[2], n[3], n[4]);
    }
}

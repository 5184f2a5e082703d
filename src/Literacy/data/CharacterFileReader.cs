using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Literacy;

/// <summary>
/// A hand-written reader for the character file: it maps members onto the records straight from
/// the UTF-8 tokens (the file is the largest thing the app parses at start-up), skips unknown
/// members, and rejects a member of the wrong type as the general JSON mapping would.
/// </summary>
internal static class CharacterFileReader
{
    private const int NoGcRegionFrom = 8 << 20;
    private static readonly JsonReaderOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The root object, or null for empty text or the literal null; throws JsonException on bad input.</summary>
    public static CharacterList? Parse(string json)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(json, buffer);
            return Parse(buffer.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>As Parse(string), straight from the file's UTF-8 bytes.</summary>
    public static CharacterList? Parse(ReadOnlySpan<byte> utf8)
    {
        // Everything read here is kept, so collections during a large read would only copy live
        // records from generation to generation; for a large file room for all of it is set aside
        // up front (which costs one collection, so small files are read as they are).
        var noGc = false;
        try { noGc = utf8.Length >= NoGcRegionFrom && GC.TryStartNoGCRegion(utf8.Length * 4L); }
        catch (ArgumentOutOfRangeException) { } // larger than the collector can set aside: read as usual
        catch (InvalidOperationException) { } // already inside such a region
        try { return ParseTokens(utf8); }
        finally
        {
            if (noGc && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }

    private static CharacterList? ParseTokens(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8, Options);
        if (!reader.Read() || reader.TokenType == JsonTokenType.Null) return null;
        Expect(ref reader, JsonTokenType.StartObject);
        var root = new CharacterList();
        while (ReadProperty(ref reader))
        {
            var isData = reader.ValueTextEquals("data"u8);
            reader.Read();
            if (isData) root.data = ReadCharacters(ref reader);
            else Skip(ref reader);
        }
        return root;
    }

    private static List<Character>? ReadCharacters(ref Utf8JsonReader r)
    {
        if (r.TokenType == JsonTokenType.Null) return null;
        Expect(ref r, JsonTokenType.StartArray);
        var list = new List<Character>(256);
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (r.TokenType == JsonTokenType.Null) { list.Add(null!); continue; }
            list.Add(ReadCharacter(ref r));
        }
        return list;
    }

    private static Character ReadCharacter(ref Utf8JsonReader r)
    {
        Expect(ref r, JsonTokenType.StartObject);
        var c = new Character();
        while (ReadProperty(ref r))
        {
            var span = r.ValueSpan;
            r.Read();
            switch (span.Length)
            {
                case 2 when span.SequenceEqual("id"u8): c.id = Int(ref r); break;
                case 6 when span.SequenceEqual("pinyin"u8): c.pinyin = Str(ref r); break;
                case 6 when span.SequenceEqual("words1"u8): c.words1 = Str(ref r); break;
                case 6 when span.SequenceEqual("words2"u8): c.words2 = Str(ref r); break;
                case 6 when span.SequenceEqual("words3"u8): c.words3 = Str(ref r); break;
                case 7 when span.SequenceEqual("strokes"u8): c.strokes = Strings(ref r); break;
                case 7 when span.SequenceEqual("medians"u8): c.medians = Medians(ref r); break;
                case 7 when span.SequenceEqual("radical"u8): c.radical = Str(ref r); break;
                case 8 when span.SequenceEqual("level_id"u8): c.level_id = Int(ref r); break;
                case 9 when span.SequenceEqual("character"u8): c.character = Str(ref r); break;
                case 9 when span.SequenceEqual("sentense1"u8): c.sentense1 = Str(ref r); break;
                case 9 when span.SequenceEqual("sentense2"u8): c.sentense2 = Str(ref r); break;
                case 9 when span.SequenceEqual("sentense3"u8): c.sentense3 = Str(ref r); break;
                case 12 when span.SequenceEqual("model_scence"u8): c.model_scence = Str(ref r); break;
                case 15 when span.SequenceEqual("model_character"u8): c.model_character = Str(ref r); break;
                default: Skip(ref r); break;
            }
        }
        if (StrokeBounds.CleanMedians(c.medians) is { } problem)
            Literacy.Platform.Log.Error($"Character '{c.character}' of the character file: {problem}; those strokes are written for the child");
        return c;
    }

    // Escaped member names are rare enough that they fall back to the unknown-member path; the
    // writer of the file never escapes ASCII names.
    private static bool ReadProperty(ref Utf8JsonReader r)
    {
        if (!r.Read()) throw new JsonException("unexpected end of the text");
        if (r.TokenType == JsonTokenType.EndObject) return false;
        if (r.TokenType != JsonTokenType.PropertyName) throw new JsonException($"a member name was expected at byte {r.TokenStartIndex}");
        return true;
    }

    private static void Skip(ref Utf8JsonReader r)
    {
        if (r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) r.Skip();
    }

    private static int Int(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out var v))
            throw new JsonException($"a whole number was expected at byte {r.TokenStartIndex}");
        return v;
    }

    private static int Rounded(ref Utf8JsonReader r)
    {
        if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out var whole)) return whole;
        if (r.TokenType != JsonTokenType.Number) throw new JsonException($"a number was expected at byte {r.TokenStartIndex}");
        var v = Math.Round(r.GetDouble(), MidpointRounding.AwayFromZero);
        if (v < int.MinValue || v > int.MaxValue) throw new JsonException($"a number out of range at byte {r.TokenStartIndex}");
        return (int)v;
    }

    private static string? Str(ref Utf8JsonReader r) => r.TokenType switch
    {
        JsonTokenType.String => r.GetString(),
        JsonTokenType.Null => null,
        _ => throw new JsonException($"a text was expected at byte {r.TokenStartIndex}"),
    };

    private static List<string>? Strings(ref Utf8JsonReader r)
    {
        if (r.TokenType == JsonTokenType.Null) return null;
        Expect(ref r, JsonTokenType.StartArray);
        var list = new List<string>(16);
        while (r.Read() && r.TokenType != JsonTokenType.EndArray) list.Add(Str(ref r)!);
        return list;
    }

    /// <summary>
    /// Median lists: strokes of points of whole numbers. With roundFractions a number with a fraction
    /// is rounded to the nearest whole one instead of refused (stroke files of the public data have a few).
    /// </summary>
    internal static List<List<int[]>>? Medians(ref Utf8JsonReader r, bool roundFractions = false)
    {
        if (r.TokenType == JsonTokenType.Null) return null;
        Expect(ref r, JsonTokenType.StartArray);
        var strokes = new List<List<int[]>>(16);
        Span<int> scratch = stackalloc int[8];
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (r.TokenType == JsonTokenType.Null) { strokes.Add(null!); continue; }
            Expect(ref r, JsonTokenType.StartArray);
            var points = new List<int[]>(8);
            while (r.Read() && r.TokenType != JsonTokenType.EndArray)
            {
                if (r.TokenType == JsonTokenType.Null) { points.Add(null!); continue; }
                Expect(ref r, JsonTokenType.StartArray);
                var n = 0;
                List<int>? more = null;
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                {
                    var v = roundFractions ? Rounded(ref r) : Int(ref r);
                    if (n < scratch.Length) scratch[n] = v; else (more ??= new List<int>()).Add(v);
                    n++;
                }
                var point = new int[n];
                for (var i = 0; i < Math.Min(n, scratch.Length); i++) point[i] = scratch[i];
                if (more != null) for (var i = 0; i < more.Count; i++) point[scratch.Length + i] = more[i];
                points.Add(point);
            }
            strokes.Add(points);
        }
        return strokes;
    }

    private static void Expect(ref Utf8JsonReader r, JsonTokenType type)
    {
        if (r.TokenType != type) throw new JsonException($"{type} was expected at byte {r.TokenStartIndex}, found {r.TokenType}");
    }
}

using System.Text.Json;
using System.Text.Json.Serialization;

namespace Literacy;

/// <summary>Maps lesson JSON onto the records by member name (public fields), ignoring unknown members.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(CharacterList))]
[JsonSerializable(typeof(LevelDataList))]
[JsonSerializable(typeof(WordPath))]
internal sealed partial class LessonJsonContext : JsonSerializerContext;

public static class LessonJson
{
    /// <summary>The character file from UTF-8 bytes; null (logged) when it is not valid.</summary>
    public static CharacterList? ParseCharacters(ReadOnlySpan<byte> utf8)
    {
        if (utf8.IsEmpty) return null;
        try
        {
            return CharacterFileReader.Parse(utf8);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            Literacy.Platform.Log.Error($"The character file is not valid JSON: {ex.Message}");
            return null;
        }
    }

    /// <summary>Parses text into T; null for empty text, the literal null or text that is not valid for T (logged).</summary>
    public static T? Parse<T>(string? json, string what) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            if (typeof(T) == typeof(CharacterList)) return CharacterFileReader.Parse(json) as T;
            var info = (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)LessonJsonContext.Default.GetTypeInfo(typeof(T))!;
            return JsonSerializer.Deserialize(json, info);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            Literacy.Platform.Log.Error($"{what} is not valid JSON: {ex.Message}");
            return null;
        }
    }
}

/// <summary>
/// Reads a stroke file's medians as whole numbers. A few files of the public stroke data give some
/// median points with a fraction (12.5); those are rounded rather than refusing the whole character.
/// </summary>
internal sealed class RoundedMediansConverter : JsonConverter<List<List<int[]>>>
{
    public override List<List<int[]>>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        Expect(ref reader, JsonTokenType.StartArray);
        var strokes = new List<List<int[]>>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.Null) { strokes.Add(null!); continue; }
            Expect(ref reader, JsonTokenType.StartArray);
            var points = new List<int[]>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType == JsonTokenType.Null) { points.Add(null!); continue; }
                Expect(ref reader, JsonTokenType.StartArray);
                var point = new List<int>(2);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"a number was expected in a median, found {reader.TokenType}");
                    double v = reader.TryGetInt32(out var whole) ? whole : Math.Round(reader.GetDouble(), MidpointRounding.AwayFromZero);
                    if (v < int.MinValue || v > int.MaxValue) throw new JsonException("a median coordinate is out of range");
                    point.Add((int)v);
                }
                points.Add(point.ToArray());
            }
            strokes.Add(points);
        }
        return strokes;
    }

    public override void Write(Utf8JsonWriter writer, List<List<int[]>> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var stroke in value)
        {
            if (stroke == null) { writer.WriteNullValue(); continue; }
            writer.WriteStartArray();
            foreach (var point in stroke)
            {
                if (point == null) { writer.WriteNullValue(); continue; }
                writer.WriteStartArray();
                foreach (var c in point) writer.WriteNumberValue(c);
                writer.WriteEndArray();
            }
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type)
    {
        if (reader.TokenType != type) throw new JsonException($"{type} was expected in the medians, found {reader.TokenType}");
    }
}

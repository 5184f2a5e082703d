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

    /// <summary>
    /// Reads a one-lesson level text and a one-character character text on a worker, for nothing but
    /// their compiled code: the JSON reader's code for the lesson records cannot be compiled ahead of
    /// time with the app (it pairs the runtime's generic code with the app's types), so the first
    /// real read would compile it in the frame the lessons load. The samples are valid, so nothing is
    /// logged, and no record the app keeps is touched. Returns the work, for tests.
    /// </summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        try { ReadSamples(); }
        catch (Exception ex) { Literacy.Platform.Log.Info($"Lesson file warm-up stopped early ({ex.GetType().Name}: {ex.Message})"); }
    });

    /// <summary>The warm-up's reads: the lessons and characters found in the two samples.</summary>
    internal static (int Lessons, int Characters) ReadSamples()
    {
        var level = Parse<LevelDataList>("{\"data\":[{\"exam\":0,\"id\":1,\"content\":\"一,二\"}]}", "The warm-up's level text");
        var characters = ParseCharacters("{\"data\":[{\"level_id\":1,\"id\":1,\"character\":\"一\",\"strokes\":[\"M 0 0 L 10 0 L 10 10 Z\"],\"medians\":[[[0,0],[10,10]]]}]}"u8);
        return (level?.data?.Count ?? 0, characters?.data?.Count ?? 0);
    }

    /// <summary>Parses text into T; null for empty text, the literal null or text that is not valid for T (logged).</summary>
    public static T? Parse<T>(string? json, string what) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            if (typeof(T) == typeof(CharacterList)) return CharacterFileReader.Parse(json) as T;
            var info = (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)LessonJsonContext.Default.GetTypeInfo(typeof(T))!;
            var result = JsonSerializer.Deserialize(json, info);
            if (result is WordPath path && StrokeBounds.CleanMedians(path.medians) is { } problem)
                Literacy.Platform.Log.Error($"{what}: {problem}; those strokes are written for the child");
            return result;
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
    public override List<List<int[]>>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        CharacterFileReader.Medians(ref reader, roundFractions: true);

    // stroke files are only ever read
    public override void Write(Utf8JsonWriter writer, List<List<int[]>> value, JsonSerializerOptions options) =>
        throw new NotSupportedException("stroke files are not written");
}

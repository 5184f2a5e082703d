using System.Text.Json.Serialization;

namespace Literacy;

/// <summary>One learnable character, as stored in the character file.</summary>
public sealed class Character
{
    [JsonInclude] public int level_id { get; internal set; }
    [JsonInclude] public int id { get; internal set; }
    [JsonInclude] public List<string>? strokes { get; internal set; }
    [JsonInclude] public List<List<int[]>>? medians { get; internal set; }
    [JsonInclude] public string? radical { get; internal set; }
    [JsonInclude] public string? character { get; internal set; }
    [JsonInclude] public string? pinyin { get; internal set; }
    [JsonInclude] public string? words1 { get; internal set; }
    [JsonInclude] public string? words2 { get; internal set; }
    [JsonInclude] public string? words3 { get; internal set; }
    [JsonInclude] public string? sentense1 { get; internal set; }
    [JsonInclude] public string? sentense2 { get; internal set; }
    [JsonInclude] public string? sentense3 { get; internal set; }
    [JsonInclude] public string? model_scence { get; internal set; }
    [JsonInclude] public string? model_character { get; internal set; }

    [JsonIgnore] internal bool mMediansConverted;

    public string getCharacterSoundName() => "c" + id;
    public string getCharacterCommentSoundName() => "comment_" + id;
    public string getWordsSoundName(int index) => "w" + index + "_" + id;
    public string getSentenseSoundName(int index) => "s" + index + "_" + id;

    public string? getWords(int index) => index switch { 2 => words3, 1 => words2, _ => words1 };
    public string? getSentense(int index) => index switch { 2 => sentense3, 1 => sentense2, _ => sentense1 };

    /// <summary>Shifts the medians' y by 124 into the character frame; a record is shifted only once.</summary>
    public void formatPos()
    {
        if (mMediansConverted) return;
        mMediansConverted = true;
        MedianShift.Apply(medians);
    }
}

/// <summary>The character file's root.</summary>
public sealed class CharacterList
{
    [JsonInclude] public List<Character>? data { get; internal set; }
}

/// <summary>One lesson; a review lesson when exam is 1.</summary>
public sealed class LevelData
{
    [JsonInclude] public int exam { get; internal set; }
    [JsonInclude] public int id { get; internal set; }
    [JsonInclude] public string? content { get; internal set; }

    /// <summary>A review lesson: choosing it opens the balloon game instead of a content panel.</summary>
    [JsonIgnore] public bool IsReview => exam == 1;

    /// <summary>The content split at every comma, empty pieces kept.</summary>
    public string[] getLevelWord() => (content ?? "").Split(',');
}

/// <summary>The level file's root.</summary>
public sealed class LevelDataList
{
    /// <summary>Which course these lessons are; a file without it is course 1.</summary>
    [JsonInclude] public int course { get; internal set; }
    [JsonInclude] public List<LevelData>? data { get; internal set; }
}

/// <summary>A per-character stroke file.</summary>
public sealed class WordPath
{
    [JsonInclude] public List<string>? strokes { get; internal set; }
    [System.Text.Json.Serialization.JsonConverter(typeof(RoundedMediansConverter))]
    [JsonInclude] public List<List<int[]>>? medians { get; internal set; }
    [JsonInclude] public List<int>? radStrokes { get; internal set; }

    public void formatPos() => MedianShift.Apply(medians);
}

/// <summary>One row of the literacy table.</summary>
public sealed class WordData
{
    public string character { get; }
    public int id { get; }
    public int isStudy { get; }

    public WordData(string name, int isStudy, int id)
    {
        character = name;
        this.isStudy = isStudy;
        this.id = id;
    }
}

internal static class MedianShift
{
    public const int YShift = 124;

    public static void Apply(List<List<int[]>>? medians)
    {
        if (medians == null) return;
        foreach (var stroke in medians)
        {
            if (stroke == null) continue;
            foreach (var p in stroke)
                if (p is { Length: >= 2 }) p[1] += YShift;
        }
    }
}

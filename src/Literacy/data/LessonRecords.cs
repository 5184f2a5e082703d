using System.Text.Json.Serialization;

namespace Literacy;

/// <summary>One learnable character, as stored in the character file.</summary>
public sealed class Character
{
    public int level_id;
    public int id;
    public List<string>? strokes;
    public List<List<int[]>>? medians;
    public string? radical;
    public string? character;
    public string? pinyin;
    public string? words1;
    public string? words2;
    public string? words3;
    public string? sentense1;
    public string? sentense2;
    public string? sentense3;
    public string? model_scence;
    public string? model_character;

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
    public List<Character>? data;
}

/// <summary>One lesson; a review lesson when exam is 1.</summary>
public sealed class LevelData
{
    public int exam;
    public int id;
    public string? content;

    /// <summary>A review lesson: choosing it opens the balloon game instead of a content panel.</summary>
    [JsonIgnore] public bool IsReview => exam == 1;

    /// <summary>The content split at every comma, empty pieces kept.</summary>
    public string[] getLevelWord() => (content ?? "").Split(',');
}

/// <summary>The level file's root.</summary>
public sealed class LevelDataList
{
    /// <summary>Which course these lessons are; a file without it is course 1.</summary>
    public int course;
    public List<LevelData>? data;
}

/// <summary>A per-character stroke file.</summary>
public sealed class WordPath
{
    public List<string>? strokes;
    [System.Text.Json.Serialization.JsonConverter(typeof(RoundedMediansConverter))]
    public List<List<int[]>>? medians;
    public List<int>? radStrokes;

    public void formatPos() => MedianShift.Apply(medians);
}

/// <summary>One row of the literacy table.</summary>
public sealed class WordData
{
    public string character;
    public int id;
    public int isStudy;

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

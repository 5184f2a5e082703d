using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Holds the lesson records for the whole run, the learned list and the literacy-table rows.
/// Records are shared, never copied: lists handed out are refilled in place.
/// </summary>
public sealed class Literacy_DataFactory
{
    /// <summary>Characters left out of every lesson and of the table.</summary>
    public static readonly string[] ExcludedCharacters = ["空", "花", "草", "角", "穿", "苗"];

    /// <summary>The records of the current run (made with the run).</summary>
    public static Literacy_DataFactory Instance => AppRun.Required.Data;

    public WordPath? wordPathData { get; private set; } = new();
    public List<LevelData> levelList { get; private set; } = new();
    public readonly List<Character> characterList = new();
    public readonly List<Character> curCharacterList = new();
    public readonly List<WordData> wordDataList = new();
    public readonly List<string> studyWordList = new();

    public readonly string strStudyWordKey = "StudyWordKey";
    public readonly string strStudyLevelKey = "StudyLevelKey";
    public readonly string strAdUnlockKey = "AdUnlockKey";
    public readonly string strStarNumKey = "StarNumKey";
    /// <summary>The course the stored lesson numbers count in (absent: course 1).</summary>
    public readonly string strCourseKey = "CourseKey";

    /// <summary>The course of the level file read (1 until one is read).</summary>
    public int courseVersion { get; private set; } = 1;
    /// <summary>True when the character file read held a list of characters (missing, not JSON or without its list: false).</summary>
    public bool characterFileRead { get; private set; }
    /// <summary>True when the level file read held lessons and every one of them was kept.</summary>
    public bool levelFileWhole { get; private set; }

    public void PaserLevelPathJsonData(string? jsonData)
    {
        var root = LessonJson.Parse<LevelDataList>(jsonData, "The level file");
        if (root == null) return;
        var list = root.data ?? new List<LevelData>();
        var whole = list.RemoveAll(l => l == null) == 0 && list.Count > 0;
        // the map finds lesson n at position n - 1, so a damaged file is kept only up to its first
        // lesson out of place (the lessons after it could not be reached or recorded correctly)
        for (var p = 0; p < list.Count; p++)
        {
            if (list[p].id == p + 1) continue;
            Log.Error($"The level file lists lesson {list[p].id} where lesson {p + 1} belongs; keeping only the {p} lessons before it");
            list.RemoveRange(p, list.Count - p);
            whole = false;
            break;
        }
        levelList = list;
        levelFileWhole = whole;
        courseVersion = Math.Max(1, root.course);
    }

    public void PaserCharacterPathJsonData(string? jsonData) =>
        AddCharacters(LessonJson.Parse<CharacterList>(jsonData, "The character file"), jsonData);

    /// <summary>As the text form, read straight from the file's UTF-8 bytes (the start-up path).</summary>
    public void PaserCharacterPathJsonData(ReadOnlySpan<byte> utf8) =>
        AddCharacters(LessonJson.ParseCharacters(utf8), null);

    private void AddCharacters(CharacterList? root, string? jsonData)
    {
        characterFileRead = root?.data != null;
        if (root?.data != null)
        {
            foreach (var c in root.data)
            {
                if (c == null) continue;
                if (c.character != null && Array.IndexOf(ExcludedCharacters, c.character) >= 0) continue;
                characterList.Add(c);
            }
        }
        PaserWordDataPathJsonData(jsonData);
    }

    public void PaserWordDataPathJsonData(string? jsonData)
    {
        wordDataList.Clear();
        foreach (var c in characterList)
            wordDataList.Add(new WordData(c.character ?? "", isStudyWord(c.character) ? 1 : 0, c.id));
    }

    public void PaserWordPathJsonData(string? jsonData)
    {
        var path = LessonJson.Parse<WordPath>(jsonData, "A stroke file");
        wordPathData = path;
        path?.formatPos();
    }

    public void InitStudyWordList(string? strStudyWork)
    {
        // The empty text means nothing learned yet, not one empty entry.
        if (!string.IsNullOrEmpty(strStudyWork))
            foreach (var piece in strStudyWork.Split(','))
                studyWordList.Add(piece);
        PaserWordDataPathJsonData(null);
    }

    // the map asks this of every bubble of every lesson; the learned list only ever grows, so a set
    // made again whenever its length changes answers the same as walking the list
    private readonly HashSet<string> mLearnedSet = new(StringComparer.Ordinal);
    private int mLearnedSetCount;

    public bool isStudyWord(string? word)
    {
        if (word == null) return false;
        if (mLearnedSetCount != studyWordList.Count)
        {
            mLearnedSet.Clear();
            mLearnedSet.UnionWith(studyWordList);
            mLearnedSetCount = studyWordList.Count;
        }
        return mLearnedSet.Contains(word);
    }

    public LevelData? GetFindLevel(int levelId)
    {
        foreach (var l in levelList)
            if (l.id == levelId) return l;
        return null;
    }

    public Character? GetFindCharacter(string? wordName)
    {
        if (wordName == null) return null;
        foreach (var c in characterList)
            if (string.Equals(c.character, wordName, StringComparison.Ordinal)) return c;
        return null;
    }

    public LevelData? GetFindLevelToWord(string? wordName)
    {
        if (wordName == null) return null;
        foreach (var l in levelList)
            foreach (var piece in l.getLevelWord())
                if (string.Equals(piece, wordName, StringComparison.Ordinal)) return l;
        return null;
    }

    public void RefreshSelectCharacterList(int Level)
    {
        var level = GetFindLevel(Level);
        curCharacterList.Clear();
        if (level == null) return;
        foreach (var piece in level.getLevelWord())
        {
            var c = GetFindCharacter(piece);
            if (c != null) curCharacterList.Add(c);
        }
    }
}

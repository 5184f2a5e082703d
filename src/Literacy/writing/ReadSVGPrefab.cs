using Literacy.Platform;

namespace Literacy;

/// <summary>The tracing component of the write step: given a character, posts WriteWordFinish when it is written.</summary>
public sealed class ReadSVGPrefab : ReadSVGBase
{
    public Character? mCharacterData { get; private set; }
    /// <summary>Runs of the start-up clearing timer.</summary>
    public int firstWriteWord { get; private set; }

    protected override List<List<int[]>>? Medians => mCharacterData?.medians;

    protected override bool ShowMarkersOnLayout => true;

    protected override bool CarefulTracing => ParentRecords.Of(Engine).CarefulTracing;

    // this writing's careful misses, for the memory record once the character is written
    private int _carefulMisses, _carefulStrokes, _mostMisses;

    protected override void OnCarefulStrokeCounted(int stroke, bool firstTry, int misses)
    {
        var word = mCharacterData?.character;
        if (!string.IsNullOrEmpty(word)) ParentRecords.Of(Engine).RecordStroke(word, stroke, firstTry, misses);
        _carefulStrokes++;
        _carefulMisses += misses;
        _mostMisses = Math.Max(_mostMisses, misses);
    }

    /// <summary>How a careful writing went: no miss is a recall, a stroke that needed its demonstration is not, misses short of that are a hard one.</summary>
    public static Grade CarefulGrade(int misses, int mostOnOneStroke) =>
        mostOnOneStroke >= MissesBeforeHint ? Grade.Again : misses > 0 ? Grade.Hard : Grade.Good;

    protected override bool MemoryWriting => ParentRecords.Of(Engine).WriteFromMemory;

    protected override void OnMemoryCharacterWritten(MemoryResult result)
    {
        var word = mCharacterData?.character;
        if (string.IsNullOrEmpty(word)) return;
        ParentRecords.Of(Engine).RecordMemoryWriting(word, result, Engine.System.Now);
        MemoryRecords.Of(Engine).RecordMeeting(word, MemoryGrade(result), Engine.System.Now);
    }

    /// <summary>How a writing from memory went: a stroke drawn for the child is no recall, misses a hard one, none an easy one.</summary>
    public static Grade MemoryGrade(MemoryResult result) =>
        result.Drawn > 0 ? Grade.Again : result.Misses > 0 ? Grade.Hard : Grade.Easy;

    public void initData(Character characterData)
    {
        mCharacterData = characterData;
        creatWord();
    }

    public void creatWord()
    {
        _carefulMisses = _carefulStrokes = _mostMisses = 0;
        BeginCharacter();
        SetStrokes(mCharacterData?.strokes ?? new List<string>());
        showWordUI();
    }

    protected override void StartupClearing()
    {
        firstWriteWord = 0;
        // Cancelled before restarting, so a character begun while the last clearing still runs
        // does not leave two timers; the zeroed counter gives the new one its full ten runs.
        CancelInvoke("_firstWriteWord");
        InvokeRepeating("_firstWriteWord", 0f, 0.01f);
    }

    /// <summary>Empties the written-strokes and current-outline graphics on its first ten runs, then stops.</summary>
    public void _firstWriteWord()
    {
        if (firstWriteWord >= 10)
        {
            CancelInvoke("_firstWriteWord");
            return;
        }
        imgWriteWord.SetMesh(Mesh2D.Empty);
        rawImageMark.SetMesh(Mesh2D.Empty);
        firstWriteWord++;
    }

    protected override void CharacterComplete()
    {
        var word = mCharacterData?.character;
        if (_carefulStrokes > 0 && !string.IsNullOrEmpty(word))
            MemoryRecords.Of(Engine).RecordMeeting(word, CarefulGrade(_carefulMisses, _mostMisses), Engine.System.Now);
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.WriteWordFinish, null, EventArgs.Empty);
        imageEnd.SetActive(false);
    }
}

using Literacy.Platform;

namespace Literacy;

/// <summary>The tracing component of the write step: given a character, posts WriteWordFinish when it is written.</summary>
public sealed class ReadSVGPrefab : ReadSVGBase
{
    public Character? mCharacterData;
    public int firstWriteWord;

    protected override List<List<int[]>>? Medians => mCharacterData?.medians;

    protected override bool ShowMarkersOnLayout => true;

    protected override bool CarefulTracing => ParentRecords.Of(Engine).CarefulTracing;

    protected override void OnCarefulStrokeCounted(int stroke, bool firstTry, int misses)
    {
        var word = mCharacterData?.character;
        if (!string.IsNullOrEmpty(word)) ParentRecords.Of(Engine).RecordStroke(word, stroke, firstTry, misses);
    }

    protected override bool MemoryWriting => ParentRecords.Of(Engine).WriteFromMemory;

    protected override void OnMemoryCharacterWritten(MemoryResult result)
    {
        var word = mCharacterData?.character;
        if (!string.IsNullOrEmpty(word)) ParentRecords.Of(Engine).RecordMemoryWriting(word, result, Engine.System.Now);
    }

    public void initData(Character characterData)
    {
        mCharacterData = characterData;
        creatWord();
    }

    public void creatWord()
    {
        BeginCharacter();
        m_svgStrokes = mCharacterData?.strokes ?? new List<string>();
        showWordUI();
    }

    protected override void StartupClearing()
    {
        firstWriteWord = 0;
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
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.WriteWordFinish, null, EventArgs.Empty);
        imageEnd.SetActive(false);
    }
}

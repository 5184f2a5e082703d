using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>
/// What a child reads as the lesson (a character, a word, a sentence) is set in the regular script
/// children learn to write; everything else on the same screens (pinyin, step names, titles, counts)
/// stays in the interface's sans. Each screen is walked whole, so a label added later without its
/// face is caught as well as one that lost it.
/// </summary>
public class TaughtTextFaceTests
{
    /// <summary>Every text under root showing something, each with the face it should have and has.</summary>
    private static List<string> WrongFaces(SceneObject root)
    {
        var taught = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in Literacy_DataFactory.Instance.characterList)
            foreach (var s in new[] { c.character, c.words1, c.words2, c.words3, c.sentense1, c.sentense2, c.sentense3 })
                if (!string.IsNullOrEmpty(s)) taught.Add(s);
        // the table's menu names its parts with words the course also teaches; they are interface, not lesson
        taught.ExceptWith(["识字", "拼音", "笔顺"]);
        var wrong = new List<string>();
        var shown = 0;
        foreach (var t in root.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (string.IsNullOrEmpty(t.Content)) continue;
            shown++;
            var want = taught.Contains(t.Content) ? FontFace.Kai : FontFace.Sans;
            if (t.Face != want) wrong.Add($"'{t.Content}' ({t.Owner.Name}) is in {t.Face}, not {want}");
        }
        Assert.True(shown > 3, $"only {shown} texts showing under {root.Name}");
        return wrong;
    }

    private static SceneObject Panel(string name) => UIManager.Instance!.getUI(name) ?? throw new InvalidOperationException(name + " is not open");

    [Fact]
    public void The_study_steps_show_the_character_its_words_and_sentences_in_the_regular_script()
    {
        using var f = new StudyFixture();
        var all = f.Open(1, 0);
        var listen = StudyFixture.Listen(all);
        // the big character, then the rows: pinyin, the word and the sentence typed out in full
        Assert.Empty(WrongFaces(Panel(UIIndex.UIStudyNode)));
        f.PlaceButtons(listen, 0, 1, 2);
        f.WaitFinishes(1);
        Assert.Equal(listen.itemWordArr[2].textContent.Content, listen.itemWordArr[2].textContent2.Content);
        Assert.Empty(WrongFaces(Panel(UIIndex.UIStudyNode)));
        // the read-aloud step: the pinyin over the character
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.StudyStepFinish);
        f.App.Advance(0.2f);
        Assert.Equal(2, all.mStudyWordStep);
        Assert.Equal(("yī", "一"), (StudyFixture.Read(all).textYin.Content, StudyFixture.Read(all).textWord.Content));
        Assert.Empty(WrongFaces(Panel(UIIndex.UIStudyNode)));
    }

    [Fact]
    public void The_lesson_panel_and_the_literacy_table_show_their_characters_in_the_regular_script()
    {
        using var app = new TestApp(s => s.SetString("StudyWordKey", "一,二"));
        app.WaitLoaded();
        var panel = UIManager.Instance!.CreateUI(UIIndex.UILevelContentUIPrefab)!;
        panel.RequireComponent<LevelContentUIPrefab>().initData(Literacy_DataFactory.Instance.GetFindLevel(1));
        app.Advance(0.5f);
        Assert.Empty(WrongFaces(panel));
        UIManager.Instance.CloseUI(UIIndex.UILevelContentUIPrefab);
        app.Advance(0.5f);

        UIManager.Instance.CreateUI(UIIndex.LiteracyTablePrefab);
        app.Advance(0.4f);
        Assert.Empty(WrongFaces(Panel(UIIndex.LiteracyTablePrefab)));
    }
}

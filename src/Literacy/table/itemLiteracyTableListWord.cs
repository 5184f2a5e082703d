/*
 * Shows one character and reacts to a press on it. The row passes a WordData to initData, which
 * stores it and lets initUI derive the highlight and ink from isStudy; Start connects the button
 * to OnBtnWord, which reads the same stored data. Until initData has run, both initUI and
 * OnBtnWord return without doing anything.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>One cell of the literacy table: a character, highlighted with a tick once learned.</summary>
public sealed class itemLiteracyTableListWord : Component
{
    public SceneObject imgSelectBg { get; private set; } = null!;
    public Text textWord { get; private set; } = null!;
    public WordData? mWordData { get; private set; }

    internal static readonly Vector2 Size = new(118, 118);
    private static readonly Rgba NotLearnedInk = Theme.Ink.WithAlpha(0.5f);

    protected override void Start()
    {
        Theme.Bind(Theme.ButtonOn(Owner), OnBtnWord);
    }

    public void initData(WordData wordData)
    {
        Owner.SetActive(true);
        mWordData = wordData;
        initUI();
    }

    public void initUI()
    {
        if (mWordData == null) return;
        textWord.Content = mWordData.character;
        // Just the value 1 counts as learned; any other gives half-strength ink and no highlight.
        var learned = mWordData.isStudy == 1;
        imgSelectBg.SetActive(learned);
        textWord.Color = learned ? Theme.Ink : NotLearnedInk;
    }

    public void OnBtnWord()
    {
        if (mWordData == null) return;
        var ui = UIManager.Instance;
        if (mWordData.isStudy != 1)
        {
            ui?.showTips("还没有学习这个字");
            return;
        }
        // Must come before the check below, which asks whether the lesson panel is alive as soon
        // as this call returns; a panel that appeared later would leave the table open.
        LiteracyManager.Instance?.openLevelContentUI(mWordData.character);
        // should no lesson panel have opened, the child keeps the table rather than an empty map
        if (ui != null && ui.getUI(UIIndex.UILevelContentUIPrefab) is { IsAlive: true })
            ui.CloseUI(UIIndex.LiteracyTablePrefab);
    }

    internal static SceneObject Build(SceneObject? parent)
    {
        var root = Theme.Element("itemLiteracyTableListWord", parent!, Size);
        Theme.RoundedBox(root, Rgba.White, 28, Theme.PaperEdge, 3);
        var select = Theme.Element("imgSelectBg", root, Size);
        Theme.RoundedBox(select, LiteracyTable.LearnedFill, 28, Theme.Done, 6).RaycastTarget = false;
        // The tick's centre lies 59 - 12 = 47 from the cell's centre both ways, so its 38-unit box
        // reaches 66, 7 units past the cell's edges.
        var badge = Theme.Element("imgTick", select, new Vector2(38, 38), new Vector2(Size.X / 2 - 12, Size.Y / 2 - 12));
        badge.AddComponent<CheckBadge>();
        select.SetActive(false);
        var label = Theme.Element("textWord", root, Size, new Vector2(0, 3));
        var text = Theme.Label(label, "", 70, Theme.Ink).InKai();
        Theme.PressButton(root);
        var cell = root.AddComponent<itemLiteracyTableListWord>();
        cell.imgSelectBg = select;
        cell.textWord = text;
        return root;
    }
}

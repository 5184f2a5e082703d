/*
 * Lays out one table row from a template cell. Build creates the badge, the number label and the
 * template; initData clones the template for each word, then hides it. refreshUI only refills
 * those clones, so initData must run first, and its word count sets how many cells the row has.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>One row of the literacy table: its number and up to seven character cells.</summary>
public sealed class itemLiteracyTableList : Component
{
    public Text textIndex { get; private set; } = null!;
    private SceneObject itemLiteracyTableListWord = null!;
    public readonly List<itemLiteracyTableListWord> itemWordList = new();

    internal const float Height = 132f;
    internal const float CellStep = 142f;
    internal const float Width = 1100f;
    /// <summary>
    /// Centre of the first cell: -550 + 120 + 59 = -371, where 59 is half a cell's width. The
    /// seventh then lands at -371 + 6 × 142 = 481, its right edge at 540, inside the row's 550.
    /// </summary>
    internal const float FirstCellX = -Width / 2 + 120f + 59f;

    public void initData(List<WordData> wordList, int index)
    {
        foreach (var wordData in wordList)
        {
            var obj = itemLiteracyTableListWord.Clone(itemLiteracyTableListWord.Parent);
            obj.LocalPosition = new Vector3(FirstCellX + itemWordList.Count * CellStep, 0, 0);
            var cell = obj.GetComponent<itemLiteracyTableListWord>()!;
            itemWordList.Add(cell);
            cell.initData(wordData);
        }
        textIndex.Content = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        itemLiteracyTableListWord.SetActive(false);
    }

    public void refreshUI(List<WordData> wordList)
    {
        Owner.SetActive(true);
        for (var p = 0; p < itemWordList.Count; p++)
        {
            var cell = itemWordList[p];
            // Hidden first because cell.initData switches its own cell back on: with 7 cells and 3
            // words, the cells at 3 to 6 stay off.
            cell.Owner.SetActive(false);
            if (p < wordList.Count) cell.initData(wordList[p]);
        }
    }

    internal static SceneObject Build(SceneObject? parent)
    {
        var root = Theme.Element("itemLiteracyTableList", parent!, new Vector2(Width, Height));
        var badge = Theme.Element("imgIndex", root, new Vector2(76, 76), new Vector2(-Width / 2 + 38, 0));
        Theme.Ellipse(badge, Theme.Secondary);
        var indexObj = Theme.Element("textIndex", badge, badge.Size);
        var index = Theme.Label(indexObj, "", 34, Rgba.White, TextAlign.MiddleCenter, true);
        // The namespace is spelled out because the bare name means the template field inside this
        // class.
        var cell = Literacy.itemLiteracyTableListWord.Build(root);
        cell.Builder = Literacy.itemLiteracyTableListWord.Build;
        cell.LocalPosition = new Vector3(FirstCellX, 0, 0);
        var row = root.AddComponent<itemLiteracyTableList>();
        row.textIndex = index;
        row.itemLiteracyTableListWord = cell;
        return root;
    }
}

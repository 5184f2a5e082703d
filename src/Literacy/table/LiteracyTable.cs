/*
 * Shows the characters in a filterable grid inside a popup card. Build lays out the card and fills
 * in the component's references, which Start needs when it binds the buttons. Start then calls
 * initData to split the words into learned and not learned, initUI to write the count, and
 * initList to clone the tabs and rows from their templates. After that a tab tap goes through
 * OnBtnMenu to refreshList, which refills the existing rows instead of building new ones. Both
 * paths cut their list with Runs and finish in ShowRows, which sets the scroll height and the
 * empty message.
 */
using System.Globalization;
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The literacy table: every character in a scrolling grid of rows of seven, learned ones
/// highlighted, with the learned count and three filter tabs (all, learned, not learned).
/// Tapping a learned character opens its lesson's panel; any other only shows a tip.
/// </summary>
public sealed class LiteracyTable : Component
{
    public SceneObject nodeInfo { get; private set; } = null!;
    public SceneObject nodeListInfo { get; private set; } = null!;
    public SceneObject[] itemLiteracyTableInfoArr { get; private set; } = [];
    public Button btnClose { get; private set; } = null!;
    public SceneObject itemMenu { get; private set; } = null!;
    public SceneObject itemLiteracyTableList { get; private set; } = null!;
    public Text textWordInfo { get; private set; } = null!;
    /// <summary>
    /// Also serves as the "already built" flag: initList clones tabs and rows only while this is
    /// empty.
    /// </summary>
    public readonly List<itemMenu> itemMenuList = new();
    public int mSelectIndex { get; private set; }
    public List<WordData> mWordDataList { get; private set; } = new();
    /// <summary>
    /// Together with mWordDataNoStudyList this splits mWordDataList without overlap and in the same
    /// order.
    /// </summary>
    public readonly List<WordData> mWordDataStudyList = new();
    public readonly List<WordData> mWordDataNoStudyList = new();
    /// <summary>
    /// The number of characters in one row, not the number of rows.
    /// </summary>
    private int mRowMax = 7;
    /// <summary>
    /// Rows from top to bottom, so index k is the row at RowY(k). There are enough for the full
    /// list, and a filtered list uses the first few.
    /// </summary>
    public readonly List<itemLiteracyTableList> mItemLiteracyTableCsList = new();

    /// <summary>The grid's scroll view and the line shown instead of an empty grid.</summary>
    public ScrollView scrollGrid { get; private set; } = null!;
    public Text textEmpty { get; private set; } = null!;

    internal static readonly Rgba LearnedFill = Rgba.Hex("#FFF0BF");
    /// <summary>
    /// The gap above the first row and below the last: RowY subtracts it once and ShowRows adds it
    /// twice to the content height.
    /// </summary>
    private const float GridPadding = 12f;

    /// <summary>
    /// initData has to come before initUI and initList, which read the lists it fills. initList
    /// also switches from the entries to the list, so the table opens on the grid.
    /// </summary>
    protected override void Start()
    {
        nodeInfo.SetActive(true);
        nodeListInfo.SetActive(false);
        for (var i = 0; i < itemLiteracyTableInfoArr.Length; i++)
            Theme.Bind(Theme.ButtonOn(itemLiteracyTableInfoArr[i]), OnBtnOpenList, i);
        Theme.Bind(btnClose, OnBtnClose);
        initData();
        initUI();
        initList();
    }

    /// <summary>
    /// Only an isStudy of exactly 1 counts as learned; any other value lands in the not-learned
    /// list. Clearing first keeps a repeated call from adding the words twice.
    /// </summary>
    public void initData()
    {
        mWordDataList = Literacy_DataFactory.Instance.wordDataList;
        mWordDataStudyList.Clear();
        mWordDataNoStudyList.Clear();
        foreach (var w in mWordDataList)
            (w.isStudy == 1 ? mWordDataStudyList : mWordDataNoStudyList).Add(w);
    }

    /// <summary>
    /// With 12 learned of 300 the text is "12/300字", written both to the first entry and to the
    /// count above the grid.
    /// </summary>
    public void initUI()
    {
        var info = string.Format(CultureInfo.InvariantCulture, "{0}/{1}字", mWordDataStudyList.Count, mWordDataList.Count);
        if (itemLiteracyTableInfoArr.Length > 0)
            itemLiteracyTableInfoArr[0].GetComponent<itemLiteracyTableInfo>()?.initUI(info);
        textWordInfo.Content = info;
    }

    public void initList()
    {
        nodeInfo.SetActive(false);
        nodeListInfo.SetActive(true);
        itemMenu.SetActive(false);
        // the tabs and rows are built once; opening the list again only goes back to "all"
        if (itemMenuList.Count > 0)
        {
            OnBtnMenu(0);
            return;
        }
        for (var i = 0; i < 3; i++)
        {
            var obj = itemMenu.Clone(itemMenu.Parent);
            obj.SetActive(true);
            // The template stands one tab step left of centre, so offsets of 0, 1 and 2 steps put
            // the three tabs left, centre and right.
            obj.LocalPosition = itemMenu.LocalPosition + new Vector3(i * (Literacy.itemMenu.Size.X + 24f), 0, 0);
            var menu = obj.GetComponent<itemMenu>()!;
            itemMenuList.Add(menu);
            menu.refreshSelectBg(i == 0);
            Theme.Bind(Theme.ButtonOn(obj), OnBtnMenu, i);
        }
        // The captions are written on this first build only, from the counts initData has just
        // made.
        itemMenuList[0].setText(string.Format(CultureInfo.InvariantCulture, "全部({0})", mWordDataList.Count));
        itemMenuList[1].setText(string.Format(CultureInfo.InvariantCulture, "已学习({0})", mWordDataStudyList.Count));
        itemMenuList[2].setText(string.Format(CultureInfo.InvariantCulture, "未学习({0})", mWordDataNoStudyList.Count));

        // Row numbers start at 1 while RowY counts from 0, hence the number - 1 below.
        var number = 1;
        foreach (var run in Runs(mWordDataList))
        {
            var obj = itemLiteracyTableList.Clone(itemLiteracyTableList.Parent);
            obj.LocalPosition = new Vector3(0, RowY(number - 1), 0);
            var row = obj.GetComponent<itemLiteracyTableList>()!;
            row.initData(run, number);
            mItemLiteracyTableCsList.Add(row);
            number++;
        }
        // The template sits at the same place as row 0 and would cover it if left visible.
        itemLiteracyTableList.SetActive(false);
        ShowRows(mItemLiteracyTableCsList.Count, mWordDataList.Count == 0 ? "还没有字" : null);
    }

    /// <summary>
    /// Rows are reused from the top. With 40 characters there are 6 rows; a filter with 16 gives
    /// runs of 7, 7 and 2, so rows 0 to 2 are refilled, the other three stay hidden and the scroll
    /// height covers three rows.
    /// </summary>
    public void refreshList(List<WordData> wordInfoList)
    {
        foreach (var row in mItemLiteracyTableCsList) row.Owner.SetActive(false);
        if (wordInfoList.Count == 0)
        {
            // The comparison is by reference, so the caller has to pass the mWordDataStudyList
            // object itself; a copy would get the "all learned" message. The empty table is tested
            // first because both filtered lists are empty then too.
            var why = mWordDataList.Count == 0 ? "还没有字"
                : wordInfoList == mWordDataStudyList ? "还没有学会的字，快去地图上学习吧！" : "所有的字都学会了，真棒！";
            ShowRows(0, why);
            return;
        }
        var k = 0;
        foreach (var run in Runs(wordInfoList))
        {
            // Guards the index below in case the list needs more rows than initList built.
            if (k >= mItemLiteracyTableCsList.Count) break;
            mItemLiteracyTableCsList[k].refreshUI(run);
            k++;
        }
        ShowRows(k, null);
    }

    public void OnBtnMenu(int index)
    {
        for (var i = 0; i < itemMenuList.Count; i++) itemMenuList[i].refreshSelectBg(i == index);
        // Index 0 is all and 1 is learned; any other index falls to not learned.
        var list = index switch
        {
            1 => mWordDataStudyList,
            0 => mWordDataList,
            _ => mWordDataNoStudyList,
        };
        refreshList(list);
    }

    /// <summary>
    /// Only entry 0 leads to a list; entries 1 and 2 show a tip and leave the view as it is.
    /// </summary>
    public void OnBtnOpenList(int index)
    {
        Log.Info("OnBtnOpenList" + index);
        if (index < 1)
        {
            mSelectIndex = index;
            initList();
        }
        else
        {
            UIManager.Instance?.showTips("暂未开放...");
        }
    }

    public void OnBtnClose() => UIManager.Instance?.CloseUI(UIIndex.LiteracyTablePrefab);

    // consecutive runs of mRowMax rows; the last may be shorter
    private List<List<WordData>> Runs(List<WordData> list)
    {
        var runs = new List<List<WordData>>();
        // The minimum of 1 keeps the loop moving, since a step of 0 would never end. An empty list
        // gives no runs at all.
        var step = Math.Max(1, mRowMax);
        for (var i = 0; i < list.Count; i += step)
            runs.Add(list.GetRange(i, Math.Min(step, list.Count - i)));
        return runs;
    }

    private const float RowHeight = Literacy.itemLiteracyTableList.Height;

    /// <summary>
    /// The centre of row k, counted from 0 and going down: row 0 is at -12 minus half a row height,
    /// row 2 at -12 minus two and a half.
    /// </summary>
    private static float RowY(int k) => -GridPadding - (k + 0.5f) * RowHeight;

    // the grid scrolls over the rows shown, back at the top after every change of filter
    private void ShowRows(int rows, string? emptyText)
    {
        if (scrollGrid.Content != null)
            scrollGrid.Content.Size = new Vector2(scrollGrid.Content.Size.X, rows * RowHeight + 2 * GridPadding);
        scrollGrid.ScrollTo(0);
        // A null text hides the label, so callers pass a message only when there are no rows.
        textEmpty.Content = emptyText ?? "";
        textEmpty.Owner.SetActive(emptyText != null);
    }

    internal static readonly Vector2 CardSize = new(1440, 800);
    // the card leaves the home screen's top buttons in view above it and the ad banner's strip below it
    internal const float CardY = -20f;
    /// <summary>
    /// On the card the grid runs from -88 + 290 = 202 down to -378, just under the tab strip's
    /// lower edge at 204 and inside the card's own edge at -400.
    /// </summary>
    internal const float GridY = -88f, GridHeight = 580f;

    internal static SceneObject Build(SceneObject? parent)
    {
        var engine = parent!.Engine;
        var root = new SceneObject(engine, "LiteracyTablePrefab", parent);
        var popup = Popup.Create(root, CardSize, 0.35f);
        // Kept in a local because popup.Card is set to null next, while the layout below still
        // needs the card.
        var card = popup.Card!;
        // a screen this size fades in rather than scaling: scaling would re-rasterise every glyph at each size
        popup.Card = null;
        card.LocalPosition = new Vector3(0, CardY, 0);
        Theme.PaperCard(card);
        var table = root.AddComponent<LiteracyTable>();
        // Escape and the close button share OnBtnClose, so both ways out go through UIManager.
        root.AddComponent<EscapeToClose>().Attach(table.OnBtnClose);

        var top = CardSize.Y / 2;
        var title = Theme.Element("textTitle", card, new Vector2(600, 90), new Vector2(0, top - 56));
        Theme.Label(title, "我的识字表", Theme.TitleSize + 8, Theme.Ink, TextAlign.MiddleCenter, true);

        // overview: the entries, the first of them the characters with the learned count
        var info = Theme.Element("nodeInfo", card, CardSize);
        table.nodeInfo = info;
        // The order matters: initUI writes the count into the first entry, and OnBtnOpenList opens
        // the list for index 0 only.
        var entries = new (string Name, string Info, Rgba Accent)[] { ("识字", "", Theme.Done), ("拼音", "即将开放", Theme.Secondary), ("笔顺", "即将开放", Theme.Primary) };
        table.itemLiteracyTableInfoArr = new SceneObject[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            var e = itemLiteracyTableInfo.Build(info, entries[i].Name, entries[i].Info, entries[i].Accent);
            // Gives x = -460, 0 and 460, centred for exactly three entries; a fourth would land at
            // 920, past the card's half width of 720.
            e.LocalPosition = new Vector3((i - 1) * 460f, -20, 0);
            table.itemLiteracyTableInfoArr[i] = e;
        }

        // list view: count, tabs, grid
        var list = Theme.Element("nodeListInfo", card, CardSize);
        table.nodeListInfo = list;
        var countPill = Theme.Element("imgWordInfo", list, new Vector2(400, 76), new Vector2(-CardSize.X / 2 + 260, top - 56));
        Theme.RoundedBox(countPill, Theme.Done.WithAlpha(0.18f), -1);
        var badge = Theme.Element("imgTick", countPill, new Vector2(50, 50), new Vector2(-200 + 42, 0));
        badge.AddComponent<CheckBadge>();
        var learnedLabel = Theme.Element("textLearned", countPill, new Vector2(110, 76), new Vector2(-70, 0));
        Theme.Label(learnedLabel, "学会了", 30, Theme.Ink.WithAlpha(0.75f), TextAlign.MiddleCenter, true);
        var countText = Theme.Element("textWordInfo", countPill, new Vector2(190, 76), new Vector2(90, 0));
        table.textWordInfo = Theme.Label(countText, "", 40, Rgba.Hex("#3E8A2A"), TextAlign.MiddleLeft, true);

        var tabs = Theme.Element("tabs", list, new Vector2(CardSize.X, 100), new Vector2(0, top - 146));
        var menu = Literacy.itemMenu.Build(tabs);
        menu.Builder = Literacy.itemMenu.Build;
        menu.LocalPosition = new Vector3(-(Literacy.itemMenu.Size.X + 24f), 0, 0);
        table.itemMenu = menu;

        var gridBg = Theme.Element("imgGridBg", list, new Vector2(1256, GridHeight + 16), new Vector2(0, GridY));
        Theme.RoundedBox(gridBg, Theme.PaperDeep.WithAlpha(0.55f), 28).RaycastTarget = false;
        var scroll = ScrollView.Create(list, "scrollGrid", new Vector2(1240, GridHeight), new Vector2(0, GridY));
        table.scrollGrid = scroll;
        // Built inside the scroll content because initList clones rows into the template's parent;
        // elsewhere they would not scroll.
        var row = Literacy.itemLiteracyTableList.Build(scroll.Content);
        row.Builder = Literacy.itemLiteracyTableList.Build;
        row.LocalPosition = new Vector3(0, RowY(0), 0);
        table.itemLiteracyTableList = row;
        // A child of the list view rather than of the scroll content, so its place does not depend
        // on the content height.
        var empty = Theme.Element("textEmpty", list, new Vector2(1200, 200), new Vector2(0, GridY));
        table.textEmpty = Theme.Label(empty, "", Theme.TitleSize, Theme.Ink.WithAlpha(0.6f), TextAlign.MiddleCenter, true);
        empty.SetActive(false);

        table.btnClose = Theme.CloseButton(card);
        return root;
    }
}

/*
 * Drives the literacy table through simulated taps, drags and key presses and checks the rows,
 * tabs, tips and lesson panel that result. Fixture starts a TestApp with a chosen set of learned
 * characters, registers LessonPanelProbe under the lesson panel's name and opens the table, so a
 * test can read which lesson was handed over. The order inside it matters: stored characters go in
 * before loading, and the probe and any trimming of the content come before the table opens. One
 * test goes without Fixture and enters from the home screen, so the real lesson panel is built.
 * The tests share state through the UIManager and Literacy_DataFactory singletons.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests;

public class LiteracyTableTests
{
    /// <summary>Stands in for the lesson panel: records the lesson it is handed.</summary>
    public sealed class LessonPanelProbe : Component, ILessonPanel
    {
        /// <summary>
        /// Stays null until initData is called, so reading an id from it also proves the panel was
        /// given its lesson.
        /// </summary>
        public LevelData? Level;
        public void initData(LevelData level) => Level = level;
    }

    private sealed class Fixture : IDisposable
    {
        public readonly TestApp App;
        /// <summary>
        /// Set by Open. After the table closes it still points at the old component, which lets
        /// tests ask whether its owner was destroyed.
        /// </summary>
        public LiteracyTable Table = null!;

        /// <param name="learned">the stored learned characters</param>
        /// <param name="keep">when set, only the first this many characters of the content take part</param>
        public Fixture(string learned = "", int? keep = null)
        {
            // The key is written only for a non-empty list, and in the settings callback, so it is
            // in place before WaitLoaded.
            App = new TestApp(s => { if (learned.Length > 0) s.SetString("StudyWordKey", learned); });
            App.WaitLoaded();
            // Registered under the real panel's name, so opening a lesson builds this bare object
            // instead. It must be in place before a learned character is tapped.
            App.Engine.Templates.Register(UIIndex.UILevelContentUIPrefab, parent =>
            {
                var o = new SceneObject(parent!.Engine, "LevelContentProbe", parent) { Size = new Vector2(400, 300) };
                o.AddComponent<LessonPanelProbe>();
                return o;
            });
            if (keep is int n)
            {
                var data = Literacy_DataFactory.Instance;
                data.characterList.RemoveRange(n, data.characterList.Count - n);
                // The trim above touches characterList, while the table shows wordDataList, so the
                // parse has to run again afterwards and before Open for the table to see the
                // shorter content.
                data.PaserWordDataPathJsonData(null);
            }
            Open();
        }

        /// <summary>
        /// Also used to reopen after a close. It looks Table up afresh, because the earlier
        /// component belongs to the closed panel.
        /// </summary>
        public void Open()
        {
            UIManager.Instance!.CreateUI(UIIndex.LiteracyTablePrefab);
            App.Advance(0.4f); // past the opening motion
            Table = App.Engine.Find("Canvas")!.GetComponentInChildren<LiteracyTable>()!;
        }

        /// <summary>
        /// Rows are filtered by their own active flag, since rows a filter does not need stay in
        /// the list, switched off.
        /// </summary>
        public List<itemLiteracyTableList> VisibleRows => Table.mItemLiteracyTableCsList.Where(r => r.Owner.ActiveSelf).ToList();

        public static List<itemLiteracyTableListWord> VisibleCells(itemLiteracyTableList row) => row.itemWordList.Where(c => c.Owner.ActiveSelf).ToList();

        /// <summary>
        /// Finds a cell by the character it holds. The active check comes first, so cells switched
        /// off are skipped without touching their data; First throws if the current tab does not
        /// show the character.
        /// </summary>
        public itemLiteracyTableListWord Cell(string character) =>
            Table.mItemLiteracyTableCsList.SelectMany(r => r.itemWordList).First(c => c.Owner.ActiveInHierarchy && c.mWordData!.character == character);

        public List<string> Tips => App.Tips;

        /// <summary>
        /// Needs both the map entry and a living owner, so it turns false as soon as either is
        /// gone. After a reopen it is meaningful only once Open has refreshed Table.
        /// </summary>
        public bool TableOpen => UIManager.Instance!.m_UIMap.ContainsKey(UIIndex.LiteracyTablePrefab) && Table.Owner.IsAlive;

        public void Dispose() => App.Dispose();
    }

    // the first fifteen characters of the content: 一二三四五六七 八九十人口手目 耳
    private const string FourOfFifteen = "二,五,人,耳";

    [Fact]
    public void Fifteen_characters_with_four_learned_show_their_counts_and_three_numbered_rows()
    {
        using var f = new Fixture(FourOfFifteen, keep: 15);
        var t = f.Table;
        Assert.False(t.nodeInfo.ActiveSelf);
        Assert.True(t.nodeListInfo.ActiveSelf);
        Assert.Equal(["全部(15)", "已学习(4)", "未学习(11)"], t.itemMenuList.Select(m => m.textName.Content));
        Assert.Equal([true, false, false], t.itemMenuList.Select(m => m.imgSelectBg.ActiveSelf));
        Assert.Equal("4/15字", t.textWordInfo.Content);
        Assert.Equal("4/15字", t.itemLiteracyTableInfoArr[0].GetComponent<itemLiteracyTableInfo>()!.textInfo.Content);
        // The "all" tab holds the factory's own list, the same instance and not a copy.
        Assert.Same(Literacy_DataFactory.Instance.wordDataList, t.mWordDataList);

        var rows = f.VisibleRows;
        Assert.Equal(["1", "2", "3"], rows.Select(r => r.textIndex.Content));
        // Fifteen characters in rows of seven give 7 + 7 + 1; the unused cells of the last row are
        // hidden.
        Assert.Equal([7, 7, 1], rows.Select(r => Fixture.VisibleCells(r).Count));
        Assert.False(t.itemLiteracyTableList.ActiveSelf); // the row template
        Assert.False(t.itemMenu.ActiveSelf);              // the tab template
        var highlighted = rows.SelectMany(Fixture.VisibleCells).Where(c => c.imgSelectBg.ActiveSelf).Select(c => c.textWord.Content);
        Assert.Equal(["二", "五", "人", "耳"], highlighted);
        // Fixes the content order: 一二三四五人口, then 手目耳日月山水, then 火 alone.
        Assert.Equal("一二三四五人口手目耳日月山水火", string.Concat(rows.SelectMany(Fixture.VisibleCells).Select(c => c.textWord.Content)));
    }

    [Fact]
    public void The_tabs_filter_the_grid_and_all_brings_every_row_back()
    {
        using var f = new Fixture(FourOfFifteen, keep: 15);
        var t = f.Table;

        f.App.Tap(t.itemMenuList[1].Owner); // learned
        Assert.Equal([false, true, false], t.itemMenuList.Select(m => m.imgSelectBg.ActiveSelf));
        var learnedRow = Assert.Single(f.VisibleRows);
        // Row numbers count the rows shown, so the filtered list starts at 1 again.
        Assert.Equal("1", learnedRow.textIndex.Content);
        var cells = Fixture.VisibleCells(learnedRow);
        Assert.Equal(["二", "五", "人", "耳"], cells.Select(c => c.textWord.Content));
        Assert.All(cells, c => Assert.True(c.imgSelectBg.ActiveSelf));

        f.App.Tap(t.itemMenuList[2].Owner); // not learned
        // Eleven characters are left, 7 + 4, hence two rows.
        Assert.Equal(["1", "2"], f.VisibleRows.Select(r => r.textIndex.Content));
        Assert.Equal("一三四口手目日月山水火", string.Concat(f.VisibleRows.SelectMany(Fixture.VisibleCells).Select(c => c.textWord.Content)));
        Assert.DoesNotContain(f.VisibleRows.SelectMany(Fixture.VisibleCells), c => c.imgSelectBg.ActiveSelf);

        f.App.Tap(t.itemMenuList[0].Owner); // all again
        Assert.Equal([7, 7, 1], f.VisibleRows.Select(r => Fixture.VisibleCells(r).Count));
        Assert.Equal("一二三四五人口手目耳日月山水火", string.Concat(f.VisibleRows.SelectMany(Fixture.VisibleCells).Select(c => c.textWord.Content)));
        Assert.False(t.textEmpty.Owner.ActiveSelf);
    }

    [Fact]
    public void With_nothing_learned_the_learned_tab_hides_every_row_and_says_why()
    {
        using var f = new Fixture();
        int characters = Literacy_DataFactory.Instance.wordDataList.Count;
        // Integer division rounded up: 15 characters give 21 / 7 = 3 rows, 14 give 20 / 7 = 2.
        Assert.Equal((characters + 6) / 7, f.Table.mItemLiteracyTableCsList.Count); // rows of seven
        Assert.Equal($"0/{characters}字", f.Table.textWordInfo.Content);
        f.App.Tap(f.Table.itemMenuList[1].Owner);
        Assert.Empty(f.VisibleRows);
        Assert.True(f.Table.textEmpty.Owner.ActiveInHierarchy);
        // With every row hidden the content must shrink too, or the empty grid could still be
        // scrolled.
        Assert.Equal(0f, f.Table.scrollGrid.MaxOffset);
    }

    [Fact]
    public void A_character_not_learned_only_shows_a_tip_and_a_learned_one_opens_its_lesson_and_closes_the_table()
    {
        using var f = new Fixture("人,日");
        f.App.Tap(f.Cell("一").Owner);
        Assert.Equal(["还没有学习这个字"], f.Tips);
        Assert.True(f.TableOpen);
        Assert.False(UIManager.Instance!.m_UIMap.ContainsKey(UIIndex.UILevelContentUIPrefab));

        f.App.Tap(f.Cell("人").Owner);
        f.App.Advance(0.1f);
        Assert.False(UIManager.Instance.m_UIMap.ContainsKey(UIIndex.LiteracyTablePrefab));
        // Table was not refreshed after the close, so this looks at the very component that was
        // open when 人 was tapped.
        Assert.True(f.Table.Owner.IsDestroyed);
        var panel = UIManager.Instance.m_UIMap[UIIndex.UILevelContentUIPrefab];
        Assert.Equal(2, panel.GetComponent<LessonPanelProbe>()!.Level!.id); // 人 is taught in lesson 2
        Assert.Equal(UIModel.HomeNode, LiteracyManager.Instance!.mUIModel);
        Assert.Empty(f.App.Errors);
    }

    [Fact]
    public void From_the_home_screen_the_table_opens_and_a_learned_character_opens_the_real_lesson_panel()
    {
        // No probe is registered here, so the tap has to build the real LevelContentUIPrefab.
        using var app = new TestApp(s => s.SetString("StudyWordKey", "人"));
        var manager = app.WaitLoaded();
        app.Advance(1f);
        app.Tap(manager.home!.btnSZB.Owner);
        app.Advance(0.4f);
        var table = app.Engine.Find("Canvas")!.GetComponentInChildren<LiteracyTable>()!;
        var cell = table.mItemLiteracyTableCsList.SelectMany(r => r.itemWordList).First(c => c.mWordData!.character == "人");
        app.Tap(cell.Owner);
        app.Advance(0.5f);
        Assert.True(table.Owner.IsDestroyed);
        var panel = UIManager.Instance!.getUI(UIIndex.UILevelContentUIPrefab)!.GetComponent<LevelContentUIPrefab>()!;
        Assert.Equal(2, panel.levelData.id);
        Assert.Equal(UIModel.HomeNode, manager.mUIModel);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void A_learned_character_whose_lesson_cannot_be_found_keeps_the_table_open()
    {
        using var f = new Fixture("人");
        // Removed after the table is built, so 人 still shows as learned and the tap fails at
        // looking up the lesson, not at the learned check.
        Literacy_DataFactory.Instance.levelList.RemoveAll(l => l.id == 2); // the lesson of 人
        f.App.Tap(f.Cell("人").Owner);
        f.App.Advance(0.1f);
        Assert.True(f.TableOpen);
        Assert.False(UIManager.Instance!.m_UIMap.ContainsKey(UIIndex.UILevelContentUIPrefab));
    }

    [Fact]
    public void The_grid_scrolls_to_the_later_rows_which_are_out_of_reach_until_then()
    {
        // 猫 is stored as learned so that the final tap opens a lesson instead of showing a tip.
        using var f = new Fixture("猫");
        var cat = f.Cell("猫");
        var row = f.Table.mItemLiteracyTableCsList.First(r => r.itemWordList.Contains(cat));
        Assert.True(int.Parse(row.textIndex.Content) > 6, "the test needs a character far down the table");
        var where = f.App.Canvas.ScreenPointOf(cat.Owner);
        // The point is where the cell lies in the layout; the raycast missing it there shows that
        // the cell cannot be tapped before scrolling.
        Assert.DoesNotContain(f.App.Engine.UI.RaycastAll(where), h => h.Object == cat.Owner);

        // drag the grid up, starting on a character: that is a scroll, not a tap (no tip)
        var start = f.App.Canvas.ScreenPointOf(f.Table.scrollGrid.Owner) - new Vector2(0, 200);
        // Twelve steps of 25 make a 300-unit upward drag, beginning 200 below the grid's own
        // point.
        var points = Enumerable.Range(1, 12).Select(i => start + new Vector2(0, i * 25)).ToArray();
        // The cell's screen point is worked out again on each pass because it moves with the
        // content.
        while (f.App.Engine.UI.RaycastAll(f.App.Canvas.ScreenPointOf(cat.Owner)).All(h => h.Object != cat.Owner))
        {
            f.App.Drag([start, .. points]);
            f.App.Advance(1f);
            // Keeps the loop from running forever: reaching the end of the grid fails the test.
            Assert.True(f.Table.scrollGrid.Offset < f.Table.scrollGrid.MaxOffset, "scrolled to the end without reaching the row");
        }
        Assert.True(f.TableOpen);
        // A drag taken for a tap on an unlearned character would have left a tip here.
        Assert.Empty(f.Tips);

        f.App.Tap(cat.Owner);
        Assert.False(f.TableOpen);
        Assert.True(UIManager.Instance!.m_UIMap.ContainsKey(UIIndex.UILevelContentUIPrefab));
    }

    [Fact]
    public void Choosing_a_filter_goes_back_to_the_top_and_the_content_fits_the_rows_shown()
    {
        using var f = new Fixture("一,二,三,四,五,六,七,八,九,十");
        var view = f.Table.scrollGrid;
        int rows = (Literacy_DataFactory.Instance.wordDataList.Count + 6) / 7;
        Assert.Equal(rows, f.VisibleRows.Count);
        // A lower bound: the scroll range must cover at least the full height of the rows beyond
        // the view.
        Assert.True(view.MaxOffset >= rows * itemLiteracyTableList.Height - view.ViewHeight);
        // Moves away from the top first, otherwise the zero offset checked after the tap would
        // prove nothing.
        view.ScrollTo(2000);
        f.App.Tap(f.Table.itemMenuList[1].Owner);
        Assert.Equal(0f, view.Offset);
        // Ten learned characters fill one row of seven and one of three.
        Assert.Equal(2, f.VisibleRows.Count);
        Assert.Equal(0f, view.MaxOffset); // two rows fit without scrolling
    }

    [Fact]
    public void The_overview_entries_other_than_the_first_are_not_open_and_the_first_does_not_build_twice()
    {
        using var f = new Fixture(FourOfFifteen, keep: 15);
        var t = f.Table;
        t.OnBtnOpenList(2);
        Assert.Equal(["暂未开放..."], f.Tips);
        Assert.Contains(Log.Entries, e => e.Message == "OnBtnOpenList2");

        // Leaves the "all" tab, so that the return to it by OnBtnOpenList(0) can be seen.
        f.App.Tap(t.itemMenuList[2].Owner);
        t.OnBtnOpenList(0);
        f.App.Advance(0.1f);
        Assert.Equal(0, t.mSelectIndex);
        Assert.Equal(3, t.itemMenuList.Count);
        Assert.Equal(3, t.mItemLiteracyTableCsList.Count);
        // Counts the live, active siblings of the tab template. The template itself is inactive,
        // so three means one set of tabs; a second build would add to it.
        Assert.Equal(3, t.itemMenu.Parent!.Children.Count(c => c.IsAlive && c.ActiveSelf));
        Assert.Equal([true, false, false], t.itemMenuList.Select(m => m.imgSelectBg.ActiveSelf));
        Assert.Equal([7, 7, 1], f.VisibleRows.Select(r => Fixture.VisibleCells(r).Count));
    }

    [Fact]
    public void The_close_button_and_the_escape_key_close_the_table_and_it_opens_again()
    {
        using var f = new Fixture();
        f.App.Tap(f.Table.btnClose.Owner);
        f.App.Advance(0.1f);
        Assert.False(f.TableOpen);

        // Refreshes Table as well; the escape check below then concerns the new table and not the
        // one already closed.
        f.Open();
        Assert.True(f.TableOpen);
        f.App.Engine.Input.PressKey(Key.Escape);
        f.App.Advance(0.1f);
        Assert.False(f.TableOpen);
        Assert.Empty(f.App.Errors);
    }
}

/*
 * Works the app by key presses and checks where the focus goes. OpenScreen brings up a screen by
 * name and needs a loaded app, Key presses one key and reports what the ring is on, and
 * AssertTabCycle walks a whole round and one step back. The tests use them to show that an open
 * panel keeps the focus to itself, that the map's camera follows it, and that Enter, Space, Escape
 * and the arrows act on it. Loops that tab towards a target have a fixed limit, so a target that
 * cannot be reached fails the test and does not hang it.
 */
using System.Globalization;
using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>Tab, the arrows, Enter and Escape on every screen of the app.</summary>
public class KeyboardNavigationTests
{
    // Opens a screen and returns the panel the keys must stay in (null: the map, no panel open).
    private static SceneObject? OpenScreen(TestApp app, string screen)
    {
        var ui = UIManager.Instance!;
        SceneObject? panel;
        switch (screen)
        {
            case "map":
                return null;
            case "level panel":
                LevelPanels.OpenLevelContent(Literacy_DataFactory.Instance.GetFindLevel(1)!);
                // This opener's result is not used, so the panel is looked up by its path, as for
                // the parent gate below.
                panel = ui.getUI(UIIndex.UILevelContentUIPrefab);
                break;
            case "settings":
                panel = ui.CreateUI(UIIndex.SettingDialog);
                break;
            case "parent gate":
                ParentGate.Open();
                panel = ui.getUI(ParentGate.PanelPath);
                break;
            case "parents' corner":
                panel = ParentCorner.OpenPastGate();
                break;
            case "table":
                panel = ui.CreateUI(UIIndex.LiteracyTablePrefab);
                break;
            case "study":
                LiteracyManager.Instance!.setSelectLevel(1);
                panel = ui.CreateUI(UIIndex.UIStudyNode);
                panel!.GetComponent<StudyWordAll>()!.initData(1, 0);
                break;
            case "balloon":
                panel = BalloonLauncher.Open(Literacy_DataFactory.Instance.GetFindLevel(3)!)!.Owner;
                break;
            default:
                throw new ArgumentException(screen);
        }
        // A screen that did not open stops the test here, before a null panel could be taken for
        // the map.
        Assert.NotNull(panel);
        app.Advance(1f); // opening animations end
        return panel;
    }

    private static TestApp Loaded() => TestApp.Loaded(settle: 0.5f);

    private static KeyboardFocus Focus(TestApp app) => KeyboardFocus.Find(app.Engine)!;

    /// <summary>
    /// Presses a key and runs one frame, so the key has been handled on return. The result is null
    /// both when nothing is focused and when the ring is hidden, so a non-null result also proves
    /// that the ring shows.
    /// </summary>
    private static SceneObject? Key(TestApp app, Key key)
    {
        app.Engine.Input.PressKey(key);
        app.Engine.Frame(1f / 60f);
        var f = Focus(app);
        return f.RingVisible ? f.Focused : null;
    }

    /// <summary>
    /// Expects that no key has moved the focus yet, since the first Tab must land on the first
    /// entry of Focusables. The names in mustHave are a minimum and not the full list.
    /// </summary>
    private static void AssertTabCycle(TestApp app, SceneObject? panel, string[] mustHave)
    {
        var expected = Focus(app).Focusables();
        Assert.NotEmpty(expected);
        // One press more than there are targets: with three the visits are A, B, C, A, so the last
        // must equal the first.
        var visited = Enumerable.Range(0, expected.Count + 1).Select(_ => Key(app, Platform.Key.Tab)).ToList();
        Assert.Equal(expected, visited.Take(expected.Count));
        // The comparison above would still pass if Focusables itself held an object twice, so
        // repeats are ruled out separately.
        Assert.Equal(expected.Count, visited.Take(expected.Count).Distinct().Count());
        Assert.Same(visited[0], visited[^1]); // and round again
        foreach (var o in expected)
        {
            // With a panel open each target must be the panel or lie inside it. On the map no
            // target may belong to any panel the manager holds.
            if (panel != null) Assert.True(o == panel || o.IsChildOf(panel), $"{o} is outside the open panel");
            else Assert.DoesNotContain(UIManager.Instance!.m_UIMap.Values, p => o.IsChildOf(p));
        }
        foreach (var name in mustHave)
            Assert.Contains(expected, o => o.Name == name);
        // backwards is the same round the other way
        var back = Key(app, Platform.Key.BackTab);
        // The extra Tab left the focus on the first target, so one step back has to wrap to the
        // last.
        Assert.Same(expected[^1], back);
    }

    /// <summary>
    /// The round is checked against the app's own list of targets, which would not show a button
    /// missing from that list. The names given here guard against that.
    /// </summary>
    [Theory]
    [InlineData("map", "btnSetting,btnSZB,btnRank,btnAvatar,levelStudy")]
    [InlineData("level panel", "btnClose")]
    [InlineData("settings", "btnParents,btnClose")]
    [InlineData("parent gate", "btnDigit0,btnDigit9,btnOk")]
    [InlineData("parents' corner", "btnSave,btnClose")]
    [InlineData("table", "btnClose")]
    [InlineData("study", "btnClose")]
    [InlineData("balloon", "btnClose")]
    public void Tab_goes_round_every_button_of_the_screen_once_and_only_those(string screen, string mustHave)
    {
        using var app = Loaded();
        var panel = OpenScreen(app, screen);
        Assert.False(Focus(app).RingVisible); // no ring before a key
        AssertTabCycle(app, panel, mustHave.Split(','));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void Tab_reaches_a_lesson_off_the_map_and_the_camera_follows_the_focus_there_and_back()
    {
        // Each third entry is a review, so lessons 3, 6, 9 and 12 are reviews and the others teach
        // words.
        var lessons = Enumerable.Range(0, 12).Select(i => i % 3 == 2 ? LessonFolder.Review : "天,大,人").ToArray();
        using var app = HomeFixture.Start(studyMax: 0, lessons: lessons);
        var home = HomeFixture.TheHome;
        // Climbs from the focused object to the lesson item that holds it and returns its id. The
        // result is 0 for null and for anything outside a lesson, such as the top buttons.
        int LessonOf(SceneObject? o)
        {
            for (; o != null; o = o.Parent)
                if (o.GetComponent<ItemLevelUIPrefab>() is { } ui) return ui.levelData.id;
            return 0;
        }
        // Lesson ids start at 1 and the list at 0. A lesson counts as in view only when its whole
        // width lies within 960 of the middle: an item 300 wide fits at x = 800, with its edge at
        // 950, but not at 820, with its edge at 970.
        bool InView(int id) => home.itemLevelList[id - 1].levelUI is { } ui && ui.ActiveInHierarchy && MathF.Abs(ui.LocalPosition.X) + ui.Size.X / 2 <= 960;
        // Here the near edge is tested, so lesson 7 must be wholly outside the view or have no
        // active item. Were it already visible, the test would prove nothing about the camera.
        Assert.False(home.itemLevelList[6].levelUI is { ActiveInHierarchy: true } ui7 && MathF.Abs(ui7.LocalPosition.X) - ui7.Size.X / 2 < 960, "lesson 7 should start off the screen");

        // on through the map, one key at a time, as far as lesson 7; the camera brings each into view
        var reached = 0;
        for (var i = 0; i < 120 && reached < 7; i++)
        {
            var lesson = LessonOf(Key(app, Platform.Key.Tab));
            // Keeps the highest lesson so far, because a stop outside the lessons gives 0 and
            // would otherwise set the progress back.
            reached = Math.Max(reached, lesson);
            app.Advance(0.6f); // the camera's glide
            // Only lessons are checked, since a stop with id 0 has no entry in the lesson list.
            if (lesson > 0) Assert.True(InView(lesson), $"the focus on lesson {lesson} is not in view");
        }
        Assert.Equal(7, reached);
        // and back to the first lesson the other way
        for (var i = 0; i < 120 && LessonOf(Focus(app).Focused) != 1; i++)
        {
            var lesson = LessonOf(Key(app, Platform.Key.BackTab));
            app.Advance(0.6f);
            if (lesson > 0) Assert.True(InView(lesson), $"the focus on lesson {lesson} is not in view");
        }
        Assert.Equal(1, LessonOf(Focus(app).Focused));
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData("level panel", Platform.Key.Enter)]
    [InlineData("settings", Platform.Key.Space)]
    [InlineData("parents' corner", Platform.Key.Enter)]
    [InlineData("table", Platform.Key.Space)]
    [InlineData("study", Platform.Key.Enter)]
    [InlineData("balloon", Platform.Key.Enter)]
    public void Enter_or_space_on_the_close_button_closes_the_panel_once(string screen, Key press)
    {
        using var app = Loaded();
        var panel = OpenScreen(app, screen)!;
        var close = panel.FindDeep("btnClose")!;
        // The work is done in the condition: each pass presses Tab and compares. If 80 presses do
        // not find the button, the next assertion fails.
        for (var i = 0; i < 80 && Key(app, Platform.Key.Tab) != close; i++) { }
        Assert.Same(close, Focus(app).Focused);
        // Taken before the press, because the panel is gone by the time the clicks are counted.
        var button = close.GetComponent<Button>()!;
        Key(app, press);
        app.Advance(1f);
        // One key press must count as a single click, even though the panel stays around for part
        // of the following second.
        Assert.Equal(1, button.ClickCount);
        Assert.False(panel.IsAlive);
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData("level panel")]
    [InlineData("settings")]
    [InlineData("parents' corner")]
    [InlineData("table")]
    [InlineData("study")]
    public void Escape_still_closes_the_top_panel_with_the_ring_shown(string screen)
    {
        using var app = Loaded();
        var panel = OpenScreen(app, screen)!;
        // Puts the ring on a target first, so Escape is tested while a button has the focus.
        Key(app, Platform.Key.Tab);
        Key(app, Platform.Key.Escape);
        app.Advance(1f);
        Assert.False(panel.IsAlive);
        // the ring moves back to the map with the next Tab
        var next = Key(app, Platform.Key.Tab);
        Assert.NotNull(next);
        Assert.DoesNotContain(UIManager.Instance!.m_UIMap.Values, p => next!.IsChildOf(p));
    }

    [Fact]
    public void On_the_parent_gate_the_keys_type_the_answer_on_the_keypad_and_a_mouse_press_hides_the_ring()
    {
        using var app = Loaded();
        var gate = OpenScreen(app, "parent gate")!.GetComponent<ParentGate>()!;
        // Clears the UI's focus so that the typing starts from a known state.
        app.Engine.UI.Focus(null);
        foreach (var ch in gate.Answer.ToString(CultureInfo.InvariantCulture))
        {
            var digit = gate.Owner.FindDeep("btnDigit" + ch)!;
            // Tab is pressed before the first comparison, so a repeated digit works too: for an
            // answer of 11 the second 1 takes a full round of the keypad back to the same button.
            for (var i = 0; i < 40 && Key(app, Platform.Key.Tab) != digit; i++) { }
            Assert.Same(digit, Focus(app).Focused);
            Key(app, Platform.Key.Space);
        }
        Assert.Equal(gate.Answer.ToString(CultureInfo.InvariantCulture), gate.inputAnswer.Value);

        // This comes after the answer is compared, because tapping a digit may change what has
        // been typed.
        app.Tap(gate.Owner.FindDeep("btnDigit1")!);
        Assert.False(Focus(app).RingVisible);
        // The ring is a root object of its own, so its active state is checked as well as the
        // flag.
        Assert.False(app.Engine.Roots.First(r => r.Name == "KeyboardFocusRing").ActiveSelf);
    }

    [Fact]
    public void On_the_map_an_arrow_moves_along_the_top_buttons_and_enter_opens_the_lesson_bubble()
    {
        using var app = Loaded();
        var first = Key(app, Platform.Key.Tab)!;
        var right = Key(app, Platform.Key.Right)!;
        Assert.NotSame(first, right);
        var canvas = app.Canvas;
        // The arrow must go by position, so the two places are compared on the screen and not by
        // their order in the Tab round.
        Assert.True(canvas.ScreenPointOf(right).X > canvas.ScreenPointOf(first).X);

        // the current lesson's first bubble can be opened from the keys alone
        var bubble = Focus(app).Focusables().First(o => o.Name == "levelStudy");
        // Tabs on from wherever the arrow left the focus, for at most 60 presses.
        for (var i = 0; i < 60 && Key(app, Platform.Key.Tab) != bubble; i++) { }
        Key(app, Platform.Key.Enter);
        app.Advance(2f);
        Assert.NotNull(UIManager.Instance!.getUI(UIIndex.UILevelContentUIPrefab));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void The_consent_dialog_s_buttons_take_the_keys()
    {
        // The consent dialog belongs to start-up, so this test does not use Loaded, which would
        // wait for the loaded app.
        using var app = StartupTests.Start();
        var screen = StartupTests.Screen(app);
        // Waits until the popup's opening time has passed, with a little to spare, before the
        // targets are read.
        app.Advance(Popup.OpenSeconds + 0.1f);
        var agree = screen.privacyDialog.FindDeep("btnAgree")!;
        var names = KeyboardFocus.Find(app.Engine)!.Focusables().Select(o => o.Name).ToList();
        Assert.Contains("btnAgree", names);
        Assert.Contains("btnUnAgree", names);
        for (var i = 0; i < 20 && Key(app, Platform.Key.Tab) != agree; i++) { }
        Key(app, Platform.Key.Enter);
        // Opens the settings file afresh, which proves that the consent reached the disk and not
        // just the settings in memory.
        Assert.Equal(2, SettingsStore.Open(app.Settings.FilePath!).GetInt("isFirstOn"));
        Assert.False(screen.privacyDialog.ActiveSelf);
    }
}

/*
 * Plays through a family sharing one data folder: adding, picking, renaming and removing children,
 * and recovering from damaged files. The tests go through the real popups and the start-up picker,
 * then compare the files on disk. Starting another TestApp on the same folder stands for starting
 * the program again, so the earlier app has to be disposed first. OpenChildren passes the parents'
 * gate, StudyFirstCharacter earns real progress, and TwoChildren prepares a family for the tests
 * that do not add one themselves.
 */
using System.Globalization;
using Literacy.Platform;

namespace Literacy.Tests.Profiles;

public class ProfileTests
{
    /// <summary>
    /// Fails with both names in the message, where a bare null would only break at the caller.
    /// </summary>
    private static SceneObject Find(SceneObject o, string name) => o.FindDeep(name) ?? throw new InvalidOperationException($"no {name} under {o.Name}");

    /// <summary>Settings popup, parents' gate (the sum answered on its keypad), the corner, then its "孩子们" button.</summary>
    private static ChildrenPanel OpenChildren(TestApp app)
    {
        UIManager.Instance!.CloseMap(UIIndex.SettingDialog);
        var settings = UIManager.Instance.CreateUI(UIIndex.SettingDialog)!;
        app.Advance(Popup.OpenSeconds + 0.05f);
        app.Tap(Find(settings, "btnParents"));
        app.Advance(Popup.OpenSeconds + 0.05f);
        var gate = UIManager.Instance.getUI(ParentGate.PanelPath)!.GetComponent<ParentGate>()!;
        // The gate has to hold: the children panel must not exist before the sum is answered.
        Assert.Null(UIManager.Instance.getUI(ChildrenPanel.PanelPath));
        // Taps the answer digit by digit, so 12 would be btnDigit1 and then btnDigit2.
        foreach (var ch in gate.Answer.ToString(CultureInfo.InvariantCulture)) app.Tap(Find(gate.Owner, "btnDigit" + ch));
        app.Tap(Find(gate.Owner, "btnOk"));
        app.Advance(Popup.CloseSeconds + 0.1f);
        var corner = UIManager.Instance.getUI(ParentCorner.PanelPath)!;
        app.Tap(Find(corner, "btnChildren"));
        app.Advance(Popup.OpenSeconds + 0.05f);
        return UIManager.Instance.getUI(ChildrenPanel.PanelPath)!.GetComponent<ChildrenPanel>()!;
    }

    /// <summary>
    /// Null means that no picker is on screen, which is how the tests check that a lone child is
    /// not asked.
    /// </summary>
    private static ChildPicker? Picker(TestApp app) => app.Engine.Find(ChildPicker.Name)?.GetComponent<ChildPicker>();

    /// <summary>
    /// Not for child 1, whose file is settings.json in the data folder itself.
    /// </summary>
    private static string ChildFile(string dir, int id) => Path.Combine(dir, Family.ChildrenFolder, id.ToString(CultureInfo.InvariantCulture), "settings.json");

    /// <summary>Plays lesson 1's first character through its three steps by pointer, as the child would.</summary>
    private static string StudyFirstCharacter(TestApp app)
    {
        var data = Literacy_DataFactory.Instance;
        var ch = data.GetFindLevel(1)!.getLevelWord()[0];
        var finishes = 0;
        // Counts finished steps. It is attached before the study begins, so that no finish is
        // missed.
        UINotificationCenter.Instance().AddEventHandler(UIModelNotificationCenter.StudyStepFinish, (_, _) => finishes++);
        var all = UIManager.Instance!.CreateUI(UIIndex.UIStudyNode)!.GetComponent<StudyWordAll>()!;
        all.initData(1, 0);
        app.Engine.Frame(1f / 60f);
        var listen = all.StudyStepArr[0].GetComponent<ListenWord>()!;
        // The copies have to be waiting before they are tapped. The 15 seconds are a limit, and
        // the wait ends as soon as all are ready.
        Assert.True(app.Engine.AdvanceUntil(() => listen.itemBtnWordArr.All(b => b.IsWaiting), 15f), "the copies never scattered");
        foreach (var b in listen.itemBtnWordArr)
        {
            app.Tap(b.Owner);
            app.Advance(0.3f);
        }
        var tracer = new SceneObject(app.Engine, "Finger").AddComponent<WriteTracer>();
        // The tracer is attached to the writing step ahead of time and draws the strokes when that
        // step comes.
        tracer.Attach(all.StudyStepArr[1].GetComponent<WriteWord>()!.readSVGPrefab, int.MaxValue);
        // Three finishes, one for each step. The third step gets no input from here.
        Assert.True(app.Engine.AdvanceUntil(() => finishes == 3, 150f), $"the study of {ch} never ended");
        tracer.Owner.Destroy();
        return ch;
    }

    [Fact]
    public void A_second_child_added_in_the_corner_is_picked_at_the_next_start_and_learns_apart_from_the_first()
    {
        var dir = TempFolder.Make("family");
        try
        {
            string firstBytes;
            // The first of three runs on one folder. Each block disposes its app before the next
            // one opens the same files.
            using (var app = new TestApp(s => { s.SetInt("isFirstOn", 2); s.SetString("StudyWordKey", "一"); s.SetInt("StarNumKey", 1); }, dataDir: dir))
            {
                // one child: no picker, the lessons load as they always have, and nothing new is written
                Assert.Null(Picker(app));
                var manager = app.WaitLoaded();
                Assert.Equal(1, manager.starNum);
                Assert.False(File.Exists(Path.Combine(dir, Family.ListFileName)));
                Assert.False(Directory.Exists(Path.Combine(dir, Family.ChildrenFolder)));

                var panel = OpenChildren(app);
                Assert.Equal("二宝", panel.inputName.Value); // the next family name is offered
                Assert.True(panel.rows[0].Row.ActiveSelf && !panel.rows[1].Row.ActiveSelf);
                Assert.False(panel.rows[0].Remove.ActiveSelf); // the first child is never removed
                panel.inputName.Value = "小雨";
                app.Tap(Find(panel.Owner, "animal_bunny"));
                app.Tap(panel.btnSubmit);
                Assert.Contains("已添加：小雨（小兔）", panel.textMessage.Content);
                Assert.True(panel.rows[1].Row.ActiveSelf);
                Assert.Equal("小雨", panel.rows[1].Name.Content);
                // The list is one string of id:name:animal entries with commas between them.
                Assert.Equal("1:大宝:bird,2:小雨:bunny", SettingsStore.Open(Path.Combine(dir, Family.ListFileName)).GetString(Family.ListKey));
                Assert.True(Directory.Exists(Path.GetDirectoryName(ChildFile(dir, 2))));
                // Taken after the second child was added. Both later runs must leave the first
                // child's file exactly like this.
                firstBytes = Convert.ToHexString(File.ReadAllBytes(Path.Combine(dir, "settings.json")));
            }

            string learned;
            using (var app = new TestApp(dataDir: dir))
            {
                var picker = Picker(app);
                Assert.NotNull(picker);
                Assert.Equal(["大宝", "小雨"], picker.cards.Select(c => c.Child.Name));
                // Gives loading time to start by mistake before the check.
                app.Advance(1.5f);
                Assert.False(LiteracyManager.Instance!.IsLoaded); // nobody's progress is read before a child is picked
                app.Tap(picker.cards[1].Card.Owner);
                var manager = app.WaitLoaded();
                // The first child has one star, so 0 shows that the new child did not inherit it.
                Assert.Equal(0, manager.starNum);
                Assert.Empty(Literacy_DataFactory.Instance.studyWordList);
                // Picking a card points the engine's settings at that child's own file.
                Assert.Equal(ChildFile(dir, 2), app.Engine.Settings.FilePath);
                learned = StudyFirstCharacter(app);
                Assert.Equal(1, manager.starNum);
                // The picker may still be leaving the screen, so it gets up to two seconds to go.
                app.Engine.AdvanceUntil(() => Picker(app) == null, 2f);
                Assert.Null(Picker(app));
            }
            // Opened after the app was disposed, so it shows what really reached the disk.
            var second = SettingsStore.Open(ChildFile(dir, 2));
            Assert.Equal(learned, second.GetString("StudyWordKey"));
            Assert.Equal(1, second.GetInt("StarNumKey"));
            Assert.StartsWith(learned + ":", second.GetString(ParentRecords.LearnedDayKey));
            Assert.Equal(TestApp.AppCourse.Value, second.GetInt("CourseKey"));
            Assert.False(second.HasKey("isFirstOn")); // consent is the computer's, kept once, in the first file
            Assert.Equal(firstBytes, Convert.ToHexString(File.ReadAllBytes(Path.Combine(dir, "settings.json"))));

            using (var app = new TestApp(dataDir: dir))
            {
                app.Tap(Picker(app)!.cards[0].Card.Owner);
                var manager = app.WaitLoaded();
                Assert.Equal(1, manager.starNum);
                Assert.Equal(["一"], Literacy_DataFactory.Instance.studyWordList);
                // Opened by its path and not through the gate, since only the report's title
                // matters here.
                var corner = UIManager.Instance!.CreateUI(ParentCorner.PanelPath)!;
                app.Advance(0.1f);
                Assert.Equal("大宝的学习报告", Find(corner, "textReportTitle").GetComponent<Text>()!.Content);
            }
            // A run as the first child that learns nothing new leaves the file the same to the
            // byte.
            Assert.Equal(firstBytes, Convert.ToHexString(File.ReadAllBytes(Path.Combine(dir, "settings.json"))));
        }
        finally { TempFolder.Delete(dir); }
    }

    /// <summary>A family of two made on disk as the app writes it, the second child with a learned character.</summary>
    private static string TwoChildren()
    {
        // The caller deletes this folder, which is why the tests go straight from this call into a
        // try with a finally.
        var dir = TempFolder.Make("family");
        var first = SettingsStore.Open(Path.Combine(dir, "settings.json"));
        first.SetInt("isFirstOn", 2);
        first.SetInt("CourseKey", TestApp.AppCourse.Value);
        SettingsStore.Open(Path.Combine(dir, Family.ListFileName)).SetString(Family.ListKey, "1:大宝:bird,2:二宝:panda");
        var second = SettingsStore.Open(ChildFile(dir, 2));
        second.SetString("StudyWordKey", "人");
        second.SetInt("StarNumKey", 1);
        return dir;
    }

    [Fact]
    public void A_child_is_removed_with_their_progress_only_after_the_parent_confirms_and_then_the_picker_is_gone()
    {
        var dir = TwoChildren();
        try
        {
            using (var app = new TestApp(dataDir: dir))
            {
                // Learning as the first child leaves the second free to be removed. The child
                // learning now cannot be.
                app.Tap(Picker(app)!.cards[0].Card.Owner);
                app.WaitLoaded();
                var panel = OpenChildren(app);
                Assert.Equal("正在学习", panel.rows[0].Note.Content);
                Assert.True(panel.rows[1].Remove.ActiveSelf);

                app.Tap(panel.rows[1].Remove);
                app.Advance(Popup.OpenSeconds + 0.05f);
                var confirm = UIManager.Instance!.getUI(ChildrenPanel.ConfirmPath)!;
                Assert.Contains("二宝", confirm.GetComponent<ChildRemoveConfirm>()!.textBody.Content);
                // Answers no first: the file and the family must both be unchanged before the same
                // button is tried again.
                app.Tap(Find(confirm, "btnNo"));
                app.Advance(Popup.CloseSeconds + 0.1f);
                Assert.True(File.Exists(ChildFile(dir, 2)));
                Assert.Equal(2, AppRun.Of(app.Engine).Family.Children.Count);

                app.Tap(panel.rows[1].Remove);
                app.Advance(Popup.OpenSeconds + 0.05f);
                app.Tap(Find(UIManager.Instance.getUI(ChildrenPanel.ConfirmPath)!, "btnYes"));
                app.Advance(Popup.CloseSeconds + 0.1f);
                Assert.Contains("已删除：二宝", panel.textMessage.Content);
                Assert.False(panel.rows[1].Row.ActiveSelf);
                Assert.False(Directory.Exists(Path.GetDirectoryName(ChildFile(dir, 2))));
                Assert.Empty(Directory.GetDirectories(Path.Combine(dir, Family.ChildrenFolder))); // nothing half deleted left behind
                Assert.Equal("1:大宝:bird", SettingsStore.Open(Path.Combine(dir, Family.ListFileName)).GetString(Family.ListKey));
            }
            // A new start reads the shortened list from disk. With one child left there is nobody
            // to choose between.
            using (var app = new TestApp(dataDir: dir))
            {
                Assert.Null(Picker(app));
                app.WaitLoaded();
            }
        }
        finally { TempFolder.Delete(dir); }
    }

    [Fact]
    public void The_picker_is_walked_with_the_arrow_keys_and_Enter_picks_the_child_in_focus()
    {
        var dir = TwoChildren();
        try
        {
            using var app = new TestApp(dataDir: dir);
            var picker = Picker(app)!;
            // Presses a key, runs the one frame that handles it and returns what then has the
            // focus. The function hides the enum of the same name, so the calls below write
            // Platform.Key.
            SceneObject? Key(Key key)
            {
                app.Engine.Input.PressKey(key);
                app.Engine.Frame(1f / 60f);
                return KeyboardFocus.Find(app.Engine)!.Focused;
            }
            Assert.Equal(picker.cards[0].Card.Owner, Key(Platform.Key.Tab));
            Assert.Equal(picker.cards[1].Card.Owner, Key(Platform.Key.Right));
            // The focus is of no interest here, because Enter picks the card and loading follows.
            Key(Platform.Key.Enter);
            var manager = app.WaitLoaded();
            Assert.Equal("二宝", AppRun.Of(app.Engine).Family.Current.Name);
            Assert.Equal(["人"], Literacy_DataFactory.Instance.studyWordList);
            Assert.Equal(1, manager.starNum);
        }
        finally { TempFolder.Delete(dir); }
    }

    [Fact]
    public void The_child_learning_now_cannot_be_removed_and_a_seventh_cannot_be_added()
    {
        var dir = TwoChildren();
        try
        {
            using var app = new TestApp(dataDir: dir);
            app.Tap(Picker(app)!.cards[1].Card.Owner);
            app.WaitLoaded();
            var family = AppRun.Of(app.Engine).Family;
            // The family itself refuses, whatever the panel shows. The hidden buttons below are a
            // second guard.
            Assert.False(family.Remove(family.Children[1], out var why));
            Assert.Equal("正在学习的孩子不能删除", why);
            var panel = OpenChildren(app);
            // The two buttons are hidden for different reasons: row 0 is the first child, row 1 is
            // the one learning now.
            Assert.False(panel.rows[0].Remove.ActiveSelf);
            Assert.False(panel.rows[1].Remove.ActiveSelf);
            // Two children exist already, so each press must bring the count to i, from 3 up to
            // the limit. The form's offered name and animal are taken as they stand.
            for (var i = 3; i <= Family.MaxChildren; i++)
            {
                app.Tap(panel.btnSubmit);
                Assert.Equal(i, family.Children.Count);
            }
            Assert.Equal(Family.DefaultNames, family.Children.Select(c => c.Name));
            Assert.Equal(6, family.Children.Select(c => c.Animal).Distinct().Count()); // each offered an animal no other child has
            Assert.False(panel.btnSubmit.ActiveSelf);
            Assert.Contains("最多6个", panel.textFormTitle.Content);
            // With the button hidden, a direct call must be refused as well.
            Assert.Null(family.Add("七宝", "bird", out why));

            // a name is changed in place, the first child's too, and a taken name is refused
            app.Tap(panel.rows[0].Edit);
            // This name belongs to the second child, so the first may not take it.
            panel.inputName.Value = "二宝";
            app.Tap(panel.btnSubmit);
            Assert.Contains("已经有一个叫“二宝”", panel.textMessage.Content);
            // Outer spaces, the colon, the comma and the control character are dropped, which
            // leaves 安安. A colon or comma kept in a name would split its entry in the stored list.
            panel.inputName.Value = "  安安:,\u0007  ";
            app.Tap(Find(panel.Owner, "animal_dragon"));
            app.Tap(panel.btnSubmit);
            Assert.Equal(("安安", "dragon"), (family.Children[0].Name, family.Children[0].Animal));
            Assert.StartsWith("1:安安:dragon,2:二宝:panda,", SettingsStore.Open(Path.Combine(dir, Family.ListFileName)).GetString(Family.ListKey));
        }
        finally { TempFolder.Delete(dir); }
    }

    [Fact]
    public void A_damaged_children_list_loses_no_child_and_a_damaged_child_file_is_set_aside_in_that_child_folder()
    {
        var dir = TwoChildren();
        try
        {
            // Overwrites the only place where the names and animals were kept. The children's own
            // folders are untouched.
            File.WriteAllText(Path.Combine(dir, Family.ListFileName), "not json at all");
            Directory.CreateDirectory(Path.Combine(dir, Family.ChildrenFolder, "3"));
            // Valid JSON, but with an array where a number belongs, and that is enough for the
            // file to be refused.
            File.WriteAllText(ChildFile(dir, 3), "{\"StarNumKey\": [1]}");
            // Three errors are expected: the unreadable list, a child folder that the list does
            // not name, and the third child's own file.
            using var app = new TestApp(dataDir: dir)
                .ExpectError("children.json is not a valid settings file")
                .ExpectError("holds progress but is not in children.json")
                .ExpectError("is not a valid settings file");
            var picker = Picker(app)!;
            // The family is put together again from the numbered folders, with child 1 always...
            // present although no folder names it.
            Assert.Equal([1, 2, 3], picker.cards.Select(c => c.Child.Id));
            // The damaged list is kept under another name and not thrown away.
            Assert.Single(Directory.GetFiles(dir, "children.unreadable-*.json"));
            // Only picking the third child opens the damaged file as the settings in use, so this
            // is where the run starts from defaults.
            app.Tap(picker.cards[2].Card.Owner);
            app.WaitLoaded();
            Assert.True(app.Engine.Settings.StartedFromDefaults);
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(ChildFile(dir, 3))!, "settings.unreadable-*.json"));
            // A short wait for the notice that tells the family a file was set aside.
            app.Advance(0.2f);
            Assert.Contains(SaveNotice.SetAsideTip, app.Tips);
            // the list is written again with every child in it
            Assert.Equal("1:大宝:bird,2:二宝:dragon,3:三宝:chick", SettingsStore.Open(Path.Combine(dir, Family.ListFileName)).GetString(Family.ListKey));
        }
        finally { TempFolder.Delete(dir); }
    }
}

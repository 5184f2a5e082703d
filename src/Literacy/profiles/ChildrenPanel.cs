/*
 * Lets a parent add, change and remove children through a popup with a fixed set of rows and one
 * form shared by adding and changing. Build lays everything out once, Start puts the form in its
 * adding state, and Refresh then shows or hides parts to match Family, which holds the data and
 * does the saving. The buttons carry a row or animal index to their handlers, which call Family
 * and either show its reason for refusing or redraw. A removal takes a detour: ChildRemoveConfirm
 * asks first and calls RemoveConfirmed on the panel only after a yes. Register puts both builders
 * under the paths that the two Open methods ask UIManager for.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The parents' corner's "孩子们" popup: every child who learns on this computer (their animal, name,
/// and which one is learning now), a form to add a child or change one's name and animal, and the
/// removal of a child with all their progress, after a confirmation. It opens only from inside the
/// corner, so only past its gate.
/// </summary>
public sealed class ChildrenPanel : Component
{
    public const string PanelPath = "UI/Parents/Children";
    public const string ConfirmPath = "UI/Parents/ChildRemove";
    public const string EntryCaption = "孩子们";
    public const float RowWidth = 560f, RowHeight = 110f;

    /// <summary>
    /// Row i always stands for Family.Children[i]. There are MaxChildren rows from the start, and
    /// the spare ones are hidden.
    /// </summary>
    public readonly List<(SceneObject Row, AnimalFace Face, Text Name, Text Note, SceneObject Edit, SceneObject Remove)> rows = new();
    /// <summary>
    /// In the order of Family.Animals, since OnBtnAnimal uses the same index for both.
    /// </summary>
    public readonly List<(SceneObject Disc, Image Ring, string Animal)> animalChoices = new();
    public InputField inputName { get; private set; } = null!;
    public Text textFormTitle { get; private set; } = null!;
    public Text textMessage { get; private set; } = null!;
    private Text textSubmit = null!;
    public SceneObject btnSubmit { get; private set; } = null!;
    private SceneObject btnNew = null!;
    /// <summary>The child the form changes; null while it adds a new one.</summary>
    private ChildProfile? editing;
    /// <summary>
    /// Only the form's choice: a tap on an animal saves nothing until the form is submitted.
    /// </summary>
    private string chosenAnimal = Family.Animals[0];

    /// <summary>
    /// Shares its name with the type, so Family.Children below reads this property's object while
    /// Family.MaxChildren reads the class's constant.
    /// </summary>
    private Family Family => AppRun.Of(Engine).Family;

    public static void Register(Engine engine)
    {
        engine.Templates.Register(PanelPath, Build);
        engine.Templates.Register(ConfirmPath, ChildRemoveConfirm.Build);
    }

    /// <summary>The corner's way in: a small button at its top left.</summary>
    public static void AddEntry(SceneObject corner)
    {
        var o = Theme.Element("btnChildren", corner, new Vector2(260, 80), new Vector2(-760, 480));
        Theme.Bind(Theme.PillButton(o, EntryCaption, Theme.Secondary, Theme.BodySize + 2), Open);
    }

    /// <summary>With several children the corner's page says whose it is (and so does the picture saved of it).</summary>
    public static void NameReport(SceneObject report)
    {
        var family = AppRun.Of(report.Engine).Family;
        // A report without this text is left as it is. The plain title is also written back, so
        // the name goes away once only one child is left.
        if (report.FindDeep("textReportTitle")?.GetComponent<Text>() is { } title)
            title.Content = family.Children.Count > 1 ? family.Current.Name + "的学习报告" : "学习报告";
    }

    public static void Open()
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui.CloseMap(PanelPath);
        ui.CreateUI(PanelPath);
    }

    /// <summary>
    /// Build adds the component before it creates the input, texts and rows, so the first fill has
    /// to wait until they exist.
    /// </summary>
    protected override void Start() => NewChildForm();

    /// <summary>
    /// Redraws from Family, editing and chosenAnimal. It leaves the typed name and the message
    /// alone, so choosing an animal does not lose a half-written name.
    /// </summary>
    public void Refresh()
    {
        var family = Family;
        for (var i = 0; i < rows.Count; i++)
        {
            var (row, face, name, note, edit, remove) = rows[i];
            var shown = i < family.Children.Count;
            row.SetActive(shown);
            if (!shown) continue;
            var child = family.Children[i];
            face.Animal = child.Animal;
            name.Content = child.Name;
            // Compared by Id because Family.Change puts a new record in the list when a name or
            // animal changes.
            var current = family.Current.Id == child.Id;
            note.Content = current ? "正在学习" : child.Id == 1 ? "第一个孩子" : "";
            // a name alone sits in the middle of its row
            name.Owner.LocalPosition = new Vector3(name.Owner.LocalPosition.X, note.Content.Length > 0 ? 14 : 0, 0);
            note.Color = current ? Rgba.Hex("#3F8F2A") : Theme.Ink.WithAlpha(0.6f);
            edit.SetActive(true);
            // the first child's progress is the data folder's own file, and the child learning now is using theirs
            remove.SetActive(child.Id != 1 && !current);
        }
        // Offered only while a child is being changed; otherwise the form is already the one for
        // adding.
        btnNew.SetActive(editing != null);
        // The limit blocks adding only. With six children the fields are hidden, but a tap on a
        // row's edit button sets editing, full becomes false and they return.
        var full = editing == null && family.Children.Count >= Family.MaxChildren;
        btnSubmit.SetActive(!full);
        inputName.Owner.SetActive(!full);
        foreach (var (disc, _, _) in animalChoices) disc.SetActive(!full);
        textFormTitle.Content = editing != null ? $"修改“{editing.Name}”" : full ? $"已经有{Family.MaxChildren}个孩子了（最多{Family.MaxChildren}个）" : "添加一个孩子";
        textSubmit.Content = editing != null ? "保存" : "添加";
        for (var i = 0; i < animalChoices.Count; i++)
        {
            var (_, ring, animal) = animalChoices[i];
            // The ring keeps its width and only changes colour, so the choice moves without any
            // layout change.
            ring.BorderColor = animal == chosenAnimal ? Theme.Primary : Rgba.Clear;
        }
    }

    /// <summary>The form adds a new child, offered the next family name and a free animal.</summary>
    public void NewChildForm()
    {
        editing = null;
        // With only the default first child (大宝, bird) this offers 二宝 and the dragon.
        var (name, animal) = Family.NextSuggestion();
        inputName.Value = name;
        chosenAnimal = animal;
        // This clears the message, so a caller that reports a result must call Say after
        // NewChildForm, as OnBtnSubmit does.
        Say("");
        Refresh();
    }

    public void OnBtnEdit(int index)
    {
        // The index was fixed when the row was built, while the list can shrink, so it is checked
        // against the list as it is now.
        if (index < 0 || index >= Family.Children.Count) return;
        editing = Family.Children[index];
        inputName.Value = editing.Name;
        chosenAnimal = editing.Animal;
        Say("");
        Refresh();
        Engine.UI.Focus(inputName);
    }

    public void OnBtnAnimal(int index)
    {
        chosenAnimal = Family.Animals[index];
        Refresh();
    }

    public void OnBtnSubmit()
    {
        var family = Family;
        if (editing != null)
        {
            // On a refusal the form stays as typed, so the parent can correct it and submit again.
            if (!family.Change(editing, inputName.Value, chosenAnimal, out var why)) { Say(why!, true); return; }
            // Change stores a new record with the cleaned name, and editing still holds the old
            // one. It is looked up before NewChildForm, which sets editing to null.
            var changed = family.Find(editing.Id)!;
            NewChildForm();
            Say($"已保存：{changed.Name}（{changed.AnimalName}）");
            return;
        }
        var child = family.Add(inputName.Value, chosenAnimal, out var reason);
        if (child == null) { Say(reason!, true); return; }
        NewChildForm();
        Say($"已添加：{child.Name}（{child.AnimalName}）。下次打开时选一选谁来学习。");
    }

    public void OnBtnRemove(int index)
    {
        if (index < 0 || index >= Family.Children.Count) return;
        ChildRemoveConfirm.Open(Family.Children[index], this);
    }

    /// <summary>Called by the confirmation once the parent agreed.</summary>
    public void RemoveConfirmed(ChildProfile child)
    {
        if (!Family.Remove(child, out var why)) { Say(why!, true); Refresh(); return; }
        // The form may be open on this child. Family.Change could no longer find it, so submitting
        // goes back to adding.
        if (editing?.Id == child.Id) editing = null;
        Refresh();
        Say($"已删除：{child.Name}和TA的学习记录");
    }

    private void Say(string text, bool problem = false)
    {
        textMessage.Content = text;
        textMessage.Color = problem ? Theme.Close : Rgba.Hex("#3F8F2A");
    }

    internal static SceneObject Build(SceneObject? parent)
    {
        var (popup, card, _) = PopupLook.Build(parent!, "ChildrenPanel", new Vector2(1360, 980), EntryCaption);
        var panel = popup.Owner.AddComponent<ChildrenPanel>();
        for (var i = 0; i < Family.MaxChildren; i++)
        {
            // Two columns, filled row by row; i / 2 is a whole-number division. For i = 3: x = 300
            // and y = 290 - 1 * 124 = 166. Six children end at y = 42; a seventh would land at
            // -82, on the form's title.
            var at = new Vector2(i % 2 == 0 ? -300 : 300, 290 - i / 2 * (RowHeight + 14));
            var row = Theme.Element("row" + i, card, new Vector2(RowWidth, RowHeight), at);
            Theme.RoundedBox(row, Rgba.White, 24, Theme.PaperEdge, 3).RaycastTarget = false;
            var faceObj = Theme.Element("face", row, new Vector2(86, 86), new Vector2(-RowWidth / 2 + 60, 0));
            var face = new AnimalFace();
            faceObj.AddComponent(face);
            var name = Theme.Label(Theme.Element("textName", row, new Vector2(220, 56), new Vector2(-RowWidth / 2 + 225, 14)), "", 38, Theme.Ink, TextAlign.MiddleLeft, true);
            var note = Theme.Label(Theme.Element("textNote", row, new Vector2(220, 34), new Vector2(-RowWidth / 2 + 225, -30)), "", 24, Theme.Ink, TextAlign.MiddleLeft);
            var edit = Theme.Element("btnEdit", row, new Vector2(100, 64), new Vector2(RowWidth / 2 - 185, 0));
            Theme.Bind(Theme.PillButton(edit, "修改", Theme.Secondary, 28), panel.OnBtnEdit, i);
            var remove = Theme.Element("btnRemove", row, new Vector2(100, 64), new Vector2(RowWidth / 2 - 70, 0));
            Theme.Bind(Theme.PillButton(remove, "删除", Theme.Close, 28), panel.OnBtnRemove, i);
            panel.rows.Add((row, face, name, note, edit, remove));
        }

        // The whole form is placed relative to this height, so it moves as one block.
        var formTop = -110f;
        panel.textFormTitle = Theme.Label(Theme.Element("textFormTitle", card, new Vector2(900, 56), new Vector2(-100, formTop)), "", 36, Theme.Ink, TextAlign.MiddleLeft, true);
        var fresh = Theme.Element("btnNew", card, new Vector2(220, 64), new Vector2(480, formTop));
        Theme.Bind(Theme.PillButton(fresh, "添加新的", Theme.Secondary, 28), panel.NewChildForm);
        panel.btnNew = fresh;
        Theme.Label(Theme.Element("textNameCaption", card, new Vector2(160, 70), new Vector2(-520, formTop - 85)), "名字", 32, Theme.Ink, TextAlign.MiddleLeft, true);
        var box = Theme.Element("inputName", card, new Vector2(340, 76), new Vector2(-280, formTop - 85));
        Theme.RoundedBox(box, Rgba.White, 20, Theme.Primary, 3);
        var field = box.AddComponent<InputField>();
        // Limits typing only; Family.CleanName still strips separators and cuts the name when it
        // is saved.
        field.MaxLength = Family.MaxNameLength;
        field.Placeholder = "孩子的名字";
        field.Label = Theme.Label(Theme.Element("Text", box, new Vector2(310, 76)), "", 34, Theme.Ink, TextAlign.MiddleLeft);
        field.Label.Wrap = false;
        field.Submitted += _ => panel.OnBtnSubmit();
        panel.inputName = field;
        for (var i = 0; i < Family.Animals.Length; i++)
        {
            var disc = Theme.Element("animal_" + Family.Animals[i], card, new Vector2(100, 100), new Vector2(-40 + i * 110, formTop - 85));
            // The border starts clear but with its full width, ready for Refresh to colour.
            var ring = Theme.Ellipse(disc, Rgba.White).Bordered(Rgba.Clear, 7);
            ring.RaycastTarget = true;
            Theme.Element("face", disc, new Vector2(80, 80)).AddComponent(new AnimalFace { Animal = Family.Animals[i] });
            Theme.Bind(Theme.PressButton(disc), panel.OnBtnAnimal, i);
            panel.animalChoices.Add((disc, ring, Family.Animals[i]));
        }
        var submit = Theme.Element("btnSubmit", card, new Vector2(260, 86), new Vector2(0, formTop - 205));
        Theme.Bind(Theme.PillButton(submit, "", Theme.Primary, 36), panel.OnBtnSubmit);
        // The pill gets an empty caption and this label on top, because Refresh needs a Text it
        // can switch between adding and saving.
        panel.textSubmit = Theme.Label(Theme.Element("Text", submit, submit.Size), "添加", 36, Rgba.White, TextAlign.MiddleCenter, true);
        panel.btnSubmit = submit;
        panel.textMessage = Theme.Label(Theme.Element("textMessage", card, new Vector2(1200, 50), new Vector2(0, formTop - 290)), "", 28, Theme.Ink, TextAlign.MiddleCenter);
        PopupLook.Note(card, "每个孩子的学习进度和设置分开保存。有两个以上孩子时，打开应用会先问“谁来学习？”。", formTop - 345).FontSize = 24;
        return popup.Owner;
    }
}

/// <summary>"删除…？": the last word before a child and all their progress are deleted.</summary>
public sealed class ChildRemoveConfirm : Component
{
    /// <summary>
    /// Set by Open after the popup is created, not by Build. Until then child is null and OnBtnYes
    /// does nothing.
    /// </summary>
    private ChildProfile? child;
    private ChildrenPanel? panel;
    private Popup popup = null!;
    public Text textBody { get; private set; } = null!;

    /// <summary>
    /// Returns null when there is no UIManager or the popup could not be created; nothing is
    /// removed in either case.
    /// </summary>
    public static ChildRemoveConfirm? Open(ChildProfile child, ChildrenPanel panel)
    {
        var ui = UIManager.Instance;
        if (ui == null) return null;
        ui.CloseMap(ChildrenPanel.ConfirmPath);
        var confirm = ui.CreateUI(ChildrenPanel.ConfirmPath)?.GetComponent<ChildRemoveConfirm>();
        if (confirm == null) return null;
        confirm.child = child;
        confirm.panel = panel;
        confirm.textBody.Content = $"要删除“{child.Name}”吗？\n{child.Name}的学习进度、家长记录和设置都会删除，不能恢复。";
        return confirm;
    }

    public void OnBtnYes()
    {
        // A second tap while the popup is closing is ignored, so one confirmation leads to one
        // removal.
        if (popup.IsClosing || child == null) return;
        popup.Close();
        // The panel does the removal itself, so success or the reason for a refusal appears in its
        // own message line.
        panel?.RemoveConfirmed(child);
    }

    public void OnBtnNo() => popup.Close();

    internal static SceneObject Build(SceneObject? parent)
    {
        var (popup, card, _) = PopupLook.Build(parent!, "ChildRemove", new Vector2(900, 560), "删除孩子");
        var confirm = popup.Owner.AddComponent<ChildRemoveConfirm>();
        // Kept so that both answers can close the popup and OnBtnYes can see whether it is already
        // closing.
        confirm.popup = popup;
        var body = Theme.Element("textBody", card, new Vector2(760, 200), new Vector2(0, 40));
        confirm.textBody = Theme.Label(body, "", 34, Theme.Ink, TextAlign.MiddleCenter);
        confirm.textBody.Wrap = true;
        confirm.textBody.LineSpacing = 1.4f;
        var no = Theme.Element("btnNo", card, new Vector2(280, 96), new Vector2(-180, -170));
        Theme.Bind(Theme.PillButton(no, "取消", Theme.Secondary, Theme.BodySize + 4), confirm.OnBtnNo);
        var yes = Theme.Element("btnYes", card, new Vector2(280, 96), new Vector2(180, -170));
        Theme.Bind(Theme.PillButton(yes, "删除", Theme.Close, Theme.BodySize + 4), confirm.OnBtnYes);
        return popup.Owner;
    }
}

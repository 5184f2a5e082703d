using System.Globalization;
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The door to the parents' corner: a multiplication a grown-up answers at a glance and a young
/// child cannot pass by tapping (a two-digit answer, a new sum after every wrong one). The answer
/// is typed on the keyboard or on the popup's own keypad.
/// </summary>
public sealed class ParentGate : Component
{
    public const string PanelPath = "UI/Parents/ParentGate";
    public const string WrongTip = "答案不对，请再试一次";

    private Text textQuestion = null!;
    public InputField inputAnswer { get; private set; } = null!;
    private Popup popup = null!;
    /// <summary>The line over the sum: what to do, or for a moment after a wrong answer, that it was wrong.</summary>
    public Text textNote { get; private set; } = null!;
    public int mA { get; private set; }
    public int mB { get; private set; }

    public const string Prompt = "家长中心给大人用。请算一算：";
    /// <summary>How long the wrong-answer line shows.</summary>
    public const float WrongSeconds = 2f;
    public static readonly Rgba WrongColor = Rgba.Hex("#E5484D");

    public int Answer => mA * mB;

    /// <summary>Opens the gate (from the settings popup).</summary>
    public static void Open()
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui.CloseMap(PanelPath);
        ui.CreateUI(PanelPath);
    }

    /// <summary>
    /// Build adds this component before its label and field exist, so the first question waits
    /// until Start.
    /// </summary>
    protected override void Start()
    {
        NewQuestion();
        inputAnswer.Submitted += _ => OnBtnOk();
        Engine.UI.Focus(inputAnswer);
    }

    public void NewQuestion()
    {
        // both factors from 3 to 9, never a square: answers from 12 to 72
        mA = Engine.System.Range(3, 10);
        // Redraws only the second factor until it differs. The extremes are 3 × 4 = 12 and 8 × 9 =
        // 72, so an answer has two digits.
        do mB = Engine.System.Range(3, 10); while (mB == mA);
        textQuestion.Content = $"{mA} × {mB} = ?";
        inputAnswer.Value = "";
    }

    public void OnBtnDigit(int digit)
    {
        if (inputAnswer.Value.Length < inputAnswer.MaxLength) inputAnswer.Value += digit.ToString(CultureInfo.InvariantCulture);
        KeepTyping();
    }

    public void OnBtnDelete()
    {
        if (inputAnswer.Value.Length > 0) inputAnswer.Value = inputAnswer.Value[..^1];
        KeepTyping();
    }

    // A tap on the keypad took the keys from the answer box; the keyboard goes on typing into it.
    // Not while the keys walk the keypad (the ring shows): there Enter must press the key in focus.
    private void KeepTyping()
    {
        if (popup.IsClosing || KeyboardFocus.Find(Engine)?.RingVisible == true) return;
        Engine.UI.Focus(inputAnswer);
    }

    // the wrong answer said in the card, by the sum, where it covers none of the keys
    private void SayWrong()
    {
        textNote.Content = WrongTip;
        textNote.Color = WrongColor;
        CancelInvoke(nameof(_restoreNote));
        Invoke(nameof(_restoreNote), WrongSeconds);
        var box = inputAnswer.Owner;
        box.KillTweens();
        box.LocalEulerAngles = Vector3.Zero;
        var t = 0f;
        box.TweenFloat(() => t, v =>
        {
            t = v;
            box.LocalEulerAngles = new Vector3(0, 0, 8f * MathF.Sin(v * 3 * 2 * MathF.PI) * (1 - v));
        }, 1f, 0.4f).SetEase(Ease.Linear);
    }

    public void _restoreNote()
    {
        textNote.Content = Prompt;
        textNote.Color = Theme.Ink;
    }

    public void OnBtnOk()
    {
        if (popup.IsClosing) return;
        if (int.TryParse(inputAnswer.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n == Answer)
        {
            popup.Close();
            ParentCorner.OpenPastGate();
            return;
        }
        if (inputAnswer.Value.Length > 0) SayWrong();
        NewQuestion();
        KeepTyping();
    }

    internal static SceneObject Build(SceneObject? parent)
    {
        var (popup, card, _) = PopupLook.Build(parent!, "ParentGate", new Vector2(860, 900), "家长验证");
        var gate = popup.Owner.AddComponent<ParentGate>();
        gate.popup = popup;
        gate.textNote = PopupLook.Note(card, Prompt, 300);
        gate.textNote.Color = Theme.Ink;
        var q = Theme.Element("textQuestion", card, new Vector2(700, 110), new Vector2(-110, 200));
        gate.textQuestion = Theme.Label(q, "", 76, Theme.Ink, TextAlign.MiddleCenter, true);
        var box = Theme.Element("inputAnswer", card, new Vector2(200, 100), new Vector2(240, 200));
        Theme.RoundedBox(box, Rgba.White, 24, Theme.Primary, 4);
        var value = Theme.Element("Text", box, new Vector2(180, 100));
        var field = box.AddComponent<InputField>();
        field.ContentType = InputContent.Digits;
        field.MaxLength = 3;
        field.Label = Theme.Label(value, "", 60, Theme.Ink, TextAlign.MiddleCenter, true);
        gate.inputAnswer = field;

        const float key = 116, pitch = 130;
        for (var i = 0; i < 12; i++)
        {
            var (col, row) = (i % 3, i / 3);
            var pos = new Vector2((col - 1) * pitch * 1.3f, 50 - row * pitch);
            var o = Theme.Element(i switch { 9 => "btnDelete", 11 => "btnOk", _ => "btnDigit" + (i == 10 ? 0 : i + 1) }, card, new Vector2(i == 11 ? key * 1.3f : key, key), pos);
            if (i == 9) Theme.Bind(Theme.PillButton(o, "删除", Theme.Secondary, Theme.BodySize), gate.OnBtnDelete);
            else if (i == 11) Theme.Bind(Theme.PillButton(o, "确定", Theme.Done, Theme.BodySize + 4), gate.OnBtnOk);
            else
            {
                var digit = i == 10 ? 0 : i + 1;
                Theme.Bind(Theme.PillButton(o, digit.ToString(CultureInfo.InvariantCulture), Theme.Primary, 56), gate.OnBtnDigit, digit);
            }
        }
        return popup.Owner;
    }
}

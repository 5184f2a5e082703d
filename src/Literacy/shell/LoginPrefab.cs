using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The account popup: a phone number and a password, checked for form only. The app has no account
/// server, so a well-formed entry is told that signing in is not open yet, and the password is
/// cleared at once; it is never logged or stored.
/// </summary>
public sealed class LoginPrefab : Component
{
    public InputField inputFieldName { get; private set; } = null!;
    public InputField inputFieldPassword { get; private set; } = null!;

    private Image? _nameBox, _passwordBox;

    protected override void Start()
    {
        inputFieldName.Submitted += _ => Engine.UI.Focus(inputFieldPassword);
        inputFieldPassword.Submitted += _ => reqLogin();
        _nameBox = inputFieldName.Owner.GetComponent<Image>();
        _passwordBox = inputFieldPassword.Owner.GetComponent<Image>();
    }

    protected override void Update()
    {
        // Tab from one field to the next is the keyboard focus's, as on every screen
        if (_nameBox != null) _nameBox.BorderColor = inputFieldName.IsFocused ? Theme.Primary : Theme.PaperEdge;
        if (_passwordBox != null) _passwordBox.BorderColor = inputFieldPassword.IsFocused ? Theme.Primary : Theme.PaperEdge;
    }

    /// <summary>Checks the entry: an 11-character phone number first, then a password.</summary>
    public void reqLogin()
    {
        var ui = UIManager.Instance;
        if (inputFieldName.Value.Length != 11)
        {
            ui?.showTips("请填写正确的手机号");
            return;
        }
        if (inputFieldPassword.Value.Length == 0)
        {
            ui?.showTips("请输入密码");
            return;
        }
        // nowhere to send it: say so rather than seem to sign in, and keep no copy of the password
        inputFieldPassword.Value = "";
        ui?.showTips("暂未开放...");
    }

    public void OnBtnLogin() { }

    public void OnBtnSignUp() { }

    internal static SceneObject Build(SceneObject? parent)
    {
        var (popup, card, _) = PopupLook.Build(parent!, "LoginPopup", new Vector2(900, 680), "登录");
        var login = popup.Owner.AddComponent<LoginPrefab>();
        login.inputFieldName = Field(card, "inputFieldName", "手机号", "请输入11位手机号", 150, InputContent.Digits, 11);
        login.inputFieldPassword = Field(card, "inputFieldPassword", "密码", "请输入密码", 20, InputContent.Password, 32);
        var btn = Theme.Element("btnLogin", card, new Vector2(460, 100), new Vector2(0, -130));
        Theme.Bind(Theme.PillButton(btn, "登录", Theme.Primary, Theme.BodySize + 4), login.reqLogin);
        PopupLook.Note(card, "不登录也可以学习", -255);
        return popup.Owner;
    }

    private static InputField Field(SceneObject card, string name, string caption, string placeholder, float y, InputContent content, int maxLength)
    {
        var label = Theme.Element("text" + name, card, new Vector2(140, 90), new Vector2(-320, y));
        Theme.Label(label, caption, Theme.BodySize, Theme.Ink, TextAlign.MiddleRight, true);
        var box = Theme.Element(name, card, new Vector2(520, 96), new Vector2(90, y));
        Theme.RoundedBox(box, Rgba.White, 24, Theme.PaperEdge, 4);
        var value = Theme.Element("Text", box, new Vector2(470, 96));
        var text = Theme.Label(value, placeholder, Theme.BodySize, Theme.Ink, TextAlign.MiddleLeft);
        var field = box.AddComponent<InputField>();
        field.Placeholder = placeholder;
        field.ContentType = content;
        field.MaxLength = maxLength;
        field.Label = text;
        return field;
    }
}

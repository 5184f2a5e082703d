using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>The settings popup: the terms of service and the privacy policy, the parents' corner, and leaving the app.</summary>
public sealed class SettingDialog : Component
{
    /// <summary>Shows the terms of service (the browser is the panel's second way).</summary>
    public void OnBtnFw() => PolicyPanel.Open(Engine, 0);

    /// <summary>Shows the privacy policy (the browser is the panel's second way).</summary>
    public void OnBtnYs() => PolicyPanel.Open(Engine, 1);

    /// <summary>Closes this popup and opens the parent gate in front of the parents' corner.</summary>
    public void OnBtnParents()
    {
        Owner.GetComponent<Popup>()?.Close();
        ParentGate.Open();
    }

    /// <summary>Leaves the app; progress is already stored.</summary>
    public void OnBtnLogout() => Engine.System.Quit();

    internal static SceneObject Build(SceneObject? parent)
    {
        var (popup, card, _) = PopupLook.Build(parent!, "SettingDialog", new Vector2(860, 740), "设置");
        var dialog = popup.Owner.AddComponent<SettingDialog>();
        var rows = new (string Name, string Caption, Rgba Fill, BtnEventListen Handler)[]
        {
            ("btnFw", "用户协议", Theme.Secondary, dialog.OnBtnFw),
            ("btnYs", "隐私政策", Theme.Secondary, dialog.OnBtnYs),
            ("btnParents", "家长中心", Theme.Primary, dialog.OnBtnParents),
            ("btnLogout", "退出应用", Theme.Close, dialog.OnBtnLogout),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var o = Theme.Element(rows[i].Name, card, new Vector2(560, 100), new Vector2(0, 185 - i * 120));
            Theme.Bind(Theme.PillButton(o, rows[i].Caption, rows[i].Fill, Theme.BodySize + 4), rows[i].Handler);
        }
        PopupLook.Note(card, "学习进度会自动保存，下次打开接着学", -284);
        PopupLook.Note(card, "版本 " + AppVersion.Text, -326).Owner.Name = "textVersion";
        return popup.Owner;
    }
}

using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The terms of service or the privacy policy, read inside the app: the text that ships with it in
/// a scrolling card (finger, wheel, or the up and down keys), and below it a second way, the same
/// page in the browser. The app is offline and a computer may have no browser, so the text never
/// depends on one.
/// </summary>
public sealed class PolicyPanel : Component
{
    public const string PanelPath = "UI/Login/PolicyPanel";
    public static readonly string[] Titles = ["用户协议", "隐私政策"];
    public static readonly string[] TextPaths = ["Policy/agreement", "Policy/privacy"];
    public const string MissingText = "这份文本没有找到。请点下面的按钮，在浏览器中阅读。";
    public const string BrowserFailed = "没能打开浏览器。全文就在上面，可以直接阅读。";

    public const float BodySize = 34f, HeadingSize = 40f, LineSpacing = 1.5f, ParagraphGap = 22f;

    public Text textTitle { get; private set; } = null!;
    public ScrollView scroll { get; private set; } = null!;
    public Button btnBrowser { get; private set; } = null!;
    private Text textNote = null!;
    /// <summary>Which text shows: 0 the terms of service, 1 the privacy policy.</summary>
    private int index;

    /// <summary>Opens the panel on text index (above whatever is open; in the start-up scene, above the consent dialog).</summary>
    public static PolicyPanel? Open(Engine engine, int index)
    {
        var ui = UIManager.Instance;
        var canvas = engine.Find(Theme.CanvasName);
        var panel = ui != null ? ui.CreateUI(PanelPath) : canvas == null ? null : engine.Templates.TryInstantiate(PanelPath, canvas);
        var policy = panel?.GetComponent<PolicyPanel>();
        policy?.Show(index);
        return policy;
    }

    protected override void Start() => Theme.Bind(btnBrowser, OnBtnBrowser);

    /// <summary>Shows text index from its start.</summary>
    public void Show(int i)
    {
        index = Math.Clamp(i, 0, Titles.Length - 1);
        textTitle.Content = Titles[index];
        textNote.Content = "";
        var text = Engine.Resources.LoadText(TextPaths[index]);
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Error($"Policy text '{TextPaths[index]}' is missing from the app's resources");
            text = MissingText;
        }
        Fill(text);
        scroll.ScrollTo(0);
    }

    /// <summary>The same page in the browser; where none opens, says so.</summary>
    public void OnBtnBrowser()
    {
        var url = Define.strAgreementUrl[index];
        textNote.Content = Engine.System.OpenUrl(url) ? "已请浏览器打开：" + url : BrowserFailed;
    }

    // One row per paragraph ("## " starts a heading), each as tall as its lines need at the view's width.
    private void Fill(string text)
    {
        var content = scroll.Content!;
        foreach (var child in content.Children.ToArray()) child.Destroy();
        var width = scroll.Owner.Size.X - 60;
        var y = 0f;
        var n = 0;
        foreach (var raw in text.Replace("\r\n", "\n").Split("\n\n", StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var line in raw.Split('\n'))
            {
                var trimmed = line.Trim();
                if (trimmed.Length == 0) continue;
                var heading = trimmed.StartsWith("## ", StringComparison.Ordinal);
                var words = heading ? trimmed[3..] : trimmed;
                var size = heading ? HeadingSize : BodySize;
                var lines = TextLayout.Lines(words, width, true, s => Theme.EstimateTextWidth(s, size)).Count;
                var height = size * LineSpacing * (lines - 1) + size * 1.3f;
                if (heading && n > 0) y += ParagraphGap;
                var row = new SceneObject(Engine, "paragraph" + n++, content)
                {
                    Size = new Vector2(width, height),
                    Pivot = new Vector2(0.5f, 1f),
                    LocalPosition = new Vector3(-10, -y, 0),
                };
                var label = Theme.Label(row, words, size, Theme.Ink, TextAlign.UpperLeft, heading);
                label.LineSpacing = LineSpacing;
                y += height + (heading ? 6 : ParagraphGap);
            }
        }
        content.Size = new Vector2(content.Size.X, y + 20);
    }

    internal static SceneObject Build(SceneObject? parent)
    {
        var (popup, card, _) = PopupLook.Build(parent!, "PolicyPanel", new Vector2(1440, 940), "");
        var panel = popup.Owner.AddComponent<PolicyPanel>();
        panel.textTitle = card.FindChild("textTitle")!.GetComponent<Text>()!;
        var view = ScrollView.Create(card, "scrollText", new Vector2(1300, 620), new Vector2(0, 20));
        panel.scroll = view;
        var note = Theme.Element("textNote", card, new Vector2(1300, 44), new Vector2(0, -322));
        panel.textNote = Theme.Label(note, "", 28, Theme.Ink.WithAlpha(0.65f));
        var link = Theme.Element("btnBrowser", card, new Vector2(460, 90), new Vector2(0, -392));
        panel.btnBrowser = Theme.PillButton(link, "在浏览器中打开", Theme.Secondary, Theme.BodySize);
        return popup.Owner;
    }
}

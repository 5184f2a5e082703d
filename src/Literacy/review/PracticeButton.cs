using System.Globalization;
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The map's way into the daily practice: a bubble at the bottom left, below the islands, with the number of
/// characters due today, shown only while some are due.
/// </summary>
public sealed class PracticeButton : Component
{
    public const string Caption = "今日复习";
    public Text textCount { get; private set; } = null!;
    /// <summary>The characters the practice would take now (at most its ten).</summary>
    public int DueCount { get; private set; }

    /// <summary>Reads the schedule again: the bubble shows only when characters are due.</summary>
    public void Refresh()
    {
        DueCount = Literacy_DataFactory.Instance.levelList.Count == 0 ? 0 : ReviewToday.Due(Engine, DailyPractice.MaxCharacters).Count;
        Owner.SetActive(DueCount > 0);
        textCount.Content = DueCount.ToString(CultureInfo.InvariantCulture);
    }

    public void OnTap()
    {
        var ui = UIManager.Instance;
        if (ui == null || LiteracyManager.Instance?.home is { IsSelecting: true }) return;
        ui.CreateUI(DailyPractice.PanelPath);
    }

    internal static PracticeButton Build(SceneObject homeRoot)
    {
        var o = Theme.Element("btnPractice", homeRoot, new Vector2(300, 110), new Vector2(-960 + 60 + 150, -540 + 50 + 55));
        var button = Theme.PillButton(o, "", Theme.Secondary);
        Theme.Label(Theme.Element("caption", o, new Vector2(210, 100), new Vector2(-35, 0)), Caption, Theme.BodySize + 4, Rgba.White, TextAlign.MiddleCenter, true);
        var badge = Theme.Element("badge", o, new Vector2(76, 76), new Vector2(105, 0));
        Theme.Disc(badge, Theme.Close, Rgba.White, 4, 0.12f, 3, 8);
        var count = Theme.Label(Theme.Element("textCount", badge, badge.Size), "0", Theme.BodySize, Rgba.White, TextAlign.MiddleCenter, true);
        var practice = o.AddComponent<PracticeButton>();
        practice.textCount = count;
        Theme.Bind(button, practice.OnTap);
        o.SetActive(false);
        return practice;
    }
}

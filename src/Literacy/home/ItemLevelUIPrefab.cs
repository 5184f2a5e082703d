using System.Globalization;
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>The floating UI of one lesson node: a gentle arc of character bubbles and the lesson's badge.</summary>
public sealed class ItemLevelUIPrefab : Component
{
    public const string TemplatePath = "UI/Level/ItemLevelUIPrefab";
    public const float BubbleSpacing = 106f;

    private Text textLevel = null!;
    private SceneObject itemNode = null!;
    public SceneObject item { get; private set; } = null!;
    public LevelData levelData { get; private set; } = null!;
    public readonly List<ItemLevelUIItem> itemList = new();
    /// <summary>The node UI's own button (the lesson badge under the bubbles).</summary>
    public Button btnLevel { get; private set; } = null!;
    public Text textBadge { get; private set; } = null!;
    private Image imgBadge = null!;

    private static LiteracyManager? Manager => LiteracyManager.Instance;

    public void initData(LevelData level)
    {
        levelData = level;
        Theme.Bind(btnLevel, OnBtnLevel);
        initUI();
    }

    public void initUI()
    {
        textLevel.Content = levelData.content ?? "";
        Owner.LocalScale = Vector3.One;
        var isReview = levelData.IsReview;
        // a review lesson's badge says what its content names ("复习", "期中复习"), plain 复习 when it names nothing
        textBadge.Content = !isReview ? "第" + levelData.id.ToString(CultureInfo.InvariantCulture) + "课"
            : string.IsNullOrWhiteSpace(levelData.content) ? ReviewBadge : levelData.content.Trim();
        FitBadge();
        imgBadge.Color = isReview ? Theme.Secondary : Theme.Primary;
        var template = item.RequireComponent<ItemLevelUIItem>();
        if (isReview)
        {
            template.initData(levelData, "测", 0);
            itemList.Add(template);
        }
        else
        {
            var pieces = (levelData.content ?? "").Split(',');
            for (var k = 0; k < pieces.Length; k++)
            {
                var copy = item.Clone(itemNode);
                var bubble = copy.RequireComponent<ItemLevelUIItem>();
                bubble.initData(levelData, pieces[k], k);
                itemList.Add(bubble);
            }
            item.SetActive(false);
        }
        ArrangeBubbles();
        refreshUI();
    }

    public const string ReviewBadge = "复习";
    public const float BadgeWidth = 150f, BadgeMaxWidth = 420f, BadgeTextSize = 30f, BadgePadding = 36f;

    // the pill grows to hold a longer name, up to a point, and past that the type gets smaller
    private void FitBadge()
    {
        var text = textBadge.Content;
        var width = Theme.EstimateTextWidth(text, BadgeTextSize) + BadgePadding;
        btnLevel.Owner.Size = new Vector2(Math.Clamp(width, BadgeWidth, BadgeMaxWidth), btnLevel.Owner.Size.Y);
        textBadge.Owner.Size = btnLevel.Owner.Size;
        textBadge.FontSize = width <= BadgeMaxWidth ? BadgeTextSize : BadgeTextSize * (BadgeMaxWidth - BadgePadding) / (width - BadgePadding);
        textBadge.Wrap = false;
    }

    // a soft arc, the middle bubbles a little higher, like a string of balloons
    private void ArrangeBubbles()
    {
        var count = itemList.Count;
        for (var k = 0; k < count; k++)
        {
            // Distance from the centre, in bubbles: three give -1, 0, 1, so x is -106, 0, 106 and
            // y is 7, 14, 7. Four run from -1.5 to 1.5, with none exactly in the middle.
            var offset = k - (count - 1) / 2f;
            itemList[k].Owner.LocalPosition = new Vector3(offset * BubbleSpacing, 14f - offset * offset * 7f, 0);
        }
    }

    public void refreshUI()
    {
        var m = Manager?.curStudyMax ?? 0;
        // a lesson far ahead stays under its cloud, unless it holds a character already learned
        // (after the lessons were reordered): that one keeps its star where it now sits
        if (levelData.id > m + 2 && !HoldsALearnedCharacter()) return;
        foreach (var bubble in itemList) bubble.refreshUI(true);
    }

    private bool HoldsALearnedCharacter()
    {
        if (levelData.IsReview) return false;
        var data = Literacy_DataFactory.Instance;
        foreach (var piece in levelData.getLevelWord())
            if (data.isStudyWord(piece)) return true;
        return false;
    }

    public void OnBtnLevel()
    {
        if (levelData.IsReview)
        {
            // a review node's badge only explains why it is closed
            var manager = Manager;
            if (manager != null && !(manager.home?.IsSelecting ?? false) && manager.IsLocked(levelData))
                UIManager.Instance?.showTips(Home.LockedTip);
            return;
        }
        if (Home.ChooseLesson(levelData)) Manager?.OpenLesson(levelData);
    }

    internal static SceneObject Build(Engine engine, SceneObject? parent)
    {
        var root = new SceneObject(engine, "ItemLevelUIPrefab", parent) { Size = new Vector2(620, 320) };
        root.AddComponent<CanvasGroup>();
        var level = Theme.Element("textLevel", root, new Vector2(600, 40), new Vector2(0, 110));
        var textLevel = Theme.SkyLabel(level, "", 28);
        level.SetActive(false); // the bubbles already show the characters
        var itemNode = Theme.Element("itemNode", root, Vector2.Zero);
        var item = ItemLevelUIItem.Build(itemNode);

        var badge = Theme.Element("btnLevel", root, new Vector2(150, 54), new Vector2(0, -92));
        var btn = Theme.PillButton(badge, "", Theme.Primary);
        var img = badge.GetComponent<Image>()!;
        img.BorderColor = Rgba.White;
        img.BorderWidth = 4;
        var badgeText = Theme.Element("textBadge", badge, badge.Size);
        var text = Theme.Label(badgeText, "", 30, Rgba.White, TextAlign.MiddleCenter, true);

        var ui = root.AddComponent<ItemLevelUIPrefab>();
        ui.textLevel = textLevel;
        ui.itemNode = itemNode;
        ui.item = item;
        ui.btnLevel = btn;
        ui.textBadge = text;
        ui.imgBadge = img;
        return root;
    }
}

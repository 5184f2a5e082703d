using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// One character bubble over a lesson node: the cream bubble, its lock, a golden star border once
/// the character is learned, and a cloud over lessons still far ahead.
/// </summary>
public sealed class ItemLevelUIItem : Component
{
    /// <summary>
    /// The border (114) and the cloud (135 by 95) are derived from this, but the badge and padlock
    /// offsets are fixed numbers that must be adjusted with it.
    /// </summary>
    public const float Size = 100f;

    public SceneObject levelStudy { get; private set; } = null!;
    public SceneObject levelNoStudy { get; private set; } = null!;
    public SceneObject StarBorder { get; private set; } = null!;
    public SceneObject clound { get; private set; } = null!;
    public Text textStudy { get; private set; } = null!;
    private LevelData mLevelData = null!;
    public int mIndex { get; private set; }

    private static LiteracyManager? Manager => LiteracyManager.Instance;

    public void initData(LevelData levelData, string wordName, int index)
    {
        textStudy.Content = wordName;
        mLevelData = levelData;
        mIndex = index;
        levelStudy.SetActive(true);
        levelNoStudy.SetActive(true);
        StarBorder.SetActive(false);
        textStudy.Owner.SetActive(false);
        if (levelData.IsReview)
        {
            StarBorder.SetActive(false);
            clound.SetActive(false);
            textStudy.Owner.SetActive(true);
            if ((Manager?.curStudyMax ?? 0) >= levelData.id) StarBorder.SetActive(true);
            ShowReviewLook();
        }
        Owner.LocalScale = Vector3.One;
    }

    public void refreshUI(bool isShow)
    {
        var manager = Manager;
        // without progress (no main scene yet) only the first lesson is open
        var locked = manager?.IsLocked(mLevelData) ?? mLevelData.id > 1;
        textStudy.Owner.SetActive(isShow);
        clound.SetActive(false);
        if (mLevelData.IsReview)
        {
            StarBorder.SetActive(false);
            if ((manager?.curStudyMax ?? 0) >= mLevelData.id)
            {
                StarBorder.SetActive(true);
                levelNoStudy.SetActive(false);
            }
            else if (!locked)
            {
                levelNoStudy.SetActive(false);
            }
            ShowReviewLook();
            return;
        }
        if (Literacy_DataFactory.Instance.isStudyWord(textStudy.Content))
        {
            levelNoStudy.SetActive(false);
            StarBorder.SetActive(true);
            clound.SetActive(false);
        }
        else if (mIndex == 0 && !locked)
        {
            levelNoStudy.SetActive(false);
        }
    }

    /// <summary>A locked review bubble: cool grey with a dark character, so it reads under its padlock.</summary>
    public static readonly Rgba ReviewLockedFill = Rgba.Hex("#D5DEE8");
    public static readonly Rgba ReviewLockedInk = Rgba.Hex("#4C5B73");

    // The review bubble is a sky-blue balloon (it opens a game, not a lesson). Locked, a grey veil
    // over its white character would leave pale on pale; it turns grey itself and keeps the veil
    // only as the padlock's touch area.
    private void ShowReviewLook()
    {
        var locked = levelNoStudy.ActiveSelf;
        var bubble = levelStudy.GetComponent<Image>();
        if (bubble != null)
        {
            bubble.Color = locked ? ReviewLockedFill : Theme.Secondary;
            bubble.BorderColor = Rgba.White;
        }
        var veil = levelNoStudy.GetComponent<Image>();
        if (veil != null) veil.Color = locked ? Rgba.Clear : Theme.Locked;
        textStudy.Color = locked ? ReviewLockedInk : Rgba.White;
    }

    /// <summary>
    /// Runs on press, so the pulse starts before the click handler decides anything.
    /// </summary>
    public void OnBtnStudyEnter() => levelStudy.GetComponent<Animator>()?.SetTrigger("Pressed");

    public void OnBtnStudy()
    {
        if (Home.ChooseLesson(mLevelData)) Manager?.OpenLesson(mLevelData);
    }

    public void OnBtnNoStudyTip()
    {
        UIManager.Instance?.showTips(Home.LockedTip);
        // Both animators get the same trigger, but each PressPose has its own Kind: the lock
        // shakes while the bubble beneath it pulses.
        levelNoStudy.GetComponent<Animator>()?.SetTrigger("Pressed");
        levelStudy.GetComponent<Animator>()?.SetTrigger("Pressed");
    }

    /// <summary>The bubble template: built once under a node UI and cloned per character.</summary>
    internal static SceneObject Build(SceneObject? parent)
    {
        var engine = parent!.Engine;
        var root = new SceneObject(engine, "item", parent) { Size = new Vector2(Size, Size) };
        root.Builder = Build;
        var item = root.AddComponent<ItemLevelUIItem>();

        var study = Theme.Element("levelStudy", root, new Vector2(Size, Size));
        var bubble = Theme.Ellipse(study, Theme.Paper).Bordered(Rgba.Hex("#FFD29A"), 5);
        // a blue-grey shadow: the bubbles float on the sky, where a grey one would look dirty
        bubble.ShadowColor = new Rgba(0.1f, 0.2f, 0.35f, 0.22f);
        bubble.ShadowOffset = new Vector2(0, -6);
        bubble.ShadowSoftness = 14;
        Theme.Bind(Theme.PressButton(study), item.OnBtnStudy);
        study.AddComponent<PointerDownAction>().Attach(item.OnBtnStudyEnter);
        study.AddComponent<Animator>().Controller = PressPose.Controller;
        study.AddComponent<PressPose>().Attach(PressPose.Motion.Pulse);
        var text = Theme.Element("textStudy", study, new Vector2(Size, Size), new Vector2(0, 4));
        var textStudy = Theme.Label(text, "", 60, Theme.Ink, TextAlign.MiddleCenter, true);

        var star = Theme.Element("StarBorder", root, new Vector2(Size + 14, Size + 14));
        Theme.Ring(star, Theme.Star, 8);
        var badge = Theme.Element("star", star, new Vector2(46, 46), new Vector2(38, 38));
        badge.AddComponent<StarGlyph>();

        var locked = Theme.Element("levelNoStudy", root, new Vector2(Size, Size));
        Theme.Ellipse(locked, Theme.Locked);
        Theme.Bind(locked.AddComponent<Button>(), item.OnBtnNoStudyTip);
        locked.AddComponent<Animator>().Controller = PressPose.Controller;
        locked.AddComponent<PressPose>().Attach(PressPose.Motion.Shake);
        var padlock = Theme.Element("padlock", locked, new Vector2(42, 46), new Vector2(30, -30));
        padlock.AddComponent<PadlockGlyph>();

        var cloud = Theme.Element("clound", root, new Vector2(Size * 1.35f, Size * 0.95f), new Vector2(0, -4));
        cloud.AddComponent<CloudGlyph>();

        item.levelStudy = study;
        item.levelNoStudy = locked;
        item.StarBorder = star;
        item.clound = cloud;
        item.textStudy = textStudy;
        star.SetActive(false);
        return root;
    }
}

/// <summary>Runs an action the moment the element is pressed (before the click on release).</summary>
public sealed class PointerDownAction : Component, IPointerDownHandler
{
    public Action? Action { get; private set; }

    /// <summary>What a press runs, handed over by whoever adds the element (a clone's copy is handed its own).</summary>
    internal void Attach(Action action) => Action = action;

    /// <summary>
    /// With no action set, the press is ignored.
    /// </summary>
    public void OnPointerDown(PointerEvent e) => Action?.Invoke();
}

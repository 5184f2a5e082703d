using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// One study cell of the level content panel: the character with its state (learned star, open
/// border, lock overlay, ad mark). Tapping it starts the study at this character when it may be
/// studied now.
/// </summary>
public sealed class ItemLevelContentStudyPrefab : Component
{
    public const float CellSize = 180f;

    public Text textWord { get; private set; } = null!;
    public Image imageBg { get; private set; } = null!;
    public SceneObject levelNoStudy { get; private set; } = null!;
    public SceneObject starBorder { get; private set; } = null!;
    public SceneObject starStudy { get; private set; } = null!;
    public SceneObject adLockNode { get; private set; } = null!;
    public LevelData mLevelData { get; private set; } = null!;
    public Character mCharacter { get; private set; } = null!;
    public int mIndex { get; private set; }
    public bool isStudy { get; private set; }
    public bool mIsUnLock { get; private set; }

    private static Literacy_DataFactory Data => Literacy_DataFactory.Instance;

    protected override void Start()
    {
        Theme.Bind(Theme.ButtonOn(Owner), OnBtnTouch);
    }

    public void initData(Character data, LevelData levelData, int index)
    {
        mCharacter = data;
        mLevelData = levelData;
        mIndex = index;
        RefreshUI();
    }

    public void RefreshUI()
    {
        textWord.Content = mCharacter.character ?? "";
        Owner.LocalScale = Vector3.One;
        levelNoStudy.SetActive(true);
        starBorder.SetActive(false);
        starStudy.SetActive(false);
        adLockNode.SetActive(false);
        var learned = Data.isStudyWord(mCharacter.character);
        if (learned || mIndex == 0)
        {
            MarkStudiable();
            starStudy.SetActive(learned);
        }
        else
        {
            if (Data.isStudyWord(PreviousWord())) MarkStudiable();
            imageBg.Owner.TweenAlpha(0.5f, 0.2f);
            textWord.Owner.TweenAlpha(0.5f, 0.2f);
        }
        RefreshAdVisible();
    }

    private void MarkStudiable()
    {
        isStudy = true;
        levelNoStudy.SetActive(false);
        starBorder.SetActive(true);
    }

    /// <summary>
    /// The character before this cell's: the previous one of the lesson's characters that the
    /// character file has, the same list the cells are built from, so position and test agree
    /// even when the lesson names a character the file lacks.
    /// </summary>
    public string? PreviousWord()
    {
        if (mIndex <= 0) return null;
        var seen = 0;
        string? previous = null;
        foreach (var piece in mLevelData.getLevelWord())
        {
            if (Data.GetFindCharacter(piece) == null) continue;
            if (seen == mIndex) return previous;
            previous = piece;
            seen++;
        }
        return seen == mIndex ? previous : null;
    }

    public void RefreshAdVisible()
    {
        // without progress nothing is open
        var lessonLocked = LiteracyManager.Instance?.IsAdLocked(mLevelData) ?? true;
        mIsUnLock = !(mIndex == 0 && lessonLocked);
        adLockNode.SetActive(!mIsUnLock);
        starBorder.SetActive(mIsUnLock);
    }

    public void OnBtnTouch()
    {
        var ui = UIManager.Instance;
        if (!mIsUnLock)
        {
            ui?.showTips("广告解锁");
            return;
        }
        if (isStudy)
        {
            var study = ui?.CreateUI(UIIndex.UIStudyNode);
            LevelContentUIPrefab.StartStudy(study, mLevelData.id, mIndex);
            Owner.SetActive(false);
            ui?.CloseUI(UIIndex.UILevelContentUIPrefab);
            return;
        }
        ui?.showTips("先学前面的字吧!!!");
    }

    /// <summary>The cell: a white rounded square with the character, its border, star, lock overlay and ad mark.</summary>
    internal static SceneObject Build(SceneObject? parent)
    {
        var size = new Vector2(CellSize, CellSize);
        var root = new SceneObject(parent!.Engine, "ItemLevelContentStudyPrefab", parent) { Size = size };
        var bgObj = Theme.Element("imageBg", root, size);
        var bg = Theme.RoundedBox(bgObj, Rgba.White, 34).Shadowed(Theme.Shadows.Tile);
        var textObj = Theme.Element("textWord", root, size);
        var text = Theme.Label(textObj, "", 112, Theme.Ink, TextAlign.MiddleCenter, true).InKai();

        var border = Theme.Element("starBorder", root, size);
        Theme.RoundedBox(border, Rgba.Clear, 34, Theme.Done, 7).Decorative();

        // the veil reaches over the border, so a locked cell reads as locked, not as open
        var noStudy = Theme.Element("levelNoStudy", root, size + new Vector2(10, 10));
        Theme.RoundedBox(noStudy, Theme.Locked, 38).Decorative();
        Theme.Element("padlock", noStudy, new Vector2(64, 76)).AddComponent<PadlockGlyph>();

        var star = Theme.Element("starStudy", root, new Vector2(64, 64), new Vector2(CellSize / 2 - 14, CellSize / 2 - 14));
        star.AddComponent<StarGlyph>();

        var ad = Theme.Element("adLockNode", root, new Vector2(150, 48), new Vector2(0, -CellSize / 2 + 4));
        Theme.RoundedBox(ad, Theme.Primary, -1).Shadowed(new ShadowStyle(0.15f, 3, 8)).Decorative();
        Theme.Element("play", ad, new Vector2(26, 26), new Vector2(-42, 0)).AddComponent<PlayGlyph>().Color = Rgba.White;
        Theme.Label(Theme.Element("Text", ad, new Vector2(90, 48), new Vector2(14, 0)), "解锁", 28, Rgba.White, TextAlign.MiddleCenter, true);

        Theme.PressButton(root);
        var cell = root.AddComponent<ItemLevelContentStudyPrefab>();
        cell.textWord = text;
        cell.imageBg = bg;
        cell.levelNoStudy = noStudy;
        cell.starBorder = border;
        cell.starStudy = star;
        cell.adLockNode = ad;
        return root;
    }
}

/// <summary>A "play" triangle.</summary>
public sealed class PlayGlyph : Graphic
{
    public PlayGlyph() => RaycastTarget = false;

    public override void Draw(IUIPainter p, float alpha)
    {
        var s = Owner.Size.X / 2;
        p.Triangles([new Vector2(-s * 0.7f, -s), new Vector2(-s * 0.7f, s), new Vector2(s, 0)], [0, 1, 2], Tint(alpha));
    }
}

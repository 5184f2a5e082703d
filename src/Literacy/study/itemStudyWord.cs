using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>One cell of the study panel's strip: the character with its current, learned or locked state.</summary>
public sealed class itemStudyWord : Component
{
    public const float CellSize = 110f;

    public Image[] imageBgArr { get; private set; } = null!;
    private Text textWord = null!;
    public SceneObject starBorder { get; private set; } = null!;
    public SceneObject lockIcon { get; private set; } = null!;
    private Character mData = null!;

    public void initData(Character data, int index, int curStep)
    {
        textWord.Content = data.character ?? "";
        mData = data;
        refreshUI(index, curStep);
    }

    public void refreshUI(int index, int curStep)
    {
        foreach (var bg in imageBgArr) bg.Owner.SetActive(false);
        imageBgArr[index == curStep ? 1 : 0].Owner.SetActive(true);
        Owner.LocalScale = Vector3.One;
        var learned = Literacy_DataFactory.Instance.isStudyWord(mData?.character);
        starBorder.SetActive(false);
        lockIcon.SetActive(true);
        if (index == curStep) lockIcon.SetActive(false);
        if (learned)
        {
            starBorder.SetActive(true);
            lockIcon.SetActive(false);
        }
        // the current cell's character reads white on its blue tile, the others in ink
        textWord.Color = index == curStep ? Rgba.White : Theme.Ink;
    }

    // both tiles sit at the same height, so switching the current one does not make the row jump
    private static readonly ShadowStyle StepShadow = new(0.12f, 4, 10);

    /// <summary>The cell template: two tiles, the character, a learned ring with a star, a padlock.</summary>
    internal static SceneObject Build(SceneObject? parent)
    {
        var size = new Vector2(CellSize, CellSize);
        var root = new SceneObject(parent!.Engine, "itemStudyWord", parent) { Size = size };
        var normal = Theme.Element("imageBg0", root, size);
        var normalImg = Theme.RoundedBox(normal, Rgba.White, 26, Rgba.Hex("#E9DCC2"), 3).Decorative().Shadowed(StepShadow);
        var current = Theme.Element("imageBg1", root, size);
        var currentImg = Theme.RoundedBox(current, Theme.StepBlue, 26).Decorative().Shadowed(StepShadow);

        var word = Theme.Element("textWord", root, size);
        var text = Theme.Label(word, "", Theme.BubbleSize, Theme.Ink, TextAlign.MiddleCenter, true).InKai();

        var star = Theme.Element("starBorder", root, size);
        Theme.RoundedBox(star, Rgba.Clear, 26, Theme.Done, 6).Decorative();
        var badge = Theme.Element("star", star, new Vector2(44, 44), new Vector2(CellSize / 2 - 8, CellSize / 2 - 8));
        badge.AddComponent<StarGlyph>();

        // the padlock sits on a small round badge so its white shackle reads on the white tile
        var lockObj = Theme.Element("lockIcon", root, new Vector2(40, 40), new Vector2(CellSize / 2 - 14, -CellSize / 2 + 14));
        Theme.Ellipse(lockObj, StudyWordAll.StepAhead).Bordered(Rgba.White, 3).Decorative();
        Theme.Element("padlock", lockObj, new Vector2(20, 24), new Vector2(0, -1)).AddComponent<PadlockGlyph>();

        var item = root.AddComponent<itemStudyWord>();
        item.imageBgArr = [normalImg, currentImg];
        item.textWord = text;
        item.starBorder = star;
        item.lockIcon = lockObj;
        root.Builder = Build;
        return root;
    }
}

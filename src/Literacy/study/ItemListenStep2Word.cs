using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// A slot of the listen step: shows the character as a white ghost until its button lands, then
/// reveals the pinyin (slot 0), the word (slot 1) or the sentence (slot 2), and animates it while
/// it is read out.
/// </summary>
public sealed class ItemListenStep2Word : Component
{
    public Text textWord { get; private set; } = null!;
    public Text textContent { get; private set; } = null!;
    public Text textContent2 { get; private set; } = null!;
    public int textAnimation;
    private Character m_characterData = null!;
    private int m_index;
    private int m_randomIndex;

    /// <summary>The ghost tile behind the character of a word or sentence row; it goes with the character.</summary>
    private SceneObject? imageGhost;

    public void initData(Character characterData, int index, int randomIndex)
    {
        m_characterData = characterData;
        m_index = index;
        m_randomIndex = randomIndex;
        CancelInvoke(nameof(_textAnimation));
        CancelInvoke(nameof(_text2Animation));
        textWord.Content = characterData.character ?? "";
        textWord.Color = Rgba.White;
        textWord.Owner.SetActive(true);
        imageGhost?.SetActive(true);
        textContent.Owner.SetActive(false);
        textContent2.Owner.SetActive(false);
    }

    /// <summary>The text this slot reveals.</summary>
    public string ContentText => m_index switch
    {
        0 => m_characterData?.pinyin ?? "",
        1 => m_characterData?.getWords(m_randomIndex) ?? "",
        _ => m_characterData?.getSentense(m_randomIndex) ?? "",
    };

    public void inFinish()
    {
        textWord.Color = Rgba.Black;
        var content = ContentText;
        if (m_index != 0)
        {
            textWord.Owner.SetActive(false);
            imageGhost?.SetActive(false);
        }
        textContent.Content = content;
        textContent.Owner.SetActive(true);
        textContent2.Content = "";
    }

    public void startAnimation(float timeAn)
    {
        textAnimation = 0;
        if (m_index == 0)
        {
            // the first tick now, the rest on the clock
            InvokeRepeating(nameof(_textAnimation), timeAn, timeAn);
            _textAnimation();
            return;
        }
        textContent2.Content = "";
        textContent2.Color = Theme.HighlightGreen;
        textContent2.Owner.SetActive(true);
        var length = textContent.Content.Length;
        if (length == 0) return; // nothing to type; the read-out goes on by the sound's length
        var every = timeAn / length - 0.02f;
        if (every <= 0f)
        {
            Log.Error($"Typing '{textContent.Content}' over {timeAn:0.###} s leaves no time per character; typing every {StudyAudio.MinTypingInterval} s");
            every = StudyAudio.MinTypingInterval;
        }
        InvokeRepeating(nameof(_text2Animation), every, every);
        _text2Animation();
    }

    public void _textAnimation()
    {
        if (!StudyAudio.BlinkTick(ref textAnimation, textWord)) CancelInvoke(nameof(_textAnimation));
    }

    public void _text2Animation()
    {
        var all = textContent.Content;
        textAnimation += 1;
        if (textAnimation >= all.Length) textAnimation = all.Length;
        textContent2.Content = all[..textAnimation];
        if (textAnimation == all.Length) CancelInvoke(nameof(_text2Animation));
    }

    /// <summary>
    /// The slot template. The slot itself is the ghost tile where its button lands (full size for
    /// slot 0, half size for the others, as their buttons come home at half scale); its paper row
    /// reaches to the right, where the reveal reads on from the character.
    /// </summary>
    internal static ItemListenStep2Word Build(SceneObject parent, int index, float rowY)
    {
        const float rowWidth = 900f, rowHeight = 170f;
        var tileSize = index == 0 ? ItemListenStep2BtnWord.ButtonSize : ItemListenStep2BtnWord.ButtonSize * 0.5f;
        var tileX = -rowWidth / 2 + (index == 0 ? 20 : 45) + tileSize / 2;
        var slotObj = Theme.Element("itemWord" + index, parent, new Vector2(tileSize, tileSize), new Vector2(tileX, rowY));

        var row = Theme.Element("row", slotObj, new Vector2(rowWidth, rowHeight), new Vector2(-tileX, 0));
        Theme.RoundedBox(row, Rgba.White, 40, Rgba.Hex("#EADFC8"), 3).Decorative().Shadowed(new ShadowStyle(0.08f, 4, 14));

        var ghost = Theme.Element("imageGhost", slotObj, new Vector2(tileSize, tileSize));
        Theme.RoundedBox(ghost, Rgba.Hex("#D5DEF7"), tileSize * 0.25f).Decorative();

        var word = Theme.Element("textWord", slotObj, new Vector2(tileSize, tileSize));
        var wordText = Theme.Label(word, "", tileSize * 0.68f, Rgba.White, TextAlign.MiddleCenter, true).InKai();

        // slot 0 puts the pinyin beside the character; the word and the sentence start where the character was
        var left = index == 0 ? tileSize / 2 + 50 : -tileSize / 2;
        var right = rowWidth - tileX - rowWidth / 2 - 40;
        var width = right - left;
        var contentPos = new Vector2(left + width / 2, 0);
        var fontSize = index switch { 0 => 80f, 1 => 72f, _ => 60f };
        var content = Theme.Element("textContent", slotObj, new Vector2(width, rowHeight - 20), contentPos);
        var contentText = Theme.Label(content, "", fontSize, Rgba.Black, TextAlign.MiddleLeft, index == 0);
        var content2 = Theme.Element("textContent2", slotObj, new Vector2(width, rowHeight - 20), contentPos);
        var content2Text = Theme.Label(content2, "", fontSize, Theme.HighlightGreen, TextAlign.MiddleLeft, index == 0);
        contentText.Wrap = false;
        content2Text.Wrap = false;
        // slot 0 reads the pinyin, which stays in the sans; the word and the sentence are in the script children write
        if (index > 0)
        {
            contentText.InKai();
            content2Text.InKai();
        }

        var slot = slotObj.AddComponent<ItemListenStep2Word>();
        slot.textWord = wordText;
        slot.textContent = contentText;
        slot.textContent2 = content2Text;
        slot.imageGhost = index == 0 ? null : ghost;
        slot.m_index = index;
        content.SetActive(false);
        content2.SetActive(false);
        return slot;
    }
}

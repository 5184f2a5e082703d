using System.Collections;
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Step 0 of a character: hear it shown big, then send its three copies home, which reveals its
/// pinyin, a word and a sentence, and hear all three read out.
/// </summary>
public sealed class ListenWord : Component
{
    public SceneObject[] ListenStepArr { get; private set; } = null!;
    public SceneObject background { get; private set; } = null!;
    public Text textBigWord { get; private set; } = null!;
    private AudioPlayer audioSourceWord = null!;
    private SceneObject imageBigWordBg = null!;
    public ItemListenStep2Word[] itemWordArr { get; private set; } = null!;
    public ItemListenStep2BtnWord[] itemBtnWordArr { get; private set; } = null!;
    public int m_curFindWordIndex { get; private set; }
    private Character mCharacterData = null!;
    public int mRandomIndex { get; private set; }

    /// <summary>The big character's tap target (replays the sound).</summary>
    private Button? btnBigWord;

    private bool _bound;

    protected override void Start() => bindButtons();

    // Each button is bound once, however many characters the step serves.
    private void bindButtons()
    {
        if (_bound) return;
        _bound = true;
        for (var i = 0; i < itemBtnWordArr.Length; i++)
        {
            var copy = itemBtnWordArr[i].Owner;
            Theme.Bind(Theme.ButtonOn(copy), OnBtnWord, i);
            // a copy flying out may be gone from under the finger by the release: the press already counts
            var index = i;
            (copy.GetComponent<PointerDownAction>() ?? copy.AddComponent<PointerDownAction>()).Attach(() => OnBtnWord(index));
        }
        Theme.Bind(btnBigWord, playAudioWord);
    }

    public void initData(Character characterData)
    {
        // A sequence left running from the last character could switch this one's stages or post
        // StudyStepFinish too early.
        StopAllSequences();
        m_curFindWordIndex = 0;
        mCharacterData = characterData;
        imageBigWordBg.LocalPosition = Vector3.Zero;
        imageBigWordBg.LocalScale = Vector3.One;
        // The rows and the clip names have to come from the same draw: the rows get r, the clip
        // names r + 1, so a draw of 0 gives 0 and 1.
        var r = Engine.System.Range(0, 3);
        mRandomIndex = r + 1;
        foreach (var node in ListenStepArr) node.SetActive(false);
        textBigWord.Content = characterData.character ?? "";
        for (var i = 0; i < itemWordArr.Length; i++)
        {
            itemWordArr[i].initData(characterData, i, r);
            // Button i is given the position of row i, the same pairing by index that OnBtnWord
            // uses to send it home.
            itemBtnWordArr[i].initData(characterData, i, itemWordArr[i].Owner.LocalPosition);
        }
        ListenStepArr[0].SetActive(true);
        StartSequence(_initListenWord());
    }

    public void OnBtnWord(int index)
    {
        if (index < 0 || index >= itemBtnWordArr.Length) return;
        var btn = itemBtnWordArr[index];
        // a copy counts once, whether it lies on its slot, flies out or has landed: flying home or home, it counts nothing
        if (btn.IsPlaced || !btn.Owner.ActiveInHierarchy) return;
        btn.inAnimation(itemWordArr[index].Owner);
        m_curFindWordIndex += 1;
        playAudioWord();
        if (m_curFindWordIndex > 2) StartSequence(_readWord());
    }

    public void playAudioWord()
    {
        // A tap that comes before initData has no character to name a clip from, so it stays
        // silent.
        if (mCharacterData == null) return;
        StudyAudio.Play(audioSourceWord, mCharacterData.getCharacterSoundName());
    }

    public IEnumerator _initListenWord()
    {
        background.SetActive(true);
        yield return Wait.Seconds(0.5f);
        var length = StudyAudio.Play(audioSourceWord, mCharacterData.getCharacterSoundName());
        yield return Wait.Seconds(1.5f);
        // With the 1.5 s above, a 1 s clip holds the big character for 1.5 + 1 + 2 = 4.5 s from
        // the start of its sound. A missing clip counts as 1 s and gives the same wait.
        yield return Wait.Seconds(length + 2f);
        ListenStepArr[0].SetActive(false);
        ListenStepArr[1].SetActive(true);
        background.SetActive(true);
        playAudioWord();
        yield return Wait.Seconds(0.5f);
        foreach (var btn in itemBtnWordArr) btn.outAnimation();
    }

    public IEnumerator _readWord()
    {
        // The third tap has just started the character's sound on this player, and the next Play
        // cuts off whatever is running, so this delay lets it be heard.
        yield return Wait.Seconds(1.5f);
        var length = StudyAudio.Play(audioSourceWord, mCharacterData.getCharacterSoundName());
        itemWordArr[0].startAnimation(0.1f);
        // Each wait outlasts its clip by at least 0.1 s, because all three share one player and
        // would cut each other off.
        yield return Wait.Seconds(length + 0.1f);
        length = StudyAudio.Play(audioSourceWord, mCharacterData.getWordsSoundName(mRandomIndex));
        itemWordArr[1].startAnimation(length);
        yield return Wait.Seconds(length + 0.1f);
        length = StudyAudio.Play(audioSourceWord, mCharacterData.getSentenseSoundName(mRandomIndex));
        itemWordArr[2].startAnimation(length);
        yield return Wait.Seconds(length + 1f);
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.StudyStepFinish);
    }

    /// <summary>The listen step's stage: the big character, then the three rows and their buttons.</summary>
    internal static ListenWord Build(SceneObject step)
    {
        var size = step.Size;
        var bg = Theme.Element("background", step, size);
        Theme.RoundedBox(bg, Rgba.Hex("#EAF6FF"), Theme.PaperRadius).Decorative();

        // sub-step 0: the big character on its practice square
        var big = Theme.Element("ListenStep0", step, size);
        var square = Theme.Element("imageBigWordBg", big, new Vector2(520, 520));
        TianZiGe.StudyCard(square);
        var bigBtn = Theme.PressButton(square, 0.97f);
        var bigWord = Theme.Element("textBigWord", square, square.Size);
        var bigText = Theme.Label(bigWord, "", 340, Theme.Ink, TextAlign.MiddleCenter, true).InKai();
        var speaker = Theme.Element("speaker", square, new Vector2(72, 72), new Vector2(square.Size.X / 2 - 56, -square.Size.Y / 2 + 56));
        speaker.AddComponent<SpeakerGlyph>().Color = Theme.Secondary;

        // sub-step 1: three rows, and the three copies scattered around them
        var find = Theme.Element("ListenStep1", step, size);
        var area = Theme.Element("itemWords", find, new Vector2(1120, 620));
        var rows = new[] { 205f, 0f, -205f };
        var slots = new ItemListenStep2Word[3];
        for (var i = 0; i < 3; i++) slots[i] = ItemListenStep2Word.Build(area, i, rows[i]);
        var buttons = new ItemListenStep2BtnWord[3];
        for (var i = 0; i < 3; i++) buttons[i] = ItemListenStep2BtnWord.Build(area, i);

        var player = Theme.Element("audioSourceWord", step, Vector2.Zero).AddComponent<AudioPlayer>();
        var listen = step.AddComponent<ListenWord>();
        listen.ListenStepArr = [big, find];
        listen.background = bg;
        listen.textBigWord = bigText;
        listen.audioSourceWord = player;
        listen.imageBigWordBg = square;
        listen.itemWordArr = slots;
        listen.itemBtnWordArr = buttons;
        listen.btnBigWord = bigBtn;
        find.SetActive(false);
        return listen;
    }
}

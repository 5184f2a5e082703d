/*
 * Runs the read-aloud step as one timed sequence. Build creates the scene objects and wires them
 * into the component, which has to happen before initData, since initUI writes to the labels
 * straight away. initData stores the character, then initUI resets the view and starts _readWord,
 * where each wait is based on the length StudyAudio returns for the clip just started. The blink
 * runs beside the sequence on a repeating invoke and shares textAnimation with it. Control goes
 * back to StudyWordAll through the StudyStepFinish notification.
 */
using System.Collections;
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Step 2 of a character: spoken prompts around a pause in which the child reads the character
/// aloud. Nothing is listened to or scored; the step ends on time alone.
/// </summary>
public sealed class ReadWord : Component
{
    private AudioPlayer audioSource = null!;
    public Text textYin { get; private set; } = null!;
    public Text textWord { get; private set; } = null!;
    public SceneObject imageTip { get; private set; } = null!;
    public SceneObject imageBar { get; private set; } = null!;
    private Character mCharacterData = null!;
    public int textAnimation;

    public void initData(Character characterData)
    {
        mCharacterData = characterData;
        initUI();
    }

    /// <summary>
    /// Ends an earlier run before starting a new one; a sequence left running would post
    /// StudyStepFinish a second time and push the lesson on too far.
    /// </summary>
    public void initUI()
    {
        StopAllSequences();
        CancelInvoke(nameof(_textAnimation));
        textYin.Content = mCharacterData.pinyin ?? "";
        textWord.Content = mCharacterData.character ?? "";
        textWord.Color = Rgba.Black;
        imageTip.SetActive(false);
        imageBar.LocalScale = new Vector3(0, 1, 1);
        StartSequence(_readWord());
    }

    public IEnumerator _readWord()
    {
        yield return Wait.Seconds(0.5f);
        var length = StudyAudio.Play(audioSource, "a_to_read");
        yield return Wait.Seconds(length + 1f);
        // The direct call below is tick 0 and the invoke adds one every 0.1 s: ticks 0 to 7
        // alternate green and black, tick 8 sets black and cancels, about 0.8 s in all. Without
        // the reset to 0, a second run would end on its first tick.
        textAnimation = 0;
        InvokeRepeating(nameof(_textAnimation), 0.1f, 0.1f);
        _textAnimation();
        length = StudyAudio.Play(audioSource, mCharacterData.getCharacterSoundName());
        // A 1.2 s clip gives a 4.2 s wait, the last 3 s of it silent for the child's turn.
        yield return Wait.Seconds(length + 3f);
        length = StudyAudio.Play(audioSource, "a_read");
        yield return Wait.Seconds(length);
        length = StudyAudio.Play(audioSource, mCharacterData.getCharacterSoundName());
        yield return Wait.Seconds(length + 0.5f);
        // Comes last because the handler may hide or destroy this step's object.
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.StudyStepFinish);
    }

    public void _textAnimation()
    {
        if (!StudyAudio.BlinkTick(ref textAnimation, textWord)) CancelInvoke(nameof(_textAnimation));
    }

    /// <summary>The read-aloud stage: the pinyin over the character on its practice square.</summary>
    internal static ReadWord Build(SceneObject step)
    {
        var yin = Theme.Element("textYin", step, new Vector2(700, 120), new Vector2(0, 300));
        var yinText = Theme.Label(yin, "", 96, Theme.Ink, TextAlign.MiddleCenter, true);
        var square = Theme.Element("wordSquare", step, new Vector2(480, 480), new Vector2(0, -60));
        TianZiGe.StudyCard(square);
        var word = Theme.Element("textWord", square, square.Size);
        var wordText = Theme.Label(word, "", 320, Rgba.Black, TextAlign.MiddleCenter, true).InKai();

        var tip = Theme.Element("imageTip", step, new Vector2(260, 110), new Vector2(420, 160));
        var tipImg = Theme.PaperCard(tip);
        tipImg.CornerRadius = -1;
        Theme.Label(Theme.Element("text", tip, tip.Size), "读一读", Theme.TitleSize, Theme.Ink, TextAlign.MiddleCenter, true);

        // the bar grows from its left end
        var barTrack = Theme.Element("barTrack", step, new Vector2(480, 24), new Vector2(0, -350));
        // The pivot is the bar's left edge, placed at -240, half the 480-wide track; an X scale of
        // 0.5 would cover the left 240 units.
        var bar = new SceneObject(step.Engine, "imageBar", barTrack) { Size = new Vector2(480, 24), Pivot = new Vector2(0, 0.5f), LocalPosition = new Vector3(-240, 0, 0) };
        Theme.RoundedBox(bar, Theme.Done, -1).Decorative();

        var player = Theme.Element("audioSource", step, Vector2.Zero).AddComponent<AudioPlayer>();
        var read = step.AddComponent<ReadWord>();
        read.audioSource = player;
        read.textYin = yinText;
        read.textWord = wordText;
        read.imageTip = tip;
        read.imageBar = bar;
        tip.SetActive(false);
        bar.LocalScale = new Vector3(0, 1, 1);
        return read;
    }
}

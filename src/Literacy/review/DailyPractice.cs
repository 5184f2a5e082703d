/*
 * Walks the child through hearing, finding and writing one character after another. Build makes
 * the nodes and wires the buttons, then Start fills mWords and calls Begin, which starts a chain:
 * the Hear sequence leads to ShowFind, a right pick in OnChoice starts ToWrite, and the write
 * step's notification reaches StepFinished, which begins the next character or closes. mIndex,
 * mStep, mMissed and mFound say where the session stands, and the handlers check them before
 * acting. The memory record is written in the middle of the chain, at the right pick.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The daily practice: the characters due for review today (at most ten, the most forgotten
/// first), each heard, found among three and written. Finding it at the first pick is a recall;
/// a wrong pick is not, and the record says so. Leaving early keeps what was done.
/// </summary>
public sealed class DailyPractice : Component
{
    public const string PanelPath = "UI/Review/DailyPractice";
    public const int MaxCharacters = 10;
    /// <summary>
    /// Build centres the row with (i - 1), which suits three cards; another count needs that layout
    /// changed too.
    /// </summary>
    public const int Choices = 3;
    /// <summary>
    /// The index of a name is the mStep value it stands for, and Build makes one pill per entry.
    /// </summary>
    public static readonly string[] StepNames = ["听一听", "找一找", "写一写"];
    public const string DoneTip = "今天的复习做完了，真棒！";
    public const string NothingDueTip = "今天没有要复习的字";

    private Text textTitle = null!;
    private Image[] stepPills = [];
    private Text[] stepLabels = [];
    private SceneObject hearNode = null!;
    private SceneObject findNode = null!;
    public SceneObject writeNode { get; private set; } = null!;
    private SceneObject speaker = null!;
    public SceneObject[] choiceCards { get; private set; } = [];
    private Text[] choiceTexts = [];
    private Image[] choiceImages = [];
    private AudioPlayer audioSource = null!;
    public WriteWord writeStep { get; private set; } = null!;

    /// <summary>
    /// Filled once in Start and not changed afterwards, so mIndex stays valid through the session.
    /// </summary>
    public readonly List<Character> mWords = new();
    public int mIndex { get; private set; }
    /// <summary>0 hear, 1 find, 2 write.</summary>
    public int mStep { get; private set; }
    public string[] mChoices { get; private set; } = [];
    /// <summary>A wrong pick was made for the current character.</summary>
    private bool mMissed;
    /// <summary>The current character was found: the find step takes no more picks.</summary>
    private bool mFound;
    /// <summary>
    /// Set on the first Close; later closes and late step finishes then do nothing.
    /// </summary>
    private bool _closed;

    private static LiteracyManager? Manager => LiteracyManager.Instance;
    /// <summary>
    /// Needs a non-empty mWords; Start returns before Begin when there is nothing to practise.
    /// </summary>
    private Character Current => mWords[mIndex];

    protected override void Start()
    {
        UINotificationCenter.Instance().AddEventHandler(UIModelNotificationCenter.StudyStepFinish, StepFinished);
        var data = Literacy_DataFactory.Instance;
        // The pattern drops a word with no record, no stroke list or an empty one, since the write
        // step needs strokes. The limit is handed to Due before this filter, so ten due words of
        // which two lack strokes give a session of eight.
        foreach (var word in ReviewToday.Due(Engine, MaxCharacters))
            if (data.GetFindCharacter(word) is { strokes.Count: > 0 } c) mWords.Add(c);
        if (mWords.Count == 0)
        {
            UIManager.Instance?.showTips(NothingDueTip);
            Close();
            return;
        }
        Log.Info($"Daily practice: {mWords.Count} characters due ({string.Join(",", mWords.Select(w => w.character))})");
        // Set only when there is something to practise; Close sets the home model again.
        Manager?.setUIModel(UIModel.StudyNode);
        Begin(0);
    }

    /// <summary>
    /// Pairs with the handler added in Start; one left behind would go on receiving the study
    /// flow's finishes after the screen is gone.
    /// </summary>
    protected override void OnDestroy() =>
        UINotificationCenter.Instance().RemoveEventHandler(UIModelNotificationCenter.StudyStepFinish, StepFinished);

    protected override void Update()
    {
        if (Engine.Input.KeyPressed(Key.Escape) && Owner.IsAlive) OnBtnClose();
    }

    private void Begin(int index)
    {
        mIndex = index;
        // Both flags belong to one character. A miss carried over would grade the next one Again,
        // and a set mFound would make OnChoice refuse its picks.
        mMissed = mFound = false;
        textTitle.Content = string.Create(CultureInfo.InvariantCulture, $"今日复习  {index + 1} / {mWords.Count}");
        ShowStep(0);
        StartSequence(Hear());
    }

    private void ShowStep(int step)
    {
        mStep = step;
        hearNode.SetActive(step == 0);
        findNode.SetActive(step == 1);
        writeNode.SetActive(step == 2);
        // At step 1, pill 0 takes the done colour, pill 1 is white with a border of 5 and a blue
        // label, and pill 2 keeps the colour of a step ahead.
        for (var i = 0; i < stepPills.Length; i++)
        {
            stepPills[i].Color = i == step ? Rgba.White : i < step ? Theme.Done : StudyWordAll.StepAhead;
            stepPills[i].BorderWidth = i == step ? 5 : 0;
            stepLabels[i].Color = i == step ? Theme.StepBlue : Rgba.White;
        }
    }

    // the character is only heard: the speaker pulses while its clip plays, then the three cards come
    private IEnumerator Hear()
    {
        speaker.KillTweens();
        speaker.LocalScale = Vector3.One;
        yield return Wait.Seconds(0.4f);
        var length = PlayCurrent();
        speaker.TweenScale(1.12f, 0.3f).SetEase(Ease.OutQuad);
        speaker.TweenScale(1f, 0.3f).SetDelay(0.3f).SetEase(Ease.InQuad);
        // The two tweens take 0.3 + 0.3 seconds, so the added 0.6 lets the pulse finish even when
        // the clip length is 0.
        yield return Wait.Seconds(length + 0.6f);
        ShowFind();
    }

    private void ShowFind()
    {
        mChoices = PickChoices(Current.character ?? "");
        // The same cards serve each character, so the colours, scale and disabled buttons left by
        // the last picks are undone here. PickChoices returns exactly Choices entries, one per
        // card.
        for (var i = 0; i < choiceCards.Length; i++)
        {
            choiceTexts[i].Content = mChoices[i];
            choiceImages[i].Color = Rgba.White;
            choiceImages[i].BorderColor = Theme.PaperEdge;
            choiceCards[i].LocalScale = Vector3.One;
            choiceCards[i].GetComponent<Button>()!.Interactable = true;
        }
        ShowStep(1);
        PlayCurrent();
    }

    /// <summary>The character and two others the child has learned (or, with too few, others of the course), in a random order.</summary>
    private string[] PickChoices(string target)
    {
        var data = Literacy_DataFactory.Instance;
        var pool = data.studyWordList.Where(w => w.Length > 0 && w != target).Distinct(StringComparer.Ordinal).ToList();
        // Two learned words besides the target are enough. With fewer, the course's other
        // characters join the same pool, so a single learned word is not favoured in the draw.
        if (pool.Count < Choices - 1)
            pool.AddRange(data.characterList.Select(c => c.character ?? "").Where(w => w.Length > 0 && w != target && !pool.Contains(w)).Distinct(StringComparer.Ordinal));
        var picked = new List<string> { target };
        while (picked.Count < Choices && pool.Count > 0)
        {
            // Removing what was drawn keeps a distractor from appearing on two cards.
            var i = Engine.System.Range(0, pool.Count);
            picked.Add(pool[i]);
            pool.RemoveAt(i);
        }
        while (picked.Count < Choices) picked.Add(target); // a course of one character: every card is right
        // A Fisher-Yates shuffle: the target was put in first, so without it the right answer
        // would always be the left card. Range must leave out its upper bound, hence i + 1, which
        // lets an entry stay in place.
        for (var i = picked.Count - 1; i > 0; i--)
        {
            var j = Engine.System.Range(0, i + 1);
            (picked[i], picked[j]) = (picked[j], picked[i]);
        }
        return picked.ToArray();
    }

    public void OnChoice(int index)
    {
        // ToWrite leaves the cards on show for a while after a right pick; mFound stops a second
        // tap from recording the meeting again and starting a second sequence.
        if (mStep != 1 || mFound || index < 0 || index >= mChoices.Length) return;
        var card = choiceCards[index];
        // Compares the text and not a stored position, so repeated target cards all count as
        // right.
        if (mChoices[index] != Current.character)
        {
            // a wrong pick: the card goes pale red and stays out; the character is said again
            mMissed = true;
            card.GetComponent<Button>()!.Interactable = false;
            choiceImages[index].Color = Rgba.Hex("#FFE1DC");
            choiceImages[index].BorderColor = Theme.Close;
            card.KillTweens();
            card.LocalScale = Vector3.One;
            card.TweenScale(0.9f, 0.12f).SetEase(Ease.OutQuad);
            card.TweenScale(1f, 0.25f).SetDelay(0.12f).SetEase(Ease.OutBack);
            PlayCurrent();
            return;
        }
        mFound = true;
        // Written once per character, before the write step, so closing during writing keeps the
        // grade. One wrong pick followed by the right one gives Again; a right first pick gives
        // Good.
        MemoryRecords.Of(Engine).RecordMeeting(Current.character ?? "", mMissed ? Grade.Again : Grade.Good, Engine.System.Now);
        choiceImages[index].Color = Rgba.Hex("#E3F5D8");
        choiceImages[index].BorderColor = Theme.Done;
        card.TweenScale(1.12f, 0.2f).SetEase(Ease.OutBack);
        PlayCurrent();
        StartSequence(ToWrite());
    }

    private IEnumerator ToWrite()
    {
        yield return Wait.Seconds(1.2f);
        // mStep must be 2 before the write step can post its finish, or StepFinished would ignore
        // it.
        ShowStep(2);
        writeStep.initData(Current);
    }

    // the write step's end (it posts the study flow's step finish)
    public void StepFinished(object? sender, EventArgs e)
    {
        // The notification is shared with the study flow, so it counts only during the write step.
        // Begin sets mStep back to 0, which also makes a repeated finish harmless.
        if (!Owner.IsAlive || _closed || mStep != 2) return;
        // With three characters, index 1 gives 2 < 3 and goes on to the last; index 2 gives 3 < 3,
        // which is false, and ends the session.
        if (mIndex + 1 < mWords.Count)
        {
            Begin(mIndex + 1);
            return;
        }
        Log.Info($"Daily practice done: {mWords.Count} characters");
        UIManager.Instance?.showTips(DoneTip);
        Close();
    }

    public void OnBtnClose()
    {
        if (!_closed) Log.Info($"Daily practice left at character {mIndex + 1} of {mWords.Count}");
        Close();
    }

    private void Close()
    {
        if (_closed) return;
        // Set before CloseUI, so a call that comes back into Close returns at once.
        _closed = true;
        // Otherwise a waiting Hear or ToWrite could still switch steps on a closing screen.
        StopAllSequences();
        UIManager.Instance?.CloseUI(PanelPath);
        if (Owner.IsAlive) Owner.Destroy();
        Owner.SetActive(false);
        Manager?.setUIModel(UIModel.HomeNode);
    }

    /// <summary>
    /// The returned clip length is used by Hear for its wait; the other callers only want the
    /// sound.
    /// </summary>
    private float PlayCurrent() => StudyAudio.Play(audioSource, Current.getCharacterSoundName());

    /// <summary>The practice screen: a title with the count, the three step labels, and a stage holding one step at a time.</summary>
    internal static SceneObject Build(SceneObject? parent)
    {
        // The parent is required despite its nullable type, as the engine is taken from it.
        var engine = parent!.Engine;
        var root = new SceneObject(engine, "DailyPractice", parent) { Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) };
        root.AddComponent<Image>().Color = Theme.Paper;
        // Start and Begin use the fields filled in below, so they must all be set before Start
        // runs.
        var practice = root.AddComponent<DailyPractice>();

        var title = Theme.Element("textTitle", root, new Vector2(700, 90), new Vector2(0, 450));
        practice.textTitle = Theme.Label(title, "今日复习", Theme.TitleSize + 6, Theme.Ink, TextAlign.MiddleCenter, true);

        practice.stepPills = new Image[StepNames.Length];
        practice.stepLabels = new Text[StepNames.Length];
        for (var i = 0; i < StepNames.Length; i++)
        {
            var pill = Theme.Element("step" + i, root, new Vector2(240, 78), new Vector2((i - 1) * 300f, 335));
            practice.stepPills[i] = Theme.RoundedBox(pill, StudyWordAll.StepAhead, -1, Theme.StepBlue, 0).Decorative();
            practice.stepLabels[i] = Theme.Label(Theme.Element("text", pill, pill.Size), StepNames[i], Theme.BodySize + 4, Rgba.White, TextAlign.MiddleCenter, true);
        }

        var stageSize = new Vector2(1500, 780);
        var stagePos = new Vector2(0, -130);
        var backdrop = Theme.Element("background", root, stageSize, stagePos);
        Theme.RoundedBox(backdrop, Rgba.Hex("#FFFDF8"), Theme.PaperRadius).Decorative().Shadowed(new ShadowStyle(0.10f, 8, 24));

        // hear: a big speaker to tap for the sound again
        var hear = Theme.Element("hear", root, stageSize, stagePos);
        var speaker = Theme.Element("speaker", hear, new Vector2(300, 300));
        Theme.Disc(speaker, Theme.Secondary, Rgba.White, 10, 0.18f, 8, 18, takesHits: true);
        Theme.PressButton(speaker, 0.95f);
        Theme.Element("glyph", speaker, new Vector2(170, 170)).AddComponent<SpeakerGlyph>().Color = Rgba.White;
        practice.speaker = speaker;

        // find: three cards in a row, and a small speaker above them
        var find = Theme.Element("find", root, stageSize, stagePos);
        var again = Theme.Element("btnListen", find, new Vector2(120, 120), new Vector2(0, 270));
        Theme.Disc(again, Theme.Secondary, Rgba.White, 6, 0.15f, 5, 12, takesHits: true);
        var againButton = Theme.PressButton(again);
        Theme.Element("glyph", again, new Vector2(70, 70)).AddComponent<SpeakerGlyph>().Color = Rgba.White;
        practice.choiceCards = new SceneObject[Choices];
        practice.choiceTexts = new Text[Choices];
        practice.choiceImages = new Image[Choices];
        for (var i = 0; i < Choices; i++)
        {
            // The centres fall at -430, 0 and 430; cards 360 wide leave gaps of 70.
            var card = Theme.Element("choice" + i, find, new Vector2(360, 360), new Vector2((i - 1) * 430f, -70));
            practice.choiceImages[i] = Theme.RoundedBox(card, Rgba.White, 40, Theme.PaperEdge, 6).Shadowed(Theme.Shadows.Tile);
            Theme.PressButton(card, 0.95f);
            practice.choiceTexts[i] = Theme.Label(Theme.Element("text", card, card.Size), "", 230, Theme.Ink, TextAlign.MiddleCenter, true).InKai();
            practice.choiceCards[i] = card;
            // The index is passed as a value. A lambda capturing i would see the loop's final
            // value, 3, on each card, and OnChoice would reject it.
            Theme.Bind(card.GetComponent<Button>(), practice.OnChoice, i);
        }

        // write: the study flow's own write step
        var write = Theme.Element("WriteWord", root, stageSize, stagePos);
        practice.writeStep = WriteWordLayout.BuildWriteStep(write);

        practice.hearNode = hear;
        practice.findNode = find;
        practice.writeNode = write;
        practice.audioSource = root.AddComponent<AudioPlayer>();
        Theme.Bind(speaker.GetComponent<Button>(), () => practice.PlayCurrent());
        Theme.Bind(againButton, () => practice.PlayCurrent());
        // The three stages share one size and position, so only the hear stage may show until
        // ShowStep takes over.
        find.SetActive(false);
        write.SetActive(false);

        var close = Theme.ScreenCloseButton(root);
        Theme.Bind(close, practice.OnBtnClose);
        return root;
    }
}

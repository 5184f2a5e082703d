using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The study panel of one lesson: takes the chosen character and every later one through listen,
/// write and read aloud, records each character the moment its last step ends, and finishes the
/// lesson after the last character.
/// </summary>
public sealed class StudyWordAll : Component, IStudyPanel
{
    public const int StepCount = 3;
    public static readonly string[] StepNames = ["听一听", "写一写", "读一读"];

    public SceneObject background { get; private set; } = null!;
    public Button btnClose { get; private set; } = null!;
    public Text[] textTopTipArr { get; private set; } = null!;
    public SceneObject wordAll { get; private set; } = null!;
    public SceneObject studyWordPrefab { get; private set; } = null!;
    public SceneObject[] StudyStepArr { get; private set; } = null!;
    public int mLevel { get; private set; }
    public int mWordStep { get; private set; }
    public int mStudyWordStep { get; private set; }
    private List<Character> mCurCharacterList = null!;
    public readonly List<itemStudyWord> mItemStudyWordArr = new();
    private bool isStart;

    /// <summary>The pill behind each step label: grey ahead, blue-ringed white now, green done.</summary>
    public Image[] imageTopTipArr { get; private set; } = [];

    /// <summary>The study model stage's picture, when the stage has one.</summary>
    public RawImage? imageModel { get; private set; }

    private bool _opened;
    private bool _abandoned;

    private static LiteracyManager? Manager => LiteracyManager.Instance;

    public void initData(int level, int wordStep)
    {
        mLevel = level;
        mWordStep = wordStep;
        if (isStart) openUI();
    }

    protected override void Start()
    {
        UINotificationCenter.Instance().AddEventHandler(UIModelNotificationCenter.StudyStepFinish, StudyStepFinish);
        isStart = true;
        if (mLevel >= 1) openUI();
        if (_abandoned) return;
        Manager?.setUIModel(UIModel.StudyNode);
        showModelView();
        Theme.Bind(btnClose, OnBtnClose);
    }

    // Escape leaves the lesson, as the close button does
    protected override void Update()
    {
        if (Engine.Input.KeyPressed(Key.Escape) && Owner.IsAlive) OnBtnClose();
    }

    public void openUI()
    {
        if (_opened)
        {
            Log.Error($"Study panel for lesson {mLevel} is already open; ignoring a second open");
            return;
        }
        _opened = true;
        mStudyWordStep = 0;
        background.SetActive(false);
        var data = Literacy_DataFactory.Instance;
        data.RefreshSelectCharacterList(mLevel);
        mCurCharacterList = data.curCharacterList;
        var n = mCurCharacterList.Count;
        if (n == 0 || mWordStep < 0 || mWordStep >= n)
        {
            // nothing to study: back to the map rather than a panel with no character
            abandon(n == 0 ? $"lesson {mLevel} has no characters to study" : $"character {mWordStep} is not in lesson {mLevel} ({n} characters)");
            return;
        }

        var w = studyWordPrefab.Size.X;
        var width = (w + 10) * n + 10;
        wordAll.Size = new Vector2(width, wordAll.Size.Y);
        mItemStudyWordArr.Clear();
        for (var i = 0; i < n; i++)
        {
            var cell = studyWordPrefab.Clone(wordAll);
            cell.SetActive(true);
            cell.LocalPosition = new Vector3(-width / 2 + 10 + w / 2 + i * (w + 10), 0, 0);
            var item = cell.GetComponent<itemStudyWord>()!;
            item.initData(mCurCharacterList[i], i, mWordStep);
            mItemStudyWordArr.Add(item);
        }
        studyWordPrefab.SetActive(false);
        RefreshStudy();
    }

    public void RefreshStudy()
    {
        var c = mCurCharacterList[mWordStep];
        showStudyModule(c.model_scence);
        if (mStudyWordStep >= StudyStepArr.Length) return;
        foreach (var node in StudyStepArr) node.SetActive(false);
        StudyStepArr[mStudyWordStep].SetActive(true);
        switch (mStudyWordStep)
        {
            case 2:
                StudyStepArr[2].GetComponent<ReadWord>()!.initData(c);
                break;
            case 1:
                initWriteStep(StudyStepArr[1], c);
                break;
            default:
                StudyStepArr[0].GetComponent<ListenWord>()!.initData(c);
                break;
        }
        for (var i = 0; i < textTopTipArr.Length; i++) textTopTipArr[i].Color = Rgba.White;
        textTopTipArr[mStudyWordStep].Color = Theme.StepBlue;
        for (var i = 0; i < imageTopTipArr.Length; i++)
        {
            var pill = imageTopTipArr[i];
            pill.Color = i == mStudyWordStep ? Rgba.White : i < mStudyWordStep ? Theme.Done : StepAhead;
            pill.BorderWidth = i == mStudyWordStep ? 5 : 0;
        }
    }

    public void StudyStepFinish(object? sender, EventArgs e)
    {
        // a step that finishes in the frame the panel was closed must not record or move anything
        if (!Owner.IsAlive || _abandoned || mCurCharacterList == null) return;
        mStudyWordStep += 1;
        background.SetActive(true);
        if (mStudyWordStep > 2)
        {
            // the character and, after the last one, the finished lesson go to disk in one save
            using (Manager?.ProgressWrite())
            {
                Manager?.setStudyWord(mCurCharacterList[mWordStep].character ?? "");
                if (mWordStep >= mCurCharacterList.Count - 1)
                {
                    closePanel();
                    closeStudyModule();
                    Manager?.studyLevelFinish();
                    return;
                }
            }
            mStudyWordStep = 0;
            background.SetActive(false);
            mWordStep += 1;
            for (var i = 0; i < mItemStudyWordArr.Count; i++) mItemStudyWordArr[i].refreshUI(i, mWordStep);
        }
        RefreshStudy();
    }

    public void OnBtnClose()
    {
        Manager?.setUIModel(UIModel.HomeNode);
        closePanel();
    }

    protected override void OnDestroy()
    {
        closeStudyModule();
        UINotificationCenter.Instance().RemoveEventHandler(UIModelNotificationCenter.StudyStepFinish, StudyStepFinish);
    }

    // The panel goes at the end of the frame; hiding it now ends every step's sequence at once.
    private void closePanel()
    {
        if (UIManager.Instance != null) UIManager.Instance.CloseUI(UIIndex.UIStudyNode);
        if (Owner.IsAlive) Owner.Destroy();
        Owner.SetActive(false);
    }

    private void abandon(string reason)
    {
        Log.Error("Study panel: " + reason);
        _abandoned = true;
        closePanel();
        Manager?.setUIModel(UIModel.HomeNode);
    }

    private static void showStudyModule(string? moduleName) => Manager?.moduleManager?.showStudyModule(moduleName);

    private static void closeStudyModule() => Manager?.moduleManager?.closeStudyModule();

    // The write step reports its end with StudyStepFinish once every stroke is written.
    private static void initWriteStep(SceneObject node, Character c) => node.GetComponent<WriteWord>()!.initData(c);

    // The stage's animals watch from the corner while a lesson runs.
    private void showModelView()
    {
        var texture = Manager?.moduleManager?.StageTexture;
        if (imageModel == null) return;
        imageModel.Texture = texture;
        imageModel.Owner.Parent!.SetActive(texture != null);
    }

    internal static readonly Rgba StepAhead = Rgba.Hex("#C5CCDA");

    /// <summary>The panel template "UI/Study/StudyNode".</summary>
    internal static SceneObject Build(SceneObject? parent)
    {
        var engine = parent!.Engine;
        var root = new SceneObject(engine, "StudyNode", parent) { Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) };
        var paper = root.AddComponent<Image>();
        paper.Color = Theme.Paper;

        // the strip of character cells along the top, on a soft tray
        var tray = Theme.Element("wordAll", root, new Vector2(itemStudyWord.CellSize + 20, itemStudyWord.CellSize + 20), new Vector2(0, 455));
        Theme.RoundedBox(tray, Rgba.Hex("#F6E7C8"), 34).Decorative();
        var cell = itemStudyWord.Build(root);
        cell.LocalPosition = new Vector3(0, 455, 0);

        // the three step labels under the strip
        var labels = new Text[StepCount];
        var pills = new Image[StepCount];
        for (var i = 0; i < StepCount; i++)
        {
            var x = (i - 1) * 300f;
            if (i > 0)
            {
                var dot = Theme.Element("stepDot" + i, root, new Vector2(14, 14), new Vector2(x - 150, 335));
                Theme.Ellipse(dot, StepAhead).Decorative();
            }
            var pillObj = Theme.Element("textTopTip" + i, root, new Vector2(240, 78), new Vector2(x, 335));
            pills[i] = Theme.RoundedBox(pillObj, StepAhead, -1, Theme.StepBlue, 0).Decorative();
            labels[i] = Theme.Label(Theme.Element("text", pillObj, pillObj.Size), StepNames[i], Theme.BodySize + 4, Rgba.White, TextAlign.MiddleCenter, true);
        }

        // the stage in the middle: the backdrop of the write and read steps, then the three steps
        var stageSize = new Vector2(1500, 780);
        var stagePos = new Vector2(0, -130);
        var backdrop = Theme.Element("background", root, stageSize, stagePos);
        Theme.RoundedBox(backdrop, Rgba.Hex("#FFFDF8"), Theme.PaperRadius).Decorative().Shadowed(new ShadowStyle(0.10f, 8, 24));

        var listen = Theme.Element("ListenWord", root, stageSize, stagePos);
        ListenWord.Build(listen);
        var write = Theme.Element("WriteWord", root, stageSize, stagePos);
        WriteWordLayout.BuildWriteStep(write);
        var read = Theme.Element("ReadWord", root, stageSize, stagePos);
        ReadWord.Build(read);

        // the study model stage's picture: a window in the top left corner
        var window = Theme.Element("modelView", root, new Vector2(330, 248), new Vector2(-765, 400));
        Theme.RoundedBox(window, Rgba.White, 30).Decorative().Shadowed(new ShadowStyle(0.15f, 6, 20));
        var picture = Theme.Element("imageModel", window, new Vector2(310, 228)).AddComponent<RawImage>();
        picture.RaycastTarget = false;
        window.SetActive(false);

        var close = Theme.ScreenCloseButton(root);

        var all = root.AddComponent<StudyWordAll>();
        all.background = backdrop;
        all.btnClose = close;
        all.textTopTipArr = labels;
        all.imageTopTipArr = pills;
        all.wordAll = tray;
        all.studyWordPrefab = cell;
        all.StudyStepArr = [listen, write, read];
        all.imageModel = picture;
        write.SetActive(false);
        read.SetActive(false);
        return root;
    }
}

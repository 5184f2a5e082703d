using System.Numerics;
using Framework.CharacterWriter;
using Literacy.Platform;

namespace Literacy;

/// <summary>The graphics and nodes of one writing surface, as its layout builds them.</summary>
/// <param name="StrokeTemplate">A node with the vector path filler, placed 124 up in the frame.</param>
/// <param name="Marks">The parent of the path marks and markers, laid out in the character frame.</param>
/// <param name="MarkTemplate">A path mark; its first child is the touch target.</param>
/// <param name="MemoryPad">The invisible touch area over the frame that takes free strokes from memory.</param>
public sealed record WritingSurface(
    SceneObject StrokeTemplate,
    SceneObject Marks,
    SceneObject MarkTemplate,
    SceneObject Start,
    SceneObject End,
    MeshGraphic Character,
    MeshGraphic Written,
    MeshGraphic CurrentOutline,
    Draw Brush,
    SceneObject? MemoryPad,
    Rgba BrushColor,
    Rgba MissColor);

/// <summary>
/// Shows a character and takes the child through its strokes in order: path marks laid along the
/// current stroke's centre line are revealed from its start, the child presses the start marker
/// and drags along them, and the brush paints the centre line from mark to mark. On release the
/// brush finishes the stroke by itself, one point every 0.1 s, and the stroke counts.
///
/// Where the strokes lie and the tracing rule are the <see cref="StrokeLayout"/>'s, careful judging
/// is <see cref="StrokeTries"/>', and what a miss shows is the <see cref="HintPlayer"/>'s; this
/// component puts them on the surface, follows the finger and runs the timers.
///
/// All positions are in the character frame: x right, y up, the stroke data's 1024 square with the
/// medians already raised by 124. The outlines are not raised, so their stroke objects are placed
/// 124 up by the stroke template, and outlines, marks and brush meet on screen.
/// </summary>
public abstract partial class ReadSVGBase : Component
{
    /// <summary>Adds the tracing component T to node, wired to the surface's graphics.</summary>
    public static T AddTo<T>(SceneObject node, WritingSurface surface) where T : ReadSVGBase, new()
    {
        var reader = node.AddComponent<T>();
        reader.Wire(surface);
        return reader;
    }

    private void Wire(WritingSurface s)
    {
        SVGRendererPrefab = s.StrokeTemplate;
        ImageDotManager = s.Marks;
        imageDot = s.MarkTemplate;
        imageStart = s.Start;
        imageEnd = s.End;
        imgWord = s.Character;
        imgWriteWord = s.Written;
        rawImageMark = s.CurrentOutline;
        drawComponent = s.Brush;
        memoryPad = s.MemoryPad;
        brushColor = s.BrushColor;
        missColor = s.MissColor;
        _hints = new HintPlayer(Owner, drawComponent, rawImageMark, imageStart, missColor, ShowCurrentOutline);
    }

    // ---- layout references (wired once by AddTo) ----
    public SceneObject SVGRendererPrefab { get; private set; } = null!;
    public SceneObject ImageDotManager { get; private set; } = null!;
    public SceneObject imageDot { get; private set; } = null!;
    public SceneObject imageStart { get; private set; } = null!;
    public SceneObject imageEnd { get; private set; } = null!;
    public MeshGraphic imgWord { get; private set; } = null!;
    public MeshGraphic imgWriteWord { get; private set; } = null!;
    public MeshGraphic rawImageMark { get; private set; } = null!;
    public Draw drawComponent { get; private set; } = null!;
    public Rgba brushColor { get; private set; } = new(0, 1, 0, 1);
    /// <summary>The current stroke's outline while a miss shows; the layout sets one far from the brush's green.</summary>
    public Rgba missColor { get; private set; } = new(1f, 0.54f, 0.4f, 1f);
    public SceneObject? canvasRect { get; private set; }
    public SceneObject? ReadManager { get; private set; }

    private HintPlayer _hints = null!;
    private readonly StrokeLayout _layout = new();
    private readonly StrokeTries _tries = new();

    // the press on the current stroke and how far it has got
    private sealed record PressState
    {
        public int Progress;    // the last resampled point painted
        public int Revealed;    // the next path mark to reveal
        public bool Writing;    // from an accepted press until the stroke counts
        public bool Touching;   // the finger is down on an accepted press
        public bool Careful;    // judged carefully (the setting at the time of the press)
        public int StartPulses; // presses on the stroke away from the start disc
    }
    private readonly PressState _press = new();

    // ---- geometry (the stroke layout's, and the meshes made from it) ----
    public List<string> m_svgStrokes => _layout.Outlines;
    public int m_curStrokeIndex => _layout.Current;
    public List<int[]> m_svgMedian => _layout.StoredMedian;
    public IReadOnlyList<Vector3> svgMedianList => _layout.Points;
    private readonly List<SvgPathData?> _svgData = new();
    public IReadOnlyList<SvgPathData?> svgDataList => _svgData;
    private readonly List<SVGImage> _svgMeshes = new();
    public IReadOnlyList<SVGImage> svgMeshList => _svgMeshes;
    public (Mesh2D? Mesh, Matrix4x4 Transform)[] combineInstances { get; private set; } = [];
    public Mesh2D newMesh { get; private set; } = Mesh2D.Empty;
    private readonly List<SceneObject> _marks = new();
    public IReadOnlyList<SceneObject> medianWriteObj => _marks;
    // the strokes' outlines in the frame (their placement applied), which bound the paint
    private readonly List<Mesh2D?> _placedOutlines = new();

    // ---- tracing ----
    public int autoReadAnimationIndex => _press.Progress;
    public int m_DotPathIndex => _press.Revealed;
    public bool isShow { get; private set; }
    public bool isWriteWord => _press.Writing;
    public bool isTouchWriteWord => _press.Touching;

    /// <summary>
    /// Brush size while tracing: 900 / <see cref="Draw.SizeSpan"/> of the 1024-unit frame, a line
    /// about 130 frame units wide, enough to cover any stroke of the data.
    /// </summary>
    public const int BrushSize = 900;

    /// <summary>The medians of the character being shown (already in the character frame).</summary>
    protected abstract List<List<int[]>>? Medians { get; }

    /// <summary>The outlines of the character to show next.</summary>
    protected void SetStrokes(List<string> outlines) => _layout.SetOutlines(outlines);

    /// <summary>Resets and starts the character whose outlines are set next.</summary>
    protected void BeginCharacter()
    {
        _layout.Restart();
        _press.Progress = 0;
        _press.Writing = false;
        _press.Touching = false;
        CancelInvoke("_AutoReadWordAnimation");
        CancelInvoke("_HintAnimation");
        _tries.NewStroke();
        // a miss still fading or showing belongs to the character before
        _hints.Reset();
        canvasRect = Engine.Find(Theme.CanvasName);
        ReadManager = Engine.Find("ReadManager");
        drawComponent.Init(canvasRect?.GetComponent<Canvas>(), FindMainCamera());
        drawComponent.SetProperty(brushColor, BrushSize);
        // a new character starts on a clean grid: nothing of the last one's strokes, outline or paint
        drawComponent.rawImage.Mask = Mesh2D.Empty;
        imgWriteWord.SetMesh(Mesh2D.Empty);
        rawImageMark.SetMesh(Mesh2D.Empty);
        BeginMemory();
    }

    private Camera? FindMainCamera() => Engine.Find("Main Camera")?.GetComponent<Camera>();

    /// <summary>Builds the stroke meshes, shows the whole character and lays out the first stroke.</summary>
    public void showWordUI()
    {
        BuildStrokeMeshes();
        isShow = true;
        StartupClearing();
        LayOutUsableStroke();
        AfterFirstLayout();
        if (_layout.IsDone) FinishCharacter();
    }

    // Lays out the current stroke; a stroke without a usable centre line is written for the child.
    private void LayOutUsableStroke()
    {
        while (true)
        {
            refreshWordStrokePath();
            if (_layout.IsDone || _layout.IsTraceable) return;
            _layout.Next();
            showWriteWordUI();
        }
    }

    /// <summary>What a variant clears once the whole character is shown.</summary>
    protected abstract void StartupClearing();

    protected virtual void AfterFirstLayout() { }

    /// <summary>Whether the markers are shown again whenever a stroke is laid out.</summary>
    protected abstract bool ShowMarkersOnLayout { get; }

    private void BuildStrokeMeshes()
    {
        _svgData.Clear();
        foreach (var d in m_svgStrokes)
        {
            var path = SvgPathReader.TryParse(d, out var error);
            if (path == null) Log.Error($"Stroke outline skipped: {error}");
            _svgData.Add(path);
        }
        combineInstances = new (Mesh2D?, Matrix4x4)[m_svgStrokes.Count];
        foreach (var s in _svgMeshes)
            if (s.Owner.IsAlive) s.Owner.Destroy();
        _svgMeshes.Clear();
        _placedOutlines.Clear();
        var parent = ReadManager ?? Owner;
        for (var i = 0; i < _svgData.Count; i++)
        {
            var stroke = SVGRendererPrefab.Clone(parent);
            stroke.Name = "Stroke" + i;
            var filler = stroke.GetComponent<SVGImage>() ?? stroke.AddComponent<SVGImage>();
            _svgMeshes.Add(filler);
            filler.Fill(_svgData[i]);
            // the stroke object's placement relative to the frame the graphics share
            var matrix = stroke.LocalMatrix;
            combineInstances[i] = (filler.mesh, matrix);
            _placedOutlines.Add(filler.mesh == null ? null : Mesh2D.Combine([(filler.mesh, matrix)]));
        }
        newMesh = Mesh2D.Combine(combineInstances);
        imgWord.SetMesh(newMesh);
    }

    /// <summary>Strokes 0 … k−1 combined onto the written-strokes graphic.</summary>
    public void showWriteWordUI()
    {
        Log.Info("m_curStrokeIndex" + m_curStrokeIndex);
        var k = Math.Min(m_curStrokeIndex, _svgMeshes.Count);
        var parts = new (Mesh2D?, Matrix4x4)[k];
        for (var i = 0; i < k; i++) parts[i] = combineInstances[i];
        imgWriteWord.SetMesh(Mesh2D.Combine(parts));
    }

    /// <summary>The current stroke's outline on its graphic; the paint shows only inside it.</summary>
    protected void ShowCurrentOutline()
    {
        var i = m_curStrokeIndex;
        if (i < 0 || i >= _svgMeshes.Count) return;
        rawImageMark.SetMesh(_svgMeshes[i].mesh ?? Mesh2D.Empty);
        // an outline that could not be read bounds nothing: the paint then shows as painted
        drawComponent.rawImage.Mask = _placedOutlines[i];
    }

    /// <summary>Resamples the current stroke's median: extra points every 60 units along segments longer than 100.</summary>
    public void formatSvgMedian() => _layout.Resample(Medians);

    public float angle_360(Vector3 from_, Vector3 to_) => StrokeMath.Angle360(from_, to_);

    /// <summary>Lays out the current stroke and starts revealing its marks; nothing after the last stroke.</summary>
    public void refreshWordStrokePath()
    {
        if (_layout.IsDone) return;
        formatSvgMedian();
        _press.Revealed = 0;
        _tries.NewStroke();
        // a reveal still running for the previous stroke would show marks that are gone
        CancelInvoke("_DotPathShow");
        if (!_layout.IsTraceable)
        {
            Log.Error($"Stroke {m_curStrokeIndex} has no usable centre line; it is written for the child");
            DestroyMarks();
            return;
        }
        LayOutPath();
        InvokeRepeating("_DotPathShow", 0.2f, 0.08f);
    }

    private void DestroyMarks()
    {
        foreach (var m in _marks) m.Destroy();
        _marks.Clear();
    }

    private void LayOutPath()
    {
        var pts = _layout.Points;
        if (ShowMarkersOnLayout)
        {
            imageStart.SetActive(true);
            imageEnd.SetActive(true);
        }
        // the start marker is drawn last, so on a short stroke the end marker never hides its arrow
        imageEnd.LocalPosition = pts[0];
        imageEnd.SiblingIndex = 3;
        imageStart.LocalPosition = pts[0];
        imageStart.SiblingIndex = 4;
        SetAngle(imageStart, _layout.StartAngle);

        DestroyMarks();
        for (var i = 0; i < pts.Count; i++)
        {
            var place = _layout.Mark(i);
            var mark = imageDot.Clone(ImageDotManager);
            mark.Name = "imageDot" + i;
            mark.LocalPosition = place.Position;
            mark.LocalScale = Vector3.One;
            mark.SiblingIndex = 1;
            var target = mark.ChildCount > 0 ? mark.GetChild(0) : mark;
            target.Name = StrokeLayout.MarkName + "-" + i;
            SetAngle(place.TurnMark ? mark : target, place.Angle);
            _marks.Add(mark);
        }
    }

    /// <summary>Turns an object about the axis facing the viewer; no direction (coincident points) leaves it as it was.</summary>
    protected static void SetAngle(SceneObject o, float degrees)
    {
        if (!float.IsFinite(degrees)) return;
        o.WorldRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    /// <summary>Reveals the next path mark and moves the end marker onto it.</summary>
    public void _DotPathShow()
    {
        if (_press.Revealed >= _marks.Count)
        {
            CancelInvoke("_DotPathShow");
            return;
        }
        var mark = _marks[_press.Revealed];
        mark.SetActive(true);
        imageEnd.LocalPosition = mark.LocalPosition;
        _press.Revealed++;
    }

    /// <summary>Press on the start marker: begins writing the current stroke.</summary>
    public void OnBtnDownStartRead()
    {
        if (_press.Writing || isHinting || isFromMemory) return;
        if (_layout.IsDone) return;
        drawComponent.Clear();
        imageStart.LocalScale = new Vector3(1.2f, 1.2f, 1);
        _press.Progress = 0;
        ShowCurrentOutline();
        SetBrushAt(0);
        _press.Writing = true;
        _press.Touching = true;
        _press.Careful = CarefulTracing;
        _tries.NewPress();
        if (_press.Careful) SampleFinger();
    }

    /// <summary>Release of that press: the brush finishes the rest of the stroke by itself.</summary>
    public void OnBtnUpStartRead()
    {
        imageStart.LocalScale = Vector3.One;
        // a release whose press was ignored (the stroke is already finishing) starts nothing
        if (!_press.Touching) return;
        _press.Touching = false;
        if (_press.Careful)
        {
            SampleFinger();
            if (!JudgeCarefully()) return;
        }
        AutoReadWordAnimation();
    }

    public void AutoReadWordAnimation()
    {
        CancelInvoke("_AutoReadWordAnimation");
        InvokeRepeating("_AutoReadWordAnimation", 0.2f, 0.1f);
    }

    /// <summary>Finishing tick: paints one more point, or counts the stroke after the last one.</summary>
    public void _AutoReadWordAnimation()
    {
        var n = svgMedianList.Count;
        var k = _press.Progress;
        if (k >= n)
        {
            CancelInvoke("_AutoReadWordAnimation");
            refreshWriteWord();
            return;
        }
        if (k == 0)
        {
            ShowCurrentOutline();
            SetBrushAt(0);
        }
        else PaintTo(k);
        _press.Progress = k + 1;
    }

    /// <summary>Counts the stroke and lays out the next one.</summary>
    public void refreshWriteWord()
    {
        if (_press.Careful) OnCarefulStrokeCounted(m_curStrokeIndex, curStrokeMisses == 0, curStrokeMisses);
        if (isFromMemory) MemoryStrokeCounted();
        _press.Careful = false;
        _press.Writing = false;
        _layout.Next();
        showWriteWordUI();
        LayOutUsableStroke();
        if (_layout.IsDone) FinishCharacter();
    }

    // the end of a character, written either way
    private void FinishCharacter()
    {
        if (isFromMemory) MemoryCharacterDone();
        CharacterComplete();
    }

    protected abstract void CharacterComplete();

    protected override void Update()
    {
        if (isShow) imgWord.SetMesh(newMesh);
        if (isFromMemory)
        {
            MemoryUpdate();
            return;
        }
        GetWritePathUI();
        if (_press.Touching && _press.Careful) SampleFinger();
        PulseAtPressOffStart();
        _drowWord();
    }

    // what lies under the finger, asked every frame of a trace
    private readonly List<UIHit> _hits = new();

    /// <summary>The tracing rule: a mark one to five points ahead under the finger moves progress there.</summary>
    public void GetWritePathUI()
    {
        if (canvasRect == null || !_press.Touching) return;
        if (_press.Progress >= svgMedianList.Count - 1) return;
        foreach (var hit in Engine.UI.RaycastAll(PointerScreen(), _hits))
        {
            if (!_layout.TryReach(_press.Progress, hit.Object.Name, out var a)) continue;
            _press.Progress = a;
            PaintTo(a);
        }
    }

    /// <summary>Marker following: passed marks hide, the start marker rides on the last point reached, pointing on.</summary>
    public void _drowWord()
    {
        if (!_press.Writing || svgMedianList.Count == 0) return;
        var k = _press.Progress;
        for (var i = 0; i < k && i < _marks.Count; i++) _marks[i].SetActive(false);
        var (at, angle) = _layout.Follow(k);
        if (angle is { } a) SetAngle(imageStart, a);
        imageStart.LocalPosition = at;
    }

    private void SetBrushAt(int i)
    {
        if (i < svgMedianList.Count) drawComponent.StartWrite(svgMedianList[i]);
    }

    private void PaintTo(int i) => drawComponent.WritingAuto(svgMedianList[i]);

    private Vector2 PointerScreen()
    {
        var input = Engine.Input;
        return input.TouchCount > 0 ? input.GetTouch(0).Position : input.PointerPosition;
    }

    /// <summary>A screen point in the character frame (where the marks and the centre line are).</summary>
    public Vector2? ToFrame(Vector2 screen)
    {
        var canvas = canvasRect?.GetComponent<Canvas>();
        if (canvas == null || !Matrix4x4.Invert(canvas.RelativeMatrix(ImageDotManager), out var toFrame)) return null;
        var layout = canvas.ScreenToLayout(screen);
        var p = Vector3.Transform(new Vector3(layout, 0), toFrame);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Only logs: a hook the layout may bind to a mark.</summary>
    public void OnPathDown(int index) => Log.Info("OnPathDown" + index);
}

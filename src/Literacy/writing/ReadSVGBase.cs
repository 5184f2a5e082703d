using System.Numerics;
using Framework.CharacterWriter;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Shows a character and takes the child through its strokes in order: path marks laid along the
/// current stroke's centre line are revealed from its start, the child presses the start marker
/// and drags along them, and the brush paints the centre line from mark to mark. On release the
/// brush finishes the stroke by itself, one point every 0.1 s, and the stroke counts.
///
/// All positions are in the character frame: x right, y up, the stroke data's 1024 square with the
/// medians already raised by 124. The outlines are not raised, so their stroke objects are placed
/// 124 up by the stroke template, and outlines, marks and brush meet on screen.
/// </summary>
public abstract partial class ReadSVGBase : Component
{
    // ---- layout references ----
    /// <summary>Stroke template: a node with the vector path filler, placed 124 up in the frame.</summary>
    public SceneObject SVGRendererPrefab = null!;
    public SceneObject ImageDotManager = null!;
    public SceneObject imageDot = null!;
    public SceneObject imageStart = null!;
    public SceneObject imageEnd = null!;
    public MeshGraphic imgWord = null!;
    public MeshGraphic imgWriteWord = null!;
    public MeshGraphic rawImageMark = null!;

    // ---- geometry ----
    public List<string> m_svgStrokes = new();
    public int m_curStrokeIndex;
    public List<int[]> m_svgMedian = new();
    public readonly List<Vector3> svgMedianList = new();
    public readonly List<SvgPathData?> svgDataList = new();
    public readonly List<SVGImage> svgMeshList = new();
    public (Mesh2D? Mesh, Matrix4x4 Transform)[] combineInstances = [];
    public Mesh2D newMesh = Mesh2D.Empty;
    public readonly List<SceneObject> medianWriteObj = new();

    // ---- tracing ----
    public int autoReadAnimationIndex;
    public int m_DotPathIndex;
    public bool isShow;
    public bool isWriteWord;
    public bool isTouchWriteWord;
    public Rgba brushColor = new(0, 1, 0, 1);
    public Draw drawComponent = null!;
    public SceneObject? canvasRect;
    public SceneObject? ReadManager;

    /// <summary>
    /// Brush size while tracing: 900 / <see cref="Draw.SizeSpan"/> of the 1024-unit frame, a line
    /// about 130 frame units wide, enough to cover any stroke of the data.
    /// </summary>
    public const int BrushSize = 900;

    // the current stroke's outline in the frame (its placement applied), which bounds the paint
    private readonly List<Mesh2D?> _placedOutlines = new();

    // ---- careful tracing (a parents' setting; off, every press followed by a release counts) ----
    /// <summary>Misses of the current stroke in careful tracing; the third is accepted.</summary>
    public int curStrokeMisses;
    /// <summary>The finger's path of the current press, in the character frame.</summary>
    public readonly List<Vector2> fingerTrace = new();
    /// <summary>The stroke's demonstration is playing after two misses.</summary>
    public bool isHinting;
    public int hintIndex;
    /// <summary>How often the start disc has pulsed at a press on the stroke away from it.</summary>
    public int startPulseCount;
    /// <summary>Whether the press being written is judged carefully (the setting at the time of the press).</summary>
    private bool _carefulStroke;
    private AudioPlayer? _effects;

    public const int MissesBeforeHint = 2;
    public const int MissesBeforeAccept = 3;
    public const string MissClip = "Sounds/writing/miss";
    /// <summary>How long the hint's ink takes to fade back.</summary>
    public const float FadeSeconds = 0.4f;
    /// <summary>How long a miss shows: the stroke in the miss colour, the start disc going back to its place and shaking.</summary>
    public const float MissSeconds = 0.8f;
    /// <summary>The current stroke's outline while a miss shows; the layout sets one far from the brush's green.</summary>
    public Rgba missColor = new(1f, 0.54f, 0.4f, 1f);
    /// <summary>How far the disc shakes to either side after a miss, in frame units.</summary>
    public const float MissShake = 14f;
    /// <summary>A miss is showing (until the stroke is ready again).</summary>
    public bool isShowingMiss;
    // the outline's own colour, to come back to after a miss
    private Rgba? _outlineColor;

    /// <summary>Whether strokes are judged carefully; only the write step asks the parents' setting.</summary>
    protected virtual bool CarefulTracing => false;

    /// <summary>A stroke counted while tracing carefully: whether at the first try, and its misses.</summary>
    protected virtual void OnCarefulStrokeCounted(int stroke, bool firstTry, int misses) { }

    /// <summary>The medians of the character being shown (already in the character frame).</summary>
    protected abstract List<List<int[]>>? Medians { get; }

    /// <summary>Resets and starts the character whose outlines are in m_svgStrokes.</summary>
    protected void BeginCharacter()
    {
        m_curStrokeIndex = 0;
        autoReadAnimationIndex = 0;
        isWriteWord = false;
        isTouchWriteWord = false;
        CancelInvoke("_AutoReadWordAnimation");
        CancelInvoke("_HintAnimation");
        isHinting = false;
        curStrokeMisses = 0;
        // a miss still fading or showing belongs to the character before
        drawComponent.Owner.KillTweens();
        drawComponent.rawImage.Alpha = 1f;
        EndMissLook();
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
        if (m_curStrokeIndex >= m_svgStrokes.Count) FinishCharacter();
    }

    // Lays out the current stroke; a stroke without a usable centre line is written for the child.
    private void LayOutUsableStroke()
    {
        while (true)
        {
            refreshWordStrokePath();
            if (m_curStrokeIndex >= m_svgStrokes.Count || svgMedianList.Count >= 2) return;
            m_curStrokeIndex++;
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
        svgDataList.Clear();
        foreach (var d in m_svgStrokes)
        {
            var path = SvgPathReader.TryParse(d, out var error);
            if (path == null) Log.Error($"Stroke outline skipped: {error}");
            svgDataList.Add(path);
        }
        combineInstances = new (Mesh2D?, Matrix4x4)[m_svgStrokes.Count];
        foreach (var s in svgMeshList)
            if (s.Owner.IsAlive) s.Owner.Destroy();
        svgMeshList.Clear();
        _placedOutlines.Clear();
        var parent = ReadManager ?? Owner;
        for (var i = 0; i < svgDataList.Count; i++)
        {
            var stroke = SVGRendererPrefab.Clone(parent);
            stroke.Name = "Stroke" + i;
            var filler = stroke.GetComponent<SVGImage>() ?? stroke.AddComponent<SVGImage>();
            svgMeshList.Add(filler);
            filler.Fill(svgDataList[i]);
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
        var k = Math.Min(m_curStrokeIndex, svgMeshList.Count);
        var parts = new (Mesh2D?, Matrix4x4)[k];
        for (var i = 0; i < k; i++) parts[i] = combineInstances[i];
        imgWriteWord.SetMesh(Mesh2D.Combine(parts));
    }

    /// <summary>The current stroke's outline on its graphic; the paint shows only inside it.</summary>
    protected void ShowCurrentOutline()
    {
        var i = m_curStrokeIndex;
        if (i < 0 || i >= svgMeshList.Count) return;
        rawImageMark.SetMesh(svgMeshList[i].mesh ?? Mesh2D.Empty);
        // an outline that could not be read bounds nothing: the paint then shows as painted
        drawComponent.rawImage.Mask = _placedOutlines[i];
    }

    /// <summary>Resamples the current stroke's median: extra points every 60 units along segments longer than 100.</summary>
    public void formatSvgMedian()
    {
        var medians = Medians;
        m_svgMedian = medians != null && m_curStrokeIndex < medians.Count ? medians[m_curStrokeIndex] ?? new() : new();
        StrokeMath.Resample(m_svgMedian, svgMedianList);
    }

    public float angle_360(Vector3 from_, Vector3 to_) => StrokeMath.Angle360(from_, to_);

    /// <summary>Lays out the current stroke and starts revealing its marks; nothing after the last stroke.</summary>
    public void refreshWordStrokePath()
    {
        if (m_curStrokeIndex >= m_svgStrokes.Count) return;
        formatSvgMedian();
        m_DotPathIndex = 0;
        curStrokeMisses = 0;
        // a reveal still running for the previous stroke would show marks that are gone
        CancelInvoke("_DotPathShow");
        if (svgMedianList.Count < 2)
        {
            Log.Error($"Stroke {m_curStrokeIndex} has no usable centre line; it is written for the child");
            foreach (var m in medianWriteObj) m.Destroy();
            medianWriteObj.Clear();
            return;
        }
        LayOutPath();
        InvokeRepeating("_DotPathShow", 0.2f, 0.08f);
    }

    private void LayOutPath()
    {
        var pts = svgMedianList;
        var n = pts.Count;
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
        SetAngle(imageStart, angle_360(pts[1], pts[0]));

        foreach (var m in medianWriteObj) m.Destroy();
        medianWriteObj.Clear();
        for (var i = 0; i < n; i++)
        {
            var mark = imageDot.Clone(ImageDotManager);
            mark.Name = "imageDot" + i;
            mark.LocalPosition = pts[i];
            mark.LocalScale = Vector3.One;
            mark.SiblingIndex = 1;
            var target = mark.ChildCount > 0 ? mark.GetChild(0) : mark;
            target.Name = "WritePath-" + i;
            if (i < n - 1) SetAngle(target, angle_360(pts[i + 1], pts[i]));
            else SetAngle(mark, angle_360(pts[n - 1], pts[n - 2]));
            medianWriteObj.Add(mark);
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
        if (m_DotPathIndex >= medianWriteObj.Count)
        {
            CancelInvoke("_DotPathShow");
            return;
        }
        var mark = medianWriteObj[m_DotPathIndex];
        mark.SetActive(true);
        imageEnd.LocalPosition = mark.LocalPosition;
        m_DotPathIndex++;
    }

    /// <summary>Press on the start marker: begins writing the current stroke.</summary>
    public void OnBtnDownStartRead()
    {
        if (isWriteWord || isHinting || isFromMemory) return;
        if (m_curStrokeIndex >= m_svgStrokes.Count) return;
        drawComponent.Clear();
        imageStart.LocalScale = new Vector3(1.2f, 1.2f, 1);
        autoReadAnimationIndex = 0;
        ShowCurrentOutline();
        SetBrushAt(0);
        isWriteWord = true;
        isTouchWriteWord = true;
        _carefulStroke = CarefulTracing;
        fingerTrace.Clear();
        if (_carefulStroke) SampleFinger();
    }

    /// <summary>Release of that press: the brush finishes the rest of the stroke by itself.</summary>
    public void OnBtnUpStartRead()
    {
        imageStart.LocalScale = Vector3.One;
        // a release whose press was ignored (the stroke is already finishing) starts nothing
        if (!isTouchWriteWord) return;
        isTouchWriteWord = false;
        if (_carefulStroke)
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
        var k = autoReadAnimationIndex;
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
        autoReadAnimationIndex = k + 1;
    }

    /// <summary>Counts the stroke and lays out the next one.</summary>
    public void refreshWriteWord()
    {
        if (_carefulStroke) OnCarefulStrokeCounted(m_curStrokeIndex, curStrokeMisses == 0, curStrokeMisses);
        if (isFromMemory) MemoryStrokeCounted();
        _carefulStroke = false;
        isWriteWord = false;
        m_curStrokeIndex++;
        showWriteWordUI();
        LayOutUsableStroke();
        if (m_curStrokeIndex >= m_svgStrokes.Count) FinishCharacter();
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
        if (isTouchWriteWord && _carefulStroke) SampleFinger();
        PulseAtPressOffStart();
        _drowWord();
    }

    // what lies under the finger, asked every frame of a trace
    private readonly List<UIHit> _hits = new();

    /// <summary>The tracing rule: a mark one to five points ahead under the finger moves progress there.</summary>
    public void GetWritePathUI()
    {
        if (canvasRect == null || !isTouchWriteWord) return;
        var n = svgMedianList.Count;
        if (autoReadAnimationIndex >= n - 1) return;
        var input = Engine.Input;
        var screen = input.TouchCount > 0 ? input.GetTouch(0).Position : input.PointerPosition;
        foreach (var hit in Engine.UI.RaycastAll(screen, _hits))
        {
            var name = hit.Object.Name;
            if (!name.Contains("WritePath", StringComparison.Ordinal)) continue;
            // "WritePath-N": exactly one dash, a plain number after it (read in place: this runs every frame of a trace)
            var dash = name.IndexOf('-');
            if (dash < 0 || name.IndexOf('-', dash + 1) >= 0
                || !int.TryParse(name.AsSpan(dash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var a)) continue;
            var k = autoReadAnimationIndex;
            if (a < k + 1 || a > k + 5 || a >= n) continue;
            autoReadAnimationIndex = a;
            PaintTo(a);
        }
    }

    /// <summary>Marker following: passed marks hidden, the start marker on the last point reached, pointing on.</summary>
    public void _drowWord()
    {
        if (!isWriteWord) return;
        var n = svgMedianList.Count;
        if (n == 0) return;
        var k = autoReadAnimationIndex;
        for (var i = 0; i < k && i < medianWriteObj.Count; i++) medianWriteObj[i].SetActive(false);
        var a = Math.Min(k, n - 1);
        var b = Math.Min(k + 1, n - 1);
        if (a != b) SetAngle(imageStart, angle_360(svgMedianList[b], svgMedianList[a]));
        imageStart.LocalPosition = svgMedianList[a];
    }

    private void SetBrushAt(int i)
    {
        if (i >= svgMedianList.Count) return;
        drawComponent.m_mousePos = svgMedianList[i];
        drawComponent.m_lastMousePos = svgMedianList[i];
    }

    private void PaintTo(int i)
    {
        drawComponent.m_mousePos = svgMedianList[i];
        drawComponent.PaintAuto();
        drawComponent.m_lastMousePos = svgMedianList[i];
    }

    // ---- careful tracing ----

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

    private void SampleFinger()
    {
        if (ToFrame(PointerScreen()) is not { } p) return;
        if (fingerTrace.Count == 0 || Vector2.DistanceSquared(fingerTrace[^1], p) > 0.25f) fingerTrace.Add(p);
    }

    /// <summary>Judges the finished press; false when it missed and the stroke is not (yet) counted.</summary>
    private bool JudgeCarefully()
    {
        var verdict = TraceJudge.Judge(fingerTrace, svgMedianList);
        if (verdict == TraceVerdict.Followed) return true;
        curStrokeMisses++;
        Log.Info($"Careful tracing: stroke {m_curStrokeIndex} missed ({verdict}), miss {curStrokeMisses}");
        // no child is ever stuck: the third miss counts as the plain rule would
        if (curStrokeMisses >= MissesBeforeAccept) return true;
        PlayEffect(MissClip);
        var hint = curStrokeMisses == MissesBeforeHint;
        ShowMiss(() =>
        {
            ResetStroke();
            if (hint) StartHint();
        });
        return false;
    }

    /// <summary>
    /// A miss made plain without sound: the green ink goes at once and the stroke shows in the miss
    /// colour, while the start disc goes back from where the finger left it to the stroke's start
    /// and shakes; then the outline takes its own colour again and the stroke is ready.
    /// </summary>
    private void ShowMiss(Action then)
    {
        drawComponent.Owner.KillTweens();
        drawComponent.Clear();
        drawComponent.rawImage.Alpha = 1f;
        ShowCurrentOutline();
        drawComponent.rawImage.Mask = Mesh2D.Empty;
        var rest = _outlineColor ??= rawImageMark.Color;
        rawImageMark.Color = missColor;
        isShowingMiss = true;
        // the marks passed come back at once: the disc is on its way to the start
        autoReadAnimationIndex = 0;
        for (var i = 0; i < m_DotPathIndex && i < medianWriteObj.Count; i++) medianWriteObj[i].SetActive(true);
        var from = imageStart.LocalPosition;
        var to = svgMedianList.Count > 0 ? svgMedianList[0] : from;
        var disc = imageStart.FindChild("disc");
        var t = 0f;
        rawImageMark.Owner.KillTweens();
        rawImageMark.Owner.TweenFloat(() => t, v =>
        {
            t = v;
            // back in the first 40%, then a shake that dies away; the colour holds, then eases back
            var back = Math.Min(1f, v / 0.4f);
            imageStart.LocalPosition = Vector3.Lerp(from, to, Easing.Evaluate(Ease.OutQuad, back));
            var shake = Math.Max(0f, (v - 0.4f) / 0.6f);
            if (disc != null) disc.LocalPosition = new Vector3(MissShake * MathF.Sin(shake * 3 * 2 * MathF.PI) * (1 - shake), 0, 0);
            rawImageMark.Color = Rgba.Lerp(missColor, rest, Math.Max(0f, (v - 0.6f) / 0.4f));
        }, 1f, MissSeconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            EndMissLook();
            then();
        });
    }

    // the outline in its own colour and the disc in its place again
    private void EndMissLook()
    {
        rawImageMark.Owner.KillTweens();
        if (_outlineColor is { } rest) rawImageMark.Color = rest;
        var disc = imageStart.FindChild("disc");
        if (disc != null) disc.LocalPosition = Vector3.Zero;
        isShowingMiss = false;
    }

    private void PlayEffect(string path)
    {
        _effects ??= Owner.AddComponent<AudioPlayer>();
        _effects.Play(Engine.Resources.LoadAudioClip(path));
    }

    /// <summary>The paint fades back to nothing, then is cleared and shown again at full strength.</summary>
    private void FadeInk(Action then)
    {
        var raw = drawComponent.rawImage;
        drawComponent.Owner.KillTweens();
        drawComponent.Owner.TweenFloat(() => raw.Alpha, a => raw.Alpha = a, 0f, FadeSeconds).OnComplete(() =>
        {
            drawComponent.Clear();
            raw.Alpha = 1f;
            then();
        });
    }

    /// <summary>The stroke is ready again: nothing painted, its revealed marks back, the start marker at its start.</summary>
    private void ResetStroke()
    {
        autoReadAnimationIndex = 0;
        isWriteWord = false;
        for (var i = 0; i < m_DotPathIndex && i < medianWriteObj.Count; i++) medianWriteObj[i].SetActive(true);
        if (svgMedianList.Count >= 2)
        {
            imageStart.LocalPosition = svgMedianList[0];
            SetAngle(imageStart, angle_360(svgMedianList[1], svgMedianList[0]));
        }
    }

    /// <summary>After two misses the brush shows the stroke once, from its start, as a press and release would.</summary>
    private void StartHint()
    {
        if (svgMedianList.Count < 2) return;
        isHinting = true;
        hintIndex = 0;
        CancelInvoke("_HintAnimation");
        InvokeRepeating("_HintAnimation", 0.2f, 0.1f);
    }

    /// <summary>Hint tick: outline and brush at the start, then one point every 0.1 s, a short hold, and the ink fades.</summary>
    public void _HintAnimation()
    {
        var n = svgMedianList.Count;
        var i = hintIndex++;
        if (i == 0)
        {
            drawComponent.Clear();
            ShowCurrentOutline();
            SetBrushAt(0);
        }
        else if (i < n)
        {
            PaintTo(i);
            // the start disc leads the brush, as a finger would
            imageStart.LocalPosition = svgMedianList[i];
        }
        else if (i == n + 4)
        {
            CancelInvoke("_HintAnimation");
            FadeInk(() =>
            {
                ResetStroke();
                isHinting = false;
            });
        }
    }

    /// <summary>A press on the current stroke but off the start disc makes the disc pulse, to show where to begin.</summary>
    private void PulseAtPressOffStart()
    {
        var input = Engine.Input;
        var pressed = input.TouchCount > 0 ? input.GetTouch(0).Phase == TouchPhase.Began : input.PointerPressed;
        if (!pressed || isWriteWord || isHinting || canvasRect == null || svgMedianList.Count < 2) return;
        if (m_curStrokeIndex >= m_svgStrokes.Count || !imageStart.ActiveInHierarchy) return;
        var screen = PointerScreen();
        if (ToFrame(screen) is not { } p) return;
        var start = new Vector2(svgMedianList[0].X, svgMedianList[0].Y);
        if (Vector2.Distance(p, start) <= imageStart.Size.X / 2) return;
        if (TraceJudge.DistanceToLine(p, svgMedianList) > TraceJudge.BandHalfWidth) return;
        // only a press that reaches this surface: not one on a panel or popup above it
        var hits = Engine.UI.RaycastAll(screen);
        if (hits.Count > 0 && !IsOnThisSurface(hits[0].Object)) return;
        var disc = imageStart.FindChild("disc") ?? imageStart;
        disc.KillTweens();
        disc.LocalScale = new Vector3(1.35f, 1.35f, 1);
        disc.TweenScale(1f, 0.45f).SetEase(Ease.OutBack);
        startPulseCount++;
    }

    private bool IsOnThisSurface(SceneObject hit)
    {
        for (var o = hit; o != null; o = o.Parent) if (o == Owner) return true;
        for (var o = Owner.Parent; o != null; o = o.Parent) if (o == hit) return true;
        return false;
    }

    /// <summary>Only logs: a hook the layout may bind to a mark.</summary>
    public void OnPathDown(int index) => Log.Info("OnPathDown" + index);
}

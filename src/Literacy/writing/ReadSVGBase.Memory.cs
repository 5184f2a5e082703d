using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>How one character went when written from memory.</summary>
/// <param name="Strokes">The strokes judged (a stroke without a usable centre line is written for the child and not judged).</param>
/// <param name="Right">Strokes that matched at the first try.</param>
/// <param name="Misses">Tries that did not match, over all strokes.</param>
/// <param name="Drawn">Strokes drawn for the child after the third miss.</param>
public readonly record struct MemoryResult(int Strokes, int Right, int Misses, int Drawn);

/// <summary>
/// Writing from memory: the grid shows no outline, no marks and no start disc; the child draws
/// each stroke freely with the brush, and on release the stroke is judged against its centre
/// line (<see cref="MemoryJudge"/>). A match turns the stroke into its neat written form; a miss
/// shakes the child's ink away; after the second miss the stroke's outline shows for a moment,
/// and after the third the brush draws the stroke for the child, as a press and release would in
/// tracing.
/// </summary>
public abstract partial class ReadSVGBase
{
    /// <summary>The invisible touch area over the frame that takes the free strokes; the layout sets it.</summary>
    public SceneObject? memoryPad;
    /// <summary>Whether the character being shown is written from memory (the setting when it began).</summary>
    public bool isFromMemory;
    /// <summary>The stroke's outline is showing after the second miss.</summary>
    public bool isOutlineShown;
    /// <summary>The brush is drawing the stroke for the child after the third miss.</summary>
    public bool isDrawnForChild;
    /// <summary>The last verdict, for the log and the tests.</summary>
    public MemoryVerdict lastMemoryVerdict;
    public int memoryStrokes, memoryRight, memoryMisses, memoryDrawn;

    /// <summary>How long the outline shows after the second miss, then it fades in <see cref="FadeSeconds"/>.</summary>
    public const float OutlineSeconds = 1.5f;
    /// <summary>A free stroke's brush: 620 / <see cref="Draw.SizeSpan"/> of the frame, about 90 units, a felt pen rather than the tracing brush that fills a whole stroke.</summary>
    public const int MemoryBrushSize = 620;

    /// <summary>Whether characters are written from memory; only the write step asks the parents' setting.</summary>
    protected virtual bool MemoryWriting => false;

    /// <summary>A character written from memory is finished; the write step stores how it went.</summary>
    protected virtual void OnMemoryCharacterWritten(MemoryResult result) { }

    // what BeginCharacter sets up for writing from memory (or takes away, for tracing)
    private void BeginMemory()
    {
        isFromMemory = MemoryWriting;
        isOutlineShown = false;
        isDrawnForChild = false;
        memoryStrokes = memoryRight = memoryMisses = memoryDrawn = 0;
        CancelInvoke("_HideMemoryOutline");
        rawImageMark.Owner.KillTweens();
        if (_outlineColor is { } rest) rawImageMark.Color = rest;
        drawComponent.Owner.LocalPosition = Vector3.Zero;
        imgWord.Owner.SetActive(!isFromMemory);
        ImageDotManager.SetActive(!isFromMemory);
        memoryPad?.SetActive(isFromMemory);
        if (isFromMemory)
        {
            drawComponent.SetProperty(brushColor, MemoryBrushSize);
            Log.Info("Writing from memory");
        }
    }

    /// <summary>A press on the empty grid: a free stroke begins where the finger is.</summary>
    public void OnMemoryDown()
    {
        if (!isFromMemory || isWriteWord || isShowingMiss || isDrawnForChild) return;
        if (m_curStrokeIndex >= m_svgStrokes.Count || svgMedianList.Count < 2) return;
        if (ToFrame(PointerScreen()) is not { } p) return;
        drawComponent.Owner.KillTweens();
        drawComponent.Clear();
        drawComponent.rawImage.Alpha = 1f;
        drawComponent.Owner.LocalPosition = Vector3.Zero;
        drawComponent.SetProperty(brushColor, MemoryBrushSize);
        // the free ink is not bounded by an outline the child cannot see
        drawComponent.rawImage.Mask = null;
        fingerTrace.Clear();
        fingerTrace.Add(p);
        drawComponent.m_mousePos = drawComponent.m_lastMousePos = new Vector3(p, 0);
        // a dot shows at once where the finger is down
        drawComponent.PaintAuto();
        isTouchWriteWord = true;
    }

    /// <summary>The finger lifts: the free stroke is judged.</summary>
    public void OnMemoryUp()
    {
        if (!isTouchWriteWord || !isFromMemory) return;
        isTouchWriteWord = false;
        FollowFinger();
        var others = new List<IReadOnlyList<Vector3>>();
        var medians = Medians;
        for (var i = 0; medians != null && i < medians.Count; i++)
        {
            if (i == m_curStrokeIndex) continue;
            var line = new List<Vector3>();
            StrokeMath.Resample(medians[i], line);
            others.Add(line);
        }
        var verdict = MemoryJudge.Judge(fingerTrace, svgMedianList, others, out var m);
        lastMemoryVerdict = verdict;
        Log.Info($"From memory: stroke {m_curStrokeIndex} {verdict} (place {m.Place:F0}, shape {m.Shape:F0}, turn {m.Turn:F0}, drawn {m.DrawnLength:F0} of {m.StrokeLength:F0})");
        if (verdict == MemoryVerdict.Matched)
        {
            drawComponent.Clear();
            refreshWriteWord();
            return;
        }
        // a touch is not a try: the ink goes and nothing is counted
        if (verdict == MemoryVerdict.NoStroke)
        {
            drawComponent.Clear();
            return;
        }
        curStrokeMisses++;
        if (curStrokeMisses >= MissesBeforeAccept)
        {
            DrawForChild();
            return;
        }
        PlayEffect(MissClip);
        var outline = curStrokeMisses == MissesBeforeHint;
        ShakeInkAway(() =>
        {
            if (outline) ShowMemoryOutline();
        });
    }

    private void MemoryUpdate()
    {
        if (isTouchWriteWord) FollowFinger();
    }

    // the brush follows the finger, and the path is kept for the judge
    private void FollowFinger()
    {
        if (ToFrame(PointerScreen()) is not { } p) return;
        if (fingerTrace.Count > 0 && Vector2.DistanceSquared(fingerTrace[^1], p) <= 0.25f) return;
        fingerTrace.Add(p);
        drawComponent.m_mousePos = new Vector3(p, 0);
        drawComponent.PaintAuto();
        drawComponent.m_lastMousePos = drawComponent.m_mousePos;
    }

    /// <summary>A miss without its outline: the child's ink shakes side to side and fades, then the grid is empty again.</summary>
    private void ShakeInkAway(Action then)
    {
        var paint = drawComponent.Owner;
        var raw = drawComponent.rawImage;
        paint.KillTweens();
        isShowingMiss = true;
        var t = 0f;
        paint.TweenFloat(() => t, v =>
        {
            t = v;
            paint.LocalPosition = new Vector3(MissShake * 2 * MathF.Sin(v * 3 * 2 * MathF.PI) * (1 - v), 0, 0);
            raw.Alpha = 1f - Math.Max(0f, (v - 0.4f) / 0.6f);
        }, 1f, MissSeconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            drawComponent.Clear();
            raw.Alpha = 1f;
            paint.LocalPosition = Vector3.Zero;
            isShowingMiss = false;
            then();
        });
    }

    /// <summary>After the second miss, the stroke's outline shows for a moment; the child may write over it.</summary>
    private void ShowMemoryOutline()
    {
        var i = m_curStrokeIndex;
        if (i < 0 || i >= svgMeshList.Count) return;
        rawImageMark.Owner.KillTweens();
        var rest = _outlineColor ??= rawImageMark.Color;
        rawImageMark.Color = rest;
        rawImageMark.SetMesh(svgMeshList[i].mesh ?? Mesh2D.Empty);
        isOutlineShown = true;
        CancelInvoke("_HideMemoryOutline");
        Invoke("_HideMemoryOutline", OutlineSeconds);
    }

    /// <summary>The outline fades back to nothing.</summary>
    public void _HideMemoryOutline()
    {
        var rest = _outlineColor ?? rawImageMark.Color;
        var a = 1f;
        rawImageMark.Owner.KillTweens();
        rawImageMark.Owner.TweenFloat(() => a, v =>
        {
            a = v;
            rawImageMark.Color = rest.WithAlpha(rest.A * v);
        }, 0f, FadeSeconds).OnComplete(HideMemoryOutlineNow);
    }

    private void HideMemoryOutlineNow()
    {
        CancelInvoke("_HideMemoryOutline");
        rawImageMark.Owner.KillTweens();
        rawImageMark.SetMesh(Mesh2D.Empty);
        if (_outlineColor is { } rest) rawImageMark.Color = rest;
        isOutlineShown = false;
    }

    /// <summary>After the third miss the brush draws the stroke for the child, inside its outline, point by point.</summary>
    private void DrawForChild()
    {
        HideMemoryOutlineNow();
        drawComponent.Owner.KillTweens();
        drawComponent.Clear();
        drawComponent.rawImage.Alpha = 1f;
        drawComponent.Owner.LocalPosition = Vector3.Zero;
        drawComponent.SetProperty(brushColor, BrushSize);
        isDrawnForChild = true;
        isWriteWord = true;
        autoReadAnimationIndex = 0;
        AutoReadWordAnimation();
    }

    // refreshWriteWord counts a stroke written from memory: matched, or drawn for the child
    private void MemoryStrokeCounted()
    {
        memoryStrokes++;
        if (isDrawnForChild) memoryDrawn++;
        else if (curStrokeMisses == 0) memoryRight++;
        memoryMisses += curStrokeMisses;
        isDrawnForChild = false;
        HideMemoryOutlineNow();
        drawComponent.Clear();
        drawComponent.SetProperty(brushColor, MemoryBrushSize);
    }

    // every stroke written: the result is stored and the start disc comes back for its flight to the nest
    private void MemoryCharacterDone()
    {
        OnMemoryCharacterWritten(new MemoryResult(memoryStrokes, memoryRight, memoryMisses, memoryDrawn));
        memoryPad?.SetActive(false);
        foreach (var mark in medianWriteObj) mark.SetActive(false);
        imageEnd.SetActive(false);
        ImageDotManager.SetActive(true);
        imageStart.SetActive(true);
        if (svgMedianList.Count > 0) imageStart.LocalPosition = svgMedianList[^1];
    }
}

/// <summary>Press and release on the empty grid while writing from memory, handed to the tracing component.</summary>
public sealed class MemoryPadInput : Component, IPointerDownHandler, IPointerUpHandler
{
    public ReadSVGBase reader = null!;

    public void OnPointerDown(PointerEvent e) => reader.OnMemoryDown();

    public void OnPointerUp(PointerEvent e) => reader.OnMemoryUp();
}

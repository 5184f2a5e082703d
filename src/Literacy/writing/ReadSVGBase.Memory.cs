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
    public SceneObject? memoryPad { get; private set; }

    // how the character being written from memory is going
    private sealed record MemoryState
    {
        public bool On;             // the setting when the character began
        public bool DrawnForChild;  // the brush is drawing the stroke after the third miss
        public MemoryVerdict LastVerdict;
        public int Strokes, Right, Misses, Drawn;
    }
    private readonly MemoryState _memory = new();

    /// <summary>Whether the character being shown is written from memory (the setting when it began).</summary>
    public bool isFromMemory => _memory.On;
    /// <summary>The stroke's outline is showing after the second miss.</summary>
    public bool isOutlineShown => _hints.OutlineShown;
    /// <summary>The brush is drawing the stroke for the child after the third miss.</summary>
    public bool isDrawnForChild => _memory.DrawnForChild;
    /// <summary>The last verdict, for the log and the tests.</summary>
    public MemoryVerdict lastMemoryVerdict => _memory.LastVerdict;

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
        _memory.On = MemoryWriting;
        _memory.DrawnForChild = false;
        _memory.Strokes = _memory.Right = _memory.Misses = _memory.Drawn = 0;
        CancelInvoke("_HideMemoryOutline");
        _hints.ResetMemory();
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
        if (!isFromMemory || _press.Writing || isShowingMiss || isDrawnForChild) return;
        if (_layout.IsDone || !_layout.IsTraceable) return;
        if (ToFrame(PointerScreen()) is not { } p) return;
        _hints.ClearForBrush();
        drawComponent.SetProperty(brushColor, MemoryBrushSize);
        // the free ink is not bounded by an outline the child cannot see
        drawComponent.rawImage.Mask = null;
        _tries.NewPress();
        _tries.Sample(p);
        // a dot shows at once where the finger is down
        drawComponent.StartWrite(new Vector3(p, 0));
        drawComponent.PaintAuto();
        _press.Touching = true;
    }

    /// <summary>The finger lifts: the free stroke is judged.</summary>
    public void OnMemoryUp()
    {
        if (!_press.Touching || !isFromMemory) return;
        _press.Touching = false;
        FollowFinger();
        var others = _layout.OtherLines(Medians);
        var verdict = MemoryJudge.Judge(fingerTrace, svgMedianList, others, out var m);
        _memory.LastVerdict = verdict;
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
        var misses = _tries.CountMiss();
        if (misses >= MissesBeforeAccept)
        {
            DrawForChild();
            return;
        }
        _hints.PlayMissSound();
        var outline = misses == MissesBeforeHint;
        _hints.ShakeInkAway(() =>
        {
            if (outline) ShowMemoryOutline();
        });
    }

    private void MemoryUpdate()
    {
        if (_press.Touching) FollowFinger();
    }

    // the brush follows the finger, and the path is kept for the judge
    private void FollowFinger()
    {
        if (ToFrame(PointerScreen()) is not { } p || !_tries.Sample(p)) return;
        drawComponent.WritingAuto(new Vector3(p, 0));
    }

    /// <summary>After the second miss, the stroke's outline shows for a moment; the child may write over it.</summary>
    private void ShowMemoryOutline()
    {
        var i = m_curStrokeIndex;
        if (i < 0 || i >= _svgMeshes.Count) return;
        _hints.ShowOutline(_svgMeshes[i].mesh ?? Mesh2D.Empty);
        CancelInvoke("_HideMemoryOutline");
        Invoke("_HideMemoryOutline", OutlineSeconds);
    }

    /// <summary>The outline fades back to nothing.</summary>
    public void _HideMemoryOutline() => _hints.FadeOutline(HideMemoryOutlineNow);

    private void HideMemoryOutlineNow()
    {
        CancelInvoke("_HideMemoryOutline");
        _hints.HideOutline();
    }

    /// <summary>After the third miss the brush draws the stroke for the child, inside its outline, point by point.</summary>
    private void DrawForChild()
    {
        HideMemoryOutlineNow();
        _hints.ClearForBrush();
        drawComponent.SetProperty(brushColor, BrushSize);
        _memory.DrawnForChild = true;
        _press.Writing = true;
        _press.Progress = 0;
        AutoReadWordAnimation();
    }

    // refreshWriteWord counts a stroke written from memory: matched, or drawn for the child
    private void MemoryStrokeCounted()
    {
        _memory.Strokes++;
        if (isDrawnForChild) _memory.Drawn++;
        else if (curStrokeMisses == 0) _memory.Right++;
        _memory.Misses += curStrokeMisses;
        _memory.DrawnForChild = false;
        HideMemoryOutlineNow();
        drawComponent.Clear();
        drawComponent.SetProperty(brushColor, MemoryBrushSize);
    }

    // every stroke written: the result is stored and the start disc comes back for its flight to the nest
    private void MemoryCharacterDone()
    {
        OnMemoryCharacterWritten(new MemoryResult(_memory.Strokes, _memory.Right, _memory.Misses, _memory.Drawn));
        memoryPad?.SetActive(false);
        foreach (var mark in _marks) mark.SetActive(false);
        imageEnd.SetActive(false);
        ImageDotManager.SetActive(true);
        imageStart.SetActive(true);
        if (svgMedianList.Count > 0) imageStart.LocalPosition = svgMedianList[^1];
    }
}

/// <summary>Press and release on the empty grid while writing from memory, handed to the tracing component.</summary>
public sealed class MemoryPadInput : Component, IPointerDownHandler, IPointerUpHandler
{
    public ReadSVGBase reader { get; private set; } = null!;

    public static MemoryPadInput AddTo(SceneObject pad, ReadSVGBase reader)
    {
        var input = pad.AddComponent<MemoryPadInput>();
        input.reader = reader;
        return input;
    }

    public void OnPointerDown(PointerEvent e) => reader.OnMemoryDown();

    public void OnPointerUp(PointerEvent e) => reader.OnMemoryUp();
}

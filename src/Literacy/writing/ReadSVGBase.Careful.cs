using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Careful tracing, a parents' setting: a press is judged on release (<see cref="StrokeTries"/>),
/// a miss is shown and the stroke waits at its start again, the second miss brings the stroke's
/// demonstration (<see cref="HintPlayer"/>), and the third counts. A press on the stroke away from
/// the start disc makes the disc pulse, to show where to begin.
/// </summary>
public abstract partial class ReadSVGBase
{
    /// <summary>Misses of the current stroke in careful tracing; the third is accepted.</summary>
    public int curStrokeMisses => _tries.Misses;
    /// <summary>The finger's path of the current press, in the character frame.</summary>
    public IReadOnlyList<Vector2> fingerTrace => _tries.Finger;
    /// <summary>The stroke's demonstration is playing after two misses.</summary>
    public bool isHinting => _hints.Playing;
    /// <summary>How often the start disc has pulsed at a press on the stroke away from it.</summary>
    public int startPulseCount => _press.StartPulses;
    /// <summary>A miss is showing (until the stroke is ready again).</summary>
    public bool isShowingMiss => _hints.ShowingMiss;

    public const int MissesBeforeHint = StrokeTries.MissesBeforeHint;
    public const int MissesBeforeAccept = StrokeTries.MissesBeforeAccept;
    public const string MissClip = HintPlayer.MissClip;
    public const float FadeSeconds = HintPlayer.FadeSeconds;
    public const float MissSeconds = HintPlayer.MissSeconds;

    /// <summary>Whether strokes are judged carefully; only the write step asks the parents' setting.</summary>
    protected virtual bool CarefulTracing => false;

    /// <summary>A stroke counted while tracing carefully: whether at the first try, and its misses.</summary>
    protected virtual void OnCarefulStrokeCounted(int stroke, bool firstTry, int misses) { }

    private void SampleFinger()
    {
        if (ToFrame(PointerScreen()) is { } p) _tries.Sample(p);
    }

    /// <summary>Judges the finished press; false when it missed and the stroke is not (yet) counted.</summary>
    private bool JudgeCarefully()
    {
        var outcome = _tries.Judge(svgMedianList, out var verdict);
        if (verdict != TraceVerdict.Followed)
            Log.Info($"Careful tracing: stroke {m_curStrokeIndex} missed ({verdict}), miss {curStrokeMisses}");
        if (outcome == TryOutcome.Counted) return true;
        _hints.PlayMissSound();
        // the marks passed come back at once: the disc is on its way to the start
        _press.Progress = 0;
        ShowRevealedMarks();
        var to = svgMedianList.Count > 0 ? svgMedianList[0] : imageStart.LocalPosition;
        _hints.ShowMiss(to, () =>
        {
            ResetStroke();
            if (outcome == TryOutcome.MissedShowHint) StartHint();
        });
        return false;
    }

    private void ShowRevealedMarks()
    {
        for (var i = 0; i < _press.Revealed && i < _marks.Count; i++) _marks[i].SetActive(true);
    }

    /// <summary>The stroke is ready again: nothing painted, its revealed marks back, the start marker at its start.</summary>
    private void ResetStroke()
    {
        _press.Progress = 0;
        _press.Writing = false;
        ShowRevealedMarks();
        if (!_layout.IsTraceable) return;
        imageStart.LocalPosition = svgMedianList[0];
        SetAngle(imageStart, _layout.StartAngle);
    }

    /// <summary>After two misses the brush shows the stroke once, from its start, as a press and release would.</summary>
    private void StartHint()
    {
        if (!_hints.Start(svgMedianList)) return;
        CancelInvoke("_HintAnimation");
        InvokeRepeating("_HintAnimation", 0.2f, 0.1f);
    }

    /// <summary>Hint tick: outline and brush at the start, then one point every 0.1 s, a short hold, and the ink fades.</summary>
    public void _HintAnimation()
    {
        if (_hints.Tick(svgMedianList, ResetStroke)) CancelInvoke("_HintAnimation");
    }

    /// <summary>A press on the current stroke but off the start disc makes the disc pulse, to show where to begin.</summary>
    private void PulseAtPressOffStart()
    {
        var input = Engine.Input;
        var pressed = input.TouchCount > 0 ? input.GetTouch(0).Phase == TouchPhase.Began : input.PointerPressed;
        if (!pressed || _press.Writing || isHinting || canvasRect == null || !_layout.IsTraceable) return;
        if (_layout.IsDone || !imageStart.ActiveInHierarchy) return;
        var screen = PointerScreen();
        if (ToFrame(screen) is not { } p || !_layout.IsOnStrokeAwayFromStart(p, imageStart.Size.X / 2)) return;
        // only a press that reaches this surface: not one on a panel or popup above it
        var hits = Engine.UI.RaycastAll(screen);
        if (hits.Count > 0 && !IsOnThisSurface(hits[0].Object)) return;
        var disc = imageStart.FindChild("disc") ?? imageStart;
        disc.KillTweens();
        disc.LocalScale = new Vector3(1.35f, 1.35f, 1);
        disc.TweenScale(1f, 0.45f).SetEase(Ease.OutBack);
        _press.StartPulses++;
    }

    private bool IsOnThisSurface(SceneObject hit)
    {
        for (var o = hit; o != null; o = o.Parent) if (o == Owner) return true;
        for (var o = Owner.Parent; o != null; o = o.Parent) if (o == hit) return true;
        return false;
    }
}

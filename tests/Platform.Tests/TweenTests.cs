/*
 * Checks the easing curves as plain functions, and then tweens running on scene objects. Each
 * tween test starts a tween through an object's extension-style calls, steps its own headless
 * engine by fixed amounts, and reads the object's transform and the completion callback. The
 * engine keeps the running tweens in a list, which must be empty again once they complete or their
 * object is destroyed.
 */
using System.Numerics;
using Literacy.Platform;

namespace Platform.Tests;

public class TweenTests
{
    /// <summary>
    /// The values come from the enum itself, so a newly added easing is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_easing_starts_at_zero_and_ends_at_exactly_one(Ease ease)
    {
        // The ends are compared without tolerance, because a tween must land on its target and not
        // merely near it. The two range checks catch a jump close to either end but leave room for
        // a slight overshoot.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.9f, 1.1f);
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.1f, 0.1f);
    }

    /// <summary>
    /// The out form is the in form mirrored: OutQuad at 0.5 is 1 − 0.5² = 0.75. The in-out form
    /// runs each half at double speed and half height: at 0.25 it gives 0.5² / 2 = 0.125, and at
    /// 0.75 it gives 1 − 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    public void Variants_are_derived_from_their_family(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Tween_reaches_its_target_then_runs_its_completion_once()
    {
        using var e = TestEngine.Create();
        var o = new SceneObject(e, "o");
        var done = 0;
        o.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        e.Advance(0.5f, 0.1f);
        Assert.Equal(5f, o.LocalPosition.X, 3);
        Assert.Equal(0, done);
        // The total is now 1.1 s, past the end: the position stops exactly at the target, and the
        // finished tween leaves the engine's list.
        e.Advance(0.6f, 0.1f);
        Assert.Equal(new Vector3(10, 0, 0), o.LocalPosition);
        Assert.Equal(1, done);
        Assert.Equal(0, e.Tweens.Count);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_delay_captures_the_start_late()
    {
        using var e = TestEngine.Create();
        var o = new SceneObject(e, "o");
        o.TweenLocalX(8f, 1f).SetDelay(0.5f);
        o.LocalPosition = new Vector3(4, 0, 0); // moved before the delay ends: the tween starts from here
        // One second less the 0.5 s delay is half the duration, where OutQuad gives 0.75. From 4
        // to 8 that is 7; a start captured at creation would give 8 · 0.75 = 6.
        e.Advance(1f, 0.05f);
        Assert.Equal(4f + 4f * 0.75f, o.LocalPosition.X, 3);
    }

    [Fact]
    public void Kill_with_and_without_completion_and_pause_per_object()
    {
        using var e = TestEngine.Create();
        var a = new SceneObject(e, "a");
        var b = new SceneObject(e, "b");
        var log = new List<string>();
        var ta = a.TweenScale(2f, 1f).OnComplete(() => log.Add("a"));
        b.TweenScale(3f, 1f).OnComplete(() => log.Add("b"));
        e.Advance(0.2f, 0.1f);
        // Killing with completion jumps to the target and runs the callback within the call, with
        // no frame needed.
        ta.Kill(complete: true);
        Assert.Equal(new Vector3(2), a.LocalScale);
        Assert.Equal(["a"], log);
        b.PauseTweens();
        var before = b.LocalScale;
        e.Advance(0.5f, 0.1f);
        Assert.Equal(before, b.LocalScale);
        b.ResumeTweens();
        // b is resumed first, so from here only the kill can keep its callback from running during
        // the next 2 s.
        b.KillTweens();
        e.Advance(2f, 0.1f);
        Assert.Equal(["a"], log);
        ta.Kill(); // killing a finished tween does nothing
    }

    [Fact]
    public void Tweens_die_with_their_object_without_completing()
    {
        using var e = TestEngine.Create();
        var o = new SceneObject(e, "o");
        var done = false;
        o.TweenLocalY(5f, 1f).OnComplete(() => done = true);
        o.Destroy();
        e.Advance(2f, 0.1f);
        Assert.False(done);
        Assert.Equal(0, e.Tweens.Count);
    }

    [Fact]
    public void Rotation_tween_takes_the_short_way_round()
    {
        using var e = TestEngine.Create();
        var o = new SceneObject(e, "o") { LocalEulerAngles = new Vector3(0, 350, 0) };
        // From 350 to 10 the short way is +20, so half way is 360, the same as 0. The long way
        // would be at 180.
        o.TweenLocalEuler(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        e.Advance(0.5f, 0.1f);
        // The small nudge carries an angle just under 360 over the wrap; without it, rounding
        // could give about 360 where 0 is expected.
        Assert.Equal(0f, MathUtil.Normalize360(o.LocalEulerAngles.Y + 0.0001f), 1);
    }

    [Fact]
    public void Yoyo_loops_come_back_and_then_complete()
    {
        using var e = TestEngine.Create();
        var o = new SceneObject(e, "o");
        var done = false;
        // Each direction counts as one loop, so two loops of 0.5 s go out and back in one second,
        // and completion waits for the second.
        o.TweenLocalX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => done = true);
        e.Advance(0.5f, 0.05f);
        Assert.Equal(1f, o.LocalPosition.X, 2);
        e.Advance(0.55f, 0.05f);
        Assert.Equal(0f, o.LocalPosition.X, 2);
        Assert.True(done);
    }
}

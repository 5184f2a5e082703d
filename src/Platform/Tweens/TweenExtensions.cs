/*
 * Builds ready-made tweens on the runner of the object's engine. The factories share one pattern:
 * a local from is captured by two lambdas, the first filling it when the tween starts, the second
 * blending from it to the target and writing the result to the object. Nothing stops an earlier
 * tween of the same property; both run, and the one created later writes last in each tick.
 */
using System.Numerics;

namespace Literacy.Platform;

/// <summary>The common tweens of a scene object: position, world x/y, rotation, scale, UI alpha.</summary>
public static class TweenExtensions
{
    public static Tween TweenLocalPosition(this SceneObject o, Vector3 to, float duration)
    {
        var from = Vector3.Zero;
        // The start is read after any delay, so a move made during the delay is kept as the
        // starting point.
        return o.Engine.Tweens.Create(o, duration, () => from = o.LocalPosition, t => o.LocalPosition = Vector3.Lerp(from, to, t));
    }

    public static Tween TweenPosition(this SceneObject o, Vector3 to, float duration)
    {
        var from = Vector3.Zero;
        return o.Engine.Tweens.Create(o, duration, () => from = o.WorldPosition, t => o.WorldPosition = Vector3.Lerp(from, to, t));
    }

    public static Tween TweenWorldX(this SceneObject o, float to, float duration)
    {
        var from = 0f;
        return o.Engine.Tweens.Create(o, duration, () => from = o.WorldPosition.X, t =>
        {
            // The position is read afresh on each step and only X is replaced, so a TweenWorldY on
            // the same object can run at the same time.
            var p = o.WorldPosition;
            o.WorldPosition = p with { X = MathUtil.Lerp(from, to, t) };
        });
    }

    public static Tween TweenWorldY(this SceneObject o, float to, float duration)
    {
        var from = 0f;
        return o.Engine.Tweens.Create(o, duration, () => from = o.WorldPosition.Y, t =>
        {
            var p = o.WorldPosition;
            o.WorldPosition = p with { Y = MathUtil.Lerp(from, to, t) };
        });
    }

    public static Tween TweenLocalX(this SceneObject o, float to, float duration)
    {
        var from = 0f;
        return o.Engine.Tweens.Create(o, duration, () => from = o.LocalPosition.X, t => o.LocalPosition = o.LocalPosition with { X = MathUtil.Lerp(from, to, t) });
    }

    public static Tween TweenLocalY(this SceneObject o, float to, float duration)
    {
        var from = 0f;
        return o.Engine.Tweens.Create(o, duration, () => from = o.LocalPosition.Y, t => o.LocalPosition = o.LocalPosition with { Y = MathUtil.Lerp(from, to, t) });
    }

    /// <summary>Rotates to the given local Euler angles (degrees), interpolating each angle as given.</summary>
    public static Tween TweenLocalEuler(this SceneObject o, Vector3 to, float duration)
    {
        var from = Vector3.Zero;
        // Only the start is shifted, so the blend still ends on the angles given. From 0 to 360
        // the start becomes 360 and the object does not turn.
        return o.Engine.Tweens.Create(o, duration, () => from = Unwrap(o.LocalEulerAngles, to),
            t => o.LocalEulerAngles = Vector3.Lerp(from, to, t));
    }

    /// <summary>Rotates along the shortest arc to a world rotation.</summary>
    public static Tween TweenRotation(this SceneObject o, Quaternion to, float duration)
    {
        var from = Quaternion.Identity;
        return o.Engine.Tweens.Create(o, duration, () => from = o.WorldRotation, t => o.WorldRotation = Quaternion.Slerp(from, to, t));
    }

    public static Tween TweenScale(this SceneObject o, Vector3 to, float duration)
    {
        var from = Vector3.One;
        return o.Engine.Tweens.Create(o, duration, () => from = o.LocalScale, t => o.LocalScale = Vector3.Lerp(from, to, t));
    }

    public static Tween TweenScale(this SceneObject o, float to, float duration) => o.TweenScale(new Vector3(to), duration);

    /// <summary>Fades the object's canvas group when it has one, otherwise its graphic's alpha.</summary>
    public static Tween TweenAlpha(this SceneObject o, float to, float duration)
    {
        var from = 1f;
        // Looked up once, at the call, so a component added during the delay is not seen. With
        // neither present the tween still runs its time and completes, writing nothing.
        var group = o.GetComponent<CanvasGroup>();
        var graphic = o.GetComponent<Graphic>();
        return o.Engine.Tweens.Create(o, duration,
            () => from = group?.Alpha ?? graphic?.Alpha ?? 1f,
            t =>
            {
                var a = MathUtil.Lerp(from, to, t);
                if (group != null) group.Alpha = a;
                else if (graphic != null) graphic.Alpha = a;
            });
    }

    /// <summary>Any float: reads its start through get and writes through set.</summary>
    public static Tween TweenFloat(this SceneObject o, Func<float> get, Action<float> set, float to, float duration)
    {
        var from = 0f;
        // The start is read once, while set runs on every step past the delay. The object only
        // ties the tween to its lifetime and to the kill, pause and resume calls.
        return o.Engine.Tweens.Create(o, duration, () => from = get(), t => set(MathUtil.Lerp(from, to, t)));
    }

    /// <summary>
    /// Acts on tweens created for this object, not on those of its children.
    /// </summary>
    public static void KillTweens(this SceneObject o, bool complete = false) => o.Engine.Tweens.KillAll(o, complete);
    public static void PauseTweens(this SceneObject o) => o.Engine.Tweens.Pause(o);
    public static void ResumeTweens(this SceneObject o) => o.Engine.Tweens.Resume(o);

    // Brings each current angle within 180° of its target so a rotation takes the short way round.
    private static Vector3 Unwrap(Vector3 current, Vector3 target) =>
        new(Near(current.X, target.X), Near(current.Y, target.Y), Near(current.Z, target.Z));

    /// <summary>
    /// Shifts a by whole turns until it is at most 180 from target: 350 towards 10 becomes -10, so
    /// the blend covers 20 degrees, not 340. A gap of exactly 180 is left alone.
    /// </summary>
    private static float Near(float a, float target)
    {
        while (a - target > 180f) a -= 360f;
        while (target - a > 180f) a += 360f;
        return a;
    }
}

using System.Numerics;

namespace Literacy.Platform;

/// <summary>
/// Clips its object's subtree to the object's rect: nothing is drawn outside it and no hit lands
/// on a descendant outside it. Nested clips intersect.
/// </summary>
public sealed class ClipRect : Component
{
    /// <summary>Whether a point in the owner's local space (layout units, pivot origin) is inside the clip.</summary>
    public bool Contains(Vector2 local)
    {
        var (x, y, w, h) = Owner.LocalRect;
        return local.X >= x && local.X <= x + w && local.Y >= y && local.Y <= y + h;
    }

    /// <summary>The clip's corners transformed by a placement: the axis-aligned box around them.</summary>
    public (float X0, float Y0, float X1, float Y1) Bounds(Matrix4x4 placement)
    {
        var (x, y, w, h) = Owner.LocalRect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in new[] { new Vector2(x, y), new Vector2(x + w, y), new Vector2(x, y + h), new Vector2(x + w, y + h) })
        {
            var p = Vector2.Transform(c, placement);
            x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y);
            x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
        }
        return (x0, y0, x1, y1);
    }
}

using System.Numerics;

namespace Literacy.Platform;

/// <summary>A drawn UI element. It takes pointer hits inside its rect when RaycastTarget is set.</summary>
public abstract class Graphic : Component
{
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Multiplies the colour's alpha.</summary>
    public float Alpha { get; set; } = 1f;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Whether a local point (layout units, pivot origin) hits this element.</summary>
    public virtual bool Contains(Vector2 local)
    {
        var (x, y, w, h) = Owner.LocalRect;
        return local.X >= x && local.X <= x + w && local.Y >= y && local.Y <= y + h;
    }

    /// <summary>Draws in local space; alpha is the inherited group alpha.</summary>
    public abstract void Draw(IUIPainter painter, float alpha);

    protected Rgba Tint(float alpha) => Color with { A = Color.A * Alpha * alpha };
}

public enum ImageShape { Rectangle, Rounded, Ellipse }

/// <summary>A filled shape or a texture: rectangles, rounded cards, pills, circles, with border and soft shadow.</summary>
public sealed class Image : Graphic
{
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;
    /// <summary>Corner radius in layout units; a negative value means half the shorter side (a pill).</summary>
    public float CornerRadius { get; set; }
    public Rgba BorderColor { get; set; } = Rgba.Clear;
    public float BorderWidth { get; set; }
    public Rgba ShadowColor { get; set; } = Rgba.Clear;
    public Vector2 ShadowOffset { get; set; } = new(0, -8);
    public float ShadowSoftness { get; set; } = 24f;
    public Texture? Texture { get; set; }

    public float EffectiveRadius
    {
        get
        {
            var s = Owner.Size;
            return CornerRadius < 0 ? Math.Min(s.X, s.Y) / 2f : Math.Min(CornerRadius, Math.Min(s.X, s.Y) / 2f);
        }
    }

    public override bool Contains(Vector2 local)
    {
        if (Shape != ImageShape.Ellipse) return base.Contains(local);
        var (x, y, w, h) = Owner.LocalRect;
        if (w <= 0 || h <= 0) return false;
        var dx = (local.X - (x + w / 2)) / (w / 2);
        var dy = (local.Y - (y + h / 2)) / (h / 2);
        return dx * dx + dy * dy <= 1f;
    }

    public override void Draw(IUIPainter p, float alpha)
    {
        var (x, y, w, h) = Owner.LocalRect;
        var tint = Tint(alpha);
        var round = Shape != ImageShape.Ellipse || MathF.Abs(w - h) < 0.5f;
        if (ShadowColor.A > 0 && round)
        {
            // as dark as six stacked layers of the shadow colour, fading out over half the softness
            var a = ShadowColor.A * Alpha * alpha / 6 * 1.4f;
            var shadow = ShadowColor with { A = 1 - MathF.Pow(1 - Math.Min(a, 1f), 6) };
            var radius = Shape == ImageShape.Ellipse ? w / 2 : Shape == ImageShape.Rounded ? EffectiveRadius : 0;
            // an opaque plain shape hides the shadow's middle: only the band it leaves uncovered is drawn
            var hidden = Texture == null && tint.A >= 0.999f;
            p.SoftShadow(x + ShadowOffset.X, y + ShadowOffset.Y, w, h, radius, ShadowSoftness / 2, shadow, !hidden, ShadowOffset.Length() + 1);
        }
        else if (ShadowColor.A > 0)
        {
            // A soft shadow from a few widening, fading layers.
            const int layers = 6;
            for (var i = layers; i >= 1; i--)
            {
                var grow = ShadowSoftness * i / layers * 0.5f;
                var a = ShadowColor.A * Alpha * alpha / layers * 1.4f;
                var c = ShadowColor with { A = a };
                var sx = x + ShadowOffset.X - grow; var sy = y + ShadowOffset.Y - grow;
                if (Shape == ImageShape.Ellipse) p.FillEllipse(x + w / 2 + ShadowOffset.X, y + h / 2 + ShadowOffset.Y, w / 2 + grow, h / 2 + grow, c);
                else p.FillRoundedRect(sx, sy, w + 2 * grow, h + 2 * grow, EffectiveRadius + grow, c);
            }
        }
        if (Texture != null)
        {
            p.Texture(Texture, x, y, w, h, tint);
        }
        else if (tint.A > 0)
        {
            switch (Shape)
            {
                case ImageShape.Ellipse: p.FillEllipse(x + w / 2, y + h / 2, w / 2, h / 2, tint); break;
                case ImageShape.Rounded: p.FillRoundedRect(x, y, w, h, EffectiveRadius, tint); break;
                default: p.FillRect(x, y, w, h, tint); break;
            }
        }
        if (BorderWidth > 0 && BorderColor.A > 0)
        {
            var bc = BorderColor with { A = BorderColor.A * Alpha * alpha };
            if (Shape == ImageShape.Ellipse) p.StrokeEllipse(x + w / 2, y + h / 2, w / 2, h / 2, BorderWidth, bc);
            else p.StrokeRoundedRect(x, y, w, h, Shape == ImageShape.Rounded ? EffectiveRadius : 0, BorderWidth, bc);
        }
    }
}

/// <summary>Shows a texture (a render texture, for instance) stretched over the rect.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    public (float U0, float V0, float U1, float V1) UV { get; set; } = (0, 0, 1, 1);

    /// <summary>When set, the texture shows only inside these triangles (local units); the rect still fixes the mapping.</summary>
    public Mesh2D? Mask { get; set; }

    public override void Draw(IUIPainter p, float alpha)
    {
        if (Texture == null) return;
        var (x, y, w, h) = Owner.LocalRect;
        if (Mask != null)
        {
            if (Mask.Indices.Length > 0) p.TexturedTriangles(Mask.Vertices, Mask.Indices, Texture, x, y, w, h, Tint(alpha));
            return;
        }
        p.Texture(Texture, x, y, w, h, Tint(alpha), UV.U0, UV.V0, UV.U1, UV.V1);
    }
}

/// <summary>A graphic whose drawn mesh (local layout units) can be replaced.</summary>
public sealed class MeshGraphic : Graphic
{
    private Vector2[] _vertices = [];
    private int[] _indices = [];

    public ReadOnlySpan<Vector2> Vertices => _vertices;
    public ReadOnlySpan<int> Indices => _indices;

    public void SetMesh(Vector2[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in threes");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException("index out of range");
        _vertices = vertices;
        _indices = indices;
    }

    /// <summary>Shows a mesh (already checked when it was made), sharing its arrays.</summary>
    public void SetMesh(Mesh2D mesh)
    {
        _vertices = mesh.Vertices;
        _indices = mesh.Indices;
    }

    public override bool Contains(Vector2 local)
    {
        for (var i = 0; i + 2 < _indices.Length; i += 3)
            if (MeshMath.InTriangle(local, _vertices[_indices[i]], _vertices[_indices[i + 1]], _vertices[_indices[i + 2]])) return true;
        return false;
    }

    public override void Draw(IUIPainter p, float alpha)
    {
        if (_indices.Length == 0) return;
        p.Triangles(_vertices, _indices, Tint(alpha));
    }
}

/// <summary>An invisible element that takes every pointer hit inside its rect.</summary>
public sealed class TouchBlocker : Graphic
{
    public override void Draw(IUIPainter p, float alpha) { }
}

/// <summary>A text label in the CJK font: the sans face unless it asks for another.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 36f;
    public TextAlign Align { get; set; } = TextAlign.MiddleCenter;
    public bool Bold { get; set; }
    public FontFace Face { get; set; } = FontFace.Sans;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1.15f;
    public Rgba OutlineColor { get; set; } = Rgba.Clear;
    public float OutlineWidth { get; set; }

    public override void Draw(IUIPainter p, float alpha)
    {
        if (string.IsNullOrEmpty(Content)) return;
        var (x, y, w, h) = Owner.LocalRect;
        if (OutlineWidth > 0 && OutlineColor.A > 0)
        {
            var oc = OutlineColor with { A = OutlineColor.A * Alpha * alpha };
            var o = OutlineWidth;
            for (var i = 0; i < 8; i++)
            {
                var ang = i * MathF.PI / 4;
                p.Text(Content, x + MathF.Cos(ang) * o, y + MathF.Sin(ang) * o, w, h, FontSize, oc, Align, Bold, Face, Wrap, LineSpacing);
            }
        }
        p.Text(Content, x, y, w, h, FontSize, Tint(alpha), Align, Bold, Face, Wrap, LineSpacing);
    }
}

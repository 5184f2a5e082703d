namespace Literacy.Platform;

/// <summary>A backend that can run full-texture passes on the graphics processor.</summary>
public interface IRenderPassDevice
{
    /// <summary>Runs the material over every pixel of target, sampling source (may be the target itself).</summary>
    void Blit(Texture? source, RenderTexture target, Material material);

    /// <summary>As Blit, but only the pixels inside region (in the pass's UV space) are run and written.</summary>
    void Blit(Texture? source, RenderTexture target, Material material, UVRegion region);
}

/// <summary>A rectangle in a pass's UV space (u to the right, v up, 0..1).</summary>
public readonly record struct UVRegion(float MinU, float MinV, float MaxU, float MaxV)
{
    /// <summary>The box around a segment from a to b, grown by radius on every side.</summary>
    public static UVRegion AroundSegment(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float radius) =>
        new(Math.Min(a.X, b.X) - radius, Math.Min(a.Y, b.Y) - radius, Math.Max(a.X, b.X) + radius, Math.Max(a.Y, b.Y) + radius);
}

/// <summary>
/// Full-texture passes: a material's shader run over every pixel of a render texture. The shader
/// reads the source as its main texture ("_Tex"), gets the target size as "_TexSize" and writes the
/// whole target, so a pass whose source is its own target reads the previous content. Without a
/// pass device (headless) the pass is only counted on the target, so tests can see the work.
/// </summary>
public static class Graphics
{
    public static void Blit(Engine engine, Texture? source, RenderTexture target, Material material) => Blit(engine, source, target, material, null);

    /// <summary>
    /// A pass limited to a region: what a pass outside it would leave unchanged is not run at all
    /// (a brush segment touches a few hundred texels, not the whole texture).
    /// </summary>
    public static void Blit(Engine engine, Texture? source, RenderTexture target, Material material, UVRegion? region)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(material);
        if (target.IsReleased)
        {
            Log.Error($"Pass '{material.ShaderName}' skipped: its target was given back");
            return;
        }
        var device = engine.Backend as IRenderPassDevice;
        if (region is { } r) device?.Blit(source, target, material, r);
        else device?.Blit(source, target, material);
        target.MarkDrawn();
    }
}

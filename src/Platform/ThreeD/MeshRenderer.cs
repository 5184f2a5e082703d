namespace Literacy.Platform;

/// <summary>Draws a mesh with a material at its object's world placement, for every camera whose mask takes its layer.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    /// <summary>Layer bit tested against a camera's culling mask.</summary>
    public int Layer { get; set; } = RenderLayers.Default;
    /// <summary>Drawn after the opaque meshes with blending and no depth writes (soft shadows, glows).</summary>
    public bool Transparent { get; set; }

    public bool IsDrawable => Mesh != null && Material != null && IsActiveAndEnabled;

    protected override void OnEnable() => World3D.For(Engine).AddRenderer(this);

    protected override void OnDisable() => World3D.For(Engine).RemoveRenderer(this);
}

/// <summary>Layer bits shared by renderers and camera masks.</summary>
public static class RenderLayers
{
    public const int Default = 1;
    public const int Stage = 2;
    public const int Game = 4;
    public const int Everything = ~0;
}

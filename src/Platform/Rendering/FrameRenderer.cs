namespace Literacy.Platform;

/// <summary>
/// One frame's drawing as the engine decides it: the 3D world first (unless an opaque full-screen
/// panel hides it), then the UI over it. A backend owns one and gives it its painters.
/// </summary>
public sealed class FrameRenderer
{
    /// <summary>What the game viewport shows where no camera paints it.</summary>
    public static readonly Rgba EmptyView = Rgba.FromBytes(143, 211, 255);

    public WorldRenderer World { get; } = new();
    public UIRenderer UI { get; } = new();

    /// <summary>True for the last frame drawn when an opaque panel covered the whole view, so the
    /// cameras that draw to the screen were skipped (those drawing into textures still ran).</summary>
    public bool WorldHidden { get; private set; }

    public void Draw(Engine engine, IWorldPainter world, IUIPainter ui, PixelRect viewport)
    {
        // a camera that clears to its sky or colour paints the whole view anyway, and an opaque
        // full-screen panel hides the 3D view: a software rasteriser pays for every such pass
        WorldHidden = UIRenderer.HidesWorld(engine);
        if (!WorldHidden && !WorldRenderer.FillsViewport(World3D.For(engine))) world.FillViewport(EmptyView);
        World.Draw(engine, world, WorldHidden);
        UI.Draw(engine, ui, viewport);
    }
}

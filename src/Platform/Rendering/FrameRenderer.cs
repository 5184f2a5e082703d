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

    /// <summary>
    /// Whether this frame's drawing will leave out the cameras that draw to the screen: an opaque
    /// full-screen panel hides them, unless the world holds meshes never drawn yet. Those are then
    /// drawn under the panel, twice (the first drawing puts each mesh on the device, the second
    /// keeps the still ones as a picture), so that what their first frames cost falls where nobody
    /// sees it (the loading curtain over the map just built) and not in the frames that uncover them.
    /// </summary>
    public bool SkipsWorld(Engine engine, IWorldPainter world) => UIRenderer.HidesWorld(engine) && !WarmsUp(engine, world);

    // once for each change of what the world holds (meshes out of every view stay undrawn, and
    // must not make every hidden frame draw the world)
    private bool WarmsUp(Engine engine, IWorldPainter world)
    {
        var w = World3D.For(engine);
        return w.RenderersVersion != _warmedVersion && WorldRenderer.HasNewMeshes(w, world);
    }

    private int _warmedVersion = -1;

    public void Draw(Engine engine, IWorldPainter world, IUIPainter ui, PixelRect viewport)
    {
        // a camera that clears to its sky or colour paints the whole view anyway, and an opaque
        // full-screen panel hides the 3D view: a software rasteriser pays for every such pass
        var hidden = UIRenderer.HidesWorld(engine);
        var warm = hidden && WarmsUp(engine, world);
        if (hidden) _warmedVersion = World3D.For(engine).RenderersVersion;
        WorldHidden = hidden && !warm;
        if (warm) World.Draw(engine, world, screenHidden: false);
        if (!WorldHidden && !WorldRenderer.FillsViewport(World3D.For(engine))) world.FillViewport(EmptyView);
        World.Draw(engine, world, WorldHidden);
        UI.Draw(engine, ui, viewport);
    }
}

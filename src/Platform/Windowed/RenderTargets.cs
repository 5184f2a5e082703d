using System.Numerics;
using Raylib_cs;

namespace Literacy.Platform;

/// <summary>
/// The one place that binds framebuffers, viewports and scissor boxes. A pass that draws into a
/// texture pushes it and pops it when done; popping puts back exactly what the enclosing pass had
/// (its framebuffer, viewport, matrices and scissor), so a nested pass (a sky refreshed while its
/// camera draws into a texture, a brush pass, a texture drawn mid-frame) can never leave the outer
/// one drawing onto the screen or clipped by a box meant for another target.
/// </summary>
internal sealed class RenderTargets
{
    private readonly record struct State(uint Framebuffer, int Width, int Height, (int X, int Y, int W, int H) Viewport,
                                         Rectangle? Scissor, Matrix4x4 Projection, Matrix4x4 ModelView);

    private readonly Stack<State> _saved = new();
    private readonly Func<int> _pixelWidth, _pixelHeight;

    /// <param name="pixelWidth">The window's framebuffer size in pixels, asked at each frame's start.</param>
    public RenderTargets(Func<int> pixelWidth, Func<int> pixelHeight)
    {
        _pixelWidth = pixelWidth;
        _pixelHeight = pixelHeight;
    }
    private uint _framebuffer; // 0: the window
    private int _width, _height;
    private (int X, int Y, int W, int H) _viewport;
    private Rectangle? _scissor; // top-left origin, in the current target's pixels

    /// <summary>The window's framebuffer size in pixels.</summary>
    public int WindowWidth => _pixelWidth();
    public int WindowHeight => _pixelHeight();

    /// <summary>How deep the nesting is (0 while drawing onto the window).</summary>
    public int Depth => _saved.Count;

    /// <summary>Passes pushed since start; with Depth, lets tests see that every push was popped.</summary>
    public long Pushes { get; private set; }

    /// <summary>The framebuffer being drawn into (0 for the window).</summary>
    public uint Framebuffer => _framebuffer;

    /// <summary>
    /// A target of the given size with a colour texture and, when asked, a depth texture (one a
    /// shader can read back); without, nothing is spent on depth.
    /// </summary>
    public static unsafe RenderTexture2D Create(int w, int h, bool depthTexture)
    {
        var fbo = Rlgl.LoadFramebuffer();
        var colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        var depth = depthTexture ? Rlgl.LoadTextureDepth(w, h, false) : 0;
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depth != 0) Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = w, Height = h, Mipmaps = 1 },
        };
    }

    /// <summary>Starts a frame on the window: its whole area, no scissor, no pass left open.</summary>
    public void BeginFrame()
    {
        if (_saved.Count > 0)
        {
            Log.Error($"{_saved.Count} render pass(es) were left open by the last frame; closing them");
            _saved.Clear();
        }
        _framebuffer = 0;
        _width = _pixelWidth();
        _height = _pixelHeight();
        SetViewport(0, 0, _width, _height); // the window may have changed size since the last frame
        // in the window's pixels, y down, whatever unit raylib's own projection counted in
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _width, _height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        _scissor = null;
        Rlgl.DisableScissorTest();
    }

    /// <summary>Draws into the texture until the matching Pop: its whole area, y down from its top, no scissor.</summary>
    public void Push(RenderTexture2D target)
    {
        Rlgl.DrawRenderBatchActive();
        _saved.Push(new State(_framebuffer, _width, _height, _viewport, _scissor, Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview()));
        Pushes++;
        _framebuffer = target.Id;
        _width = target.Texture.Width;
        _height = target.Texture.Height;
        Rlgl.EnableFramebuffer(_framebuffer);
        SetViewport(0, 0, _width, _height);
        _scissor = null;
        Rlgl.DisableScissorTest();
        // as raylib's own texture mode: y down from the texture's top, so its rows are stored flipped
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _width, _height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Goes back to what was drawn into before the matching Push, as it was.</summary>
    public void Pop()
    {
        if (_saved.Count == 0) throw new InvalidOperationException("render target popped without a push");
        Rlgl.DrawRenderBatchActive();
        var s = _saved.Pop();
        _framebuffer = s.Framebuffer;
        _width = s.Width;
        _height = s.Height;
        if (_framebuffer == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(_framebuffer);
        SetViewport(s.Viewport.X, s.Viewport.Y, s.Viewport.W, s.Viewport.H);
        Scissor(s.Scissor);
        Rlgl.SetMatrixProjection(s.Projection);
        Rlgl.SetMatrixModelView(s.ModelView);
    }

    /// <summary>The viewport within the current target (GL convention: x, y from its bottom left).</summary>
    public void SetViewport(int x, int y, int w, int h)
    {
        _viewport = (x, y, w, h);
        Rlgl.Viewport(x, y, w, h);
    }

    /// <summary>Clips drawing to a box of the current target (pixels from its top left), or not at all for null.</summary>
    public void Scissor(Rectangle? box)
    {
        Rlgl.DrawRenderBatchActive();
        _scissor = box;
        if (box is not { } b)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)b.X, _height - (int)(b.Y + b.Height), (int)b.Width, (int)b.Height);
    }

    public Rectangle? CurrentScissor => _scissor;
}

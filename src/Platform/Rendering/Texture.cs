namespace Literacy.Platform;

/// <summary>A texture the UI or a material can show. GPU objects are made lazily by the windowed backend.</summary>
public abstract class Texture
{
    public abstract int Width { get; }
    public abstract int Height { get; }
    /// <summary>The backend's object for this texture (null headless or before first use).</summary>
    internal object? DeviceHandle { get; set; }
    /// <summary>Bumped when the pixels change so the backend re-uploads.</summary>
    public int Version { get; protected set; }
}

/// <summary>A texture made from RGBA pixels in memory (procedural icons, gradients) or from an image file.</summary>
public sealed class ImageTexture : Texture
{
    private int _width, _height;

    public ImageTexture(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size mismatch");
        _width = width; _height = height; Pixels = rgba;
    }

    public ImageTexture(string filePath) => FilePath = filePath;

    public string? FilePath { get; }
    /// <summary>RGBA rows from the top.</summary>
    public byte[]? Pixels { get; private set; }
    public override int Width => _width;
    public override int Height => _height;
    public bool Smooth { get; set; } = true;

    internal void SetSizeFromFile(int w, int h) { _width = w; _height = h; }

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != _width * _height * 4) throw new ArgumentException("pixel buffer size mismatch");
        Pixels = rgba;
        Version++;
    }
}

/// <summary>An off-screen target that cameras and full-texture passes draw into.</summary>
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> Pool = new();

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        W = width; H = height;
    }

    private int W { get; }
    private int H { get; }
    public override int Width => W;
    public override int Height => H;
    public bool IsReleased { get; private set; }
    internal bool InPool;

    /// <summary>Bumped by passes that draw into it (headless keeps count so tests can see work done).</summary>
    public int DrawCount { get; internal set; }

    public static int PooledCount { get { lock (Pool) return Pool.Count; } }
    public static int LiveTemporaries { get; private set; }

    /// <summary>A temporary target, reusing a released one of the same size when there is one.</summary>
    public static RenderTexture GetTemporary(int width, int height)
    {
        lock (Pool)
        {
            for (var i = 0; i < Pool.Count; i++)
            {
                var rt = Pool[i];
                if (rt.Width == width && rt.Height == height)
                {
                    Pool.RemoveAt(i);
                    rt.InPool = false;
                    rt.IsReleased = false;
                    rt.DrawCount = 0;
                    LiveTemporaries++;
                    return rt;
                }
            }
            LiveTemporaries++;
            return new RenderTexture(width, height);
        }
    }

    /// <summary>Gives a temporary target back; releasing twice is harmless.</summary>
    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt == null) return;
        lock (Pool)
        {
            if (rt.InPool) return;
            rt.InPool = true;
            rt.IsReleased = true;
            LiveTemporaries--;
            Pool.Add(rt);
        }
    }

    internal void MarkDrawn() { DrawCount++; Version++; }
}

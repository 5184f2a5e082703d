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

}

/// <summary>An off-screen target that cameras and full-texture passes draw into.</summary>
public sealed class RenderTexture : Texture
{
    // each engine keeps its own temporaries: runs side by side never hand each other a target
    private sealed class TemporaryPool
    {
        public readonly List<RenderTexture> Free = new();
        public int Live;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, TemporaryPool> Pools = new();
    private TemporaryPool? _pool;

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

    private static TemporaryPool PoolOf(Engine engine) => Pools.GetValue(engine, static _ => new TemporaryPool());

    /// <summary>Released temporaries of an engine kept for reuse.</summary>
    public static int PooledCount(Engine engine)
    {
        var pool = PoolOf(engine);
        lock (pool) return pool.Free.Count;
    }

    /// <summary>Temporaries of an engine handed out and not given back.</summary>
    public static int LiveTemporaries(Engine engine)
    {
        var pool = PoolOf(engine);
        lock (pool) return pool.Live;
    }

    /// <summary>A temporary target of an engine, reusing a released one of the same size when there is one.</summary>
    public static RenderTexture GetTemporary(Engine engine, int width, int height)
    {
        var pool = PoolOf(engine);
        lock (pool)
        {
            pool.Live++;
            for (var i = 0; i < pool.Free.Count; i++)
            {
                var rt = pool.Free[i];
                if (rt.Width == width && rt.Height == height)
                {
                    pool.Free.RemoveAt(i);
                    rt.InPool = false;
                    rt.IsReleased = false;
                    rt.DrawCount = 0;
                    return rt;
                }
            }
            return new RenderTexture(width, height) { _pool = pool };
        }
    }

    /// <summary>Gives a temporary target back to its engine's pool; releasing twice is harmless.</summary>
    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt == null) return;
        if (rt._pool is not { } pool)
        {
            rt.IsReleased = true; // not a temporary: nothing to pool
            return;
        }
        lock (pool)
        {
            if (rt.InPool) return;
            rt.InPool = true;
            rt.IsReleased = true;
            pool.Live--;
            pool.Free.Add(rt);
        }
    }

    internal void MarkDrawn() { DrawCount++; Version++; }
}

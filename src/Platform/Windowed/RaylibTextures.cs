using Raylib_cs;

namespace Literacy.Platform;

/// <summary>
/// The device copies of the engine's textures: image textures uploaded on first use and again when
/// their pixels change, render textures made on first use. A copy lives as long as its texture: once
/// the texture is collected its copy is freed between frames, and all of them with the window.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    private sealed class Slot
    {
        public required RaylibTextures Maker;
        public required WeakReference<Texture> Owner;
        public Texture2D Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public int Version;
    }

    private readonly List<Slot> _slots = new();
    // textures replaced by new pixels: earlier drawing in the frame may still sample them, so they go after it
    private readonly List<Texture2D> _retired = new();
    private CollectionWatch _collections;

    /// <summary>Device copies alive (image textures and render targets).</summary>
    public int Count => _slots.Count;

    /// <summary>The raylib texture for an engine texture (made or refreshed on first use); flipped for render targets.</summary>
    public (Texture2D Texture, bool Flipped) Resolve(Texture texture)
    {
        switch (texture)
        {
            case RenderTexture rt:
                return (GetTarget(rt).Texture, true);
            case ImageTexture it:
                var slot = it.DeviceHandle as Slot;
                if (slot?.Maker != this) slot = null; // made by a window closed since
                if (slot != null && slot.Version == it.Version) return (slot.Texture, false);
                if (slot != null) _retired.Add(slot.Texture);
                Texture2D tex;
                if (it.FilePath != null)
                {
                    Raylib_cs.Image image = RaylibFiles.LoadImage(it.FilePath);
                    tex = Raylib.LoadTextureFromImage(image);
                    Raylib.UnloadImage(image);
                    it.SetSizeFromFile(tex.Width, tex.Height);
                }
                else
                {
                    unsafe
                    {
                        fixed (byte* px = it.Pixels)
                        {
                            var image = new Raylib_cs.Image { Data = px, Width = it.Width, Height = it.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                            tex = Raylib.LoadTextureFromImage(image);
                        }
                    }
                }
                if (it.Smooth)
                {
                    Raylib.GenTextureMipmaps(ref tex);
                    Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                }
                if (slot == null)
                {
                    slot = new Slot { Maker = this, Owner = new WeakReference<Texture>(it) };
                    _slots.Add(slot);
                    it.DeviceHandle = slot;
                }
                slot.Texture = tex;
                slot.Version = it.Version;
                return (tex, false);
            default:
                return (default, false);
        }
    }

    /// <summary>The raylib render target of an engine render texture.</summary>
    public RenderTexture2D GetTarget(RenderTexture rt)
    {
        if (rt.DeviceHandle is Slot { IsTarget: true } s && s.Maker == this) return s.Target;
        var made = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        var slot = new Slot { Maker = this, Owner = new WeakReference<Texture>(rt), Target = made, Texture = made.Texture, IsTarget = true };
        _slots.Add(slot);
        rt.DeviceHandle = slot;
        return made;
    }

    /// <summary>After a frame: frees what it replaced and, after a collection, the copies of textures gone.</summary>
    public void EndFrame()
    {
        foreach (var t in _retired) Raylib.UnloadTexture(t);
        _retired.Clear();
        if (!_collections.Collected()) return;
        for (var i = _slots.Count - 1; i >= 0; i--)
        {
            if (_slots[i].Owner.TryGetTarget(out _)) continue;
            Free(_slots[i]);
            _slots.RemoveAt(i);
        }
    }

    private static void Free(Slot s)
    {
        if (s.IsTarget) Raylib.UnloadRenderTexture(s.Target);
        else Raylib.UnloadTexture(s.Texture);
    }

    public void Dispose()
    {
        foreach (var s in _slots) Free(s);
        _slots.Clear();
        foreach (var t in _retired) Raylib.UnloadTexture(t);
        _retired.Clear();
    }
}

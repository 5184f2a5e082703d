using Raylib_cs;

namespace Literacy.Platform;

/// <summary>
/// Glyph atlases of the CJK font, one per pixel size and weight, rasterised at the size they are
/// shown so text stays crisp. An atlas grows (is rebuilt) when a text needs characters it lacks.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private sealed class Atlas
    {
        public Font Font;
        public readonly HashSet<int> Codepoints = new();
        public bool Loaded;
    }

    private readonly Dictionary<(bool Bold, int Px), Atlas> _atlases = new();
    private readonly byte[]? _regular;
    private readonly byte[]? _bold;
    private static readonly int[] BaseSet = BuildBaseSet();

    public FontCache(string fontFolder)
    {
        // checked before native code sees them: a damaged font would crash the process there
        _regular = FontFile.TryLoad(Path.Combine(fontFolder, "NotoSansHans-Regular.otf"));
        _bold = FontFile.TryLoad(Path.Combine(fontFolder, "NotoSansHans-Bold.otf")) ?? _regular;
        _regular ??= _bold;
        if (_regular == null) Log.Error($"CJK font not found in {fontFolder}; Chinese text cannot be shown.");
    }

    public int AtlasCount => _atlases.Count;

    private static int[] BuildBaseSet()
    {
        var set = new List<int>();
        for (var c = 32; c < 127; c++) set.Add(c);
        foreach (var ch in "，。！？；：、（）《》「」“”‘’…—·×•|←→↑↓✓★☆♪āáǎàēéěèīíǐìōóǒòūúǔùǖǘǚǜüńňḿ")
            set.Add(ch);
        return set.ToArray();
    }

    /// <summary>A font with every character of text at the given pixel size.</summary>
    public Font Get(string text, int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 400);
        if (!_atlases.TryGetValue((bold, pixelSize), out var atlas))
        {
            atlas = new Atlas();
            foreach (var c in BaseSet) atlas.Codepoints.Add(c);
            _atlases[(bold, pixelSize)] = atlas;
        }
        var missing = false;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            if (cp >= 32 && atlas.Codepoints.Add(cp)) missing = true;
        }
        if (!atlas.Loaded || missing) Rebuild(atlas, pixelSize, bold);
        return atlas.Font;
    }

    private void Rebuild(Atlas atlas, int pixelSize, bool bold)
    {
        var data = bold ? _bold : _regular;
        if (atlas.Loaded) Raylib.UnloadFont(atlas.Font);
        if (data == null)
        {
            atlas.Font = Raylib.GetFontDefault();
        }
        else
        {
            var cps = atlas.Codepoints.ToArray();
            atlas.Font = Raylib.LoadFontFromMemory(".otf", data, pixelSize, cps, cps.Length);
            Raylib.SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
        }
        atlas.Loaded = true;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
            if (a.Loaded && _regular != null) Raylib.UnloadFont(a.Font);
        _atlases.Clear();
    }
}

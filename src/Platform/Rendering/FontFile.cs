using System.Buffers.Binary;

namespace Literacy.Platform;

/// <summary>
/// Checks a font file before native code sees it. The native rasteriser trusts every offset in a
/// font, so a damaged file (random bytes, a cut-off copy) would take the whole process down; here
/// the table directory is walked with bounds checks and every table's checksum compared, which a
/// damaged file fails long before anything is drawn.
/// </summary>
public static class FontFile
{
    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>The file's bytes when it is a sound font; null (logged, with why) when it is missing, empty or damaged.</summary>
    public static byte[]? TryLoad(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Font file {path} cannot be read ({ex.Message}); its text falls back to another of the app's fonts, or the built-in one");
            return null;
        }
        var problem = data.Length == 0 ? "is empty" : Check(data);
        if (problem == null) return data;
        Log.Error($"Font file {path} {problem}; its text falls back to another of the app's fonts, or the built-in one");
        return null;
    }

    /// <summary>Why the bytes are not a sound OpenType or TrueType font, or null when they are.</summary>
    public static string? Check(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "is too short to be a font";
        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */)) return "is not an OpenType or TrueType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || 12L + 16L * tables > font.Length) return "has a table directory that does not fit in the file";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < tables; i++)
        {
            var entry = font.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            var checksum = BinaryPrimitives.ReadUInt32BigEndian(entry[4..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > font.Length) return $"has a '{tag}' table past the end of the file";
            var table = font.Slice((int)offset, (int)length);
            if (tag == "head")
            {
                if (length < 54 || BinaryPrimitives.ReadUInt32BigEndian(table[12..]) != 0x5F0F3CF5) return "has a damaged 'head' table";
            }
            if (Sum(table, tag == "head") != checksum) return $"has a '{tag}' table whose checksum does not match";
            seen.Add(tag);
        }
        foreach (var tag in Required)
            if (!seen.Contains(tag)) return $"has no '{tag}' table";
        if (!seen.Contains("CFF ") && !(seen.Contains("glyf") && seen.Contains("loca"))) return "has no glyph outlines";
        return null;
    }

    /// <summary>
    /// How the font's em square sits in the line box raylib rasterises. Raylib sizes a glyph so that
    /// the font's ascent to descent fills the pixel size asked for, and puts the baseline at the
    /// ascent. Text here is sized by the em (as CJK text is set: one character, one em), so a font
    /// whose ascent and descent reach past its em is rasterised <c>Scale</c> times larger. Its
    /// characters are then centred in the line by their face: <c>Rise</c> is how far (in em) to
    /// raise glyphs from where raylib puts them so that the ideographic character face the font
    /// declares (its BASE table's icfb to icft) is centred on the em; null when the font declares
    /// none, and the caller measures the face instead. Noto Sans CJK gives (1, 0): its line box is its
    /// em, its face centred in it. Call it on bytes that passed <see cref="Check"/>.
    /// </summary>
    public static (float Scale, float? Rise) EmBox(ReadOnlySpan<byte> font)
    {
        var head = Table(font, "head");
        var hhea = Table(font, "hhea");
        if (head.Length < 54 || hhea.Length < 8) return (1f, 0f);
        int upm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        int ascent = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        int descent = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        if (upm < 16 || ascent - descent <= 0) return (1f, 0f);
        var scale = (ascent - descent) / (float)upm;
        if (CharacterFace(Table(font, "BASE")) is not var (bottom, top)) return (scale, null);
        var rise = (ascent - (top + bottom) / 2f) / upm - 0.5f;
        // a face outside the line box says nothing useful
        return (scale, MathF.Abs(rise) < 0.5f ? rise : null);
    }

    /// <summary>The Han script's (else the default script's) icfb and icft baselines from a BASE table, in font units.</summary>
    private static (int Bottom, int Top)? CharacterFace(ReadOnlySpan<byte> b)
    {
        // every offset is checked: a table that does not hold together declares nothing
        var axis = U16(b, 4); // horizontal axis
        if (axis <= 0) return null;
        int tagList = U16(b, axis), scriptList = U16(b, axis + 2);
        if (tagList <= 0 || scriptList <= 0) return null;
        tagList += axis; scriptList += axis;
        int tagCount = U16(b, tagList), icfb = -1, icft = -1;
        for (var i = 0; i < tagCount && tagList + 6 + 4 * i <= b.Length; i++)
        {
            var tag = System.Text.Encoding.ASCII.GetString(b.Slice(tagList + 2 + 4 * i, 4));
            if (tag == "icfb") icfb = i;
            else if (tag == "icft") icft = i;
        }
        if (icfb < 0 || icft < 0) return null;
        int scripts = U16(b, scriptList), chosen = -1;
        for (var i = 0; i < scripts && scriptList + 8 + 6 * i <= b.Length; i++)
        {
            var tag = System.Text.Encoding.ASCII.GetString(b.Slice(scriptList + 2 + 6 * i, 4));
            var at = U16(b, scriptList + 6 + 6 * i);
            if (tag == "hani") { chosen = at; break; }
            if (tag == "DFLT") chosen = at;
        }
        if (chosen <= 0) return null;
        var script = scriptList + chosen;
        var values = U16(b, script);
        if (values <= 0) return null;
        values += script;
        var count = U16(b, values + 2);
        if (icfb >= count || icft >= count) return null;
        int bottom = Coordinate(b, values, icfb), top = Coordinate(b, values, icft);
        return bottom != int.MinValue && top != int.MinValue && top > bottom ? (bottom, top) : null;

        static int U16(ReadOnlySpan<byte> t, int at) => at >= 0 && at + 2 <= t.Length ? BinaryPrimitives.ReadUInt16BigEndian(t[at..]) : -1;

        // a format-1 base coordinate, int.MinValue where it is not in the table
        static int Coordinate(ReadOnlySpan<byte> t, int values, int index)
        {
            var at = U16(t, values + 4 + 2 * index);
            return at > 0 && values + at + 4 <= t.Length ? BinaryPrimitives.ReadInt16BigEndian(t[(values + at + 2)..]) : int.MinValue;
        }
    }

    /// <summary>The bytes of one table, or empty when the font has none.</summary>
    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        for (var i = 0; i < tables; i++)
        {
            var entry = font.Slice(12 + 16 * i, 16);
            if (System.Text.Encoding.ASCII.GetString(entry[..4]) != tag) continue;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            return offset + length <= font.Length ? font.Slice((int)offset, (int)length) : default;
        }
        return default;
    }

    // The sum of the table as big-endian 32-bit words, the last one padded with zeros; the head
    // table's own checkSumAdjustment (bytes 8 to 11) counts as zero.
    private static uint Sum(ReadOnlySpan<byte> table, bool isHead)
    {
        uint sum = 0;
        var whole = table.Length & ~3;
        // read as whole words, not a slice per word: a 16 MB font is summed in a few milliseconds
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(table[..whole]);
        if (BitConverter.IsLittleEndian)
            foreach (var w in words) sum += BinaryPrimitives.ReverseEndianness(w);
        else
            foreach (var w in words) sum += w;
        if (isHead && whole >= 12) sum -= BinaryPrimitives.ReadUInt32BigEndian(table[8..]);
        if (whole < table.Length)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            table[whole..].CopyTo(last);
            sum += BinaryPrimitives.ReadUInt32BigEndian(last);
        }
        return sum;
    }
}

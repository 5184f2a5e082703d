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
            Log.Error($"Font file {path} cannot be read ({ex.Message}); using the other weight or the built-in font");
            return null;
        }
        var problem = data.Length == 0 ? "is empty" : Check(data);
        if (problem == null) return data;
        Log.Error($"Font file {path} {problem}; using the other weight or the built-in font");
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

    // The sum of the table as big-endian 32-bit words, the last one padded with zeros; the head
    // table's own checkSumAdjustment (bytes 8 to 11) counts as zero.
    private static uint Sum(ReadOnlySpan<byte> table, bool isHead)
    {
        uint sum = 0;
        var whole = table.Length & ~3;
        for (var i = 0; i < whole; i += 4)
            if (!(isHead && i == 8)) sum += BinaryPrimitives.ReadUInt32BigEndian(table[i..]);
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

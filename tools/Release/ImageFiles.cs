/*
 * Holds a square picture as floats, scales it down, and encodes it as PNG, ICO or ICNS bytes in
 * memory. Png turns the floats into bytes and builds the file from chunks, each closed by a CRC
 * from a shared table. Ico and Icns take PNGs that are already encoded and only wrap them in
 * headers, sizes and offsets, so scaling and Png come first.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Literacy.Release;

/// <summary>An RGBA picture, rows from the top, straight (not premultiplied) alpha.</summary>
public sealed class Rgba32Image
{
    /// <summary>
    /// A new picture is all zeros, that is, transparent black.
    /// </summary>
    public Rgba32Image(int size) { Size = size; Px = new float[size * size * 4]; }

    public int Size { get; }
    /// <summary>r, g, b, a per pixel, each 0 to 1.</summary>
    public float[] Px { get; }

    /// <summary>A smaller copy: each output pixel averages the input area it covers, weighted by alpha.</summary>
    public Rgba32Image Shrink(int size)
    {
        // Input pixels per output pixel, often not whole: 1024 to 48 gives 21.33.
        var k = (double)Size / size;
        var o = new Rgba32Image(size);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            double r = 0, g = 0, b = 0, a = 0, area = 0;
            for (var sy = (int)(y * k); sy < Math.Min(Size, (int)Math.Ceiling((y + 1) * k)); sy++)
            {
                // The part of input row sy inside this output row. At 1024 to 48, row 21 counts
                // 0.33 for output row 0 and 0.67 for output row 1.
                var wy = Math.Min(sy + 1, (y + 1) * k) - Math.Max(sy, y * k);
                for (var sx = (int)(x * k); sx < Math.Min(Size, (int)Math.Ceiling((x + 1) * k)); sx++)
                {
                    var w = wy * (Math.Min(sx + 1, (x + 1) * k) - Math.Max(sx, x * k));
                    var p = (sy * Size + sx) * 4;
                    // Colour is weighted by alpha so that the black stored in transparent pixels
                    // does not darken the edges.
                    var pa = Px[p + 3] * w;
                    r += Px[p] * pa; g += Px[p + 1] * pa; b += Px[p + 2] * pa; a += pa; area += w;
                }
            }
            var q = (y * size + x) * 4;
            // Where all the input is transparent the colour stays zero, which avoids dividing by
            // zero.
            if (a > 0) { o.Px[q] = (float)(r / a); o.Px[q + 1] = (float)(g / a); o.Px[q + 2] = (float)(b / a); }
            // Alpha is averaged over the whole area, not over the summed alpha, so half-covered
            // edges stay half transparent.
            o.Px[q + 3] = (float)(a / area);
        }
        return o;
    }
}

/// <summary>Writes PNG, Windows ICO and macOS ICNS files (the last two hold PNG images, as both systems allow).</summary>
public static class ImageFiles
{
    public static byte[] Png(Rgba32Image img)
    {
        var n = img.Size;
        // Each row has one filter byte before its pixels: for n = 16, 16 rows of 65 bytes.
        var raw = new byte[n * (n * 4 + 1)];
        for (var y = 0; y < n; y++)
        {
            var row = y * (n * 4 + 1);
            raw[row] = 0; // no filter
            for (var i = 0; i < n * 4; i++)
                raw[row + 1 + i] = (byte)Math.Clamp(MathF.Round(img.Px[y * n * 4 + i] * 255f), 0, 255);
        }
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method, no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, n);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), n);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // The inner using must close before ToArray, since closing writes the last compressed
            // bytes; the true keeps z open for reading.
            using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>An ICO file with one PNG image per size (sizes up to 256).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Count);
        // Image data starts after the 6-byte header and one 16-byte entry per image: at 86 for
        // five images.
        var offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            // One byte cannot hold 256, so the format writes it as 0.
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        // Must follow the order of the entries above, whose offsets were added up in that order.
        foreach (var (_, png) in images) w.Write(png);
        return ms.ToArray();
    }

    /// <summary>An ICNS file; each entry is a four-letter type (icp4, ic07, ic10, ...) and its PNG.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        // Lengths in this format include their own 8-byte header, both for the file and for each
        // entry.
        var total = 8 + images.Sum(i => 8 + i.Png.Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        var at = 8;
        foreach (var (type, png) in images)
        {
            // The type must be exactly four ASCII characters, because the length goes at at + 4.
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data but not the length.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(data);
        var crc = Crc32(head[4..], data);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Bits are taken lowest first, so the polynomial is in its reversed form and the shift
            // goes right.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Both loops carry on one running value, as if type and data were a single run of bytes; with
    /// empty data, as for IEND, the type alone counts.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> type, byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in type) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}

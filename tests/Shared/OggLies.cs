using System.Buffers.Binary;

namespace Literacy.Testing;

/// <summary>Ogg files made to lie: a field changed and each page's checksum made again to match, as a tool writing the lie would.</summary>
internal static class OggLies
{
    /// <summary>The offsets of the file's pages.</summary>
    public static List<int> Pages(byte[] ogg)
    {
        var pages = new List<int>();
        for (var at = 0; at + 27 <= ogg.Length;)
        {
            pages.Add(at);
            at += PageSize(ogg, at);
        }
        return pages;
    }

    private static int PageSize(byte[] ogg, int at)
    {
        int segments = ogg[at + 26], body = 0;
        for (var i = 0; i < segments; i++) body += ogg[at + 27 + i];
        return 27 + segments + body;
    }

    /// <summary>A copy of the file with the edit made, every page resealed unless asked not to.</summary>
    public static byte[] Lie(byte[] original, Action<byte[], List<int>> edit, bool reseal = true)
    {
        var ogg = (byte[])original.Clone();
        var pages = Pages(ogg);
        edit(ogg, pages);
        if (!reseal) return ogg;
        foreach (var at in pages)
        {
            ogg.AsSpan(at + 22, 4).Clear();
            BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(at + 22, 4), Crc(ogg.AsSpan(at, PageSize(ogg, at))));
        }
        return ogg;
    }

    /// <summary>Sets a page's granule position (its count of samples so far).</summary>
    public static void Granule(byte[] ogg, int page, long value) => BinaryPrimitives.WriteInt64LittleEndian(ogg.AsSpan(page + 6, 8), value);

    /// <summary>Where the identification header starts: the first page's only packet.</summary>
    public static int IdHeader(byte[] ogg, List<int> pages) => pages[0] + 27 + ogg[pages[0] + 26];

    private static uint Crc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        foreach (var b in page)
        {
            crc ^= (uint)b << 24;
            for (var k = 0; k < 8; k++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
        }
        return crc;
    }
}

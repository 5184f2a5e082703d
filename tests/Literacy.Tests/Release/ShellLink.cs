using System.Buffers.Binary;
using System.Text;

namespace Literacy.Tests;

/// <summary>
/// The program a Windows shortcut (.lnk) starts, read from its item list as the shell resolves it:
/// the drive item, then one item per folder and the file, each carrying its long name in UTF-16 at
/// its end (before the item's last two bytes, which point at the block holding it). The older,
/// one-byte path the shortcut also carries cannot hold a Chinese folder name.
/// </summary>
internal static class ShellLink
{
    public static string Target(byte[] lnk)
    {
        Assert.Equal(0x4Cu, BinaryPrimitives.ReadUInt32LittleEndian(lnk));
        var flags = BinaryPrimitives.ReadUInt32LittleEndian(lnk.AsSpan(0x14));
        Assert.True((flags & 1) != 0, "the shortcut has no item list (HasLinkTargetIDList)");
        var at = 0x4C + 2;
        var end = at + BinaryPrimitives.ReadUInt16LittleEndian(lnk.AsSpan(0x4C));
        var parts = new List<string>();
        while (at < end)
        {
            var size = BinaryPrimitives.ReadUInt16LittleEndian(lnk.AsSpan(at));
            if (size == 0) break;
            var item = lnk.AsSpan(at, size);
            var type = item[2];
            if ((type & 0x70) == 0x20) parts.Add(Encoding.ASCII.GetString(item[3..]).Split('\0')[0].TrimEnd('\\')); // a drive: "C:\"
            else if ((type & 0x70) == 0x30) parts.Add(LongName(item));
            at += size;
        }
        Assert.True(parts.Count >= 2, "the shortcut names no file on a drive");
        return string.Join('\\', parts);
    }

    /// <summary>The null-ended UTF-16 name that ends two bytes before the item's end.</summary>
    private static string LongName(ReadOnlySpan<byte> item)
    {
        var nameEnd = item.Length - 4; // the name's terminating zero
        Assert.True(nameEnd > 0 && BinaryPrimitives.ReadUInt16LittleEndian(item[nameEnd..]) == 0, "a shortcut item without a long name");
        var start = nameEnd;
        while (start >= 2 && BinaryPrimitives.ReadUInt16LittleEndian(item[(start - 2)..]) != 0) start -= 2;
        return Encoding.Unicode.GetString(item[start..nameEnd]);
    }
}

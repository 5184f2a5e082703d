using System.Buffers.Binary;
using System.Text;

namespace Literacy.Tests;

/// <summary>
/// The strings of a Windows program's version resource (what Explorer's Details tab shows), read the
/// way Windows finds them: the PE resource table, type 16 (RT_VERSION), then the VS_VERSIONINFO
/// block's StringFileInfo tables. Also the machine the program is built for.
/// </summary>
internal sealed class PeVersionResource
{
    public ushort Machine { get; private init; }
    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    public const ushort Amd64 = 0x8664;

    public static PeVersionResource Read(byte[] pe)
    {
        Assert.Equal("MZ"u8.ToArray(), pe[..2]);
        var header = (int)U32(pe, 0x3C);
        Assert.Equal("PE\0\0"u8.ToArray(), pe[header..(header + 4)]);
        var coff = header + 4;
        var result = new PeVersionResource { Machine = U16(pe, coff) };
        var sectionCount = U16(pe, coff + 2);
        var optional = coff + 20;
        var magic = U16(pe, optional);
        var directories = optional + (magic == 0x20B ? 112 : 96);
        var resourceRva = U32(pe, directories + 2 * 8);
        Assert.True(resourceRva != 0, "the program has no resource table");
        var sections = optional + U16(pe, coff + 16);
        int Offset(uint rva)
        {
            for (var i = 0; i < sectionCount; i++)
            {
                var s = sections + i * 40;
                var (va, size, raw) = (U32(pe, s + 12), Math.Max(U32(pe, s + 8), U32(pe, s + 16)), U32(pe, s + 20));
                if (rva >= va && rva < va + size) return (int)(rva - va + raw);
            }
            throw new InvalidDataException($"RVA {rva:x} is in no section");
        }
        var root = Offset(resourceRva);
        // type, then name, then language: the first entry of each level under RT_VERSION
        var entry = Find(pe, root, 16) ?? throw new InvalidDataException("no version resource (RT_VERSION)");
        for (var level = 0; level < 2; level++)
        {
            Assert.True((entry & 0x8000_0000) != 0, "the version resource's directory is cut short");
            entry = Find(pe, root + (int)(entry & 0x7FFF_FFFF), null) ?? throw new InvalidDataException("an empty version resource directory");
        }
        var data = root + (int)entry;
        var block = Offset(U32(pe, data));
        var end = block + (int)U32(pe, data + 4);
        var (key, _, children) = Block(pe, block, end);
        Assert.Equal("VS_VERSION_INFO", key);
        foreach (var (fileInfoKey, _, tables) in children.Select(c => Block(pe, c, end)))
            if (fileInfoKey == "StringFileInfo")
                foreach (var table in tables)
                    foreach (var s in Block(pe, table, end).Children)
                    {
                        var (name, value, _) = Block(pe, s, end);
                        result.Strings[name] = Encoding.Unicode.GetString(value).TrimEnd('\0');
                    }
        return result;
    }

    /// <summary>The entry of a resource directory with the given id (null: the first), as its OffsetToData.</summary>
    private static uint? Find(byte[] pe, int directory, int? id)
    {
        var count = U16(pe, directory + 12) + U16(pe, directory + 14);
        for (var i = 0; i < count; i++)
        {
            var e = directory + 16 + i * 8;
            if (id == null || U32(pe, e) == id) return U32(pe, e + 4);
        }
        return null;
    }

    /// <summary>One version block: its key, its value's bytes (text values count in UTF-16 units) and where its children start.</summary>
    private static (string Key, byte[] Value, List<int> Children) Block(byte[] pe, int at, int limit)
    {
        var length = U16(pe, at);
        var valueLength = U16(pe, at + 2);
        var isText = U16(pe, at + 4) == 1;
        var end = Math.Min(at + length, limit);
        var keyEnd = at + 6;
        while (U16(pe, keyEnd) != 0) keyEnd += 2;
        var key = Encoding.Unicode.GetString(pe, at + 6, keyEnd - at - 6);
        var value = Align(keyEnd + 2);
        var valueBytes = isText ? valueLength * 2 : valueLength;
        var bytes = pe[value..Math.Min(value + valueBytes, end)];
        var children = new List<int>();
        for (var child = Align(value + valueBytes); child + 6 <= end && U16(pe, child) > 0; child = Align(child + U16(pe, child)))
            children.Add(child);
        return (key, bytes, children);
    }

    private static int Align(int at) => (at + 3) & ~3;
    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
}

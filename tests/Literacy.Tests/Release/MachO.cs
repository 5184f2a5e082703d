/*
 * Reads Mach-O bytes by hand for the release tests, and fails the test or throws when the layout
 * is not what it expects. MinimumMacOS takes the slice offsets from a universal file's table, or
 * offset 0 for a thin file, and walks each slice's load commands. ReadSignature handles a thin
 * 64-bit program only: SignatureCommand finds the load command, which leads to the signature's
 * blobs at the end of the file. Load commands are read little-endian, but the universal header and
 * the signature blobs big-endian.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Literacy.Tests;

/// <summary>What a Mach-O file (thin or universal) says of the macOS it needs, read from its load commands.</summary>
internal static class MachO
{
    private const uint BuildVersion = 0x32, VersionMinMacOS = 0x24;

    /// <summary>
    /// The length test comes first, so input under four bytes gives false instead of throwing.
    /// </summary>
    public static bool IsMachO(ReadOnlySpan<byte> b) =>
        b.Length >= 4 && (BinaryPrimitives.ReadUInt32BigEndian(b) == 0xCAFEBABE || BinaryPrimitives.ReadUInt32LittleEndian(b) is 0xFEEDFACF or 0xFEEDFACE);

    /// <summary>The highest minimum of its slices: LC_BUILD_VERSION's minos, or LC_VERSION_MIN_MACOSX's version in older files.</summary>
    public static Version MinimumMacOS(byte[] b)
    {
        // A universal file has its slice count at byte 4, then 20-byte entries from byte 8, each
        // with its slice's offset 8 bytes in: the second entry's is read at 8 + 20 + 8 = 36.
        var slices = BinaryPrimitives.ReadUInt32BigEndian(b) == 0xCAFEBABE
            ? Enumerable.Range(0, (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(4))).Select(i => (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(8 + i * 20 + 8))).ToList()
            : [0];
        return slices.Select(offset => SliceMinimum(b, offset)).Max()!;
    }

    private static Version SliceMinimum(byte[] b, int offset)
    {
        var magic = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(offset));
        Assert.True(magic is 0xFEEDFACF or 0xFEEDFACE, $"not a little-endian Mach-O slice at {offset}");
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(offset + 16));
        // Load commands start right after the header, which is 32 bytes in a 64-bit slice and 28
        // in a 32-bit one.
        var p = offset + (magic == 0xFEEDFACF ? 32 : 28);
        for (var i = 0; i < commands; i++)
        {
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p));
            if (cmd is BuildVersion or VersionMinMacOS)
            {
                // The build command holds a platform field before its version, hence 12 rather
                // than 8.
                var v = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p + (cmd == BuildVersion ? 12 : 8)));
                // The version is packed as major in the high 16 bits, then a byte each for minor
                // and patch: 0x000B0100 gives 11.1. The patch is dropped, so results always have
                // two components.
                return new Version((int)(v >> 16), (int)((v >> 8) & 0xFF));
            }
            // A command's size counts its own first eight bytes, so adding it lands on the next
            // command.
            p += (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p + 4));
        }
        throw new InvalidDataException("no LC_BUILD_VERSION nor LC_VERSION_MIN_MACOSX");
    }

    /// <summary>What a thin 64-bit program's code signature says, each hash checked against what it covers.</summary>
    public sealed record Signature(string Identifier, uint Flags, byte[][] SpecialSlots, byte[] Requirements, int CodeLimit);

    public static bool HasSignature(byte[] b) => SignatureCommand(b) >= 0;

    private static int SignatureCommand(byte[] b)
    {
        if (BinaryPrimitives.ReadUInt32LittleEndian(b) != 0xFEEDFACF) return -1;
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(16));
        for (int i = 0, p = 32; i < commands; i++, p += (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p + 4)))
            if (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p)) == 0x1D) return p;
        return -1;
    }

    /// <summary>Reads the signature and checks what a Mac checks first: the page hashes, the file ending at the signature's end inside __LINKEDIT.</summary>
    public static Signature ReadSignature(byte[] b)
    {
        var command = SignatureCommand(b);
        Assert.True(command >= 0, "the program has no code signature");
        var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(command + 8));
        var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(command + 12));
        // The signature must be the last thing in the file; any byte after it fails here.
        Assert.Equal(b.Length, offset + size);
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(16));
        for (int i = 0, p = 32; i < commands; i++, p += (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p + 4)))
            if (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p)) == 0x19 && Encoding.ASCII.GetString(b, p + 8, 16).TrimEnd('\0') == "__LINKEDIT")
            {
                var (fileOffset, fileSize) = (BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(p + 40)), BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(p + 48)));
                Assert.Equal((ulong)b.Length, fileOffset + fileSize);
                Assert.True(BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(p + 32)) >= fileSize, "__LINKEDIT's memory size is less than its file size");
            }
        // Blob offsets in the signature's index count from here, not from the start of the file.
        var super = b.AsSpan(offset);
        Assert.Equal(0xFADE0CC0u, BinaryPrimitives.ReadUInt32BigEndian(super));
        var count = BinaryPrimitives.ReadUInt32BigEndian(super[8..]);
        byte[]? directory = null, requirements = null;
        for (var i = 0; i < count; i++)
        {
            var type = BinaryPrimitives.ReadUInt32BigEndian(super[(12 + i * 8)..]);
            var at = (int)BinaryPrimitives.ReadUInt32BigEndian(super[(16 + i * 8)..]);
            // The blob's length includes its header. Copying it out lets the directory's own
            // offsets index straight into d.
            var blob = super.Slice(at, (int)BinaryPrimitives.ReadUInt32BigEndian(super[(at + 4)..])).ToArray();
            if (type == 0) directory = blob;
            if (type == 2) requirements = blob;
        }
        Assert.NotNull(directory);
        Assert.NotNull(requirements);
        var d = directory!;
        uint Be(int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
        Assert.Equal(0xFADE0C02u, Be(0));
        var (hashOffset, identOffset, special, slots, codeLimit) = ((int)Be(16), (int)Be(20), (int)Be(24), (int)Be(28), (int)Be(32));
        Assert.Equal((32, 2), (d[36], d[37])); // SHA-256
        // The directory stores the page size as a power of two: 12 means 4096 bytes.
        var pageSize = 1 << d[39];
        // The hashes cover everything up to the signature, which cannot contain a hash of itself.
        Assert.Equal(offset, codeLimit);
        // Rounds up, as the last page may be short: 10000 bytes in 4096-byte pages need 3 slots,
        // the last hashing 1808 bytes.
        Assert.Equal((codeLimit + pageSize - 1) / pageSize, slots);
        for (var page = 0; page < slots; page++)
        {
            var start = page * pageSize;
            Assert.True(SHA256.HashData(b.AsSpan(start, Math.Min(pageSize, codeLimit - start))).AsSpan().SequenceEqual(d.AsSpan(hashOffset + page * 32, 32)), $"page {page}'s hash does not match");
        }
        var identifier = Encoding.UTF8.GetString(d, identOffset, Array.IndexOf(d, (byte)0, identOffset) - identOffset);
        // Special slots lie before hashOffset and count backwards, slot n starting n * 32 bytes
        // ahead of it. Element 0 of the array is therefore slot 1.
        var specialSlots = Enumerable.Range(1, special).Select(n => d[(hashOffset - n * 32)..(hashOffset - n * 32 + 32)]).ToArray();
        return new Signature(identifier, Be(12), specialSlots, requirements!, codeLimit);
    }
}

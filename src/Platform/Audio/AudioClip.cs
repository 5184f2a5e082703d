using System.Buffers.Binary;

namespace Literacy.Platform;

/// <summary>
/// An audio clip: its resource name, file and length in seconds. The length is read from the file's
/// headers, so it is known without an audio device. A clip with a file is made only by
/// <see cref="FromFile"/>, which checks the whole header first: the sound library trusts what a
/// header says (a rate of 1 Hz makes it resample into gigabytes, a last page claiming hours makes
/// it allocate them), so a file whose header cannot be true never reaches it.
/// </summary>
public sealed class AudioClip
{
    /// <summary>No clip of the app is larger; a larger file is not read.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>No clip of the app is longer (its longest is a sentence or a cheer).</summary>
    public const double MaxSeconds = 300;

    /// <summary>The sample rates a clip may have: telephone quality to studio quality.</summary>
    public const int MinRate = 8000, MaxRate = 192000;

    /// <summary>Mono or stereo.</summary>
    public const int MaxChannels = 2;

    /// <summary>A clip without a file (tests, generated sounds): timing only, nothing for a device to play.</summary>
    public AudioClip(string name, float length) : this(name, null, length) { }

    private AudioClip(string name, string? filePath, float length)
    {
        Name = name;
        FilePath = filePath;
        Length = length;
    }

    public string Name { get; }
    public string? FilePath { get; }
    public float Length { get; private set; }

    /// <summary>Why the audio device could not play it, once it has tried; such a clip counts as missing from then on.</summary>
    public string? Rejected { get; private set; }

    /// <summary>The device failed on it: it plays no more, and its length is nothing, as a missing clip's.</summary>
    internal void Reject(string why)
    {
        Rejected = why;
        Length = 0;
    }

    /// <summary>A clip from a WAV or Ogg Vorbis file; a file that is not a clip the app can play throws <see cref="InvalidDataException"/> saying why.</summary>
    public static AudioClip FromFile(string name, string path)
    {
        var bytes = PlainFile.ReadAll(path, MaxFileBytes);
        var length = path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? WavLength(bytes) : OggVorbisLength(bytes);
        return new AudioClip(name, path, length);
    }

    private static void CheckFormat(long rate, long channels)
    {
        if (channels is < 1 or > MaxChannels) throw new InvalidDataException($"{channels} channels (a clip has 1 or {MaxChannels})");
        if (rate is < MinRate or > MaxRate) throw new InvalidDataException($"a sample rate of {rate} Hz (a clip has {MinRate} to {MaxRate})");
    }

    private static float CheckedLength(double frames, long rate)
    {
        if (frames < 1) throw new InvalidDataException("no sound in it");
        var seconds = frames / rate;
        if (seconds > MaxSeconds) throw new InvalidDataException($"a length of {seconds:0} s (a clip is at most {MaxSeconds:0} s)");
        return (float)seconds;
    }

    /// <summary>
    /// Length of an Ogg Vorbis stream, its every page checked: the page checksums, one stream, a
    /// Vorbis identification header with a rate, channel count and block sizes a clip can have, and
    /// granule positions that never go back and never claim more samples than the packets before
    /// them can hold. The length is the last granule position over the sample rate.
    /// </summary>
    public static float OggVorbisLength(ReadOnlySpan<byte> data)
    {
        if (data.Length < 27 || !data[..4].SequenceEqual("OggS"u8)) throw new InvalidDataException("not an Ogg Vorbis stream");
        long pos = 0, rate = 0, lastGranule = -1, packets = 0, maxPerPacket = 0;
        uint serial = 0;
        var page = 0;
        while (pos < data.Length)
        {
            var at = (int)pos;
            if (data.Length - at < 27 || !data.Slice(at, 4).SequenceEqual("OggS"u8)) throw new InvalidDataException($"no Ogg page at byte {at}");
            if (data[at + 4] != 0) throw new InvalidDataException($"an Ogg page of version {data[at + 4]} at byte {at}");
            var granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(at + 6, 8));
            var pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 14, 4));
            var segments = data[at + 26];
            if (data.Length - at < 27 + segments) throw new InvalidDataException($"the file ends inside the page at byte {at}");
            var lacing = data.Slice(at + 27, segments);
            var body = 0;
            foreach (var l in lacing)
            {
                body += l;
                if (l < 255) packets++;
            }
            var size = 27 + segments + body;
            if (data.Length - at < size) throw new InvalidDataException($"the file ends inside the page at byte {at}");
            if (OggCrc(data.Slice(at, size)) != BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 22, 4)))
                throw new InvalidDataException($"the page at byte {at} fails its checksum");
            if (page == 0)
            {
                serial = pageSerial;
                var id = data.Slice(at + 27 + segments, body);
                if (id.Length < 30 || !id[..7].SequenceEqual("\u0001vorbis"u8)) throw new InvalidDataException("not an Ogg Vorbis stream");
                if (BinaryPrimitives.ReadUInt32LittleEndian(id[7..]) != 0) throw new InvalidDataException("an unknown Vorbis version");
                rate = BinaryPrimitives.ReadUInt32LittleEndian(id[12..]);
                CheckFormat(rate, id[11]);
                int small = id[28] & 0xF, large = id[28] >> 4;
                if (small is < 6 or > 13 || large is < 6 or > 13 || small > large || (id[29] & 1) == 0) throw new InvalidDataException("a Vorbis header with impossible block sizes");
                // one packet completes at most half a large block of samples
                maxPerPacket = 1L << (large - 1);
            }
            else if (pageSerial != serial) throw new InvalidDataException("more than one stream");
            if (granule != -1)
            {
                if (granule < 0 || granule < lastGranule) throw new InvalidDataException($"the page at byte {at} goes back in time");
                if (granule > packets * maxPerPacket) throw new InvalidDataException($"the page at byte {at} claims {granule} samples, more than its packets can hold");
                lastGranule = granule;
            }
            pos += size;
            page++;
        }
        return CheckedLength(lastGranule, rate);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            for (var k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }

    // Ogg's page checksum: CRC-32 (polynomial 0x04C11DB7, not reflected, starting at 0) with the checksum field read as zeros
    private static uint OggCrc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (var i = 0; i < page.Length; i++)
        {
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[((crc >> 24) ^ b) & 0xFF];
        }
        return crc;
    }

    /// <summary>
    /// Length of a WAV file: its data chunk's frames over the sample rate. The chunks are walked by
    /// the sizes they declare, so every step moves forward (a size is never negative) and the walk
    /// ends at the end of the data whatever a damaged header claims. The format must come before
    /// the sound, be PCM (8 to 32 bits) or floating point (32 or 64), mono or stereo at a rate a
    /// clip can have, with a block size and byte rate that agree with it; the sound must lie
    /// within the file.
    /// </summary>
    public static float WavLength(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8)) throw new InvalidDataException("not a WAV file");
        long pos = 12;
        int blockAlign = 0;
        long rate = 0;
        while (pos + 8 <= data.Length)
        {
            var at = (int)pos;
            var id = data.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || at + 8 + size > data.Length) throw new InvalidDataException("a format chunk that does not fit the file");
                var fmt = data.Slice(at + 8, (int)size);
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                long byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // the extensible format names its encoding in the first two bytes of its sub-format
                if (tag == 0xFFFE && size >= 26) tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                var known = tag switch { 1 => bits is 8 or 16 or 24 or 32, 3 => bits is 32 or 64, _ => false };
                if (!known) throw new InvalidDataException($"an encoding the app does not play (format {tag}, {bits} bits)");
                CheckFormat(rate, channels);
                if (blockAlign != channels * bits / 8 || byteRate != rate * blockAlign) throw new InvalidDataException("a block size or byte rate that does not agree with its format");
            }
            if (id.SequenceEqual("data"u8))
            {
                if (blockAlign == 0) throw new InvalidDataException("no format before the sound");
                if (size > data.Length - pos - 8) throw new InvalidDataException($"a sound of {size} bytes where the file holds {data.Length - pos - 8}");
                return CheckedLength(size / blockAlign, rate);
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}

using System.Buffers.Binary;

namespace Literacy.Platform;

/// <summary>
/// An audio clip: its resource name, file and length in seconds. The length is read from the file's
/// headers, so it is known without an audio device.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? filePath, float length)
    {
        Name = name;
        FilePath = filePath;
        Length = length;
    }

    public string Name { get; }
    public string? FilePath { get; }
    public float Length { get; }

    /// <summary>Backend data (a loaded sound) kept with the clip.</summary>
    internal object? DeviceData { get; set; }

    public static AudioClip FromFile(string name, string path)
    {
        var bytes = File.ReadAllBytes(path);
        var length = path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? WavLength(bytes) : OggVorbisLength(bytes);
        return new AudioClip(name, path, length);
    }

    /// <summary>Length of an Ogg Vorbis stream: the last page's granule position over the sample rate.</summary>
    public static float OggVorbisLength(ReadOnlySpan<byte> data)
    {
        var marker = "\u0001vorbis"u8;
        var at = data[..Math.Min(data.Length, 512)].IndexOf(marker);
        if (at < 0 || at + 16 > data.Length) throw new InvalidDataException("not an Ogg Vorbis stream");
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 12, 4));
        if (rate == 0) throw new InvalidDataException("sample rate 0");
        var capture = "OggS"u8;
        for (var i = data.Length - 27; i >= 0; i--)
        {
            if (data[i] != (byte)'O' || !data.Slice(i, 4).SequenceEqual(capture)) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(i + 6, 8));
            if (granule < 0) continue;
            return (float)(granule / (double)rate);
        }
        throw new InvalidDataException("no Ogg page found");
    }

    /// <summary>
    /// Length of a WAV file: its data chunk's size over the byte rate. The chunks are walked by the
    /// sizes they declare, so every step moves forward (a size is never negative) and the walk
    /// ends at the end of the data whatever a damaged header claims.
    /// </summary>
    public static float WavLength(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8)) throw new InvalidDataException("not a WAV file");
        long pos = 12;
        uint byteRate = 0;
        while (pos + 8 <= data.Length)
        {
            var at = (int)pos;
            var id = data.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            if (id.SequenceEqual("fmt "u8) && at + 20 <= data.Length) byteRate = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 16, 4));
            if (id.SequenceEqual("data"u8)) return byteRate == 0 ? 0 : Math.Min(size, data.Length - pos - 8) / (float)byteRate;
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}

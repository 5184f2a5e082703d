using System.Buffers.Binary;
using System.Text;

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

    public static float WavLength(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || Encoding.ASCII.GetString(data[..4]) != "RIFF") throw new InvalidDataException("not a WAV file");
        var pos = 12;
        uint byteRate = 0;
        while (pos + 8 <= data.Length)
        {
            var id = Encoding.ASCII.GetString(data.Slice(pos, 4));
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            if (id == "fmt " && pos + 16 <= data.Length) byteRate = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 16, 4));
            if (id == "data") return byteRate == 0 ? 0 : Math.Min(size, data.Length - pos - 8) / (float)byteRate;
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}

using System.Text;
using Literacy.Platform;

namespace Platform.Tests;

public class AudioClipTests
{
    internal static byte[] Wav(float seconds, int rate = 16000)
    {
        var samples = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + samples * 2); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(samples * 2);
        for (var i = 0; i < samples; i++) w.Write((short)(Math.Sin(i * 0.05) * 8000));
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void Lengths_come_from_the_file_headers()
    {
        Assert.Equal(1.25f, AudioClip.WavLength(Wav(1.25f)), 3);
        var ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-0.8s.ogg"));
        Assert.Equal(0.8f, AudioClip.OggVorbisLength(ogg), 2);
        Assert.Throws<InvalidDataException>(() => AudioClip.OggVorbisLength(new byte[100]));
        Assert.Throws<InvalidDataException>(() => AudioClip.WavLength(Encoding.ASCII.GetBytes("RIFF....WAVE")));
    }

    [Fact]
    public void The_window_backend_decodes_clips_from_any_folder_and_names_what_it_cannot()
    {
        // read in .NET and decoded from memory, so a folder named in Chinese is no obstacle
        var dir = Path.Combine(Path.GetTempPath(), "literacy-clips-" + Guid.NewGuid().ToString("N"), "声音 片段");
        Directory.CreateDirectory(dir);
        try
        {
            var ogg = Path.Combine(dir, "好 的.ogg");
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-0.8s.ogg"), ogg);
            var wav = Path.Combine(dir, "声音.WAV");
            File.WriteAllBytes(wav, Wav(0.5f));
            var broken = Path.Combine(dir, "坏 的.ogg");
            File.WriteAllBytes(broken, [.. "OggS"u8, .. new byte[64]]);
            foreach (var (path, seconds) in new[] { (ogg, 0.8f), (wav, 0.5f) })
            {
                var wave = RaylibAudioDevice.ReadWave(path, out var problem);
                Assert.True(wave != null, $"{path}: {problem}");
                Assert.Equal(seconds, wave.Value.SampleCount / (float)wave.Value.Channels / wave.Value.SampleRate, 2);
                Raylib_cs.Raylib.UnloadWave(wave.Value);
            }
            Assert.Null(RaylibAudioDevice.ReadWave(broken, out var why));
            Assert.Contains("decoded", why);
            Assert.Null(RaylibAudioDevice.ReadWave(Path.Combine(dir, "没有.ogg"), out why));
            Assert.Contains("没有.ogg", why);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
    }

    [Fact]
    public void A_player_plays_one_clip_at_a_time_on_the_engine_clock()
    {
        using var e = TestEngine.Create();
        var p = new SceneObject(e, "p").AddComponent<AudioPlayer>();
        var a = new AudioClip("a", null, 1f);
        var b = new AudioClip("b", null, 0.5f);
        p.Play(a);
        e.Advance(0.5f, 0.1f);
        Assert.True(p.IsPlaying);
        p.Play(b); // cuts off a
        Assert.Same(b, p.Clip);
        e.Advance(0.5f, 0.1f);
        Assert.False(p.IsPlaying);
        Assert.Equal(["a", "b"], e.Audio.History.Select(h => h.Clip));
    }

    [Fact]
    public void Missing_and_path_escaping_resources_are_not_found()
    {
        var root = Path.Combine(Path.GetTempPath(), "res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        File.WriteAllBytes(Path.Combine(root, "Sounds", "c1.wav"), Wav(0.5f));
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "outside-secret.txt"), "x");
        var store = new ResourceStore(root, root);
        Assert.Equal(0.5f, store.LoadAudioClip("Sounds/c1")!.Length, 3);
        Assert.Null(store.LoadAudioClip("Sounds/missing"));
        Assert.Null(store.LoadText("../outside-secret"));
        Directory.Delete(root, true);
    }
}

/// <summary>Damaged clips: the length reader ends on every one of them, with a length or a refusal.</summary>
public class DamagedClipTests
{
    private static byte[] Patched(byte[] wav, int at, uint value)
    {
        var copy = (byte[])wav.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(at, 4), value);
        return copy;
    }

    public static TheoryData<string, byte[], float?> Wavs()
    {
        var good = AudioClipTests.Wav(0.5f);
        var junkChunk = "JUNK"u8.ToArray().Concat(BitConverter.GetBytes(3)).Concat(new byte[4]).ToArray();
        var withJunk = good[..12].Concat(junkChunk).Concat(good[12..]).ToArray();
        return new()
        {
            { "fmt chunk size 0xFFFFFFF8 (a step of zero)", Patched(good, 16, 0xFFFFFFF8), null },
            { "fmt chunk size 0xFFFFFFFF", Patched(good, 16, 0xFFFFFFFF), null },
            { "fmt chunk size past the end", Patched(good, 16, 0x7FFFFFF0), null },
            { "data size larger than the file", Patched(good, 40, 0xFFFFFFF8), 0.5f },
            { "odd-sized chunk before the format", withJunk, 0.5f },
            { "cut inside the format chunk", good[..26], null },
            { "cut right after the header", good[..12], null },
            { "empty file", [], null },
            { "data chunk first, no format", "RIFF\0\0\0\0WAVEdata\u0004\0\0\0\0\0\0\0"u8.ToArray(), 0f },
        };
    }

    [Theory]
    [MemberData(nameof(Wavs))]
    public async Task Every_damaged_wav_ends_with_a_length_or_a_refusal(string what, byte[] file, float? length)
    {
        // a reader that stops moving would never come back: give it far longer than it needs
        var read = Task.Run(() =>
        {
            try { return (float?)AudioClip.WavLength(file); }
            catch (InvalidDataException) { return null; }
        });
        var finished = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(30)));
        Assert.True(finished == read, what + ": the reader did not finish");
        var result = await read;
        if (length == null) Assert.Null(result);
        else Assert.Equal(length.Value, result!.Value, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(200)]
    public void A_truncated_or_empty_clip_file_is_no_clip_and_one_error(int keep)
    {
        Literacy.Testing.ExpectedErrors.Allow("could not be read");
        var root = Path.Combine(Path.GetTempPath(), "res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-0.8s.ogg"));
            File.WriteAllBytes(Path.Combine(root, "c1.ogg"), ogg[..Math.Min(keep, ogg.Length)]);
            Log.ClearEntries();
            var clip = new ResourceStore(root, root).LoadAudioClip("c1");
            if (clip != null) Assert.True(float.IsFinite(clip.Length) && clip.Length >= 0);
            else Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("c1", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}

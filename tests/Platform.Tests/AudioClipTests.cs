/*
 * Checks how sound files become playable clips: lengths read from WAV and Ogg Vorbis headers,
 * damaged or untrue headers refused, decoding for the window backend, and playback on the engine's
 * clock. WAV bytes are built in memory, while the Ogg cases are edits or cuts of one fixture tone.
 * They go either straight to the length readers of AudioClip, which refuse with
 * InvalidDataException, or through a temporary folder and a ResourceStore, where a refusal becomes
 * a null clip and a logged error. Tests that count log entries name the errors they expect and
 * clear the log before the step they measure.
 */
using System.Text;
using Literacy.Platform;

namespace Platform.Tests;

public class AudioClipTests
{
    /// <summary>
    /// Builds a 16-bit mono PCM file with the plain 44-byte header: format chunk size at offset 16,
    /// format fields from 20, data size at 40, samples from 44. DamagedClipTests patches and cuts
    /// its files at these offsets, so a field added or moved here breaks those cases.
    /// </summary>
    internal static byte[] Wav(float seconds, int rate = 16000)
    {
        // At one channel, 1.25 s at 16000 Hz is 20000 samples, or 40000 bytes of sound; a fraction
        // of a sample is dropped.
        var samples = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own first 8 bytes: 36 remaining header bytes plus two per
        // sample. The argument's type sets the width written, four bytes for an int and two for a
        // short, so the casts on the format fields are part of the layout.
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
        // Neither file yields a length of zero: 100 zero bytes hold no Ogg page, and the 12-byte
        // WAV has the right marks but no chunk after them.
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
            // The upper-case extension checks that the file type is recognised whatever its case.
            var wav = Path.Combine(dir, "声音.WAV");
            File.WriteAllBytes(wav, Wav(0.5f));
            var broken = Path.Combine(dir, "坏 的.ogg");
            // The page mark is right and only zeros follow, so the file exists but cannot be
            // decoded. Its message must differ from that of the absent file below, which names the
            // file.
            File.WriteAllBytes(broken, [.. "OggS"u8, .. new byte[64]]);
            foreach (var (path, seconds) in new[] { (ogg, 0.8f), (wav, 0.5f) })
            {
                var wave = RaylibAudioDevice.ReadWave(path, out var problem);
                Assert.True(wave != null, $"{path}: {problem}");
                Assert.Equal(seconds, wave.Value.SampleCount / (float)wave.Value.Channels / wave.Value.SampleRate, 2);
                // The samples lie in native memory that the garbage collector does not manage, so
                // whoever receives the wave has to release it.
                Raylib_cs.Raylib.UnloadWave(wave.Value);
            }
            Assert.Null(RaylibAudioDevice.ReadWave(broken, out var why));
            Assert.Contains("decoded", why);
            Assert.Null(RaylibAudioDevice.ReadWave(Path.Combine(dir, "没有.ogg"), out why));
            Assert.Contains("没有.ogg", why);
        }
        finally
        {
            // Deletes the parent, the uniquely named folder, because dir is only the child inside
            // it.
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
    }

    [Fact]
    public void A_player_plays_one_clip_at_a_time_on_the_engine_clock()
    {
        using var e = TestEngine.Create();
        var p = new SceneObject(e, "p").AddComponent<AudioPlayer>();
        var a = new AudioClip("a", 1f);
        var b = new AudioClip("b", 0.5f);
        p.Play(a);
        e.Advance(0.5f, 0.1f);
        Assert.True(p.IsPlaying);
        p.Play(b); // cuts off a
        Assert.Same(b, p.Clip);
        e.Advance(0.5f, 0.1f);
        Assert.False(p.IsPlaying);
        // The history keeps clips in the order they were started, including one that was cut off.
        Assert.Equal(["a", "b"], e.Audio.History.Select(h => h.Clip));
    }

    [Fact]
    public void Missing_and_path_escaping_resources_are_not_found()
    {
        var root = TempFolder.Make("res");
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        File.WriteAllBytes(Path.Combine(root, "Sounds", "c1.wav"), Wav(0.5f));
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "outside-secret.txt"), "x");
        var store = new ResourceStore(root, root);
        // A clip is asked for by its path without the extension: Sounds/c1 finds c1.wav.
        Assert.Equal(0.5f, store.LoadAudioClip("Sounds/c1")!.Length, 3);
        Assert.Null(store.LoadAudioClip("Sounds/missing"));
        Assert.Null(store.LoadText("../outside-secret"));
        TempFolder.Delete(root);
    }
}

/// <summary>Damaged clips: the length reader ends on every one of them, with a length or a refusal.</summary>
public class DamagedClipTests
{
    /// <summary>
    /// Writes a little-endian 32-bit value into a clone, because the cases share one good file and
    /// must not see each other's damage.
    /// </summary>
    private static byte[] Patched(byte[] wav, int at, uint value)
    {
        var copy = (byte[])wav.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(at, 4), value);
        return copy;
    }

    public static TheoryData<string, byte[], float?> Wavs()
    {
        var good = AudioClipTests.Wav(0.5f);
        // RIFF pads an odd-sized chunk to an even length, so the size says 3 but 4 bytes follow. A
        // reader that steps over only 3 would look for the format chunk one byte too early and
        // miss it.
        var junkChunk = "JUNK"u8.ToArray().Concat(BitConverter.GetBytes(3)).Concat(new byte[4]).ToArray();
        var withJunk = good[..12].Concat(junkChunk).Concat(good[12..]).ToArray();
        // A null length means the file must be refused. In the first case the 8-byte chunk header
        // plus 0xFFFFFFF8 is 2^32, which wraps to 0 in 32 bits, so a careless reader would stay on
        // the same chunk for ever. The cut at 26 leaves 6 of the 16 format bytes.
        return new()
        {
            { "fmt chunk size 0xFFFFFFF8 (a step of zero)", Patched(good, 16, 0xFFFFFFF8), null },
            { "fmt chunk size 0xFFFFFFFF", Patched(good, 16, 0xFFFFFFFF), null },
            { "fmt chunk size past the end", Patched(good, 16, 0x7FFFFFF0), null },
            { "data size larger than the file", Patched(good, 40, 0xFFFFFFF8), null },
            { "odd-sized chunk before the format", withJunk, 0.5f },
            { "cut inside the format chunk", good[..26], null },
            { "cut right after the header", good[..12], null },
            { "empty file", [], null },
            { "data chunk first, no format", "RIFF\0\0\0\0WAVEdata\u0004\0\0\0\0\0\0\0"u8.ToArray(), null },
        };
    }

    [Theory]
    [MemberData(nameof(Wavs))]
    public async Task Every_damaged_wav_ends_with_a_length_or_a_refusal(string what, byte[] file, float? length)
    {
        // a reader that stops moving would never come back: give it far longer than it needs
        var read = Task.Run(() =>
        {
            // Only InvalidDataException counts as a refusal. Anything else, such as an index out
            // of range, faults the task and is thrown again by the await below, failing the test.
            try { return (float?)AudioClip.WavLength(file); }
            catch (InvalidDataException) { return null; }
        });
        // WhenAny hands back whichever task ended first without throwing its exception, so the
        // comparison that follows tells a stuck reader from a finished one.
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
        // The kept sizes cut at different depths: nothing at all, 30 bytes, which ends inside the
        // 58-byte first page, and 200 bytes.
        Literacy.Testing.ExpectedErrors.Allow("could not be read");
        var root = TempFolder.Make("res");
        try
        {
            var ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-0.8s.ogg"));
            File.WriteAllBytes(Path.Combine(root, "c1.ogg"), ogg[..Math.Min(keep, ogg.Length)]);
            Log.ClearEntries();
            var clip = new ResourceStore(root, root).LoadAudioClip("c1");
            // Either outcome is accepted, but never a silent one: a clip with a finite,
            // non-negative length, or null with exactly one error naming it.
            if (clip != null) Assert.True(float.IsFinite(clip.Length) && clip.Length >= 0);
            else Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("c1", StringComparison.Ordinal));
        }
        finally
        {
            TempFolder.Delete(root);
        }
    }
}

/// <summary>
/// Clips whose headers lie: a rate, a channel count, a length or a size no clip can have is refused
/// in .NET, before any file reaches the sound library, and the clip then counts as missing.
/// </summary>
public class LyingClipHeaderTests
{
    // a WAV whose format fields are given as the header states them (consistent unless a test breaks them)
    private static byte[] Wav(int rate = 16000, int channels = 1, int bits = 16, int format = 1, int frames = 800,
        long? byteRate = null, int? blockAlign = null, uint? dataSize = null, bool dataFirst = false, bool extensible = false)
    {
        // Integer division applies: 12-bit mono gives a block of 1 byte and 4-bit mono gives 0.
        var align = blockAlign ?? channels * bits / 8;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // At least one byte per frame is kept, so the cases with no channels or 4-bit samples
        // still carry 800 bytes and are refused for their format, not for lack of sound.
        var sound = new byte[Math.Max(0, frames) * Math.Max(1, channels * bits / 8)];
        void Data()
        {
            // dataSize changes only the size that is stated; the bytes written stay the same,
            // which is how a header can claim more than the file holds.
            w.Write(Encoding.ASCII.GetBytes("data")); w.Write(dataSize ?? (uint)sound.Length); w.Write(sound);
        }
        // The RIFF size is left at 0 even in the cases that must be accepted, so a length may not
        // depend on it.
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(0); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        if (dataFirst) Data();
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(extensible ? 40 : 16);
        // The byte rate is multiplied as a long: 2,000,000,000 Hz times 2 bytes would overflow an
        // int. The cast then keeps the low 32 bits, which read back as 4,000,000,000 when taken as
        // unsigned.
        w.Write((short)(extensible ? 0xFFFE : format)); w.Write((short)channels); w.Write(rate); w.Write((int)(byteRate ?? (long)rate * align)); w.Write((short)align); w.Write((short)bits);
        // These 24 bytes bring the format chunk from 16 to 40: the extension size, the valid bits,
        // an empty speaker mask, and a 16-byte identifier whose first two bytes carry the real
        // format.
        if (extensible) { w.Write((short)22); w.Write((short)bits); w.Write(0); w.Write((short)format); w.Write(new byte[14]); }
        if (!dataFirst) Data();
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// The last value is text the refusal must contain, or null where the file is accepted. Each
    /// untrue header should trip its own check: one frame at 1 Hz lasts a plausible second, so only
    /// the rate is wrong, while 4,800,000 one-byte frames at 8000 Hz are consistent but last 600 s.
    /// </summary>
    public static TheoryData<string, byte[], string?> Wavs() => new()
    {
        { "16-bit mono at 16 kHz", Wav(), null },
        { "stereo 8-bit at 44.1 kHz", Wav(rate: 44100, channels: 2, bits: 8, frames: 4410), null },
        { "32-bit float, extensible header", Wav(rate: 48000, bits: 32, format: 3, extensible: true, frames: 4800), null },
        { "a rate of 1 Hz", Wav(rate: 1, frames: 1), "sample rate of 1 Hz" },
        { "a rate of 0", Wav(rate: 0), "sample rate of 0 Hz" },
        { "a rate of 2 GHz", Wav(rate: 2_000_000_000), "sample rate of 2000000000 Hz" },
        { "no channels", Wav(channels: 0), "0 channels" },
        { "200 channels", Wav(channels: 200, frames: 10), "200 channels" },
        { "12-bit samples", Wav(bits: 12), "format 1, 12 bits" },
        { "ADPCM", Wav(format: 2, bits: 4), "format 2" },
        { "a byte rate that is not rate times block", Wav(byteRate: 1), "does not agree" },
        { "a block size that is not channels times bytes", Wav(blockAlign: 64), "does not agree" },
        { "a sound larger than the file", Wav(dataSize: 0xFFFFFFF0), "where the file holds" },
        { "the sound before its format", Wav(dataFirst: true), "no format before the sound" },
        { "no sound at all", Wav(frames: 0), "no sound" },
        { "ten minutes at 8 kHz", Wav(rate: 8000, bits: 8, frames: 8000 * 600), "a length of 600 s" },
    };

    [Theory]
    [MemberData(nameof(Wavs))]
    public void A_wav_header_that_cannot_be_true_is_refused_and_says_why(string what, byte[] file, string? refusal)
    {
        if (refusal == null)
        {
            Assert.True(AudioClip.WavLength(file) > 0, what);
            return;
        }
        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.WavLength(file));
        Assert.Contains(refusal, ex.Message);
    }

    /// <summary>
    /// Reads the file anew at each use, so an edit made for one case cannot reach another.
    /// </summary>
    private static byte[] Tone => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-0.8s.ogg"));

    /// <summary>
    /// With reseal left on, the edited pages carry valid checksums and the reader has to notice the
    /// lie itself; only the checksum case turns it off.
    /// </summary>
    private static byte[] Lie(Action<byte[], List<int>> edit, bool reseal = true) => Literacy.Testing.OggLies.Lie(Tone, edit, reseal);

    private static void Granule(byte[] ogg, int page, long value) => Literacy.Testing.OggLies.Granule(ogg, page, value);

    private static int IdHeader(List<int> pages, byte[] ogg) => Literacy.Testing.OggLies.IdHeader(ogg, pages);

    /// <summary>
    /// Offsets into the Vorbis identification header are 11 for channels, 12 for the rate and 28
    /// for the two block sizes, stored as powers of two. There 0xF3 means 8 and 32768, outside the
    /// permitted 64 to 8192. Offset 14 of a page is its stream serial number, so flipping a byte
    /// there makes the last page belong to another stream.
    /// </summary>
    public static TheoryData<string, byte[], string?> Oggs() => new()
    {
        { "the tone as made", Tone, null },
        { "a rate of 1 Hz", Lie((o, p) => System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(o.AsSpan(IdHeader(p, o) + 12), 1)), "sample rate of 1 Hz" },
        { "no channels", Lie((o, p) => o[IdHeader(p, o) + 11] = 0), "0 channels" },
        { "nine channels", Lie((o, p) => o[IdHeader(p, o) + 11] = 9), "9 channels" },
        { "block sizes out of range", Lie((o, p) => o[IdHeader(p, o) + 28] = 0xF3), "impossible block sizes" },
        { "a last page claiming hours", Lie((o, p) => Granule(o, p[^1], 44100L * 3600 * 5)), "more than its packets can hold" },
        { "a last page claiming 2^62 samples", Lie((o, p) => Granule(o, p[^1], 1L << 62)), "more than its packets can hold" },
        { "a last page before the start", Lie((o, p) => Granule(o, p[^1], -5)), "goes back in time" },
        { "a page whose checksum fails", Lie((o, p) => Granule(o, p[^1], 44100L * 3600), reseal: false), "fails its checksum" },
        { "a second stream", Lie((o, p) => o[p[^1] + 14] ^= 0xFF), "more than one stream" },
        { "cut inside its last page", Tone[..^10], "ends inside the page" },
    };

    [Theory]
    [MemberData(nameof(Oggs))]
    public void An_ogg_header_that_cannot_be_true_is_refused_and_says_why(string what, byte[] file, string? refusal)
    {
        if (refusal == null)
        {
            Assert.Equal(0.8f, AudioClip.OggVorbisLength(file), 2);
            return;
        }
        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.OggVorbisLength(file));
        Assert.True(ex.Message.Contains(refusal, StringComparison.Ordinal), $"{what}: {ex.Message}");
    }

    /// <summary>
    /// Claims to be available yet throws on each play, and counts the attempts so the test can tell
    /// whether a second one reached it.
    /// </summary>
    private sealed class FailingDevice : IAudioDevice
    {
        public int Plays;
        public bool IsAvailable => true;
        public object? Play(AudioClip clip, float volume)
        {
            Plays++;
            throw new InvalidDataException("the sound library could not load it");
        }
        public void Stop(object voice) { }
        public void Dispose() { }
    }

    [Fact]
    public void A_clip_the_device_cannot_load_ends_at_once_and_is_missing_from_then_on()
    {
        Literacy.Testing.ExpectedErrors.Allow("could not play");
        var root = TempFolder.Make("res");
        try
        {
            File.WriteAllBytes(Path.Combine(root, "c1.ogg"), Tone);
            var device = new FailingDevice();
            using var e = new Engine(new EngineOptions { Backend = new HeadlessBackend(1920, 1080) { Audio = device }, RandomSeed = 7 });
            var resources = new ResourceStore(root, root);
            var clip = resources.LoadAudioClip("c1")!;
            var p = new SceneObject(e, "p").AddComponent<AudioPlayer>();
            Log.ClearEntries();
            p.Play(clip);
            Assert.False(p.IsPlaying); // the step waiting on it goes on now, not after the header's length
            // The failure is recorded on the clip object itself, and the store then answers null
            // for that name although the file on disk has not changed.
            Assert.Equal(0f, clip.Length);
            Assert.Null(resources.LoadAudioClip("c1"));
            p.Play(clip);
            // Still one: the second Play of the failed clip never reaches the device, and so logs
            // no second error either.
            Assert.Equal(1, device.Plays);
            Assert.Single(Log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains("'c1' could not play: the sound library could not load it", StringComparison.Ordinal));
        }
        finally
        {
            TempFolder.Delete(root);
        }
    }

    [Fact]
    public void A_clip_file_that_is_a_pipe_or_too_large_is_refused_without_reading_it()
    {
        // mkfifo and /dev/zero exist only on Unix-like systems.
        if (OperatingSystem.IsWindows()) return;
        Literacy.Testing.ExpectedErrors.Allow("could not be read");
        var root = TempFolder.Make("res");
        try
        {
            // Opening a pipe for reading waits until someone writes to it, and /dev/zero never
            // ends, so a loader that simply read these files would hang or fill memory. The kind
            // of file has to be checked first.
            using (var mk = System.Diagnostics.Process.Start("mkfifo", Path.Combine(root, "c1.ogg"))) mk.WaitForExit();
            File.CreateSymbolicLink(Path.Combine(root, "c2.ogg"), "/dev/zero");
            // One byte over the limit, set as a length without writing any content.
            using (var big = File.Create(Path.Combine(root, "c3.wav"))) big.SetLength(AudioClip.MaxFileBytes + 1);
            var store = new ResourceStore(root, root);
            Log.ClearEntries();
            Assert.Null(store.LoadAudioClip("c1"));
            Assert.Null(store.LoadAudioClip("c2"));
            Assert.Null(store.LoadAudioClip("c3"));
            var errors = Log.Entries.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
            Assert.Contains(errors, m => m.Contains("c1.ogg is a named pipe (FIFO), not a file", StringComparison.Ordinal));
            Assert.Contains(errors, m => m.Contains("c2.ogg is a device, not a file", StringComparison.Ordinal));
            Assert.Contains(errors, m => m.Contains("c3.wav is larger than", StringComparison.Ordinal));
        }
        finally
        {
            TempFolder.Delete(root);
        }
    }
}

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

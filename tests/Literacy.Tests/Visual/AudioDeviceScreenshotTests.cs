using System.Diagnostics;
using System.Text;
using Literacy.Testing;

namespace Literacy.Tests;

/// <summary>
/// The app in a window with a working audio device (ALSA's null device, set up in a HOME of the
/// test's own) and clips whose headers lie: the lesson goes on as it does without those clips,
/// and no lie reaches the sound library.
/// </summary>
[Collection(WindowLane.Three)]
public sealed class AudioDeviceScreenshotTests : IDisposable
{
    private readonly string _root = TempFolder.Make("audio-device");

    public void Dispose() => TempFolder.Delete(_root);

    /// <summary>The built app, its files linked, with its voice clips linked one by one so some can be replaced.</summary>
    private string MirrorApp()
    {
        var from = AppContext.BaseDirectory;
        var app = Path.Combine(_root, "app");
        void Link(string dir, string to, string? open)
        {
            Directory.CreateDirectory(to);
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir))
            {
                var name = Path.GetFileName(entry);
                if (open != null && name == open.Split('/')[0])
                {
                    var rest = open.Contains('/') ? open[(open.IndexOf('/') + 1)..] : null;
                    Link(entry, Path.Combine(to, name), rest ?? "");
                }
                // the host finds the app's folder from the files it is started with: those are copied, not linked
                else if (name is "Literacy.dll" or "Literacy.Tests.deps.json" or "Literacy.Tests.runtimeconfig.json") File.Copy(entry, Path.Combine(to, name));
                else File.CreateSymbolicLink(Path.Combine(to, name), entry);
            }
        }
        Link(from, app, "Resources/Sounds/character");
        return app;
    }

    private static byte[] OneHertzWav()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(38); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(1); w.Write(2); w.Write((short)2); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(2); w.Write((short)0);
        w.Flush();
        return ms.ToArray();
    }

    [SkippableFact]
    public void Clips_whose_headers_lie_are_skipped_with_a_working_audio_device_and_the_lesson_goes_on()
    {
        var display = VisualHarness.RequireDisplay();
        Skip.IfNot(File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2") || File.Exists("/lib/x86_64-linux-gnu/libasound.so.2") || File.Exists("/usr/lib/aarch64-linux-gnu/libasound.so.2"),
            "audio device test skipped: ALSA's library is not installed");
        var app = MirrorApp();
        var clips = Path.Combine(app, "Resources", "Sounds", "character");
        // 一 (c1): a WAV at 1 Hz, which the sound library would resample into gigabytes
        File.Delete(Path.Combine(clips, "c1.ogg"));
        File.WriteAllBytes(Path.Combine(clips, "c1.wav"), OneHertzWav());
        // 二 (c2): an Ogg whose last page claims five hours, checksums and all
        var c2 = Path.Combine(clips, "c2.ogg");
        var lie = OggLies.Lie(File.ReadAllBytes(c2), (o, p) => OggLies.Granule(o, p[^1], 44100L * 3600 * 5));
        File.Delete(c2);
        File.WriteAllBytes(c2, lie);
        var home = Path.Combine(_root, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var data = Path.Combine(_root, "data");

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "exec", "--runtimeconfig", Path.Combine(app, "Literacy.Tests.runtimeconfig.json"), "--depsfile", Path.Combine(app, "Literacy.Tests.deps.json"), Path.Combine(app, "Literacy.dll"),
                     "--study", "1", "--autoplay", "--frames", "5000", "--data-dir", data, "--screenshot", Path.Combine(_root, "shot.png") })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["HOME"] = home;
        psi.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(_root, "no-pulse");
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(240_000)) { p.Kill(); Assert.Fail("the app did not finish"); }
        var log = File.ReadAllText(Path.Combine(data, "logs", "literacy.log"));
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{output.Result}{errors.Result}\n{log}");
        Assert.DoesNotContain("No audio device", log);
        Assert.Contains("'Sounds/character/c1' could not be read: a sample rate of 1 Hz", log);
        Assert.Contains("'Sounds/character/c2' could not be read: the page at byte", log);
        // both characters were studied to the end, each clip standing for a short pause
        var settings = File.ReadAllText(Path.Combine(data, "settings.json"));
        Assert.Contains("\"StudyWordKey\": \"一,二\"", settings);
    }
}

using System.Diagnostics;

namespace Literacy.Tests;

/// <summary>
/// The app unpacked into a folder whose name holds Chinese characters and spaces (as a download
/// folder of a user with a Chinese name does), its data folder and screenshot named the same way:
/// every clip, font, shader, texture and the icon must still load, and the picture be written.
/// </summary>
[Collection(WindowLane.One)]
public sealed class ChineseFolderScreenshotTests : IDisposable
{
    private readonly string _root = TempFolder.Make("cjk");

    public void Dispose() => TempFolder.Delete(_root);

    [SkippableFact]
    public void From_a_folder_with_Chinese_characters_and_spaces_the_clips_load_the_picture_is_saved_and_progress_is_kept()
    {
        var display = VisualHarness.RequireDisplay();
        var app = Path.Combine(_root, "下载 文件", "识字 程序");
        CopyApp(AppContext.BaseDirectory, app);
        var data = Path.Combine(_root, "用户 数据");
        var shot = Path.Combine(_root, "截图 文件夹", "第 1 张.png");
        // a null sound card, so the clips go all the way into an audio device on a machine without one
        var home = Path.Combine(_root, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(app, "Literacy.dll"), "--study", "1", "--autoplay", "--frames", "420", "--size", "1280x720", "--data-dir", data, "--screenshot", shot })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["HOME"] = home;
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(); Assert.Fail("the app did not finish"); }
        Assert.True(p.ExitCode == 0, output.Result + errors.Result);

        var log = File.ReadAllText(Path.Combine(data, "logs", "literacy.log"));
        Skip.If(log.Contains("No audio device", StringComparison.Ordinal), "clip loading not checked: no audio device could be opened, not even ALSA's null one");
        Assert.Contains("Audio: the first clip loaded", log);
        Assert.DoesNotContain("could not be loaded", log, StringComparison.Ordinal);
        Assert.DoesNotContain("not found", log, StringComparison.Ordinal); // fonts, shaders
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);

        var (w, h, px) = VisualHarness.ReadPng(shot);
        Assert.Equal((1280, 720), (w, h));
        // the study panel's text is drawn: dark ink on the paper, so the fonts were read
        var ink = 0;
        for (var i = 0; i < px.Length; i += 4) if (px[i] < 90 && px[i + 1] < 90 && px[i + 2] < 110) ink++;
        Assert.True(ink > 2000, $"only {ink} dark pixels: no text was drawn");
        Assert.Contains("\"AdUnlockKey\": 3", File.ReadAllText(Path.Combine(data, "settings.json")));
    }

    /// <summary>The built app (program, libraries, resources, data) copied into a new folder.</summary>
    private static void CopyApp(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from))
        {
            var name = Path.GetFileName(file);
            if (name.StartsWith("Literacy", StringComparison.Ordinal) && !name.StartsWith("Literacy.Tests", StringComparison.Ordinal)
                || name is "Raylib-cs.dll" or "Clipper2Lib.dll")
            {
                Directory.CreateDirectory(to);
                File.Copy(file, Path.Combine(to, name));
            }
        }
        foreach (var dir in new[] { "Resources", "Shaders", "Data", "runtimes" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(from, dir), "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(to, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
    }
}

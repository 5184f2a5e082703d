/*
 * Loads each .ogg and .wav file under the output folder's Resources/Sounds through
 * AudioClip.FromFile. Refusals are collected rather than thrown, so one failing run names all the
 * bad clips.
 */
using Literacy.Platform;

namespace Literacy.Tests;

public class ShippedClipTests
{
    [Fact]
    public void Every_shipped_clip_passes_the_header_checks()
    {
        var sounds = Path.Combine(AppContext.BaseDirectory, "Resources", "Sounds");
        var files = Directory.GetFiles(sounds, "*.*", SearchOption.AllDirectories).Where(f => f.EndsWith(".ogg") || f.EndsWith(".wav")).ToList();
        // Without this an empty folder would pass, since the loop would check nothing.
        Assert.NotEmpty(files);
        var refused = new List<string>();
        var longest = 0f;
        foreach (var f in files)
        {
            try { longest = Math.Max(longest, AudioClip.FromFile(Path.GetFileName(f), f).Length); }
            catch (InvalidDataException ex) { refused.Add($"{Path.GetRelativePath(sounds, f)}: {ex.Message}"); }
        }
        Assert.True(refused.Count == 0, string.Join("\n", refused));
        // Shipped clips must stay under a tenth of the loader's own limit.
        Assert.True(longest < AudioClip.MaxSeconds / 10, $"the longest clip is {longest} s");
    }
}

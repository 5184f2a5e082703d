/*
 * Compares the sound folder with the clip names in Repo.ClipNames, in both directions. One test
 * decodes each named clip through Raylib and measures its length and loudness; the other looks for
 * .ogg files whose name is not on the list. Faults are gathered in a list first, so one run
 * reports up to twenty of them.
 */
using Raylib_cs;

namespace Content.Tests;

public class ClipTests
{
    private static string ClipPath(string name) => Path.Combine(Repo.Paths.SoundDir, name + ".ogg");

    [Fact]
    public unsafe void Every_clip_exists_lasts_a_moment_and_is_not_silent()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var problems = new List<string>();
        foreach (var name in Repo.ClipNames)
        {
            string path = ClipPath(name);
            if (!File.Exists(path))
            {
                problems.Add($"{name}: missing");
                continue;
            }
            // Decoding needs no audio device or window.
            Wave wave = Raylib.LoadWave(path);
            try
            {
                if (!Raylib.IsWaveValid(wave) || wave.SampleRate == 0)
                {
                    problems.Add($"{name}: cannot be decoded");
                    continue;
                }
                // SampleCount is taken as samples per channel: 22050 at a rate of 44100 is 0.5 s,
                // and in stereo the buffer read below holds 44100 floats.
                double seconds = (double)wave.SampleCount / wave.SampleRate;
                if (seconds is < 0.2 or > 8) problems.Add($"{name}: lasts {seconds:0.00} s");
                float* samples = Raylib.LoadWaveSamples(wave);
                long count = (long)wave.SampleCount * wave.Channels;
                double sum = 0, peak = 0;
                for (long i = 0; i < count; i++)
                {
                    double v = Math.Abs(samples[i]);
                    sum += v * v;
                    peak = Math.Max(peak, v);
                }
                Raylib.UnloadWaveSamples(samples);
                // Max keeps an empty clip from dividing by zero; its rms and peak are then 0 and
                // it is reported as silent. Samples are floats with full scale at 1, so the peak
                // limit is a tenth of that.
                double rms = Math.Sqrt(sum / Math.Max(1, count));
                if (peak < 0.1 || rms < 0.01) problems.Add($"{name}: nearly silent (peak {peak:0.000}, rms {rms:0.000})");
            }
            finally
            {
                Raylib.UnloadWave(wave);
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    [Fact]
    public void The_clip_folder_holds_no_clip_that_nothing_plays()
    {
        var names = Repo.ClipNames.ToHashSet();
        var stale = Directory.GetFiles(Repo.Paths.SoundDir, "*.ogg").Select(Path.GetFileNameWithoutExtension).Where(n => !names.Contains(n!));
        Assert.Empty(stale);
    }
}

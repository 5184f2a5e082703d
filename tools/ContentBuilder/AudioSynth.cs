using System.Diagnostics;
using System.Text;

namespace Literacy.ContentBuilder;

/// <summary>
/// Synthesises the clips with espeak-ng's Mandarin voice reading tone-numbered pinyin (its reading of
/// Hanzi falls back to English for many characters), then trims, normalises and encodes them as small
/// mono Ogg Vorbis files.
/// </summary>
public static class AudioSynth
{
    public const string Voice = "cmn-latn-pinyin";
    /// <summary>Words per minute; espeak-ng speaks 175 by default, a little fast for a five-year-old.</summary>
    public const int Speed = 130;
    /// <summary>A lone character is said more slowly still, so the child hears its tone.</summary>
    public const int CharacterSpeed = 105;
    public const int SampleRate = 22050;
    /// <summary>Vorbis quality (-1..10); speech stays clear at 1 and a clip is a few kilobytes.</summary>
    public const int Quality = 1;

    public sealed record Clip(string Name, string Pinyin, int Speed = Speed);

    /// <summary>Every clip the app plays: c+id, w+n_+id, s+n_+id for each character, and the prompts.</summary>
    public static List<Clip> Clips(LessonSource source)
    {
        var clips = new List<Clip>();
        foreach (var c in source.Characters)
        {
            clips.Add(new Clip("c" + c.Id, PinyinText.ToneNumbered(c.Pinyin)!, CharacterSpeed));
            for (int n = 0; n < c.Words.Count; n++) clips.Add(new Clip($"w{n + 1}_{c.Id}", Require(c.Words[n])));
            for (int n = 0; n < c.Sentences.Count; n++) clips.Add(new Clip($"s{n + 1}_{c.Id}", Require(c.Sentences[n])));
        }
        foreach (var p in source.Prompts) clips.Add(new Clip(p.Name, Require(p.Speech)));
        return clips;
    }

    private static string Require(Spoken s) =>
        s.Pinyin ?? throw new ContentException($"lessons.txt:{s.Line}: \"{s.Text}\" has no pinyin yet; run --fill-pinyin and review it");

    public static void Synthesise(LessonSource source, RepoPaths paths, IReadOnlyCollection<string>? only, int jobs)
    {
        foreach (var tool in new[] { "espeak-ng", "sox", "oggenc" })
        {
            if (Run(tool, ["--version"], out _) == null)
                throw new ContentException($"{tool} is needed to make the clips (apt-get install espeak-ng sox vorbis-tools)");
        }
        var clips = Clips(source).Where(c => only == null || only.Count == 0 || only.Contains(c.Name)).ToList();
        Directory.CreateDirectory(paths.SoundDir);
        string temp = Directory.CreateTempSubdirectory("clips-").FullName;
        int done = 0;
        var errors = new List<string>();
        try
        {
            Parallel.ForEach(clips, new ParallelOptions { MaxDegreeOfParallelism = jobs }, clip =>
            {
                string? error = MakeClip(clip, temp, paths.SoundDir);
                lock (errors)
                {
                    if (error != null) errors.Add($"{clip.Name}: {error}");
                    done++;
                    if (done % 100 == 0 || done == clips.Count) Console.WriteLine($"  {done}/{clips.Count} clips");
                }
            });
        }
        finally
        {
            Directory.Delete(temp, true);
        }
        if (errors.Count > 0) throw new ContentException("clips failed:\n" + string.Join("\n", errors.Take(20)));
        WriteManifest(source, paths, clips);
    }

    /// <summary>What a clip was made from; a clip whose line no longer matches the source is stale.</summary>
    public static string ManifestLine(Clip c) => $"{c.Name}\t{c.Speed}\t{c.Pinyin}";

    /// <summary>The manifest the current source calls for, in clip order.</summary>
    public static string ExpectedManifest(LessonSource source) =>
        string.Concat(Clips(source).Select(c => ManifestLine(c) + "\n"));

    private static void WriteManifest(LessonSource source, RepoPaths paths, List<Clip> made)
    {
        var lines = new Dictionary<string, string>();
        if (File.Exists(paths.ClipManifest))
        {
            foreach (var line in File.ReadAllLines(paths.ClipManifest))
            {
                int tab = line.IndexOf('\t');
                if (tab > 0) lines[line[..tab]] = line;
            }
        }
        foreach (var c in made) lines[c.Name] = ManifestLine(c);
        var text = string.Concat(Clips(source).Where(c => lines.ContainsKey(c.Name)).Select(c => lines[c.Name] + "\n"));
        File.WriteAllText(paths.ClipManifest, text, new UTF8Encoding(false));
    }

    private static string? MakeClip(Clip clip, string temp, string outDir)
    {
        string raw = Path.Combine(temp, clip.Name + ".raw.wav");
        string clean = Path.Combine(temp, clip.Name + ".wav");
        string ogg = Path.Combine(outDir, clip.Name + ".ogg");
        // Commas are pauses; the synthesiser reads the rest as pinyin syllables.
        string text = clip.Pinyin.Replace(" ,", ",");
        if (Run("espeak-ng", ["-v", Voice, "-s", clip.Speed.ToString(), "-p", "55", "-w", raw, text], out var err) != 0) return "espeak-ng: " + err;
        // Trim leading and trailing silence, normalise to -1 dBFS, leave a short breath either side;
        // no dither, so the same text always gives the same file.
        if (Run("sox", ["-D", raw, "-r", SampleRate.ToString(), "-c", "1", "-b", "16", clean,
                "silence", "1", "0.02", "0.5%", "reverse", "silence", "1", "0.02", "0.5%", "reverse",
                "norm", "-1", "pad", "0.05", "0.15"], out err) != 0) return "sox: " + err;
        // A fixed stream serial keeps re-encoding byte-identical.
        string serial = ((uint)StableHash(clip.Name) & 0x7fffffff).ToString();
        if (Run("oggenc", ["-Q", "-q", Quality.ToString(), "--serial", serial, "-o", ogg, clean], out err) != 0) return "oggenc: " + err;
        return null;
    }

    private static int StableHash(string s)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char ch in s) h = (h ^ ch) * 16777619;
            return h;
        }
    }

    /// <summary>Runs a tool; its exit code, or null when it cannot be started.</summary>
    private static int? Run(string file, string[] args, out string stderr)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var errTask = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            stderr = errTask.Result.Trim();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            stderr = e.Message;
            return null;
        }
    }
}

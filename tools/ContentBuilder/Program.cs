/*
 * Turns the arguments into a few settings, then runs a single mode: drafting pinyin, checking, or
 * writing the lesson files, followed by the clips when asked for. Drafting is tested before
 * checking and both return early, so --audio has no effect beside either. The exit code is 0 on
 * success, 1 for a difference or a ContentException, and 2 for an argument that can't be used;
 * other exception types are not caught here.
 */
using System.Text;
using Literacy.ContentBuilder;

// Regenerates the level and character files from content/lessons.txt and the stroke data;
// --audio also makes the clips, --check verifies the committed files, --fill-pinyin drafts pinyin.
var argv = args.ToList();
string? root = null;
bool audio = false, check = false, fill = false;
var only = new List<string>();
int jobs = Environment.ProcessorCount;
for (int i = 0; i < argv.Count; i++)
{
    switch (argv[i])
    {
        // The guard needs a following value, so a trailing --root falls to the default case and
        // exits with 2.
        case "--root" when i + 1 < argv.Count: root = argv[++i]; break;
        case "--audio": audio = true; break;
        case "--check": check = true; break;
        case "--fill-pinyin": fill = true; break;
        case "--only" when i + 1 < argv.Count: only.AddRange(argv[++i].Split(',')); break;
        // TryParse peeks at the value without moving i, hence the i++ afterwards; --jobs 0 or
        // --jobs x fails the guard and is reported as unknown.
        case "--jobs" when i + 1 < argv.Count && int.TryParse(argv[i + 1], out int j) && j > 0: jobs = j; i++; break;
        case "-h" or "--help":
            Console.WriteLine("""
                ContentBuilder [--root DIR] [--check | --fill-pinyin | --audio [--only c1,w1_1] [--jobs N]]
                  (no flag)      write src/Literacy/Resources/hanziJsons/level.json and character.json
                  --check        regenerate in memory; exit 1 naming the first difference from the committed files
                  --fill-pinyin  draft the missing tone-numbered pinyin in content/lessons.txt from CC-CEDICT
                  --audio        also synthesise the clips into src/Literacy/Resources/Sounds/character/
                """);
            return 0;
        default:
            Console.Error.WriteLine($"unknown argument {argv[i]}; see --help");
            return 2;
    }
}

try
{
    var paths = root != null ? new RepoPaths(Path.GetFullPath(root)) : RepoPaths.Find(Directory.GetCurrentDirectory());
    if (fill)
    {
        var notes = PinyinDraft.FillFile(paths);
        foreach (var n in notes) Console.WriteLine("check: " + n);
        Console.WriteLine($"drafted pinyin; {notes.Count} readings to check by hand");
        return 0;
    }
    if (check)
    {
        string? diff = ContentFiles.Check(paths);
        if (diff != null)
        {
            Console.Error.WriteLine(diff);
            return 1;
        }
        Console.WriteLine("generated lesson files are up to date");
        return 0;
    }
    // Handed to Generate to be filled, and read only once the loop below has taken every result.
    var mended = new List<(string Character, MendedPoint Point)>();
    foreach (var (path, text) in ContentFiles.Generate(paths, mended))
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // UTF8Encoding(false) leaves out the byte order mark.
        File.WriteAllText(path, text, new UTF8Encoding(false));
        Console.WriteLine($"wrote {Path.GetRelativePath(paths.Root, path)}");
    }
    foreach (var (character, point) in mended) Console.WriteLine($"moved inside its outline: {character} {point}");
    if (audio)
    {
        // Runs after the lesson files are written, so an error here leaves them in place.
        var source = LessonSource.Load(paths.LessonFile);
        Console.WriteLine($"synthesising clips with {jobs} jobs...");
        AudioSynth.Synthesise(source, paths, only, jobs);
        Console.WriteLine($"wrote clips to {Path.GetRelativePath(paths.Root, paths.SoundDir)}");
    }
    return 0;
}
catch (ContentException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}

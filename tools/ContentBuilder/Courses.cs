using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Literacy.ContentBuilder;

/// <summary>
/// The courses that have shipped (content/courses.tsv). The level file carries the number of the
/// course it is, and a child's settings the number their progress was made in, so the app moves
/// progress into reordered lessons exactly once. A number alone would be forgotten when the lessons
/// change; the fingerprint beside it makes the builder notice.
/// </summary>
public static class Courses
{
    public sealed record Course(int Number, string Fingerprint, int Line);

    /// <summary>What the app's progress depends on: each lesson's id, kind and characters, in order.</summary>
    public static string Fingerprint(IEnumerable<ContentFiles.Level> levels)
    {
        var text = new StringBuilder();
        foreach (var l in levels)
            text.Append(CultureInfo.InvariantCulture, $"{l.Id} {(l.Exam ? 1 : 0)} {l.Content}\n");
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }

    public static List<Course> Load(string path)
    {
        if (!File.Exists(path)) throw new ContentException($"{path} is missing: it records the course number the level file is built as");
        var courses = new List<Course>();
        var lines = File.ReadAllText(path, Encoding.UTF8).Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split('\t', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            string where = $"{Path.GetFileName(path)}:{i + 1}";
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 1)
                throw new ContentException($"{where}: expected a course number and its fingerprint, separated by a tab: \"{line}\"");
            int expected = courses.Count == 0 ? 1 : courses[^1].Number + 1;
            if (number != expected) throw new ContentException($"{where}: course {number} where course {expected} belongs (numbers count up by one from 1)");
            courses.Add(new Course(number, parts[1], i + 1));
        }
        if (courses.Count == 0) throw new ContentException($"{path} lists no course");
        return courses;
    }

    /// <summary>The number of the course these lessons are, or a message saying which line the file needs.</summary>
    public static int Current(IReadOnlyList<ContentFiles.Level> levels, string path)
    {
        var courses = Load(path);
        var last = courses[^1];
        string now = Fingerprint(levels);
        if (now == last.Fingerprint) return last.Number;
        var earlier = courses.FirstOrDefault(c => c.Fingerprint == now);
        string name = Path.GetFileName(path);
        if (earlier != null)
            throw new ContentException($"the lessons are those of course {earlier.Number} again, but {name} ends at course {last.Number}: add the line \"{last.Number + 1}\t{now}\" so children on course {last.Number} move back into them");
        throw new ContentException(
            $"the lessons are no longer those of course {last.Number} ({name}:{last.Line}, fingerprint {last.Fingerprint}, now {now}): " +
            $"add the line \"{last.Number + 1}\t{now}\" to {name} so that children's progress moves into the new lessons once; " +
            $"if course {last.Number} has never shipped, put {now} in its line instead");
    }
}

using Literacy.Platform;
using static Literacy.Tests.HomeFixture;

namespace Literacy.Tests;

/// <summary>
/// A child's progress in the course as it first shipped, opened by an app whose lessons are
/// reordered and grown: what they learned, their stars and where they resume.
/// </summary>
public class CourseMoveTests
{
    private const string Review = LessonFolder.Review;

    // the first course as it shipped: 100 study lessons of five characters, a review after every two
    private static readonly string Course1Json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "fixtures", "course-1-level.json"));
    private static readonly string[] Course1 = LessonsOf(Course1Json);
    private static readonly string[] Course1Characters = Course1.Where(l => l != Review).SelectMany(l => l.Split(',')).ToArray();
    private static readonly Dictionary<string, int> Ids = Course1Characters.Select((c, i) => (c, i)).ToDictionary(e => e.c, e => e.i + 1);

    // the changed course: the characters of study lessons 31-40 first, five new characters after the
    // hundredth, five more at the end, five to a lesson again with a review after every two (153 lessons)
    private static readonly string[] Course2 = Regroup(
        Course1Characters[150..200]
            .Concat(Course1Characters[..50])
            .Concat(["很", "吗", "呢", "吧", "着"])
            .Concat(Course1Characters[50..150])
            .Concat(Course1Characters[200..])
            .Concat(["眼", "身", "道", "您", "谁"]));

    private static string[] LessonsOf(string levelJson)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(levelJson);
        return doc.RootElement.GetProperty("data").EnumerateArray().Select(l => l.GetProperty("content").GetString()!).ToArray();
    }

    private static string[] Regroup(IEnumerable<string> characters)
    {
        var lessons = new List<string>();
        foreach (var (chunk, i) in characters.Chunk(5).Select((c, i) => (c, i)))
        {
            lessons.Add(string.Join(",", chunk));
            if (i % 2 == 1) lessons.Add(Review);
        }
        return lessons.ToArray();
    }

    private static LessonFolder FirstCourse() => LessonFolder.WithLevelFile(Course1Json, Ids);
    private static LessonFolder ChangedCourse(int course = 2) => LessonFolder.WithLevelFile(LessonFolder.LevelJson(Course2, course), Ids);

    /// <summary>
    /// The characters a child who finished the first course's lessons up to this one, and then
    /// learned the first few characters of the next, has learned, in order.
    /// </summary>
    private static string[] LearnedBy(int finished, int next = 0) =>
        Course1.Take(finished).Where(l => l != Review).SelectMany(l => l.Split(','))
            .Concat(finished < Course1.Length ? Course1[finished].Split(',').Take(next) : []).ToArray();

    /// <summary>Settings as the first course's app left them (no course key); lesson 0 is a fresh install.</summary>
    private static void SeedFirstCourse(SettingsStore s, int finished, int next, int open)
    {
        if (finished == 0) return;
        var learned = LearnedBy(finished, next);
        s.SetString("StudyWordKey", string.Join(",", learned));
        s.SetInt("StarNumKey", learned.Length);
        s.SetInt("StudyLevelKey", finished);
        s.SetInt("AdUnlockKey", open);
    }

    private static string Disk(TestApp app) => File.Exists(app.Settings.FilePath) ? File.ReadAllText(app.Settings.FilePath!) : "";

    private static int MoveLines() => Log.Entries.Count(e => e.Level == LogLevel.Info && e.Message.StartsWith("Progress moved", StringComparison.Ordinal));

    [Theory]
    // where the child stood in the first course (finished up to, characters of the next learned, open
    // without ads up to) -> in the changed course: finished up to, resumes at, open up to
    [InlineData(0, 0, 0, 0, 1, 3)]          // fresh: nothing to move
    [InlineData(10, 0, 11, 0, 1, 25)]       // lessons 31-40 now come first, not learned; what was learned sits in lessons 16-25
    [InlineData(60, 2, 61, 30, 31, 62)]     // the new characters in lesson 31 come before learned ones, which now reach lesson 62
    [InlineData(150, 0, 150, 30, 31, 151)]  // all learned: back to the new characters, every old one still open
    public void Progress_of_the_first_course_moves_into_the_changed_one_once(int finished, int next, int open, int movedFinished, int resume, int movedOpen)
    {
        using var dir = new FolderDeletion(TempFolder.Make("data"));
        var learned = LearnedBy(finished, next);
        string afterMove;
        using var course = ChangedCourse();
        using (var app = new TestApp(s => SeedFirstCourse(s, finished, next, open), dataDir: dir.Path, resourceRoot: course.Root))
        {
            var m = app.WaitLoaded();
            var data = Literacy_DataFactory.Instance;
            Assert.Equal(learned, data.studyWordList);
            Assert.Equal(learned.Length, m.starNum);
            Assert.Equal((movedFinished, resume, movedOpen), (m.curStudyMax, m.curSelectLevel, m.mAdUnlockNum));
            // the table still marks every learned character, and no lesson holding one is hidden behind an ad
            Assert.Equal(learned.Order(), data.wordDataList.Where(w => w.isStudy == 1).Select(w => w.character).Order());
            foreach (var lesson in data.levelList.Where(l => l.getLevelWord().Any(data.isStudyWord)))
                Assert.True(lesson.id <= m.mAdUnlockNum, $"lesson {lesson.id} holds a learned character but is locked");
            // a lesson far ahead that holds learned characters shows them with their stars
            if (learned.Length > 0)
            {
                var last = data.levelList.Last(l => l.getLevelWord().Any(data.isStudyWord)).id;
                Node(last).SetShown(true); // as when the map is scrolled there
                Assert.Contains("TS", NodeUI(last).itemList.Select(State));
            }

            // moved in one save, and said in one line
            Assert.Equal(1, app.Settings.WriteCount);
            Assert.Equal(finished == 0 ? 0 : 1, MoveLines());
            var disk = SettingsStore.Open(app.Settings.FilePath!);
            Assert.Equal((2, movedFinished, movedOpen), (disk.GetInt("CourseKey"), disk.GetInt("StudyLevelKey"), disk.GetInt("AdUnlockKey")));
            Assert.Equal((string.Join(",", learned), learned.Length), (disk.GetString("StudyWordKey"), disk.GetInt("StarNumKey")));
            Assert.Equal(finished > 0, disk.HasKey("StarNumKey"));
            afterMove = Disk(app);
        }
        using (var again = new TestApp(dataDir: dir.Path, resourceRoot: course.Root))
        {
            var m = again.WaitLoaded();
            Assert.Equal((movedFinished, resume, movedOpen, learned.Length), (m.curStudyMax, m.curSelectLevel, m.mAdUnlockNum, m.starNum));
            Assert.Equal(0, MoveLines());
            Assert.Equal(0, again.Settings.WriteCount);
            Assert.Equal(afterMove, Disk(again));
        }
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 0, 11)]
    [InlineData(60, 2, 61)]
    [InlineData(150, 0, 150)]
    public void Progress_of_the_first_course_moves_into_the_shipped_course_once(int finished, int next, int open)
    {
        using var dir = new FolderDeletion(TempFolder.Make("data"));
        // settings as the first course's app left them, written before the app opens (no course key)
        var seed = SettingsStore.Open(Path.Combine(dir.Path, "settings.json"));
        SeedFirstCourse(seed, finished, next, open);
        var learned = LearnedBy(finished, next);
        string afterMove;
        using (var app = new TestApp(dataDir: dir.Path))
        {
            var m = app.WaitLoaded();
            var data = Literacy_DataFactory.Instance;
            Assert.Equal(learned, data.studyWordList);
            Assert.Equal(learned.Length, m.starNum);
            Assert.Equal(learned.Order(), data.wordDataList.Where(w => w.isStudy == 1).Select(w => w.character).Order());
            // the child resumes at the first study lesson of the shipped course with a character not yet learned
            var resume = data.levelList.First(l => l.exam != 1 && l.getLevelWord().Any(c => data.GetFindCharacter(c) != null && !data.isStudyWord(c)));
            Assert.Equal(resume.id, m.curSelectLevel);
            Assert.Equal(resume.id - 1, m.curStudyMax);
            foreach (var lesson in data.levelList.Where(l => l.getLevelWord().Any(data.isStudyWord)))
                Assert.True(lesson.id <= m.mAdUnlockNum, $"lesson {lesson.id} holds a learned character but is locked");
            Assert.Equal(TestApp.AppCourse.Value, SettingsStore.Open(app.Settings.FilePath!).GetInt("CourseKey"));
            Assert.Equal(finished == 0 ? 0 : 1, MoveLines());
            afterMove = Disk(app);
        }
        using (var again = new TestApp(dataDir: dir.Path))
        {
            again.WaitLoaded();
            Assert.Equal(0, MoveLines());
            Assert.Equal(afterMove, Disk(again));
        }
    }

    [Fact]
    public void The_first_courses_app_only_records_its_course_and_the_changed_course_then_moves_it()
    {
        using var dir = new FolderDeletion(TempFolder.Make("data"));
        using (var first = FirstCourse())
        using (var app = new TestApp(s => SeedFirstCourse(s, 60, 2, 61), dataDir: dir.Path, resourceRoot: first.Root))
        {
            var m = app.WaitLoaded();
            Assert.Equal((60, 61, 61), (m.curStudyMax, m.curSelectLevel, m.mAdUnlockNum));
            Assert.Equal(0, MoveLines());
            Assert.Equal((1, 60), (SettingsStore.Open(app.Settings.FilePath!).GetInt("CourseKey"), SettingsStore.Open(app.Settings.FilePath!).GetInt("StudyLevelKey")));
        }
        using var changed = ChangedCourse();
        using (var app = new TestApp(dataDir: dir.Path, resourceRoot: changed.Root))
        {
            var m = app.WaitLoaded();
            Assert.Equal((30, 31, 62, 202), (m.curStudyMax, m.curSelectLevel, m.mAdUnlockNum, m.starNum));
            Assert.Equal(1, MoveLines());
        }
    }

    [Fact]
    public void A_file_of_a_newer_course_is_left_as_it_is_until_a_lesson_is_finished_which_records_this_course()
    {
        using var dir = new FolderDeletion(TempFolder.Make("data"));
        using var changed = ChangedCourse();
        using var app = new TestApp(s => { SeedFirstCourse(s, 60, 2, 61); s.SetInt("CourseKey", 3); }, dataDir: dir.Path, resourceRoot: changed.Root);
        var written = Disk(app);
        var m = app.WaitLoaded();
        // placed in this course for the run, from what was learned
        Assert.Equal((30, 31, 62, 202), (m.curStudyMax, m.curSelectLevel, m.mAdUnlockNum, m.starNum));
        Assert.Equal(written, Disk(app));
        Assert.Contains(Log.Entries, e => e.Message.Contains("newer than this app's course 2", StringComparison.Ordinal));

        m.setUIModel(UIModel.StudyNode);
        m.studyLevelFinish();
        Assert.Equal(1, app.Settings.WriteCount);
        var disk = SettingsStore.Open(app.Settings.FilePath!);
        Assert.Equal((2, 31, 62, 202), (disk.GetInt("CourseKey"), disk.GetInt("StudyLevelKey"), disk.GetInt("AdUnlockKey"), disk.GetInt("StarNumKey")));
    }

    [Theory]
    [InlineData("text", true)]    // a hand-edited course key: read as the first course
    [InlineData("zero", true)]
    [InlineData("damaged", false)] // the changed course's level file broken off: nothing moves against it
    public void A_bad_course_key_reads_as_the_first_course_and_a_damaged_level_file_moves_nothing(string kind, bool moves)
    {
        Literacy.Testing.ExpectedErrors.Allow(kind == "damaged" ? "The level file lists lesson" : "is not a course");
        Literacy.Testing.ExpectedErrors.Allow("is outside"); // the 39 lessons kept of a damaged file hold fewer than were finished
        using var dir = new FolderDeletion(TempFolder.Make("data"));
        var lessons = LessonFolder.LevelJson(Course2, 2);
        if (kind == "damaged") lessons = lessons.Replace("\"id\":40,", "\"id\":41,");
        using var course = LessonFolder.WithLevelFile(lessons, Ids);
        using var app = new TestApp(s =>
        {
            SeedFirstCourse(s, 60, 2, 61);
            if (kind == "text") s.SetString("CourseKey", "two");
            if (kind == "zero") s.SetInt("CourseKey", 0);
        }, dataDir: dir.Path, resourceRoot: course.Root);
        var m = app.WaitLoaded();
        var disk = SettingsStore.Open(app.Settings.FilePath!);
        Assert.Equal(moves ? (30, 62, 2) : (39, 39, 0), (m.curStudyMax, m.mAdUnlockNum, disk.GetInt("CourseKey")));
        Assert.Equal(moves ? (30, 62) : (60, 61), (disk.GetInt("StudyLevelKey"), disk.GetInt("AdUnlockKey")));
        Assert.Equal(202, m.starNum);
        Assert.Equal(moves ? 1 : 0, MoveLines());
    }
}

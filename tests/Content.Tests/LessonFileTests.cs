/*
 * Holds the course data that Repo exposes to the shape the course relies on. The tests compare the
 * level list, the lesson characters and the character records with one another, so that ids run
 * without gaps, each third level is a review, and a character belongs to one study lesson. They
 * only read that data and need no order among themselves.
 */
namespace Content.Tests;

public class LessonFileTests
{
    [Fact]
    public void Lessons_are_numbered_from_one_with_a_review_after_every_two_study_lessons()
    {
        var levels = Repo.Levels;
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.Id));
        foreach (var level in levels)
        {
            // Levels 3, 6 and 9 must be reviews and 4 and 5 must not: the comparison fails on a
            // misplaced review as well as on a missing one.
            bool review = level.Id % 3 == 0;
            Assert.True(review == (level.Exam == 1), $"lesson {level.Id}: exam = {level.Exam}");
            if (review) Assert.Equal("复习", level.Content);
        }
        // The game of a review lesson plays the two lessons right before it, so the list ends on a review.
        Assert.Equal(1, levels[^1].Exam);
    }

    [Fact]
    public void There_are_enough_study_lessons_and_characters_for_a_school_year()
    {
        var study = Repo.Levels.Where(l => l.Exam != 1).ToList();
        Assert.True(study.Count >= 100, $"{study.Count} study lessons");
        Assert.All(study, l => Assert.InRange(l.Content.Split(',').Length, 4, 6));
        var distinct = Repo.LessonCharacters.Distinct().Count();
        Assert.True(distinct >= 500, $"{distinct} distinct characters");
    }

    [Fact]
    public void Lesson_contents_name_each_character_once_without_blanks()
    {
        var all = Repo.LessonCharacters.ToList();
        // Single rejects an empty piece (no rune) and a character with a blank beside it (two
        // runes).
        Assert.All(all, c => Assert.Single(c.EnumerateRunes()));
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void Every_lesson_character_has_exactly_one_record_pointing_back_at_its_lesson()
    {
        // ToDictionary throws on a repeated character, which enforces the single record; the
        // comparison after it finds missing and extra ones.
        var byChar = Repo.Characters.ToDictionary(c => c.Character);
        Assert.Equal(Repo.LessonCharacters.Order(), byChar.Keys.Order());
        foreach (var level in Repo.Levels.Where(l => l.Exam != 1))
        {
            foreach (var ch in level.Content.Split(',')) Assert.Equal(level.Id, byChar[ch].LevelId);
        }
        var ids = Repo.Characters.Select(c => c.Id).ToList();
        Assert.All(ids, id => Assert.True(id > 0));
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(Repo.Characters, c => Assert.False(string.IsNullOrWhiteSpace(c.Stage), $"{c.Character} has no stage name"));
    }
}

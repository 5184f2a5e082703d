namespace Literacy;

/// <summary>
/// Where a child stands in a course, worked out from the characters they have learned alone: what
/// survives a reordering of the lessons is the characters (their text and ids stay), not the lesson
/// numbers. The child resumes at the first study lesson holding a character not yet learned; every
/// lesson before it counts as finished (the review lessons among them too), and the lessons open
/// without an ad reach at least that lesson and every lesson holding a learned character, and never
/// fewer than were open before.
/// </summary>
public readonly record struct CoursePlace(int Finished, int Resume, int Open)
{
    /// <param name="lessons">the course's lessons, in id order</param>
    /// <param name="learned">whether a character is learned</param>
    /// <param name="open">the ad-unlock count stored before</param>
    public static CoursePlace Of(IReadOnlyList<LevelData> lessons, Func<string, bool> learned, int open)
    {
        int resume = 0, lastLearned = 0;
        foreach (var lesson in lessons)
        {
            if (lesson.IsReview) continue;
            foreach (var piece in lesson.getLevelWord())
            {
                // a blank or excluded piece is never shown, so it can never be learned
                if (piece.Length == 0 || Array.IndexOf(Literacy_DataFactory.ExcludedCharacters, piece) >= 0) continue;
                if (learned(piece)) lastLearned = lesson.id;
                else if (resume == 0) resume = lesson.id;
            }
        }
        // every character learned: all finished, standing on the last lesson
        var finished = resume == 0 ? lessons.Count : resume - 1;
        if (resume == 0) resume = Math.Max(1, lessons.Count);
        var reach = Math.Max(Math.Max(open, 3), Math.Max(resume, lastLearned));
        return new CoursePlace(finished, resume, Math.Min(reach, Math.Max(3, lessons.Count)));
    }
}

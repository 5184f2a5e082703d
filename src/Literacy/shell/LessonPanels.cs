namespace Literacy;

/// <summary>A panel controller that is handed the lesson it shows (the content panel, the balloon game).</summary>
public interface ILessonPanel
{
    void initData(LevelData level);
}

/// <summary>The study panel's controller: the lesson and the position of the character to start at.</summary>
public interface IStudyPanel
{
    void initData(int level, int wordStep);
}

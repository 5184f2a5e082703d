using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Opens a lesson's study panel straight from the command line once the main scene is ready, as if
/// the child had walked to the lesson on the map and picked that character (--study).
/// </summary>
public static class StudyQuickOpen
{
    public static void Schedule(Engine engine, int level, int index) => MainSceneReady.Of(engine).Then("--study", () =>
    {
        var problem = Check(level, index);
        if (problem != null)
        {
            Log.Error("--study: " + problem);
            Console.Error.WriteLine("Literacy: --study: " + problem);
            UIManager.Instance!.showTips(problem);
            return;
        }
        LiteracyManager.Instance!.setSelectLevel(level);
        var panel = UIManager.Instance!.CreateUI(UIIndex.UIStudyNode);
        panel?.GetComponent<StudyWordAll>()?.initData(level, index);
    });

    /// <summary>Why the lesson cannot be studied at that index, or null when it can.</summary>
    public static string? Check(int level, int index)
    {
        var data = Literacy_DataFactory.Instance;
        var lesson = data.GetFindLevel(level);
        if (lesson == null) return $"there is no lesson {level} (lessons 1 to {data.levelList.Count})";
        if (lesson.IsReview) return $"lesson {level} is a review game, not a study lesson";
        var count = lesson.getLevelWord().Count(w => data.GetFindCharacter(w) != null);
        if (index < 0 || index >= count) return $"lesson {level} has {count} characters; index {index} is not one of them (0 to {count - 1})";
        return null;
    }
}

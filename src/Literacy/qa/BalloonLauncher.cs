using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Opens the balloon game of one lesson once the main scene is ready (the --balloon option, for
/// checking the game by eye and timing it); with autoplay it pops each balloon as it reaches
/// the middle of the view, the way a child would, until the finish dialog shows.
/// </summary>
public static class BalloonLauncher
{
    public static void Start(Engine engine, int level, bool autoplay, int startStars = 0)
    {
        var opened = false;
        var tapAt = new Dictionary<ItemGameStudyPrefab, float>();
        MainSceneReady.Of(engine).EachFrameUntil("--balloon", () =>
        {
            if (!opened)
            {
                opened = true;
                var levelData = Literacy_DataFactory.Instance.GetFindLevel(level);
                if (levelData == null)
                {
                    Log.Error($"--balloon {level}: there is no lesson {level}");
                    Console.Error.WriteLine($"Literacy: there is no lesson {level} (lessons run from 1 to {Literacy_DataFactory.Instance.levelList.Count})");
                    return true;
                }
                if (!levelData.IsReview) Log.Info($"--balloon {level}: lesson {level} is not a review lesson; opening its game anyway");
                var game = Open(levelData);
                if (game != null && startStars > 0) game.SetStars(startStars);
                return !autoplay;
            }
            PopAtTheMiddle(engine, tapAt);
            return false;
        });
    }

    /// <summary>Opens the game for a lesson as the map does for a review lesson; null when there is no such lesson.</summary>
    public static GameBalloonUI? Open(LevelData levelData)
    {
        var manager = LiteracyManager.Instance;
        if (manager == null || UIManager.Instance == null) return null;
        // the child's model stands on the lesson it opens, and that is the lesson the game records
        manager.setSelectLevel(levelData.id);
        manager.openGameBalloon(levelData);
        return UIManager.Instance.getUI(UIIndex.GameBalloonUIPrefab)?.GetComponent<GameBalloonUI>();
    }

    // each balloon is tapped once it has flown past a point of its own, picked when it is first seen
    private static void PopAtTheMiddle(Engine engine, Dictionary<ItemGameStudyPrefab, float> tapAt)
    {
        var panel = UIManager.Instance?.getUI(UIIndex.GameBalloonUIPrefab);
        if (panel == null || !panel.IsAlive) return;
        foreach (var label in panel.GetComponentsInChildren<ItemGameStudyPrefab>())
        {
            var button = label.Owner.GetComponent<Button>();
            if (button == null || !button.Interactable) continue;
            if (!tapAt.TryGetValue(label, out var x)) tapAt[label] = x = engine.System.Range(-650f, 250f);
            if (label.Owner.LocalPosition.X > x) button.Click();
        }
    }
}

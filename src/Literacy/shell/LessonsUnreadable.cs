using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Told to the family when the lesson files yield no lessons (missing, empty or damaged): without it
/// the map is an empty sky with the bird and no word, and nobody knows why.
/// </summary>
public static class LessonsUnreadable
{
    public const string PanelPath = "UI/Common/LessonsUnreadable";
    public const string Title = "课程读不出来";
    public const string Message = "课程文件不见了或者坏了，\n请重新安装本软件。";
    public const string English = "The lessons could not be read: a lesson file is missing or damaged.\nPlease install the app again. The log (logs/literacy.log in the data folder) says which.";

    /// <summary>Why the lessons read give the child nothing to learn (no lessons, or no character file to be read), or null when they do.</summary>
    public static string? Problem(Literacy_DataFactory data) =>
        data.levelList.Count == 0 ? "the level file gave no lessons"
        : !data.characterFileRead ? "the character file gave no list of characters"
        : null;

    /// <summary>Logs why and opens the message over the map.</summary>
    public static void Tell(UIManager? ui, string problem)
    {
        Log.Error($"The lessons could not be read ({problem}); the family is told so");
        ui?.CreateUI(PanelPath);
    }

    internal static SceneObject Build(SceneObject? parent)
    {
        var (popup, card, _) = PopupLook.Build(parent!, "LessonsUnreadable", new Vector2(1100, 560), Title);
        var body = Theme.Element("textMessage", card, new Vector2(980, 170), new Vector2(0, 40));
        Theme.Label(body, Message, Theme.BodySize + 4, Theme.Ink);
        var english = Theme.Element("textEnglish", card, new Vector2(980, 120), new Vector2(0, -150));
        Theme.Label(english, English, 28, Theme.Ink.WithAlpha(0.6f));
        return popup.Owner;
    }
}

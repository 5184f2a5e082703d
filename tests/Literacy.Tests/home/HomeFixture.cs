using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>A small lesson set on disk and helpers to reach the home map's pieces.</summary>
internal static class HomeFixture
{
    // lesson 3 and 6 are review lessons
    public static readonly string[] Lessons =
    [
        "天,大,人", "口,手,目", "复习", "日,月,山", "水,火,木", "复习", "上,下,中", "左,右,小",
    ];

    /// <summary>The fixture lessons (or those given) in a resource folder of their own, with the shipped app settings.</summary>
    public static LessonFolder WriteLessons(string[]? lessons = null) => new(lessons ?? Lessons);

    /// <summary>The app with the fixture lessons and stored progress, loaded and with the map built.</summary>
    public static TestApp Start(int studyMax = 0, string learned = "", string[]? lessons = null, int width = 1920, int height = 1080, bool settle = true)
    {
        var folder = WriteLessons(lessons);
        var app = new TestApp(s =>
        {
            if (studyMax > 0) s.SetInt("StudyLevelKey", studyMax);
            if (learned.Length > 0) s.SetString("StudyWordKey", learned);
        }, width, height, resourceRoot: folder.Root);
        app.Own(folder);
        app.WaitLoaded();
        app.Engine.Frame(1f / 60f); // one frame so the bubbles take their places
        if (settle) app.Advance(1.1f); // the start-up glide to the current lesson is over
        return app;
    }

    public static Home TheHome => LiteracyManager.Instance!.home!;
    public static ItemLevel Node(int level) => TheHome.itemLevelList[level - 1];
    public static ItemLevelUIPrefab NodeUI(int level) => Node(level).levelUI!.GetComponent<ItemLevelUIPrefab>()!;
    public static ItemLevelUIItem Bubble(int level, int index) => NodeUI(level).itemList[index];
    public static Player ThePlayer => TheHome.playerHeroArr[LiteracyManager.Instance!.curSelectRoleIndex];
    public static SceneObject HomeCamera => LiteracyManager.Instance!.homeCamera!.Owner;

    /// <summary>A bubble's state in short: "T" text shown, "L" locked, "S" star border, "C" cloud.</summary>
    public static string State(ItemLevelUIItem b) =>
        (b.textStudy.Owner.ActiveSelf ? "T" : "") + (b.levelNoStudy.ActiveSelf ? "L" : "") + (b.StarBorder.ActiveSelf ? "S" : "") + (b.clound.ActiveSelf ? "C" : "");

    /// <summary>Records the lessons handed to a stand-in level content panel registered at its path.</summary>
    public static List<LevelData> RegisterContentPanel(Engine engine, string path)
    {
        var opened = new List<LevelData>();
        engine.Templates.Register(path, parent =>
        {
            var root = new SceneObject(engine, "StandInPanel", parent) { Size = new Vector2(1920, 1080) };
            root.AddComponent<LessonSink>().Opened = opened;
            return root;
        });
        return opened;
    }
}

/// <summary>Takes a lesson the way a real panel does, through initData(LevelData).</summary>
public sealed class LessonSink : Component, ILessonPanel
{
    public List<LevelData> Opened = new();
    public void initData(LevelData level) => Opened.Add(level);
}

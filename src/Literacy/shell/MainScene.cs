using Literacy.Platform;

namespace Literacy;

/// <summary>Builds the main scene "MainSceneNew": the UI root "Canvas" and the controller.</summary>
public static class MainScene
{
    public const string Name = "MainSceneNew";

    public static void Build(Engine engine)
    {
        EventListen.Ensure(engine);
        KeyboardFocus.Ensure(engine).RingColor = Theme.Primary;
        // already made and started by the start-up screen when it ran; opened directly, the SDK
        // starts here only once the parent has agreed on some earlier start
        AD.Ensure(engine, startSdk: LoadScene.ConsentGiven(LoadScene.FamilySettings(engine)));
        var canvas = new SceneObject(engine, Theme.CanvasName) { Size = new System.Numerics.Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) };
        canvas.AddComponent<Canvas>();
        var manager = new SceneObject(engine, "LiteracyManager");
        var controller = manager.AddComponent<LiteracyManager>();
        HomeScene.Build(engine, canvas, controller);
        LoadingCurtain.Build(canvas);
        ChildPicker.BuildIfWanted(canvas);
    }
}

/// <summary>Every template of the app, registered once at start-up.</summary>
public static class AppTemplates
{
    public static void RegisterAll(Engine engine)
    {
        AppRun.Of(engine); // the engine's run, current from here in the calling flow
        var t = engine.Templates;
        t.Register(UIIndex.UIFlyTips, UIFlyTips.Build);
        t.Register(UIIndex.UINetWaiting, UINetWaiting.Build);
        t.Register(UIIndex.LiteracyTablePrefab, LiteracyTable.Build);
        t.Register(UIIndex.SettingDialog, SettingDialog.Build);
        t.Register(PolicyPanel.PanelPath, PolicyPanel.Build);
        t.Register(UIIndex.RankingPopupPrefab, RankPrefab.Build);
        t.Register(LessonsUnreadable.PanelPath, LessonsUnreadable.Build);
        t.Register(UIIndex.LoginPopup, LoginPrefab.Build);
        t.Register(UIIndex.UILevelContentUIPrefab, LevelContentUIPrefab.Build);
        t.Register(UIIndex.UIStudyNode, StudyWordAll.Build);
        t.Register(DailyPractice.PanelPath, DailyPractice.Build);
        t.Register(WriteWordLayout.PanelPath, WriteWordLayout.BuildPanel);
        t.Register(WriteWordLayout.DemoPath, WriteWordLayout.BuildDemo);
        t.Register(ItemLevelUIPrefab.TemplatePath, ItemLevelUIPrefab.Build);
        t.Register(UIIndex.GameBalloonUIPrefab, GameBalloonUI.Build);
        t.Register(UIIndex.GameFinishDialog, GameFinishDialog.Build);
        t.Register(GameBalloon.TemplatePath, GameBalloon.Build);
        ParentCorner.Register(engine);
        ChildrenPanel.Register(engine);
        engine.Scenes.Register(MainScene.Name, MainScene.Build);
        engine.Scenes.Register(LoadScene.SceneName, LoadScene.Build);
    }
}

using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>
/// The real app, consent given, with its ad service, its SDK started at once (no start delay) and any SDK
/// behaviour settings applied; fixture lessons can replace the lesson files.
/// </summary>
internal static class AdTestApp
{
    public static TestApp Create(Action<SettingsStore>? seed = null, IReadOnlyDictionary<string, string>? sdk = null, int width = 1920, int height = 1080)
    {
        // the SDK runs only once the parent has agreed
        var app = new TestApp(s => { s.SetInt("isFirstOn", 2); seed?.Invoke(s); }, width, height, loadMainScene: false);
        var shipped = AppConfig.Load(app.Engine.Resources);
        var values = new Dictionary<string, string>(shipped.Values)
        {
            ["adSdk.startMillis"] = "0",
            ["adSdk.loadSeconds"] = "0.5",
            ["adSdk.videoSeconds"] = "3",
        };
        if (sdk != null)
            foreach (var (k, v) in sdk) values[k] = v;
        AppConfig.Current = new AppConfig { AppName = shipped.AppName, PolicyPageBase = shipped.PolicyPageBase, Values = values };
        app.Engine.Scenes.LoadNow(MainScene.Name);
        Assert.True(AD.Instance!.Sdk.StartThread!.Join(TimeSpan.FromSeconds(10)), "the ad SDK did not report back");
        return app;
    }

    public static AD Ad => AD.Instance!;

    /// <summary>The SDK's view of this name on screen, or null.</summary>
    public static SceneObject? View(string name) => Ad.Sdk.Views.FirstOrDefault(v => v.Name == name);

    /// <summary>Counts the posts of one notification (from any thread).</summary>
    public sealed class Counter
    {
        private int _count;
        public Counter(UIModelNotificationCenter id) => UINotificationCenter.Instance().AddEventHandler(id, (_, _) => Interlocked.Increment(ref _count));
        public int Count => Volatile.Read(ref _count);
    }
}

/// <summary>Lessons the ad and panel tests install over whatever lesson files the app loaded.</summary>
internal static class LessonFixture
{
    /// <summary>Ten lessons of five characters each (no review lessons).</summary>
    public static readonly string[] TenLessons =
    [
        "一,二,三,四,五", "六,七,八,九,十", "上,下,左,右,中", "人,口,手,目,耳", "日,月,山,水,火",
        "大,小,多,少,长", "天,地,云,雨,风", "木,禾,竹,米,田", "父,母,兄,弟,家", "牛,羊,马,鸟,鱼",
        "开,关,来,去,走", "吃,喝,看,听,说",
    ];
}

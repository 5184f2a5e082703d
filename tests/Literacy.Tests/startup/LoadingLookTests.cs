using Literacy.Platform;
using static Literacy.Tests.StartupTests;

namespace Literacy.Tests;

/// <summary>From agreeing or the splash's end to the map, every frame shows that the app is on its way.</summary>
public class LoadingLookTests
{
    private static SceneObject? Curtain(TestApp app) => app.Engine.Find("Canvas")?.FindChild("LoadingCurtain");

    /// <summary>Runs frames until the map is up and the curtain gone, failing on any frame of bare sky.</summary>
    private static void EveryFrameShowsTheLoadingLookUntilTheMap(TestApp app, LoadScene screen)
    {
        double? mainAt = null, loadedAt = null;
        for (var frame = 0; frame < 600; frame++)
        {
            app.Engine.Frame(1f / 60f);
            var now = app.Engine.Time.Total;
            if (app.Engine.Scenes.ActiveScene == LoadScene.SceneName)
            {
                Assert.True(screen.imgLoadBg.ActiveInHierarchy || screen.imgOpening!.ActiveInHierarchy, $"frame {frame}: the start-up screen shows bare sky");
                continue;
            }
            mainAt ??= now;
            var manager = LiteracyManager.Instance;
            var curtain = Curtain(app);
            if (manager?.IsLoaded != true)
            {
                Assert.True(curtain is { IsAlive: true, ActiveInHierarchy: true }, $"frame {frame}: the main scene shows its unbuilt map");
                Assert.Equal(1f, curtain!.GetComponent<CanvasGroup>()!.Alpha);
                continue;
            }
            loadedAt ??= now;
            if (curtain == null || !curtain.IsAlive) break;
            // once the map is built taps go through to it while the curtain fades
            Assert.False(curtain.GetComponent<CanvasGroup>()!.BlocksRaycasts && now > loadedAt + 0.02);
        }
        Assert.NotNull(loadedAt);
        Assert.True(Curtain(app) == null, "the curtain is still up");
        Assert.InRange(app.Engine.Time.Total - loadedAt!.Value, 0, LoadingCurtain.FadeSeconds + 0.1);
        // the main scene's own timing is kept: its lessons load half a second after it opens
        Assert.Equal(0.5, loadedAt.Value - mainAt!.Value, 0.05);
    }

    [Fact]
    public void After_agreeing_the_loading_look_stays_until_the_map()
    {
        using var app = Start();
        var screen = Screen(app);
        app.Advance(Popup.OpenSeconds);
        app.Tap(screen.privacyDialog.FindDeep("btnAgree")!);
        Assert.True(screen.imgOpening!.ActiveInHierarchy);
        // the SDK answers from a thread of its own in real time, the frames below are simulated:
        // on a busy machine they could all run before it answers
        Assert.True(AD.Instance!.Sdk.StartThread!.Join(TimeSpan.FromSeconds(10)), "the ad SDK did not report back");
        EveryFrameShowsTheLoadingLookUntilTheMap(app, screen);
        Assert.DoesNotContain(app.Errors, e => !e.Contains("AdSdkFinish", StringComparison.Ordinal));
    }

    [Fact]
    public void After_the_splash_the_loading_look_stays_until_the_map()
    {
        using var app = Start(s => s.SetInt("isFirstOn", 2));
        var screen = Screen(app);
        WaitForSdk(app);
        EveryFrameShowsTheLoadingLookUntilTheMap(app, screen);
    }
}

using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>The second tap of a double tap on a panel's close button does not land on what lay under the panel.</summary>
public class TapShieldTests
{
    [Fact]
    public void A_tap_right_after_a_close_by_tap_lands_nowhere_and_one_after_a_double_tap_works_again()
    {
        using var app = new TestApp();
        app.WaitLoaded();
        var canvas = app.Engine.Find("Canvas")!;
        var clicks = 0;
        var under = new SceneObject(app.Engine, "under", canvas) { Size = new Vector2(300, 300) };
        under.AddComponent<Image>();
        under.AddComponent<Button>().AddListener(() => clicks++);
        app.Engine.Templates.Register("UI/Test/Panel", parent =>
        {
            var root = new SceneObject(parent!.Engine, "Panel", parent) { Size = new Vector2(3840, 2160) };
            root.AddComponent<Image>().Color = new Rgba(0, 0, 0, 0.45f);
            var close = new SceneObject(parent.Engine, "btnClose", root) { Size = new Vector2(120, 120) };
            close.AddComponent<Image>();
            close.AddComponent<Button>().AddListener(() => UIManager.Instance!.CloseUI("UI/Test/Panel"));
            return root;
        });
        UIManager.Instance!.CreateUI("UI/Test/Panel");
        app.Advance(0.2f);
        var spot = app.Canvas.ScreenPointOf(under);

        app.TapScreen(spot); // closes the panel
        Assert.Null(UIManager.Instance.getUI("UI/Test/Panel"));
        app.TapScreen(spot); // 33 ms later: the second tap of the double tap
        Assert.Equal(0, clicks);

        app.Advance(TapShield.Seconds);
        app.TapScreen(spot);
        Assert.Equal(1, clicks);
        Assert.Null(app.Engine.Find("TapShield"));

        // a panel closed without a tap (Escape, a timer) leaves no shield behind
        UIManager.Instance.CreateUI("UI/Test/Panel");
        app.Advance(0.2f);
        UIManager.Instance.CloseUI("UI/Test/Panel");
        app.Advance(1f / 60f);
        app.TapScreen(spot);
        Assert.Equal(2, clicks);
    }
}

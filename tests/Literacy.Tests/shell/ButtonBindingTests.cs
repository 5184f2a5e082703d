/*
 * Checks how click handlers are bound to buttons. Theme.Bind must throw an error that names the
 * missing button, and must work on a sound button even after the start-up binder is destroyed. The
 * last test lets a component meet the same kind of failure as it starts, where it shows up as a
 * logged error and not as an exception in the test.
 */
using Literacy.Platform;

namespace Literacy.Tests;

public class ButtonBindingTests
{
    public enum Missing { FieldNotSet, ComponentDestroyed, ObjectDestroyed, NoButtonOnObject }

    [Theory]
    [InlineData(Missing.FieldNotSet, "btnClose is not set")]
    [InlineData(Missing.ComponentDestroyed, "is destroyed")]
    [InlineData(Missing.ObjectDestroyed, "is destroyed")]
    [InlineData(Missing.NoButtonOnObject, "Canvas/Panel/btnClose has no button")]
    public void A_missing_button_fails_loudly_and_names_it(Missing how, string reason)
    {
        using var app = new TestApp();
        var panel = new SceneObject(app.Engine, "Panel", app.Engine.Find(Theme.CanvasName));
        var o = new SceneObject(app.Engine, "btnClose", panel);
        // Only the two destroyed cases get a button. Their reference stays set after the button
        // has died, so Bind has to look at more than null.
        Button? btnClose = how == Missing.FieldNotSet || how == Missing.NoButtonOnObject ? null : o.AddComponent<Button>();
        if (how == Missing.ComponentDestroyed) btnClose!.DestroySelf();
        if (how == Missing.ObjectDestroyed) o.Destroy();
        app.Advance(0.02f); // destruction happens at the end of the frame

        var e = Assert.Throws<MissingUIElementException>(() =>
        {
            // ButtonOn starts from the object and can report its full path. Bind gets only a null
            // when the field is not set, so the name in that message has to come from the argument
            // as written here, and renaming the local would break the case.
            if (how == Missing.NoButtonOnObject) Theme.Bind(Theme.ButtonOn(o), () => { });
            else Theme.Bind(btnClose, () => { });
        });
        Assert.Contains("btnClose", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_button_binds_even_when_the_start_up_binder_is_gone()
    {
        using var app = new TestApp();
        AppRun.Of(app.Engine).Binder!.Owner.Destroy();
        app.Advance(0.02f);
        var btn = new SceneObject(app.Engine, "b", app.Engine.Find(Theme.CanvasName)).AddComponent<Button>();
        var got = new List<int>();
        // Two handlers go on the same button. One click must run both in the order they were
        // bound, the first with its own 7, which gives [7, 0].
        Theme.Bind(btn, p => got.Add(p), 7);
        Theme.Bind(btn, () => got.Add(0));
        btn.Click();
        Assert.Equal([7, 0], got);
    }

    [Fact]
    public void A_screen_whose_template_lost_its_button_logs_an_error_naming_the_element()
    {
        Literacy.Testing.ExpectedErrors.Allow("has no button to bind");
        using var app = new TestApp();
        // A bare object plays the broken template: it has the expected name but no Button
        // component.
        var cell = new SceneObject(app.Engine, "itemLiteracyTableListWord", app.Engine.Find(Theme.CanvasName));
        cell.AddComponent<itemLiteracyTableListWord>(); // binds its own button when it starts
        app.Advance(0.05f);
        Assert.Contains(Log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains("Canvas/itemLiteracyTableListWord has no button to bind"));
    }
}

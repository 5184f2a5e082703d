/*
 * Drives keyboard focus through a real engine and checks which button holds it, where the ring is
 * drawn and what gets pressed. Most tests build the same fixture, a canvas with eight buttons that
 * record their names when clicked, then send one key per frame and compare the focused name or the
 * recorded clicks. Others add a dialog, a scrolling list or a text field to see how the set of
 * stops and the meaning of the keys change. The expected names follow from the button positions,
 * so moving a button changes the results.
 */
using System.Numerics;
using Literacy.Platform;

namespace Platform.Tests;

public class KeyboardFocusTests
{
    // A 3 × 2 keypad (a b c over d e f), a wide button below, and a button hidden under a dialog's
    // dim when one is opened.
    private sealed class Fixture : IDisposable
    {
        public Engine E { get; } = TestEngine.Create();
        public SceneObject Canvas { get; }
        public KeyboardFocus Focus { get; }
        public List<string> Clicks { get; } = new();

        public Fixture()
        {
            Canvas = TestEngine.Canvas(E);
            Focus = KeyboardFocus.Ensure(E);
            var names = new[] { "a", "b", "c", "d", "e", "f" };
            var pad = new SceneObject(E, "pad", Canvas) { Size = new(700, 500), LocalPosition = new Vector3(-300, 100, 0) };
            // i % 3 is the column and i / 3 the row, with y growing upwards. For "e", i = 4 gives
            // column 1, row 1 and the place (0, -110) in the pad, which is (-300, -10) on the
            // canvas.
            for (var i = 0; i < names.Length; i++)
                Button(pad, names[i], new Vector2(200, 200), new Vector2(-220 + 220 * (i % 3), 110 - 220 * (i / 3)));
            Button(Canvas, "wide", new Vector2(600, 120), new Vector2(-300, -350));
            // reading order follows the screen, not the order things were made in
            Button(Canvas, "top", new Vector2(160, 100), new Vector2(700, 450));
            E.Frame(0.016f);
        }

        public SceneObject Button(SceneObject parent, string name, Vector2 size, Vector2 pos)
        {
            var o = new SceneObject(E, name, parent) { Size = size, LocalPosition = new Vector3(pos, 0) };
            o.AddComponent<Image>();
            o.AddComponent<Button>().AddListener(() => Clicks.Add(name));
            return o;
        }

        /// <summary>
        /// The press is only acted on by the frame that follows it. The result is null whenever the
        /// ring is hidden, even if the focus still remembers an object, so null means that nothing
        /// is visibly focused.
        /// </summary>
        public string? Key(Key k)
        {
            E.Input.PressKey(k);
            E.Frame(0.016f);
            return Focus.RingVisible ? Focus.Focused?.Name : null;
        }

        /// <summary>
        /// Looked up afresh on each use: null until a ring has been made, and still found, though
        /// inactive, after it is hidden.
        /// </summary>
        public SceneObject? Ring => E.Roots.FirstOrDefault(r => r.Name == "KeyboardFocusRing");

        public void Dispose() => E.Dispose();
    }

    [Fact]
    public void Tab_visits_every_button_once_in_reading_order_and_wraps_and_shift_tab_goes_back()
    {
        using var f = new Fixture();
        // Nine presses over eight stops, so the last one shows the wrap. Select is lazy, and
        // ToList makes these presses happen here, before the Shift+Tab ones below.
        var order = Enumerable.Range(0, 9).Select(_ => f.Key(Key.Tab)).ToList();
        Assert.Equal(["top", "a", "b", "c", "d", "e", "f", "wide", "top"], order);
        Assert.Equal(["wide", "f", "e"], Enumerable.Range(0, 3).Select(_ => f.Key(Key.BackTab)));
        Assert.Empty(f.Clicks); // moving presses nothing

        // a fresh Shift+Tab starts from the end
        using var g = new Fixture();
        Assert.Equal("wide", g.Key(Key.BackTab));
    }

    /// <summary>
    /// On the canvas "d" is at (-520, -10) and "f" at (-80, -10), both over "wide", which spans x
    /// from -600 to 0. "top" lies 780 to the right of "c", yet Up reaches it because no other
    /// button is higher.
    /// </summary>
    [Theory]
    [InlineData("e", Key.Left, "d")]
    [InlineData("e", Key.Right, "f")]
    [InlineData("e", Key.Up, "b")]
    [InlineData("d", Key.Down, "wide")]
    [InlineData("f", Key.Down, "wide")]
    [InlineData("c", Key.Up, "top")]
    [InlineData("a", Key.Left, "a")] // nothing that way: the focus stays
    [InlineData("wide", Key.Down, "wide")]
    public void An_arrow_moves_to_the_nearest_button_in_its_direction(string from, Key key, string expected)
    {
        using var f = new Fixture();
        // The condition does the work, pressing Tab until the wanted button has the focus. The
        // limit of nine ends the loop even if the name never comes up.
        for (var i = 0; i < 9 && f.Key(Key.Tab) != from; i++) { }
        Assert.Equal(expected, f.Key(key));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_space_presses_the_focused_button_once_and_only_after_a_navigation_key(Key press)
    {
        using var f = new Fixture();
        f.Key(press);
        Assert.Empty(f.Clicks); // no ring, no press: the keys change nothing until Tab or an arrow
        Assert.Null(f.Ring);

        f.Key(Key.Tab);
        f.Key(Key.Right);
        f.Key(press);
        // A frame with no new key, in which a press that wrongly repeated would add a second
        // click.
        f.E.Frame(0.016f);
        Assert.Equal(["top"], f.Clicks); // Right from the rightmost stays put
        f.Key(Key.Tab);
        f.Key(press);
        Assert.Equal(["top", "a"], f.Clicks);
    }

    [Fact]
    public void A_pointer_press_hides_the_ring_and_tab_goes_on_from_what_was_clicked()
    {
        using var f = new Fixture();
        f.Key(Key.Tab);
        Assert.True(f.Ring!.ActiveSelf);
        var canvas = f.Canvas.GetComponent<Canvas>()!;
        var d = f.Canvas.FindDeep("d")!;
        // SetPointer takes screen coordinates, so the button's place is converted through its
        // canvas. Press and release get a frame each to make a click.
        f.E.Input.SetPointer(canvas.ScreenPointOf(d), true);
        f.E.Frame(0.016f);
        f.E.Input.SetPointer(canvas.ScreenPointOf(d), false);
        f.E.Frame(0.016f);
        Assert.False(f.Focus.RingVisible);
        Assert.False(f.Ring.ActiveSelf);
        Assert.Equal(["d"], f.Clicks);
        f.Key(Key.Enter); // hidden focus presses nothing
        Assert.Equal(["d"], f.Clicks);
        // The ring was last on "top", from where Tab would give "a". Getting "e" shows that the
        // click on "d" moved the starting point.
        Assert.Equal("e", f.Key(Key.Tab));
    }

    [Fact]
    public void Buttons_under_a_dialog_are_left_out_and_a_closed_dialog_gives_them_back()
    {
        using var f = new Fixture();
        Assert.Equal("top", f.Key(Key.Tab));
        // Covers the whole canvas and is made after the other buttons, so it lies over them all.
        var dialog = new SceneObject(f.E, "dialog", f.Canvas) { Size = new(1920, 1080) };
        dialog.AddComponent<Image>().Color = new Rgba(0, 0, 0, 0.4f);
        f.Button(dialog, "ok", new Vector2(200, 100), new Vector2(100, 0));
        f.Button(dialog, "cancel", new Vector2(200, 100), new Vector2(-150, 0));
        // a button switched off or in a hidden group is no stop either
        var off = f.Button(dialog, "off", new Vector2(100, 100), new Vector2(0, 300));
        off.GetComponent<Button>()!.Interactable = false;
        var hidden = new SceneObject(f.E, "hidden", dialog) { Size = new(300, 300), LocalPosition = new Vector3(500, 300, 0) };
        hidden.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        f.Button(hidden, "ghost", new Vector2(100, 100), Vector2.Zero);
        f.E.Frame(0.016f);
        Assert.False(f.Focus.RingVisible); // what it pointed at is behind the dim now
        // "ok" was made first but sits at x = 100, to the right of "cancel" at -150, so reading
        // order puts it second.
        Assert.Equal(["cancel", "ok"], f.Focus.Focusables().Select(o => o.Name));
        Assert.Equal(["cancel", "ok", "cancel"], Enumerable.Range(0, 3).Select(_ => f.Key(Key.Tab)));
        f.Key(Key.Right);
        f.Key(Key.Enter);
        Assert.Equal(["ok"], f.Clicks);

        dialog.Destroy();
        f.E.Frame(0.016f);
        // The six keypad buttons, "wide" and "top" are stops again, and the dialog's own are gone.
        Assert.Equal(8, f.Focus.Focusables().Count);
    }

    [Fact]
    public void The_ring_surrounds_the_focused_button_above_every_canvas()
    {
        using var f = new Fixture();
        f.Key(Key.Tab);
        f.Key(Key.Tab);
        var ring = f.Ring!.FindDeep("ring")!;
        var image = ring.GetComponent<Image>()!;
        Assert.Equal(KeyboardFocus.RingSortOrder, f.Ring.GetComponent<Canvas>()!.SortOrder);
        // The ring lies above the button it surrounds, so as a raycast target it could take the
        // pointer's clicks.
        Assert.False(image.RaycastTarget);
        // "a" sits at (-520, 210) in the layout, 200 square; the ring is outside it by the gap
        Assert.Equal(new Vector3(-520, 210, 0), ring.LocalPosition);
        // The gap counts on both sides, hence twice, and 0.01 allows for float rounding.
        Assert.True(ring.Size.X > 200 + 2 * f.Focus.RingGap - 0.01f && ring.Size.Y > 200);
        Assert.Equal(f.Focus.RingColor, image.BorderColor);
    }

    [Fact]
    public void A_button_scrolled_out_of_its_list_is_reached_and_scrolled_into_view()
    {
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        var focus = KeyboardFocus.Ensure(e);
        var scroll = ScrollView.Create(canvas, "list", new Vector2(400, 400));
        // Six rows 200 apart fill this height, three times that of the view, so the later rows
        // start out of sight.
        scroll.Content!.Size = new Vector2(400, 1200);
        for (var i = 0; i < 6; i++)
        {
            var row = new SceneObject(e, "row" + i, scroll.Content) { Size = new(380, 180), LocalPosition = new Vector3(0, -100 - 200 * i, 0) };
            row.AddComponent<Image>();
            row.AddComponent<Button>();
        }
        scroll.ScrollTo(0);
        e.Frame(0.016f);
        Assert.Equal(6, focus.Focusables().Count);
        for (var i = 0; i < 6; i++) { e.Input.PressKey(Key.Tab); e.Frame(0.016f); }
        Assert.Equal("row5", focus.Focused!.Name);
        // The last row can only be shown in full near the end of the scroll range.
        Assert.Equal(scroll.MaxOffset, scroll.Offset, 1);
        var c = canvas.GetComponent<Canvas>()!;
        // The offset alone does not prove that the row can be seen, so a raycast at its screen
        // point must hit the row itself first.
        Assert.Equal(focus.Focused, UIEvents_Top(e, c.ScreenPointOf(focus.Focused)));
    }

    /// <summary>
    /// Takes the first hit as the topmost object, or null when nothing is hit.
    /// </summary>
    private static SceneObject? UIEvents_Top(Engine e, Vector2 screen)
    {
        var hits = e.UI.RaycastAll(screen);
        return hits.Count > 0 ? hits[0].Object : null;
    }

    [Fact]
    public void In_a_text_field_space_and_enter_are_the_field_s_and_tab_moves_on()
    {
        using var f = new Fixture();
        var fieldObj = new SceneObject(f.E, "field", f.Canvas) { Size = new(400, 100), LocalPosition = new Vector3(500, 0, 0) };
        fieldObj.AddComponent<Image>();
        var field = fieldObj.AddComponent<InputField>();
        var submitted = 0;
        field.Submitted += _ => submitted++;
        f.E.Frame(0.016f);
        // the field comes after the keypad's row it sits beside
        for (var i = 0; i < 10 && f.Key(Key.Tab) != "field"; i++) { }
        Assert.True(field.IsFocused);
        // The text waits for the frame that Key(Key.Space) runs. The value must end as exactly "
        // x": the space comes from the typed text, and the Space key neither adds another nor
        // presses a button.
        f.E.Input.TypeText(" x");
        f.Key(Key.Space);
        f.Key(Key.Enter);
        Assert.Equal(" x", field.Value);
        Assert.Equal(1, submitted);
        Assert.Empty(f.Clicks);
        var next = f.Key(Key.Tab);
        Assert.NotEqual("field", next);
        Assert.False(field.IsFocused);
    }
}

/*
 * Drives the user interface the way a player would: tests set the pointer, keys or wheel on the
 * engine's input, run a frame so that it is handled, then check the listeners' logs and the
 * elements' state. Most scenes hang under a canvas on a 1920 × 1080 screen, so screen point (960,
 * 540) is layout point (0, 0) and one pixel is one unit. Canvas scaling, touch phases and text
 * layout are tested more directly, the last two without an engine. Input fields and popups have
 * their own classes at the end.
 */
using System.Numerics;
using Literacy.Platform;
using Literacy.Testing;

namespace Platform.Tests;

public class UITests
{
    /// <summary>
    /// Builds a button whose click adds its name to the given log, so buttons sharing one list also
    /// record the order of their clicks. The Image gives the object an area that the hit test can
    /// find; pos is measured from the parent's centre when the parent is the canvas.
    /// </summary>
    private static (SceneObject Obj, Button Btn, List<string> Log) MakeButton(SceneObject parent, string name, Vector2 size, Vector2 pos, List<string> log)
    {
        var o = new SceneObject(parent.Engine, name, parent) { Size = size, LocalPosition = new Vector3(pos, 0) };
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.AddListener(() => log.Add(name));
        return (o, b, log);
    }

    /// <summary>
    /// Input takes effect only when a frame runs, so each helper sets the pointer and then runs one
    /// of 16 ms. Press and Move do the same thing: whether a frame counts as a press or a move
    /// depends on whether the pointer was already down.
    /// </summary>
    private static void Press(Engine e, Vector2 p) { e.Input.SetPointer(p, true); e.Frame(0.016f); }
    private static void Move(Engine e, Vector2 p) { e.Input.SetPointer(p, true); e.Frame(0.016f); }
    private static void Release(Engine e, Vector2 p) { e.Input.SetPointer(p, false); e.Frame(0.016f); }

    /// <summary>
    /// Later siblings lie above earlier ones and a child lies above its parent, which gives front,
    /// child, back at the centre. The label is larger than them all but must not appear in the
    /// list.
    /// </summary>
    [Fact]
    public void Hit_test_lists_every_element_under_the_point_topmost_first()
    {
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        var log = new List<string>();
        var back = MakeButton(canvas, "back", new(400, 400), Vector2.Zero, log).Obj;
        var front = MakeButton(canvas, "front", new(100, 100), Vector2.Zero, log).Obj;
        var child = new SceneObject(e, "child", back) { Size = new(50, 50) };
        child.AddComponent<Image>();
        var ignored = new SceneObject(e, "label", canvas) { Size = new(1000, 1000) };
        ignored.AddComponent<Text>(); // text takes no hits by default
        e.Frame(0.016f);

        var hits = e.UI.RaycastAll(new Vector2(960, 540)).Select(h => h.Object.Name).ToList();
        Assert.Equal(["front", "child", "back"], hits);
        // 150 to the right of the centre is still inside back, which reaches 200 each way, but
        // outside front at 50 and child at 25.
        Assert.True(e.UI.IsPointOverUI(new Vector2(960 + 150, 540)));
        Assert.False(e.UI.IsPointOverUI(new Vector2(10, 10)));

        // a list kept by the caller for a test made every frame: the same hits, last frame's gone
        var kept = e.UI.RaycastAll(new Vector2(10, 10), e.UI.RaycastAll(new Vector2(960, 540)));
        // The list came in holding three hits from the inner call, so an empty result shows that
        // it is cleared before it is filled.
        Assert.Empty(kept);
        Assert.Same(kept, e.UI.RaycastAll(new Vector2(960, 540), kept));
        Assert.Equal(["front", "child", "back"], kept.Select(h => h.Object.Name));

        // As the first sibling, front now lies below back and back's child, so child comes out on
        // top.
        front.SetSiblingIndexFirst();
        Assert.Equal("child", e.UI.RaycastAll(new Vector2(960, 540))[0].Object.Name);
    }

    /// <summary>
    /// The buttons reach 100 to each side of their centres at x = 660 and x = 1260. In the last
    /// round the pointer moves 60 and returns, which stays within b, and moving while pressed does
    /// not by itself cancel the click.
    /// </summary>
    [Fact]
    public void A_click_needs_the_release_inside_the_element_that_took_the_press()
    {
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        var log = new List<string>();
        MakeButton(canvas, "a", new(200, 200), new(-300, 0), log);
        MakeButton(canvas, "b", new(200, 200), new(300, 0), log);
        e.Frame(0.016f);
        var a = new Vector2(960 - 300, 540);
        var b = new Vector2(960 + 300, 540);

        Press(e, a); Release(e, a);
        Assert.Equal(["a"], log);

        Press(e, a); Move(e, b); Release(e, b); // pressed a, released on b: nothing
        Assert.Equal(["a"], log);

        Press(e, b); Move(e, b + new Vector2(60, 0)); Release(e, b); // wandered off and back: still a click
        Assert.Equal(["a", "b"], log);
    }

    /// <summary>
    /// The shrink shows in VisualScale after the frame that handles the press, and is gone after
    /// the frame of the release. The log still holds a single entry at the end, so the press and
    /// release on the disabled button added nothing.
    /// </summary>
    [Fact]
    public void Press_shrinks_the_button_until_release_and_disabled_buttons_do_nothing()
    {
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        var log = new List<string>();
        var (o, btn, _) = MakeButton(canvas, "a", new(200, 200), Vector2.Zero, log);
        e.Frame(0.016f);
        var p = new Vector2(960, 540);
        Press(e, p);
        Assert.Equal(0.94f, o.VisualScale);
        Release(e, p);
        Assert.Equal(1f, o.VisualScale);
        btn.Interactable = false;
        Press(e, p); Release(e, p);
        Assert.Equal(["a"], log);
    }

    /// <summary>Notes every pointer event it hears; may throw once at its press.</summary>
    private sealed class Listener : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IScrollHandler
    {
        /// <summary>
        /// Has to be assigned before the first event arrives, because Note uses it without a null
        /// check.
        /// </summary>
        public List<string> Log = null!;
        public string Tag = "";
        /// <summary>
        /// While this is set every press throws; nothing in the class resets it.
        /// </summary>
        public bool ThrowAtDown;
        private void Note(string what) => Log.Add(Tag + ":" + what);
        public void OnPointerDown(PointerEvent e)
        {
            // The note is made before the throw, so the log shows that the failing handler was
            // reached.
            Note("down");
            if (ThrowAtDown) throw new InvalidOperationException("boom in a press handler");
        }
        public void OnPointerUp(PointerEvent e) => Note("up");
        public void OnPointerClick(PointerEvent e) => Note("click");
        public void OnBeginDrag(PointerEvent e) => Note("begin");
        public void OnDrag(PointerEvent e) => Note("drag");
        public void OnEndDrag(PointerEvent e) => Note("end");
        public void OnScroll(PointerEvent e, float notches) => Note("scroll");
    }

    /// <summary>
    /// The parent's listener has an empty tag and would log entries such as :down, and the
    /// switched-off one would log disabled:down, so either would show up in the exact lists below.
    /// The button's own entry comes before first:click because Button was added to the object
    /// before the listeners.
    /// </summary>
    [Fact]
    public void Every_handler_on_the_object_hears_the_event_in_the_order_they_were_added_and_a_parents_do_not()
    {
        ExpectedErrors.Allow("boom in a press handler");
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        var log = new List<string>();
        var parent = new SceneObject(e, "parent", canvas) { Size = new(600, 600) };
        parent.AddComponent<Image>();
        parent.AddComponent<Listener>().Log = log;
        var (o, _, _) = MakeButton(parent, "button", new(200, 200), Vector2.Zero, log);
        var first = o.AddComponent<Listener>();
        first.Log = log;
        first.Tag = "first";
        first.ThrowAtDown = true; // a failing handler keeps none after it from hearing
        var second = o.AddComponent<Listener>();
        second.Log = log;
        second.Tag = "second";
        var off = o.AddComponent<Listener>();
        off.Log = log;
        off.Tag = "disabled";
        off.Enabled = false;
        e.Frame(0.016f);
        var p = new Vector2(960, 540);

        Press(e, p);
        Assert.Equal(0.94f, o.VisualScale); // the button heard the press too
        Release(e, p);
        Assert.Equal(["first:down", "second:down", "first:up", "second:up", "button", "first:click", "second:click"], log);

        log.Clear();
        // The release at +80 is still inside the button, which reaches 100, yet neither the
        // listeners nor the button get a click: once a drag has begun on an object with drag
        // handlers, it takes the click's place. On release, up is heard before end.
        Press(e, p); Move(e, p + new Vector2(40, 0)); Move(e, p + new Vector2(80, 0)); Release(e, p + new Vector2(80, 0));
        Assert.Equal(["first:down", "second:down", "first:begin", "second:begin", "first:drag", "second:drag", "first:up", "second:up", "first:end", "second:end"], log);

        log.Clear();
        // The pointer goes back over the button and up first, so the wheel turn is aimed at the
        // button and does not mix with a press.
        e.Input.SetPointer(p, false);
        e.Input.TurnWheel(1);
        e.Frame(0.016f);
        Assert.Equal(["first:scroll", "second:scroll"], log);

        // the keyboard's Enter presses the focused element as a tap does: every handler again
        var focus = KeyboardFocus.Ensure(e);
        // Tab is pressed up to four times, until the button has the focus; the limit turns a focus
        // that never arrives into a failed assertion and not an endless loop.
        for (var i = 0; i < 4 && focus.Focused != o; i++) { e.Input.PressKey(Key.Tab); e.Frame(0.016f); }
        Assert.Same(o, focus.Focused);
        log.Clear();
        // One key press in one frame must produce the whole sequence of down, up and click.
        e.Input.PressKey(Key.Enter);
        e.Frame(0.016f);
        Assert.Equal(["first:down", "second:down", "first:up", "second:up", "button", "first:click", "second:click"], log);
    }

    [Fact]
    public void A_slider_takes_a_press_where_it_lands_a_drag_and_the_arrow_keys_and_settles_once_each_time()
    {
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        var o = new SceneObject(e, "slider", canvas) { Size = new(400, 60) };
        // The slider has no Image, so this component provides the area that takes the press.
        o.AddComponent<TouchBlocker>();
        // With the pivot on its left edge and its position at -200, the fill starts at the
        // slider's left end, and a larger width extends it only to the right.
        var fill = new SceneObject(e, "fill", o) { Size = new(0, 20), LocalPosition = new Vector3(-200, 0, 0), Pivot = new Vector2(0, 0.5f) };
        var knob = new SceneObject(e, "knob", o) { Size = new(40, 40) };
        var slider = o.AddComponent<Slider>();
        slider.Step = 5;
        slider.Fill = fill;
        slider.Knob = knob;
        var changed = new List<int>();
        var settled = new List<int>();
        slider.Changed += changed.Add;
        slider.Settled += settled.Add;
        // Sets the value and redraws without raising Changed: 50 of 100 on a slider 400 wide gives
        // a fill of 200.
        slider.SetValueWithoutNotify(50);
        Assert.Empty(changed);
        Assert.Equal(200f, fill.Size.X);
        e.Frame(0.016f);
        Vector2 At(float x) => new(960 + x, 540); // the canvas is 1:1 at 1920 × 1080

        // a press a quarter of the way along sets 25 there; a drag to past the end takes it to 100
        Press(e, At(-100));
        // The press lies 100 from the left end of 400, which is 25 per cent, and the knob moves to
        // that same point at -100.
        Assert.Equal(25, slider.Value);
        Assert.Equal(-100f, knob.LocalPosition.X);
        // Each move of 40 is a tenth of the width, so the value runs 35, 45 up to 95. At x = 220
        // it would be 105 and is held at 100; x = 260 gives 100 again and raises no further
        // Changed.
        for (var x = -60; x <= 260; x += 40) Move(e, At(x));
        Assert.Equal(100, slider.Value);
        Release(e, At(260));
        Assert.Equal([25, 35, 45, 55, 65, 75, 85, 95, 100], changed);
        // Settled waits for the release, so the whole drag with its nine changes reports only the
        // final value.
        Assert.Equal([100], settled);
        Assert.Equal(400f, fill.Size.X);

        // the keys: Left and Right move it while it has the focus, which stays on it
        var focus = KeyboardFocus.Ensure(e);
        e.Input.PressKey(Key.Tab); e.Frame(0.016f);
        Assert.Same(o, focus.Focused);
        e.Input.PressKey(Key.Left); e.Frame(0.016f);
        e.Input.PressKey(Key.Left); e.Frame(0.016f);
        // Two presses of Left take 100 to 80, so a key moves the value by 10 here although Step is
        // 5.
        Assert.Equal(80, slider.Value);
        Assert.Same(o, focus.Focused);
        // Eight of these presses bring 80 down to 0; the other four must leave it there and not go
        // below.
        for (var i = 0; i < 12; i++) { e.Input.PressKey(Key.Left); e.Frame(0.016f); }
        Assert.Equal(0, slider.Value);
        Assert.False(fill.ActiveSelf);
        // Unlike a drag, each key press settles at once: 100 comes from the drag, 90 and 80 from
        // the first two keys.
        Assert.Equal([100, 90, 80], settled.Take(3));
    }

    /// <summary>
    /// The hit test is repeated without a frame in between, so both switches must take effect
    /// immediately. Blocking is turned back on before the object is hidden; otherwise the second
    /// check would pass for the wrong reason.
    /// </summary>
    [Fact]
    public void Hidden_and_non_blocking_groups_take_no_hits()
    {
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        var log = new List<string>();
        var (o, _, _) = MakeButton(canvas, "a", new(200, 200), Vector2.Zero, log);
        e.Frame(0.016f);
        o.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Empty(e.UI.RaycastAll(new Vector2(960, 540)));
        o.GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
        o.SetActive(false);
        Assert.Empty(e.UI.RaycastAll(new Vector2(960, 540)));
    }

    /// <summary>
    /// Scaled by 2 the bar is 800 by 80, and the quarter turn makes it 800 tall. A point 350 above
    /// the centre line is inside the 400 half-height, while 350 to the side is far outside the 40
    /// half-width. Ignoring the rotation would swap the two results.
    /// </summary>
    [Fact]
    public void Rotated_and_scaled_elements_are_hit_in_their_own_space()
    {
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        var o = new SceneObject(e, "bar", canvas) { Size = new(400, 40), LocalEulerAngles = new(0, 0, 90), LocalScale = new(2, 2, 1) };
        o.AddComponent<Image>();
        Assert.Single(e.UI.RaycastAll(new Vector2(960, 540 + 350))); // the bar now stands upright, 800 tall
        Assert.Empty(e.UI.RaycastAll(new Vector2(960 + 350, 540)));
    }

    /// <summary>
    /// The scales fit the smaller of w/1920 and h/1080: 1280/1920 gives 0.6667, and for 2400 × 1080
    /// the height's 1 wins over the width's 1.25. The round trip is compared to three decimals
    /// because dividing and multiplying by the scale may round.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1.0f)]
    [InlineData(1280, 720, 0.6666667f)]
    [InlineData(2400, 1080, 1.0f)]
    public void Canvas_scales_uniformly_and_maps_the_centre_to_the_origin(int w, int h, float scale)
    {
        using var e = TestEngine.Create(w, h);
        var canvas = TestEngine.Canvas(e).GetComponent<Canvas>()!;
        Assert.Equal(scale, canvas.Scale, 5);
        Assert.Equal(Vector2.Zero, canvas.ScreenToLayout(new Vector2(w / 2f, h / 2f)));
        var p = new Vector2(123, -45);
        var back = canvas.ScreenToLayout(canvas.LayoutToScreen(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    /// <summary>
    /// Feeds samples straight into InputState, one call standing for one frame. A held pointer that
    /// does not move is Stationary. The release still counts as a touch for its own frame, with
    /// phase Ended; the next sample with the pointer up has no touch, so five steps record only
    /// four phases.
    /// </summary>
    [Fact]
    public void Mouse_acts_as_one_finger_with_phases()
    {
        var input = new InputState();
        var phases = new List<TouchPhase>();
        void Step(Vector2 p, bool down)
        {
            input.Apply(new PointerSample(p, down), null, "", []);
            if (input.TouchCount > 0) phases.Add(input.GetTouch(0).Phase);
        }
        Step(new(10, 10), true);
        Assert.True(input.PointerPressed);
        Step(new(10, 10), true);
        Step(new(20, 10), true);
        // The delta is measured from the previous sample, here from x = 10 to x = 20, and not from
        // where the press began.
        Assert.Equal(new Vector2(10, 0), input.GetTouch(0).DeltaPosition);
        Step(new(20, 10), false);
        Assert.True(input.PointerReleased);
        Step(new(20, 10), false);
        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
        Assert.Equal(0, input.TouchCount);
    }

    /// <summary>
    /// Every character measures 10, so five fit into 50. The full stop would come first on the
    /// second line; it is kept with the text before it, although that line is then 60 wide. Latin
    /// text breaks at the space, which is dropped, and with wrapping off the 120 wide text stays
    /// whole at a limit of 10.
    /// </summary>
    [Fact]
    public void Text_layout_wraps_chinese_anywhere_but_keeps_closing_punctuation()
    {
        float Measure(string s) => s.Length * 10f;
        var lines = TextLayout.Lines("我爱我的家。你好", 50, true, Measure);
        Assert.Equal(["我爱我的家。", "你好"], lines);
        Assert.Equal(["hello", "world"], TextLayout.Lines("hello world", 60, true, Measure));
        Assert.Equal(["no wrap here"], TextLayout.Lines("no wrap here", 10, false, Measure));
    }

    [Fact]
    public void Text_layout_keeps_a_fitting_line_without_mixing_it_up_with_the_same_text_at_another_width_or_size()
    {
        float Small(string s) => s.Length * 10f;
        float Large(string s) => s.Length * 40f;
        Assert.Equal(["天大人口手"], TextLayout.Lines("天大人口手", 100, true, Small));
        // A line that fits is answered from a store with the very same object on each call, so the
        // result is shared between callers.
        Assert.Same(TextLayout.Lines("天大人口手", 100, true, Small), TextLayout.Lines("天大人口手", 100, true, Small));
        // the same text, narrower or larger, still wraps; line breaks are never taken for one line
        Assert.Equal(["天大人", "口手"], TextLayout.Lines("天大人口手", 30, true, Small));
        // At 40 a character only two fit into 100. The text and width equal those of the first
        // call, so an answer looked up by these two alone would wrongly come back as one line.
        Assert.Equal(["天大", "人口", "手"], TextLayout.Lines("天大人口手", 100, true, Large));
        // The text would fit the width, but its line break must still split it, and the \r\n pair
        // counts as one break with no empty line between.
        Assert.Equal(["天大", "人"], TextLayout.Lines("天大\r\n人", 100, true, Small));
    }
}

internal static class SceneObjectTestExtensions
{
    /// <summary>
    /// Puts the object below all its siblings, since the first sibling is the lowest in hit order.
    /// </summary>
    public static void SetSiblingIndexFirst(this SceneObject o) => o.SetAsFirstSibling();
}

public class InputFieldTests
{
    [Fact]
    public void Tap_focuses_then_typing_backspace_and_enter_edit_and_submit_and_a_tap_elsewhere_unfocuses()
    {
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        var o = new SceneObject(e, "phone", canvas) { Size = new(400, 80) };
        o.AddComponent<Image>();
        var field = o.AddComponent<InputField>();
        field.ContentType = InputContent.Digits;
        field.MaxLength = 4;
        var label = new SceneObject(e, "label", o) { Size = new(400, 80) }.AddComponent<Text>();
        field.Label = label;
        field.Placeholder = "手机号";
        string? submitted = null;
        field.Submitted += v => submitted = v;
        e.Frame(0.016f);
        // With no value yet, the label shows the placeholder.
        Assert.Equal("手机号", label.Content);

        // A tap takes two frames, one with the pointer down and one with it up; both set in a
        // single frame would leave only the last state.
        e.Input.SetPointer(new(960, 540), true); e.Frame(0.016f);
        e.Input.SetPointer(new(960, 540), false); e.Frame(0.016f);
        Assert.True(field.IsFocused);
        // The a is refused and leaves 12345, which the limit of 4 cuts to 1234. Backspace then
        // gives 123, the text that Enter submits.
        e.Input.TypeText("12a345"); e.Frame(0.016f);
        Assert.Equal("1234", field.Value); // letters refused, length capped
        e.Input.PressKey(Key.Backspace); e.Frame(0.016f);
        e.Input.PressKey(Key.Enter); e.Frame(0.016f);
        Assert.Equal("123", submitted);

        // The field covers x 760 to 1160 and y 500 to 580, so this tap misses it and takes the
        // focus away. The 9 typed afterwards must not change the value.
        e.Input.SetPointer(new(10, 10), true); e.Frame(0.016f);
        e.Input.SetPointer(new(10, 10), false); e.Frame(0.016f);
        Assert.False(field.IsFocused);
        e.Input.TypeText("9"); e.Frame(0.016f);
        Assert.Equal("123", field.Value);
    }
}

public class PopupTests
{
    [Fact]
    public void Popup_opens_with_a_back_out_scale_blocks_touches_and_closes_by_destroying_itself_once()
    {
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        var root = new SceneObject(e, "Dialog", canvas);
        var popup = Popup.Create(root, new(800, 500));
        e.Frame(0.016f);
        // One frame in, the card is still growing, so its scale is below 1; after OpenSeconds it
        // must have come to rest at 1.
        Assert.True(popup.Card!.LocalScale.X < 1f);
        e.Advance(Popup.OpenSeconds);
        Assert.Equal(1f, popup.Card.LocalScale.X, 3);
        // The card, 800 by 500 in the middle of the screen, does not reach (5, 5), so this hit can
        // only come from the dim around it.
        Assert.True(e.UI.IsPointOverUI(new(5, 5))); // the dim takes touches anywhere
        var closed = 0;
        popup.Closed += () => closed++;
        popup.Close();
        // The second call arrives while the popup is already closing and must not raise Closed
        // again.
        popup.Close();
        Assert.True(e.UI.IsPointOverUI(new(5, 5))); // a closing popup still takes touches until it is gone
        // The extra 0.05 s makes sure the closing time has fully passed despite being counted in
        // frames.
        e.Advance(Popup.CloseSeconds + 0.05f);
        Assert.True(root.IsDestroyed);
        Assert.False(e.UI.IsPointOverUI(new(5, 5)));
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// The close button and the bubble both lie at the screen's centre, so the same tap could reach
    /// either. The popup has to swallow the second tap while it closes, and the third, made once it
    /// is gone, must reach the bubble.
    /// </summary>
    [Fact]
    public void The_second_tap_of_a_double_tap_on_a_closing_popups_close_button_does_nothing_underneath()
    {
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        var clicks = new List<string>();
        var under = new SceneObject(e, "bubble", canvas) { Size = new(300, 300) };
        under.AddComponent<Image>();
        under.AddComponent<Button>().AddListener(() => clicks.Add("bubble"));
        var root = new SceneObject(e, "Dialog", canvas);
        var popup = Popup.Create(root, new(800, 500));
        var close = new SceneObject(e, "close", popup.Card!) { Size = new(100, 100) };
        close.AddComponent<Image>();
        close.AddComponent<Button>().AddListener(() => { clicks.Add("close"); popup.Close(); });
        // Waits a little beyond the opening time, so the first tap meets a popup that has finished
        // opening.
        e.Advance(Popup.OpenSeconds + 0.1f);
        var p = new System.Numerics.Vector2(960, 540);
        void Tap() { e.Input.SetPointer(p, true); e.Frame(0.016f); e.Input.SetPointer(p, false); e.Frame(0.016f); }

        Tap();
        Tap(); // 32 ms later, while the popup fades: its button no longer answers, and the bubble never hears it
        Assert.Equal(["close"], clicks);
        Assert.Equal(1f, close.VisualScale); // not even a press shrink
        e.Advance(Popup.CloseSeconds + 0.05f);
        Tap();
        Assert.Equal(["close", "bubble"], clicks);
    }
}

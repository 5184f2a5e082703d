using System.Numerics;
using Literacy.Platform;

namespace Platform.Tests;

public class ScrollViewTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A 600 × 400 view at the canvas centre holding 10 rows of 100 (a button each), so 600 units scroll.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly Engine E;
        public readonly ScrollView View;
        public readonly List<string> Clicks = new();
        public readonly List<SceneObject> Rows = new();
        public readonly SceneObject Behind;
        private readonly Canvas _canvas;

        public Fixture(int width = 1920, int height = 1080)
        {
            E = TestEngine.Create(width, height);
            var root = TestEngine.Canvas(E);
            _canvas = root.GetComponent<Canvas>()!;
            // Fills the canvas and is made before the view, so it lies underneath and records the
            // taps that the view does not take.
            Behind = new SceneObject(E, "behind", root) { Size = new(1920, 1080) };
            Behind.AddComponent<Image>();
            Behind.AddComponent<Button>().AddListener(() => Clicks.Add("behind"));
            View = ScrollView.Create(root, "view", new Vector2(600, 400));
            View.Content!.Size = new Vector2(600, 1000);
            for (var i = 0; i < 10; i++)
            {
                // Row i has its centre 50 + 100 × i below the content's top, so row 0 is at -50
                // and row 9 at -950. Rows are 90 high, which leaves gaps of 10.
                var row = new SceneObject(E, "row" + i, View.Content) { Size = new(500, 90), LocalPosition = new Vector3(0, -50 - 100 * i, 0) };
                row.AddComponent<Image>();
                var name = row.Name;
                row.AddComponent<Button>().AddListener(() => Clicks.Add(name));
                Rows.Add(row);
            }
            E.Frame(Dt);
        }

        public Vector2 Screen(Vector2 layout) => _canvas.LayoutToScreen(layout);
        public Vector2 ScreenOf(SceneObject o) => _canvas.ScreenPointOf(o);

        /// <summary>
        /// Also serves as a move: pressing again at a new point while the pointer is down drags it
        /// there.
        /// </summary>
        public void Press(Vector2 s) { E.Input.SetPointer(s, true); E.Frame(Dt); }
        public void Release(Vector2 s) { E.Input.SetPointer(s, false); E.Frame(Dt); }

        /// <summary>Presses at from, moves to to in equal steps (one frame each), optionally holds, releases.</summary>
        public void Drag(Vector2 from, Vector2 to, int steps = 10, int holdFrames = 0)
        {
            Press(from);
            for (var i = 1; i <= steps; i++) Press(Vector2.Lerp(from, to, i / (float)steps));
            for (var i = 0; i < holdFrames; i++) Press(to);
            // Lets go where the last press was, so the release itself adds no movement.
            Release(to);
        }

        public void Tap(Vector2 s) { Press(s); Release(s); }

        public void Dispose() => E.Dispose();
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(960, 540)] // half scale: a screen pixel is two layout units
    public void The_content_follows_the_finger_and_stops_at_both_ends(int w, int h)
    {
        using var f = new Fixture(w, h);
        // At 960 wide the scale is 0.5, so a drag of 250 layout units is 125 pixels. The 20 held
        // frames let the finger's speed die, so no fling adds to the offset.
        var scale = w / 1920f;
        // 250 layout units up, started on a row: the content moves with the finger after the drag threshold
        f.Drag(f.ScreenOf(f.Rows[1]), f.ScreenOf(f.Rows[1]) + new Vector2(0, 250 * scale), holdFrames: 20);
        Assert.InRange(f.View.Offset, 249f, 251f);
        Assert.Empty(f.Clicks); // a drag is not a tap
        var rowTop = f.Rows[1].WorldPosition.Y;

        // 380 more units from about 250 would reach 630, so the offset must stop at exactly 600.
        f.Drag(f.Screen(new(0, -190)), f.Screen(new(0, 190)), holdFrames: 20); // past the end
        Assert.Equal(600f, f.View.Offset);
        Assert.True(f.Rows[1].WorldPosition.Y > rowTop);

        // One drag of 380 brings 600 back only to 220; the second runs into the top.
        f.Drag(f.Screen(new(0, 190)), f.Screen(new(0, -190)), holdFrames: 20);
        f.Drag(f.Screen(new(0, 190)), f.Screen(new(0, -190)), holdFrames: 20);
        Assert.Equal(0f, f.View.Offset);
        Assert.Empty(f.Clicks);
    }

    [Fact]
    public void The_up_and_down_keys_scroll_a_view_with_nothing_to_press_and_move_the_focus_in_one_with_buttons()
    {
        using var f = new Fixture();
        void Key(Key k) { f.E.Input.PressKey(k); f.E.Frame(Dt); for (var i = 0; i < 30; i++) f.E.Frame(Dt); }
        var focus = KeyboardFocus.Ensure(f.E);
        // rows with buttons: Down moves the focus, the view follows it rather than the keys
        Key(Literacy.Platform.Key.Down);
        Assert.True(focus.RingVisible);
        Assert.Equal(0, f.View.Offset);

        // the same view holding only text: Down and Up scroll it, Home and End go to its ends
        foreach (var row in f.Rows) { row.GetComponent<Button>()!.Enabled = false; row.GetComponent<Image>()!.RaycastTarget = false; }
        f.View.ScrollTo(0);
        Key(Literacy.Platform.Key.Down);
        Assert.Equal(focus.ReadingStep, f.View.Offset, 1);
        Key(Literacy.Platform.Key.End);
        Assert.Equal(f.View.MaxOffset, f.View.Offset, 1);
        Key(Literacy.Platform.Key.Up);
        Assert.Equal(f.View.MaxOffset - focus.ReadingStep, f.View.Offset, 1);
        Key(Literacy.Platform.Key.Home);
        Assert.Equal(0, f.View.Offset, 1);
    }

    [Fact]
    public void A_tap_in_the_view_clicks_the_row_and_rows_outside_the_view_take_no_hits()
    {
        using var f = new Fixture();
        // row 5 lies below the view (its centre at -550 under the view's top at 200)
        var row5 = f.ScreenOf(f.Rows[5]);
        Assert.DoesNotContain(f.E.UI.RaycastAll(row5), hit => hit.Object == f.Rows[5]);
        f.Tap(row5);
        Assert.Equal(["behind"], f.Clicks); // what is drawn there gets the tap

        // Moves row 5's centre from -350 to 50, inside the view's span of -200 to 200.
        f.View.ScrollTo(400);
        f.E.Frame(Dt);
        Assert.Contains(f.E.UI.RaycastAll(f.ScreenOf(f.Rows[5])), hit => hit.Object == f.Rows[5]);
        f.Tap(f.ScreenOf(f.Rows[5]));
        Assert.Equal(["behind", "row5"], f.Clicks);
        // row 0 is now above the view: hidden and untouchable
        Assert.DoesNotContain(f.E.UI.RaycastAll(f.ScreenOf(f.Rows[0])), hit => hit.Object == f.Rows[0]);
    }

    [Fact]
    public void A_fling_glides_on_and_slows_to_a_stop_but_a_finger_held_still_does_not_fling()
    {
        using var f = new Fixture();
        // 120 units in 4 frames is 30 a frame, or 1800 a second, and with no held frames that
        // speed is still there at release.
        f.Drag(f.Screen(new(0, -150)), f.Screen(new(0, -30)), steps: 4);
        var released = f.View.Offset;
        Assert.True(f.View.Velocity > 0);
        f.E.Advance(0.2f);
        var gliding = f.View.Offset;
        Assert.True(gliding > released + 20, $"no glide: {released} then {gliding}");
        f.E.Advance(3f);
        Assert.Equal(0f, f.View.Velocity);
        var stopped = f.View.Offset;
        f.E.Advance(0.5f);
        Assert.Equal(stopped, f.View.Offset);
        // The glide may only go onwards from where it was, and never past the end.
        Assert.InRange(stopped, gliding, 600f);

        // Back to the top, so the second drag has the same room and differs only in its 30 held
        // frames, half a second.
        f.View.ScrollTo(0);
        f.Drag(f.Screen(new(0, -150)), f.Screen(new(0, -30)), steps: 4, holdFrames: 30);
        var held = f.View.Offset;
        f.E.Advance(1f);
        Assert.Equal(held, f.View.Offset);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_only_and_stays_in_range()
    {
        using var f = new Fixture();
        f.E.Input.SetPointer(f.Screen(new(0, 0)), false);
        f.E.Input.TurnWheel(-2); // two notches towards the user: further down the list
        f.E.Frame(Dt);
        f.E.Advance(0.5f);
        Assert.Equal(2 * f.View.WheelStep, f.View.Offset);

        f.E.Input.TurnWheel(-10);
        f.E.Frame(Dt);
        f.E.Advance(0.5f);
        Assert.Equal(600f, f.View.Offset);

        // x = 800 is well outside the view, whose right edge is at 300.
        f.E.Input.SetPointer(f.Screen(new(800, 0)), false); // beside the view
        f.E.Input.TurnWheel(5);
        f.E.Frame(Dt);
        f.E.Advance(0.5f);
        Assert.Equal(600f, f.View.Offset);

        f.E.Input.SetPointer(f.Screen(new(0, 0)), false);
        f.E.Input.TurnWheel(1);
        f.E.Frame(Dt);
        f.E.Advance(0.5f);
        // Exactly one step back from the end: the notches turned past 600 were dropped, not stored
        // up to be undone first.
        Assert.Equal(600f - f.View.WheelStep, f.View.Offset);
    }

    [Fact]
    public void Shrinking_content_pulls_the_offset_back_into_range()
    {
        using var f = new Fixture();
        f.View.ScrollTo(600);
        f.View.Content!.Size = new Vector2(600, 500);
        f.E.Frame(Dt);
        // The furthest offset is now 500 - 400 = 100.
        Assert.Equal(100f, f.View.Offset);
        f.View.Content.Size = new Vector2(600, 300); // shorter than the view: nothing to scroll
        f.E.Frame(Dt);
        Assert.Equal(0f, f.View.Offset);
        // With nothing to scroll, a drag of 300 that would otherwise move the content leaves it at
        // 0.
        f.Drag(f.Screen(new(0, -150)), f.Screen(new(0, 150)));
        Assert.Equal(0f, f.View.Offset);
    }
}

/*
 * Feeds an engine components that throw, and checks that frames carry on, that a repeated fault is
 * not logged each time, and that a component failing too often is disabled. One component throws
 * from whichever callback a string names; simulated pointer input and passing time reach the
 * callbacks, while a healthy component's journal shows the frame loop still running. The last test
 * measures the limits: the calls made before the switch-off, and the summary that covers repeats
 * from a component failing about once a second.
 */
using System.Collections;
using System.Numerics;
using Literacy.Platform;
using Literacy.Testing;

namespace Platform.Tests;

/// <summary>A fault in app code never ends the frame: logged once with its stack, repeats counted, a component that keeps failing switched off.</summary>
public class FaultGuardTests
{
    /// <summary>Throws from the one callback it is told to, and counts how often it was called.</summary>
    private sealed class Thrower : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IScrollHandler
    {
        public string Where = "";
        public int Calls;
        private void Maybe(string where)
        {
            if (where != Where) return;
            // Counted before the throw, so Calls is the number of faults raised.
            Calls++;
            throw new InvalidOperationException("boom in " + where);
        }
        protected override void Awake() => Maybe("Awake");
        protected override void OnEnable() => Maybe("OnEnable");
        protected override void Start()
        {
            // Start either throws here or arms at most one later source of the fault: a timer, a
            // sequence, a tween's end or a posted action.
            Maybe("Start");
            if (Where == "Invoke") InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
            if (Where == "Sequence") StartSequence(Fails());
            if (Where == "Tween") Owner.TweenScale(2f, 0.1f).OnComplete(() => Maybe("Tween"));
            if (Where == "Queued") Engine.Post(() => Maybe("Queued"));
        }
        protected override void Update() => Maybe("Update");
        protected override void LateUpdate() => Maybe("LateUpdate");
        protected override void FixedUpdate() => Maybe("FixedUpdate");
        public void Tick() => Maybe("Invoke");
        /// <summary>
        /// The wait comes first so that the throw happens when the sequence is resumed, not while
        /// Start is setting it up.
        /// </summary>
        private IEnumerator Fails() { yield return Wait.Seconds(0.1f); Maybe("Sequence"); }
        public void OnPointerDown(PointerEvent e) => Maybe("OnPointerDown");
        public void OnPointerUp(PointerEvent e) => Maybe("OnPointerUp");
        public void OnPointerClick(PointerEvent e) => Maybe("OnPointerClick");
        public void OnBeginDrag(PointerEvent e) => Maybe("OnBeginDrag");
        public void OnDrag(PointerEvent e) => Maybe("OnDrag");
        public void OnEndDrag(PointerEvent e) => Maybe("OnEndDrag");
        public void OnScroll(PointerEvent e, float notches) => Maybe("OnScroll");
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("FixedUpdate")]
    [InlineData("Invoke")]
    [InlineData("Sequence")]
    [InlineData("Tween")]
    [InlineData("Queued")]
    [InlineData("OnPointerDown")]
    [InlineData("OnPointerUp")]
    [InlineData("OnPointerClick")]
    [InlineData("OnBeginDrag")]
    [InlineData("OnDrag")]
    [InlineData("OnEndDrag")]
    [InlineData("OnScroll")]
    [InlineData("click listener")]
    public void A_throw_from_any_callback_leaves_the_app_running_and_is_logged_once_with_its_stack(string where)
    {
        ExpectedErrors.Allow("boom in");
        ExpectedErrors.Allow("keeps failing");
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        var o = new SceneObject(e, "faulty", canvas) { Size = new(400, 400) };
        o.AddComponent<Image>();
        // Where is set before the component is attached, so Awake and OnEnable already see it.
        var t = new Thrower { Where = where };
        // In this case the Thrower is never attached and serves only as the counter.
        if (where == "click listener")
            o.AddComponent<Button>().AddListener(() => { t.Calls++; throw new InvalidOperationException("boom in click listener"); });
        else o.AddComponent(t);
        var healthy = new SceneObject(e, "healthy").AddComponent<Recorder>();

        var centre = new Vector2(960, 540);
        // Each round is a drag of 80 to the right, a wheel notch, then a press and release in
        // place for a click. A frame follows each step so that the engine sees it, and three
        // rounds make the fault repeat; without repeats the single log line checked below would
        // prove little.
        for (var round = 0; round < 3; round++)
        {
            e.Input.SetPointer(centre, true); e.Frame(1f / 60f);
            e.Input.SetPointer(centre + new Vector2(40, 0), true); e.Frame(1f / 60f);
            e.Input.SetPointer(centre + new Vector2(80, 0), true); e.Frame(1f / 60f);
            e.Input.SetPointer(centre + new Vector2(80, 0), false); e.Frame(1f / 60f);
            e.Input.SetPointer(centre, false); e.Input.TurnWheel(1); e.Frame(1f / 60f);
            e.Input.SetPointer(centre, true); e.Frame(1f / 60f);
            e.Input.SetPointer(centre, false); e.Frame(1f / 60f);
        }
        // The 21 frames above cover 0.35 s. Another half second leaves the 0.1 s timer, sequence
        // and tween ample room to fire, and the timer to repeat.
        e.Advance(0.5f);

        Assert.True(t.Calls >= 1, "the callback was never reached");
        var lines = Log.Entries.Where(l => l.Message.Contains("boom in " + where)).ToList();
        Assert.Single(lines);
        Assert.Contains(" at ", lines[0].Message); // with its stack
        Assert.Contains(where, lines[0].Message);
        Assert.Contains("Update", healthy.Journal); // the rest of the frame went on
        var updatesBefore = healthy.Journal.Count(j => j == "Update");
        e.Advance(0.1f);
        Assert.True(healthy.Journal.Count(j => j == "Update") > updatesBefore);
    }

    [Fact]
    public void A_component_that_keeps_failing_is_switched_off_with_one_line_and_repeats_are_summarised_once_a_minute()
    {
        ExpectedErrors.Allow("boom in");
        ExpectedErrors.Allow("keeps failing");
        using var e = TestEngine.Create();
        var t = new SceneObject(e, "faulty").AddComponent<Thrower>();
        t.Where = "Update";
        e.Advance(1f);
        Assert.False(t.Enabled);
        // The count stops exactly at the limit: once disabled, the component gets no more Update
        // calls in the rest of the second.
        Assert.Equal(FaultGuard.KeepsFailingCount, t.Calls);
        var errors = Log.Entries.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("keeps failing", errors[1]);
        Assert.Contains("switched off", errors[1]);

        // another fault of the same kind, from a component that does not fail quite so often
        var faults = 0;
        // Subscribed after the first component is off, so only the slow one's faults are counted.
        e.Faults.Faulted += (_, _) => faults++;
        var again = new SceneObject(e, "again").AddComponent<SlowThrower>();
        e.Advance((float)FaultGuard.SummarySeconds + 2);
        Assert.True(again.Enabled, "a fault now and then does not switch a component off");
        // At about one fault a second, the summary period plus two seconds gives roughly 60, so 30
        // leaves wide room.
        Assert.True(faults > 30);
        var summaries = Log.Entries.Where(l => l.Message.Contains("SlowThrower")).Select(l => l.Message).ToList();
        // The first entry is the fault itself, the second the summary of its repeats.
        Assert.Equal(2, summaries.Count);
        Assert.Contains("failed", summaries[1]);
        Assert.Contains("more times in the last 6", summaries[1]); // 60-ish seconds
    }

    private sealed class SlowThrower : Component
    {
        private double _next;
        protected override void Update()
        {
            if (Time.Total < _next) return;
            // Set before the throw, since nothing after it runs. Otherwise each later frame would
            // fail too, and the component would no longer be one that fails now and then.
            _next = Time.Total + 1;
            throw new InvalidOperationException("boom in SlowThrower");
        }
    }
}

/*
 * Drives sequences, delayed invokes, fixed steps and work posted from other threads with frame
 * times chosen by the test, so no test waits for real time. Each test makes its own engine,
 * attaches Host or Recorder to an object, and steps the clock with Frame for one step or Advance
 * for a total cut into steps. Host writes the engine's time into its entries, so one list
 * comparison checks both order and moment.
 */
using System.Collections;
using Literacy.Platform;

namespace Platform.Tests;

public class TimingTests
{
    private sealed class Host : Component
    {
        public readonly List<string> Log = new();
        public int Ticks;
        public void Tick() { Ticks++; Log.Add($"tick@{Time.Total:F2}"); }
        public void Once() => Log.Add($"once@{Time.Total:F2}");

        public IEnumerator Steps()
        {
            Log.Add("a");
            yield return Wait.Seconds(0.5f);
            Log.Add($"b@{Time.Total:F2}");
            // Yielding another enumerator runs it to its end before this one goes on, which is why
            // c is logged before d.
            yield return Nested();
            Log.Add("d");
        }

        private IEnumerator Nested()
        {
            yield return null;
            Log.Add("c");
        }
    }

    [Fact]
    public void Sequence_runs_at_once_to_its_first_wait_and_resumes_after_the_time()
    {
        using var e = TestEngine.Create();
        var h = new SceneObject(e, "h").AddComponent<Host>();
        var seq = h.StartSequence(h.Steps());
        // No frame has run yet: StartSequence itself carries the body to its first yield.
        Assert.Equal(["a"], h.Log);
        e.Advance(0.4f, 0.1f);
        Assert.Equal(["a"], h.Log);
        // This brings the total to 0.5 s, the length of the wait.
        e.Advance(0.1f, 0.1f);
        Assert.Equal(["a", "b@0.50"], h.Log);
        e.Frame(0.1f);
        e.Frame(0.1f);
        Assert.Equal(["a", "b@0.50", "c", "d"], h.Log);
        Assert.True(seq.IsDone);
    }

    [Theory]
    [InlineData(true)]   // hidden
    [InlineData(false)]  // destroyed
    public void Sequence_ends_when_its_object_is_hidden_or_destroyed(bool hide)
    {
        using var e = TestEngine.Create();
        var o = new SceneObject(e, "h");
        var h = o.AddComponent<Host>();
        var seq = h.StartSequence(h.Steps());
        if (hide) o.SetActive(false); else o.Destroy();
        // A full second is well past the 0.5 s wait, so a sequence still alive would have logged b
        // by now.
        e.Advance(1f, 0.1f);
        Assert.Equal(["a"], h.Log);
        Assert.False(seq.IsRunning);
        if (hide)
        {
            o.SetActive(true); // showing again does not revive it
            e.Advance(1f, 0.1f);
            Assert.Equal(["a"], h.Log);
        }
    }

    [Fact]
    public void Stopping_a_finished_sequence_is_harmless_and_waiting_on_another_works()
    {
        using var e = TestEngine.Create();
        var h = new SceneObject(e, "h").AddComponent<Host>();
        var first = h.StartSequence(h.Steps());
        var after = new List<string>();
        // A sequence can itself be yielded: Waiter resumes once first is done, a few frames after
        // its 0.5 s wait and inside the second advanced below.
        h.StartSequence(Waiter(first, after));
        e.Advance(1f, 0.1f);
        Assert.Equal(["done"], after);
        first.Stop();
        var again = h.StartSequence(h.Steps());
        first.Stop(); // a late stop on the old handle must not touch the new sequence
        Assert.True(again.IsRunning);

        static IEnumerator Waiter(Sequence s, List<string> into)
        {
            yield return s;
            into.Add("done");
        }
    }

    [Fact]
    public void Invoke_runs_once_and_repeating_keeps_its_rhythm_until_cancelled_by_name()
    {
        using var e = TestEngine.Create();
        var h = new SceneObject(e, "h").AddComponent<Host>();
        h.Invoke(nameof(Host.Once), 0.3f);
        h.InvokeRepeating(nameof(Host.Tick), 0.2f, 0.5f);
        // Tick is due at 0.2 and then every 0.5 s, so at 0.7 and 1.2; the run stops at 1.25,
        // before the fourth at 1.7.
        e.Advance(1.25f, 0.05f);
        Assert.Equal(["tick@0.20", "once@0.30", "tick@0.70", "tick@1.20"], h.Log);
        Assert.True(h.IsInvoking(nameof(Host.Tick)));
        h.CancelInvoke(nameof(Host.Tick));
        e.Advance(2f, 0.05f);
        Assert.Equal(3, h.Ticks);
        Assert.False(h.IsInvoking(nameof(Host.Tick)));
    }

    [Fact]
    public void Invoke_of_a_missing_operation_fails_at_once_and_invokes_die_with_their_object()
    {
        using var e = TestEngine.Create();
        var o = new SceneObject(e, "h");
        var h = o.AddComponent<Host>();
        // The name is checked when Invoke is called, not a second later when the call would be
        // due.
        Assert.Throws<MissingMethodException>(() => h.Invoke("NoSuchOperation", 1f));
        h.InvokeRepeating(nameof(Host.Tick), 0.1f, 0.1f);
        o.Destroy();
        e.Advance(1f, 0.05f);
        Assert.Equal(0, h.Ticks);
        // The engine's own list is empty too, so a destroyed object leaves no pending entry
        // behind.
        Assert.Equal(0, e.Invokes.Count);
    }

    [Fact]
    public void Cancelling_one_operation_leaves_the_others()
    {
        using var e = TestEngine.Create();
        var h = new SceneObject(e, "h").AddComponent<Host>();
        h.Invoke(nameof(Host.Once), 0.1f);
        h.Invoke(nameof(Host.Tick), 0.1f);
        // Both calls are due at the same moment, so the name alone decides which one is dropped.
        h.CancelInvoke(nameof(Host.Once));
        e.Advance(0.2f, 0.05f);
        Assert.Equal(["tick@0.10"], h.Log);
    }

    [Fact]
    public void Fixed_steps_follow_the_clock_and_a_slow_frame_does_not_snowball()
    {
        using var e = TestEngine.Create();
        var r = new SceneObject(e, "r").AddComponent<Recorder>();
        e.Advance(1f, 1f / 60f);
        // Fixed steps are 0.02 s long, about 50 in a second; the range leaves room for rounding in
        // the summed frame times.
        Assert.InRange(r.Journal.Count(j => j == "FixedUpdate"), 49, 51);
        r.Journal.Clear();
        // Three seconds would owe about 150 steps, but one frame runs 5 at most. The rest is
        // dropped, not carried over: the next 0.02 s frame runs a single step.
        e.Frame(3f);
        Assert.Equal(5, r.Journal.Count(j => j == "FixedUpdate"));
        r.Journal.Clear();
        e.Frame(0.02f);
        Assert.Equal(1, r.Journal.Count(j => j == "FixedUpdate"));
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_next_frame()
    {
        using var e = TestEngine.Create();
        var ran = -1;
        var t = new Thread(() => e.Post(() => ran = Environment.CurrentManagedThreadId));
        t.Start();
        // After Join the post has certainly been made, so the −1 below shows that Post only queues
        // the work.
        t.Join();
        Assert.Equal(-1, ran);
        e.Frame(0.01f);
        // The test calls Frame itself, so its own thread plays the main thread.
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }
}

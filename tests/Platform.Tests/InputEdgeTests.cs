using System.Numerics;
using Literacy.Platform;

namespace Platform.Tests;

/// <summary>Presses and releases that reach the app together still act, one edge a frame, in order.</summary>
public class InputEdgeTests
{
    private static readonly Vector2 Centre = new(960, 540);

    /// <summary>A backend that hands the engine whatever edges and keys a test queued for the next frame.</summary>
    private sealed class BunchingBackend : IBackend
    {
        public readonly List<PointerEdge> Edges = new();
        public readonly List<Key> Keys = new();
        public Vector2 Position = Centre;
        public bool IsHeadless => true;
        public int ScreenWidth => 1920;
        public int ScreenHeight => 1080;
        public bool CloseRequested => false;
        public IAudioDevice Audio { get; } = new SilentAudioDevice();
        public void PollInput(InputState input, float dt)
        {
            input.ApplyEdges(Position, Edges.ToArray(), "", Keys.ToArray());
            Edges.Clear();
            Keys.Clear();
        }
        public void Render(Engine engine) { }
        public void Dispose() { }
    }

    private static (Engine E, BunchingBackend B, List<string> Clicks) Setup()
    {
        var backend = new BunchingBackend();
        var e = new Engine(new EngineOptions { Backend = backend, RandomSeed = 1 });
        var canvas = TestEngine.Canvas(e);
        var clicks = new List<string>();
        foreach (var (name, x) in new[] { ("left", -400f), ("middle", 0f), ("right", 400f) })
        {
            var o = new SceneObject(e, name, canvas) { Size = new(200, 200), LocalPosition = new Vector3(x, 0, 0) };
            o.AddComponent<Image>();
            o.AddComponent<Button>().AddListener(() => clicks.Add(name));
        }
        e.Frame(1f / 60f);
        return (e, backend, clicks);
    }

    private static PointerEdge Press(Vector2 p) => new(true, p);
    private static PointerEdge Release(Vector2 p) => new(false, p);

    [Fact]
    public void A_press_and_release_in_one_frame_become_a_press_then_a_release_and_click()
    {
        var (e, b, clicks) = Setup();
        using var _ = e;
        b.Edges.AddRange([Press(Centre), Release(Centre)]);
        e.Frame(1f / 60f);
        Assert.True(e.Input.PointerPressed);
        Assert.Equal(0.94f, e.Find("middle")!.VisualScale); // the press answers at once
        Assert.Empty(clicks);
        e.Frame(1f / 60f);
        Assert.True(e.Input.PointerReleased);
        Assert.Equal(["middle"], clicks);
        e.Frame(1f / 60f);
        Assert.Equal(["middle"], clicks);
        Assert.Equal(0, e.Input.TouchCount);
    }

    [Fact]
    public void A_double_tap_bunched_into_one_frame_gives_two_clicks_in_order_at_their_own_places()
    {
        var (e, b, clicks) = Setup();
        using var _ = e;
        var left = Centre - new Vector2(400, 0);
        var right = Centre + new Vector2(400, 0);
        b.Position = Centre; // where the pointer is by the time the frame reads it
        b.Edges.AddRange([Press(left), Release(left), Press(right), Release(right)]);
        var phases = new List<TouchPhase>();
        for (var i = 0; i < 5; i++)
        {
            e.Frame(1f / 60f);
            if (e.Input.TouchCount > 0) phases.Add(e.Input.GetTouch(0).Phase);
        }
        Assert.Equal(["left", "right"], clicks);
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended, TouchPhase.Began, TouchPhase.Ended], phases);
        Assert.Equal(Centre, e.Input.PointerPosition);
    }

    [Fact]
    public void A_release_and_a_new_press_in_one_frame_end_the_first_tap_and_begin_the_second()
    {
        var (e, b, clicks) = Setup();
        using var _ = e;
        b.Edges.Add(Press(Centre));
        e.Frame(1f / 60f);
        b.Edges.AddRange([Release(Centre), Press(Centre)]);
        e.Frame(1f / 60f);
        Assert.Equal(["middle"], clicks);
        e.Frame(1f / 60f);
        Assert.True(e.Input.PointerPressed);
        b.Edges.Add(Release(Centre));
        e.Frame(1f / 60f);
        Assert.Equal(["middle", "middle"], clicks);
    }

    [Fact]
    public void A_key_pressed_twice_between_frames_counts_in_two_frames_and_other_keys_keep_their_order()
    {
        var (e, b, _) = Setup();
        using var __ = e;
        b.Keys.AddRange([Key.Escape, Key.Tab, Key.Escape]);
        var seen = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            e.Frame(1f / 60f);
            seen.Add(string.Join("+", new[] { Key.Escape, Key.Tab }.Where(e.Input.KeyPressed)));
        }
        Assert.Equal(["Escape+Tab", "Escape", ""], seen);
    }

    // ---------- the collector that merges the polled state with the raw stream ----------

    private static string Edges(PointerEdgeCollector c) => string.Concat(c.Take().Select(x => x.Down ? "P" : "R"));

    [Theory]
    // polled state only (Windows, macOS): edges between polls come through, a pair inside one poll cannot be seen
    [InlineData(false, "0 1 1 0 0", "", "PR")]
    [InlineData(false, "0 0 0", "", "")]
    // with raw events: a click inside one poll (raw "PR", polled state unchanged) is one tap
    [InlineData(true, "0 0 0", "_ PR _", "PR")]
    // a double click inside one poll
    [InlineData(true, "0 0", "PRPR _", "PRPR")]
    // both streams see the same edges: counted once
    [InlineData(true, "1 1 0 0", "P _ R _", "PR")]
    // the raw stream a poll ahead of the library (a release that reached our connection first)
    [InlineData(true, "1 1 0", "P R _", "PR")]
    public void The_collector_passes_every_edge_once(bool raw, string polled, string rawEdges, string expected)
    {
        var c = new PointerEdgeCollector(raw, graceSeconds: 0.05);
        var states = polled.Split(' ');
        var raws = rawEdges.Length == 0 ? [] : rawEdges.Split(' ');
        for (var i = 0; i < states.Length; i++)
        {
            var r = i < raws.Length ? raws[i].Where(ch => ch != '_').Select(ch => ch == 'P').ToArray() : [];
            c.Observe(i * 0.001, states[i] == "1", Vector2.Zero, r);
        }
        Assert.Equal(expected, Edges(c));
    }

    [Fact]
    public void A_press_the_raw_stream_missed_is_believed_after_the_grace_time_and_its_release_then_follows()
    {
        var c = new PointerEdgeCollector(true, graceSeconds: 0.05);
        c.Observe(0.000, true, new Vector2(5, 5));
        c.Observe(0.010, true, new Vector2(5, 5));
        Assert.Equal("", Edges(c)); // still within the grace time
        c.Observe(0.060, true, new Vector2(6, 5));
        Assert.Equal("P", Edges(c));
        c.Observe(0.070, false, new Vector2(6, 5), [false]); // the release comes once, from whichever stream has it first
        c.Observe(0.071, false, new Vector2(6, 5));
        Assert.Equal("R", Edges(c));
    }
}

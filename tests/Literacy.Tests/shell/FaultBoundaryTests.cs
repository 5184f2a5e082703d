/*
 * Sets off three failures on purpose and checks what is left afterwards. A backend that throws at
 * each input poll is driven through AppHost.Step, where drawing must go on and the log must stay
 * short. A panel that throws in Start and a template that throws while it builds both go through
 * UIManager.CreateUI, and must end in a tip with nothing of the panel left on the canvas. Each
 * test names the errors it expects before it causes them.
 */
using System.Numerics;
using Literacy.Platform;
using Literacy.Testing;

namespace Literacy.Tests;

/// <summary>The app survives a frame that throws, and a panel that fails while it opens leaves the child where they were.</summary>
public class FaultBoundaryTests
{
    /// <summary>
    /// Fails in PollInput but only counts in Render, so the count shows whether a frame that lost
    /// its input was still drawn.
    /// </summary>
    private sealed class ThrowingBackend : IBackend
    {
        public bool IsHeadless => true;
        public int ScreenWidth => 1920;
        public int ScreenHeight => 1080;
        public bool CloseRequested => false;
        public IAudioDevice Audio { get; } = new SilentAudioDevice();
        public int Renders;
        public void PollInput(InputState input, float dt) => throw new InvalidOperationException("input device gone");
        public void Render(Engine engine) => Renders++;
        public void Dispose() { }
    }

    [Fact]
    public void The_main_loop_survives_a_throw_that_escapes_every_frame_and_logs_it_once_then_a_count()
    {
        ExpectedErrors.Allow("input device gone");
        var backend = new ThrowingBackend();
        using var engine = new Engine(new EngineOptions { Backend = backend });
        for (var i = 0; i < 130; i++) AppHost.Step(engine, 0.5f); // 65 simulated seconds
        Assert.Equal(130, backend.Renders); // every frame was still drawn
        var lines = Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // 130 failures leave two lines: the first in full with its stack trace, then one that
        // counts the repeats. The half-second steps move the clock far enough for that count to be
        // written.
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("Frame failed: System.InvalidOperationException: input device gone", lines[0]);
        Assert.Contains(" at ", lines[0]);
        Assert.Contains("more times in the last", lines[1]);
    }

    private sealed class FailsOnStart : Component
    {
        /// <summary>
        /// Throws only when the component starts, by which time the template has already returned a
        /// complete panel.
        /// </summary>
        protected override void Start() => throw new InvalidOperationException("panel start broke");
    }

    [Fact]
    public void A_panel_that_fails_as_it_starts_is_closed_again_with_a_tip_and_the_map_takes_taps()
    {
        ExpectedErrors.Allow("panel start broke");
        ExpectedErrors.Allow("failed while opening");
        using var app = new TestApp();
        app.WaitLoaded();
        app.Engine.Templates.Register("UI/Test/Broken", parent =>
        {
            var root = new SceneObject(parent!.Engine, "Broken", parent) { Size = new Vector2(3840, 2160) };
            root.AddComponent<Image>().Color = new Rgba(0, 0, 0, 0.45f); // a dim over everything, and no close button
            root.AddComponent<FailsOnStart>();
            return root;
        });
        var panel = UIManager.Instance!.CreateUI("UI/Test/Broken")!;
        app.Advance(0.1f);
        // CreateUI did hand back a panel here, unlike for a template that throws, so the closing
        // has to happen afterwards.
        Assert.True(panel.IsDestroyed);
        // The manager's own record must go as well as the object.
        Assert.Null(UIManager.Instance.getUI("UI/Test/Broken"));
        Assert.Contains(Log.Entries, e => e.Message == "Tip: " + UIManager.PanelFaultTip);
        // The raycast lists what lies under that point of the screen. A leftover dim would be
        // among the hits and take the taps meant for the map.
        Assert.DoesNotContain(app.Engine.UI.RaycastAll(new Vector2(960, 700)), h => h.Object.Name == "Broken"); // no dim left over the map
    }

    [Fact]
    public void A_panel_whose_template_fails_half_way_leaves_nothing_behind()
    {
        ExpectedErrors.Allow("template broke");
        ExpectedErrors.Allow("failed while being built");
        using var app = new TestApp();
        app.WaitLoaded();
        var canvas = app.Engine.Find("Canvas")!;
        var before = canvas.Children.Count(c => c.IsAlive);
        app.Engine.Templates.Register("UI/Test/HalfBuilt", parent =>
        {
            // The dim is attached to the parent before the throw and never returned, so the
            // clean-up cannot rely on getting a root object from the template.
            new SceneObject(parent!.Engine, "dim", parent).AddComponent<Image>();
            throw new InvalidOperationException("template broke");
        });
        // A failure during building gives the caller null, so code that opens a panel has to allow
        // for it.
        Assert.Null(UIManager.Instance!.CreateUI("UI/Test/HalfBuilt"));
        app.Advance(0.1f);
        Assert.DoesNotContain(canvas.Children, c => c.IsAlive && c.Name == "dim");
        Assert.Contains(Log.Entries, e => e.Message == "Tip: " + UIManager.PanelFaultTip);
        Assert.Equal(before + 1, canvas.Children.Count(c => c.IsAlive)); // only the tip is new
    }
}

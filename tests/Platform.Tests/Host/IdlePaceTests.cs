using System.Numerics;
using Literacy.Platform;
using Xunit;

namespace Platform.Tests;

/// <summary>A window left alone draws every other frame; anything that happens is drawn at once and at the full pace.</summary>
public class IdlePaceTests
{
    private const double Tick = 1.0 / 60.0;

    // runs n frames from frame `from` (60 a second) and says which of them were drawn, as a string of 1s and 0s
    private static string Frames(Engine e, IdlePace pace, ref int frame, int n, Action<Engine>? before = null)
    {
        var drawn = new System.Text.StringBuilder();
        for (var i = 0; i < n; i++, frame++)
        {
            before?.Invoke(e);
            e.Frame((float)Tick);
            drawn.Append(pace.Draws(e, frame * Tick) ? '1' : '0');
        }
        return drawn.ToString();
    }

    [Fact]
    public void Quiet_frames_alternate_after_half_a_second_and_input_brings_the_full_pace_back_at_once()
    {
        using var e = TestEngine.Create();
        var pace = new IdlePace();
        var frame = 0;
        // the first half second after start is drawn whole, then every other frame
        Assert.Equal(new string('1', 30), Frames(e, pace, ref frame, 30));
        Assert.Equal("010101", Frames(e, pace, ref frame, 6));
        // a pointer that only moves is drawn in the very frame it moved, and the next half second is drawn whole
        var at = 100f;
        Assert.Equal("1", Frames(e, pace, ref frame, 1, x => x.Input.SetPointer(new Vector2(at += 5, 100), false)));
        Assert.Equal(new string('1', 29) + "0101", Frames(e, pace, ref frame, 33));
        Assert.Equal(pace.Skipped, pace.IdleDrawn);
    }

    public static TheoryData<string, Action<Engine>, string> WhatHappens => new()
    {
        { "nothing", _ => { }, "0" },
        { "a press", x => x.Input.SetPointer(new Vector2(10, 10), true), "1" },
        { "a key", x => x.Input.PressKey(Key.Tab), "1" },
        { "typed text", x => x.Input.TypeText("a"), "1" },
        { "the wheel", x => x.Input.TurnWheel(1), "1" },
        { "the window resized", x => ((HeadlessBackend)x.Backend).ScreenWidth += 10, "1" },
        { "a tween starting", x => new SceneObject(x, "o").TweenLocalX(5f, 2f), "1" },
    };

    [Theory]
    [MemberData(nameof(WhatHappens))]
    public void What_happens_in_a_frame_the_quiet_pace_would_leave_undrawn_is_drawn_in_it(string what, Action<Engine> happen, string drawn)
    {
        using var e = TestEngine.Create();
        var pace = new IdlePace();
        var frame = 0;
        Frames(e, pace, ref frame, 40);
        while (Frames(e, pace, ref frame, 1) != "1") { }
        // quiet, the frame after a drawn one is left undrawn
        Assert.True(drawn == Frames(e, pace, ref frame, 1, happen), what);
    }

    [Fact]
    public void A_tween_keeps_every_frame_drawn_while_it_runs()
    {
        using var e = TestEngine.Create();
        var pace = new IdlePace();
        var frame = 0;
        Frames(e, pace, ref frame, 40);
        new SceneObject(e, "o").TweenLocalX(5f, 2f); // two seconds of motion
        Assert.Equal(new string('1', 120), Frames(e, pace, ref frame, 120));
        Assert.Contains("0", Frames(e, pace, ref frame, 60));
    }
}

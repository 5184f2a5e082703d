namespace Literacy.Platform;

/// <summary>What the host is asked for: the window (or none), how many frames, and what it keeps of them.</summary>
public sealed class HostOptions
{
    /// <summary>No window nor sound: a simulated clock of a fixed 1/60 s a frame.</summary>
    public bool Headless { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "";
    public string? IconPath { get; init; }

    /// <summary>
    /// The file the window's size, place and full-screen state are kept in: the window comes back
    /// as it was (else sized for its monitor) and is saved there at exit. Null: the window is
    /// opened at <see cref="Width"/> × <see cref="Height"/> and nothing is kept.
    /// </summary>
    public string? PlacementFile { get; init; }

    /// <summary>Run this many frames, then return; null runs until a quit or the window's close.</summary>
    public int? Frames { get; init; }
    /// <summary>The last frame (with <see cref="Frames"/>) is saved as this PNG.</summary>
    public string? Screenshot { get; init; }
    /// <summary>Every frame from <see cref="DumpFramesFrom"/> on is saved as a PNG in this folder.</summary>
    public string? DumpFrames { get; init; }
    public int DumpFramesFrom { get; init; } = 1;
    /// <summary>Window changes made before given frames.</summary>
    public IReadOnlyList<WindowStep> WindowSteps { get; init; } = [];

    /// <summary>Frame times are measured and printed at exit; the frame cap is off so that they are the work's own.</summary>
    public bool FrameStats { get; init; }
    /// <summary>True once what the run asked for is on screen: the frame statistics count from it.</summary>
    public Func<bool> ScreenUp { get; init; } = () => true;
    /// <summary>
    /// True while background work may report back (downloads, an SDK starting): a screenshot run
    /// steps its undrawn frames in real time meanwhile, so the work lands where it would with every
    /// frame drawn.
    /// </summary>
    public Func<Engine, bool> BackgroundWorkOut { get; init; } = e => e.Web.Pending > 0;

    /// <summary>Runs whose frames step a fixed 1/60 s, so that what a frame shows never depends on the machine's speed.</summary>
    internal bool FixedStep => Headless || Screenshot != null || DumpFrames != null;
}

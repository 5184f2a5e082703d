// Every app run has its own services (AppRun) and every test logs into a scope of its own, so test
// classes run in parallel. The few that change what the whole process shares join ProcessWide.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass)]
[assembly: Literacy.Testing.FailOnUnexpectedErrors]

namespace Literacy.Tests;

/// <summary>
/// Tests that change something the whole process or machine shares (the terminal's error stream,
/// the pointer of the shared display) run here: by themselves, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}

/// <summary>
/// Tests that open app windows on the one shared X display run in four lanes: one window at a
/// time in each lane, the lanes beside each other and beside every headless test. Every window
/// draws in software, so more at once would only slow them all (and hit their time-outs on a busy
/// machine). The lanes are balanced by how long their classes take.
/// </summary>
public static class WindowLane
{
    public const string One = "Window lane 1";
    public const string Two = "Window lane 2";
    public const string Three = "Window lane 3";
    public const string Four = "Window lane 4";
}

[CollectionDefinition(WindowLane.One)]
public sealed class WindowLaneOne;

[CollectionDefinition(WindowLane.Two)]
public sealed class WindowLaneTwo;

[CollectionDefinition(WindowLane.Three)]
public sealed class WindowLaneThree;

[CollectionDefinition(WindowLane.Four)]
public sealed class WindowLaneFour;

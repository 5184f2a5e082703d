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
/// Tests that open app windows on the one shared X display: one window at a time (each draws in
/// software, and a window opening over another's spoils its picture), in parallel with every
/// headless test.
/// </summary>
[CollectionDefinition(Name)]
public sealed class Display
{
    public const string Name = "Display";
}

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

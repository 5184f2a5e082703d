using System.Reflection;
using Literacy.Platform;
using Xunit.Sdk;

namespace Literacy.Testing;

/// <summary>
/// Fails a test that logged an error it did not declare, so a fault the app swallowed cannot hide
/// behind a passing test. A test that provokes an error on purpose names it with
/// <see cref="ExpectedErrors.Allow"/> (a part of its text).
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnUnexpectedErrorsAttribute : BeforeAfterTestAttribute
{
    // each test gets a log and a list of expected errors of its own, so tests running side by side
    // neither see nor clear each other's lines
    public override void Before(MethodInfo methodUnderTest)
    {
        Log.BeginScope();
        ExpectedErrors.BeginScope();
    }

    public override void After(MethodInfo methodUnderTest)
    {
        var unexpected = ExpectedErrors.Unexpected();
        ExpectedErrors.Reset();
        if (unexpected.Count > 0)
            throw new XunitException($"{unexpected.Count} unexpected error line(s) logged (declare the expected ones with ExpectedErrors.Allow):\n  "
                                     + string.Join("\n  ", unexpected.Take(5).Select(m => m.Length > 600 ? m[..600] + "…" : m)));
    }
}

/// <summary>The error lines the running test expects.</summary>
public static class ExpectedErrors
{
    private sealed class Expected
    {
        public readonly List<string> Parts = new();
        public bool Any;
    }

    private static readonly Expected Outside = new();
    private static readonly AsyncLocal<Expected?> Scoped = new();
    private static Expected Current => Scoped.Value ?? Outside;

    internal static void BeginScope() => Scoped.Value = new Expected();

    /// <summary>Declares that error lines containing this text are expected in this test.</summary>
    public static void Allow(string part)
    {
        var e = Current;
        lock (e) e.Parts.Add(part);
    }

    /// <summary>For the few tests whose errors are their subject and too varied to list (random damage, fault injection).</summary>
    public static void AllowAny()
    {
        var e = Current;
        lock (e) e.Any = true;
    }

    internal static void Reset()
    {
        var e = Current;
        lock (e) { e.Parts.Clear(); e.Any = false; }
    }

    internal static List<string> Unexpected()
    {
        var e = Current;
        lock (e)
        {
            if (e.Any) return [];
            return Log.Entries.Where(l => l.Level == LogLevel.Error && !e.Parts.Any(p => l.Message.Contains(p, StringComparison.Ordinal)))
                              .Select(l => l.Message).ToList();
        }
    }
}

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
    public override void Before(MethodInfo methodUnderTest)
    {
        ExpectedErrors.Reset();
        Log.ClearEntries();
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
    private static readonly List<string> Parts = new();
    private static bool _any;

    /// <summary>Declares that error lines containing this text are expected in this test.</summary>
    public static void Allow(string part)
    {
        lock (Parts) Parts.Add(part);
    }

    /// <summary>For the few tests whose errors are their subject and too varied to list (random damage, fault injection).</summary>
    public static void AllowAny()
    {
        lock (Parts) _any = true;
    }

    internal static void Reset()
    {
        lock (Parts) { Parts.Clear(); _any = false; }
    }

    internal static List<string> Unexpected()
    {
        lock (Parts)
        {
            if (_any) return [];
            return Log.Entries.Where(e => e.Level == LogLevel.Error && !Parts.Any(p => e.Message.Contains(p, StringComparison.Ordinal)))
                              .Select(e => e.Message).ToList();
        }
    }
}

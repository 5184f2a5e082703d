/*
 * Checks that logs, pooled render targets and templates stay apart when several runs share one
 * process. The log tests start plain threads, let each open its own scope with Log.BeginScope, and
 * compare what each scope then sees. The engine tests create two engines side by side, act on one
 * and look for traces in the other. The last test uses a single engine and pins the order of calls
 * within one frame.
 */
using Literacy.Platform;

namespace Platform.Tests;

/// <summary>Engines in one process share nothing: logs, temporaries and templates stay with their own run.</summary>
public class SideBySideTests
{
    [Fact]
    public void A_log_scope_holds_only_its_own_flow_and_the_threads_it_starts()
    {
        Log.Info("before");
        Log.BeginScope(); // a scope inside the test's own: starts empty
        Assert.Empty(Log.Entries);
        Log.Info("main");
        var worker = new Thread(() => Log.Info("worker")); // started inside: logs into the scope
        worker.Start();
        worker.Join();
        string[] other = [];
        // The messages leave the thread through a captured array, since reading Log.Entries on the
        // test's own thread shows the test's scope. Join guarantees the array is filled before it
        // is compared.
        var outside = new Thread(() => { Log.BeginScope(); Log.Info("elsewhere"); other = Log.Entries.Select(e => e.Message).ToArray(); });
        outside.Start();
        outside.Join();
        Assert.Equal(["main", "worker"], Log.Entries.Select(e => e.Message));
        Assert.Equal(["elsewhere"], other);
    }

    /// <summary>
    /// Two events force the order: the quiet thread sets false, the loud one reads and then sets
    /// true, and only then does the quiet one read again. A flag shared by both would give true at
    /// that last read. The nested scope must copy false from the quiet scope, not true from the
    /// test's.
    /// </summary>
    [Fact]
    public void Echoing_information_lines_is_set_per_log_scope_and_a_new_scope_starts_from_its_outer_one()
    {
        Log.EchoInfo = true;
        bool? quietSees = null, loudSees = null, nestedSees = null;
        using var quietSet = new ManualResetEventSlim();
        using var loudRead = new ManualResetEventSlim();
        var quiet = new Thread(() =>
        {
            Log.BeginScope();
            Log.EchoInfo = false; // a quiet run (a test's app) ...
            quietSet.Set();
            loudRead.Wait();
            quietSees = Log.EchoInfo;
            Log.BeginScope();
            nestedSees = Log.EchoInfo;
        });
        // ... beside a verbose one: neither changes what the other echoes
        var loud = new Thread(() => { Log.BeginScope(); quietSet.Wait(); loudSees = Log.EchoInfo; Log.EchoInfo = true; loudRead.Set(); });
        quiet.Start(); loud.Start();
        quiet.Join(); loud.Join();
        Assert.Equal((false, true, false), (quietSees, loudSees, nestedSees));
        Assert.True(Log.EchoInfo);
    }

    [Fact]
    public void Log_files_of_two_scopes_get_only_their_own_lines()
    {
        var dir = TempFolder.Make("logscope");
        try
        {
            void Run(string name)
            {
                Log.BeginScope();
                Log.SetFile(Path.Combine(dir, name + ".log"));
                // Both threads write at the same time, so a file shared or mixed up between scopes
                // would show as a count other than 50 or as a line with the wrong name.
                for (var i = 0; i < 50; i++) Log.Info($"{name} {i}");
                Log.SetFile(null);
            }
            var a = new Thread(() => Run("a"));
            var b = new Thread(() => Run("b"));
            a.Start(); b.Start();
            a.Join(); b.Join();
            foreach (var name in new[] { "a", "b" })
            {
                var lines = File.ReadAllLines(Path.Combine(dir, name + ".log"));
                Assert.Equal(50, lines.Length);
                Assert.All(lines, l => Assert.Contains($"] {name} ", l));
            }
        }
        finally
        {
            TempFolder.Delete(dir);
        }
    }

    [Fact]
    public void Temporaries_are_pooled_per_engine()
    {
        using var a = TestEngine.Create();
        using var b = TestEngine.Create();
        var first = RenderTexture.GetTemporary(a, 32, 32);
        RenderTexture.ReleaseTemporary(first);
        Assert.Equal(1, RenderTexture.PooledCount(a));
        // The pool of a holds one free target of exactly this size here, so a pool common to both
        // engines would hand it out.
        var other = RenderTexture.GetTemporary(b, 32, 32);
        Assert.NotSame(first, other); // b never gets a's released target
        Assert.Same(first, RenderTexture.GetTemporary(a, 32, 32));
        Assert.False(first.IsReleased);
        Assert.Equal((1, 1), (RenderTexture.LiveTemporaries(a), RenderTexture.LiveTemporaries(b)));
        RenderTexture.ReleaseTemporary(other);
        RenderTexture.ReleaseTemporary(other); // twice is harmless
        // The second release must leave b's count at 0, not take it to -1.
        Assert.Equal((1, 0), (RenderTexture.LiveTemporaries(a), RenderTexture.LiveTemporaries(b)));
    }

    [Fact]
    public void A_template_built_without_a_parent_is_handed_its_own_engine()
    {
        using var a = TestEngine.Create();
        using var b = TestEngine.Create();
        // Both engines know the same template name, so a build in the wrong engine would still
        // succeed; only the Engine and Roots checks can tell.
        foreach (var e in new[] { a, b })
            e.Templates.Register("Stage", (engine, parent) => new SceneObject(engine, "Stage", parent));
        var top = b.Templates.Instantiate("Stage", null);
        Assert.Same(b, top.Engine);
        Assert.Contains(top, b.Roots);
        Assert.DoesNotContain(top, a.Roots);
        var copy = top.Clone(null);
        Assert.Same(b, copy.Engine);
        var under = a.Templates.Instantiate("Stage", new SceneObject(a, "root"));
        Assert.Same(a, under.Engine);
    }

    [Fact]
    public void Frame_starting_is_raised_before_any_component_runs()
    {
        using var e = TestEngine.Create();
        var o = new SceneObject(e, "o");
        var r = o.AddComponent<Recorder>();
        e.FrameStarting += engine => r.Journal.Add(engine == e ? "FrameStarting" : "other engine");
        e.Post(() => r.Journal.Add("Queued"));
        // The step is only 1 ms long, and the expected journal has no FixedUpdate in it.
        e.Frame(0.001f);
        Assert.Equal(["Awake", "OnEnable", "FrameStarting", "Queued", "Start", "Update", "LateUpdate"], r.Journal);
    }
}

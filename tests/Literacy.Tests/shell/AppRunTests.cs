/*
 * Keeps two TestApps alive at once and checks that the static accessors answer for the right one.
 * The first test runs the two engines' frames in turn on one thread, and the second gives each app
 * its own thread. Each app gets a different study level, so curStudyMax shows whose settings a
 * manager has read.
 */
using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>Two runs of the app in one process keep their own services, whichever ran last.</summary>
public class AppRunTests
{
    /// <summary>Reads the static accessors from inside its engine's frame.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Filled by Update while a frame is running, so the test can check afterwards what the
        /// accessors answered inside it.
        /// </summary>
        public LiteracyManager? SeenManager;
        public Literacy_DataFactory? SeenData;
        protected override void Update()
        {
            SeenManager = LiteracyManager.Instance;
            SeenData = Literacy_DataFactory.Instance;
        }
    }

    [Fact]
    public void Static_accessors_answer_for_the_engine_whose_frame_runs()
    {
        using var a = new TestApp();
        var managerA = a.WaitLoaded();
        using var b = new TestApp(s => s.SetInt("StudyLevelKey", 4));
        var managerB = b.WaitLoaded();
        Assert.NotSame(managerA, managerB);
        var probe = new SceneObject(a.Engine, "probe").AddComponent<Probe>();

        a.Engine.Frame(1f / 60f); // b was made and ran last; a's frame makes a's run current
        Assert.Same(managerA, probe.SeenManager);
        Assert.Same(a.Run.Data, probe.SeenData);
        // The answer stays with a after its frame has ended, until another engine runs.
        Assert.Same(managerA, LiteracyManager.Instance);
        Assert.NotSame(a.Run.Data, b.Run.Data);

        b.Engine.Frame(1f / 60f);
        Assert.Same(managerB, LiteracyManager.Instance);
        Assert.Equal(4, LiteracyManager.Instance!.curStudyMax);
        Assert.Equal(0, managerA.curStudyMax);
    }

    [Fact]
    public void Runs_on_two_threads_at_once_never_see_each_other()
    {
        // Each thread writes only its own slot, and the slots are read after both Joins, so no
        // lock is needed.
        var results = new (int Heard, bool OwnManager, bool OwnData)[2];
        var faults = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        void Run(int i)
        {
            // An exception that escapes a thread would end the whole test process, so it is queued
            // here and checked on the test's own thread.
            try { RunOne(i); }
            catch (Exception ex) { faults.Enqueue(ex); }
        }
        void RunOne(int i)
        {
            // The levels are 1 and 2, so a manager taken from the other thread would show the
            // wrong curStudyMax.
            using var app = new TestApp(s => s.SetInt("StudyLevelKey", i + 1));
            var manager = app.WaitLoaded();
            var heard = 0;
            UINotificationCenter.Instance().AddEventHandler(UIModelNotificationCenter.StudyStepFinish, (_, _) => heard++);
            for (var frame = 0; frame < 120; frame++)
            {
                app.Engine.Frame(1f / 60f);
                UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.StudyStepFinish);
            }
            // a shared center would have run both threads' handlers at both threads' posts
            results[i] = (heard, LiteracyManager.Instance == manager && manager.curStudyMax == i + 1, Literacy_DataFactory.Instance == app.Run.Data);
        }
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() => Run(i))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Empty(faults);
        Assert.All(results, r => Assert.Equal((120, true, true), r));
    }
}

/*
 * Plays a fixed path through the app without a window and reports which frames cost the most. Run
 * steps the engine through the local Frame, which records time, allocation and compile time under
 * the current phase; Until and Tap are built on it, so waiting and tapping are measured too. After
 * two taps have opened the lesson panel and the study panel, StudyAutoPlay takes over and Run only
 * steps frames until enough characters are done. Bench reads the "longest frame ms" line from the
 * output.
 */
using System.Diagnostics;
using System.Globalization;
using Literacy;
using Literacy.Platform;

namespace Frame.Bench;

/// <summary>
/// A lesson played headless as a child would: tap the first lesson's bubble, tap the panel's first
/// character, then listen, write and read it and go on to the next, timing every frame (the app's
/// own work: there is no drawing). Prints the longest frames with the step they fell in.
/// </summary>
internal static class ScriptedLesson
{
    public static int Run(string appDir, int characters)
    {
        Log.EchoInfo = false;
        var dataDir = Path.Combine(Path.GetTempPath(), "frame-bench-lesson-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            using var engine = new Engine(new EngineOptions
            {
                Backend = new HeadlessBackend(1920, 1080),
                ResourceRoot = Path.Combine(appDir, "Resources"),
                DataRoot = Path.Combine(appDir, "Data"),
                Settings = SettingsStore.Open(Path.Combine(dataDir, "settings.json")),
            });
            AppTemplates.RegisterAll(engine);
            var frames = new List<(double Ms, long Bytes, double JitMs, string Phase)>();
            var phase = "start-up";
            var clock = new Stopwatch();
            void Frame()
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                // Compile time is kept apart because a method's first call can make a frame long
                // for a reason that is gone on the next call.
                var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                clock.Restart();
                engine.Frame(1f / 60f);
                // The arguments are evaluated before Add runs, so growth of the list itself is not
                // charged to the frame.
                frames.Add((clock.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before,
                    (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds, phase));
            }
            // Tests before each step, so a condition that already holds costs no frame, and once
            // more after the last. A condition that is never true makes it a plain wait: 0.6 s is
            // about 36 frames.
            bool Until(Func<bool> done, float seconds)
            {
                for (var t = 0f; t < seconds; t += 1f / 60f)
                {
                    if (done()) return true;
                    Frame();
                }
                return done();
            }
            // Press and release go into separate frames so that the engine sees the pointer down
            // in one and up in the next. The point is worked out once, so both land on the same
            // spot even if the element moves.
            void Tap(SceneObject element)
            {
                var at = engine.Find("Canvas")!.GetComponent<Canvas>()!.ScreenPointOf(element);
                engine.Input.SetPointer(at, true);
                Frame();
                engine.Input.SetPointer(at, false);
                Frame();
            }

            engine.Scenes.LoadNow(MainScene.Name);
            if (!Until(() => LiteracyManager.Instance?.IsLoaded == true, 5f)) return Fail("the main scene did not load");
            Until(() => false, 1.5f);
            phase = "map → panel";
            var home = LiteracyManager.Instance!.home!;
            Tap(home.itemLevelList[0].levelUI!.GetComponent<ItemLevelUIPrefab>()!.itemList[0].levelStudy);
            LevelContentUIPrefab? panel = null;
            // The assignment inside the condition keeps the panel that was found, so panel is
            // non-null once Until succeeds.
            if (!Until(() => (panel = engine.Find("Canvas")!.GetComponentsInChildren<LevelContentUIPrefab>().FirstOrDefault(p => p.Owner.IsAlive)) != null, 3f)) return Fail("the lesson panel did not open");
            Until(() => false, 0.6f);
            phase = "panel → study";
            Tap(panel!.itemLevelSList[0].Owner);
            StudyWordAll? study = null;
            if (!Until(() => (study = engine.Find("Canvas")!.GetComponentsInChildren<StudyWordAll>().FirstOrDefault(p => p.Owner.IsAlive)) != null, 3f)) return Fail("the study panel did not open");
            StudyAutoPlay.Schedule(engine);
            var firstWord = study!.mWordStep;
            string[] steps = ["listen", "write", "read"];
            // Stops after the requested characters, when the panel is gone, or at 14,400 recorded
            // frames, which is 240 simulated seconds, so a stuck lesson still ends.
            while (study.mWordStep - firstWord < characters && study.Owner.IsAlive && frames.Count < 60 * 240)
            {
                // Clamping keeps the label lookup in range; a step beyond 2 is counted under
                // "read".
                phase = $"character {study.mWordStep - firstWord + 1}: {steps[Math.Clamp(study.mStudyWordStep, 0, 2)]}";
                Frame();
            }
            // Drops the loading frames. The taps have recorded frames under later phases by now,
            // so the maxima below have input.
            var played = frames.Where(f => f.Phase != "start-up").ToList();
            Console.WriteLine($"scripted lesson: {played.Count} frames over {characters} character(s)");
            foreach (var f in played.OrderByDescending(f => f.Ms).Take(6))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {f.Ms,7:0.00} ms  ({f.JitMs,6:0.00} ms compiling code)  {f.Bytes / 1024.0,9:0.0} KiB allocated  in {f.Phase}"));
            foreach (var g in played.GroupBy(f => f.Phase))
            {
                var bytes = g.Select(f => f.Bytes).OrderBy(b => b).ToList();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {g.Key}: {g.Count()} frames, p50 {bytes[bytes.Count / 2]} B allocated per frame"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"longest frame ms: {played.Max(f => f.Ms):0.00}"));
            // Takes the largest difference over all frames, which may belong to another frame than
            // the line above.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"longest frame without compiling ms: {played.Max(f => f.Ms - f.JitMs):0.00}"));
            return 0;
        }
        finally
        {
            // The engine is declared inside the try, so it has been disposed by the time its
            // settings directory is deleted.
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A failed run prints no "longest frame ms" line, so Bench leaves that round out of its
    /// median.
    /// </summary>
    private static int Fail(string why)
    {
        Console.WriteLine("scripted lesson: " + why);
        return 1;
    }
}

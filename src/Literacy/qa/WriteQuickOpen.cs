using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Opens the writing surface straight from the command line once the main scene is ready: the write
/// step for any character with a stroke file (--write), or the demonstration (--demo-writer).
/// With a trace count it also moves the pointer like a child: that many strokes written, then
/// the finger held part way along the next one.
/// </summary>
public static class WriteQuickOpen
{
    public static void Schedule(Engine engine, string? word, bool demo, int? traceStrokes, float traceFraction = 0.5f) =>
        MainSceneReady.Of(engine).Then(demo ? "--demo-writer" : "--write", () =>
        {
            var ui = UIManager.Instance!;
            if (demo)
            {
                ui.CreateUI(WriteWordLayout.DemoPath);
                return;
            }
            var record = FindCharacter(word!, out var problem);
            if (record == null)
            {
                Log.Error("--write: " + problem);
                Console.Error.WriteLine("Literacy: --write: " + problem);
                ui.showTips(problem!);
                return;
            }
            var step = ui.CreateUI(WriteWordLayout.PanelPath)?.GetComponentInChildren<WriteWord>();
            if (step == null) return;
            step.initData(record);
            if (traceStrokes is int n)
            {
                var tracer = new SceneObject(engine, "WriteTracer").AddComponent<WriteTracer>();
                tracer.Attach(step.readSVGPrefab, n, traceFraction);
            }
        });

    /// <summary>The lesson record of the character, or one made from its stroke file; null with the reason.</summary>
    public static Character? FindCharacter(string word, out string? problem)
    {
        problem = null;
        var lesson = AppRun.Current?.Data.GetFindCharacter(word); // outside a run, only the stroke files
        if (lesson != null) return lesson;
        var url = WebUrl.URLWordPath(word);
        if (url.Length == 0) { problem = $"'{word}' is not a character name"; return null; }
        var path = new Uri(url).LocalPath;
        if (!File.Exists(path)) { problem = $"there is no stroke data for '{word}'"; return null; }
        var data = LessonJson.Parse<WordPath>(File.ReadAllText(path), "The stroke file of " + word);
        if (data?.strokes == null || data.medians == null) { problem = $"the stroke file of '{word}' cannot be read"; return null; }
        return new Character { character = word, strokes = data.strokes, medians = data.medians };
    }
}

using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Opens the writing surface straight from the command line once the main scene is up: the write
/// step for any character with a stroke file (--write), or the demonstration (--demo-writer).
/// With a trace count it also moves the pointer like a child: that many strokes written, then
/// the finger held part way along the next one.
/// </summary>
public sealed class WriteQuickOpen : Component
{
    public string? Word;
    public bool Demo;
    public int? TraceStrokes;
    public float TraceFraction = 0.5f;

    public static void Schedule(Engine engine, string? word, bool demo, int? traceStrokes, float traceFraction = 0.5f)
    {
        var host = new SceneObject(engine, "WriteQuickOpen");
        var open = host.AddComponent<WriteQuickOpen>();
        open.Word = word;
        open.Demo = demo;
        open.TraceStrokes = traceStrokes;
        open.TraceFraction = traceFraction;
    }

    protected override void Update()
    {
        var manager = LiteracyManager.Instance;
        if (manager == null || !manager.IsLoaded || UIManager.Instance == null) return;
        Owner.Destroy();
        if (Demo)
        {
            UIManager.Instance.CreateUI(WriteWordLayout.DemoPath);
            return;
        }
        var record = FindCharacter(Word!, out var problem);
        if (record == null)
        {
            Log.Error("--write: " + problem);
            Console.Error.WriteLine("Literacy: --write: " + problem);
            UIManager.Instance.showTips(problem!);
            return;
        }
        var panel = UIManager.Instance.CreateUI(WriteWordLayout.PanelPath);
        var step = panel?.GetComponentInChildren<WriteWord>();
        if (step == null) return;
        step.initData(record);
        if (TraceStrokes is int n)
        {
            var tracer = new SceneObject(Engine, "WriteTracer").AddComponent<WriteTracer>();
            tracer.Reader = step.readSVGPrefab;
            tracer.StrokesToWrite = n;
            tracer.HoldAt = TraceFraction;
        }
    }

    /// <summary>The lesson record of the character, or one made from its stroke file; null with the reason.</summary>
    public static Character? FindCharacter(string word, out string? problem)
    {
        problem = null;
        var lesson = Literacy_DataFactory.Instance.GetFindCharacter(word);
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

/// <summary>Moves the pointer along the path marks like a child's finger (QA screenshots and frame timing).</summary>
public sealed class WriteTracer : Component
{
    public ReadSVGBase Reader;
    public int StrokesToWrite;
    /// <summary>How far along the next stroke the finger stops and stays (0 to 1; 0: the finger waits before the start marker).</summary>
    public float HoldAt = 0.5f;
    private int _stroke = -1;
    private int _point;
    private bool _down;
    private float _wait;

    protected override void Update()
    {
        var canvas = Engine.Find("Canvas")?.GetComponent<Canvas>();
        if (canvas == null || Reader.IsDestroyed) return;
        if (_wait > 0) { _wait -= Time.Delta; return; }
        var n = Reader.svgMedianList.Count;
        if (!_down)
        {
            // wait for the stroke to be laid out and its marks revealed, then press the start marker
            if (Reader.isWriteWord || Reader.m_curStrokeIndex >= Reader.m_svgStrokes.Count || n < 2) return;
            if (Reader.m_DotPathIndex < Reader.medianWriteObj.Count) return;
            // a hold at 0 leaves the next stroke laid out and untouched, its start marker waiting
            if (Reader.m_curStrokeIndex >= StrokesToWrite && HoldAt <= 0) return;
            _stroke = Reader.m_curStrokeIndex;
            _point = 0;
            _down = true;
            Engine.Input.SetPointer(ScreenOf(canvas, Reader.imageStart), true);
            return;
        }
        var holdHalfway = _stroke >= StrokesToWrite;
        var last = holdHalfway ? Math.Clamp((int)MathF.Round(HoldAt * (n - 1)), 1, n - 1) : n - 1;
        if (_point < last)
        {
            _point++;
            var target = Reader.medianWriteObj[_point];
            Engine.Input.SetPointer(ScreenOf(canvas, target), true);
            _wait = 0.05f;
            return;
        }
        if (holdHalfway)
        {
            Engine.Input.SetPointer(ScreenOf(canvas, Reader.medianWriteObj[_point]), true);
            return;
        }
        Engine.Input.SetPointer(ScreenOf(canvas, Reader.medianWriteObj[_point]), false);
        _down = false;
        _wait = 0.1f;
    }

    private static Vector2 ScreenOf(Canvas canvas, SceneObject o)
    {
        var p = Vector3.Transform(Vector3.Zero, canvas.RelativeMatrix(o));
        return canvas.LayoutToScreen(new Vector2(p.X, p.Y));
    }
}

using Literacy.Platform;

namespace Literacy;

/// <summary>The self-running demonstration: loads 四, 五 and 留 in turn from their stroke files and moves on when one is written.</summary>
public sealed class ReadSVG : ReadSVGBase
{
    public WordPath? m_wordPathData { get; private set; }
    public IReadOnlyList<string> wordNameArr { get; } = ["四", "五", "留"];
    /// <summary>The next of the fixed characters to show.</summary>
    public int demoIndex { get; private set; }

    protected override List<List<int[]>>? Medians => m_wordPathData?.medians;

    protected override bool ShowMarkersOnLayout => false;

    protected override void Start() => creatWord();

    public void creatWord()
    {
        // no marker before its stroke is laid out: they would sit at the grid's corner, or where the last character ended
        imageStart.SetActive(false);
        imageEnd.SetActive(false);
        BeginCharacter();
        var name = wordNameArr[demoIndex];
        demoIndex = (demoIndex + 1) % wordNameArr.Count;
        WebRequest.RequestInfo(WebUrl.URLWordPath(name), text => OnStrokeFile(name, text), true);
    }

    private void OnStrokeFile(string name, string text)
    {
        if (IsDestroyed) return;
        var factory = Literacy_DataFactory.Instance;
        factory.PaserWordPathJsonData(text);
        m_wordPathData = factory.wordPathData;
        if (m_wordPathData?.strokes == null || m_wordPathData.strokes.Count == 0)
        {
            // nothing to show: say so and try the next character a moment later
            Log.Error($"No stroke data for '{name}'");
            UIManager.Instance?.showTips("“" + name + "”的笔画没有找到");
            Invoke(nameof(creatWord), 2f);
            return;
        }
        SetStrokes(m_wordPathData.strokes);
        showWordUI();
    }

    protected override void StartupClearing() => imgWriteWord.SetMesh(Mesh2D.Empty);

    protected override void AfterFirstLayout()
    {
        ShowCurrentOutline();
        if (svgMedianList.Count < 2) return;
        imageStart.SetActive(true);
        imageEnd.SetActive(true);
    }

    protected override void CharacterComplete() => creatWord();
}

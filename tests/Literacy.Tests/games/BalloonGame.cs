using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>The real app with the balloon game of one lesson open, and helpers to find and tap its balloons.</summary>
internal sealed class BalloonGame : IDisposable
{
    public TestApp App { get; }
    public GameBalloonUI Panel { get; }

    public BalloonGame(int level = 3, Action<SettingsStore>? seed = null, int width = 1920, int height = 1080)
    {
        App = new TestApp(seed, width, height);
        App.WaitLoaded();
        Panel = BalloonLauncher.Open(Literacy_DataFactory.Instance.GetFindLevel(level)!)!;
        Assert.NotNull(Panel);
        App.Engine.Frame(1f / 60f); // the panel starts and listens for stars
    }

    public Engine Engine => App.Engine;
    public GameBalloon Manager => Panel.mGameBalloon!;
    public string Counter => Panel.textStarNum.Content;

    /// <summary>Balloons out now (the hidden template excluded).</summary>
    public List<itemGameBalloonPrefab> Balloons =>
        Manager.GameManager.Children.Where(c => c.IsAlive && c.ActiveSelf)
            .Select(c => c.GetComponent<itemGameBalloonPrefab>()).OfType<itemGameBalloonPrefab>().ToList();

    /// <summary>Word labels made for balloons (the hidden template excluded).</summary>
    public List<ItemGameStudyPrefab> Labels =>
        Panel.Owner.Children.Where(c => c.IsAlive && c.ActiveSelf)
            .Select(c => c.GetComponent<ItemGameStudyPrefab>()).OfType<ItemGameStudyPrefab>().ToList();

    /// <summary>Waits for a flying balloon whose label is well inside the view.</summary>
    public itemGameBalloonPrefab NextTappable(Func<itemGameBalloonPrefab, bool>? which = null, float maxSeconds = 12f)
    {
        itemGameBalloonPrefab? found = null;
        Assert.True(Engine.AdvanceUntil(() =>
        {
            found = Balloons.FirstOrDefault(b => b.isFly && b.mItemGameStudy != null && MathF.Abs(b.mItemGameStudy.Owner.LocalPosition.X) < 600f && (which == null || which(b)));
            return found != null;
        }, maxSeconds), "no balloon came into view");
        return found!;
    }

    /// <summary>Taps a balloon's label where the child would, through the real pointer path.</summary>
    public void Tap(itemGameBalloonPrefab balloon) => App.Tap(balloon.mItemGameStudy!.Owner);

    /// <summary>Pops balloons one by one until the counter shows n stars.</summary>
    public void PopUntil(int stars)
    {
        while (Panel.curAddStar < stars)
        {
            var before = Panel.curAddStar;
            Tap(NextTappable());
            Assert.True(Engine.AdvanceUntil(() => Panel.curAddStar > before, 2f), "a popped balloon's star was not counted");
        }
    }

    public Vector2 ScreenPointOfLayout(Vector2 layout) => App.Canvas.LayoutToScreen(layout);

    public void Dispose() => App.Dispose();
}

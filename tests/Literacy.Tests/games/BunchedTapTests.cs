/*
 * Feeds a balloon's tap to the input as two pointer edges queued before a single frame, a case
 * that reading only the pointer's latest state would miss, as it already shows released.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>A balloon takes a tap whose press and release reached the app between two frames.</summary>
public class BunchedTapTests
{
    [Fact]
    public void A_press_and_release_delivered_together_pop_a_balloon_and_its_star_is_counted()
    {
        using var game = new BalloonGame();
        var balloon = game.NextTappable();
        var before = game.Panel.curAddStar;
        var point = game.App.Canvas.ScreenPointOf(balloon.mItemGameStudy!.Owner);
        // Order matters: the press edge must come before the release, both at the label's point.
        game.Engine.Input.InjectEdges(new PointerEdge(true, point), new PointerEdge(false, point));
        game.Engine.Frame(1f / 60f);
        game.Engine.Frame(1f / 60f);
        Assert.False(balloon.isFly);
        Assert.True(game.Engine.AdvanceUntil(() => game.Panel.curAddStar == before + 1, 3f), "the star was not counted");
    }
}

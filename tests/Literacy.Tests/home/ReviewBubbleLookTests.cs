using Literacy.Platform;
using static Literacy.Tests.HomeFixture;

namespace Literacy.Tests;

/// <summary>The review lesson's "测" bubble reads clearly, locked or open.</summary>
public sealed class ReviewBubbleLookTests
{
    private static Rgba Over(Rgba top, Rgba under) =>
        new(top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A));

    private static double Luminance(Rgba c)
    {
        static double L(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * L(c.R) + 0.7152 * L(c.G) + 0.0722 * L(c.B);
    }

    private static double Contrast(Rgba a, Rgba b)
    {
        var (x, y) = (Luminance(a), Luminance(b));
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    [Theory]
    [InlineData(0, true)]  // two lessons ahead: locked
    [InlineData(1, true)]  // the lesson before it still to finish
    [InlineData(2, false)] // next up: open
    [InlineData(3, false)] // done
    public void A_locked_review_bubble_reads_clearly_under_its_padlock_and_an_open_one_is_the_blue_balloon(int studyMax, bool locked)
    {
        using var app = Start(studyMax);
        var b = Bubble(3, 0);
        Assert.Equal(locked, b.levelNoStudy.ActiveSelf);
        Assert.True(b.textStudy.Owner.ActiveInHierarchy);
        // what the eye meets: the bubble, with the lock's veil over it and over the character when shown
        if (!locked)
        {
            // open, it is the sky-blue balloon with a white character that opens the game
            Assert.Equal(Theme.Secondary, b.levelStudy.GetComponent<Image>()!.Color);
            Assert.Equal(Rgba.White, b.textStudy.Color);
            return;
        }
        // locked, what the eye meets: the bubble with the lock's veil over it and over the character
        var veil = b.levelNoStudy.GetComponent<Image>()!.Color;
        var bubble = Over(b.levelStudy.GetComponent<Image>()!.Color, Theme.SkyHorizon);
        var fill = Over(veil, bubble);
        var ink = Over(veil, Over(b.textStudy.Color, bubble));
        var contrast = Contrast(ink, fill);
        Assert.True(contrast >= 4.5, $"the locked 测 at a contrast of {contrast:F2} to its bubble");
        Assert.True(b.levelNoStudy.FindChild("padlock")!.ActiveInHierarchy);
    }
}

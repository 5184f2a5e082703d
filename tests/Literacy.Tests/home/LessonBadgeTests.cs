using Literacy.Platform;
using static Literacy.Tests.HomeFixture;

namespace Literacy.Tests;

/// <summary>The lesson badge under a node (OnBtnLevel) follows the shared tap rule; a review lesson's badge only explains a locked lesson.</summary>
public sealed class LessonBadgeTests
{
    private static int Tips(TestApp app) => Log.Entries.Count(e => e.Message == "Tip: " + Home.LockedTip);

    [Theory]
    // studyMax, learned, badge of lesson, opens its panel, shows the locked tip
    [InlineData(0, "", 1, true, false)]    // the current lesson: its panel opens at once
    [InlineData(2, "", 3, false, false)]   // the current lesson is a review lesson: its badge does nothing
    [InlineData(4, "", 3, false, false)]   // a reachable (done) review lesson: nothing, no flight either
    [InlineData(0, "口", 2, false, true)]  // locked, though its first character is learned elsewhere: only the tip
    [InlineData(0, "", 3, false, true)]    // a locked review lesson: the tip says why
    public void A_badge_tap_opens_explains_or_does_nothing(int studyMax, string learned, int level, bool opens, bool tip)
    {
        using var app = Start(studyMax, learned);
        var opened = RegisterContentPanel(app.Engine, UIIndex.UILevelContentUIPrefab);
        var manager = LiteracyManager.Instance!;
        var before = manager.curSelectLevel;
        var tipsBefore = Tips(app);
        var badge = NodeUI(level).btnLevel.Owner;
        Assert.True(badge.ActiveInHierarchy, "the badge is not on screen");

        app.Tap(badge);
        app.Advance(2.5f); // long enough for a flight to have started and ended

        Assert.Equal(opens ? [level] : [], opened.Select(l => l.id));
        Assert.Equal(tip ? 1 : 0, Tips(app) - tipsBefore);
        Assert.Equal(before, manager.curSelectLevel); // a badge never flies the model anywhere in these cases
        Assert.Null(UIManager.Instance!.getUI(UIIndex.GameBalloonUIPrefab));
    }

    [Fact]
    public void A_review_lesson_s_badge_says_what_its_stored_content_names_and_fits_it_in_its_pill()
    {
        const string longName = "第一单元复习：数字、身体和大自然";
        using var app = Start(studyMax: 7, lessons: ["天,大,人", "口,手,目", "期中复习", "日,月,山", LessonFolder.Review, "上,下,中", longName]);
        Assert.Equal("第1课", NodeUI(1).textBadge.Content);
        Assert.Equal("期中复习", NodeUI(3).textBadge.Content);
        Assert.Equal(LessonFolder.Review, NodeUI(5).textBadge.Content);
        Assert.Equal(longName, NodeUI(7).textBadge.Content);
        foreach (var level in new[] { 1, 3, 5, 7 })
        {
            var ui = NodeUI(level);
            var pill = ui.btnLevel.Owner.Size.X;
            Assert.InRange(pill, ItemLevelUIPrefab.BadgeWidth, ItemLevelUIPrefab.BadgeMaxWidth);
            Assert.True(Theme.EstimateTextWidth(ui.textBadge.Content, ui.textBadge.FontSize) <= pill, $"lesson {level}'s badge text overflows its pill");
        }
        // short names keep the pill and the type as they were
        Assert.Equal(ItemLevelUIPrefab.BadgeWidth, NodeUI(1).btnLevel.Owner.Size.X);
        Assert.Equal(ItemLevelUIPrefab.BadgeTextSize, NodeUI(3).textBadge.FontSize);
        Assert.True(NodeUI(3).btnLevel.Owner.Size.X > ItemLevelUIPrefab.BadgeWidth);
        // a name too long for the widest pill is set smaller rather than cut
        Assert.Equal(ItemLevelUIPrefab.BadgeMaxWidth, NodeUI(7).btnLevel.Owner.Size.X);
        Assert.True(NodeUI(7).textBadge.FontSize < ItemLevelUIPrefab.BadgeTextSize);
    }
}

/*
 * Checks that a long map keeps alive only the nodes near the camera, builds a lesson's floating UI
 * when the camera first comes near, and hides it again when the camera leaves. Both tests start an
 * app with a generated lesson list; the first one then moves the camera to the far end.
 */
using System.Numerics;
using static Literacy.Tests.HomeFixture;

namespace Literacy.Tests;

public sealed class MapCullingTests
{
    /// <summary>
    /// Numbers 3, 6, 9 and so on up to 300 are review lessons, because i counts from 0.
    /// </summary>
    private static readonly string[] LongMap = Enumerable.Range(0, 300).Select(i => i % 3 == 2 ? "复习" : "天,大,人").ToArray();

    /// <summary>
    /// Node and floating UI must both be active; a UI that was never built counts as not alive.
    /// </summary>
    private static bool Alive(int level) => Node(level).Owner.ActiveSelf && Node(level).levelUI is { ActiveSelf: true };

    [Fact]
    public void On_a_long_map_only_the_nodes_near_the_camera_are_alive_and_a_node_far_away_comes_complete_when_the_camera_reaches_it()
    {
        using var app = Start(studyMax: 200, lessons: LongMap);
        var home = TheHome;
        var current = LiteracyManager.Instance!.curSelectLevel;
        Assert.Equal(201, current);
        Assert.True(Alive(current) && Alive(current - 1) && Alive(current + 1));
        // far off: inactive (lesson 1, where the camera began, hides its bubbles; lesson 300 never built them)
        Assert.False(Node(1).Owner.ActiveSelf);
        Assert.False(Node(1).levelUI!.ActiveSelf);
        Assert.False(Node(300).Owner.ActiveSelf);
        Assert.Null(Node(300).levelUI);
        var alive = home.itemLevelList.Count(n => n.Owner.ActiveSelf);
        // The upper bound depends on the margin, not on the 300 lessons of the map.
        Assert.InRange(alive, 3, 2 * MapCulling.Margin + 12);

        // the camera at the last lesson: those nodes are built with the states progress gives, the old ones go
        var rig = HomeCamera;
        // Only x changes, since the nodes are lined up along it; one frame must then be enough to
        // swap them.
        rig.WorldPosition = new Vector3(Node(300).Owner.WorldPosition.X, rig.WorldPosition.Y, rig.WorldPosition.Z);
        app.Engine.Frame(1f / 60f);
        Assert.True(Alive(300) && Alive(298));
        Assert.False(Node(current).Owner.ActiveSelf);
        Assert.False(Node(current).levelUI!.ActiveSelf);
        // Lesson 298 is a character lesson far beyond the current 201.
        Assert.Equal(["LC", "LC", "LC"], NodeUI(298).itemList.Select(State));
        Assert.Equal("测", Assert.Single(NodeUI(300).itemList).textStudy.Content);
        Assert.True(Node(300).flag!.ActiveSelf);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void A_map_of_thousands_of_lessons_starts_and_builds_the_floating_ui_of_only_a_few()
    {
        using var app = Start(lessons: Enumerable.Repeat("天,大,人", 5000).ToArray());
        var built = TheHome.itemLevelList.Count(n => n.levelUI != null);
        // The same bound as for 300 lessons has to hold for 5000.
        Assert.InRange(built, 3, 2 * MapCulling.Margin + 12);
        Assert.Equal(["T", "TL", "TL"], NodeUI(1).itemList.Select(State));
        Assert.Empty(app.Errors);
    }
}

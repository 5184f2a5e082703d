using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests;

public class BalloonFlightTests
{
    [Fact]
    public void The_first_balloon_comes_at_once_then_one_every_three_seconds_each_with_a_label_of_the_game()
    {
        using var game = new BalloonGame(6);
        game.App.Advance(0.05f);
        Assert.Single(game.Balloons);
        game.App.Advance(2.9f);
        Assert.Single(game.Balloons);
        game.App.Advance(0.1f);
        Assert.Equal(2, game.Balloons.Count);
        game.App.Advance(6f);
        Assert.Equal(4, game.Balloons.Count);

        var labels = game.Labels;
        Assert.Equal(4, labels.Count);
        Assert.All(game.Balloons, b =>
        {
            Assert.Contains(b.mWordName, game.Panel.wordNameList);
            Assert.Equal(b.mWordName, b.mItemGameStudy!.textWord.Content);
            Assert.True(b.mItemGameStudy.starBorder.ActiveSelf);
            Assert.Single(b.mAnimalArr, a => a.ActiveSelf); // one animal of the four, chosen when it first ran
            Assert.Equal(1, b.mAnimator!.GetInteger("Idle"));
        });
        Assert.False(game.Panel.ItemGameStudyPrefab.ActiveSelf); // the template itself stays hidden
    }

    [Fact]
    public void A_balloon_drifts_a_step_at_a_time_bobs_in_alternating_legs_and_goes_with_its_label_at_the_line()
    {
        using var game = new BalloonGame();
        game.App.Advance(0.05f);
        var balloon = game.Balloons.Single();
        var label = balloon.mItemGameStudy!.Owner;
        var start = balloon.Owner.WorldPosition;
        Assert.InRange(start.X - game.Manager.stratPos.WorldPosition.X, 0f, 0.2f); // a step or three since it set out

        // 1 s of simulated time is 50 physics steps of 0.05
        var x0 = balloon.Owner.WorldPosition.X;
        var legs = new List<float> { balloon.mFlyPosY };
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var i = 0; i < 60; i++)
        {
            game.App.Advance(1f / 60f);
            if (balloon.mFlyPosY != legs[^1]) legs.Add(balloon.mFlyPosY);
            lowest = MathF.Min(lowest, balloon.Owner.WorldPosition.Y);
            highest = MathF.Max(highest, balloon.Owner.WorldPosition.Y);
        }
        Assert.Equal(2.5f, balloon.Owner.WorldPosition.X - x0, 2);
        for (var t = 0; t < 7; t++)
        {
            game.App.Advance(1f);
            if (balloon.mFlyPosY != legs[^1]) legs.Add(balloon.mFlyPosY);
        }
        Assert.True(legs.Count >= 3, $"only {legs.Count} legs in 8 s");
        Assert.All(legs, d => Assert.InRange(MathF.Abs(d), 1f, 2f));
        for (var i = 1; i < legs.Count; i++) Assert.True(MathF.Sign(legs[i]) != MathF.Sign(legs[i - 1]), "two legs went the same way");

        // the label follows the balloon's anchor on screen (to within the bobbing of the frame since the last step)
        var expected = balloon.format_Position(balloon.gGameCamera!.WorldToScreenPoint(balloon.pos1.WorldPosition));
        Assert.InRange(label.LocalPosition.X, expected.X - 3, expected.X + 3);
        Assert.InRange(label.LocalPosition.Y, expected.Y - 3, expected.Y + 3);

        // it crosses the line at step 505 after it set out (x from −12.6 to past 12.6), about 10.1 s
        var end = balloon.mEndPos;
        Assert.True(game.Engine.AdvanceUntil(() => !balloon.Owner.IsAlive, 3f));
        Assert.InRange(balloon.Owner.WorldPosition.X, end, end + balloon.flySpeed + 1e-3f);
        game.App.Advance(0.02f);
        Assert.True(balloon.Owner.IsDestroyed);
        Assert.True(label.IsDestroyed);
    }

    [Fact]
    public void Screen_points_map_into_the_centred_panel_and_keep_their_depth()
    {
        using var app = new TestApp(width: 1280, height: 720);
        var balloon = new SceneObject(app.Engine, "b").AddComponent<itemGameBalloonPrefab>();
        Assert.Equal(new Vector3(0, 0, 14), balloon.format_Position(new Vector3(640, 360, 14)));
        Assert.Equal(new Vector3(-960, 540, 3), balloon.format_Position(new Vector3(0, 720, 3)));
        Assert.Equal(new Vector3(480, -270, 0), balloon.format_Position(new Vector3(960, 180, 0)));
    }

    [Fact]
    public void A_tap_pops_the_balloon_the_animal_falls_lands_and_runs_off_while_the_star_flies_to_the_counter()
    {
        using var game = new BalloonGame();
        var balloon = game.NextTappable();
        var record = Literacy_DataFactory.Instance.GetFindCharacter(balloon.mWordName)!;
        var label = balloon.mItemGameStudy!;
        var body = balloon.animal!.GetComponent<RigidBody>()!;
        Assert.True(body.IsKinematic);

        game.Tap(balloon);
        Assert.False(balloon.isFly);
        Assert.False(balloon.balloon.ActiveSelf);
        Assert.False(body.IsKinematic);
        Assert.Contains(game.Engine.Audio.History, h => h.Clip == "Sounds/character/" + record.getCharacterSoundName());
        Assert.Contains(game.Engine.Audio.History, h => h.Clip == itemGameBalloonPrefab.PopClip);

        // the bobbing stopped where it was, and the label no longer follows
        var y = balloon.Owner.WorldPosition.Y;
        var labelAt = label.Owner.LocalPosition;
        var animalY = balloon.animal.WorldPosition.Y;
        game.App.Advance(0.3f);
        Assert.Equal(y, balloon.Owner.WorldPosition.Y, 4);
        Assert.Equal(labelAt, label.Owner.LocalPosition);
        Assert.True(balloon.animal.WorldPosition.Y < animalY - 0.2f, "the animal did not fall");

        // the looping hang is past its first cycle, so running starts at once and moves on 0.1 s later
        Assert.Equal(2, balloon.isRun);
        Assert.Equal(0, balloon.mAnimator!.GetInteger("Idle"));
        Assert.Equal(2, balloon.mAnimator.GetInteger("Move"));
        var x = balloon.Owner.WorldPosition.X;
        game.App.Advance(0.5f); // 25 steps, give or take the one the frame boundary falls in
        Assert.InRange(balloon.Owner.WorldPosition.X - x, 24 * balloon.runSpeed - 1e-3f, 26 * balloon.runSpeed + 1e-3f);

        // the star reaches the counter 1 s after the tap and is counted then
        Assert.Equal("0/20", game.Counter);
        game.App.Advance(0.25f);
        Assert.Equal("1/20", game.Counter);
        Assert.False(label.starBorder.ActiveSelf);
        Assert.Contains(game.Engine.Audio.History, h => h.Clip == GameBalloonUI.TwinkleClip);

        // the animal lands on the meadow; the character floats off the top of the panel
        Assert.True(game.Engine.AdvanceUntil(() => body.Grounded, 3f));
        Assert.Equal(game.Engine.Physics.GroundY, balloon.animal.WorldPosition.Y, 3);
        game.App.Advance(2.5f);
        Assert.Equal(1900f, label.wordNode.WorldPosition.Y, 0);
    }

    [Fact]
    public void A_label_answers_one_tap_and_taps_beside_the_balloons_count_nothing()
    {
        using var game = new BalloonGame();
        var balloon = game.NextTappable();
        var point = game.App.Canvas.ScreenPointOf(balloon.mItemGameStudy!.Owner);

        // the sky well above and below the balloons, and the star counter, are not balloons
        game.App.TapScreen(game.ScreenPointOfLayout(new Vector2(0, 480)));
        game.App.TapScreen(game.ScreenPointOfLayout(new Vector2(-900, -500)));
        Assert.All(game.Balloons, b => Assert.True(b.isFly));

        // until the first pop, rings ripple out from the labels to show where to tap
        Assert.All(game.Labels, l => Assert.True(l.hintRing.Owner.ActiveSelf));
        game.App.TapScreen(point);
        game.App.TapScreen(point);
        game.App.TapScreen(point);
        game.App.Advance(1.2f);
        Assert.Equal("1/20", game.Counter);
        Assert.All(game.Labels, l => Assert.False(l.hintRing.Owner.ActiveSelf));
        Assert.Single(game.Balloons, b => !b.isFly);
    }

    [Fact]
    public void A_character_with_no_record_still_sends_its_star_without_a_sound()
    {
        using var game = new BalloonGame();
        // the manager draws from the panel's own list
        game.Panel.wordNameList.Clear();
        game.Panel.wordNameList.Add("龘");
        var balloon = game.NextTappable(b => b.mWordName == "龘");
        var heard = game.Engine.Audio.History.Count;
        game.Tap(balloon);
        game.App.Advance(1.1f);
        Assert.Equal("1/20", game.Counter);
        Assert.DoesNotContain(game.Engine.Audio.History.Skip(heard), h => h.Clip.StartsWith("Sounds/character/", StringComparison.Ordinal));
        Assert.Empty(game.App.Errors);
    }

    [Fact]
    public void A_balloon_popped_just_before_the_line_still_delivers_its_star()
    {
        using var game = new BalloonGame();
        var balloon = game.NextTappable();
        balloon.Owner.WorldPosition = balloon.Owner.WorldPosition with { X = balloon.mEndPos - 0.3f };
        var label = balloon.mItemGameStudy!.Owner;
        label.GetComponent<Button>()!.Click();
        game.App.Advance(0.5f);
        Assert.False(balloon.Owner.IsAlive); // ran past the line
        Assert.True(label.IsAlive); // its star is still on the way
        game.App.Advance(0.6f);
        Assert.Equal("1/20", game.Counter);
        game.App.Advance(3f);
        Assert.True(label.IsDestroyed); // gone once the character has floated away
    }
}

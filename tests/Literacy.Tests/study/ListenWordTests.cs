/*
 * Plays the listen step of a lesson in engine time and checks its order, layout and timing. Each
 * test opens lesson 1 on its first character through StudyFixture, whose clips have known lengths,
 * so expected times are sums of pauses and clip lengths. The step shows the big character, then
 * the rows with three copies lying on them; the copies scatter, taps send them home, and the third
 * one placed starts the read-out that ends in a StudyStepFinish, recorded in Finishes. Replacing
 * clips or texts must happen before the panel is opened.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests;

public class ListenWordTests
{
    /// <summary>
    /// One frame is also the unit of tolerance: things happen only on frame steps, so a wait can
    /// end up to a frame late, and a chain of waits adds up.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Gives the start time of the first play at or after the given time; the small margin forgives
    /// rounding in that comparison. A clip that was never played makes First throw, which fails the
    /// test.
    /// </summary>
    private static double FirstPlay(StudyFixture f, string clip, double after = 0) =>
        f.Engine.Audio.History.First(h => h.Clip == "Sounds/character/" + clip && h.At >= after - 1e-6).At;

    [Fact]
    public void The_intro_shows_the_big_character_then_scatters_the_copies_on_the_clip_timing()
    {
        using var f = new StudyFixture();
        var all = f.Open(1, 0);
        var t0 = f.Engine.Time.Total;
        var listen = StudyFixture.Listen(all);
        Assert.True(listen.ListenStepArr[0].ActiveSelf && !listen.ListenStepArr[1].ActiveSelf);
        Assert.Equal("一", listen.textBigWord.Content);
        // before the scatter every copy lies on its slot; the word and sentence copies at half size
        for (var i = 0; i < 3; i++) Assert.Equal(listen.itemWordArr[i].Owner.LocalPosition, listen.itemBtnWordArr[i].Owner.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), listen.itemBtnWordArr[2].Owner.LocalScale);

        Assert.True(f.Engine.AdvanceUntil(() => listen.ListenStepArr[1].ActiveSelf, 10f));
        var shown = f.Engine.Time.Total;
        // With the fixture's 0.6 s character clip the sum is 0.5 + 1.5 + 0.6 + 2 = 4.6 s. The
        // lower bound gives a frame because Open has already run one when t0 is taken.
        Assert.InRange(shown - t0, 4.6 - Frame, 4.6 + 3 * Frame); // 0.5 + 1.5 + clip + 2
        Assert.InRange(FirstPlay(f, "c1") - t0, 0.5 - Frame, 0.5 + Frame);
        Assert.InRange(FirstPlay(f, "c1", shown) - shown, -Frame, Frame); // played again with the rows
        Assert.False(listen.ListenStepArr[0].ActiveSelf);
        Assert.True(listen.background.ActiveSelf);
        // These two checks bracket the start of the scatter: still at rest 0.45 s after the rows
        // appear, moving by 0.55 s.
        f.App.Advance(0.45f);
        Assert.False(f.Engine.Tweens.IsTweening(listen.itemBtnWordArr[0].Owner));
        f.App.Advance(0.1f);
        Assert.True(f.Engine.Tweens.IsTweening(listen.itemBtnWordArr[0].Owner));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_copies_scatter_just_outside_the_rows_on_their_sides_and_tilted(int seed)
    {
        using var f = new StudyFixture(randomSeed: seed);
        var listen = StudyFixture.Listen(f.Open(1, 0));
        Assert.True(f.Engine.AdvanceUntil(() => listen.itemBtnWordArr.All(b => b.IsWaiting), 10f));
        // Positions are measured from the middle of the parent, so half its size is the distance
        // to an edge. Each copy must lie 0 to 50 units beyond the left or right edge: copy 1 left,
        // copy 2 right, copy 0 on either side.
        var area = listen.itemBtnWordArr[0].Owner.Parent!.Size;
        float w = area.X / 2, h = area.Y / 2;
        for (var i = 0; i < 3; i++)
        {
            var o = listen.itemBtnWordArr[i].Owner;
            var (x, y) = (o.LocalPosition.X, o.LocalPosition.Y);
            Assert.InRange(Math.Abs(x), w - 0.01f, w + 50.01f);
            if (i == 0) Assert.InRange(y, 10f, h);
            else Assert.InRange(y, -h, -50f);
            if (i == 1) Assert.True(x < 0);
            if (i == 2) Assert.True(x > 0);
            // Angles come back as 0 to 360, so those above 180 are turned into negative tilts
            // before the range check; 300 becomes -60, for example.
            var tilt = MathUtil.Normalize360(o.LocalEulerAngles.Z);
            if (tilt > 180) tilt -= 360;
            Assert.InRange(tilt, -70.01f, 69.01f);
            Assert.Equal(Vector3.One, o.LocalScale);
        }
    }

    /// <summary>
    /// The seed varies the random choice of word and sentence along with the tap order, so the
    /// checks below work out the chosen one instead of assuming it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, 11)]
    [InlineData(new[] { 2, 1, 0 }, 12)]
    [InlineData(new[] { 1, 2, 0 }, 13)]
    [InlineData(new[] { 2, 0, 1 }, 14)]
    public void Placing_the_copies_in_any_order_reveals_each_slot_and_reads_them_out(int[] order, int seed)
    {
        using var f = new StudyFixture(randomSeed: seed);
        var listen = StudyFixture.Listen(f.Open(1, 0));
        var c = Literacy_DataFactory.Instance.GetFindCharacter("一")!;
        Assert.True(f.Engine.AdvanceUntil(() => listen.itemBtnWordArr.All(b => b.IsWaiting), 10f));
        // Remembering the history length lets the later check look just at plays caused by taps.
        // Five taps follow, but three count, so exactly three plays are expected.
        var playsBefore = f.Engine.Audio.History.Count;
        f.PlaceButtons(listen, order[0], order[1]);
        Assert.Equal(2, listen.m_curFindWordIndex);
        var third = listen.itemBtnWordArr[order[2]];
        f.App.Tap(third.Owner);
        var placed = f.Engine.Time.Total;
        // taps on a copy flying home, then on one already home, count nothing
        f.App.Tap(third.Owner);
        f.App.Advance(0.6f);
        Assert.False(third.Owner.ActiveSelf);
        f.App.Tap(third.Owner);
        Assert.Equal(3, listen.m_curFindWordIndex);
        // every counted tap replays the character, cutting off the clip before it
        Assert.Equal(Enumerable.Repeat("Sounds/character/c1", 3), f.Engine.Audio.History.Skip(playsBefore).Select(h => h.Clip));

        // mRandomIndex counts from 1 while getWords and getSentense are called with an index from
        // 0. If it is 2, r is 1 and the clips expected below are w2_1 and s2_1.
        var r = listen.mRandomIndex - 1;
        Assert.InRange(r, 0, 2);
        Assert.All(listen.itemBtnWordArr, b => Assert.False(b.Owner.ActiveSelf));
        Assert.Equal(("yī", c.getWords(r), c.getSentense(r)), (listen.itemWordArr[0].textContent.Content, listen.itemWordArr[1].textContent.Content, listen.itemWordArr[2].textContent.Content));
        Assert.True(listen.itemWordArr[0].textWord.Owner.ActiveSelf);
        Assert.Equal(Rgba.Black, listen.itemWordArr[0].textWord.Color);
        Assert.False(listen.itemWordArr[1].textWord.Owner.ActiveSelf || listen.itemWordArr[2].textWord.Owner.ActiveSelf);

        f.WaitFinishes(1);
        // The search starts one second after the last tap because that tap plays the same clip at
        // once; without the offset that play would be taken for the read-out.
        var readOut = FirstPlay(f, "c1", placed + 1.0);
        Assert.InRange(readOut - placed, 1.5 - Frame, 1.5 + 2 * Frame);
        var word = FirstPlay(f, $"w{r + 1}_1");
        var sentence = FirstPlay(f, $"s{r + 1}_1");
        // Each clip starts 0.1 s after the one before it ends: the word 0.7 s after the character,
        // the sentence 1.1 s after the word. The step finishes 2.5 s after the sentence starts,
        // one second past its end.
        Assert.InRange(word - readOut, StudyFixture.CharLength + 0.1 - Frame, StudyFixture.CharLength + 0.1 + 2 * Frame);
        Assert.InRange(sentence - word, StudyFixture.WordLength + 0.1 - Frame, StudyFixture.WordLength + 0.1 + 2 * Frame);
        Assert.InRange(f.Finishes[0] - sentence, StudyFixture.SentenceLength + 1 - Frame, StudyFixture.SentenceLength + 1 + 2 * Frame);
        Assert.DoesNotContain(f.Engine.Audio.History, h => h.Clip.StartsWith("Sounds/character/w", StringComparison.Ordinal) && h.Clip != $"Sounds/character/w{r + 1}_1");
        // the texts end fully typed in green, the character blinked back to black
        Assert.Equal(listen.itemWordArr[2].textContent.Content, listen.itemWordArr[2].textContent2.Content);
        Assert.Equal(Theme.HighlightGreen, listen.itemWordArr[2].textContent2.Color);
        Assert.Equal(Rgba.Black, listen.itemWordArr[0].textWord.Color);
        // The extra time would expose a second finish, which would move the lesson on one step too
        // far.
        f.App.Advance(5f);
        Assert.Single(f.Finishes);
    }

    [Fact]
    public void A_tap_counts_from_the_moment_a_copy_shows_whether_it_lies_on_its_slot_or_is_flying_out()
    {
        using var f = new StudyFixture();
        var listen = StudyFixture.Listen(f.Open(1, 0));
        var copies = listen.itemBtnWordArr;
        Assert.True(f.Engine.AdvanceUntil(() => listen.ListenStepArr[1].ActiveSelf, 10f));
        // copy 0 lies on its slot, not yet scattered: a tap (and a quick second one) sends it home for good
        f.App.Tap(copies[0].Owner);
        f.App.Tap(copies[0].Owner);
        Assert.Equal(1, listen.m_curFindWordIndex);
        // Being in a tween is not enough, since the copy could still lie on its slot; the position
        // check makes sure the next tap hits it in flight. Copy 1 is watched because copy 0 has
        // already gone home.
        Assert.True(f.Engine.AdvanceUntil(() => f.Engine.Tweens.IsTweening(copies[1].Owner) && copies[1].Owner.LocalPosition != listen.itemWordArr[1].Owner.LocalPosition, 1f), "the copies never scattered");
        // copy 1 on its way out: taken where it is
        Assert.False(copies[1].IsWaiting);
        f.App.Tap(copies[1].Owner);
        Assert.Equal(2, listen.m_curFindWordIndex);
        Assert.True(copies[1].IsPlaced);
        f.App.Advance(0.6f);
        // both went home and revealed their rows; the scatter did not take copy 0 away again
        Assert.False(copies[0].Owner.ActiveSelf);
        Assert.False(copies[1].Owner.ActiveSelf);
        Assert.True(listen.itemWordArr[0].textContent.Owner.ActiveSelf && listen.itemWordArr[1].textContent.Owner.ActiveSelf);
        Assert.True(copies[2].IsWaiting);
        f.App.Tap(copies[2].Owner);
        Assert.Equal(3, listen.m_curFindWordIndex);
        Assert.True(f.Engine.AdvanceUntil(() => f.Finishes.Count == 1, 10f));
        f.App.Advance(3f);
        Assert.Single(f.Finishes);
    }

    [Fact]
    public void A_two_character_word_with_a_one_second_clip_is_typed_every_0_48_s()
    {
        using var f = new StudyFixture();
        var c = Literacy_DataFactory.Instance.GetFindCharacter("一")!;
        // All three words are replaced because the step picks one at random, and before Open so
        // that whichever it picks is the two-character one.
        c.words1 = c.words2 = c.words3 = "一个";
        var listen = StudyFixture.Listen(f.Open(1, 0));
        var slot = listen.itemWordArr[1];
        f.PlaceButtons(listen, 0, 1, 2);
        Assert.True(f.Engine.AdvanceUntil(() => slot.textContent2.Owner.ActiveSelf, 10f));
        var content = slot.textContent.Content;
        Assert.Equal(2, content.Length);
        Assert.Equal(content[..1], slot.textContent2.Content); // the first at once
        var start = f.Engine.Time.Total;
        Assert.True(f.Engine.AdvanceUntil(() => slot.textContent2.Content.Length == 2, 2f));
        // The first character is there at once and the second follows after 0.48 s, so the whole
        // word is shown before its 1.0 s clip ends.
        Assert.InRange(f.Engine.Time.Total - start, 0.48 - Frame, 0.48 + Frame);
    }

    [Fact]
    public void Empty_texts_type_nothing_and_the_read_out_still_runs_by_the_clips()
    {
        using var f = new StudyFixture();
        var c = Literacy_DataFactory.Instance.GetFindCharacter("一")!;
        c.words1 = c.words2 = c.words3 = "";
        c.sentense1 = c.sentense2 = c.sentense3 = "";
        var listen = StudyFixture.Listen(f.Open(1, 0));
        f.PlaceButtons(listen, 0, 1, 2);
        var placed = f.Engine.Time.Total;
        f.WaitFinishes(1);
        Assert.Equal("", listen.itemWordArr[1].textContent2.Content);
        Assert.Equal("", listen.itemWordArr[2].textContent.Content);
        // The sum is 1.5 + 0.6 + 0.1 + 1.0 + 0.1 + 1.5 + 1 = 5.8 s. PlaceButtons advances another
        // 0.1 s after its last tap, so the measured time comes out shorter, hence the wider margin
        // below.
        var expected = 1.5 + StudyFixture.CharLength + 0.1 + StudyFixture.WordLength + 0.1 + StudyFixture.SentenceLength + 1;
        Assert.InRange(f.Finishes[0] - placed, expected - 0.3, expected + 0.1);
    }

    [Fact]
    public void A_clip_too_short_for_its_text_still_types_it_all_and_is_logged()
    {
        Literacy.Testing.ExpectedErrors.Allow("leaves no time per character");
        using var f = new StudyFixture(clips: dir =>
        {
            StudyFixture.WriteStandardClips(dir);
            // The standard clips are written first and then just the sentence clips are
            // overwritten with 0.05 s ones, so the character and word keep their normal timing.
            for (var n = 1; n <= 3; n++) LessonFolder.WriteWav(Path.Combine(dir, $"s{n}_1.wav"), 0.05f);
        });
        var listen = StudyFixture.Listen(f.Open(1, 0));
        f.PlaceButtons(listen, 0, 1, 2);
        f.WaitFinishes(1);
        var slot = listen.itemWordArr[2];
        Assert.Equal(slot.textContent.Content, slot.textContent2.Content);
        // A repeating call still pending here would go on typing after the step had finished.
        Assert.False(slot.IsInvoking(nameof(ItemListenStep2Word._text2Animation)));
        Assert.Contains(f.App.Errors, e => e.Contains("leaves no time per character", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_clips_count_as_a_short_silence_and_the_step_goes_on()
    {
        Literacy.Testing.ExpectedErrors.Allow("WriteWord: sound");
        Literacy.Testing.ExpectedErrors.Allow("Study audio");
        // The callback writes nothing, which leaves the clip folder without any of the standard
        // clips.
        using var f = new StudyFixture(clips: _ => { });
        var all = f.Open(1, 0);
        var t0 = f.Engine.Time.Total;
        var listen = StudyFixture.Listen(all);
        Assert.True(f.Engine.AdvanceUntil(() => listen.ListenStepArr[1].ActiveSelf, 10f));
        // The fixed pauses 0.5 + 1.5 + 2 give 4.0 s, and MissingClipLength takes the place of the
        // 0.6 s clip.
        Assert.InRange(f.Engine.Time.Total - t0, 4.0 + StudyAudio.MissingClipLength - Frame, 4.0 + StudyAudio.MissingClipLength + 3 * Frame);
        f.PlaceButtons(listen, 1, 0, 2);
        f.WaitFinishes(1);
        Assert.Contains(f.App.Errors, e => e.Contains("Study audio 'c1' is missing", StringComparison.Ordinal));
        Assert.Empty(f.Engine.Audio.History);
    }

    [Fact]
    public void The_blink_is_nine_ticks_a_tenth_apart_ending_black()
    {
        using var f = new StudyFixture();
        var listen = StudyFixture.Listen(f.Open(1, 0));
        var slot = listen.itemWordArr[0];
        // The row is finished directly, without any taps, so the blink runs by itself and not as
        // part of the read-out.
        slot.inFinish();
        var colours = new List<Rgba>();
        var ticks = 0;
        slot.startAnimation(0.1f);
        var start = f.Engine.Time.Total;
        // A colour is noted when the tick counter has moved since the last look. The second
        // condition keeps the loop going until a first tick is seen; the tick that ends the blink
        // stops the loop before it is noted, so it is picked up after the loop.
        while (slot.IsInvoking(nameof(ItemListenStep2Word._textAnimation)) || ticks == 0)
        {
            if (slot.textAnimation != ticks)
            {
                ticks = slot.textAnimation;
                colours.Add(slot.textWord.Color);
            }
            f.Engine.Frame(Frame);
            Assert.True(f.Engine.Time.Total - start < 2, "the blink never stopped");
        }
        if (slot.textAnimation != ticks) colours.Add(slot.textWord.Color);
        var g = Theme.HighlightGreen;
        var b = Rgba.Black;
        // Ticks 1, 3, 5 and 7 are green, the even ones black, and the ninth is black too, so the
        // character never stays green.
        Assert.Equal(new[] { g, b, g, b, g, b, g, b, b }, colours);
        // The first tick comes at once, so nine ticks have eight gaps of 0.1 s between them, 0.8 s
        // in all.
        Assert.InRange(f.Engine.Time.Total - start, 0.8 - Frame, 0.8 + 2 * Frame);
    }
}

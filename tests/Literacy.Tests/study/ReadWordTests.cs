/*
 * Checks the prompts, the blink and the reset of the read-aloud step. ToReadStep gets there by
 * posting the step-finish notification twice instead of playing the listen and write steps, and
 * returns the ReadWord with the time it began. The fixture records those posts too, so a test that
 * waits for the step's own finish counts on from the number already recorded.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests;

public class ReadWordTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Opens lesson 1 and skips to the read-aloud step of its first character.</summary>
    private static (ReadWord Read, double Start) ToReadStep(StudyFixture f)
    {
        var all = f.Open(1, 0);
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.StudyStepFinish);
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.StudyStepFinish);
        // Posting moves the panel on within the call, so the read step is current here without
        // another frame.
        Assert.Equal(2, all.mStudyWordStep);
        return (StudyFixture.Read(all), f.Engine.Time.Total);
    }

    [Fact]
    public void The_prompts_run_on_the_clip_lengths_and_the_step_ends_exactly_once()
    {
        using var f = new StudyFixture();
        var (read, t0) = ToReadStep(f);
        var posted = f.Finishes.Count;
        Assert.Equal(("yī", "一"), (read.textYin.Content, read.textWord.Content));
        f.WaitFinishes(posted + 1);
        // Cutting 17 characters removes the folder prefix "Sounds/character/". The time filter
        // drops plays from before the step, and the list is taken right at the finish, before the
        // next character's clip sounds.
        var plays = f.Engine.Audio.History.Where(h => h.At > t0 + 0.1).Select(h => (h.Clip[17..], h.At - t0)).ToList();
        Assert.Equal(["a_to_read", "c1", "a_read", "c1"], plays.Select(p => p.Item1));
        var c = StudyFixture.CharLength;
        // In numbers: 0.5, then 0.5 + 0.8 + 1 = 2.3, then 2.3 + 0.6 + 3 = 5.9, then 5.9 + 0.7 =
        // 6.6. Each later play is allowed one more frame of delay.
        var expected = new[] { 0.5, 0.5 + StudyFixture.ToRead + 1, 0.5 + StudyFixture.ToRead + 1 + c + 3, 0.5 + StudyFixture.ToRead + 1 + c + 3 + StudyFixture.ReadLength };
        for (var i = 0; i < 4; i++) Assert.InRange(plays[i].Item2, expected[i] - Frame, expected[i] + (i + 1) * Frame);
        // 5 s plus the four clips, two of them the character's
        var total = 5 + 2 * c + StudyFixture.ToRead + StudyFixture.ReadLength;
        // The total is 5 + 1.2 + 0.8 + 0.7 = 7.7 s.
        Assert.InRange(f.Finishes[posted] - t0, total - Frame, total + 6 * Frame);
        Assert.Equal(Rgba.Black, read.textWord.Color);
        // the next character's listen step is running; nothing more comes from this one
        f.App.Advance(3f);
        Assert.Equal(posted + 1, f.Finishes.Count);
    }

    [Fact]
    public void The_character_blinks_nine_times_with_its_sound()
    {
        using var f = new StudyFixture();
        var (read, t0) = ToReadStep(f);
        var soundAt = t0 + 0.5 + StudyFixture.ToRead + 1;
        // Stops three frames short of the sound, so that the first colour in the list is the black
        // from before the blink.
        Assert.True(f.Engine.AdvanceUntil(() => f.Engine.Time.Total >= soundAt - 3 * Frame, 5f));
        var colours = new List<Rgba> { read.textWord.Color };
        for (var i = 0; i < 60; i++)
        {
            f.Engine.Frame(Frame);
            // Only changes are kept, so the eighth and ninth ticks, both black, give one entry;
            // with the opening black the list still has nine.
            if (read.textWord.Color != colours[^1]) colours.Add(read.textWord.Color);
        }
        Assert.Equal(9, read.textAnimation);
        Assert.False(read.IsInvoking(nameof(ReadWord._textAnimation)));
        // black, then green and black four times over, ending black
        Assert.Equal(new[] { Rgba.Black, Theme.HighlightGreen, Rgba.Black, Theme.HighlightGreen, Rgba.Black, Theme.HighlightGreen, Rgba.Black, Theme.HighlightGreen, Rgba.Black }, colours);
    }

    [Fact]
    public void Each_start_hides_the_tip_and_empties_the_bar_and_an_empty_pinyin_runs_as_usual()
    {
        using var f = new StudyFixture();
        Literacy_DataFactory.Instance.GetFindCharacter("一")!.pinyin = "";
        var (read, _) = ToReadStep(f);
        var posted = f.Finishes.Count;
        Assert.Equal("", read.textYin.Content);
        Assert.False(read.imageTip.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 1), read.imageBar.LocalScale);
        f.WaitFinishes(posted + 1);
        // Spoils the tip and the bar by hand; otherwise the check at the end would pass even if
        // the next start reset nothing.
        read.imageTip.SetActive(true);
        read.imageBar.LocalScale = Vector3.One;
        // the second character: past its listen and write steps
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.StudyStepFinish);
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.StudyStepFinish);
        Assert.Equal(("èr", false, new Vector3(0, 1, 1)), (read.textYin.Content, read.imageTip.ActiveSelf, read.imageBar.LocalScale));
    }
}

/*
 * Checks that the character frequency list ranks known characters from 1 upwards, and that the
 * prompts given pinyin are the repository's full set.
 */
using Literacy.ContentBuilder;

namespace Content.Tests;

public class TextTests
{
    private static readonly Lazy<CharFrequency> Frequency = new(() => CharFrequency.Load(Repo.Paths.ContentDir));

    [Theory]
    [InlineData("的", 1)]
    [InlineData("一", 2)]
    [InlineData("人", 7)]
    public void The_frequency_list_ranks_the_most_common_characters_first(string ch, int rank)
    {
        Assert.Equal(rank, Frequency.Value.Rank(ch));
        Assert.True(Frequency.Value.Count > 8000, $"{Frequency.Value.Count} characters in the list");
        Assert.False(Frequency.Value.IsAmongMostFrequent("喵", CourseRules.CommonCharacters));
    }

    /// <summary>
    /// Both sides are sorted, so order is free, but a missing, extra or repeated name fails.
    /// </summary>
    [Fact]
    public void The_prompts_have_spoken_pinyin() =>
        Assert.Equal(Repo.Prompts.Order(), Repo.Source.Prompts.Where(p => p.Speech.Pinyin != null).Select(p => p.Name).Order());
}

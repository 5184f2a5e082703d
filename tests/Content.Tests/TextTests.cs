using Literacy.ContentBuilder;

namespace Content.Tests;

public class TextTests
{
    private static readonly Lazy<Cedict> Dictionary = new(() => Cedict.Load(Repo.Paths.ContentDir));

    public static TheoryData<string> Characters() => new(Repo.Characters.Select(c => c.Character));

    private static CharacterRow Row(string ch) => Repo.Characters.Single(c => c.Character == ch);
    private static CharacterEntry Entry(string ch) => Repo.Source.Characters.Single(c => c.Character == ch);

    [Theory]
    [MemberData(nameof(Characters))]
    public void Words_are_two_to_four_characters_and_contain_the_character(string ch)
    {
        foreach (var word in Row(ch).Words)
        {
            Assert.Contains(ch, word);
            Assert.InRange(word.Length, 2, 4);
            Assert.Equal(word.Length, Hanzi.Count(word));
        }
        Assert.Equal(3, Row(ch).Words.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void Sentences_are_short_contain_the_character_and_end_with_a_full_stop_or_exclamation(string ch)
    {
        foreach (var sentence in Row(ch).Sentences)
        {
            Assert.Contains(ch, sentence);
            Assert.InRange(sentence.Length, 4, 12);
            Assert.True(sentence.EndsWith('。') || sentence.EndsWith('！'), $"\"{sentence}\" should end with 。 or ！");
            Assert.DoesNotContain(' ', sentence);
        }
        Assert.Equal(3, Row(ch).Sentences.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void The_pinyin_is_one_of_the_dictionary_readings_of_the_character(string ch)
    {
        string? numbered = PinyinText.ToneNumbered(Row(ch).Pinyin);
        Assert.NotNull(numbered);
        var readings = Dictionary.Value.Readings(ch);
        Assert.True(readings.Contains(numbered), $"{ch} {Row(ch).Pinyin} ({numbered}) is not among {string.Join(", ", readings)}");
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void Spoken_pinyin_has_one_syllable_per_character_and_says_the_character_where_it_stands(string ch)
    {
        var entry = Entry(ch);
        string expected = PinyinText.Base(PinyinText.ToneNumbered(entry.Pinyin)!);
        foreach (var spoken in entry.Words.Concat(entry.Sentences))
        {
            Assert.NotNull(spoken.Pinyin);
            var hanzi = spoken.Text.EnumerateRunes().Where(Hanzi.IsHanzi).Select(r => r.ToString()).ToList();
            var syllables = PinyinText.Syllables(spoken.Pinyin!).ToList();
            Assert.Equal(hanzi.Count, syllables.Count);
            Assert.All(syllables, s => Assert.Matches("^[a-z]+[1-5]$", s));
            // Tones may change in speech (一, 不, neutral tones); the letters may not.
            for (int k = 0; k < hanzi.Count; k++)
            {
                if (hanzi[k] == ch)
                    Assert.True(PinyinText.Base(syllables[k]) == expected, $"\"{spoken.Text}\" reads {ch} as {syllables[k]}, not {expected}");
            }
        }
    }

    [Fact]
    public void The_prompts_have_spoken_pinyin() =>
        Assert.Equal(Repo.Prompts.Order(), Repo.Source.Prompts.Where(p => p.Speech.Pinyin != null).Select(p => p.Name).Order());
}

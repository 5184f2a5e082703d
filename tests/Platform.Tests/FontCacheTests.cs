using Literacy.Platform;

namespace Platform.Tests;

/// <summary>
/// The faces of the text cache, measured with the shipped fonts (measuring rasterises on the
/// processor alone, so no window is needed).
/// </summary>
public class FontCacheTests
{
    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts");

    [Fact]
    public void Both_faces_measure_a_character_as_one_em_and_differ_in_their_latin()
    {
        using var fonts = new FontCache(Shipped);
        // raylib sizes WenKai by its line box, 1.184 em tall: its advances are brought back to the em
        // (taken as they come, a character would measure 0.845 em)
        foreach (var face in new[] { FontFace.Sans, FontFace.Kai })
            Assert.Equal(100f, fonts.Measure("口", 100f, false, face), 0.6f);
        Assert.Equal(300f, fonts.Measure("我有口", 60f, true, FontFace.Kai) * 100f / 60f, 1.5f);
        Assert.NotEqual(fonts.Measure("yī wǒ", 100f, false, FontFace.Sans), fonts.Measure("yī wǒ", 100f, false, FontFace.Kai));
        // the regular script has one weight: bold asks nothing of it
        Assert.Equal(fonts.Measure("yī wǒ", 100f, false, FontFace.Kai), fonts.Measure("yī wǒ", 100f, true, FontFace.Kai));
    }

    [Fact]
    public void Without_the_regular_script_file_its_text_is_measured_in_the_sans_and_the_loss_logged_once()
    {
        Literacy.Testing.ExpectedErrors.Allow("Regular-script font");
        Literacy.Testing.ExpectedErrors.Allow("Font file");
        var folder = TempFolder.Make("fonts");
        try
        {
            foreach (var f in new[] { "NotoSansHans-Regular.otf", "NotoSansHans-Bold.otf" })
                File.Copy(Path.Combine(Shipped, f), Path.Combine(folder, f));
            // a cut-off copy: refused by the check, never handed to the rasteriser
            var kai = File.ReadAllBytes(Path.Combine(Shipped, FontCache.KaiFile));
            File.WriteAllBytes(Path.Combine(folder, FontCache.KaiFile), kai[..(kai.Length / 3)]);
            Log.ClearEntries();
            using var fonts = new FontCache(folder);
            // read only when a text asks for it
            Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
            for (var i = 0; i < 3; i++)
            {
                Assert.Equal(fonts.Measure("yī 口", 80f, false, FontFace.Sans), fonts.Measure("yī 口", 80f, false, FontFace.Kai));
                Assert.Equal(fonts.Measure("yī 口", 80f, true, FontFace.Sans), fonts.Measure("yī 口", 80f, true, FontFace.Kai));
            }
            Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Regular-script font", StringComparison.Ordinal));
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }
}

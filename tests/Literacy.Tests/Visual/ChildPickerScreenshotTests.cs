using System.Globalization;

namespace Literacy.Tests;

/// <summary>The "谁来学习？" picker in a real window: each child's card with their animal, and a real click choosing one.</summary>
[Collection(WindowLane.Three)]
public class ChildPickerScreenshotTests
{
    private static void ThreeChildren(string dir)
    {
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{"isFirstOn":2}""");
        File.WriteAllText(Path.Combine(dir, Family.ListFileName), """{"Children":"1:大宝:bird,2:小雨:bunny,3:乐乐:panda"}""");
        Directory.CreateDirectory(Path.Combine(dir, Family.ChildrenFolder, "2"));
        File.WriteAllText(Path.Combine(dir, Family.ChildrenFolder, "2", "settings.json"), """{"StudyWordKey":"人","StarNumKey":1}""");
    }

    // a card's animal, sampled where its colour is its own: the bird's blue crown, the bunny's pink inner ear, the panda's dark ear
    private static readonly (string Animal, float Dx, float Dy, string Hex)[] Marks =
    [
        ("bird", 0, 0.6f, "5DB8F0"),
        ("bunny", -0.3f, 0.72f, "FFB3C1"),
        ("panda", -0.62f, 0.6f, "34313D"),
    ];

    /// <summary>A layout point (1920 × 1080, centre origin, y up) in window pixels of a 1280 × 720 picture.</summary>
    private static (int X, int Y) Pixel(float x, float y) => ((int)MathF.Round((x + 960) * 2 / 3f), (int)MathF.Round((540 - y) * 2 / 3f));

    private static (float X, float Y) Mark(int card)
    {
        var width = 3 * ChildPicker.CardWidth + 2 * ChildPicker.CardGap;
        var x = -width / 2 + ChildPicker.CardWidth / 2 + card * (ChildPicker.CardWidth + ChildPicker.CardGap);
        var r = 85 * 0.92f; // the face's drawing radius in layout units
        return (x + Marks[card].Dx * r, -60 + 42 + Marks[card].Dy * r);
    }

    private static bool Near(byte[] px, int stride, int channels, int x, int y, string hex, int tol = 20) =>
        new Shot(stride, px.Length / (stride * channels), px, channels).Near(x, y, hex, tol);

    [SkippableFact]
    public void Each_child_has_a_card_with_their_animal_and_name_over_the_sky()
    {
        var display = VisualHarness.RequireDisplay();
        var dir = TempFolder.Make("picker");
        try
        {
            ThreeChildren(dir);
            var png = Path.Combine(dir, "shot.png");
            var (exit, output) = VisualHarness.RunApp(display, "--main-scene", "--frames", "60", "--size", "1280x720", "--data-dir", dir, "--screenshot", png);
            Assert.True(exit == 0, output);
            var (w, h, px) = VisualHarness.ReadPng(png);
            Assert.Equal((1280, 720), (w, h));
            for (var card = 0; card < Marks.Length; card++)
            {
                var (x, y) = Pixel(Mark(card).X, Mark(card).Y);
                Assert.True(Near(px, w, 4, x, y, Marks[card].Hex), $"no {Marks[card].Animal} on card {card + 1} at ({x}, {y})");
                // the name under the animal: ink on the card's paper
                var (nx, ny) = Pixel(Mark(card).X - Marks[card].Dx * 78, -60 - 110);
                var ink = 0;
                for (var yy = ny - 20; yy <= ny + 20; yy++)
                for (var xx = nx - 60; xx <= nx + 60; xx++)
                    if (Near(px, w, 4, xx, yy, "3B3B4F", 40)) ink++;
                Assert.True(ink > 150, $"card {card + 1}'s name is not drawn ({ink} ink pixels)");
            }
            // the sky fills the rest: nothing of the map or the busy ring before a child is picked
            Assert.True(Near(px, w, 4, 40, 680, "8FD3FF", 6) && Near(px, w, 4, 640, 600, "8FD3FF", 6));
        }
        finally { TempFolder.Delete(dir); }
    }

    [SkippableFact]
    public void A_real_click_on_a_card_learns_as_that_child()
    {
        using var app = LiveWindow.StartPrepared(ThreeChildren, "--main-scene");
        var (x, y) = Pixel(Mark(1).X, Mark(1).Y);
        Assert.True(app.WaitFor(() => { var shot = app.Grab(); return shot.W > 0 && Near(shot.Rgb, shot.W, 3, x, y, Marks[1].Hex); }), "the picker never showed the bunny's card");
        Assert.Equal(0, app.Count("Lessons loaded")); // no one's progress is read while the picker waits
        app.Click(x, y + 60);
        app.WaitForLog("Learning as child 2 (小雨, bunny)");
        app.WaitForLog("Lessons loaded");
        Assert.Contains("children/2/settings.json".Replace('/', Path.DirectorySeparatorChar), app.LogText, StringComparison.Ordinal);
    }
}

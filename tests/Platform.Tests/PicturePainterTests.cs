using System.Numerics;
using Literacy.Platform;

namespace Platform.Tests;

/// <summary>A page drawn into a picture on the processor, by the UI renderer's own walk.</summary>
public class PicturePainterTests
{
    private static readonly Rgba Paper = Rgba.FromBytes(255, 247, 230);

    private static SceneObject Box(Engine e, string name, SceneObject parent, Vector2 size, Vector2 at, Rgba color)
    {
        var o = new SceneObject(e, name, parent) { Size = size, LocalPosition = new Vector3(at, 0) };
        o.AddComponent<Image>().Color = color;
        return o;
    }

    private static (byte R, byte G, byte B) At(PicturePainter p, int x, int y)
    {
        var i = (y * p.Width + x) * 4;
        return (p.Pixels[i], p.Pixels[i + 1], p.Pixels[i + 2]);
    }

    [Fact]
    public void The_page_fills_its_own_rect_whatever_its_place_and_a_clip_inside_it_cuts_what_lies_outside()
    {
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        // the page is placed off centre and scaled on screen: the picture leaves both out
        var page = new SceneObject(e, "page", canvas) { Size = new Vector2(200, 100), LocalPosition = new Vector3(500, 300, 0), LocalScale = new Vector3(0.5f, 0.5f, 1) };
        // a red band at the page's top left, and a list clipped to the right half whose blue row reaches out of it to the left
        Box(e, "band", page, new Vector2(40, 20), new Vector2(-80, 40), Rgba.FromBytes(255, 0, 0));
        var list = new SceneObject(e, "list", page) { Size = new Vector2(100, 100), LocalPosition = new Vector3(50, 0, 0) };
        list.AddComponent<ClipRect>();
        Box(e, "row", list, new Vector2(180, 20), new Vector2(-40, 0), Rgba.FromBytes(0, 0, 255));
        // a hidden box and one in a group faded to nothing draw nothing
        Box(e, "hidden", page, new Vector2(20, 20), new Vector2(-80, -40), Rgba.FromBytes(0, 0, 0)).SetActive(false);
        var faded = Box(e, "faded", page, new Vector2(20, 20), new Vector2(-40, -40), Rgba.FromBytes(0, 0, 0));
        faded.AddComponent<CanvasGroup>().Alpha = 0;

        var picture = PicturePainter.Draw(page, Paper, 2f);
        Assert.Equal((400, 200), (picture.Width, picture.Height));
        // page (-100..100, -50..50) at 2 px a unit, y down: the band covers x 0..80, y 0..40
        Assert.Equal((255, 0, 0), At(picture, 40, 20));
        Assert.Equal((255, 247, 230), At(picture, 120, 20));
        // the row runs from page x -130 to 50, but only the list's half (x 0..100) shows
        Assert.Equal((0, 0, 255), At(picture, 250, 100));
        Assert.Equal((0, 0, 255), At(picture, 202, 100));
        Assert.Equal((255, 247, 230), At(picture, 196, 100));
        Assert.Equal((255, 247, 230), At(picture, 60, 100));
        Assert.Equal((255, 247, 230), At(picture, 40, 180));
        Assert.Equal((255, 247, 230), At(picture, 120, 180));
    }

    [Fact]
    public void A_graphic_that_fails_to_draw_leaves_the_rest_of_the_picture_and_is_reported()
    {
        Literacy.Testing.ExpectedErrors.Allow("broken");
        Literacy.Testing.ExpectedErrors.Allow("switched off");
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        var page = new SceneObject(e, "page", canvas) { Size = new Vector2(100, 100) };
        new SceneObject(e, "bad", page) { Size = new Vector2(100, 100) }.AddComponent<Broken>();
        Box(e, "after", page, new Vector2(100, 100), Vector2.Zero, Rgba.FromBytes(0, 128, 0));
        var picture = PicturePainter.Draw(page, Paper, 1f);
        Assert.Equal((0, 128, 0), At(picture, 50, 50));
        Assert.Contains(Log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains("broken"));
    }

    [Fact]
    public void A_picture_is_saved_as_a_png_and_a_folder_it_cannot_be_written_to_is_said()
    {
        var dir = TempFolder.Make("picture");
        try
        {
            var rgba = new byte[4 * 3 * 4];
            for (var i = 0; i < rgba.Length; i += 4) { rgba[i] = 10; rgba[i + 1] = 200; rgba[i + 2] = 30; rgba[i + 3] = 255; }
            var path = Path.Combine(dir, "图片.png");
            Assert.True(PicturePainter.SavePng(path, 4, 3, rgba, out var error), error);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            // a file where the folder should be
            File.WriteAllText(Path.Combine(dir, "file"), "x");
            Assert.False(PicturePainter.SavePng(Path.Combine(dir, "file", "a.png"), 4, 3, rgba, out error));
            Assert.False(string.IsNullOrEmpty(error));
        }
        finally
        {
            TempFolder.Delete(dir);
        }
    }

    private sealed class Broken : Graphic
    {
        public override void Draw(IUIPainter painter, float alpha) => throw new InvalidOperationException("broken");
    }
}

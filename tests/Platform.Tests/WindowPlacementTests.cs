using Literacy.Platform;

namespace Platform.Tests;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(0, 0, 3840, 2160, 480, 270, 2880, 1620)] // a 4K screen: three quarters, not 1280x720
    [InlineData(0, 0, 1920, 1040, 267, 130, 1386, 780)] // a task bar below: the height sets it
    [InlineData(0, 0, 2560, 1600, 320, 260, 1920, 1080)] // 16:10: the width sets it
    [InlineData(1920, 27, 1366, 741, 2109, 119, 988, 556)] // a second monitor, a panel on top
    public void The_first_window_is_three_quarters_of_the_work_area_at_16_by_9_in_its_middle(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fresh = WindowPlacement.Fresh(new ScreenRect(x, y, w, h));
        Assert.Equal(new ScreenRect(ex, ey, ew, eh), fresh);
        Assert.Equal(16f / 9f, fresh.Width / (float)fresh.Height, 1);
    }

    [Theory]
    [InlineData(200, 100, 1600, 900, true)]
    [InlineData(2000, 100, 1600, 900, true)] // on the second monitor
    [InlineData(-1500, 100, 1600, 900, false)] // the monitor on the left is gone
    [InlineData(1100, 100, 1600, 900, true)] // across both: its top middle is on one
    [InlineData(100, 1200, 1600, 900, false)] // below every monitor
    [InlineData(0, 0, 2600, 1200, false)] // larger than any monitor
    public void A_stored_window_is_put_back_only_where_its_title_bar_lies_on_a_monitor_it_fits(int x, int y, int w, int h, bool fits)
    {
        ScreenRect[] monitors = [new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440)];
        Assert.Equal(fits, new WindowPlacement(x, y, w, h, false).FitsOn(monitors));
    }

    [Fact]
    public void The_stored_place_survives_a_save_and_a_damaged_file_reads_as_none()
    {
        var dir = TempFolder.Make("place");
        try
        {
            var file = Path.Combine(dir, "window.json");
            var place = new WindowPlacement(-300, 40, 1440, 810, true);
            Assert.True(place.Save(file));
            Assert.Equal(place, WindowPlacement.Load(file));
            foreach (var bad in new[] { "{", "[]", """{"x":1,"y":2,"width":10,"height":900}""", """{"x":1,"y":2,"width":"a","height":900}""" })
            {
                File.WriteAllText(file, bad);
                Assert.Null(WindowPlacement.Load(file));
            }
            Assert.Null(WindowPlacement.Load(Path.Combine(dir, "none.json")));
            Assert.False(place.Save(Path.Combine(dir, "no", "such", "window.json")));
        }
        finally
        {
            TempFolder.Delete(dir);
        }
    }
}

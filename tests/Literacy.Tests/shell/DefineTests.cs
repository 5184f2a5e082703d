/*
 * Pins down the arithmetic and stored values behind Define: the mapping from screen pixels to a
 * 1920 by 1080 layout centred on zero, the user id, and the policy page addresses. The values
 * depend on the running app's screen, settings and clock, so each test creates a TestApp first,
 * even where the variable is not used again.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests;

public class DefineTests
{
    [Fact]
    public void Layout_mapping_on_a_wide_phone_screen()
    {
        using var app = new TestApp(width: 2400, height: 1080);
        // Half of 2400 by 1080, then the layout size over the screen size: 1920 / 2400 = 0.8 and
        // 1080 / 1080 = 1.
        Assert.Equal((1200f, 540f, 0.8f, 1.0f), (Define.screen_width_half, Define.screen_height_half, Define.screen_width_ratio, Define.screen_height_ratio));
        Assert.Equal(new Vector3(0, 0, 5), Define.ScreenToLayout(new Vector3(1200, 540, 5)));
        // The centre is taken off before scaling: (2400 - 1200) * 0.8 = 960 and (1080 - 540) * 1 =
        // 540. In the line above, z passes through unchanged.
        Assert.Equal(new Vector3(960, 540, 0), Define.ScreenToLayout(new Vector3(2400, 1080, 0)));
    }

    [Fact]
    public void Odd_sizes_are_halved_with_integer_division_and_the_mapping_follows_the_screen()
    {
        using var app = new TestApp(width: 1920, height: 1081);
        // 1081 / 2 gives 540, not 540.5.
        Assert.Equal(540f, Define.screen_height_half);
        var backend = (HeadlessBackend)app.Engine.Backend;
        (backend.ScreenWidth, backend.ScreenHeight) = (1601, 900);
        // The screen was resized while the app runs: 1601 / 2 = 800, and 1080 / 900 = 1.2.
        Assert.Equal((800f, 450f, 1920f / 1601, 1.2f), (Define.screen_width_half, Define.screen_height_half, Define.screen_width_ratio, Define.screen_height_ratio));
        Assert.Equal(new Vector3(0, 0, 3), Define.ScreenToLayout(new Vector3(800, 450, 3)));
        // a minimised window has no size: the last mapping stands rather than dividing by zero
        (backend.ScreenWidth, backend.ScreenHeight) = (0, 0);
        // Still worked out with the 1601 by 900 mapping: (900 - 450) * 1.2 = 540.
        Assert.Equal(540f, Define.ScreenToLayout(new Vector3(1600, 900, 0)).Y, 4);
        Assert.Equal((800f, 1.2f), (Define.screen_width_half, Define.screen_height_ratio));
    }

    [Fact]
    public void User_id_is_made_once_from_the_local_time_and_eight_random_characters()
    {
        using var app = new TestApp(); // the test clock reads 2024-05-06 07:08:09
        var id = Define.GetUserId();
        // Fourteen digits of date and time plus eight random characters.
        Assert.Equal(22, id.Length);
        Assert.StartsWith("20240506070809", id);
        Assert.All(id[14..], ch => Assert.Contains(ch, "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ1234567890"));
        Assert.Equal(id, Define.GetUserId());
        Assert.Equal(id, SettingsStore.Open(app.Settings.FilePath!).GetString("userID"));
        // Two entries because each of the two calls logs the id, including the one that finds it
        // stored.
        Assert.Equal(2, Log.Entries.Count(e => e.Message == "UserId = " + id));
        Assert.NotEqual(id[14..], Define.GetUniqueKey()[14..]);
    }

    [Fact]
    public void A_stored_user_id_is_returned_unchanged()
    {
        using var app = new TestApp(s => s.SetString("userID", "odd id!"));
        // A stored id is not checked against the usual form of 22 characters.
        Assert.Equal("odd id!", Define.GetUserId());
    }

    [Fact]
    public void Policy_pages_come_from_the_settings_supplied_with_the_build()
    {
        using var app = new TestApp();
        Assert.Equal(2, Define.strAgreementUrl.Length);
        Assert.EndsWith("/fw.html", Define.strAgreementUrl[0]);
        Assert.EndsWith("/ys-literacy.html", Define.strAgreementUrl[1]);
        Assert.StartsWith(AppConfig.Current.PolicyPageBase, Define.strAgreementUrl[1]);
    }
}

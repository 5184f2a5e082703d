/*
 * Opens the settings, ranking, login and policy popups in a loaded app and works them as a user
 * would, by taps, wheel and keys. Open and Child carry most of the tests: one shows a popup and
 * waits out its opening, the other finds a named part in it. A popup that closes itself is
 * destroyed but stays in UIManager's map, so its path is cleared with CloseMap before it is opened
 * again. Outcomes are read from the shown texts, the tips, the opened addresses, the quit flag,
 * the log and the saved settings.
 */
using Literacy.Platform;

namespace Literacy.Tests;

public class AccountSettingsPopupTests
{
    /// <summary>
    /// Returns the popup once its opening time has passed, with 0.05 seconds to spare, so that taps
    /// meet a popup that has settled. The path may have no entry yet: the first call in a test
    /// clears it all the same.
    /// </summary>
    private static SceneObject Open(TestApp app, string path)
    {
        // the popups close themselves and leave their entry behind: openers forget it first
        UIManager.Instance!.CloseMap(path);
        var popup = UIManager.Instance.CreateUI(path)!;
        app.Advance(Popup.OpenSeconds + 0.05f);
        return popup;
    }

    /// <summary>
    /// Throws with the missing name, so a renamed child fails here and not as a null further on.
    /// </summary>
    private static SceneObject Child(SceneObject popup, string name) => popup.FindDeep(name) ?? throw new InvalidOperationException($"no {name}");

    [Theory]
    [InlineData("UI/Login/SettingDialog")]
    [InlineData("UI/Rank/RankingPopupPrefab")]
    [InlineData("UI/Login/LoginPopup")]
    public void Each_popup_dims_the_screen_closes_itself_and_opens_again_after_its_opener_forgets_the_old_entry(string path)
    {
        using var app = TestApp.Loaded();
        var first = Open(app, path);
        Assert.NotNull(first.GetComponent<Popup>());
        Assert.True(Child(first, "dim").ActiveInHierarchy);

        app.Tap(Child(first, "btnClose"));
        app.Advance(Popup.CloseSeconds + 0.1f);
        Assert.True(first.IsDestroyed);
        Assert.Same(first, UIManager.Instance!.m_UIMap[path]); // a popup that closes itself leaves its entry

        // Open drops the stale entry first; the new object then takes its place under the same
        // path, and Escape closes it as the button did the first.
        var second = Open(app, path);
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive && second.ActiveInHierarchy);
        Assert.Same(second, UIManager.Instance.m_UIMap[path]);

        app.Engine.Input.PressKey(Key.Escape);
        app.Advance(Popup.CloseSeconds + 0.1f);
        Assert.True(second.IsDestroyed);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void Settings_show_the_two_policy_texts_in_the_app_with_the_browser_as_a_second_way_and_exit_quits_the_app()
    {
        using var app = TestApp.Loaded();
        var dialog = Open(app, UIIndex.SettingDialog);
        // i picks the title and the address, and is also the number of addresses opened before the
        // pass.
        foreach (var (button, i) in new[] { ("btnFw", 0), ("btnYs", 1) })
        {
            app.Tap(Child(dialog, button));
            app.Advance(Popup.OpenSeconds + 0.05f);
            var panel = UIManager.Instance!.getUI(PolicyPanel.PanelPath)!.GetComponent<PolicyPanel>()!;
            Assert.Equal(PolicyPanel.Titles[i], panel.textTitle.Content);
            // Joins the Text components under the scroll's content, so the search works however
            // the policy is split among them.
            var shown = string.Join("\n", panel.scroll.Content!.GetComponentsInChildren<Text>().Select(t => t.Content));
            Assert.Contains("联系我们", shown);
            Assert.True(panel.scroll.MaxOffset > 0, "a whole policy fits no card: it scrolls");
            // Pass i starts with i addresses already opened by earlier passes. Skipping those must
            // leave nothing: showing the text in the app does not open the browser, the tap below
            // does.
            Assert.Empty(app.Engine.System.OpenedUrls.Skip(i));
            app.Tap(panel.btnBrowser.Owner);
            Assert.Equal(Define.strAgreementUrl[i], app.Engine.System.OpenedUrls[^1]);
            app.Tap(Child(panel.Owner, "btnClose"));
            app.Advance(Popup.CloseSeconds + 0.1f);
            // The closed panel's entry is still in the map; dropping it keeps the next pass from
            // finding this panel again.
            UIManager.Instance.CloseMap(PolicyPanel.PanelPath);
        }
        Assert.EndsWith("/fw.html", Define.strAgreementUrl[0]);
        Assert.EndsWith("/ys-literacy.html", Define.strAgreementUrl[1]);
        // Checked before the tap on btnLogout, so the quit is known to come from that tap.
        Assert.False(app.Engine.QuitRequested);

        app.Tap(Child(dialog, "btnLogout"));
        Assert.True(app.Engine.QuitRequested);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void A_policy_text_scrolls_by_the_wheel_and_by_the_up_down_home_and_end_keys()
    {
        using var app = TestApp.Loaded();
        var panel = PolicyPanel.Open(app.Engine, 1)!;
        app.Advance(Popup.OpenSeconds + 0.05f);
        var view = panel.scroll;
        // The pointer rests, unpressed, on the middle of the view, so the wheel turns over the
        // text.
        var centre = app.Canvas.ScreenPointOf(view.Owner);
        app.Engine.Input.SetPointer(centre, false);
        // A negative turn moves down the text: a turn of -2 gives an offset of 2 × WheelStep.
        app.Engine.Input.TurnWheel(-2);
        app.Advance(0.5f);
        Assert.Equal(2 * view.WheelStep, view.Offset, 1);
        // Presses a key and gives the scroll half a second to arrive. The function's name hides
        // the Key enum in this method, so its members are written as Platform.Key.
        void Key(Key k) { app.Engine.Input.PressKey(k); app.Advance(0.5f); }
        Key(Platform.Key.Down);
        // Down adds one ReadingStep to where the wheel left the view. End, Up and Home then check
        // both limits and a step back from the end.
        Assert.Equal(2 * view.WheelStep + KeyboardFocus.Find(app.Engine)!.ReadingStep, view.Offset, 1);
        Key(Platform.Key.End);
        Assert.Equal(view.MaxOffset, view.Offset, 1);
        Key(Platform.Key.Up);
        Assert.True(view.Offset < view.MaxOffset);
        Key(Platform.Key.Home);
        Assert.Equal(0, view.Offset, 1);
        // the keys still reach the panel's buttons
        Key(Platform.Key.Tab);
        Assert.True(KeyboardFocus.Find(app.Engine)!.Focused!.IsChildOf(panel.Owner));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void Settings_show_the_version_the_build_stamped_and_the_command_line_prints_the_same()
    {
        // the test assembly is stamped from the same build property as the app
        var built = typeof(AccountSettingsPopupTests).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .Cast<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;
        // Three plain numbers: a suffix after the last one, such as a build hash, would fail here.
        Assert.Matches(@"^\d+\.\d+\.\d+$", built);
        Assert.Equal(built, AppVersion.Text);
        using var app = TestApp.Loaded();
        var dialog = Open(app, UIIndex.SettingDialog);
        Assert.Equal("版本 " + built, Child(dialog, "textVersion").GetComponent<Text>()!.Content);
        // Runs the real entry point and expects exit code 0; the parsing of the option is checked
        // on its own below.
        Assert.Equal(0, Program.Main(["--version"]));
        Assert.True(AppOptions.Parse(["--version"], out _)!.Version);
    }

    [Fact]
    public void The_ranking_popup_shows_the_learners_own_stars_characters_and_lessons()
    {
        using var app = TestApp.Loaded(s =>
        {
            s.SetString("StudyWordKey", "一,二,三");
            s.SetInt("StarNumKey", 3);
            s.SetInt("StudyLevelKey", 1);
        });
        var rank = Open(app, UIIndex.RankingPopupPrefab).GetComponent<RankPrefab>()!;
        // No character count is seeded, so the second 3 has to come from counting the list 一,二,三.
        Assert.Equal(("3", "3", "1"), (rank.textStars.Content, rank.textWords.Content, rank.textLevels.Content));
    }

    /// <summary>
    /// The checks run in order and stop at the first failure: a length other than 11, then an empty
    /// password. Twelve characters with no password thus give the tip about the number, not the one
    /// about the password.
    /// </summary>
    [Theory]
    [InlineData("1381234567", "secret", "请填写正确的手机号")]  // 10 characters
    [InlineData("138123456789", "", "请填写正确的手机号")]     // 12 characters, whatever the password
    [InlineData("abcdefghijk", "", "请输入密码")]             // only the length of the number is checked
    [InlineData("13812345678", "", "请输入密码")]
    [InlineData("13812345678", "secret", "暂未开放...")]      // well formed, but there is no account server
    public void The_login_checks_the_number_then_the_password(string phone, string password, string tip)
    {
        using var app = TestApp.Loaded();
        var login = Open(app, UIIndex.LoginPopup).GetComponent<LoginPrefab>()!;
        // Set directly rather than typed, so the field's digit filter is bypassed and letters can
        // reach the check.
        login.inputFieldName.Value = phone;
        login.inputFieldPassword.Value = password;
        app.Tap(Child(login.Owner, "btnLogin"));
        // Exactly one tip, and the popup stays open for another try.
        Assert.Equal([tip], app.Tips);
        Assert.True(login.Owner.IsAlive);
    }

    [Fact]
    public void Typing_a_login_keeps_the_number_to_digits_masks_the_password_and_never_writes_it_anywhere()
    {
        using var app = TestApp.Loaded();
        var login = Open(app, UIIndex.LoginPopup).GetComponent<LoginPrefab>()!;
        app.Tap(login.inputFieldName.Owner);
        // Fifteen digits with a hyphen and a space between them: the separators are dropped, and
        // so are the last four nines, which exceed the eleven places.
        app.Engine.Input.TypeText("138-1234 56789999");
        app.Advance(0.05f);
        Assert.Equal("13812345678", login.inputFieldName.Value); // digits only, at most eleven

        app.Engine.Input.PressKey(Key.Tab);
        app.Advance(0.05f);
        Assert.True(login.inputFieldPassword.IsFocused);
        app.Engine.Input.TypeText("hunter2pw");
        app.Advance(0.05f);
        // The label holds what is drawn: nine dots for the nine characters typed.
        Assert.DoesNotContain("hunter2pw", login.inputFieldPassword.Label!.Content);
        Assert.StartsWith("•••••••••", login.inputFieldPassword.Label.Content);

        // Enter in the password field submits as btnLogin does. The tip that follows is the one
        // for a well-formed number and a password, so both checks were passed.
        app.Engine.Input.PressKey(Key.Enter);
        app.Advance(0.05f);
        Assert.Equal(["暂未开放..."], app.Tips);
        Assert.Equal("", login.inputFieldPassword.Value); // no copy kept once checked
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("hunter2pw"));
        // Reads the settings as saved on disk, since a password could be written there without
        // appearing in the log.
        Assert.DoesNotContain("hunter2pw", File.ReadAllText(Path.Combine(app.DataDir, "settings.json")));

        // Escape first leaves the field, then closes the popup
        app.Tap(login.inputFieldName.Owner);
        app.Engine.Input.PressKey(Key.Escape);
        app.Advance(0.05f);
        Assert.False(login.inputFieldName.IsFocused);
        Assert.True(login.Owner.IsAlive && !login.Owner.GetComponent<Popup>()!.IsClosing);
        app.Engine.Input.PressKey(Key.Escape);
        app.Advance(Popup.CloseSeconds + 0.1f);
        Assert.True(login.Owner.IsDestroyed);
    }
}

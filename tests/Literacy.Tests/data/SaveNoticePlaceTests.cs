using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>
/// The "can't save" note stays up on every screen while nothing can be saved: wherever it sits, it
/// must leave every button, tab and counter of that screen free to be seen and tapped (it covered the study panel's
/// character tabs).
/// </summary>
public sealed class SaveNoticePlaceTests : IDisposable
{
    private readonly string _dir = TempFolder.Make("save-notice");

    public void Dispose() => TempFolder.Delete(_dir);

    [Theory]
    [InlineData("map", 1920, 1080)]
    [InlineData("--level-panel 1", 1920, 1080)]
    [InlineData("--study 1", 1920, 1080)]
    [InlineData("--study 1", 1280, 1024)]
    [InlineData("--study 1", 2560, 1080)]
    [InlineData("--write 天", 1920, 1080)]
    [InlineData("--balloon 3", 1920, 1080)]
    [InlineData("--open table", 1920, 1080)]
    [InlineData("--open settings", 1920, 1080)]
    [InlineData("--open ranking", 1920, 1080)]
    [InlineData("--open login", 1920, 1080)]
    [InlineData("--open parents", 1920, 1080)]
    [InlineData("--open parents-corner", 1920, 1080)]
    [InlineData("--open parents-corner", 1280, 1024)]
    public void The_note_covers_nothing_a_screen_shows(string screen, int width, int height)
    {
        Literacy.Testing.ExpectedErrors.Allow("Settings cannot be saved");
        // the save's temporary name taken by a folder: every write fails, whoever runs the test
        Directory.CreateDirectory(Path.Combine(_dir, $".settings.json.{Environment.ProcessId}.tmp"));
        using var app = new TestApp(dataDir: _dir, width: width, height: height);
        if (screen != "map") Program.ScheduleScreenOptions(app.Engine, AppOptions.Parse(screen.Split(' '), out _)!);
        app.WaitLoaded();
        app.Advance(3f);
        var canvasObject = app.Engine.Find("Canvas")!;
        var note = canvasObject.FindChild("SaveNotice");
        Assert.True(note is { ActiveInHierarchy: true }, "no note on " + screen);
        var layout = new Vector2(width, height) / app.Canvas.Scale;
        var controls = new List<(float X0, float Y0, float X1, float Y1)>();
        SaveNotice.ControlsOn(app.Canvas, canvasObject, note, layout, controls);
        Assert.True(controls.Count > 4, $"{screen}: only {controls.Count} elements found");
        var at = new Vector2(note!.LocalPosition.X, note.LocalPosition.Y);
        var half = SaveNotice.NoteSize / 2;
        string Blocked() => string.Join("; ", SaveNotice.Places(layout).Select(p => $"{p}: " + string.Join(" ", controls.Where(c => p.X - half.X < c.X1 && c.X0 < p.X + half.X && p.Y - half.Y < c.Y1 && c.Y0 < p.Y + half.Y).Select(c => $"({c.X0:F0},{c.Y0:F0})-({c.X1:F0},{c.Y1:F0})"))));
        foreach (var c in controls)
            Assert.False(at.X - half.X < c.X1 && c.X0 < at.X + half.X && at.Y - half.Y < c.Y1 && c.Y0 < at.Y + half.Y,
                $"{screen}: the note at {at} covers an element at ({c.X0:F0}, {c.Y0:F0})-({c.X1:F0}, {c.Y1:F0}); the places: {Blocked()}");
        // and it is on the screen, whole
        Assert.InRange(MathF.Abs(at.X) + half.X, 0, layout.X / 2);
        Assert.InRange(MathF.Abs(at.Y) + half.Y, 0, layout.Y / 2);
    }
}

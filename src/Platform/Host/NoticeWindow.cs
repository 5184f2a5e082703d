using Raylib_cs;

namespace Literacy.Platform;

/// <summary>
/// A small window of a few lines shown before the app exits without its own window (a second copy,
/// say), so that someone who started it from an icon, and sees no terminal, learns why nothing opened.
/// It closes by itself after a few seconds, or at a click or a key.
/// </summary>
public static class NoticeWindow
{
    private const float ShownSeconds = 6f;

    public static void Show(string title, string message)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return; // no screen to show it on: the terminal line is all there is
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(620, 170, title);
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetTargetFPS(30);
        var paper = new Color(255, 247, 230, 255);
        var ink = new Color(59, 59, 79, 255);
        var orange = new Color(255, 159, 67, 255);
        var lines = Wrap(message, 52);
        var shown = 0f;
        while (!Raylib.WindowShouldClose() && shown < ShownSeconds)
        {
            shown += Raylib.GetFrameTime();
            if (shown > 0.5f && (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.GetKeyPressed() != 0)) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(paper);
            Raylib.DrawRectangle(0, 0, 620, 8, orange);
            for (var i = 0; i < lines.Count; i++) Raylib.DrawText(lines[i], 28, 30 + i * 30, 20, ink);
            Raylib.DrawText("This window closes by itself; a click or a key closes it now.", 28, 132, 16, ink);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }

    // the built-in font has no word wrap of its own
    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = "";
            }
            line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return lines.Take(3).ToList();
    }
}

/*
 * Opens a plain raylib window, draws the same fixed scene until the frame count is reached or the
 * window is closed, and prints the collected frame statistics. `Run` does it all in order: window,
 * texture and font, loop, printing, release.
 */
using System.Diagnostics;
using Literacy.Platform;
using System.Numerics;
using Raylib_cs;

namespace Frame.Bench;

/// <summary>
/// The yardstick: a window that clears, draws one full-window textured quad and 40 short CJK strings
/// each frame, with vsync and the frame cap off (or paced at <c>fps</c>), and prints the app's --frame-stats lines.
/// </summary>
internal static class BareWindow
{
    /// <summary>
    /// The loop lays these out in 8 columns and 5 rows, so another count of words needs another
    /// grid.
    /// </summary>
    private static readonly string[] Words =
    [
        "天空", "大人", "人口", "口水", "手工", "目光", "日月", "月亮", "山水", "水火",
        "火车", "木头", "上下", "下雨", "中间", "左手", "右边", "小鸟", "一个", "二月",
        "三天", "四方", "五个", "六月", "七天", "八个", "九月", "十个", "白云", "花草",
        "妈妈", "爸爸", "我们", "你好", "早上", "晚上", "学习", "写字", "读书", "朋友",
    ];

    /// <summary>
    /// Returns 1 if no window opens and 0 otherwise; at least one frame is drawn even for a
    /// `frameCount` of 0.
    /// </summary>
    public static int Run(int width, int height, int frameCount, string fontPath, int fps = 0)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags take effect only if set before `InitWindow`; no vsync hint is among them.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare window");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("the window could not be opened"); return 1; }
        Raylib.SetTargetFPS(fps);

        // a sky-like gradient, so the quad samples a real texture over the whole window
        var image = Raylib.GenImageGradientLinear(512, 512, 0, new Color(143, 211, 255, 255), new Color(221, 244, 255, 255));
        var texture = Raylib.LoadTextureFromImage(image);
        // The pixels are on the GPU by now, so the copy in main memory can go.
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // The font loads only the glyphs it is asked for, so each distinct character of the words
        // is listed once.
        var codepoints = string.Concat(Words).EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        var font = Raylib.LoadFontEx(fontPath, 48, codepoints, codepoints.Length);

        var stats = new FrameStats(() => true);
        var work = new Stopwatch();
        var frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            stats.FrameStarted();
            work.Restart();
            frames++;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 24, 32, 255));
            float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);
            for (var i = 0; i < Words.Length; i++)
            {
                // In a 1280x720 window, word 9 falls in column 1, row 1: x = 40 + 1200 / 8 = 190,
                // y = 40 + 640 / 5 = 168.
                var at = new Vector2(40 + i % 8 * (w - 80) / 8, 40 + i / 8 * (h - 80) / 5);
                Raylib.DrawTextEx(font, Words[i], at, 48, 2, new Color(59, 59, 79, 255));
            }
            // Taken before `EndDrawing`, which swaps the buffers and waits when a frame cap is
            // set, so work time leaves both out.
            stats.FrameWorked(work.Elapsed.TotalMilliseconds);
            Raylib.EndDrawing();
            if (frames >= frameCount) break;
        }
        stats.Print();
        // Font and texture live in the window's graphics context and must be released before it
        // closes.
        Raylib.UnloadFont(font);
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        return 0;
    }
}

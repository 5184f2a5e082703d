using System.Globalization;

namespace Literacy.Platform;

/// <summary>What a scripted window change does: a new size, full screen toggled, minimised or restored.</summary>
public enum WindowAction { Resize, ToggleFullScreen, Minimise, Restore }

/// <summary>One scripted change to the window, made before the given frame (counted from 1).</summary>
public readonly record struct WindowStep(int Frame, WindowAction Action, int Width = 0, int Height = 0)
{
    /// <summary>
    /// Parses "FRAME:WxH", "FRAME:full", "FRAME:min" or "FRAME:restore", comma-separated, frames
    /// rising; null with a message when the text is not such a list.
    /// </summary>
    public static List<WindowStep>? ParseList(string? text, out string? error)
    {
        error = null;
        var steps = new List<WindowStep>();
        foreach (var part in (text ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = part.IndexOf(':');
            if (colon <= 0 || !int.TryParse(part[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            { error = $"'{part}' is not FRAME:WHAT"; return null; }
            if (steps.Count > 0 && frame < steps[^1].Frame) { error = $"'{part}' comes before the step ahead of it"; return null; }
            var what = part[(colon + 1)..].ToLowerInvariant();
            switch (what)
            {
                case "full": steps.Add(new WindowStep(frame, WindowAction.ToggleFullScreen)); continue;
                case "min": steps.Add(new WindowStep(frame, WindowAction.Minimise)); continue;
                case "restore": steps.Add(new WindowStep(frame, WindowAction.Restore)); continue;
            }
            var size = what.Split('x');
            if (size.Length != 2 || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 480 || h < 270 || w > 8192 || h > 8192)
            { error = $"'{part}' needs a size WIDTHxHEIGHT (at least 480x270), full, min or restore"; return null; }
            steps.Add(new WindowStep(frame, WindowAction.Resize, w, h));
        }
        if (steps.Count == 0) { error = "no steps given"; return null; }
        return steps;
    }
}

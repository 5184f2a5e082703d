using System.Runtime.InteropServices;
using System.Text.Json;

namespace Literacy.Platform;

/// <summary>A rectangle of the desktop, in the window system's coordinates (pixels; points on macOS).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;
}

/// <summary>
/// Where the window was when the app last closed: its size and place in windowed mode, and whether
/// it was full screen. Kept in a small file of its own in the data folder, so that a window that
/// cannot be put back (a monitor unplugged since) costs nothing but a fresh size.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public ScreenRect Rect => new(X, Y, Width, Height);

    /// <summary>The placement stored in the file, or null when there is none or it cannot be read (said in the log).</summary>
    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var r = doc.RootElement;
            var p = new WindowPlacement(r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(), r.GetProperty("width").GetInt32(),
                r.GetProperty("height").GetInt32(), r.TryGetProperty("fullScreen", out var f) && f.ValueKind == JsonValueKind.True);
            if (p.Width is >= 64 and <= 16384 && p.Height is >= 36 and <= 16384) return p;
            Log.Info($"The stored window size {p.Width}x{p.Height} is out of range; the window opens at a fresh size");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            Log.Info($"The stored window place {path} cannot be read ({ex.Message}); the window opens at a fresh size");
        }
        return null;
    }

    /// <summary>Writes the placement (through a temporary file, so a cut-off write leaves the old one); false when it cannot be written.</summary>
    public bool Save(string path)
    {
        var temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, JsonSerializer.Serialize(new { x = X, y = Y, width = Width, height = Height, fullScreen = FullScreen }));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The window's place could not be kept in {path}: {ex.Message}");
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>
    /// The first window on a monitor: about three quarters of its work area (the part no task bar
    /// or dock covers), 16:9 like the app's layout, centred in it.
    /// </summary>
    public static ScreenRect Fresh(ScreenRect workArea)
    {
        var w = (int)MathF.Min(workArea.Width * 0.75f, workArea.Height * 0.75f * 16f / 9f);
        var h = (int)MathF.Round(w * 9f / 16f);
        return new ScreenRect(workArea.X + (workArea.Width - w) / 2, workArea.Y + (workArea.Height - h) / 2, w, h);
    }

    /// <summary>
    /// Whether the stored window can be put back: its top middle (where the title bar is grabbed)
    /// lies on one of the monitors, and it fits inside that monitor. Otherwise it would open where
    /// nobody can see or move it.
    /// </summary>
    public bool FitsOn(IReadOnlyList<ScreenRect> monitors)
    {
        var grabX = X + Width / 2;
        var grabY = Y + Math.Min(16, Height / 2);
        foreach (var m in monitors)
            if (m.Contains(grabX, grabY) && Width <= m.Width && Height <= m.Height) return true;
        return false;
    }

    /// <summary>The part of the monitor that no panel, task bar or dock covers, where the window system says; else the whole monitor.</summary>
    public static ScreenRect WorkArea(ScreenRect monitor)
    {
        try
        {
            var area = OperatingSystem.IsWindows() ? WindowsWorkArea(monitor) : OperatingSystem.IsLinux() ? X11WorkArea() : null;
            if (area is { } a && Intersect(a, monitor) is { Width: > 200, Height: > 150 } inside) return inside;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"The desktop's work area cannot be read ({ex.Message}); the window is sized from the whole monitor");
        }
        return monitor;
    }

    private static ScreenRect Intersect(ScreenRect a, ScreenRect b)
    {
        int x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y);
        return new ScreenRect(x, y, Math.Max(0, Math.Min(a.Right, b.Right) - x), Math.Max(0, Math.Min(a.Bottom, b.Bottom) - y));
    }

    // the desktop's _NET_WORKAREA (the first desktop's), which the window manager keeps clear of panels
    private static unsafe ScreenRect? X11WorkArea()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var root = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var atom = (delegate* unmanaged<nint, byte*, int, nint>)NativeLibrary.GetExport(x11, "XInternAtom");
        var get = (delegate* unmanaged<nint, nint, nint, long, long, int, nint, nint*, int*, ulong*, ulong*, byte**, int>)NativeLibrary.GetExport(x11, "XGetWindowProperty");
        var free = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFree");
        var display = open(0);
        if (display == 0) return null;
        try
        {
            nint workArea;
            fixed (byte* name = "_NET_WORKAREA\0"u8) workArea = atom(display, name, 1);
            if (workArea == 0) return null;
            nint type;
            int format;
            ulong count, after;
            byte* data;
            const nint cardinal = 6;
            if (get(display, root(display), workArea, 0, 4, 0, cardinal, &type, &format, &count, &after, &data) != 0 || data == null) return null;
            try
            {
                if (format != 32 || count < 4) return null;
                var v = (long*)data; // 32-bit items come as longs
                return new ScreenRect((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
            }
            finally
            {
                free((nint)data);
            }
        }
        finally
        {
            close(display);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public int Size;
        public int MonitorLeft, MonitorTop, MonitorRight, MonitorBottom;
        public int WorkLeft, WorkTop, WorkRight, WorkBottom;
        public int Flags;
    }

    private static ScreenRect? WindowsWorkArea(ScreenRect monitor)
    {
        var handle = MonitorFromPoint(new Point(monitor.X + monitor.Width / 2, monitor.Y + monitor.Height / 2), 2 /* nearest */);
        var info = new MonitorInfo { Size = Marshal.SizeOf<MonitorInfo>() };
        if (handle == 0 || !GetMonitorInfoW(handle, ref info)) return null;
        return new ScreenRect(info.WorkLeft, info.WorkTop, info.WorkRight - info.WorkLeft, info.WorkBottom - info.WorkTop);
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct Point(int X, int Y);

    [DllImport("user32")] private static extern nint MonitorFromPoint(Point point, uint flags);
    [DllImport("user32")] private static extern bool GetMonitorInfoW(nint monitor, ref MonitorInfo info);
}

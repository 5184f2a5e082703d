using System.Runtime.InteropServices;

namespace Literacy.Platform;

/// <summary>What the current OpenGL context says about itself (read once a window is open).</summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The renderer string of the current context, or "" when it cannot be read.</summary>
    public static string Renderer { get; private set; } = "";

    /// <summary>True when the context is drawn by a CPU rasteriser (llvmpipe, softpipe, swrast, Microsoft's GDI).</summary>
    public static bool IsSoftwareRenderer()
    {
        Renderer = ReadRenderer();
        return LooksSoftware(Renderer);
    }

    /// <summary>
    /// Whether the next context will almost surely be drawn in software, judged before any window
    /// opens: Mesa told to use software, or a Linux machine with no GPU device node at all. Lets the
    /// window open once with the right settings instead of opening, asking and reopening.
    /// </summary>
    public static bool SoftwareExpected() =>
        ExpectSoftware(Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE"), OperatingSystem.IsLinux(),
            Directory.Exists("/dev/dri") || File.Exists("/dev/nvidia0"));

    internal static bool ExpectSoftware(string? alwaysSoftware, bool linux, bool gpuNodes)
    {
        var forced = alwaysSoftware is { } v && v.Trim() is "1" or "true" or "yes" or "TRUE" or "True";
        return forced || (linux && !gpuNodes);
    }

    internal static bool LooksSoftware(string renderer)
    {
        var r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast")
            || r.Contains("software rasterizer") || r == "gdi generic";
    }

    /// <summary>
    /// Turns multisampling off in the current context (the window already has its samples: raylib
    /// cannot drop a configuration flag, so a reopened window would keep them). False if it could not.
    /// </summary>
    public static bool DisableMultisample()
    {
        const uint GlMultisample = 0x809D;
        try
        {
            foreach (var name in GlLibraries())
            {
                if (!NativeLibrary.TryLoad(name, out var lib)) continue;
                if (!NativeLibrary.TryGetExport(lib, "glDisable", out var fn)) continue;
                ((delegate* unmanaged<uint, void>)fn)(GlMultisample);
                return true;
            }
        }
        catch (Exception ex)
        {
            Log.Info($"Multisampling could not be turned off: {ex.Message}");
        }
        return false;
    }

    /// <summary>
    /// Lets glibc keep freed heap memory instead of handing it back to the kernel at once. llvmpipe
    /// bins each batch's triangles into blocks it frees when they are drawn, so with the default a
    /// busy frame faulted the same pages in again, every frame: about a fifth of the literacy
    /// table's frame. Linux with glibc only; elsewhere it does nothing and says false.
    /// </summary>
    public static bool KeepFreedHeap()
    {
        const int TrimThreshold = -1; // M_TRIM_THRESHOLD
        const int Keep = 256 << 20;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (!NativeLibrary.TryLoad("libc.so.6", out var lib)) return false;
            if (!NativeLibrary.TryGetExport(lib, "mallopt", out var fn)) return false;
            return ((delegate* unmanaged<int, int, int>)fn)(TrimThreshold, Keep) == 1;
        }
        catch (Exception ex)
        {
            Log.Info($"The heap could not be set to keep freed memory: {ex.Message}");
            return false;
        }
    }

    private static string[] GlLibraries() => OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    private static string ReadRenderer()
    {
        try
        {
            foreach (var name in GlLibraries())
            {
                if (!NativeLibrary.TryLoad(name, out var lib)) continue;
                if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
                var text = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
                return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
            }
        }
        catch (Exception ex)
        {
            Log.Info($"The OpenGL renderer could not be read: {ex.Message}");
        }
        return "";
    }
}

/// <summary>
/// Holds a connection to the X server open while the window is closed and opened again: a bare
/// server (Xvfb) resets itself when its last client leaves and refuses connections meanwhile.
/// Does nothing where there is no X11.
/// </summary>
internal sealed unsafe class XConnectionHold : IDisposable
{
    private nint _display;
    private readonly delegate* unmanaged<nint, int> _close;

    public XConnectionHold()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return;
            _close = (delegate* unmanaged<nint, int>)close;
            _display = ((delegate* unmanaged<nint, nint>)open)(0);
        }
        catch (Exception ex)
        {
            Log.Info($"The X server could not be held open: {ex.Message}");
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _close(_display);
        _display = 0;
    }
}

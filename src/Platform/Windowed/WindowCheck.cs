using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Literacy.Platform;

/// <summary>What a computer lacks that the window needs.</summary>
public enum WindowLackKind
{
    /// <summary>No screen to open a window on (Linux: no X display reachable).</summary>
    NoDisplay,
    /// <summary>The X11 client library is not installed.</summary>
    NoX11,
    /// <summary>No OpenGL library or driver at all.</summary>
    NoOpenGL,
    /// <summary>OpenGL is there, but not version 3.3 (an old graphics driver, or none but the system's fallback).</summary>
    OldOpenGL,
    /// <summary>The system's C library is older than the one the bundled window library was built against.</summary>
    OldSystem,
    /// <summary>The program's own window library is missing or damaged.</summary>
    Incomplete,
    /// <summary>Every check passed, yet the window library could not open a window.</summary>
    NotOpened,
}

/// <summary>Why the window cannot open: the kind, and the technical detail for the log.</summary>
public sealed record WindowLack(WindowLackKind Kind, string Detail);

/// <summary>
/// What can be checked before the window library is asked for a window. Asked for one it cannot
/// have, raylib does not fail gracefully: without an X display, libX11, libGL or an OpenGL 3.3
/// context it ends the process from native code (a segmentation fault) with nothing in the log. So
/// each of those is tried here first, the way the window library would try it, and a lack comes
/// back as a value the app can tell the family about.
/// </summary>
public static unsafe class WindowCheck
{
    /// <summary>
    /// Checks this computer. Returns what holds the checked connection open (to be disposed once the
    /// window is up: a bare X server resets when its last client leaves), or null with the lack.
    /// </summary>
    public static IDisposable? Run(out WindowLack? lack)
    {
        lack = LoadWindowLibrary();
        if (lack != null) return null;
        if (OperatingSystem.IsLinux()) return Glx.Check(out lack);
        if (OperatingSystem.IsWindows()) lack = Wgl.Check();
        return lack == null ? new Nothing() : null;
    }

    private sealed class Nothing : IDisposable { public void Dispose() { } }

    /// <summary>The bundled raylib loads, or the reason it does not (the system's C library too old, or the file missing).</summary>
    private static WindowLack? LoadWindowLibrary()
    {
        try
        {
            NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or BadImageFormatException)
        {
            return FromLoadFailure(ex.Message, OperatingSystem.IsLinux() ? Glx.LibcVersion() : null);
        }
    }

    /// <summary>The lack a failed load of the window library shows: a C library version it names as missing, or a program file missing.</summary>
    public static WindowLack FromLoadFailure(string message, string? libcVersion)
    {
        var needed = Regex.Match(message, @"GLIBC_(\d+(?:\.\d+)+)' not found");
        if (needed.Success)
            return new WindowLack(WindowLackKind.OldSystem, $"the window library needs glibc {needed.Groups[1].Value}; this system has {libcVersion ?? "an older one"}");
        return new WindowLack(WindowLackKind.Incomplete, "the window library could not be loaded: " + message.ReplaceLineEndings(" "));
    }

    /// <summary>The X server and GLX, tried as the window library tries them (libX11, a display, libGLX or libGL, a 3.3 core context).</summary>
    private static class Glx
    {
        private const int RenderType = 0x8011, RgbaBit = 1, DrawableType = 0x8010, WindowBit = 1, DoubleBuffer = 5;
        private const int MajorVersion = 0x2091, MinorVersion = 0x2092, ProfileMask = 0x9126, CoreProfile = 1;
        private static int _errors;

        public static string? LibcVersion()
        {
            try
            {
                if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out var fn)) return null;
                return Marshal.PtrToStringUTF8((nint)((delegate* unmanaged<byte*>)fn)());
            }
            catch (EntryPointNotFoundException) { return null; }
        }

        public static IDisposable? Check(out WindowLack? lack)
        {
            lack = null;
            var name = Environment.GetEnvironmentVariable("DISPLAY");
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            {
                lack = new WindowLack(WindowLackKind.NoX11, "libX11.so.6 cannot be loaded");
                return null;
            }
            var open = (delegate* unmanaged<nint, nint>)Export(x11, "XOpenDisplay");
            var display = open(0);
            if (display == 0)
            {
                lack = new WindowLack(WindowLackKind.NoDisplay, string.IsNullOrEmpty(name) ? "DISPLAY is not set" : $"the X display {name} cannot be reached");
                return null;
            }
            var hold = new Connection(display, (delegate* unmanaged<nint, int>)Export(x11, "XCloseDisplay"));
            lack = Context(x11, display);
            if (lack == null) return hold;
            hold.Dispose();
            return null;
        }

        private static WindowLack? Context(nint x11, nint display)
        {
            nint gl = 0;
            string? loaded = null;
            foreach (var lib in new[] { "libGLX.so.0", "libGL.so.1", "libGL.so" })
                if (NativeLibrary.TryLoad(lib, out gl)) { loaded = lib; break; }
            if (loaded == null) return new WindowLack(WindowLackKind.NoOpenGL, "neither libGLX.so.0 nor libGL.so.1 can be loaded");
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query) || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var choose)
                || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc) || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroy))
                return new WindowLack(WindowLackKind.NoOpenGL, $"{loaded} lacks the GLX functions");
            int errorBase, eventBase;
            if (((delegate* unmanaged<nint, int*, int*, int>)query)(display, &errorBase, &eventBase) == 0)
                return new WindowLack(WindowLackKind.NoOpenGL, "the X server offers no GLX");
            var screen = ((delegate* unmanaged<nint, int>)Export(x11, "XDefaultScreen"))(display);
            var attributes = stackalloc int[] { RenderType, RgbaBit, DrawableType, WindowBit, DoubleBuffer, 1, 0 };
            int count;
            var configs = ((delegate* unmanaged<nint, int, int*, int*, nint*>)choose)(display, screen, attributes, &count);
            var free = (delegate* unmanaged<nint, int>)Export(x11, "XFree");
            if (configs == null || count == 0)
            {
                if (configs != null) free((nint)configs);
                return new WindowLack(WindowLackKind.NoOpenGL, "no double-buffered RGBA frame buffer configuration");
            }
            try
            {
                nint createName;
                fixed (byte* n = "glXCreateContextAttribsARB\0"u8) createName = ((delegate* unmanaged<byte*, nint>)getProc)(n);
                if (createName == 0) return new WindowLack(WindowLackKind.OldOpenGL, "GLX cannot make versioned contexts (no glXCreateContextAttribsARB)");
                var version = stackalloc int[] { MajorVersion, 3, MinorVersion, 3, ProfileMask, CoreProfile, 0 };
                // a context the driver cannot make is an X error, which by default ends the process
                var setHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, delegate* unmanaged<nint, nint, int>>)Export(x11, "XSetErrorHandler");
                var sync = (delegate* unmanaged<nint, int, int>)Export(x11, "XSync");
                _errors = 0;
                var previous = setHandler(&CountError);
                var context = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)createName)(display, configs[0], 0, 1, version);
                sync(display, 0);
                setHandler(previous);
                if (context == 0) return new WindowLack(WindowLackKind.OldOpenGL, $"no OpenGL 3.3 core context could be made ({_errors} X error(s))");
                ((delegate* unmanaged<nint, nint, void>)destroy)(display, context);
                return null;
            }
            finally
            {
                free((nint)configs);
            }
        }

        [UnmanagedCallersOnly]
        private static int CountError(nint display, nint error)
        {
            _errors++;
            return 0;
        }

        private static nint Export(nint lib, string name) =>
            NativeLibrary.TryGetExport(lib, name, out var fn) ? fn : throw new EntryPointNotFoundException($"{name} is missing from libX11");

        private sealed class Connection(nint display, delegate* unmanaged<nint, int> close) : IDisposable
        {
            private nint _display = display;

            public void Dispose()
            {
                if (_display == 0) return;
                close(_display);
                _display = 0;
            }
        }
    }

    /// <summary>WGL, tried as the window library tries it: a pixel format, a first context, then a 3.3 core one.</summary>
    private static class Wgl
    {
        private const uint Popup = 0x80000000;

        public static WindowLack? Check()
        {
            // the process's density awareness is fixed by its first window, which this probe is:
            // per monitor, as the window library would set it, so the app's window gets real pixels
            try { SetProcessDpiAwarenessContext(-4); }
            catch (EntryPointNotFoundException) { } // before Windows 10 1703 the library's own older call applies
            var window = CreateWindowExW(0, "STATIC", "", Popup, 0, 0, 1, 1, 0, 0, 0, 0);
            if (window == 0) return new WindowLack(WindowLackKind.NotOpened, $"no window could be made (error {Marshal.GetLastPInvokeError()})");
            var dc = GetDC(window);
            nint first = 0;
            try
            {
                var format = stackalloc byte[40];
                *(ushort*)format = 40;
                *(ushort*)(format + 2) = 1;
                *(uint*)(format + 4) = 0x4 | 0x20 | 0x1; // draw to window, OpenGL, double buffer
                format[9] = 32; // colour bits
                format[23] = 24; // depth bits
                format[24] = 8; // stencil bits
                var chosen = ChoosePixelFormat(dc, format);
                if (chosen == 0 || !SetPixelFormat(dc, chosen, format))
                    return new WindowLack(WindowLackKind.NoOpenGL, "the graphics driver offers no OpenGL pixel format");
                first = wglCreateContext(dc);
                if (first == 0 || !wglMakeCurrent(dc, first)) return new WindowLack(WindowLackKind.NoOpenGL, "the graphics driver makes no OpenGL context");
                var renderer = $"{Text(glGetString(0x1F00))} {Text(glGetString(0x1F01))}, OpenGL {Text(glGetString(0x1F02))}";
                var create = wglGetProcAddress("wglCreateContextAttribsARB");
                if (create == 0) return new WindowLack(WindowLackKind.OldOpenGL, $"{renderer}: no versioned contexts (wglCreateContextAttribsARB)");
                var version = stackalloc int[] { 0x2091, 3, 0x2092, 3, 0x9126, 1, 0 };
                var context = ((delegate* unmanaged<nint, nint, int*, nint>)create)(dc, 0, version);
                if (context == 0) return new WindowLack(WindowLackKind.OldOpenGL, $"{renderer}: no OpenGL 3.3 core context");
                wglDeleteContext(context);
                return null;
            }
            finally
            {
                if (first != 0)
                {
                    wglMakeCurrent(0, 0);
                    wglDeleteContext(first);
                }
                ReleaseDC(window, dc);
                DestroyWindow(window);
            }
        }

        private static string Text(byte* s) => s == null ? "?" : Marshal.PtrToStringAnsi((nint)s) ?? "?";

        [DllImport("user32", CharSet = CharSet.Unicode, SetLastError = true)]
        private static extern nint CreateWindowExW(uint exStyle, string className, string name, uint style, int x, int y, int w, int h, nint parent, nint menu, nint instance, nint param);
        [DllImport("user32")] private static extern bool SetProcessDpiAwarenessContext(nint context);
        [DllImport("user32")] private static extern nint GetDC(nint window);
        [DllImport("user32")] private static extern int ReleaseDC(nint window, nint dc);
        [DllImport("user32")] private static extern bool DestroyWindow(nint window);
        [DllImport("gdi32")] private static extern int ChoosePixelFormat(nint dc, byte* descriptor);
        [DllImport("gdi32")] private static extern bool SetPixelFormat(nint dc, int format, byte* descriptor);
        [DllImport("opengl32")] private static extern nint wglCreateContext(nint dc);
        [DllImport("opengl32")] private static extern bool wglMakeCurrent(nint dc, nint context);
        [DllImport("opengl32")] private static extern bool wglDeleteContext(nint context);
        [DllImport("opengl32", CharSet = CharSet.Ansi)] private static extern nint wglGetProcAddress(string name);
        [DllImport("opengl32")] private static extern byte* glGetString(uint name);
    }
}

/// <summary>A plain message box of the system's own, shown before (or instead of) the app's window.</summary>
public static class NativeMessage
{
    /// <summary>
    /// Shows the message and waits until it is closed: MessageBoxW on Windows, an alert on macOS,
    /// zenity, kdialog or xmessage on Linux where one is installed and a display is set. False when
    /// none could show it (the caller has written it to the terminal as well).
    /// </summary>
    /// <param name="latinOnly">The message in Latin script alone, for a program that may have no CJK
    /// font (xmessage draws Chinese as byte codes); text when null.</param>
    public static bool Show(string title, string text, string? latinOnly = null)
    {
        try
        {
            if (OperatingSystem.IsWindows()) return MessageBoxW(0, text, title, 0x10 /* error icon */) != 0;
            if (OperatingSystem.IsMacOS())
                return RunTool("osascript", ["-e", "on run argv", "-e", "display alert (item 1 of argv) message (item 2 of argv) as critical", "-e", "end run", title, text], 0);
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
            // each says by its status whether it was shown: zenity and kdialog 0 (OK) or 1 (closed),
            // xmessage the OK button's 101 (it fails with 1)
            return RunTool("zenity", ["--error", "--title", title, "--text", text, "--no-markup"], 0, 1)
                || RunTool("kdialog", ["--title", title, "--error", text], 0, 1)
                || RunTool("xmessage", ["-center", "-title", latinOnly == null ? title : "Zorvik", "-buttons", "OK:101", "-default", "OK", Wrap(latinOnly ?? text, 78)], 101);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The text with its lines broken at spaces to at most width characters (xmessage does not wrap).</summary>
    internal static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > width) { lines.Add(line); line = ""; }
                line = line.Length == 0 ? word : line + " " + word;
            }
            lines.Add(line);
        }
        return string.Join("\n", lines);
    }

    // a tool that is not installed, or that fails to open (no display it can use), lets the next one try
    private static bool RunTool(string name, string[] args, params int[] shown)
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
        if (path == null) return false;
        var psi = new System.Diagnostics.ProcessStartInfo(path) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = System.Diagnostics.Process.Start(psi);
            if (p == null) return false;
            p.WaitForExit();
            return shown.Contains(p.ExitCode);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [DllImport("user32", CharSet = CharSet.Unicode)]
    private static extern int MessageBoxW(nint owner, string text, string caption, uint type);
}

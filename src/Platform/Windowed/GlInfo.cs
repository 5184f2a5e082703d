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

    internal static bool LooksSoftware(string renderer)
    {
        var r = renderer.ToLowerInvariant();
        return r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast")
            || r.Contains("software rasterizer") || r == "gdi generic";
    }

    private static string ReadRenderer()
    {
        try
        {
            var names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
                : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
                : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
            foreach (var name in names)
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

using Literacy.Platform;

namespace Literacy;

/// <summary>
/// What the family is told when this computer cannot open the app's window: what it lacks and
/// what to do, in Chinese and English, in a message box of the system's own (the app's window is
/// the very thing that cannot open), on the terminal too, and in one line of the log.
/// </summary>
public static class NoWindowMessage
{
    public const string Title = "Zorvik 识字 — 窗口打不开 / The window cannot open";

    /// <summary>Logs the lack, writes the message to the terminal, shows it where the system can, and returns the exit status.</summary>
    public static int Tell(WindowLack lack, bool showBox = true)
    {
        Log.Error($"The window cannot open ({lack.Kind}): {lack.Detail}");
        var text = Text(lack);
        Console.Error.WriteLine(text);
        if (showBox) NativeMessage.Show(Title, text, English(lack));
        return Program.NoWindowExit;
    }

    /// <summary>The message: what is missing and what to do, then the system's minimum; Chinese first, then English.</summary>
    public static string Text(WindowLack lack)
    {
        var (zh, en) = What(lack);
        var (minZh, minEn) = Minimum();
        return $"{zh}\n{minZh}\n\n{en}\n{minEn}";
    }

    /// <summary>The English half alone, for a message program that cannot draw Chinese.</summary>
    public static string English(WindowLack lack) => $"{What(lack).En}\n{Minimum().En}";

    private static (string Zh, string En) What(WindowLack lack) => lack.Kind switch
    {
        WindowLackKind.OldOpenGL => (
            "这台电脑的显卡驱动不支持 OpenGL 3.3，Zorvik 识字需要它来显示画面。请更新显卡驱动（在电脑或显卡厂商的网站下载；Windows 也可以用“设置 → Windows 更新”），装好后重新打开。",
            "This computer's graphics driver does not offer OpenGL 3.3, which Zorvik needs to draw its window. Please update the graphics driver (from the computer's or the graphics card maker's website; on Windows also Settings, Windows Update), then start Zorvik again."),
        WindowLackKind.NoOpenGL => (
            "这台电脑没有可用的 OpenGL 图形驱动。请安装或更新显卡驱动（Linux：用软件管理器安装 Mesa，即 libgl1 和 libglx-mesa0），然后重新打开。",
            "This computer has no OpenGL graphics driver that Zorvik can use. Please install or update the graphics driver (on Linux: Mesa, the packages libgl1 and libglx-mesa0), then start Zorvik again."),
        WindowLackKind.NoX11 => (
            "这台电脑缺少 X11 图形库（libX11）。请用软件管理器安装 libx11-6，然后重新打开。",
            "This computer lacks the X11 graphics library (libX11). Please install the package libx11-6, then start Zorvik again."),
        WindowLackKind.NoDisplay => (
            "找不到可以显示窗口的屏幕。请在电脑的桌面上打开 Zorvik 识字（不要在纯文字终端或远程命令行里打开）。",
            "There is no screen to show the window on. Please start Zorvik from the computer's desktop, not from a text-only terminal or a remote command line."),
        WindowLackKind.OldSystem => (
            $"这台电脑的系统太旧了（{lack.Detail}）。请把系统升级到下面写的版本或更新的版本，然后重新打开。",
            $"This computer's system is too old ({lack.Detail}). Please upgrade it to the version below or a later one, then start Zorvik again."),
        WindowLackKind.Incomplete => (
            "程序的文件不完整（窗口库缺失或损坏）。请重新下载 Zorvik 识字，完整解压后再打开。",
            "The program's files are incomplete (its window library is missing or damaged). Please download Zorvik again and unpack all of it before starting it."),
        _ => (
            "窗口打不开。请更新显卡驱动，然后重新打开。",
            "The window could not be opened. Please update the graphics driver, then start Zorvik again."),
    };

    private static (string Zh, string En) Minimum() =>
        OperatingSystem.IsWindows() ? ("最低要求：64 位 Windows 10 或更新版本，显卡驱动支持 OpenGL 3.3。", "Minimum: 64-bit Windows 10 or later, with a graphics driver that offers OpenGL 3.3.")
        : OperatingSystem.IsMacOS() ? ("最低要求：macOS 15 或更新版本。", "Minimum: macOS 15 or later.")
        : ("最低要求：64 位 Linux，glibc 2.35 或更新（例如 Ubuntu 22.04、Debian 12），X11 桌面（或 XWayland），显卡驱动支持 OpenGL 3.3。",
           "Minimum: 64-bit Linux with glibc 2.35 or later (Ubuntu 22.04, Debian 12 or newer), an X11 desktop (or XWayland), and a graphics driver that offers OpenGL 3.3.");
}

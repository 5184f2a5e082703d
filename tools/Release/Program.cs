namespace Literacy.Release;

/// <summary>
/// The release tool. "archives" (the default) publishes the self-contained builds and packs one
/// archive per system into artifacts/release/ (for Linux also the .deb); "deb" the .deb alone; "icons" redraws the app icon files; "startup"
/// measures the published Linux build's start-up against the Release build.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = RepoRoot();
        var command = args.Length > 0 ? args[0] : "archives";
        try
        {
            switch (command)
            {
                case "icons":
                    Icons.Write(root);
                    return 0;
                case "archives":
                    return Packager.Run(root, args.Skip(1).ToArray());
                case "deb":
                    return Packager.Run(root, ["linux-x64"], debOnly: true);
                case "startup":
                    return Startup.Run(root, args.Skip(1).ToArray());
                default:
                    Console.Error.WriteLine($"release: unknown command '{command}' (icons, archives [linux-x64 win-x64 osx-arm64 osx-x64], deb, startup [RUNS])");
                    return 2;
            }
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine("release: " + ex.Message);
            return 1;
        }
    }

    /// <summary>The checkout's root: the folder above this tool's project that holds Literacy.sln.</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Literacy.sln"))) return dir.FullName;
        throw new InvalidOperationException("cannot find the checkout (no Literacy.sln above the tool)");
    }
}

/// <summary>Where the icon files live and how they are made from the drawing.</summary>
public static class Icons
{
    /// <summary>The window icon, read by the app at start-up.</summary>
    public const string WindowIcon = "src/Literacy/Resources/Icon/zorvik.png";
    public const string Ico = "tools/packaging/zorvik.ico";
    public const string Icns = "tools/packaging/zorvik.icns";

    public static void Write(string root)
    {
        var stroke = Path.Combine(root, "content", "node_modules", "hanzi-writer-data", IconPainter.Character + ".json");
        if (!File.Exists(stroke)) throw new IOException($"{stroke} is missing: build once first (it fetches the stroke data)");
        var master = IconPainter.Paint(stroke);
        var png = new Dictionary<int, byte[]>();
        foreach (var size in new[] { 16, 32, 48, 64, 128, 256, 512, 1024 })
            png[size] = ImageFiles.Png(size == 1024 ? master : master.Shrink(size));
        Save(root, WindowIcon, png[256]);
        Save(root, Ico, ImageFiles.Ico([(16, png[16]), (32, png[32]), (48, png[48]), (64, png[64]), (256, png[256])]));
        Save(root, Icns, ImageFiles.Icns([("icp4", png[16]), ("icp5", png[32]), ("icp6", png[64]), ("ic07", png[128]), ("ic08", png[256]), ("ic09", png[512]), ("ic10", png[1024])]));
    }

    private static void Save(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        Console.WriteLine($"wrote {relative} ({bytes.Length / 1024.0:F0} KiB)");
    }
}

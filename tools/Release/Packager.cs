using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.Json;

namespace Literacy.Release;

/// <summary>
/// Publishes the app self-contained, trimmed and ahead-of-time compiled (ReadyToRun) for each system and
/// packs what a family downloads: a .tar.gz for Linux, a .zip for Windows, a .app in a .zip for macOS.
/// </summary>
public static class Packager
{
    /// <summary>The macOS bundle's identifier (Info.plist's CFBundleIdentifier), which its signature names too.</summary>
    public const string BundleIdentifier = "app.zorvik.literacy";

    public static readonly string[] AllTargets = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"];

    public static string ArchiveName(string rid, string version) => rid switch
    {
        "linux-x64" => $"zorvik-literacy-{version}-linux-x64.tar.gz",
        "win-x64" => $"zorvik-literacy-{version}-windows-x64.zip",
        "osx-arm64" => $"zorvik-literacy-{version}-macos-arm64.zip",
        "osx-x64" => $"zorvik-literacy-{version}-macos-x64.zip",
        _ => throw new InvalidOperationException($"no archive for '{rid}' (one of {string.Join(", ", AllTargets)})"),
    };

    /// <summary>Builds the archives of targets; with debOnly, only the Linux package (its own command, "deb").</summary>
    public static int Run(string root, string[] targets, bool debOnly = false)
    {
        if (targets.Length == 0) targets = AllTargets;
        foreach (var t in targets) ArchiveName(t, "");
        if (debOnly && !DebPackage.CanBuild()) throw new InvalidOperationException("dpkg-deb is not installed (Debian's dpkg package)");
        var version = AppVersion.Text;
        var outDir = Path.Combine(root, "artifacts", "release");
        Directory.CreateDirectory(outDir);
        var keep = StrokeFilesTheAppReads(root);
        var results = new List<(string Name, long Bytes, TimeSpan Took)>();
        foreach (var rid in targets)
        {
            var clock = Stopwatch.StartNew();
            var work = Path.Combine(outDir, "build", rid);
            if (Directory.Exists(work)) Directory.Delete(work, true);
            var publish = Path.Combine(work, "publish");
            Console.WriteLine($"== {rid}: publishing (self-contained, ReadyToRun) ...");
            Publish(root, rid, publish);
            PruneStrokeFiles(publish, keep);
            var archive = Path.Combine(outDir, ArchiveName(rid, version));
            if (rid.StartsWith("linux", StringComparison.Ordinal))
            {
                var folder = LayOutLinux(root, publish, work, version);
                var deb = Path.Combine(outDir, DebPackage.FileName(version));
                if (DebPackage.CanBuild())
                {
                    Console.WriteLine($"== {rid}: packing {Path.GetFileName(deb)} ...");
                    DebPackage.Build(root, folder, work, deb, version);
                    Checksums.Write(deb);
                    results.Add((Path.GetFileName(deb), new FileInfo(deb).Length, clock.Elapsed));
                }
                else Console.WriteLine($"== {rid}: no {Path.GetFileName(deb)}: dpkg-deb is not installed");
                if (debOnly) { Directory.Delete(work, true); continue; }
                Console.WriteLine($"== {rid}: packing {Path.GetFileName(archive)} ...");
                Tar(folder, archive);
            }
            else if (rid.StartsWith("win", StringComparison.Ordinal))
            {
                Console.WriteLine($"== {rid}: packing {Path.GetFileName(archive)} ...");
                PackWindows(root, publish, work, archive, version);
                var setup = Path.Combine(outDir, WindowsInstaller.FileName(version));
                if (WindowsInstaller.CanBuild())
                {
                    Console.WriteLine($"== {rid}: making {Path.GetFileName(setup)} ...");
                    WindowsInstaller.Build(root, Path.Combine(work, "Zorvik"), work, setup, version);
                    Checksums.Write(setup);
                    results.Add((Path.GetFileName(setup), new FileInfo(setup).Length, clock.Elapsed));
                }
                else Console.WriteLine($"== {rid}: no {Path.GetFileName(setup)}: makensis is not installed (Debian's nsis package)");
            }
            else
            {
                Console.WriteLine($"== {rid}: packing {Path.GetFileName(archive)} ...");
                PackMac(root, publish, work, archive, version);
            }
            Directory.Delete(work, true);
            Checksums.Write(archive);
            results.Add((Path.GetFileName(archive), new FileInfo(archive).Length, clock.Elapsed));
        }
        Directory.Delete(Path.Combine(outDir, "build"), true);
        Console.WriteLine($"Release {version}, in {outDir}:");
        foreach (var (name, bytes, took) in results)
            Console.WriteLine($"  {name,-48} {bytes / (1024.0 * 1024.0),6:F1} MiB  (built in {took.TotalSeconds:F0} s)");
        return 0;
    }

    private static void Publish(string root, string rid, string output)
    {
        var args = new List<string>
        {
            "publish", Path.Combine(root, "src", "Literacy", "Literacy.csproj"),
            "-c", "Release", "-r", rid, "--self-contained", "true", "-o", output, "-nologo", "-v", "quiet",
            "-p:PublishReadyToRun=true",
            // the runtime's unused parts stay out; "partial" trims only the framework, so the app's
            // own assemblies, whose methods the engine finds by reflection, ship whole (which is
            // all the trimmer's warnings are about)
            "-p:PublishTrimmed=true", "-p:TrimMode=partial", "-p:SuppressTrimAnalysisWarnings=true",
            // no culture-dependent text in the app: invariant mode needs no ICU on the family's machine
            "-p:InvariantGlobalization=true",
            "-p:DebugType=none", "-p:DebugSymbols=false",
            "-p:GenerateDocumentationFile=false",
        };
        if (rid.StartsWith("win", StringComparison.Ordinal))
        {
            // no console window and the icon in the program; not a single file: Wine cannot load
            // the runtime from a bundle, and the plain folder is the one checked under Wine
            args.Add("-p:WindowsRelease=true");
        }
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start dotnet");
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet publish for {rid} failed (exit {p.ExitCode})");
    }

    /// <summary>
    /// The stroke files that ship: the stroke demonstration's, which the app opens at run time, and
    /// the lessons' characters' (a few hundred KB; their strokes also sit in the character file,
    /// which is what the lessons read). The other 9,000-odd files are only ever reached by --write
    /// for a character outside the lessons, which then says there is no stroke data.
    /// </summary>
    public static HashSet<string> StrokeFilesTheAppReads(string root)
    {
        var keep = new HashSet<string>(StringComparer.Ordinal);
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "src", "Literacy", "Resources", "hanziJsons", "character.json"))))
            foreach (var c in doc.RootElement.GetProperty("data").EnumerateArray())
                keep.Add(c.GetProperty("character").GetString() ?? "");
        foreach (var c in new ReadSVG().wordNameArr) keep.Add(c);
        keep.Remove("");
        return keep;
    }

    private static void PruneStrokeFiles(string publish, HashSet<string> keep)
    {
        var folder = Path.Combine(publish, "Data", "hanzi-writer-data");
        var missing = keep.Where(c => !File.Exists(Path.Combine(folder, c + ".json"))).ToList();
        if (missing.Count > 0) throw new InvalidDataException("no stroke file for " + string.Join(" ", missing));
        var removed = 0;
        foreach (var f in Directory.EnumerateFiles(folder, "*.json"))
            if (!keep.Contains(Path.GetFileNameWithoutExtension(f))) { File.Delete(f); removed++; }
        Console.WriteLine($"   kept {keep.Count} stroke files (demonstration and lessons), left out {removed}");
    }

    private static string Packaging(string root, string name) => Path.Combine(root, "tools", "packaging", name);

    /// <summary>The notes and licences every archive carries beside the program.</summary>
    private static void AddNotes(string root, string publish, string folder, string version)
    {
        File.Copy(Packaging(root, "INSTALL.txt"), Path.Combine(folder, "INSTALL.txt"));
        File.WriteAllText(Path.Combine(folder, "VERSION"), version + "\n");
        var licences = Directory.CreateDirectory(Path.Combine(folder, "licences")).FullName;
        File.Copy(Path.Combine(publish, "Data", "hanzi-writer-data", "ARPHICPL.TXT"), Path.Combine(licences, "stroke-data-ARPHICPL.TXT"));
        File.Copy(Path.Combine(root, "content", "node_modules", "@embedpdf", "fonts-sc", "LICENSE"), Path.Combine(licences, "font-OFL.txt"));
        // the regular script of the study screens: built from its web-font package, so its presence is checked here
        if (!File.Exists(Path.Combine(publish, "Resources", "Fonts", "LXGWWenKai-Regular.ttf")))
            throw new InvalidDataException("the published app lacks Resources/Fonts/LXGWWenKai-Regular.ttf");
        File.Copy(Path.Combine(root, "content", "node_modules", "@fontsource", "lxgw-wenkai", "LICENSE"), Path.Combine(licences, "font-LXGWWenKai-OFL.txt"));
        File.Copy(Path.Combine(root, "content", "CREDITS.md"), Path.Combine(licences, "CREDITS.md"));
    }

    /// <summary>The folder a family unpacks (and the .deb puts under /opt): launcher, icon, notes and the app.</summary>
    private static string LayOutLinux(string root, string publish, string work, string version)
    {
        var folder = Path.Combine(work, "zorvik-literacy-" + version);
        Directory.CreateDirectory(folder);
        Directory.Move(publish, Path.Combine(folder, "app"));
        File.Copy(Packaging(root, "zorvik-literacy"), Path.Combine(folder, "zorvik-literacy"));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(folder, "zorvik-literacy"), (UnixFileMode)Convert.ToInt32("755", 8));
        // the menu entry's template, which --install-menu completes with this folder's path; not a
        // .desktop file of its own, since an entry cannot name a program beside itself
        File.Copy(Packaging(root, "zorvik-literacy.desktop"), Path.Combine(folder, "app", "zorvik-literacy.desktop.in"));
        File.Copy(Path.Combine(root, Icons.WindowIcon), Path.Combine(folder, "zorvik-literacy.png"));
        AddNotes(root, Path.Combine(folder, "app"), folder, version);
        return folder;
    }

    private static void Tar(string folder, string archive)
    {
        if (File.Exists(archive)) File.Delete(archive);
        using var file = File.Create(archive);
        using var gz = new GZipStream(file, CompressionLevel.SmallestSize);
        TarFile.CreateFromDirectory(folder, gz, includeBaseDirectory: true);
    }

    private static void PackWindows(string root, string publish, string work, string archive, string version)
    {
        var folder = Path.Combine(work, "Zorvik");
        Directory.Move(publish, folder);
        // the Windows build is named Zorvik (its version resource says so too)
        if (!File.Exists(Path.Combine(folder, "Zorvik.exe"))) throw new InvalidDataException("the Windows build lacks Zorvik.exe");
        AddNotes(root, folder, folder, version);
        Zip(work, folder, archive);
    }

    private static void PackMac(string root, string publish, string work, string archive, string version)
    {
        var app = Path.Combine(work, "Zorvik.app");
        var contents = Directory.CreateDirectory(Path.Combine(app, "Contents")).FullName;
        var macOS = Path.Combine(contents, "MacOS");
        Directory.Move(publish, macOS);
        // Contents/MacOS keeps the code (the program, its libraries and assemblies and the files the
        // runtime reads beside them); the app's own files go to Contents/Resources, where it looks for them
        var resources = Directory.CreateDirectory(Path.Combine(contents, "Resources")).FullName;
        foreach (var folder in new[] { "Resources", "Data", "Shaders" })
            Directory.Move(Path.Combine(macOS, folder), Path.Combine(resources, folder));
        File.Copy(Path.Combine(root, Icons.Icns), Path.Combine(contents, "Resources", "zorvik.icns"));
        File.WriteAllText(Path.Combine(contents, "Info.plist"), File.ReadAllText(Packaging(root, "Info.plist")).Replace("@VERSION@", version));
        var top = Path.Combine(work, "zip");
        Directory.CreateDirectory(top);
        Directory.Move(app, Path.Combine(top, "Zorvik.app"));
        AddNotes(root, Path.Combine(top, "Zorvik.app", "Contents", "Resources"), top, version);
        // last, once nothing in the bundle changes: the seal lists every file's hash
        MacSigning.SignBundle(Path.Combine(top, "Zorvik.app"), BundleIdentifier);
        Zip(top, top, archive);
    }

    /// <summary>Zips folder (its path in the archive relative to baseDir), keeping Unix modes so programs stay executable.</summary>
    private static void Zip(string baseDir, string folder, string archive)
    {
        if (File.Exists(archive)) File.Delete(archive);
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(baseDir, path).Replace('\\', '/');
            var entry = zip.CreateEntryFromFile(path, name, CompressionLevel.SmallestSize);
            var mode = OperatingSystem.IsWindows() ? Convert.ToInt32("644", 8) : (int)File.GetUnixFileMode(path);
            entry.ExternalAttributes = (Convert.ToInt32("100000", 8) | mode) << 16;
        }
    }
}

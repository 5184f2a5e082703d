/*
 * Checks the macOS bundles by reading the zip archives, so it needs no Mac. One test looks at the
 * layout, the program's permissions and the minimum system version; another recomputes the hashes
 * in the seal and in the program's signature. Two more cover the bundle layout at run time:
 * ProgramFiles has to find the app's files in it, and a Linux build rearranged the same way has to
 * draw an identical picture. PlistString and PlistDict read the property lists, Read loads zip
 * entries, and MachO takes the binaries apart.
 */
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Literacy.Platform;
using Literacy.Release;
using static Literacy.Tests.ArchiveRun;

namespace Literacy.Tests;

/// <summary>
/// The macOS bundles as built (dotnet run --project tools/Release -- archives osx-arm64 osx-x64):
/// code in Contents/MacOS, the app's files in Contents/Resources where the app finds them, and a
/// minimum system version that is the one its libraries were built for. No Mac runs them here.
/// </summary>
[Collection(WindowLane.One)]
public class MacBundleTests
{
    /// <summary>
    /// Asks only for the archive and not for an operating system, since its callers read bytes from
    /// it.
    /// </summary>
    private static string BuiltBundle(string rid)
    {
        var archive = Path.Combine(RepoRoot(), "artifacts", "release", Packager.ArchiveName(rid, AppVersion.Text));
        Skip.IfNot(File.Exists(archive), $"macOS bundle test skipped: {archive} was not built (dotnet run --project tools/Release -- archives {rid})");
        return archive;
    }

    [SkippableTheory]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void The_bundle_keeps_code_in_MacOS_and_the_app_s_files_in_Resources_and_asks_for_the_macOS_its_libraries_need(string rid)
    {
        using var zip = ZipFile.OpenRead(BuiltBundle(rid));
        var names = zip.Entries.Select(e => e.FullName).ToHashSet(StringComparer.Ordinal);
        const string contents = "Zorvik.app/Contents/";
        foreach (var f in new[] { "Resources/Resources/Fonts/LXGWWenKai-Regular.ttf", "Resources/Resources/Icon/zorvik.png", "Resources/Data/hanzi-writer-data/四.json",
                                  "Resources/Resources/hanziJsons/character.json", "Resources/zorvik.icns", "MacOS/libraylib.dylib", "MacOS/libcoreclr.dylib", "Info.plist" })
            Assert.True(names.Contains(contents + f), $"the bundle lacks Contents/{f}");
        Assert.Contains(names, n => n.StartsWith(contents + "Resources/Shaders/", StringComparison.Ordinal) && n.EndsWith(".fs", StringComparison.Ordinal));
        Assert.Contains(names, n => n.StartsWith(contents + "Resources/Resources/Sounds/", StringComparison.Ordinal));
        // Contents/MacOS: the program, its native libraries and the .NET files read beside it, nothing of the app's own data
        var macOS = zip.Entries.Where(e => e.FullName.StartsWith(contents + "MacOS/", StringComparison.Ordinal)).ToList();
        // The pattern allows no further slash, so a subfolder under MacOS fails, even as an empty
        // folder entry.
        Assert.All(macOS, e => Assert.Matches(@"^Zorvik\.app/Contents/MacOS/[^/]+$", e.FullName));
        var plist = new StreamReader(zip.GetEntry(contents + "Info.plist")!.Open()).ReadToEnd();
        var executable = PlistString(plist, "CFBundleExecutable");
        // The name in the Info.plist has to match a file directly in MacOS, or the bundle would
        // have nothing to start.
        var program = Assert.Single(macOS, e => e.Name == executable);
        // A zip entry keeps the Unix mode in the upper 16 bits of its external attributes. The
        // mask removes the file type: octal 100755 becomes 755.
        Assert.Equal(Convert.ToInt32("755", 8), (program.ExternalAttributes >> 16) & Convert.ToInt32("777", 8));

        // Ends as the highest minimum among the binaries: libraries asking for 11.0 and 12.0 make
        // it 12.0. The plist has to state exactly that, since a lower value would admit systems
        // that some library does not support.
        var needed = new Version(0, 0);
        foreach (var e in macOS)
        {
            var bytes = Read(e);
            // What is not a Mach-O binary must be a .NET assembly or a JSON file; it has no
            // minimum version to read.
            if (!MachO.IsMachO(bytes)) { Assert.Matches(@"\.(dll|json)$", e.Name); continue; }
            var minimum = MachO.MinimumMacOS(bytes);
            if (minimum > needed) needed = minimum;
        }
        // Version tells 12.0 from 12.0.0, so the plist has to write as many parts as MinimumMacOS
        // returns.
        Assert.Equal(needed, Version.Parse(PlistString(plist, "LSMinimumSystemVersion")));
        Assert.Equal(AppVersion.Text, PlistString(plist, "CFBundleShortVersionString"));
    }

    /// <summary>
    /// Checked as a Mac's own check reads it, without a Mac: the seal lists every file of the bundle
    /// with its hashes, and the program's ad-hoc signature binds the seal and the Info.plist by hash.
    /// </summary>
    [SkippableTheory]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void The_whole_bundle_is_signed_ad_hoc_its_seal_covering_every_file(string rid)
    {
        using var zip = ZipFile.OpenRead(BuiltBundle(rid));
        const string contents = "Zorvik.app/Contents/";
        // Maps each file's path below Contents to its bytes. Folder entries, which end in a slash,
        // are left out because the seal lists files only.
        var files = zip.Entries.Where(e => e.FullName.StartsWith(contents, StringComparison.Ordinal) && !e.FullName.EndsWith('/'))
            .ToDictionary(e => e.FullName[contents.Length..], Read, StringComparer.Ordinal);
        var plist = Encoding.UTF8.GetString(files["Info.plist"]);
        var program = "MacOS/" + PlistString(plist, "CFBundleExecutable");
        Assert.True(files.TryGetValue("_CodeSignature/CodeResources", out var sealBytes), "the bundle has no seal (Contents/_CodeSignature/CodeResources)");

        var seal = XDocument.Parse(Encoding.UTF8.GetString(sealBytes!));
        var top = PlistDict(seal.Root!.Element("dict")!);
        var files2 = PlistDict(top["files2"]);
        var sealed2 = files2.Keys.ToHashSet(StringComparer.Ordinal);
        // The seal cannot hold its own hash, and the program and Info.plist are bound by the
        // signature instead, so these are not expected in it.
        var expected = files.Keys.Where(f => f != program && f != "Info.plist" && !f.StartsWith("_CodeSignature/", StringComparison.Ordinal)).ToHashSet(StringComparer.Ordinal);
        Assert.Empty(expected.Except(sealed2)); // a file the seal does not name reads as added on a Mac
        Assert.Empty(sealed2.Except(expected)); // and one it names that is not there, as removed
        foreach (var (name, entry) in files2)
        {
            // Each entry carries two base64 hashes, SHA-256 under hash2 and SHA-1 under hash. The
            // lookup in files cannot miss, because the checks above showed that both sets of names
            // are equal. Trim removes the white space a plist may put around the data.
            var hashes = PlistDict(entry);
            Assert.Equal(Convert.ToBase64String(SHA256.HashData(files[name])), hashes["hash2"].Value.Trim());
            Assert.Equal(Convert.ToBase64String(SHA1.HashData(files[name])), hashes["hash"].Value.Trim());
        }
        var legacy = PlistDict(top["files"]);
        // The older list covers only Resources, so the libraries in MacOS appear in files2 alone.
        Assert.Equal(expected.Where(f => f.StartsWith("Resources/", StringComparison.Ordinal)).Order(StringComparer.Ordinal), legacy.Keys.Order(StringComparer.Ordinal));
        // Here the value is the SHA-1 itself, not a dictionary of hashes as in files2.
        Assert.All(legacy, kv => Assert.Equal(Convert.ToBase64String(SHA1.HashData(files[kv.Key])), kv.Value.Value.Trim()));
        Assert.Contains("rules2", top.Keys);

        var signature = MachO.ReadSignature(files[program]);
        Assert.Equal(PlistString(plist, "CFBundleIdentifier"), signature.Identifier);
        Assert.Equal(0x2u, signature.Flags); // ad hoc, and not the linker's signature, which seals no bundle
        Assert.True(signature.SpecialSlots.Length >= 3, "the signature binds neither the Info.plist nor the seal");
        // The slots hold, in order, the hashes of the Info.plist, the requirements and the seal.
        // This fixes the order of packaging: the files first, then the seal that hashes them, then
        // the program's signature that hashes the seal. Changing any of them later breaks a hash
        // further along.
        Assert.Equal(SHA256.HashData(files["Info.plist"]), signature.SpecialSlots[0]);
        Assert.Equal(SHA256.HashData(signature.Requirements), signature.SpecialSlots[1]);
        Assert.Equal(SHA256.HashData(sealBytes!), signature.SpecialSlots[2]);
        // the libraries keep the signatures they came with: an Apple-silicon Mac loads no unsigned code
        // (an Intel Mac does, and the Intel raylib comes unsigned)
        if (rid == "osx-arm64")
            Assert.All(files.Where(f => f.Key.StartsWith("MacOS/", StringComparison.Ordinal) && MachO.IsMachO(f.Value)), f => Assert.True(MachO.HasSignature(f.Value), $"{f.Key} is not signed"));

        // another reader of the format (LLVM's) reads the re-signed program's load commands as this one does
        if (Which("llvm-objdump") is { } objdump)
        {
            // The random name keeps runs for different bundles from writing to the same file.
            var file = Path.Combine(Path.GetTempPath(), "literacy-macho-" + Guid.NewGuid().ToString("N"));
            try
            {
                File.WriteAllBytes(file, files[program]);
                var headers = Run(objdump, ["--macho", "--private-headers", file], null);
                Assert.True(headers.Exit == 0, headers.Output);
                // CodeLimit is the offset where the signed bytes end and the signature begins, and
                // the signature has to fill the rest of the file. In a file of 1000 bytes with a
                // limit of 900, dataoff is 900 and datasize 100. The word boundary keeps 100 from
                // matching the start of 1000.
                Assert.Matches($@"cmd LC_CODE_SIGNATURE\s+cmdsize 16\s+dataoff {signature.CodeLimit}\s+datasize {files[program].Length - signature.CodeLimit}\b", headers.Output);
            }
            finally { File.Delete(file); }
        }
    }

    /// <summary>
    /// A plist dictionary is a flat run of key and value elements, so the loop takes them two at a
    /// time and fails if a key is not where it should be. A repeated key keeps its last value.
    /// </summary>
    private static Dictionary<string, XElement> PlistDict(XElement dict)
    {
        var items = dict.Elements().ToList();
        var result = new Dictionary<string, XElement>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < items.Count; i += 2)
        {
            Assert.Equal("key", items[i].Name.LocalName);
            result[items[i].Value] = items[i + 1];
        }
        return result;
    }

    [Fact]
    public void The_app_s_files_are_found_in_a_bundle_s_Resources_and_beside_the_program_everywhere_else()
    {
        var root = Path.Combine(Path.GetTempPath(), "literacy-folders-" + Guid.NewGuid().ToString("N"));
        // Makes the folder with its missing parents and returns its full path.
        string Dir(string relative) => Directory.CreateDirectory(Path.Combine(root, relative)).FullName;
        try
        {
            var bundle = Dir("Zorvik.app/Contents/MacOS");
            Dir("Zorvik.app/Contents/Resources/Data");
            var flat = Dir("flat");
            Dir("flat/Data");
            // a build in a folder that merely ends in Contents/MacOS, its files beside it, keeps them there
            var lookalike = Dir("other/Contents/MacOS");
            Dir("other/Contents/MacOS/Data");
            Dir("other/Contents/Resources/Data");
            // Neither Data nor Resources exists here, so the program's own folder is the expected
            // answer.
            var noResources = Dir("bare/Contents/MacOS");
            // The bundle is tried with and without a trailing slash and gives the same Resources
            // path, without one. In the other cases the program's folder comes back exactly as
            // passed in. The program is part of both compared pairs so that a failure shows which
            // case broke.
            foreach (var (program, files) in new[]
            {
                (bundle + "/", Path.Combine(root, "Zorvik.app", "Contents", "Resources")),
                (bundle, Path.Combine(root, "Zorvik.app", "Contents", "Resources")),
                (flat + "/", flat + "/"),
                (lookalike + "/", lookalike + "/"),
                (noResources + "/", noResources + "/"),
            })
                Assert.Equal((program, files), (program, ProgramFiles.For(program)));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// The Linux build laid out as the bundle is (its files moved to Contents/Resources) draws a study
    /// screen, fonts, strokes and shaders included, exactly as it does from its own folder.
    /// </summary>
    [SkippableFact]
    public void A_build_laid_out_as_the_bundle_draws_the_same_study_screen_as_from_its_own_folder()
    {
        Skip.IfNot(RuntimeInformation.IsOSPlatform(OSPlatform.Linux) && RuntimeInformation.OSArchitecture == Architecture.X64, "bundle layout test skipped: not Linux x64");
        var archive = Path.Combine(RepoRoot(), "artifacts", "release", Packager.ArchiveName("linux-x64", AppVersion.Text));
        Skip.IfNot(File.Exists(archive), $"bundle layout test skipped: {archive} was not built (dotnet run --project tools/Release -- archives linux-x64)");
        var display = VisualHarness.RequireDisplay();
        var root = Path.Combine(Path.GetTempPath(), "literacy-bundle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            Assert.Equal(0, Run("tar", ["xzf", archive, "-C", root], null).Exit);
            var flat = Path.Combine(root, $"zorvik-literacy-{AppVersion.Text}", "app");
            // A copy is rearranged so that the flat folder stays whole for the comparison; -a
            // keeps the program's execute permission.
            Assert.Equal(0, Run("cp", ["-a", flat, Path.Combine(root, "copy")], null).Exit);
            var contents = Path.Combine(root, "Zorvik.app", "Contents");
            // Directory.Move needs the parent of its target to exist but not the target itself, so
            // Contents/Resources is made here and MacOS is not.
            Directory.CreateDirectory(Path.Combine(contents, "Resources"));
            Directory.Move(Path.Combine(root, "copy"), Path.Combine(contents, "MacOS"));
            foreach (var folder in new[] { "Resources", "Data", "Shaders" })
                Directory.Move(Path.Combine(contents, "MacOS", folder), Path.Combine(contents, "Resources", folder));

            // Starts one build, lets it save a picture and returns the picture's path. The name
            // only keeps the two runs' data and pictures apart; size, lesson, frame count and seed
            // are the same for both, as the pictures could not match otherwise.
            string Shot(string program, string name)
            {
                var data = Path.Combine(root, name + "-data");
                var shot = Path.Combine(root, name + ".png");
                var env = new Dictionary<string, string> { ["DISPLAY"] = display, ["HOME"] = Path.Combine(root, "home"), ["PATH"] = "/usr/bin:/bin" };
                var run = Run(program, ["--data-dir", data, "--size", "960x540", "--study", "1", "--frames", "150", "--screenshot", shot, "--seed", "1"], env);
                Assert.True(run.Exit == 0, $"{name}: {run.Output}");
                // The log is read as well as the exit code, so that a file reported as not found
                // fails under its own message and not merely as a different picture.
                var log = File.ReadAllText(Path.Combine(data, "logs", "literacy.log"));
                Assert.DoesNotContain("not found", log, StringComparison.Ordinal);
                Assert.DoesNotContain("could not", log, StringComparison.Ordinal);
                Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
                return shot;
            }
            var fromFolder = Shot(Path.Combine(flat, "Literacy"), "flat");
            var fromBundle = Shot(Path.Combine(contents, "MacOS", "Literacy"), "bundle");
            // Compares the picture files byte for byte, with no tolerance for even a single
            // differing pixel.
            Assert.Equal(File.ReadAllBytes(fromFolder), File.ReadAllBytes(fromBundle));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Unpacks the entry into memory, because the hash and Mach-O checks work on whole byte arrays.
    /// </summary>
    private static byte[] Read(ZipArchiveEntry e)
    {
        using var s = e.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>
    /// Finds the key and takes the text of the string element right after it, with only white space
    /// between. A key with another type of value counts as missing and fails the test by name.
    /// Escaping the key keeps characters such as dots literal.
    /// </summary>
    private static string PlistString(string plist, string key)
    {
        var m = Regex.Match(plist, $@"<key>{Regex.Escape(key)}</key>\s*<string>([^<]*)</string>");
        Assert.True(m.Success, $"Info.plist has no {key}");
        return m.Groups[1].Value;
    }
}

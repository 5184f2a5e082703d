/*
 * Compares the system versions stated in Info.plist and README.md with those read from the native
 * libraries in the test output's runtimes folder. The macOS test gets its version through MachO,
 * once per architecture; the glibc test takes it from objdump's symbol list and is skipped where
 * that tool is missing.
 */
using System.Text.RegularExpressions;
using static Literacy.Tests.ArchiveRun;

namespace Literacy.Tests;

/// <summary>
/// The minimum systems the family is told agree with what the bundled native libraries were built
/// for, so a raylib update that raises them cannot go out under the old promise.
/// </summary>
public partial class SystemMinimumTests
{
    private static string Native(string rid, string file) => Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file);

    [Theory]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void The_mac_bundle_asks_for_at_least_the_macOS_the_bundled_raylib_was_built_for(string rid)
    {
        var built = MachO.MinimumMacOS(File.ReadAllBytes(Native(rid, "libraylib.dylib")));
        var plist = File.ReadAllText(Path.Combine(RepoRoot(), "tools", "packaging", "Info.plist"));
        var stated = Version.Parse(PlistMinimum().Match(plist).Groups[1].Value);
        // Equality, so a plist asking for a newer macOS than the library needs fails too. Version
        // also compares the number of components: 11.0.0 in the plist would not equal the 11.0
        // that MachO returns.
        Assert.True(stated == built, $"Info.plist asks for macOS {stated}, the bundled raylib is built for {built}");
        Assert.Contains($"macOS {built.Major} or later", File.ReadAllText(Path.Combine(RepoRoot(), "README.md")));
    }

    [SkippableFact]
    public void The_readme_names_the_newest_glibc_the_bundled_raylib_asks_for()
    {
        Skip.If(Which("objdump") == null, "glibc check skipped: objdump is not installed (binutils)");
        var symbols = Run("objdump", ["-T", Native("linux-x64", "libraylib.so")], null);
        Assert.Equal(0, symbols.Exit);
        // Parsed as versions because text order would put 2.4 after 2.17.
        var newest = GlibcVersion().Matches(symbols.Output).Select(m => Version.Parse(m.Groups[1].Value)).Max()!;
        Assert.Contains($"glibc {newest} (", File.ReadAllText(Path.Combine(RepoRoot(), "README.md")));
    }

    [GeneratedRegex(@"<key>LSMinimumSystemVersion</key>\s*<string>([0-9.]+)</string>")]
    internal static partial Regex PlistMinimum();

    [GeneratedRegex(@"\(GLIBC_([0-9.]+)\)")]
    private static partial Regex GlibcVersion();
}

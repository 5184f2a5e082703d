/*
 * Checks the .sha256 files by handing them to the sha256sum tool instead of computing the hashes
 * again. One test writes a sum for a made-up download and then damages it; the other goes through
 * whatever release was built. Both run the tool inside the download's folder, because the sum file
 * is passed by its bare name.
 */
using Literacy.Release;
using static Literacy.Tests.ArchiveRun;

namespace Literacy.Tests;

/// <summary>The sum files beside the downloads, as sha256sum -c reads them.</summary>
public class ChecksumTests
{
    [SkippableFact]
    public void A_sum_file_checks_its_download_and_catches_a_changed_byte()
    {
        Skip.If(Which("sha256sum") == null, "checksum test skipped: sha256sum is not installed");
        var folder = TempFolder.Make("sums");
        try
        {
            // The space and the Chinese characters put the file name inside the sum file to the
            // test as well.
            var file = Path.Combine(folder, "zorvik-literacy-1.0 识字-linux-x64.tar.gz");
            var bytes = new byte[300_000];
            new Random(7).NextBytes(bytes);
            File.WriteAllBytes(file, bytes);
            Checksums.Write(file);
            Assert.Equal(Checksums.SumFile(file), file + ".sha256");
            var sum = Path.GetFileName(Checksums.SumFile(file));
            var check = Run("sha256sum", ["-c", sum], null, folder);
            Assert.True(check.Exit == 0, check.Output);
            Assert.Contains(": OK", check.Output);

            // Flips the lowest bit of one byte and leaves the length alone. The sum file is not
            // rewritten, so the check has to fail.
            bytes[123_456] ^= 1;
            File.WriteAllBytes(file, bytes);
            Assert.NotEqual(0, Run("sha256sum", ["-c", sum], null, folder).Exit);
        }
        finally { TempFolder.Delete(folder); }
    }

    [SkippableFact]
    public void Every_built_download_has_a_sum_file_that_checks()
    {
        var release = Path.Combine(RepoRoot(), "artifacts", "release");
        // A missing folder counts as an empty list, which skips the test below.
        var downloads = Directory.Exists(release)
            ? Directory.GetFiles(release).Where(f => f.EndsWith(".tar.gz", StringComparison.Ordinal) || f.EndsWith(".zip", StringComparison.Ordinal)
                                                      || f.EndsWith(".deb", StringComparison.Ordinal) || f.EndsWith(".exe", StringComparison.Ordinal)).ToList()
            : [];
        Skip.If(downloads.Count == 0, $"checksum test skipped: no release was built in {release} (dotnet run --project tools/Release)");
        Skip.If(Which("sha256sum") == null, "checksum test skipped: sha256sum is not installed");
        foreach (var download in downloads)
        {
            var sum = Checksums.SumFile(download);
            Assert.True(File.Exists(sum), $"{Path.GetFileName(download)} has no sum file beside it (built before sums were written? build the release again)");
            // the sum file names the download alone, so it checks wherever both were downloaded to
            var check = Run("sha256sum", ["-c", Path.GetFileName(sum)], null, release);
            // Comparing the whole output also rules out warnings and lines for other files.
            Assert.True(check.Exit == 0 && check.Output.Trim() == $"{Path.GetFileName(download)}: OK", check.Output);
        }
    }
}

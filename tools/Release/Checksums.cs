using System.Security.Cryptography;

namespace Literacy.Release;

/// <summary>
/// The sum file a family (or a mirror) checks a download against: NAME.sha256 beside NAME, one line
/// in the format sha256sum writes and reads ("HEX  NAME"), so `sha256sum -c NAME.sha256` run in the
/// download folder checks it.
/// </summary>
public static class Checksums
{
    public static string SumFile(string file) => file + ".sha256";

    public static string Line(string file)
    {
        using var stream = File.OpenRead(file);
        return $"{Convert.ToHexStringLower(SHA256.HashData(stream))}  {Path.GetFileName(file)}\n";
    }

    public static void Write(string file)
    {
        if (Path.GetFileName(file).AsSpan().IndexOfAny('\\', '\n', '\r') >= 0)
            throw new InvalidOperationException($"'{Path.GetFileName(file)}' needs sha256sum's escaped form; name the file plainly");
        File.WriteAllText(SumFile(file), Line(file));
    }
}

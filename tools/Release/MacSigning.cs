using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Literacy.Release;

/// <summary>
/// An ad-hoc signature for a whole macOS app bundle, written without Apple's tools: the bundle's
/// resource seal (Contents/_CodeSignature/CodeResources, every file's SHA-1 and SHA-256) and a new
/// signature of the main program whose code directory binds that seal and the Info.plist (its
/// special slots). A Mac checks the same hashes: a bundle whose program alone is signed reads as
/// damaged there. The libraries beside the program keep the signatures they came with.
/// </summary>
public static class MacSigning
{
    private const uint SuperBlobMagic = 0xFADE0CC0, CodeDirectoryMagic = 0xFADE0C02;
    private const uint LcSegment64 = 0x19, LcCodeSignature = 0x1D;
    private const int PageShift = 12, PageSize = 1 << PageShift, HashSize = 32;
    private const uint AdHoc = 0x2;
    private const int SpecialSlots = 3; // 1 Info.plist, 2 requirements, 3 the resource seal
    // an empty requirement set, and the empty signature wrapper an ad-hoc signature carries in place of a CMS one
    private static readonly byte[] EmptyRequirements = [0xFA, 0xDE, 0x0C, 0x01, 0, 0, 0, 12, 0, 0, 0, 0];
    private static readonly byte[] EmptyWrapper = [0xFA, 0xDE, 0x0B, 0x01, 0, 0, 0, 8];

    public static void SignBundle(string app, string identifier)
    {
        var contents = Path.Combine(app, "Contents");
        var plist = File.ReadAllText(Path.Combine(contents, "Info.plist"));
        var executable = Path.Combine(contents, "MacOS", PlistValue(plist, "CFBundleExecutable"));
        var seal = Path.Combine(Directory.CreateDirectory(Path.Combine(contents, "_CodeSignature")).FullName, "CodeResources");
        File.WriteAllText(seal, CodeResources(contents, Path.GetRelativePath(contents, executable).Replace('\\', '/')), new UTF8Encoding(false));
        SignProgram(executable, identifier, SHA256.HashData(File.ReadAllBytes(Path.Combine(contents, "Info.plist"))), SHA256.HashData(File.ReadAllBytes(seal)));
    }

    /// <summary>The resource seal in the form codesign writes: the legacy list (SHA-1, Resources only) and files2 (SHA-1 and SHA-256, everything but the program, Info.plist and the seal).</summary>
    public static string CodeResources(string contents, string program)
    {
        var files = Directory.EnumerateFiles(contents, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contents, f).Replace('\\', '/'))
            .Where(f => f != program && f != "Info.plist" && f != "PkgInfo" && !f.StartsWith("_CodeSignature/", StringComparison.Ordinal) && !f.EndsWith("/.DS_Store", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToList();
        var b = new StringBuilder();
        b.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">\n<plist version=\"1.0\">\n<dict>\n");
        b.Append("\t<key>files</key>\n\t<dict>\n");
        var hashes = files.ToDictionary(f => f, f => { var bytes = File.ReadAllBytes(Path.Combine(contents, f)); return (Sha1: SHA1.HashData(bytes), Sha256: SHA256.HashData(bytes)); });
        foreach (var f in files.Where(f => f.StartsWith("Resources/", StringComparison.Ordinal)))
            b.Append($"\t\t<key>{Escape(f)}</key>\n\t\t<data>\n\t\t{Convert.ToBase64String(hashes[f].Sha1)}\n\t\t</data>\n");
        b.Append("\t</dict>\n\t<key>files2</key>\n\t<dict>\n");
        foreach (var f in files)
            b.Append($"\t\t<key>{Escape(f)}</key>\n\t\t<dict>\n\t\t\t<key>hash</key>\n\t\t\t<data>\n\t\t\t{Convert.ToBase64String(hashes[f].Sha1)}\n\t\t\t</data>\n" +
                     $"\t\t\t<key>hash2</key>\n\t\t\t<data>\n\t\t\t{Convert.ToBase64String(hashes[f].Sha256)}\n\t\t\t</data>\n\t\t</dict>\n");
        b.Append("\t</dict>\n");
        b.Append(RulesPlist("rules", LegacyRules)).Append(RulesPlist("rules2", Rules2));
        b.Append("</dict>\n</plist>\n");
        return b.ToString();
    }

    // the standard rules of an application bundle's seal: pattern, then omit, optional, nested and weight (0: a plain true)
    private static readonly (string Pattern, bool Omit, bool Optional, bool Nested, int Weight)[] LegacyRules =
    [
        (@"^Resources/", false, false, false, 0),
        (@"^Resources/.*\.lproj/", false, true, false, 1000),
        (@"^Resources/.*\.lproj/locversion.plist$", true, false, false, 1100),
        (@"^Resources/Base\.lproj/", false, false, false, 1010),
        (@"^version.plist$", false, false, false, 0),
    ];

    private static readonly (string Pattern, bool Omit, bool Optional, bool Nested, int Weight)[] Rules2 =
    [
        (@".*\.dSYM($|/)", false, false, false, 11),
        (@"^(.*/)?\.DS_Store$", true, false, false, 2000),
        (@"^(Frameworks|SharedFrameworks|PlugIns|Plug-ins|XPCServices|Helpers|MacOS|Library/(Automator|Spotlight|LoginItems))/", false, false, true, 10),
        (@"^.*", false, false, false, 0),
        (@"^Info\.plist$", true, false, false, 20),
        (@"^PkgInfo$", true, false, false, 20),
        (@"^Resources/", false, false, false, 20),
        (@"^Resources/.*\.lproj/", false, true, false, 1000),
        (@"^Resources/.*\.lproj/locversion.plist$", true, false, false, 1100),
        (@"^Resources/Base\.lproj/", false, false, false, 1010),
        (@"^[^/]+$", false, false, true, 10),
        (@"^embedded\.provisionprofile$", false, false, false, 20),
        (@"^version\.plist$", false, false, false, 20),
    ];

    private static string RulesPlist(string name, (string Pattern, bool Omit, bool Optional, bool Nested, int Weight)[] rules)
    {
        var b = new StringBuilder($"\t<key>{name}</key>\n\t<dict>\n");
        foreach (var r in rules)
        {
            b.Append($"\t\t<key>{Escape(r.Pattern)}</key>\n");
            if (r.Weight == 0) { b.Append("\t\t<true/>\n"); continue; }
            b.Append("\t\t<dict>\n");
            foreach (var (flag, on) in new[] { ("nested", r.Nested), ("omit", r.Omit), ("optional", r.Optional) })
                if (on) b.Append($"\t\t\t<key>{flag}</key>\n\t\t\t<true/>\n");
            b.Append($"\t\t\t<key>weight</key>\n\t\t\t<real>{r.Weight}</real>\n\t\t</dict>\n");
        }
        return b.Append("\t</dict>\n").ToString();
    }

    /// <summary>
    /// Replaces the program's signature (a thin 64-bit Mach-O, signed already, as the .NET SDK's
    /// program host is) with an ad-hoc one of the given identifier that binds the Info.plist and the
    /// resource seal. The signature area grows as needed, and the page hashes are taken after the
    /// load commands that describe it are updated.
    /// </summary>
    public static void SignProgram(string path, string identifier, byte[] infoPlistHash, byte[] resourcesHash)
    {
        var b = File.ReadAllBytes(path);
        if (BinaryPrimitives.ReadUInt32LittleEndian(b) != 0xFEEDFACF) throw new InvalidDataException($"{path} is not a thin 64-bit Mach-O program");
        var commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(16));
        int signatureCommand = -1, linkEdit = -1, text = -1;
        for (int i = 0, p = 32; i < commands; i++)
        {
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p));
            if (cmd == LcCodeSignature) signatureCommand = p;
            if (cmd == LcSegment64)
            {
                var name = Encoding.ASCII.GetString(b, p + 8, 16).TrimEnd('\0');
                if (name == "__LINKEDIT") linkEdit = p;
                if (name == "__TEXT") text = p;
            }
            p += (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p + 4));
        }
        if (signatureCommand < 0 || linkEdit < 0 || text < 0) throw new InvalidDataException($"{path} has no signature, __LINKEDIT or __TEXT to re-sign");
        var dataOffset = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(signatureCommand + 8));
        if (BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(linkEdit + 40)) + BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(linkEdit + 48)) < (ulong)dataOffset)
            throw new InvalidDataException($"{path}: the signature is not inside __LINKEDIT");

        var ident = Encoding.UTF8.GetBytes(identifier + "\0");
        var codeSlots = (dataOffset + PageSize - 1) / PageSize;
        const int header = 88; // a code directory of version 0x20400: up to the executable segment's fields
        var hashOffset = header + ident.Length + SpecialSlots * HashSize;
        var directoryLength = hashOffset + codeSlots * HashSize;
        var superLength = 12 + 3 * 8 + directoryLength + EmptyRequirements.Length + EmptyWrapper.Length;
        var signatureSize = (superLength + 15) & ~15;

        // the file ends where the signature ends; __LINKEDIT and the signature command say so
        Array.Resize(ref b, dataOffset + signatureSize);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(signatureCommand + 12), (uint)signatureSize);
        var linkEditFileOffset = BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(linkEdit + 40));
        var linkEditSize = (ulong)b.Length - linkEditFileOffset;
        BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(linkEdit + 48), linkEditSize);
        var vmSize = BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(linkEdit + 32));
        if (vmSize < linkEditSize) BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(linkEdit + 32), (linkEditSize + 0x3FFF) & ~0x3FFFUL);

        var d = new byte[directoryLength];
        void Be32(int at, uint v) => BinaryPrimitives.WriteUInt32BigEndian(d.AsSpan(at), v);
        Be32(0, CodeDirectoryMagic);
        Be32(4, (uint)directoryLength);
        Be32(8, 0x20400);
        Be32(12, AdHoc);
        Be32(16, (uint)hashOffset);
        Be32(20, header);
        Be32(24, SpecialSlots);
        Be32(28, (uint)codeSlots);
        Be32(32, (uint)dataOffset);
        d[36] = HashSize;
        d[37] = 2; // SHA-256
        d[38] = 0; // platform
        d[39] = PageShift;
        // 40 spare, 44 scatter, 48 team, 52 spare, 56 64-bit code limit (0: the 32-bit one holds): all zero
        BinaryPrimitives.WriteUInt64BigEndian(d.AsSpan(64), BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(text + 40))); // executable segment: __TEXT
        BinaryPrimitives.WriteUInt64BigEndian(d.AsSpan(72), BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(text + 48)));
        BinaryPrimitives.WriteUInt64BigEndian(d.AsSpan(80), 1); // the main program
        ident.CopyTo(d, header);
        infoPlistHash.CopyTo(d, hashOffset - 1 * HashSize);
        SHA256.HashData(EmptyRequirements).CopyTo(d, hashOffset - 2 * HashSize);
        resourcesHash.CopyTo(d, hashOffset - 3 * HashSize);
        for (var page = 0; page < codeSlots; page++)
        {
            var start = page * PageSize;
            SHA256.HashData(b.AsSpan(start, Math.Min(PageSize, dataOffset - start))).CopyTo(d, hashOffset + page * HashSize);
        }

        var s = b.AsSpan(dataOffset);
        s.Clear();
        BinaryPrimitives.WriteUInt32BigEndian(s, SuperBlobMagic);
        BinaryPrimitives.WriteUInt32BigEndian(s[4..], (uint)superLength);
        BinaryPrimitives.WriteUInt32BigEndian(s[8..], 3);
        var at = 12 + 3 * 8;
        foreach (var (slot, blob) in new (uint, byte[])[] { (0, d), (2, EmptyRequirements), (0x10000, EmptyWrapper) })
        {
            var index = 12 + (slot == 0 ? 0 : slot == 2 ? 8 : 16);
            BinaryPrimitives.WriteUInt32BigEndian(s[index..], slot);
            BinaryPrimitives.WriteUInt32BigEndian(s[(index + 4)..], (uint)at);
            blob.CopyTo(s[at..]);
            at += blob.Length;
        }
        File.WriteAllBytes(path, b);
    }

    private static string PlistValue(string plist, string key)
    {
        var at = plist.IndexOf($"<key>{key}</key>", StringComparison.Ordinal);
        var start = at < 0 ? -1 : plist.IndexOf("<string>", at, StringComparison.Ordinal);
        if (start < 0) throw new InvalidDataException($"Info.plist has no {key}");
        start += "<string>".Length;
        return plist[start..plist.IndexOf("</string>", start, StringComparison.Ordinal)];
    }

    private static string Escape(string s) => s.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");
}

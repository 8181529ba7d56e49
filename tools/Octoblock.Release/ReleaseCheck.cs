using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Xml;
using System.Xml.Linq;

namespace Octoblock.Release;

/// <summary>What a published build must be for players: each check returns what is wrong, empty when nothing.</summary>
public static class ReleaseCheck
{
    const int IconResource = 3;
    const int IconGroupResource = 14;

    /// <summary>The Windows program starts without a console window and carries the game's icon.</summary>
    public static List<string> WindowsExe(string exe)
    {
        var problems = new List<string>();
        using var stream = File.OpenRead(exe);
        using var pe = new PEReader(stream);
        var header = pe.PEHeaders.PEHeader;
        if (header is null)
            return [$"{exe} is not a Windows program (no PE optional header)."];
        if (header.Subsystem != Subsystem.WindowsGui)
            problems.Add($"{exe} is a {header.Subsystem} program ({(int)header.Subsystem}); players need WindowsGui (2), which opens no console.");
        var types = ResourceTypes(pe, header);
        if (!types.Contains(IconGroupResource) || !types.Contains(IconResource))
            problems.Add($"{exe} has no icon resource (resource types present: {string.Join(", ", types)}).");
        return problems;
    }

    /// <summary>The numeric resource types at the root of the program's resource tree.</summary>
    public static List<int> ResourceTypes(PEReader pe, PEHeader header)
    {
        var dir = header.ResourceTableDirectory;
        if (dir.Size == 0)
            return [];
        byte[] data = [.. pe.GetSectionData(dir.RelativeVirtualAddress).GetContent()];
        // IMAGE_RESOURCE_DIRECTORY: 12 bytes of stamps and versions, then the named and the numbered entry counts.
        var named = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(12));
        var numbered = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(14));
        var types = new List<int>();
        for (var i = named; i < named + numbered; i++)
            types.Add((int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(16 + 8 * i)));
        return types;
    }

    /// <summary>The macOS bundle has an Info.plist that names its program, icon and identity, and they are there.</summary>
    public static List<string> MacBundle(string app)
    {
        var problems = new List<string>();
        var plistPath = Path.Combine(app, "Contents", "Info.plist");
        if (!File.Exists(plistPath))
            return [$"{app} has no Contents/Info.plist."];
        Dictionary<string, string> plist;
        try
        {
            plist = ReadPlist(plistPath);
        }
        catch (XmlException e)
        {
            return [$"{plistPath} is not a property list: {e.Message}"];
        }
        foreach (var key in new[] { "CFBundleExecutable", "CFBundleIdentifier", "CFBundleName", "CFBundlePackageType", "CFBundleShortVersionString", "CFBundleVersion", "CFBundleIconFile", "LSMinimumSystemVersion" })
        {
            if (!plist.TryGetValue(key, out var v) || string.IsNullOrWhiteSpace(v))
                problems.Add($"{plistPath} has no {key}.");
        }
        if (plist.GetValueOrDefault("CFBundlePackageType") is { } type && type != "APPL")
            problems.Add($"{plistPath}: CFBundlePackageType is {type}, not APPL.");
        if (plist.GetValueOrDefault("CFBundleExecutable") is { Length: > 0 } exe)
        {
            var path = Path.Combine(app, "Contents", "MacOS", exe);
            if (!File.Exists(path))
                problems.Add($"The bundle's program {path} is missing.");
            else if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & UnixFileMode.UserExecute) == 0)
                problems.Add($"The bundle's program {path} is not executable.");
            if (!Directory.Exists(Path.Combine(app, "Contents", "MacOS", "content")))
                problems.Add("The game's content folder is not beside the bundle's program.");
        }
        var macOs = Path.Combine(app, "Contents", "MacOS");
        if (Directory.Exists(macOs))
        {
            // Apple silicon runs no native code without a signature (an ad-hoc one will do).
            foreach (var file in Directory.EnumerateFiles(macOs))
            {
                if (MachO(file) is { Arm64: true, Signed: false })
                    problems.Add($"{file} is arm64 code without a signature; macOS would kill it at load.");
            }
        }
        if (plist.GetValueOrDefault("CFBundleIconFile") is { Length: > 0 } icon)
        {
            var path = Path.Combine(app, "Contents", "Resources", icon.EndsWith(".icns", StringComparison.Ordinal) ? icon : icon + ".icns");
            if (!File.Exists(path))
                problems.Add($"The bundle's icon {path} is missing.");
            else if (!File.ReadAllBytes(path).AsSpan().StartsWith("icns"u8))
                problems.Add($"{path} is not an icns file.");
        }
        return problems;
    }

    /// <summary>Whether a file is 64-bit Mach-O code, for arm64, and carries a code signature; null when it is not Mach-O.</summary>
    public static (bool Arm64, bool Signed)? MachO(string path)
    {
        const uint Magic64 = 0xFEEDFACF;
        const uint CpuArm64 = 0x0100000C;
        const uint CodeSignature = 0x1D;
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic64)
            return null;
        var arm64 = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)) == CpuArm64;
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(16));
        var offset = 32;
        for (var i = 0; i < commands && offset + 8 <= bytes.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(offset)) == CodeSignature)
                return (arm64, true);
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(offset + 4));
            if (size < 8)
                break;
            offset += size;
        }
        return (arm64, false);
    }

    /// <summary>The top-level string values of an XML property list, by key.</summary>
    public static Dictionary<string, string> ReadPlist(string path)
    {
        // Property lists carry a DOCTYPE; it is skipped, never fetched.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        using var reader = XmlReader.Create(path, settings);
        var doc = XDocument.Load(reader);
        var dict = doc.Root?.Element("dict") ?? throw new XmlException("no <dict> under <plist>");
        var values = new Dictionary<string, string>();
        foreach (var key in dict.Elements("key"))
        {
            var value = key.ElementsAfterSelf().FirstOrDefault();
            if (value?.Name.LocalName is "string")
                values[key.Value] = value.Value;
            else if (value?.Name.LocalName is "true" or "false")
                values[key.Value] = value.Name.LocalName;
        }
        return values;
    }
}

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
    const int ManifestResource = 24;

    /// <summary>
    /// The Windows program starts without a console window, carries the game's icon and a manifest that
    /// names the game at <paramref name="version"/>, and has no debugging aids beside it.
    /// </summary>
    public static List<string> WindowsExe(string exe, string version)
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
        problems.AddRange(ManifestProblems(exe, ResourceData(pe, header, ManifestResource), version));
        problems.AddRange(DebuggingFiles(Path.GetDirectoryName(Path.GetFullPath(exe))!));
        return problems;
    }

    /// <summary>What is wrong with the program's embedded manifest: it must name the game at its version.</summary>
    public static List<string> ManifestProblems(string exe, byte[]? manifest, string version)
    {
        if (manifest is null)
            return [$"{exe} has no manifest resource."];
        XElement? identity;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new MemoryStream(manifest), settings);
            identity = XDocument.Load(reader).Root?.Elements().FirstOrDefault(e => e.Name.LocalName == "assemblyIdentity");
        }
        catch (XmlException e)
        {
            return [$"{exe}'s manifest is not XML: {e.Message}"];
        }
        var problems = new List<string>();
        if (identity?.Attribute("name")?.Value is not "Octoblock")
            problems.Add($"{exe}'s manifest names the program '{identity?.Attribute("name")?.Value}', not 'Octoblock'.");
        if (identity?.Attribute("version")?.Value != version + ".0")
            problems.Add($"{exe}'s manifest says version '{identity?.Attribute("version")?.Value}', not the game's {version}.0.");
        return problems;
    }

    /// <summary>The bytes of the first resource of a numeric type (its first name, first language), or null.</summary>
    public static byte[]? ResourceData(PEReader pe, PEHeader header, int type)
    {
        var dir = header.ResourceTableDirectory;
        if (dir.Size == 0)
            return null;
        byte[] data = [.. pe.GetSectionData(dir.RelativeVirtualAddress).GetContent()];
        // Three levels (type, name, language) of IMAGE_RESOURCE_DIRECTORY, each entry an id and an offset
        // whose top bit marks a further directory; the leaf gives the data's address and size.
        var at = 0;
        for (var level = 0; level < 3; level++)
        {
            if (at + 16 > data.Length)
                return null;
            var named = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 12));
            var numbered = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 14));
            int? next = null;
            for (var i = 0; i < named + numbered && at + 16 + 8 * (i + 1) <= data.Length; i++)
            {
                var entry = at + 16 + 8 * i;
                var id = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(entry));
                if (level == 0 && (i < named || id != type))
                    continue;
                next = (int)(BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(entry + 4)) & 0x7FFFFFFF);
                break;
            }
            if (next is null)
                return null;
            at = next.Value;
        }
        if (at + 8 > data.Length)
            return null;
        var rva = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at));
        var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 4));
        var content = pe.GetSectionData(rva);
        return content.Length < size ? null : [.. content.GetContent(0, size)];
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
        if (Directory.Exists(macOs))
        {
            problems.AddRange(DebuggingFiles(macOs));
            problems.AddRange(MacMinimumProblems(macOs, plistPath, plist.GetValueOrDefault("LSMinimumSystemVersion")));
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

    /// <summary>
    /// Every Mach-O file of the bundle runs on the macOS the Info.plist promises: a library built for a later
    /// one would fail to load there after the system had let the app start.
    /// </summary>
    static List<string> MacMinimumProblems(string macOs, string plistPath, string? stated)
    {
        if (stated is null)
            return [];
        if (!Version.TryParse(stated.Contains('.', StringComparison.Ordinal) ? stated : stated + ".0", out var parsed))
            return [$"{plistPath}: LSMinimumSystemVersion '{stated}' is not a version."];
        // 15.0 and 15.0.0 are one version to macOS, not to Version's comparison.
        var promised = new Version(parsed.Major, parsed.Minor, Math.Max(parsed.Build, 0));
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(macOs, "*", SearchOption.AllDirectories))
        {
            if (MachO(file) is { MinimumOs: { } needs } && needs > promised)
                problems.Add($"{file} needs macOS {Shown(needs)} but {plistPath} says LSMinimumSystemVersion {stated}; raise it to {Shown(needs)} or build the library for {stated}.");
        }
        return problems;
    }

    /// <summary>
    /// A 64-bit Mach-O file's architecture, whether it carries a code signature, and the lowest macOS it
    /// was built for (LC_BUILD_VERSION's minos, or the older LC_VERSION_MIN_MACOSX); null when it is not
    /// Mach-O. A universal file answers for its strictest slice.
    /// </summary>
    public static (bool Arm64, bool Signed, Version? MinimumOs)? MachO(string path)
    {
        const uint FatMagic = 0xCAFEBABE;
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length >= 8 && BinaryPrimitives.ReadUInt32BigEndian(bytes) == FatMagic)
        {
            // fat_header then fat_arch records (cputype, subtype, offset, size, align), all big-endian.
            var count = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(4));
            (bool, bool, Version?)? result = null;
            for (var i = 0; i < count && 8 + 20 * (i + 1) <= bytes.Length; i++)
            {
                var offset = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8 + 20 * i + 8));
                var size = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8 + 20 * i + 12));
                if (offset >= bytes.Length || size > bytes.Length - offset)
                    continue;
                if (MachOSlice(bytes.AsSpan((int)offset, (int)size)) is not { } slice)
                    continue;
                result = result is not { } r ? slice
                    : (r.Item1 || slice.Arm64, r.Item2 && slice.Signed, Max(r.Item3, slice.MinimumOs));
            }
            return result;
        }
        return MachOSlice(bytes);
    }

    static Version? Max(Version? a, Version? b) => a is null ? b : b is null ? a : a > b ? a : b;

    static (bool Arm64, bool Signed, Version? MinimumOs)? MachOSlice(ReadOnlySpan<byte> bytes)
    {
        const uint Magic64 = 0xFEEDFACF;
        const uint CpuArm64 = 0x0100000C;
        const uint CodeSignature = 0x1D;
        const uint VersionMinMacOs = 0x24;
        const uint BuildVersion = 0x32;
        const uint PlatformMacOs = 1;
        if (bytes.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic64)
            return null;
        var arm64 = BinaryPrimitives.ReadUInt32LittleEndian(bytes[4..]) == CpuArm64;
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(bytes[16..]);
        var offset = 32;
        var signed = false;
        Version? minimum = null;
        for (var i = 0; i < commands && offset + 8 <= bytes.Length; i++)
        {
            var command = BinaryPrimitives.ReadUInt32LittleEndian(bytes[offset..]);
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes[(offset + 4)..]);
            if (size < 8 || size > bytes.Length - offset)
                break;
            if (command == CodeSignature)
                signed = true;
            // build_version_command: cmd, cmdsize, platform, minos; version_min_command: cmd, cmdsize, version.
            else if (command == BuildVersion && size >= 16 && BinaryPrimitives.ReadUInt32LittleEndian(bytes[(offset + 8)..]) == PlatformMacOs)
                minimum = Max(minimum, PackedVersion(BinaryPrimitives.ReadUInt32LittleEndian(bytes[(offset + 12)..])));
            else if (command == VersionMinMacOs && size >= 12)
                minimum = Max(minimum, PackedVersion(BinaryPrimitives.ReadUInt32LittleEndian(bytes[(offset + 8)..])));
            offset += size;
        }
        return (arm64, signed, minimum);
    }

    // Mach-O packs a version as xxxx.yy.zz in nibbles: 0x000F0000 is 15.0.0.
    static Version PackedVersion(uint v) => new((int)(v >> 16), (int)((v >> 8) & 0xFF), (int)(v & 0xFF));

    /// <summary>A macOS version as Apple writes it: 15.0, or 15.0.1.</summary>
    public static string Shown(Version v) => v.Build > 0 ? v.ToString(3) : v.ToString(2);

    /// <summary>The lowest glibc the Linux build is said to need (README says it); no file in the build may need a later one.</summary>
    public static readonly Version LinuxGlibcFloor = new(2, 35);

    /// <summary>
    /// The Linux build: no file in it needs a glibc above <see cref="LinuxGlibcFloor"/>, it carries its
    /// desktop entry and icon, and no debugging aids.
    /// </summary>
    public static List<string> LinuxBuild(string dir)
    {
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            if (GlibcNeeded(file) is { } needs && needs > LinuxGlibcFloor)
                problems.Add($"{file} needs glibc {needs}, above the {LinuxGlibcFloor} the release says it needs.");
        }
        problems.AddRange(DesktopEntryProblems(dir));
        problems.AddRange(DebuggingFiles(dir));
        return problems;
    }

    /// <summary>
    /// The highest GLIBC_x.y version an ELF file asks for in its version needs (.gnu.version_r), or null
    /// when it is not a 64-bit little-endian ELF file or needs none.
    /// </summary>
    public static Version? GlibcNeeded(string path)
    {
        const uint VersionNeeds = 0x6FFFFFFE;
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 64 || !bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x7F, (byte)'E', (byte)'L', (byte)'F']) || bytes[4] != 2 || bytes[5] != 1)
            return null;
        var span = bytes.AsSpan();
        var sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (entrySize < 64 || sectionsAt == 0 || sectionsAt + (ulong)entrySize * count > (ulong)bytes.Length)
            return null;
        Version? highest = null;
        for (var i = 0; i < count; i++)
        {
            // Elf64_Shdr: name, type, flags, addr, offset (0x18), size (0x20), link (0x28), info (0x2C).
            var header = span.Slice((int)sectionsAt + i * entrySize, entrySize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != VersionNeeds)
                continue;
            var at = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var needs = BinaryPrimitives.ReadUInt32LittleEndian(header[0x2C..]);
            if (link >= count || at + size > (ulong)bytes.Length)
                return null;
            var strings = span.Slice((int)sectionsAt + (int)link * entrySize, entrySize);
            var stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt + stringsSize > (ulong)bytes.Length)
                return null;
            var table = span.Slice((int)stringsAt, (int)stringsSize);
            // Elf64_Verneed: version, count, file, aux (8), next (12); Elf64_Vernaux: hash, flags, other, name (8), next (12).
            var need = (int)at;
            for (var n = 0; n < needs && need + 16 <= (int)(at + size); n++)
            {
                var auxCount = BinaryPrimitives.ReadUInt16LittleEndian(span[(need + 2)..]);
                var aux = need + (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(need + 8)..]);
                for (var a = 0; a < auxCount && aux + 16 <= bytes.Length; a++)
                {
                    var name = BinaryPrimitives.ReadUInt32LittleEndian(span[(aux + 8)..]);
                    if (name < table.Length)
                    {
                        var end = table[(int)name..].IndexOf((byte)0);
                        var text = System.Text.Encoding.ASCII.GetString(end < 0 ? table[(int)name..] : table.Slice((int)name, end));
                        if (text.StartsWith("GLIBC_", StringComparison.Ordinal) && Version.TryParse(text["GLIBC_".Length..], out var v))
                            highest = Max(highest, v);
                    }
                    var nextAux = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(aux + 12)..]);
                    if (nextAux == 0)
                        break;
                    aux += nextAux;
                }
                var next = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(need + 12)..]);
                if (next == 0)
                    break;
                need += next;
            }
        }
        return highest;
    }

    /// <summary>The Linux archive's desktop entry names the game, its program and its icon, and the icon is there.</summary>
    static List<string> DesktopEntryProblems(string dir)
    {
        var entry = Path.Combine(dir, "Octoblock.desktop");
        if (!File.Exists(entry))
            return [$"{dir} has no Octoblock.desktop."];
        var problems = new List<string>();
        var lines = File.ReadAllLines(entry);
        if (lines.FirstOrDefault(l => l.Length > 0 && l[0] != '#') != "[Desktop Entry]")
            problems.Add($"{entry} does not start with [Desktop Entry].");
        var values = lines.Select(l => l.Split('=', 2)).Where(p => p.Length == 2).GroupBy(p => p[0]).ToDictionary(g => g.Key, g => g.First()[1]);
        foreach (var (key, expected) in new[] { ("Type", "Application"), ("Name", "Octoblock") })
        {
            if (values.GetValueOrDefault(key) != expected)
                problems.Add($"{entry}: {key} is '{values.GetValueOrDefault(key)}', not '{expected}'.");
        }
        if (!values.ContainsKey("Exec"))
            problems.Add($"{entry} has no Exec.");
        var icon = Path.Combine(dir, "Octoblock.png");
        if (!File.Exists(icon) || !File.ReadAllBytes(icon).AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']))
            problems.Add($"{icon}, the icon the desktop entry shows, is missing or not a PNG.");
        return problems;
    }

    /// <summary>Symbol files and the crash-dump writer are for developers; a player's build carries none.</summary>
    public static List<string> DebuggingFiles(string dir) =>
        [.. Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetExtension(f) is ".pdb" or ".dbg" || Path.GetFileNameWithoutExtension(f) == "createdump")
            .Select(f => $"{f} is a debugging file; a player's build carries none.")];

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

/*
 * Tests what goes into a release. The committed icon files are unpacked and compared pixel by
 * pixel with the game's art, scaled during the test. Mac bundles and Linux builds are assembled in
 * a temporary directory with one named fault, and ReleaseCheck must report that fault, while the
 * build without a fault must pass. The remaining tests hold the Windows manifest, the plist, the
 * README and the packaged native libraries to the same versions. Inputs come from the repository
 * root and from the runtimes folder beside the built desktop program, so that program has to be
 * built first.
 */
using System.Buffers.Binary;
using Octoblock.Engine;
using Octoblock.Game.Scene;
using Octoblock.Release;
using Octoblock.Tests.EndToEnd;

namespace Octoblock.Tests.Release;

/// <summary>The files a player's build is made of: the icons made from the game's art, and the checks each system's build must pass.</summary>
public sealed class ReleaseFilesTests : IDisposable
{
    static readonly string Root = FindRoot();
    /// <summary>
    /// The art is made on first use and then shared, so tests that never look at an icon do not pay
    /// for it.
    /// </summary>
    static readonly Lazy<Image> Art = new(GameArt.WindowIcon);
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own directory and Dispose
    /// removes it afterwards, even when the test fails.
    /// </summary>
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("octoblock-release-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// Walks up from the test binaries to the first folder that holds the solution file. Past the
    /// drive's root, Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Octoblock.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException($"No Octoblock.slnx above {AppContext.BaseDirectory}.");
    }

    const string Remake = "remake them: dotnet run --project tools/Octoblock.Release -- icons src/Octoblock.Desktop/Packaging";

    [Fact]
    public void The_committed_windows_icon_holds_the_game_icon_art_at_every_size()
    {
        var ico = File.ReadAllBytes(Path.Combine(Root, "src", "Octoblock.Desktop", "Packaging", "Octoblock.ico"));
        // An ICO file is little-endian and starts with six bytes: a reserved word, the type, where
        // 1 means icon, and the number of images.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);
        for (var i = 0; i < count; i++)
        {
            // Directory entries of 16 bytes follow the header and must be in the order of
            // IcoSizes.
            var entry = ico.AsSpan(6 + 16 * i);
            var px = IconFiles.IcoSizes[i];
            // The width is a single byte, so 256 is stored as 0, while 48 stays 48.
            Assert.Equal(px % 256, entry[0]);
            // Bytes 8 to 11 of the entry hold the image's length and bytes 12 to 15 its offset
            // from the start of the file.
            var size = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            AssertShowsArt(ico.AsSpan(offset, size).ToArray(), px, $"the {px} px icon in Octoblock.ico");
        }
    }

    [Fact]
    public void The_committed_mac_icon_holds_the_game_icon_art_in_every_entry()
    {
        var icns = File.ReadAllBytes(Path.Combine(Root, "src", "Octoblock.Desktop", "Packaging", "Octoblock.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        // An ICNS file is big-endian, and the length in its header counts the whole file,
        // including these first eight bytes.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var pos = 8;
        foreach (var (type, px) in IconFiles.IcnsEntries)
        {
            Assert.Equal(type, System.Text.Encoding.ASCII.GetString(icns, pos, 4));
            // An entry's length includes its own eight bytes of type and length. The image is
            // therefore length - 8 bytes long, while the step to the next entry is the full
            // length.
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(pos + 4));
            AssertShowsArt(icns.AsSpan(pos + 8, length - 8).ToArray(), px, $"the {type} entry of Octoblock.icns");
            pos += length;
        }
        // Ending exactly at the file's length shows that no further entry follows the expected
        // ones.
        Assert.Equal(icns.Length, pos);
    }

    /// <summary>
    /// Reads one embedded PNG back and counts the pixels that differ from the art at that size. The
    /// reader takes a path, so the bytes go through a scratch file that each call overwrites.
    /// </summary>
    void AssertShowsArt(byte[] png, int px, string what)
    {
        var path = Path.Combine(_dir.FullName, "entry.png");
        File.WriteAllBytes(path, png);
        var image = PngImage.Read(path);
        Assert.Equal((px, px), (image.Width, image.Height));
        var expected = IconFiles.Scale(Art.Value, px);
        var differing = 0;
        for (var y = 0; y < px; y++)
        {
            for (var x = 0; x < px; x++)
            {
                var c = expected.GetPixel(x, y);
                // Alpha must match everywhere, but colour only where the pixel is visible, since a
                // fully transparent pixel may carry any colour. The channels are packed as red,
                // green, blue: 255, 128, 0 becomes 0xFF8000.
                if (c.A8 != image.Alpha(x, y) || (c.A8 > 0 && ((c.R8 << 16) | (c.G8 << 8) | c.B8) != image.Rgb(x, y)))
                    differing++;
            }
        }
        Assert.True(differing == 0, $"{differing} pixels of {what} differ from today's icon art; {Remake}.");
    }

    // What a broken bundle looks like, and the message that names it.
    public static TheoryData<string, string> BrokenBundles => new()
    {
        { "no plist", "has no Contents/Info.plist" },
        { "not a plist", "is not a property list" },
        { "no program", "The bundle's program" },
        { "no icon", "The bundle's icon" },
        { "no content", "content folder" },
        { "unsigned arm64", "arm64 code without a signature" },
        { "library type", "CFBundlePackageType is FMWK" },
        { "library for a later macOS", "needs macOS 16.0 but" },
        { "symbol file", "is a debugging file" },
    };

    /// <summary>
    /// The first column is a key that MakeBundle compares as text. A key spelt differently there
    /// would build an intact bundle, and the expected message would not appear.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenBundles))]
    public void A_mac_bundle_missing_a_part_is_refused_by_name(string fault, string message)
    {
        var app = MakeBundle(fault);

        var problems = ReleaseCheck.MacBundle(app);

        // One fault may lead to several problems, so only the presence of the expected message is
        // checked.
        Assert.Contains(problems, p => p.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_bundle_made_from_the_release_plist_passes()
    {
        // The baseline for the broken bundles: it shows that the fixture itself causes no problem,
        // so those reports come from the fault.
        var problems = ReleaseCheck.MacBundle(MakeBundle(fault: null));

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>A bundle as make-release.sh lays it out, with one part broken.</summary>
    string MakeBundle(string? fault)
    {
        var app = Path.Combine(_dir.FullName, "Octoblock.app");
        var macOs = Directory.CreateDirectory(Path.Combine(app, "Contents", "MacOS")).FullName;
        var resources = Directory.CreateDirectory(Path.Combine(app, "Contents", "Resources")).FullName;
        var plist = File.ReadAllText(Path.Combine(Root, "tools", "release", "Info.plist.in")).Replace("@VERSION@", "1.2.3", StringComparison.Ordinal);
        if (fault == "library type")
            plist = plist.Replace("<string>APPL</string>", "<string>FMWK</string>", StringComparison.Ordinal);
        // Cutting the end removes the closing tag, so the text no longer parses as XML.
        if (fault == "not a plist")
            plist = plist[..^20];
        if (fault != "no plist")
            File.WriteAllText(Path.Combine(app, "Contents", "Info.plist"), plist);
        if (fault != "no program")
        {
            var program = Path.Combine(macOs, "Octoblock");
            File.WriteAllBytes(program, MachO(signed: fault != "unsigned arm64"));
            // File.SetUnixFileMode is not supported on Windows. Elsewhere a newly written file has
            // no execute permission, which a bundle's program needs.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        if (fault != "no icon")
            File.Copy(Path.Combine(Root, "src", "Octoblock.Desktop", "Packaging", "Octoblock.icns"), Path.Combine(resources, "Octoblock.icns"));
        if (fault != "no content")
            Directory.CreateDirectory(Path.Combine(macOs, "content"));
        // The program still targets macOS 13 here; only this library asks for 16, so the check has
        // to look at the libraries as well as the main program.
        if (fault == "library for a later macOS")
            File.WriteAllBytes(Path.Combine(macOs, "libraylib.dylib"), MachO(signed: true, minimumOs: 16));
        if (fault == "symbol file")
            File.WriteAllText(Path.Combine(macOs, "Octoblock.pdb"), "");
        return app;
    }

    /// <summary>The smallest arm64 Mach-O header: a code signature command or not, and the macOS it is built for.</summary>
    static byte[] MachO(bool signed, int minimumOs = 13)
    {
        // A 32 byte header is followed by two load commands of 16 and 24 bytes, 72 in all. The
        // sizes and offsets written below must keep to this layout.
        var bytes = new byte[32 + 16 + 24];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, 0xFEEDFACF);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), 0x0100000C);
        // The header states two commands and their total size, 40 bytes; a reader uses these to
        // walk the list.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(16), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(20), 16 + 24);
        // The signature's command (0x1D) or a symbol table's (0x02), then the build version's (0x32): macOS, minos.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(32), signed ? 0x1Du : 0x02u);
        // Each command carries its own size, which leads to the next one: 32 + 16 = 48, where the
        // build version command starts.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(36), 16);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(48), 0x32);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(52), 24);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(56), 1);
        // The version is packed with the major number in the upper 16 bits, then a byte each for
        // minor and patch. 13 becomes 0x000D0000, read as 13.0.0.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(60), (uint)minimumOs << 16);
        return bytes;
    }

    static string BuiltRuntimes => Path.Combine(Path.GetDirectoryName(DesktopProcess.DllPath)!, "runtimes");

    static string Readme => File.ReadAllText(Path.Combine(Root, "README.md"));

    // The raylib the package ships is what the macOS builds carry: the Info.plist may not promise less.
    [Theory]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void The_release_plist_states_a_macOS_the_packaged_window_library_runs_on(string rid)
    {
        // The template is read as it stands: the version placeholder is not filled in, because
        // only the minimum system version matters here.
        var stated = ReleaseCheck.ReadPlist(Path.Combine(Root, "tools", "release", "Info.plist.in"))["LSMinimumSystemVersion"];
        var library = ReleaseCheck.MachO(Path.Combine(BuiltRuntimes, rid, "native", "libraylib.dylib"));

        Assert.NotNull(library?.MinimumOs);
        // Version.Parse needs at least two parts, so a bare "13" has to become "13.0" before it
        // can be compared.
        Assert.True(library.Value.MinimumOs <= Version.Parse(stated + ".0"), $"libraylib.dylib needs macOS {library.Value.MinimumOs}; Info.plist.in says {stated}.");
        // The README must use this exact wording, so a change of the minimum has to be made in
        // both places.
        Assert.Contains($"macOS {stated} or later", Readme, StringComparison.Ordinal);
    }

    // What a broken Linux build looks like, and the message that names it.
    public static TheoryData<string?, string> LinuxBuilds => new()
    {
        { null, "" },
        { "newer glibc", "needs glibc 2.99, above the 2.35" },
        { "no desktop entry", "has no Octoblock.desktop" },
        { "no icon", "Octoblock.png, the icon the desktop entry shows, is missing" },
        { "createdump", "createdump is a debugging file" },
    };

    [Theory]
    [MemberData(nameof(LinuxBuilds))]
    public void A_linux_build_is_checked_for_its_glibc_floor_desktop_entry_and_debugging_files(string? fault, string message)
    {
        var build = _dir.CreateSubdirectory("Octoblock").FullName;
        // The fault is patched into this copy in memory, so the packaged library on disk stays as
        // it is for the other tests.
        var library = File.ReadAllBytes(Path.Combine(BuiltRuntimes, "linux-x64", "native", "libraylib.so"));
        if (fault == "newer glibc")
        {
            // The newest version the library asks for, renamed in its string table: the same length, a later glibc.
            var at = library.AsSpan().IndexOf("GLIBC_2.35\0"u8);
            // IndexOf gives -1 when the name is absent. Stopping here gives a clear message
            // instead of a range error from the copy below. The terminating zero in the search
            // keeps it from matching a longer name.
            Assert.True(at > 0, "libraylib.so no longer asks for GLIBC_2.35; the fixture needs another name.");
            "GLIBC_2.99"u8.CopyTo(library.AsSpan(at));
        }
        File.WriteAllBytes(Path.Combine(build, "libraylib.so"), library);
        var packaging = Path.Combine(Root, "src", "Octoblock.Desktop", "Packaging");
        if (fault != "no desktop entry")
            File.Copy(Path.Combine(packaging, "Octoblock.desktop"), Path.Combine(build, "Octoblock.desktop"));
        if (fault != "no icon")
            File.Copy(Path.Combine(packaging, "Octoblock.png"), Path.Combine(build, "Octoblock.png"));
        if (fault == "createdump")
            File.WriteAllText(Path.Combine(build, "createdump"), "");

        var problems = ReleaseCheck.LinuxBuild(build);

        // The row without a fault demands an empty list and ignores its message; the others need
        // only their own message among the problems.
        if (fault is null)
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        else
            Assert.Contains(problems, p => p.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void The_packaged_window_library_needs_the_glibc_the_readme_states()
    {
        var needs = ReleaseCheck.GlibcNeeded(Path.Combine(BuiltRuntimes, "linux-x64", "native", "libraylib.so"));

        // Equality is stricter than a limit: the test also fails when the library needs an older
        // glibc than the stated floor, so the floor follows the library both ways.
        Assert.Equal(ReleaseCheck.LinuxGlibcFloor, needs);
        Assert.Contains($"glibc {ReleaseCheck.LinuxGlibcFloor} or later", Readme, StringComparison.Ordinal);
    }

    // The manifest as the build writes it from its template, and two that do not name the game at its version.
    [Theory]
    [InlineData("Octoblock", "1.2.3.0", null)]
    [InlineData("MyApplication.app", "1.2.3.0", "names the program 'MyApplication.app'")]
    [InlineData("Octoblock", "1.0.0.0", "says version '1.0.0.0', not the game's 1.2.3.0")]
    public void The_windows_manifest_must_name_the_game_at_its_version(string name, string version, string? message)
    {
        var template = File.ReadAllText(Path.Combine(Root, "src", "Octoblock.Desktop", "Packaging", "Octoblock.manifest.in"));
        // In the rows that keep the name, the second replacement puts back the same text, so only
        // the version differs from the template.
        var manifest = template.Replace("@VERSION@", version, StringComparison.Ordinal).Replace("name=\"Octoblock\"", $"name=\"{name}\"", StringComparison.Ordinal);

        // The game's version has three parts and the manifest's four, so 1.2.3 must be matched by
        // 1.2.3.0.
        var problems = ReleaseCheck.ManifestProblems("Octoblock.exe", System.Text.Encoding.UTF8.GetBytes(manifest), "1.2.3");

        if (message is null)
            Assert.Empty(problems);
        else
            Assert.Contains(problems, p => p.Contains(message, StringComparison.Ordinal));
    }
}

/*
 * Compares the icon files kept in the source tree with icons scaled afresh from the game's art,
 * and runs ReleaseCheck.MacBundle on bundles built in a temporary folder. The icon tests walk the
 * .ico and .icns containers by hand and pass each embedded PNG to AssertShowsArt. The bundle tests
 * let MakeBundle lay out an app with at most one part broken and then read the list of problems.
 * Inputs are found through Root, so the tests have to run from a folder somewhere below the
 * solution file.
 */
using System.Buffers.Binary;
using Octoblock.Engine;
using Octoblock.Game;
using Octoblock.Release;
using Octoblock.Tests.EndToEnd;

namespace Octoblock.Tests.Release;

/// <summary>The files a player's build is made of: the icons made from the game's art, and the macOS bundle's checks.</summary>
public sealed class ReleaseFilesTests : IDisposable
{
    static readonly string Root = FindRoot();
    /// <summary>
    /// Lazy, so the art is made on first use and then shared by the icon tests, while the bundle
    /// tests do not pay for it.
    /// </summary>
    static readonly Lazy<Image> Art = new(GameArt.WindowIcon);
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder and
    /// MakeBundle always starts from an empty one.
    /// </summary>
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("octoblock-release-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file. Parent is null
    /// above the drive's root, which ends the loop and leads to the exception.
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
        // An .ico file starts with a 6-byte little-endian header, with the type at byte 2 (1 means
        // icon) and the image count at byte 4. The 16-byte directory entries follow, so entry i
        // starts at 6 + 16 * i.
        var ico = File.ReadAllBytes(Path.Combine(Root, "src", "Octoblock.Desktop", "Packaging", "Octoblock.ico"));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i);
            var px = IconFiles.IcoSizes[i];
            // The width is a single byte and 256 does not fit, so the format stores it as 0: 256 %
            // 256 is 0, while 48 stays 48.
            Assert.Equal(px % 256, entry[0]);
            // Bytes 8 and 12 of an entry hold the image's length and its offset from the start of
            // the file.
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
        // Numbers in an .icns file are big-endian, and the length in its header counts the whole
        // file, the 8 header bytes included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var pos = 8;
        foreach (var (type, px) in IconFiles.IcnsEntries)
        {
            Assert.Equal(type, System.Text.Encoding.ASCII.GetString(icns, pos, 4));
            // An entry's length includes its own 8 bytes of type and length, so the PNG takes
            // length - 8 bytes and the next entry starts at pos + length.
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(pos + 4));
            AssertShowsArt(icns.AsSpan(pos + 8, length - 8).ToArray(), px, $"the {type} entry of Octoblock.icns");
            pos += length;
        }
        // Ending exactly on the file's length shows that no entry follows the ones listed in
        // IcnsEntries.
        Assert.Equal(icns.Length, pos);
    }

    /// <summary>
    /// PngImage reads from a path, so the bytes go through a file in the test's folder, overwritten
    /// on each call. Differences are counted over the whole image so that the failure can report
    /// how many pixels changed.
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
                // Alpha has to match everywhere, but colour only where alpha is above zero, since
                // the colour of a fully transparent pixel cannot be seen. The channels are packed
                // as red, green, blue to match Rgb.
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
    };

    [Theory]
    [MemberData(nameof(BrokenBundles))]
    public void A_mac_bundle_missing_a_part_is_refused_by_name(string fault, string message)
    {
        var app = MakeBundle(fault);

        var problems = ReleaseCheck.MacBundle(app);

        // Looks for one matching problem and allows others beside it, since a single broken part
        // may be reported in more than one way.
        Assert.Contains(problems, p => p.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_bundle_made_from_the_release_plist_passes()
    {
        // The counterpart to the broken cases: with no fault the same layout must give no
        // problems, so a refusal there comes from the broken part.
        var problems = ReleaseCheck.MacBundle(MakeBundle(fault: null));

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>A bundle as make-release.sh lays it out, with one part broken.</summary>
    string MakeBundle(string? fault)
    {
        var app = Path.Combine(_dir.FullName, "Octoblock.app");
        var macOs = Directory.CreateDirectory(Path.Combine(app, "Contents", "MacOS")).FullName;
        var resources = Directory.CreateDirectory(Path.Combine(app, "Contents", "Resources")).FullName;
        // The plist comes from the template the release uses, with only the version filled in, so
        // a change to the template is checked here too.
        var plist = File.ReadAllText(Path.Combine(Root, "tools", "release", "Info.plist.in")).Replace("@VERSION@", "1.2.3", StringComparison.Ordinal);
        if (fault == "library type")
            plist = plist.Replace("<string>APPL</string>", "<string>FMWK</string>", StringComparison.Ordinal);
        // Cutting off the last 20 characters removes the end of the XML and leaves it unfinished.
        if (fault == "not a plist")
            plist = plist[..^20];
        if (fault != "no plist")
            File.WriteAllText(Path.Combine(app, "Contents", "Info.plist"), plist);
        if (fault != "no program")
        {
            var program = Path.Combine(macOs, "Octoblock");
            File.WriteAllBytes(program, MachO(signed: fault != "unsigned arm64"));
            // Written files do not get the execute permission by themselves. SetUnixFileMode is
            // not supported on Windows, so it is skipped there.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        if (fault != "no icon")
            File.Copy(Path.Combine(Root, "src", "Octoblock.Desktop", "Packaging", "Octoblock.icns"), Path.Combine(resources, "Octoblock.icns"));
        if (fault != "no content")
            Directory.CreateDirectory(Path.Combine(macOs, "content"));
        return app;
    }

    /// <summary>The smallest arm64 Mach-O header, with or without a code signature command.</summary>
    static byte[] MachO(bool signed)
    {
        // 32 bytes for the 64-bit Mach-O header and 16 for its one load command. Fields that are
        // not written stay zero.
        var bytes = new byte[32 + 16];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, 0xFEEDFACF);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), 0x0100000C);
        // The number of load commands and their total size. They must agree with what follows the
        // header: one command, whose own size field also says 16.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(16), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(20), 16);
        // One load command: the signature's (0x1D) or a symbol table's (0x02).
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(32), signed ? 0x1Du : 0x02u);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(36), 16);
        return bytes;
    }
}

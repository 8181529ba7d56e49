/*
 * Builds damaged copies of the game's content files and sorts what the loaders do with them.
 * Targets, LevelIndex and TutorialSteps pair a file's intact bytes with a function that reads
 * bytes as the game does. Mutate makes a damaged copy of those bytes, and Run feeds it to the
 * target and turns the result or exception into a FuzzOutcome. Most targets parse from memory, but
 * the level index and the tutorial are read as whole folders, so their targets write into a
 * scratch folder first.
 */
using System.Text;
using System.Text.Json;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Audio;
using Octoblock.Game.Board;
using Octoblock.Game.Daily;
using Octoblock.Game.Dev;
using Octoblock.Game.Editor;
using Octoblock.Game.Flow;
using Octoblock.Game.Generation;
using Octoblock.Game.Host;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Replays;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Game.Shapes;
using Octoblock.Game.Stats;
using Octoblock.Game.Trials;
using Octoblock.Game.UI;

namespace Octoblock.ContentFuzz;

/// <summary>A content file and the game's own way of reading its bytes; a refusal must be a <see cref="ContentException"/> naming it.</summary>
public sealed record FuzzTarget(string File, byte[] Original, Func<byte[], object?> Read, Func<ContentException, bool>? NamesIt = null)
{
    /// <summary>
    /// Without a NamesIt the match is exact, so the reader must be given the very name stored in
    /// File.
    /// </summary>
    public bool Named(ContentException e) => NamesIt?.Invoke(e) ?? e.File == File;

    public override string ToString() => File;
}

/// <summary>
/// How one read ended, as Run sorts it by the exception that came out, if any.
/// </summary>
public enum FuzzOutcome
{
    /// <summary>
    /// Reading returned normally; damage can leave a file valid, so this is no failure.
    /// </summary>
    Accepted,
    Refused,
    /// <summary>
    /// Also given when the right file is named but the message is empty or spans several lines.
    /// </summary>
    RefusedNamingAnotherFile,
    Crashed,
}

/// <summary>Damages content bytes the way disks, editors and hands do, and reads them back through the game's loaders.</summary>
public static class ContentMutations
{
    static readonly byte[][] Tokens =
    [
        "null"u8.ToArray(), "\\uD800"u8.ToArray(), "\\uDFFF\\uD800"u8.ToArray(), "\\u0000"u8.ToArray(), "1e999"u8.ToArray(), "-0"u8.ToArray(),
        "\"\""u8.ToArray(), "[]"u8.ToArray(), "{}"u8.ToArray(), "2147483648"u8.ToArray(), "NaN"u8.ToArray(), ","u8.ToArray(),
        "\"x\": 1,"u8.ToArray(), "/* */"u8.ToArray(), "\"Good, Nice\""u8.ToArray(), "\"##8CF5A6\""u8.ToArray(), "\"../x.wav\""u8.ToArray(),
        [0xEF, 0xBB, 0xBF], [0xC3], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0x00], [0xFF, 0xFF],
    ];

    /// <summary>
    /// Single bytes that overwrite one place, among them the characters that give JSON its
    /// structure.
    /// </summary>
    static readonly byte[] Interesting = [0x00, 0x01, 0x7F, 0x80, 0xFF, (byte)'"', (byte)'\\', (byte)'{', (byte)'}', (byte)'[', (byte)']', (byte)',', (byte)':', (byte)'-', (byte)'0', (byte)'9', (byte)'e', 0xC3, 0xED];

    /// <summary>One to three damages to a copy of <paramref name="original"/>.</summary>
    public static byte[] Mutate(byte[] original, Random random)
    {
        // A copy, because the target's original bytes are used again for the next damage.
        var b = new List<byte>(original);
        var steps = 1 + random.Next(3);
        for (var s = 0; s < steps; s++)
        {
            // An earlier step may have cut everything away, or the original was empty. There is no
            // index to pick then, so a token gives the next step something to damage.
            if (b.Count == 0)
            {
                b.AddRange(Tokens[random.Next(Tokens.Length)]);
                continue;
            }
            var at = random.Next(b.Count);
            // 7 and 9 have no case of their own and go to the default, so the edge values come up
            // twice as often as any other damage.
            switch (random.Next(10))
            {
                case 8:
                    // Keeps the syntax: a digit becomes another digit, a letter another letter, so the loaders' checks get the value.
                    var c = b[at];
                    // The pick may equal the old byte, so this step can change nothing. Letters
                    // may change case, and other bytes, quotes and brackets included, become one
                    // of five marks.
                    if (c is >= (byte)'0' and <= (byte)'9')
                        b[at] = (byte)('0' + random.Next(10));
                    else if (c is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z')
                        b[at] = (byte)((random.Next(2) == 0 ? 'a' : 'A') + random.Next(26));
                    else
                        b[at] = (byte)".#-_ "[random.Next(5)];
                    break;
                case 0:
                    // Flips one bit, which always changes the byte: '0' (0x30) with bit 0 flipped
                    // is '1'.
                    b[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    b[at] = (byte)random.Next(256);
                    break;
                case 2:
                    b[at] = Interesting[random.Next(Interesting.Length)];
                    break;
                case 3:
                    // Drops 1 to 16 bytes, fewer when the end is closer.
                    b.RemoveRange(at, Math.Min(b.Count - at, 1 + random.Next(16)));
                    break;
                case 4:
                    var length = Math.Min(b.Count - at, 1 + random.Next(32));
                    // Repeats a run of 1 to 32 bytes at a random place. GetRange makes its own
                    // list, so inserting into the source is fine.
                    b.InsertRange(random.Next(b.Count), b.GetRange(at, length));
                    break;
                case 5:
                    b.InsertRange(at, Tokens[random.Next(Tokens.Length)]);
                    break;
                case 6:
                    // Cuts the file off at this point, as an unfinished write would; at 0 nothing
                    // is left.
                    b.RemoveRange(at, b.Count - at);
                    break;
                default:
                    // Offsets and counts in binary files: overwrite two or four bytes with an edge value.
                    ReadOnlySpan<uint> edges = [0, 1, 0x7F, 0x80, 0xFF, 0x7FFF, 0x8000, 0xFFFF, 0x7FFFFFFF, 0xFFFFFFFF];
                    // One time in three a random number, otherwise an edge.
                    var value = random.Next(3) == 0 ? (uint)random.Next() : edges[random.Next(edges.Length)];
                    var width = random.Next(2) == 0 ? 2 : 4;
                    // Writes the low bytes, highest first: 0x7FFF becomes 7F FF in two bytes and
                    // 00 00 7F FF in four. It stops at the end of the data, so the length stays
                    // the same.
                    for (var k = 0; k < width && at + k < b.Count; k++)
                        b[at + k] = (byte)(value >> (8 * (width - 1 - k)));
                    break;
            }
        }
        return [.. b];
    }

    /// <summary>Reads one damaged copy; <paramref name="crash"/> is the exception that escaped, if any.</summary>
    public static FuzzOutcome Run(FuzzTarget target, byte[] bytes, out Exception? crash)
    {
        crash = null;
        try
        {
            // The value read is dropped; only whether reading throws counts.
            target.Read(bytes);
            return FuzzOutcome.Accepted;
        }
        catch (ContentException e)
        {
            // Set for a proper refusal too, so the caller can show its message; tell a crash by
            // the outcome, not by this being non-null.
            crash = e;
            return target.Named(e) && e.Message.Length > 0 && !e.Message.Contains('\n', StringComparison.Ordinal)
                ? FuzzOutcome.Refused
                : FuzzOutcome.RefusedNamingAnotherFile;
        }
#pragma warning disable CA1031 // Counting every escape is the point.
        catch (Exception e)
#pragma warning restore CA1031
        {
            // Anything but a ContentException lands here, even an exception that describes the
            // damage well, because loaders must refuse with their own type.
            crash = e;
            return FuzzOutcome.Crashed;
        }
    }

    /// <summary>Every content file the game reads through the content reader, with the reader the game uses for it.</summary>
    public static List<FuzzTarget> Targets()
    {
        var targets = new List<FuzzTarget>();
        void Add(string relative, Func<byte[], string, object?> read)
        {
            // The same name goes to the target and to the loader, which is what lets Named compare
            // them exactly.
            var file = ContentReader.DisplayName(relative);
            targets.Add(new FuzzTarget(file, File.ReadAllBytes(ContentPaths.Combine(relative)), b => read(b, file)));
        }

        // Sorted by ordinal, so the order of targets does not hang on the file system or the
        // culture.
        foreach (var name in Directory.GetFiles(ContentPaths.Combine("generator"), "*.json").Order(StringComparer.Ordinal))
            Add("generator/" + Path.GetFileName(name), (b, f) => ShapeAlgorithmConfigLoader.Parse(b, f, ShapeTemplates.All));
        Add("words/" + PraiseWords.FileName, (b, f) => PraiseWords.Parse(b, f));
        var sounds = ContentPaths.Combine("sounds");
        var music = ContentPaths.Combine("music");
        Add("sounds/" + SoundContent.SoundPackFile, (b, f) => SoundContent.ParseSoundPack(b, f, sounds));
        Add("music/" + SoundContent.MusicFile, (b, f) => SoundContent.ParseMusics(b, f, music));

        // Read once from the intact index, so a level that is refused is refused for its own
        // damage.
        var legend = Legend();
        foreach (var name in Directory.GetFiles(ContentPaths.Combine("levels"), "*.json").Order(StringComparer.Ordinal))
        {
            // The index is not a level; LevelIndex makes its target.
            if (Path.GetFileName(name) == LevelLoader.IndexFileName)
                continue;
            Add("levels/" + Path.GetFileName(name), (b, f) => LevelLoader.ParseLevel(b, f, legend));
        }

        foreach (var folder in new[] { "sounds", "music" })
        {
            foreach (var name in Directory.GetFiles(ContentPaths.Combine(folder), "*.wav").Order(StringComparer.Ordinal))
            {
                // As the sound list reads a clip: the parser's refusals become content errors.
                Add($"{folder}/{Path.GetFileName(name)}", (b, f) =>
                {
                    // Only InvalidDataException is turned into a refusal. Anything else the parser
                    // throws, such as an index out of range, passes through and counts as a crash.
                    try
                    {
                        return WavFile.Parse(b);
                    }
                    catch (InvalidDataException e)
                    {
                        throw new ContentException(f, "", e.Message);
                    }
                });
            }
        }
        foreach (var name in Directory.GetFiles(ContentPaths.Combine("fonts"), "*.ttf").Order(StringComparer.Ordinal))
        {
            Add("fonts/" + Path.GetFileName(name), (b, f) =>
            {
                // The check reports damage by throwing; the bytes are returned only because a
                // reader must return something.
                TrueTypeCheck.Check(b, f);
                return b;
            });
        }
        return targets;
    }

    /// <summary>The level index, read as a whole campaign from a scratch copy of the levels folder.</summary>
    public static FuzzTarget LevelIndex(string scratchFolder)
    {
        var source = ContentPaths.Combine("levels");
        Directory.CreateDirectory(scratchFolder);
        // The loader takes a folder, not bytes, so the damaged index has to lie on disk beside the
        // level files, away from the real content.
        foreach (var file in Directory.GetFiles(source, "*.json"))
            File.Copy(file, Path.Combine(scratchFolder, Path.GetFileName(file)), overwrite: true);
        var index = Path.Combine(scratchFolder, LevelLoader.IndexFileName);
        var original = File.ReadAllBytes(index);
        // Each read overwrites the whole index, so nothing needs restoring between reads, but two
        // reads must not share the folder at once. A refusal may name any path under the scratch
        // folder, since loading the campaign goes beyond the index itself.
        return new FuzzTarget(index, original, b =>
        {
            File.WriteAllBytes(index, b);
            return LevelLoader.LoadAll(scratchFolder);
        }, e => e.File.StartsWith(scratchFolder, StringComparison.Ordinal));
    }

    /// <summary>Each tutorial step, read as the game reads the tutorial: the whole folder, from a scratch copy.</summary>
    public static List<FuzzTarget> TutorialSteps(string scratchFolder)
    {
        // The class is written with its full name because this method has the same name and would
        // hide it.
        var source = ContentPaths.Combine(Octoblock.Game.Flow.TutorialSteps.Folder);
        Directory.CreateDirectory(scratchFolder);
        var targets = new List<FuzzTarget>();
        foreach (var file in Directory.GetFiles(source, "*.json").Order(StringComparer.Ordinal))
        {
            var copy = Path.Combine(scratchFolder, Path.GetFileName(file));
            File.Copy(file, copy, overwrite: true);
            var original = File.ReadAllBytes(file);
            // The name is that of the real file though the scratch copy is read, so a refusal must
            // give this display name, not the scratch path.
            targets.Add(new FuzzTarget(ContentReader.DisplayName(Octoblock.Game.Flow.TutorialSteps.Folder + "/" + Path.GetFileName(file)), original, b =>
            {
                try
                {
                    File.WriteAllBytes(copy, b);
                    return Octoblock.Game.Flow.TutorialSteps.LoadFolder(scratchFolder, ShapeTemplates.All);
                }
                finally
                {
                    // Puts the step back even when loading throws. Otherwise the damage would
                    // still be there when the next step's target loads the same folder, and the
                    // refusal would name the wrong file.
                    File.WriteAllBytes(copy, original);
                }
            }));
        }
        return targets;
    }

    /// <summary>
    /// Maps the characters used in level files to tiles. Only the first character of each name
    /// counts, a later entry with the same one wins, and a tile name unknown to TileType throws.
    /// </summary>
    static Dictionary<char, TileType> Legend()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(ContentPaths.Combine("levels", LevelLoader.IndexFileName)));
        var legend = new Dictionary<char, TileType>();
        foreach (var p in doc.RootElement.GetProperty("legend").EnumerateObject())
            legend[p.Name[0]] = Enum.Parse<TileType>(p.Value.GetString()!);
        return legend;
    }

    /// <summary>A short description of a damaged input for a failure message.</summary>
    public static string Describe(byte[] bytes) =>
        bytes.Length <= 400 && bytes.All(b => b is >= 0x20 and < 0x7F or (byte)'\n')
            ? Encoding.ASCII.GetString(bytes)
            : $"{bytes.Length} bytes: {Convert.ToHexString(bytes, 0, Math.Min(bytes.Length, 64))}...";
}

/*
 * Pins down how content files are read: what is accepted, and the exact one-line error for what is
 * not. ContentReaderTests parses small in-memory documents through a sample record and its
 * generated JSON context, then checks the colour and file name rules. ContentFileTests covers
 * reading from disk by pointing the static ContentPaths.Root at a temporary folder and putting it
 * back on disposal. Because that root is shared by the whole process, the class belongs to the
 * "Static" collection, whose tests do not run in parallel with each other.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Octoblock.Engine;

namespace Octoblock.Tests.Content;

/// <summary>
/// Name and Entries have no default and so must be present in the file; Count, Share and Note may
/// be omitted but, as the cases below show, Note may not be null.
/// </summary>
internal sealed record SampleFile(string Name, IReadOnlyList<SampleEntry> Entries, int Count = 1, float Share = 0.5f, string Note = "");

internal sealed record SampleEntry(string Label, bool On = false);

[JsonSerializable(typeof(SampleFile))]
internal sealed partial class SampleJson : JsonSerializerContext;

public sealed class ContentReaderTests
{
    /// <summary>
    /// The context must be built from ContentReader.CreateOptions, since Parse rejects one built
    /// from other options with an ArgumentException.
    /// </summary>
    static readonly SampleJson Strict = new(ContentReader.CreateOptions());

    /// <summary>
    /// The count is 2 rather than the default 1, so a test can tell a value that was read from one
    /// that was filled in. The broken cases are made by replacing exact pieces of this text, so a
    /// change in its spacing can turn a replacement into a no-op, and that case then fails because
    /// nothing is thrown.
    /// </summary>
    const string Valid = """{ "name": "a", "entries": [ { "label": "x" }, { "label": "y", "on": true } ], "count": 2 }""";

    /// <summary>
    /// Assert.Throws accepts exactly ContentException, so a raw JsonException leaking out of the
    /// reader fails the test.
    /// </summary>
    static ContentException Refused(byte[] bytes) =>
        Assert.Throws<ContentException>(() => ContentReader.Parse(bytes, "content/sample.json", Strict.SampleFile));

    [Fact]
    public void A_valid_file_reads_with_defaults_for_omitted_fields()
    {
        var f = ContentReader.Parse(Encoding.UTF8.GetBytes(Valid), "content/sample.json", Strict.SampleFile);

        Assert.Equal("a", f.Name);
        Assert.Equal(2, f.Count);
        // Share is absent from the text, so 0.5 can only come from the record's default.
        Assert.Equal(0.5f, f.Share);
        Assert.Equal(["x", "y"], f.Entries.Select(e => e.Label));
        Assert.True(f.Entries[1].On);
    }

    /// <summary>
    /// Each row pairs a damaged text with the start of the expected problem. Cutting three
    /// characters removes "2 }" and leaves "count" without a value; 3000000000 is whole but exceeds
    /// the int maximum of 2147483647. The 200 nested brackets have an empty expectation, so there
    /// only the file name prefix is checked.
    /// </summary>
    public static TheoryData<string, string> BrokenText => new()
    {
        { Valid.Replace("\"count\": 2", "\"count\": 2, \"colour\": 1"), "colour: is not a known field" },
        { Valid.Replace("\"count\": 2", "\"count\": 2, \"count\": 3"), "count: appears twice" },
        { Valid.Replace("\"name\": \"a\",", ""), "name: is missing" },
        { Valid.Replace("{ \"label\": \"x\" }", "{ \"on\": true }"), "entries[0].label: is missing" },
        { Valid.Replace("\"a\"", "null"), "name: must not be null" },
        { Valid.Replace("\"count\": 2", "\"note\": null"), "note: must not be null" },
        { Valid.Replace("{ \"label\": \"x\" }", "null"), "entries[0]: must not be null" },
        { Valid.Replace("\"on\": true", "\"on\": null"), "entries[1].on: must not be null" },
        { Valid.Replace("2 }", "\"2\" }"), "count: must be a whole number" },
        { Valid.Replace("2 }", "2.5 }"), "count: must be a whole number" },
        { Valid.Replace("2 }", "3000000000 }"), "count: must be a whole number" },
        { Valid.Replace("\"count\": 2", "\"share\": 1e99"), "share: 1e99 is too large a number" },
        { Valid.Replace("\"count\": 2", "\"share\": \"0.5\""), "share: must be a number" },
        { Valid.Replace("\"a\"", "7"), "name: must be text in quotes" },
        { Valid.Replace("\"on\": true", "\"on\": 1"), "entries[1].on: must be true or false" },
        { Valid.Replace("\"x\"", "\"\\uD800\""), "entries[0].label: holds a broken character escape" },
        { Valid.Replace("[ {", "{ \"a\": [ {").Replace("} ],", "} ] },"), "entries: must be a list" },
        { Valid.Replace("2 }", "2, }"), "is not valid JSON" },
        { Valid.Replace("2 }", "2 /* two */ }"), "is not valid JSON" },
        { Valid + " {}", "is not valid JSON" },
        { Valid[..^3], "is not valid JSON" },
        { "null", "must not be null" },
        { "[]", "must be an object" },
        { "\"text\"", "must be an object" },
        { "", "is empty" },
        { new string('[', 200) + new string(']', 200), "" },
    };

    [Theory]
    [MemberData(nameof(BrokenText))]
    public void Broken_text_is_one_error_naming_the_file_and_the_field(string json, string problem)
    {
        var e = Refused(Encoding.UTF8.GetBytes(json));

        Assert.StartsWith("content/sample.json: " + problem, e.Message);
        Assert.Equal("content/sample.json", e.File);
        // Parser messages can span lines, but a content error has to stay on one.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// The opening text takes 11 bytes, numbered 0 to 10, so the bad 0xC3 sits at byte 11, as the
    /// first message says. 0xC3 needs a continuation byte and 0x28 is not one; ED A0 80 encodes a
    /// surrogate, which UTF-8 forbids. A zero byte is valid UTF-8 but not valid JSON, and a lone
    /// byte order mark leaves nothing to read.
    /// </summary>
    public static TheoryData<byte[], string> BrokenBytes => new()
    {
        { [.. "{ \"name\": \""u8, 0xC3, 0x28, .. "\" }"u8], "is not UTF-8 text (bad byte sequence at byte 11)" },
        { [.. "{ \"name\": \""u8, 0xED, 0xA0, 0x80, .. "\" }"u8], "is not UTF-8 text" },
        { [.. "{ \"name\": \""u8, 0xFF, .. "\" }"u8], "is not UTF-8 text" },
        { [.. "{ \"name\": \"a"u8, 0x00, .. "\" }"u8], "is not valid JSON" },
        { [0x00, 0x00, 0x00], "is not valid JSON" },
        { [0xEF, 0xBB, 0xBF], "is empty" },
    };

    [Theory]
    [MemberData(nameof(BrokenBytes))]
    public void Bytes_that_are_not_text_are_the_same_one_error(byte[] bytes, string problem)
    {
        Assert.StartsWith("content/sample.json: " + problem, Refused(bytes).Message);
    }

    [Fact]
    public void A_byte_order_mark_is_ignored()
    {
        var f = ContentReader.Parse([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Valid)], "content/sample.json", Strict.SampleFile);
        Assert.Equal("a", f.Name);
    }

    [Fact]
    public void Validation_failures_name_the_entry_and_field_the_check_was_given()
    {
        // The callback runs on the parsed file and reports through the check it is given. Entry 0
        // is "x" and passes; entry 1 is "y", so Require throws with the path that At built,
        // entries[1].label.
        var e = Assert.Throws<ContentException>(() => ContentReader.Parse(Encoding.UTF8.GetBytes(Valid), "content/sample.json", Strict.SampleFile,
            (f, check) =>
            {
                for (var i = 0; i < f.Entries.Count; i++)
                    check.Require(f.Entries[i].Label != "y", ContentCheck.At("entries", i, "label"), "must not be y");
            }));

        Assert.Equal("content/sample.json: entries[1].label: must not be y", e.Message);
        Assert.Equal("entries[1].label", e.Field);
    }

    [Fact]
    public void A_context_made_without_the_strict_options_is_a_programming_error()
    {
        var lax = new SampleJson(new JsonSerializerOptions());

        // The file content is valid here, so the exception type separates a caller's mistake from
        // a bad file.
        Assert.Throws<ArgumentException>(() => ContentReader.Parse(Encoding.UTF8.GetBytes(Valid), "content/sample.json", lax.SampleFile));
    }

    /// <summary>
    /// The refused rows include forms that a lenient number parser might let through: a plus sign,
    /// inner or trailing spaces, and a full-width digit that is not an ASCII hex digit.
    /// </summary>
    [Theory]
    [InlineData("#8CF5A6", true)]
    [InlineData("#8cf5a6ff", true)]
    [InlineData("##8CF5A6", false)]
    [InlineData("# F F F", false)]
    [InlineData("8CF5A6", false)]
    [InlineData("#8CF5A", false)]
    [InlineData("#8CF5A6F", false)]
    [InlineData("#+8CF5A", false)]
    [InlineData("#8CF5A6 ", false)]
    [InlineData("#８CF5A6", false)]
    public void Colours_are_exactly_a_hash_and_six_or_eight_hex_digits(string text, bool ok)
    {
        Assert.Equal(ok, Color.TryParseHex(text, out _));
    }

    /// <summary>
    /// Refused names include path separators, a leading dot, a space, a zero character and an
    /// extension that differs only in case, so a name cannot lead out of the clip folder.
    /// </summary>
    [Theory]
    [InlineData("a.wav", true)]
    [InlineData("tile_drop-2.wav", true)]
    [InlineData("../a.wav", false)]
    [InlineData("/etc/a.wav", false)]
    [InlineData("sub/a.wav", false)]
    [InlineData(".wav", false)]
    [InlineData(".hidden.wav", false)]
    [InlineData("a.WAV", false)]
    [InlineData("a\0.wav", false)]
    [InlineData("a b.wav", false)]
    [InlineData("a.wav.txt", false)]
    public void Clip_names_are_plain_file_names_in_their_folder(string name, bool ok)
    {
        // The check knows only the display name of the list file; FileName returns an acceptable
        // name unchanged and otherwise throws with the field path passed in.
        var check = new ContentCheck("content/sounds/soundpack.json");
        if (ok)
            Assert.Equal(name, check.FileName(name, ".wav", "groups[0].effects[0].clip"));
        else
            Assert.StartsWith("content/sounds/soundpack.json: groups[0].effects[0].clip: ", Assert.Throws<ContentException>(() => check.FileName(name, ".wav", "groups[0].effects[0].clip")).Message);
    }
}

/// <summary>Files read from the content folder: missing, empty, oversized, a folder, a missing content folder.</summary>
[Collection("Static")]
public sealed class ContentFileTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("octoblock-content-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the real root before it
    /// is replaced.
    /// </summary>
    readonly string _savedRoot = ContentPaths.Root;

    public ContentFileTests() => ContentPaths.Root = _root;

    public void Dispose()
    {
        // Restored before the folder is deleted, so that later tests are not left with a root that
        // no longer exists.
        ContentPaths.Root = _savedRoot;
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Missing_empty_oversized_and_folder_files_are_refused_by_name()
    {
        // Creating the folder named folder.json also creates "words", which the two writes below
        // need.
        Directory.CreateDirectory(Path.Combine(_root, "words", "folder.json"));
        File.WriteAllBytes(Path.Combine(_root, "words", "empty.json"), []);
        // One byte over the limit of 100 passed below, the smallest size that must be refused.
        File.WriteAllBytes(Path.Combine(_root, "words", "big.json"), new byte[101]);

        Assert.StartsWith("content/words/missing.json: file not found", Message("words/missing.json"));
        Assert.Equal("content/words/empty.json: is empty (or not a regular file)", Message("words/empty.json"));
        Assert.StartsWith("content/words/big.json: is 101 bytes, more than such a file can be (100)", Message("words/big.json", 100));
        Assert.Equal("content/words/folder.json: is a folder, not a file", Message("words/folder.json"));
    }

    [Fact]
    public void A_missing_content_folder_is_said_in_the_same_one_line()
    {
        // Only the root moves to a path that was never created; Dispose still restores the saved
        // root and deletes _root.
        ContentPaths.Root = Path.Combine(_root, "gone");

        var message = Message("generator/classic-target1.json");

        Assert.StartsWith("content/generator/classic-target1.json: file not found: the content folder ", message);
        Assert.Contains("gone is missing", message);
    }

    static string Message(string relative, long max = ContentReader.DefaultMaxBytes) =>
        Assert.Throws<ContentException>(() => ContentReader.ReadBytes(relative, max)).Message;
}

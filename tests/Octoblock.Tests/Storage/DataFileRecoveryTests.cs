/*
 * Damaged, missing or oversized save files are planted in the test folder, and the tests check
 * what the loader makes of them. Each test writes bytes to a table's path, then calls a
 * DataManager getter, which triggers the load; Errors() and CorruptCopies() show what was logged
 * and set aside. NewProcess() stands between steps that must read from disk again, since the
 * tables and the log are static state shared by the tests. The last test compares the loader with
 * System.Text.Json on generated bytes.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using Octoblock.Engine;
using Octoblock.Game.Services;

namespace Octoblock.Tests.Storage;

/// <summary>Whatever bytes a data file holds, the game starts, says so, and keeps the bad file.</summary>
[Collection("Static")]
public sealed class DataFileRecoveryTests : StorageTest
{
    static byte[] B(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failing row can be repeated.
    /// </summary>
    static byte[] RandomBytes(int seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Each row gives a label, the table file to damage and its content. Some rows are valid JSON
    /// that the table's type cannot hold: 2147483648 is int.MaxValue + 1, and 1e39 is above the
    /// largest float, about 3.4e38. In the UTF-8 rows, 0xC3 opens a two-byte sequence that 0x28
    /// cannot finish, and 0xFF occurs in no UTF-8 text.
    /// </summary>
    public static TheoryData<string, string, byte[]> BadFiles => new()
    {
        { "empty", DataManager.intfilename, [] },
        { "blank", DataManager.intfilename, B("  \n") },
        { "random bytes", DataManager.intfilename, RandomBytes(1, 64) },
        { "random bytes after a brace", DataManager.intfilename, [(byte)'{', .. RandomBytes(2, 64)] },
        { "truncated", DataManager.intfilename, B("{\n  \"a\": 1,\n  \"b\"") },
        { "array", DataManager.intfilename, B("[1, 2]") },
        { "bare number", DataManager.intfilename, B("42") },
        { "string value", DataManager.intfilename, B("{\"a\": \"1\"}") },
        { "fraction", DataManager.intfilename, B("{\"a\": 1.5}") },
        { "out of range", DataManager.intfilename, B("{\"a\": 2147483648}") },
        { "huge number", DataManager.intfilename, B("{\"a\": 1" + new string('0', 400) + "}") },
        { "null", DataManager.intfilename, B("{\"a\": null}") },
        { "bool", DataManager.intfilename, B("{\"a\": true}") },
        { "nested", DataManager.intfilename, B("{\"a\": {\"b\": 1}}") },
        { "text after", DataManager.intfilename, B("{\"a\": 1} x") },
        { "two objects", DataManager.intfilename, B("{}{}") },
        { "trailing comma", DataManager.intfilename, B("{\"a\": 1,}") },
        { "comment", DataManager.intfilename, B("{\"a\": 1 /* c */}") },
        { "invalid UTF-8 key", DataManager.intfilename, [.. B("{\""), 0xC3, 0x28, .. B("\": 1}")] },
        { "infinite float", DataManager.floatfilename, B("{\"a\": 1e39}") },
        { "NaN literal", DataManager.floatfilename, B("{\"a\": NaN}") },
        { "NaN as text", DataManager.floatfilename, B("{\"a\": \"NaN\"}") },
        { "null float", DataManager.floatfilename, B("{\"a\": null}") },
        { "null string", DataManager.stringfilename, B("{\"a\": null}") },
        { "number for a string", DataManager.stringfilename, B("{\"a\": 5}") },
        { "lone surrogate", DataManager.stringfilename, B("{\"a\": \"\\ud800\"}") },
        { "invalid UTF-8 value", DataManager.stringfilename, [.. B("{\"a\": \""), 0xFF, .. B("\"}")] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_logged_set_aside_and_the_table_starts_empty(string name, string fileName, byte[] content)
    {
        // The name just labels the row in the test output.
        _ = name;
        var path = PathOf(fileName);
        File.WriteAllBytes(path, content);

        // One table has the bad file and the other two have no file at all. Asking all three shows
        // that they start empty, while the single error below shows that an absent file is not
        // counted as one.
        Assert.Equal(-1, DataManager.GetInt("a", -1));
        Assert.Equal(-1f, DataManager.GetFloat("a", -1f));
        Assert.Equal("-", DataManager.GetString("a", "-"));

        var error = Assert.Single(Errors());
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(path));
        var aside = Assert.Single(CorruptCopies(fileName));
        // The copy must match byte for byte, so the player's data can still be examined or rescued
        // by hand.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(aside, error.Message, StringComparison.Ordinal);

        // The next save writes a good file beside the kept bad one.
        DataManager.SetInt("a", 1, save: true);
        // Any of the three files may be the row's bad one, so all three tables are saved before
        // the restart.
        DataManager.SaveDataFloat();
        DataManager.SaveDataString();
        NewProcess();
        Assert.Empty(Errors());
        Assert.Equal(1, DataManager.GetInt("a"));
        Assert.Single(CorruptCopies(fileName));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_reads()
    {
        // EF BB BF is the UTF-8 byte order mark. B() adds none, so it is spelled out here.
        File.WriteAllBytes(IntFile, [0xEF, 0xBB, 0xBF, .. B("{\"a\": 3}")]);
        Assert.Equal(3, DataManager.GetInt("a"));
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_bad_file_falls_back_to_its_backup_with_a_warning()
    {
        // Two saves are needed: the second one puts the first one's content into the backup, so
        // the file holds 2 and the backup 1.
        DataManager.SetInt("a", 1, save: true);
        DataManager.SetInt("a", 2, save: true);
        Assert.Equal("{\n  \"a\": 1\n}", ReadText(IntFile + ".bak"));
        File.WriteAllText(IntFile, "{\n  \"a\": 2,");
        NewProcess();

        Assert.Equal(1, DataManager.GetInt("a"));
        Assert.Single(Errors());
        Assert.True(Log.Contains(LogLevel.Warning, "backup"));
        Assert.Equal(1, Log.Count(LogLevel.Info, "Data loaded from " + IntFile + ".bak"));
        Assert.Single(CorruptCopies(DataManager.intfilename));

        // The new key is saved on top of the table restored from the backup, so both values must
        // survive the restart.
        DataManager.SetInt("b", 5, save: true);
        NewProcess();
        Assert.Equal((1, 5), (DataManager.GetInt("a"), DataManager.GetInt("b")));
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_missing_file_with_a_backup_is_restored_from_it()
    {
        File.WriteAllText(IntFile + ".bak", "{\"a\": 7}");
        Assert.Equal(7, DataManager.GetInt("a"));
        Assert.True(Log.Contains(LogLevel.Warning, "backup"));
        // The backup warning takes the place of the first-launch warning, so the log does not
        // claim that there was no save.
        Assert.Equal(0, Log.Count(LogLevel.Warning, "No save file found at " + IntFile));
    }

    [Fact]
    public void When_the_backup_is_bad_too_both_are_kept_and_the_table_starts_empty()
    {
        File.WriteAllText(IntFile, "{\"a\": ");
        File.WriteAllText(IntFile + ".bak", "{\"a\": null}");
        Assert.Equal(-1, DataManager.GetInt("a", -1));
        // One error for each rejected file: the main one is cut short, the backup holds a null
        // where an Int32 is needed.
        Assert.Equal(2, Errors().Count());
        Assert.Single(CorruptCopies(DataManager.intfilename));
        Assert.Single(CorruptCopies(DataManager.intfilename + ".bak"));
        Assert.False(File.Exists(IntFile + ".bak"));
    }

    [Fact]
    public void A_file_cut_at_any_byte_loads_the_previous_save_from_the_backup()
    {
        // The first save holds 10 and 480 and ends up in the backup. The second changes
        // CurrentScore and adds two keys, so a partly loaded newer file would show as 120 or as a
        // Cell_0_0 other than 0. The quoted key and int.MinValue let cuts fall inside escapes and
        // a long negative number.
        DataManager.SetInt("CurrentScore", 10);
        DataManager.SetInt("BestScore", 480);
        DataManager.SaveDataInt();
        DataManager.SetInt("CurrentScore", 120);
        DataManager.SetInt("Cell_0_0", -1);
        DataManager.SetInt("Key \"quoted\"", int.MinValue);
        DataManager.SaveDataInt();
        var newer = File.ReadAllBytes(IntFile);
        var older = File.ReadAllBytes(IntFile + ".bak");

        // Cuts run from 0 bytes, an empty file, to Length - 1, which lacks just the closing brace.
        // The full length is left out because it is a valid file.
        for (var cut = 0; cut < newer.Length; cut++)
        {
            // Copies from the previous cut are removed, so the Assert.Single calls below see this
            // cut's copy alone.
            foreach (var copy in CorruptCopies(DataManager.intfilename))
                File.Delete(copy);
            File.WriteAllBytes(IntFile, newer[..cut]);
            File.WriteAllBytes(IntFile + ".bak", older);
            NewProcess();

            Assert.Equal((10, 480, 0), (DataManager.GetInt("CurrentScore"), DataManager.GetInt("BestScore"), DataManager.GetInt("Cell_0_0")));
            Assert.Single(Errors());
            Assert.Equal(newer[..cut], File.ReadAllBytes(Assert.Single(CorruptCopies(DataManager.intfilename))));
        }
    }

    [Fact]
    public void Only_the_newest_few_bad_copies_are_kept()
    {
        // The expected list fits a KeptCorruptCopies of 3: six rounds write "bad 0" to "bad 5",
        // and the last three remain. A change to that constant needs a change to the list.
        for (var i = 0; i < AtomicFile.KeptCorruptCopies + 3; i++)
        {
            File.WriteAllText(IntFile, "bad " + i);
            NewProcess();
            // The getter's result is not needed; the call makes the load happen, which sets the
            // file aside.
            DataManager.GetInt("a");
        }
        var kept = CorruptCopies(DataManager.intfilename).Select(File.ReadAllText).Order().ToList();
        Assert.Equal(["bad 3", "bad 4", "bad 5"], kept);
    }

    [Fact]
    public void An_absurdly_large_file_is_refused_unread()
    {
        // SetLength makes the file one byte longer than the cap without writing content. The using
        // closes it before the load looks at it.
        using (var stream = File.Create(IntFile))
            stream.SetLength(AtomicFile.MaxFileBytes + 1);
        Assert.Equal(-1, DataManager.GetInt("a", -1));
        Assert.Contains("more than", Assert.Single(Errors()).Message, StringComparison.Ordinal);
        Assert.Single(CorruptCopies(DataManager.intfilename));
    }

    [Fact]
    public void Temp_files_of_a_killed_save_are_removed_once_stale()
    {
        var stale = IntFile + ".0badf00d.tmp";
        var young = IntFile + ".0000beef.tmp";
        File.WriteAllText(stale, "{\"a\": 1");
        File.WriteAllText(young, "{\"a\": 1");
        // Backdating by five minutes puts this file past the age limit, while the other keeps its
        // fresh write time.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddMinutes(-5));
        DataManager.GetInt("a");
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(young), "a young temp may belong to a save still running");
    }

    static readonly byte[] ValidIntFile = B("{\n  \"a\": 1,\n  \"b\": -20,\n  \"c\": 300\n}");

    /// <summary>Random bytes, and valid files with a few bytes changed, inserted or removed.</summary>
    static readonly Gen<byte[]> AnyBytes = Gen.OneOf(
        Gen.Byte.Array[0, 120],
        Gen.Select(Gen.Int[0, 1000], Gen.Int[0, 2], Gen.Byte).Array[1, 4].Select(edits =>
        {
            // Starting from a valid file gets edits past the first character of the parser, which
            // purely random bytes seldom do.
            var bytes = ValidIntFile.ToList();
            foreach (var (at, op, b) in edits)
            {
                // The index runs from 0 to Count, and Count itself suits an insert alone, as an
                // append; the two guarded branches then do nothing. With the 36 bytes of
                // ValidIntFile, 1000 % 37 gives 1 and 36 gives the end.
                var i = at % (bytes.Count + 1);
                if (op == 0)
                    bytes.Insert(i, b);
                else if (i < bytes.Count && op == 1)
                    bytes[i] = b;
                else if (i < bytes.Count)
                    bytes.RemoveAt(i);
            }
            return bytes.ToArray();
        }));

    [Fact]
    public void Any_bytes_load_without_an_exception_and_agree_with_a_standard_reader()
    {
        AnyBytes.Sample(bytes =>
        {
            // Backups and bad copies of the last sample would otherwise serve this one or be
            // counted with it.
            DeleteSaves();
            File.WriteAllBytes(IntFile, bytes);
            NewProcess();

            var expected = StandardRead(bytes);
            var got = DataManager.GetInt("a", int.MinValue);
            if (expected is null)
            {
                Assert.Single(Errors());
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(CorruptCopies(DataManager.intfilename))));
                Assert.Equal(int.MinValue, got);
            }
            else
            {
                Assert.Empty(Errors());
                // The default ~value differs from value for every int (300 gives -301), so a key
                // that was not loaded cannot pass.
                foreach (var (key, value) in expected)
                    Assert.Equal(value, DataManager.GetInt(key, ~value));
            }
        }, threads: 1, iter: 1000);
    }

    /// <summary>The table System.Text.Json's document reader sees, or null when it is not an object of Int32s.</summary>
    static Dictionary<string, int>? StandardRead(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            var table = new Dictionary<string, int>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // The kind is checked first because TryGetInt32 throws on a value that is not a
                // number. One unsuitable value rejects the whole table.
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    return null;
                // A repeated key keeps its last value, so the loader is held to the same rule.
                table[p.Name] = v;
            }
            // Besides JsonException for bad syntax, reading a property name that is not valid
            // UTF-8 raises InvalidOperationException, and both count as unreadable.
            return table;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }
}

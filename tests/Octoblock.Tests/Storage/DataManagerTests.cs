/*
 * Pins down the normal behaviour of DataManager: its int, float and string tables, the exact text
 * of their files and what survives a restart. Setters change memory, a save flag or a SaveData
 * call writes a table out, and NewProcess() drops the memory so that the next getter reads the
 * files again. Bools live in the int table. Fixed cases cover layout, order and refusals, and a
 * generated test then checks that arbitrary tables come back exactly.
 */
using System.Text.Json;
using CsCheck;
using Octoblock.Engine;
using Octoblock.Game.Services;

namespace Octoblock.Tests.Storage;

/// <summary>
/// DataManager, DataPaths and Log are static, and xUnit runs the classes of one collection one
/// after another, so they do not disturb each other's state.
/// </summary>
[Collection("Static")]
public sealed class DataManagerTests : StorageTest
{
    [Fact]
    public void First_launch_warns_once_per_file_and_getters_store_nothing()
    {
        // One int getter is enough to bring the warnings for all three files, so the first access
        // loads every table.
        Assert.Equal(2, DataManager.GetInt("RemainingReviveTries", 2));

        foreach (var file in new[] { IntFile, FloatFile, StringFile })
            Assert.Equal(1, Log.Count(LogLevel.Warning, "No save file found at " + file));
        Assert.Equal(3, Log.Entries.Count(e => e.Level == LogLevel.Warning));
        // Every first start gives them (and every start the two tables never written): the console leaves them out.
        Assert.All(Log.Entries.Where(e => e.Level == LogLevel.Warning), e => Assert.True(e.Expected, e.Message));
        Assert.Empty(Errors());

        // The file comes out as "{}", which shows that the default of 2 handed back above was not
        // stored.
        DataManager.SaveDataInt();
        Assert.Equal("{}", ReadText(IntFile));
        Assert.Equal(1, Log.Count(LogLevel.Info, "Data saved to " + IntFile));
    }

    [Fact]
    public void A_value_set_without_saving_lives_in_memory_only_until_the_next_save()
    {
        DataManager.SetInt("k", 5);
        Assert.Equal(5, DataManager.GetInt("k", 0));
        Assert.False(File.Exists(IntFile));

        DataManager.SaveDataInt();
        Assert.Equal("{\n  \"k\": 5\n}", ReadText(IntFile));

        // These three changes are never saved, so after the restart k is back at 5 and the other
        // two give their defaults.
        DataManager.SetInt("k", 6);
        DataManager.SetFloat("f", 1.5f);
        DataManager.SetString("s", "x");
        NewProcess();
        Assert.Equal(5, DataManager.GetInt("k", 0));
        Assert.Equal(-1f, DataManager.GetFloat("f", -1f));
        Assert.Equal("none", DataManager.GetString("s", "none"));
        Assert.Equal(1, Log.Count(LogLevel.Info, "Data loaded from " + IntFile));
    }

    [Fact]
    public void The_save_flag_of_a_setter_writes_its_own_table_only()
    {
        DataManager.SetFloat("f", 2.5f, save: true);
        DataManager.SetString("s", "a", save: true);
        DataManager.SetBool("b", true, save: true);
        Assert.Equal("{\n  \"f\": 2.5\n}", ReadText(FloatFile));
        Assert.Equal("{\n  \"s\": \"a\"\n}", ReadText(StringFile));
        Assert.Equal("{\n  \"b\": 1\n}", ReadText(IntFile));

        // The int save and the unflagged SetFloat must both leave the float file as it was,
        // without "g".
        DataManager.SetInt("n", 3, save: true);
        DataManager.SetFloat("g", 1f);
        Assert.Equal("{\n  \"f\": 2.5\n}", ReadText(FloatFile));
    }

    /// <summary>
    /// Each row holds a label, the setters to run, the file to look at and its full expected text.
    /// The setters are delegates, so they run inside the test, against that test's folder, and not
    /// when the rows are built.
    /// </summary>
    public static TheoryData<string, Action, string, string> Layouts => new()
    {
        { "empty int table", () => { }, DataManager.intfilename, "{}" },
        { "two scores", () => { DataManager.SetInt("CurrentScore", 120); DataManager.SetInt("BestScore", 480); },
            DataManager.intfilename, "{\n  \"CurrentScore\": 120,\n  \"BestScore\": 480\n}" },
        { "extreme ints", () => { DataManager.SetInt("min", int.MinValue); DataManager.SetInt("max", int.MaxValue); DataManager.SetInt("zero", 0); },
            DataManager.intfilename, "{\n  \"min\": -2147483648,\n  \"max\": 2147483647,\n  \"zero\": 0\n}" },
        { "floats", () =>
            {
                // A whole number keeps a ".0", so 1 is written as 1.0.
                DataManager.SetFloat("one", 1f);
                DataManager.SetFloat("tenth", 0.1f);
                // The sign of negative zero has to reach the file.
                DataManager.SetFloat("negzero", -0f);
                DataManager.SetFloat("big", 1e20f);
                DataManager.SetFloat("max", float.MaxValue);
                DataManager.SetFloat("tiny", float.Epsilon);
                // The nearest float to 123456789 is 123456792. The shortest digits that read back
                // as that float are 1.2345679 times ten to the eighth, hence 123456790.0 in the
                // file.
                DataManager.SetFloat("rounded", 123456789f);
                DataManager.SetFloat("neg", -2.75f);
            },
            DataManager.floatfilename,
            "{\n  \"one\": 1.0,\n  \"tenth\": 0.1,\n  \"negzero\": -0.0,\n  \"big\": 1E+20,\n  \"max\": 3.4028235E+38,\n"
            + "  \"tiny\": 1E-45,\n  \"rounded\": 123456790.0,\n  \"neg\": -2.75\n}" },
        { "escapes", () =>
            {
                // Quotes and backslashes are escaped, in keys as in values, while the slash is
                // written as it is.
                DataManager.SetString("q\"k", "a\"b\\c/d");
                DataManager.SetString("ctl", "\n\r\t\b\f\u0001\u001f");
                // Text outside ASCII and the DEL character are written directly, without escapes.
                DataManager.SetString("text", "é中😀\u007f");
            },
            DataManager.stringfilename,
            "{\n  \"q\\\"k\": \"a\\\"b\\\\c/d\",\n  \"ctl\": \"\\n\\r\\t\\b\\f\\u0001\\u001f\",\n  \"text\": \"é中😀\u007f\"\n}" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Files_have_the_exact_layout(string name, Action set, string fileName, string expected)
    {
        _ = name;
        set();
        DataManager.SaveDataInt();
        DataManager.SaveDataFloat();
        DataManager.SaveDataString();
        var bytes = File.ReadAllBytes(PathOf(fileName));
        // The mark is looked for in the raw bytes, because decoded text may no longer show it.
        Assert.False(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]), "no byte-order mark");
        Assert.Equal(expected, ReadText(PathOf(fileName)));
    }

    [Fact]
    public void Keys_keep_file_order_then_first_set_order_and_change_in_place()
    {
        // The keys are deliberately not in alphabetical order, so a table that sorted them would
        // fail. The first setter must also load this file before it adds c, or b and a would be
        // lost.
        File.WriteAllText(IntFile, "{\"b\": 1, \"a\": 2}");
        DataManager.SetInt("c", 3);
        DataManager.SetInt("a", 20);
        DataManager.SetInt("d", 4);
        DataManager.SetInt("c", 30);
        DataManager.SaveDataInt();
        Assert.Equal("{\n  \"b\": 1,\n  \"a\": 20,\n  \"c\": 30,\n  \"d\": 4\n}", ReadText(IntFile));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_bool_is_true_only_for_a_stored_one(int stored, bool expected)
    {
        DataManager.SetInt("flag", stored);
        // The default is the opposite of the expected answer, so a getter that fell back to it
        // would fail each row. A stored 2 gives false, not the default true.
        Assert.Equal(expected, DataManager.GetBool("flag", !expected));
    }

    [Fact]
    public void Bools_are_stored_as_one_and_zero_and_absent_ones_give_the_default()
    {
        DataManager.SetBool("on", true);
        DataManager.SetBool("off", false);
        // With -5 as the default, a stored 0 can be told from an absent key.
        Assert.Equal(1, DataManager.GetInt("on", -5));
        Assert.Equal(0, DataManager.GetInt("off", -5));
        Assert.True(DataManager.GetBool("absent", true));
        DataManager.SaveDataBool();
        Assert.Equal("{\n  \"on\": 1,\n  \"off\": 0\n}", ReadText(IntFile));
    }

    [Fact]
    public void ClearDataInt_empties_the_file_silently_and_the_next_save_restores_it()
    {
        DataManager.SetInt("a", 1);
        DataManager.SetInt("b", 2);
        DataManager.SaveDataInt();
        var saved = ReadText(IntFile);
        // Clearing the log here leaves the check below with the entries of ClearDataInt alone.
        Log.Clear();

        DataManager.ClearDataInt();
        Assert.Equal("{}", ReadText(IntFile));
        Assert.Empty(Log.Entries);
        // The table in memory is untouched by the clearing, which is why the next save can bring
        // the file back.
        Assert.Equal(2, DataManager.GetInt("b"));

        DataManager.SaveDataInt();
        Assert.Equal(saved, ReadText(IntFile));
    }

    [Fact]
    public void A_non_finite_float_is_refused_so_the_file_stays_loadable()
    {
        // The refused NaN must leave the earlier 1 in place, and the refused infinity must not
        // create y. JSON has no number form for either.
        DataManager.SetFloat("x", 1f);
        DataManager.SetFloat("x", float.NaN);
        DataManager.SetFloat("y", float.PositiveInfinity);
        Assert.Equal(1f, DataManager.GetFloat("x"));
        Assert.Equal(-3f, DataManager.GetFloat("y", -3f));
        Assert.Equal(2, Errors().Count());
        DataManager.SaveDataFloat();
        Assert.Equal("{\n  \"x\": 1.0\n}", ReadText(FloatFile));
    }

    [Fact]
    public void A_save_that_the_disk_refuses_logs_an_error_and_does_not_throw()
    {
        // The data directory is a file, so no folder can be made there, whoever runs the test.
        var notAFolder = Path.Combine(Dir, "not-a-folder");
        File.WriteAllText(notAFolder, "x");
        DataPaths.SetOverride(notAFolder);
        NewProcess();

        DataManager.SetInt("a", 2);
        DataManager.SaveDataInt();
        // The failed save leaves one error and no "saved" line, and the value stays readable from
        // memory.
        Assert.Single(Errors());
        Assert.Equal(0, Log.Count(LogLevel.Info, "Data saved to " + DataManager.intFilepath));
        Assert.Equal(2, DataManager.GetInt("a"));
    }

    /// <summary>
    /// Besides plain names, the keys include control characters, Latin-1, the empty string,
    /// characters that need escaping, a surrogate pair and the line separator U+2028.
    /// </summary>
    static readonly Gen<string> Keys = Gen.OneOf(
        Gen.String.AlphaNumeric,
        Gen.Char['\0', '\u00ff'].Array[0, 12].Select(c => new string(c)),
        Gen.OneOf("", "\"", "\\", "😀", "中文", "\u2028"));

    /// <summary>
    /// Keys are made distinct because setting a key twice keeps the last value, which would no
    /// longer match the generated list.
    /// </summary>
    static Gen<List<(string Key, T Value)>> Tables<T>(Gen<T> values) =>
        Gen.Select(Keys, values).List[0, 40].Select(l => l.DistinctBy(p => p.Item1).Select(p => (p.Item1, p.Item2)).ToList());

    [Fact]
    public void Any_tables_read_back_exactly_after_a_restart_and_parse_as_standard_json()
    {
        var finiteFloats = Gen.Float.Where(float.IsFinite);
        // Strings with a lone surrogate are changed when written, so they cannot read back
        // exactly; another test covers them.
        var strings = Gen.OneOf(Gen.String, Gen.Char['\0', '\u00ff'].Array[0, 20].Select(c => new string(c)))
            .Where(s => !HasLoneSurrogate(s));
        Gen.Select(Tables(Gen.Int), Tables(finiteFloats), Tables(strings)).Sample((ints, floats, texts) =>
        {
            // Each sample starts from an empty folder and empty tables, and a single thread runs
            // them because they share both.
            DeleteSaves();
            NewProcess();
            foreach (var (k, v) in ints)
                DataManager.SetInt(k, v);
            foreach (var (k, v) in floats)
                DataManager.SetFloat(k, v);
            foreach (var (k, v) in texts)
                DataManager.SetString(k, v);
            DataManager.SaveDataInt();
            DataManager.SaveDataFloat();
            DataManager.SaveDataString();

            // An independent reader agrees with the text, in order.
            using (var doc = JsonDocument.Parse(File.ReadAllBytes(StringFile)))
                Assert.Equal(texts, doc.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.GetString()!)).ToList());

            NewProcess();
            Assert.Empty(Errors());
            foreach (var (k, v) in ints)
                Assert.Equal(v, DataManager.GetInt(k, ~v));
            // Comparing bits tells -0 from 0, which a comparison by value would not. The default
            // NaN cannot equal a generated float, as those are finite.
            foreach (var (k, v) in floats)
                Assert.Equal(BitConverter.SingleToInt32Bits(v), BitConverter.SingleToInt32Bits(DataManager.GetFloat(k, float.NaN)));
            foreach (var (k, v) in texts)
                Assert.Equal(v, DataManager.GetString(k, v + "?"));
            // This save writes a table that was itself loaded, so it shows that key order survives
            // a full round trip.
            DataManager.SaveDataInt();
            Assert.Equal(ints.Select(p => p.Key).ToList(), KeysOf(IntFile));
        }, threads: 1, iter: 200);
    }

    static List<string> KeysOf(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
    }

    static bool HasLoneSurrogate(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                i++;
            else if (char.IsSurrogate(s[i]))
                return true;
        }
        return false;
    }

    [Fact]
    public void A_lone_surrogate_is_written_as_a_replacement_character_not_an_unreadable_file()
    {
        // UTF-8 cannot encode half a pair, so U+FFFD takes its place and the letters on both sides
        // are kept.
        DataManager.SetString("s", "a\ud800b");
        DataManager.SaveDataString();
        NewProcess();
        Assert.Equal("a\ufffdb", DataManager.GetString("s"));
        Assert.Empty(Errors());
    }
}

/*
 * Checks the key and value store behind the preferences: values live in memory until Save writes
 * them to one JSON file, and the file is read again on first use after a reset. Tests change
 * values, save, call NewProcess to forget the memory, and compare what comes back or the file's
 * exact text. Damaged files, the backup and a folder that cannot be written are covered too.
 */
using Octoblock.Engine;
using Octoblock.Game.Host;

namespace Octoblock.Tests.Storage;

[Collection("Static")]
public sealed class PlayerPrefsTests : StorageTest
{
    string PrefsFile => PathOf(PlayerPrefs.FileName);

    [Fact]
    public void Values_survive_a_restart_only_once_saved_in_the_file_layout()
    {
        PlayerPrefs.SetInt("SFXMuted", 1);
        PlayerPrefs.SetString("levelGoalsPref", "[{\"a\":1}]");
        PlayerPrefs.SetInt("MusicMuted", 0);
        // Setting a key again changes its value but keeps its place, so SFXMuted stays first in
        // the file.
        PlayerPrefs.SetInt("SFXMuted", 0);
        Assert.False(File.Exists(PrefsFile));

        PlayerPrefs.Save();
        Assert.Equal("{\n  \"SFXMuted\": 0,\n  \"levelGoalsPref\": \"[{\\\"a\\\":1}]\",\n  \"MusicMuted\": 0\n}", ReadText(PrefsFile));
        PlayerPrefs.SetInt("unsaved", 3);

        NewProcess();
        // The default of 9 proves that the 0 was read from the file.
        Assert.Equal(0, PlayerPrefs.GetInt("SFXMuted", 9));
        Assert.Equal("[{\"a\":1}]", PlayerPrefs.GetString("levelGoalsPref"));
        Assert.False(PlayerPrefs.HasKey("unsaved"));
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_game_writes_the_preferences_when_it_exits()
    {
        PlayerPrefs.SetInt("MusicMuted", 1);
        // No Save is called here; the exit alone must write the value.
        GameApp.Exit();
        NewProcess();
        Assert.Equal(1, PlayerPrefs.GetInt("MusicMuted"));
    }

    [Fact]
    public void A_key_holds_one_value_and_the_other_kind_reads_as_the_default()
    {
        // Setting the other kind replaces the value, so after the string is set the integer 5 is
        // gone.
        PlayerPrefs.SetInt("k", 5);
        Assert.Equal("d", PlayerPrefs.GetString("k", "d"));
        PlayerPrefs.SetString("k", "text");
        Assert.Equal(-1, PlayerPrefs.GetInt("k", -1));
        Assert.Equal("text", PlayerPrefs.GetString("k"));
        Assert.Equal(7, PlayerPrefs.GetInt("absent", 7));
        Assert.False(PlayerPrefs.HasKey("absent"));
    }

    [Fact]
    public void Deleting_a_key_or_everything_reaches_the_file_on_save()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        PlayerPrefs.SetString("c", "3");
        PlayerPrefs.Save();

        PlayerPrefs.DeleteKey("b");
        Assert.False(PlayerPrefs.HasKey("b"));
        PlayerPrefs.Save();
        Assert.Equal("{\n  \"a\": 1,\n  \"c\": \"3\"\n}", ReadText(PrefsFile));

        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("a"));
        PlayerPrefs.Save();
        Assert.Equal("{}", ReadText(PrefsFile));
        NewProcess();
        Assert.Equal(0, PlayerPrefs.GetInt("a"));
    }

    /// <summary>
    /// Only whole numbers and strings are valid values; null, a fraction or a list spoils the whole
    /// file, as do an empty file and broken JSON.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"a\": null}")]
    [InlineData("{\"a\": 1.5}")]
    [InlineData("{\"a\": [1]}")]
    [InlineData("{\"a\": 1")]
    [InlineData("\u0000\u0001garbage")]
    public void A_bad_preferences_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        // The store has not been read since the reset, so the GetInt below is what loads this
        // file.
        File.WriteAllText(PrefsFile, content);
        Assert.Equal(-1, PlayerPrefs.GetInt("a", -1));
        Assert.Single(Errors());
        // The bad bytes are kept unchanged in a copy, and the store can then save normally.
        Assert.Equal(content, File.ReadAllText(Assert.Single(CorruptCopies(PlayerPrefs.FileName))));

        PlayerPrefs.SetInt("a", 2);
        PlayerPrefs.Save();
        NewProcess();
        Assert.Equal(2, PlayerPrefs.GetInt("a"));
    }

    [Fact]
    public void Preferences_restored_from_the_backup_are_written_back_on_save()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Save();
        // The second save leaves the first one's content as the backup, so 1 comes back below, not
        // 2.
        PlayerPrefs.SetInt("a", 2);
        PlayerPrefs.Save();
        File.WriteAllText(PrefsFile, "{\"a\": ");
        NewProcess();

        Assert.Equal(1, PlayerPrefs.GetInt("a"));
        // Nothing was set since the load, yet Save must write: the main file is still the torn
        // one.
        PlayerPrefs.Save();
        Assert.Equal("{\n  \"a\": 1\n}", ReadText(PrefsFile));
    }

    [Fact]
    public void A_save_the_disk_refuses_is_logged_not_thrown()
    {
        var notAFolder = PathOf("not-a-folder");
        File.WriteAllText(notAFolder, "x");
        // With a file as the data folder, nothing can be created in it. The value must still be
        // readable from memory after the failed save.
        DataPaths.SetOverride(notAFolder);
        NewProcess();

        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Save();
        Assert.Single(Errors());
        Assert.Equal(1, PlayerPrefs.GetInt("a"));
    }
}

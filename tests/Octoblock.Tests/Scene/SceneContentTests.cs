/*
 * Checks the shipped praise words, the parser that reads them and the showcase board. The shipped
 * list is loaded and matched against the sound pack, while broken lists go to the parser as inline
 * JSON and must come back as a ContentException that begins with the file name and the field. The
 * showcase is built in a BoardScene, stepped once and then read through the static instances of
 * Grid and SceneController. Since those are shared by the whole process, the class sits in the
 * Static collection, whose tests xUnit runs one after another.
 */
using Octoblock.Engine;
using Octoblock.Game.Audio;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Scene;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Scene;

[Collection("Static")]
public sealed class SceneContentTests
{
    [Fact]
    public void The_shipped_praise_words_lead_with_nine_words_and_pool_the_rest_with_their_sounds()
    {
        var words = PraiseWords.Load();
        // With exactly nine words the pool behind the nine leading ones would be empty, so the
        // list has to hold at least ten.
        Assert.True(words.Count > 9);
        Assert.DoesNotContain(words, w => w.word == LineMatchWord.None);
        Assert.Equal(words.Count, words.Select(w => w.word).Distinct().Count());
        var pack = SoundContent.LoadSoundPack();
        // A sound is found by name alone: the word Good needs an entry called Word_Good. Adding a
        // word without its sound fails here.
        Assert.All(words, w => Assert.NotNull(pack.Find("Word_" + w.word)));
        Assert.All(words, w => Assert.Equal(1f, w.color.A));
    }

    /// <summary>
    /// The rows "3" and "Good, Nice" matter because Enum.TryParse accepts numbers and
    /// comma-separated names; the list must take a word only by its exact name, so "good" is
    /// refused too.
    /// </summary>
    [Theory]
    [InlineData("[]", ": must be an object")]
    [InlineData("{\"words\":[]}", ": words: is empty")]
    [InlineData("{\"word\":[]}", ": word: is not a known field")]
    [InlineData("{\"words\":[{\"word\":\"Good\"}]}", ": words[0].color: is missing")]
    [InlineData("{\"words\":[{\"word\":\"Grand\",\"color\":\"#FFFFFF\"}]}", ": words[0].word: 'Grand' is not a praise word")]
    [InlineData("{\"words\":[{\"word\":\"3\",\"color\":\"#FFFFFF\"}]}", ": words[0].word: '3' is not a praise word")]
    [InlineData("{\"words\":[{\"word\":3,\"color\":\"#FFFFFF\"}]}", ": words[0].word: must be text")]
    [InlineData("{\"words\":[{\"word\":\"None\",\"color\":\"#FFFFFF\"}]}", ": words[0].word: 'None' is not a praise word")]
    [InlineData("{\"words\":[{\"word\":\"Good, Nice\",\"color\":\"#FFFFFF\"}]}", ": words[0].word: 'Good, Nice' is not a praise word")]
    [InlineData("{\"words\":[{\"word\":\"good\",\"color\":\"#FFFFFF\"}]}", ": words[0].word: 'good' is not a praise word")]
    [InlineData("{\"words\":[{\"word\":\"\\uD800\",\"color\":\"#FFFFFF\"}]}", ": words[0].word: holds a broken character escape")]
    [InlineData("{\"words\":[{\"word\":\"Good\",\"color\":\"blue\"}]}", ": words[0].color: 'blue' is not")]
    [InlineData("{\"words\":[{\"word\":\"Good\",\"color\":\"##8CF5A6\"}]}", ": words[0].color: '##8CF5A6' is not")]
    [InlineData("{\"words\":[{\"word\":\"Good\",\"color\":\"# F F F\"}]}", ": words[0].color: '# F F F' is not")]
    [InlineData("{\"words\":[{\"word\":\"Good\",\"color\":\"8CF5A6\"}]}", ": words[0].color: '8CF5A6' is not")]
    [InlineData("{\"words\":[{\"word\":\"Good\",\"color\":null}]}", ": words[0].color: must not be null")]
    [InlineData("{\"words\":[null]}", ": words[0]: must not be null")]
    [InlineData("{\"words\":[{\"word\":\"Good\",\"color\":\"#FFFFFF\"},{\"word\":\"Good\",\"color\":\"#FFFFFF\"}]}", ": words[1].word: 'Good' is listed twice")]
    [InlineData("{\"words\":[{\"word\":\"Good\",\"color\":\"#FFFFFF\",\"size\":2}]}", ": words[0].size: is not a known field")]
    [InlineData("{\"words\":[{\"word\":\"Good\",\"color\":\"#FFFFFF\",\"color\":\"#000000\"}]}", ": words[0].color: appears twice")]
    [InlineData("{\"words\":", ": is not valid JSON")]
    public void A_broken_word_list_is_refused_naming_the_file_and_the_field(string json, string message)
    {
        var e = Assert.Throws<ContentException>(() => PraiseWords.Parse(json, "words.json"));
        // Only the start is compared, so a row may stop early: "'blue' is not" leaves the rest of
        // the sentence free to change.
        Assert.StartsWith("words.json" + message, e.Message);
    }

    [Fact]
    public void The_showcase_lays_every_tile_type_on_the_board_with_a_tray()
    {
        using var s = new BoardScene(options: new GameOptions { Showcase = true }, autoStart: true);
        s.Host.Step();
        var board = Grid.instance!;
        // Many cells share a type, so the types are reduced to one of each and sorted, to line up
        // with the ascending order in which Enum.GetValues returns them.
        var types = board.TileHolders.Where(h => h.CurrentTile is not null).Select(h => h.CurrentTile!.type).Distinct().Order();
        Assert.Equal(Enum.GetValues<TileType>().Where(t => t != TileType.Empty), types);
        Assert.Equal(3, SceneController.instance!.CurrentShapeSet!.shapes.Count);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }
}

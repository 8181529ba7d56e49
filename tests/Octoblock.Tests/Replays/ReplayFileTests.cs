/*
 * Checks that the replay reader gives back what was written and refuses damaged bytes with a
 * ContentException of one line. Fixture builds a small classic game whose end is worked out by
 * ReplayCheck, and Text is its serialized form. Damaged lists text edits that Mutate applies to
 * that form before ReplayFile.Parse sees it. Other tests cover oversized files, single flipped
 * bits and the notice shown in the game window. Changing the fixture's events means changing the
 * edits and the event indexes expected in Damaged.
 */
using System.Text;
using Octoblock.Engine;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Replays;
using Octoblock.Game.UI;
using Octoblock.Tests.Flow;

namespace Octoblock.Tests.Replays;

/// <summary>
/// The replay file read back as written, and every kind of damage refused as one line naming the file
/// and the field: never a crash, never a replay that would play wrongly. In the window the refusal is a
/// card that leads back to the menu.
/// </summary>
[Collection("Static")]
public sealed class ReplayFileTests
{
    /// <summary>
    /// The lookup handed to the reader, which turns a mode's name into its rules; null stands for a
    /// name the game does not have.
    /// </summary>
    static GameModeRules? Modes(string name) => new ReplayModes().Find(name);

    // Two four-long pieces side by side fill the bottom row, which clears.
    internal static Replay Fixture()
    {
        // Built without an end at first. The event times rise from 0 to 2500, and the list
        // positions 0 to 4 are the indexes that the damage cases expect in messages.
        var replay = new Replay
        {
            Program = "1.0.0",
            Rules = ReplayRules.Hash(GameModes.Classic),
            Mode = "Classic",
            Seed = 42,
            TestGroup = 1,
            StartedUtc = new DateTime(2027, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc),
            Events =
            [
                new ReplayTray(0, ReplayTrayKind.New, [(ShapeName.Line4_H, TileType.Blue), (ShapeName.Line4_H, TileType.Red), (ShapeName.OnePoint, TileType.Green)]),
                new ReplayPlacement(1200, 0, new BoardIndex(0, 0)),
                new ReplayHint(1500, 1, new BoardIndex(4, 0)),
                new ReplayPlacement(2100, 1, new BoardIndex(4, 0)),
                new ReplayRevive(2500, false),
            ],
        };
        // The moves are run before there is an end to compare with; the score and board they give
        // become the recorded end, so the fixture agrees with the rules by construction.
        var outcome = ReplayCheck.Run(replay, GameModes.Classic);
        replay.End = new ReplayEnd(3000, outcome.Score, outcome.Board);
        return replay;
    }

    static string Text() => Encoding.UTF8.GetString(ReplayFile.Serialize(Fixture()));

    [Fact]
    public void A_written_replay_reads_back_whole_and_its_moves_end_where_it_says()
    {
        var back = ReplayFile.Parse(ReplayFile.Serialize(Fixture()), "r.json", Modes);
        var fixture = Fixture();
        // Trays hold a list of shapes, which needs its own comparison, hence the comparer.
        Assert.Equal(fixture.Events, back.Events, new EventComparer());
        Assert.Equal(fixture.End, back.End);
        Assert.Equal((fixture.Seed, fixture.TestGroup, fixture.StartedUtc), (back.Seed, back.TestGroup, back.StartedUtc));
        var outcome = ReplayCheck.Run(back, GameModes.Classic);
        Assert.True(outcome.Reproduces, outcome.Problem);
        // Two four-long pieces fill the bottom row, which clears: 8 tiles and one line.
        Assert.Equal(new string('.', 64), back.End!.Board);
        // The expected score is put together here apart from ReplayCheck, which the fixture took
        // its end from; otherwise the test would only compare the checker with itself.
        Assert.Equal(8 + LineClearRulesScore(), back.End.Score);
    }

    static int LineClearRulesScore() => LineClearRules.GetClassicLineScore(0, 1);

    sealed class EventComparer : IEqualityComparer<ReplayEvent>
    {
        /// <summary>
        /// Trays are compared shape by shape, since two lists with the same content are not equal
        /// by themselves. Other events use their own Equals: the cast to object picks the static
        /// object.Equals, and without it this method would call itself without end.
        /// </summary>
        public bool Equals(ReplayEvent? a, ReplayEvent? b) => (a, b) switch
        {
            (ReplayTray x, ReplayTray y) => x.Ms == y.Ms && x.How == y.How && x.Shapes.SequenceEqual(y.Shapes),
            _ => Equals((object?)a, b),
        };

        /// <summary>
        /// Equal events have equal times, so the time alone keeps the hash in step with Equals;
        /// events that share a time merely collide.
        /// </summary>
        public int GetHashCode(ReplayEvent e) => e.Ms;
    }

    /// <summary>
    /// Each row holds a name for the damage, the edit for Mutate and a text the message must
    /// contain. An edit is a tag in angle brackets or "from|to". The fixture's hint has the same
    /// slot and cell as its second placement, so the slot and column cases match from "place" on.
    /// Moving time 2100 to 100 puts event 3 before event 2 at 1500, and slot 3 and column 8 are
    /// each one past the last.
    /// </summary>
    public static TheoryData<string, string, string> Damaged() => new()
    {
        { "truncated", "<half>", "r.json" },
        { "not JSON at all", "<replace>{\"format\"::}", "r.json" },
        { "a version to come", "\"version\":1|\"version\":2", "version: 2 is a version this game cannot read" },
        { "another rule set", "<rules>", "rules: recorded under other rules" },
        { "another format", "\"octoblock-replay\"|\"octoblock-save\"", "format" },
        { "a mode this game has not", "\"mode\":\"Classic\"|\"mode\":\"Blitz\"", "'Blitz' is no mode of this game" },
        { "a number in quotes", "\"seed\":42|\"seed\":\"42\"", "seed" },
        { "a fraction for a whole number", "\"t\":1200|\"t\":1200.5", "t" },
        { "null for a member", "\"seed\":42|\"seed\":null", "seed" },
        { "an unknown member", "\"seed\":42|\"seed\":42,\"cheat\":true", "cheat" },
        { "a member twice", "\"seed\":42|\"seed\":42,\"seed\":43", "seed" },
        { "events not a list", "\"events\":[|\"events\":{\"a\":[", "events" },
        { "an event of two kinds", "{\"t\":1200,\"place\"|{\"t\":1200,\"revive\":{\"accepted\":true},\"place\"", "events[1]: must hold exactly one" },
        { "a shape of no kind", "\"Line4_H\"|\"Line9_H\"", "events[0].tray.shapes[0].kind" },
        { "a slot past the tray", "\"place\":{\"slot\":1|\"place\":{\"slot\":3", "events[3].place.slot" },
        { "a cell off the board", "\"place\":{\"slot\":1,\"x\":4|\"place\":{\"slot\":1,\"x\":8", "events[3].place.x" },
        { "time running back", "\"t\":2100|\"t\":100", "events[3].t" },
        { "a board of the wrong size", "<board>", "end.board" },
        { "no end", "<noend>", "end: is missing" },
    };

    static byte[] Mutate(string how)
    {
        var text = Text();
        var bytes = Encoding.UTF8.GetBytes(text);
        switch (how)
        {
            case "<half>":
                // Cuts the JSON off in the middle, so no single field is at fault and the case
                // expects just the file name.
                return bytes[..(bytes.Length / 2)];
            case "<rules>":
                return Encoding.UTF8.GetBytes(text.Replace(ReplayRules.Hash(GameModes.Classic), "0123456789abcdef", StringComparison.Ordinal));
            case "<board>":
                // Two extra cells make the board 66 long instead of 64.
                return Encoding.UTF8.GetBytes(text.Replace("\"board\":\"", "\"board\":\"..", StringComparison.Ordinal));
            case "<noend>":
                var at = text.IndexOf(",\"end\":", StringComparison.Ordinal);
                // Drops the text from the end member on and puts the closing brace back, so the
                // JSON stays valid and only the member is missing.
                return Encoding.UTF8.GetBytes(text[..at] + "}");
        }
        if (how.StartsWith("<replace>", StringComparison.Ordinal))
            return Encoding.UTF8.GetBytes(how["<replace>".Length..]);
        // What is left is "from|to"; neither side may contain a bar itself, as only the first two
        // pieces are used.
        var (from, to) = (how.Split('|')[0], how.Split('|')[1]);
        // Without this an edit that no longer matches the written text would leave the replay
        // whole, and the case would fail with a misleading reason.
        Assert.Contains(from, text, StringComparison.Ordinal);
        // Replaces each occurrence: the Line9_H case changes both long pieces, and the message
        // names the first, shapes[0].
        return Encoding.UTF8.GetBytes(text.Replace(from, to, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_replay_is_refused_in_one_line_naming_the_file_and_the_field(string damage, string how, string expected)
    {
        var bytes = Mutate(how);
        var e = Assert.Throws<ContentException>(() => ReplayFile.Parse(bytes, "r.json", Modes));
        Assert.StartsWith("r.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
        // The name only labels the case in the test results.
        _ = damage;
    }

    [Fact]
    public void A_file_over_a_mebibyte_is_refused_before_it_is_parsed()
    {
        var dir = Directory.CreateTempSubdirectory("octoblock-replay-").FullName;
        try
        {
            // Valid JSON, padded: only its size is wrong.
            var text = Text();
            var path = Path.Combine(dir, "big.json");
            // The last brace is taken off, MaxBytes spaces are added and the brace is put back.
            // Space between JSON tokens is allowed, and the padding alone reaches the limit, so
            // the file is over it by the length of the text.
            File.WriteAllText(path, text[..^1] + new string(' ', (int)ReplayFile.MaxBytes) + "}");
            var e = Assert.Throws<ContentException>(() => ReplayFile.Read(path, Modes));
            Assert.Contains("more than a replay can be", e.Message, StringComparison.Ordinal);
            // Parse has to hold the limit as well, for bytes that did not come through Read.
            Assert.Throws<ContentException>(() => ReplayFile.Parse(File.ReadAllBytes(path), "big.json", Modes));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Flipped_bits_anywhere_are_refused_or_still_a_replay_never_a_crash()
    {
        var good = ReplayFile.Serialize(Fixture());
        var refused = 0;
        for (var i = 0; i < good.Length; i++)
        {
            var bytes = (byte[])good.Clone();
            // Flips one bit in each byte, moving through the bit positions: byte 10 has bit 2
            // flipped, a mask of 4.
            bytes[i] ^= (byte)(1 << (i % 8));
            try
            {
                // Only ContentException is caught, so any other exception from the reader fails
                // the test, as does a slot outside 0 to 2.
                var r = ReplayFile.Parse(bytes, "r.json", Modes);
                // A flip the reader lets through still names cells on the board and slots in the tray.
                Assert.All(r.Events.OfType<ReplayPlacement>(), p => Assert.InRange(p.Slot, 0, 2));
            }
            catch (ContentException)
            {
                refused++;
            }
        }
        // Flips inside values such as the seed can still give a proper replay, so not all need be
        // refused; more than half must be, or the reader would hardly be checking.
        Assert.True(refused > good.Length / 2, $"{refused} of {good.Length} flips refused");
    }

    [Fact]
    public void In_the_window_a_refused_replay_is_a_card_whose_button_goes_back_to_the_menu()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial();
        var path = Path.Combine(g.DataDir, "broken.json");
        File.WriteAllBytes(path, Mutate("\"version\":1|\"version\":2"));

        // The entry is made by hand with zero figures, because only its path matters here: the
        // file behind it is the one to be refused.
        ReplaySession.Shelf!.Watch(new Octoblock.Game.Services.KeptReplay(path, "Classic", DateTime.UtcNow, 0, 0, false));
        // The notice may still be hidden at this point, so inactive objects are searched too.
        var notice = Runtime.Current!.FindObjectOfType<ReplayNoticeUI>(includeInactive: true)!;
        g.StepUntil(() => notice.IsShown);
        Assert.False(ReplaySession.IsWatching);
        Assert.Contains("version: 2", notice.Problem, StringComparison.Ordinal);
        Assert.Same(notice.Scope, Runtime.Current.Screens.Top);

        // Kept to tell the menu's new controller from this one, which may already be in one of the
        // states waited for.
        var before = g.Controller;
        g.Host.Click(notice.OkButton!);
        // The "or" joins the two states inside the pattern, so a new controller is required for
        // both of them.
        g.StepUntil(() => SceneController.instance is { } sc && sc != before && sc.FlowState is FlowState.Playing or FlowState.ChoosingMode);
    }
}

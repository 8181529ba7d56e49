/*
 * Turns the authored JSON list of praise words into LineMatchWordInfo records, each pairing a word
 * with its colour. Load takes the JSON from the content folder, while the Parse overloads take it
 * from memory with a source name of the caller's choice. Both routes end in Build, which checks
 * the entries one by one and creates the list in authored order.
 */
using System.Text.Json.Serialization;
using Octoblock.Engine;
using Octoblock.Game.Board;

namespace Octoblock.Game.Scene;

/// <summary>The authored praise words of the score popup (content/words/praise-words.json).</summary>
public static class PraiseWords
{
    public const string FileName = "praise-words.json";

    /// <summary>The file's place under the content folder.</summary>
    public static string RelativePath => Path.Combine("words", FileName);

    /// <summary>
    /// Binds the generated serializer metadata to ContentReader's options, so Load and Parse read
    /// under the same ones.
    /// </summary>
    static readonly PraiseWordsJson Json = new(ContentReader.CreateOptions());

    /// <summary>Reads and checks the authored list; a broken file is a <see cref="ContentException"/> naming the file and the field.</summary>
    public static List<LineMatchWordInfo> Load() => ContentReader.Read(RelativePath, Json.PraiseWordsFile, Build);

    public static List<LineMatchWordInfo> Parse(string json, string source) =>
        Parse(System.Text.Encoding.UTF8.GetBytes(json), source);

    public static List<LineMatchWordInfo> Parse(ReadOnlySpan<byte> utf8Json, string source) =>
        ContentReader.Parse(utf8Json, source, Json.PraiseWordsFile, Build);

    static List<LineMatchWordInfo> Build(PraiseWordsFile file, ContentCheck check)
    {
        check.Text(file.Comment, "comment");
        check.NotEmpty(file.Words, "words");
        var list = new List<LineMatchWordInfo>(file.Words.Count);
        for (var i = 0; i < file.Words.Count; i++)
        {
            var entry = file.Words[i];
            var at = ContentCheck.At("words", i, "word");
            var word = check.Name<LineMatchWord>(entry.Word, at, "praise word", allowZero: false);
            // Compares enum values, not spelling, against the entries already accepted. The later
            // of two equal entries is therefore the one reported: if entries 0 and 2 match, the
            // path names index 2.
            foreach (var known in list)
                check.Require(known.word != word, at, $"'{entry.Word}' is listed twice");
            list.Add(new LineMatchWordInfo(word, check.Colour(entry.Color, ContentCheck.At("words", i, "color"))));
        }
        return list;
    }
}

internal sealed record PraiseWordsFile(IReadOnlyList<PraiseWordEntry> Words, string Comment = "");

internal sealed record PraiseWordEntry(string Word, string Color);

[JsonSerializable(typeof(PraiseWordsFile))]
internal sealed partial class PraiseWordsJson : JsonSerializerContext;

using System.Text.Json;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>The authored praise words of the score popup (content/words/praise-words.json).</summary>
public static class PraiseWords
{
    public const string FileName = "praise-words.json";

    public static string DefaultPath => ContentPaths.Combine("words", FileName);

    /// <summary>Reads and checks the list; a broken file is an error naming the file and the field.</summary>
    public static List<LineMatchWordInfo> Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            throw new InvalidDataException($"{path}: cannot be read ({e.Message}).", e);
        }
        return Parse(text, path);
    }

    public static List<LineMatchWordInfo> Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({e.Message}).", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw Fail(source, "(root)", "must be an object");
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("words" or "comment"))
                    throw Fail(source, p.Name, "is not a known field");
            if (!root.TryGetProperty("words", out var words) || words.ValueKind != JsonValueKind.Array)
                throw Fail(source, "words", "must be a list");
            var list = new List<LineMatchWordInfo>();
            var i = 0;
            foreach (var entry in words.EnumerateArray())
            {
                var at = $"words[{i}]";
                if (entry.ValueKind != JsonValueKind.Object)
                    throw Fail(source, at, "must be an object");
                foreach (var p in entry.EnumerateObject())
                    if (p.Name is not ("word" or "color"))
                        throw Fail(source, $"{at}.{p.Name}", "is not a known field");
                var name = String(entry, "word", source, at);
                if (!Enum.TryParse<LineMatchWord>(name, ignoreCase: false, out var word) || !Enum.IsDefined(word) || int.TryParse(name, out _))
                    throw Fail(source, $"{at}.word", $"'{name}' is not a praise word");
                var hex = String(entry, "color", source, at);
                Color color;
                try
                {
                    color = Color.FromHex(hex);
                }
                catch (FormatException)
                {
                    throw Fail(source, $"{at}.color", $"'{hex}' is not #RRGGBB or #RRGGBBAA");
                }
                foreach (var known in list)
                    if (known.word == word)
                        throw Fail(source, $"{at}.word", $"'{name}' is listed twice");
                list.Add(new LineMatchWordInfo(word, color));
                i++;
            }
            if (list.Count == 0)
                throw Fail(source, "words", "must not be empty");
            return list;
        }
    }

    static string String(JsonElement entry, string field, string source, string at)
    {
        if (!entry.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String)
            throw Fail(source, $"{at}.{field}", "must be a text");
        return v.GetString()!;
    }

    static InvalidDataException Fail(string source, string field, string problem) => new($"{source}: {field} {problem}.");
}

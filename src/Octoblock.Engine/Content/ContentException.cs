namespace Octoblock.Engine;

/// <summary>
/// Authored content that cannot be used. The message is one line naming the file, the entry and the
/// field, for example <c>content/generator/classic-target1.json: difficultySteps[2].scoreThreshold: must be greater than the previous step's (3000)</c>.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string field, string problem)
        : base(Compose(file, field, problem))
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public ContentException()
        : this("", "", "content cannot be used")
    {
    }

    public ContentException(string message)
        : this("", "", message)
    {
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = Field = "";
        Problem = message;
    }

    /// <summary>The file as the player sees it, for example <c>content/words/praise-words.json</c>.</summary>
    public string File { get; } = "";

    /// <summary>Path of the offending entry and field, for example <c>words[3].color</c>; empty for the whole file.</summary>
    public string Field { get; } = "";

    public string Problem { get; } = "";

    static string Compose(string file, string field, string problem)
    {
        var line = (file.Length, field.Length) switch
        {
            (0, 0) => problem,
            (0, _) => $"{field}: {problem}",
            (_, 0) => $"{file}: {problem}",
            _ => $"{file}: {field}: {problem}",
        };
        // One line, whatever the file held: a newline or control character in a quoted value would split or garble it.
        return OneLine(line);
    }

    internal static string OneLine(string s)
    {
        var needs = false;
        foreach (var c in s)
        {
            if (char.IsControl(c) || char.IsSurrogate(c))
            {
                needs = true;
                break;
            }
        }
        if (!needs)
            return s;
        var b = new System.Text.StringBuilder(s.Length + 8);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                b.Append(c).Append(s[++i]);
                continue;
            }
            if (char.IsControl(c) || char.IsSurrogate(c))
                b.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else
                b.Append(c);
        }
        return b.ToString();
    }
}

namespace Octoblock.Game;

/// <summary>An authored level that cannot be played; the message names the file, the level and the field.</summary>
public sealed class LevelContentException : Exception
{
    public LevelContentException(string file, string level, string field, string problem)
        : base(Compose(file, level, field, problem))
    {
        File = file;
        Level = level;
        Field = field;
        Problem = problem;
    }

    public LevelContentException()
    {
        File = Level = Field = Problem = "";
    }

    public LevelContentException(string message)
        : base(message)
    {
        File = Level = Field = Problem = "";
    }

    public LevelContentException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = Level = Field = Problem = "";
    }

    public string File { get; }

    /// <summary>The level's name (or its file's name while the name is not known); empty for the list itself.</summary>
    public string Level { get; }

    /// <summary>Path of the offending field, such as <c>goals[1].targetCount</c>; empty for the whole file.</summary>
    public string Field { get; }

    public string Problem { get; }

    static string Compose(string file, string level, string field, string problem)
    {
        var s = file;
        if (level.Length > 0)
            s += $": level \"{level}\"";
        if (field.Length > 0)
            s += ": " + field;
        return s + ": " + problem;
    }
}

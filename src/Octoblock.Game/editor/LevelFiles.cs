using System.Globalization;
using System.Text;
using System.Text.Json;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Model;

namespace Octoblock.Game.Editor;

/// <summary>Why a level could not be opened or saved: one line for the author.</summary>
public sealed class LevelFileException(string message) : Exception(message)
{
    public LevelFileException()
        : this("the level file could not be used")
    {
    }

    public LevelFileException(string message, Exception inner)
        : this(message + ": " + inner?.Message)
    {
    }
}

/// <summary>
/// Level files as the loader reads them: a level's text in the authored layout (one board row a line),
/// the list's <c>levels.json</c>, and the checks on folders and names that come from outside.
/// </summary>
public static class LevelFiles
{
    /// <summary>The symbols the campaign writes, for a list that starts without a legend of its own.</summary>
    public static readonly IReadOnlyDictionary<char, TileType> DefaultLegend = new Dictionary<char, TileType>
    {
        ['.'] = TileType.Empty,
        ['R'] = TileType.Red,
        ['G'] = TileType.Green,
        ['B'] = TileType.Blue,
        ['Y'] = TileType.Yellow,
        ['O'] = TileType.Orange,
        ['D'] = TileType.Dark_Blue,
        ['P'] = TileType.Pink,
        ['U'] = TileType.Purple,
        ['o'] = TileType.Gem_Orange,
        ['u'] = TileType.Gem_Purple,
        ['r'] = TileType.Gem_Red,
        ['g'] = TileType.Gem_Green,
        ['b'] = TileType.Gem_Blue,
        ['y'] = TileType.Gem_Yellow,
    };

    /// <summary>The level's file text; refused when the rules refuse the level or the legend lacks a symbol.</summary>
    public static byte[] Write(LevelData level, IReadOnlyDictionary<char, TileType> legend)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(legend);
        var problems = LevelLoader.Problems(level);
        if (problems.Count > 0)
            throw new LevelFileException($"{problems[0].Field}: {problems[0].Problem}");
        var symbols = new Dictionary<TileType, char>();
        foreach (var (c, t) in legend.OrderBy(p => p.Key))
            symbols.TryAdd(t, c);

        var b = new StringBuilder();
        b.Append("{\n  \"name\": ").Append(Quote(level.Name)).Append(",\n");
        b.Append("  \"levelStartScore\": ").Append(level.LevelStartScore.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        b.Append("  \"goals\": [\n");
        for (var i = 0; i < level.Goals.Count; i++)
        {
            var g = level.Goals[i];
            b.Append(g.GoalType == LevelGoalType.Score
                ? $"    {{\"goalType\": \"Score\", \"targetScore\": {g.TargetScore.ToString(CultureInfo.InvariantCulture)}}}"
                : $"    {{\"goalType\": \"Piece\", \"targetPiece\": \"{g.TargetPiece}\", \"targetCount\": {g.TargetCount.ToString(CultureInfo.InvariantCulture)}}}");
            b.Append(i + 1 < level.Goals.Count ? ",\n" : "\n");
        }
        b.Append("  ],\n  \"levelGrid\": [\n");
        var rows = level.LevelGrid.Grid.Rows;
        for (var r = 0; r < rows.Count; r++)
        {
            b.Append("    \"");
            for (var x = 0; x < rows[r].Cells.Length; x++)
            {
                var t = rows[r].Cells[x];
                if (!symbols.TryGetValue(t, out var c))
                    throw new LevelFileException($"levelGrid[{r}][{x}]: the list's legend has no symbol for {t}");
                b.Append(c);
            }
            b.Append(r + 1 < rows.Count ? "\",\n" : "\"\n");
        }
        b.Append("  ]\n}\n");
        return Encoding.UTF8.GetBytes(b.ToString());
    }

    /// <summary>A list's <c>levels.json</c>: its legend and its files in play order.</summary>
    public static byte[] WriteIndex(IReadOnlyDictionary<char, TileType> legend, IReadOnlyList<string> files)
    {
        ArgumentNullException.ThrowIfNull(legend);
        ArgumentNullException.ThrowIfNull(files);
        var b = new StringBuilder("{\n  \"legend\": {");
        var first = true;
        foreach (var (c, t) in legend)
        {
            b.Append(first ? " " : ", ").Append(Quote(c.ToString())).Append(": ").Append(Quote(t.ToString()));
            first = false;
        }
        b.Append(" },\n  \"levels\": [\n");
        for (var i = 0; i < files.Count; i++)
            b.Append("    ").Append(Quote(files[i])).Append(i + 1 < files.Count ? ",\n" : "\n");
        b.Append("  ]\n}\n");
        return Encoding.UTF8.GetBytes(b.ToString());
    }

    static string Quote(string s) => JsonSerializer.Serialize(s, LevelEditorJson.Default.String);

    /// <summary>
    /// A folder named from outside (the command line): it must be a real folder, not a link's way out,
    /// a FIFO or a file, and not inside the program's own folder, which an update replaces.
    /// </summary>
    public static string CheckFolder(string folder, bool mayCreate)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (folder.Length == 0 || folder.Contains('\0', StringComparison.Ordinal))
            throw new LevelFileException("the levels folder is not a usable path");
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var program = Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppContext.BaseDirectory));
        if (IsInside(full, program))
            throw new LevelFileException($"{full} is inside the program's folder, which the next build or update replaces; keep levels elsewhere");
        var kind = FileKinds.Of(full, followLinks: true);
        if (kind == FileKind.Missing && mayCreate)
            return full;
        if (kind != FileKind.Directory)
            throw new LevelFileException($"{full} is not a folder but {FileKinds.Describe(kind)}");
        return full;
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> or lies under it.</summary>
    public static bool IsInside(string path, string folder)
    {
        var p = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        var f = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        return p.Equals(f, StringComparison.Ordinal) || p.StartsWith(f + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>
    /// A plain file name for a level called <paramref name="name"/>, numbered like the campaign's
    /// ("41-little-heart.json"): letters and digits only, so no typed name reaches another folder.
    /// </summary>
    public static string FileNameFor(string name, int number, IReadOnlyCollection<string> taken)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(taken);
        var slug = new StringBuilder();
        foreach (var c in name.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c))
                slug.Append(c);
            else if (slug.Length > 0 && slug[^1] != '-')
                slug.Append('-');
            if (slug.Length >= 32)
                break;
        }
        var stem = slug.ToString().Trim('-');
        if (stem.Length == 0)
            stem = "level";
        var prefix = number.ToString("00", CultureInfo.InvariantCulture) + "-" + stem;
        var file = prefix + ".json";
        for (var n = 2; taken.Contains(file); n++)
            file = prefix + "-" + n.ToString(CultureInfo.InvariantCulture) + ".json";
        // What the loader's list accepts is the last word on a name.
        new ContentCheck(LevelLoader.IndexFileName).FileName(file, ".json", "levels");
        return file;
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(string))]
internal sealed partial class LevelEditorJson : System.Text.Json.Serialization.JsonSerializerContext;

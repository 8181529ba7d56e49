using Octoblock.Engine;
using System.Text.Json;

namespace Octoblock.Game;

/// <summary>One authored tutorial step: its board, the cells the shape may go on, the shape and its words.</summary>
public sealed record TutorialStepData
{
    /// <summary>The file the step came from, for messages.</summary>
    public required string File { get; init; }

    /// <summary>The step's name: its file name without the extension.</summary>
    public required string Name { get; init; }

    /// <summary>The short instruction shown during the step.</summary>
    public required string Text { get; init; }

    public required ShapeName Shape { get; init; }
    public required TileType Color { get; init; }
    public required IReadOnlyList<(BoardIndex Index, TileType Type)> PresetTiles { get; init; }
    public required IReadOnlyList<BoardIndex> FreeSpots { get; init; }

    /// <summary>Where the hint shows the shape going: the first placement on allowed, empty cells.</summary>
    public required BoardIndex HintIndex { get; init; }
}

/// <summary>A tutorial file that cannot be used: the file, the step and what is wrong.</summary>
public sealed class TutorialContentException(string path, string step, string problem)
    : Exception($"{path}: tutorial step \"{step}\": {problem}")
{
    public string Path { get; } = path;
    public string Step { get; } = step;
    public string Problem { get; } = problem;
}

/// <summary>
/// Reads the tutorial: every <c>*.json</c> of content/tutorial in file-name order is one step. A step
/// is an object with exactly "text", "shape" (a shape kind), "color" (a tile colour) and "board":
/// eight rows of eight characters, top row first, where '.' is an empty cell, '+' an empty cell the
/// shape may cover, and a letter a preset tile (see <see cref="TileLetters"/>). A step whose shape
/// has no placement on allowed, empty cells only is refused.
/// </summary>
public static class TutorialSteps
{
    public const int MaxFileBytes = 16 * 1024;
    public const int MaxTextLength = 80;
    const int Size = 8;

    /// <summary>Preset tile letters: the first letter of the colour, Dark_Blue as 'D' and Purple as 'V'.</summary>
    public static readonly IReadOnlyDictionary<char, TileType> TileLetters = new Dictionary<char, TileType>
    {
        ['R'] = TileType.Red,
        ['G'] = TileType.Green,
        ['B'] = TileType.Blue,
        ['Y'] = TileType.Yellow,
        ['O'] = TileType.Orange,
        ['D'] = TileType.Dark_Blue,
        ['P'] = TileType.Pink,
        ['V'] = TileType.Purple,
    };

    public static string DefaultFolder => ContentPaths.Combine("tutorial");

    /// <summary>Every step of the folder in order; throws <see cref="TutorialContentException"/> at the first bad one.</summary>
    public static List<TutorialStepData> LoadFolder(string folder, IReadOnlyList<ShapeTemplate> templates)
    {
        var steps = new List<TutorialStepData>();
        if (!Directory.Exists(folder))
            throw new TutorialContentException(folder, "", "the tutorial folder is missing");
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
            steps.Add(LoadFile(file, templates));
        return steps;
    }

    public static TutorialStepData LoadFile(string path, IReadOnlyList<ShapeTemplate> templates)
    {
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
                throw new TutorialContentException(path, name, $"the file is {info.Length} bytes, more than a step can be ({MaxFileBytes})");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TutorialContentException(path, name, "cannot be read: " + e.Message);
        }
        return Parse(path, name, bytes, templates);
    }

    public static TutorialStepData Parse(string path, string name, ReadOnlySpan<byte> json, IReadOnlyList<ShapeTemplate> templates)
    {
        string? text = null, shape = null, color = null;
        List<string>? board = null;
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 4 });
            Expect(reader.Read() && reader.TokenType == JsonTokenType.StartObject, "the step is not a JSON object");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var member = reader.GetString()!;
                reader.Read();
                switch (member)
                {
                    case "text" when text is null:
                        text = ReadString(ref reader, member);
                        break;
                    case "shape" when shape is null:
                        shape = ReadString(ref reader, member);
                        break;
                    case "color" when color is null:
                        color = ReadString(ref reader, member);
                        break;
                    case "board" when board is null:
                        Expect(reader.TokenType == JsonTokenType.StartArray, "\"board\" is not a list of rows");
                        board = [];
                        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                            board.Add(ReadString(ref reader, "board"));
                        break;
                    case "text" or "shape" or "color" or "board":
                        throw new FormatException($"\"{member}\" is given twice");
                    default:
                        throw new FormatException($"unknown member \"{member}\"");
                }
            }
            Expect(reader.TokenType == JsonTokenType.EndObject && !reader.Read(), "text after the step");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            throw new TutorialContentException(path, name, e.Message);
        }
        if (text is null || shape is null || color is null || board is null)
            throw new TutorialContentException(path, name, "a step needs \"text\", \"shape\", \"color\" and \"board\"");
        if (text.Trim().Length == 0 || text.Length > MaxTextLength)
            throw new TutorialContentException(path, name, $"\"text\" must be 1 to {MaxTextLength} characters");
        if (!TryParseName<ShapeName>(shape, out var kind))
            throw new TutorialContentException(path, name, $"\"shape\": no shape kind is called \"{shape}\"");
        if (!TryParseName<TileType>(color, out var tileColor) || tileColor < TileType.Red || tileColor > TileType.Purple)
            throw new TutorialContentException(path, name, $"\"color\": \"{color}\" is not a tile colour (Red to Purple)");
        var template = templates.FirstOrDefault(t => t.ShapeName == kind)
            ?? throw new TutorialContentException(path, name, $"\"shape\": the scene has no template of {kind}");
        if (board.Count != Size)
            throw new TutorialContentException(path, name, $"\"board\" has {board.Count} rows, not {Size}");
        var presets = new List<(BoardIndex, TileType)>();
        var free = new List<BoardIndex>();
        for (var r = 0; r < Size; r++)
        {
            var row = board[r];
            if (row.Length != Size)
                throw new TutorialContentException(path, name, $"\"board\" row {r + 1} has {row.Length} cells, not {Size}");
            var y = Size - 1 - r;
            for (var x = 0; x < Size; x++)
            {
                var c = row[x];
                if (c == '+')
                    free.Add(new BoardIndex(x, y));
                else if (TileLetters.TryGetValue(c, out var type))
                    presets.Add((new BoardIndex(x, y), type));
                else if (c != '.')
                    throw new TutorialContentException(path, name, $"\"board\" row {r + 1}: '{c}' is not '.', '+' or a tile letter");
            }
        }
        if (!TryFindPlacement(template, free, out var hint))
            throw new TutorialContentException(path, name, $"no placement of {kind} covers allowed, empty cells only, so the step cannot be finished");
        return new TutorialStepData
        {
            File = path,
            Name = name,
            Text = text,
            Shape = kind,
            Color = tileColor,
            PresetTiles = presets,
            FreeSpots = free,
            HintIndex = hint,
        };
    }

    /// <summary>The first origin (by row, then column) at which every cell of the shape is an allowed cell.</summary>
    public static bool TryFindPlacement(ShapeTemplate template, IReadOnlyList<BoardIndex> allowed, out BoardIndex origin)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var ok = true;
                foreach (var offset in template.indexOffsets)
                {
                    var c = new BoardIndex(x + offset.x, y + offset.y);
                    if (!allowed.Contains(c))
                    {
                        ok = false;
                        break;
                    }
                }
                if (ok)
                {
                    origin = new BoardIndex(x, y);
                    return true;
                }
            }
        }
        origin = default;
        return false;
    }

    // Only a value's exact name: no numbers, no other case, no lists of names.
    static bool TryParseName<T>(string text, out T value) where T : struct, Enum
    {
        value = default;
        return Array.IndexOf(Enum.GetNames<T>(), text) >= 0 && Enum.TryParse(text, false, out value);
    }

    static string ReadString(ref Utf8JsonReader reader, string member)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw new FormatException($"\"{member}\" is not text");
        return reader.GetString()!;
    }

    static void Expect(bool condition, string problem)
    {
        if (!condition)
            throw new FormatException(problem);
    }
}

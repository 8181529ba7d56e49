using System.Text.Json.Serialization;
using Octoblock.Engine;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;

namespace Octoblock.Game.Flow;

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

/// <summary>
/// Reads the tutorial: every <c>*.json</c> of content/tutorial in file-name order is one step, named by
/// its file. A step is an object with exactly "text", "shape" (a shape kind), "color" (a tile colour)
/// and "board": eight rows of eight characters, top row first, where '.' is an empty cell, '+' an
/// empty cell the shape may cover, and a letter a preset tile (see <see cref="TileLetters"/>). A step
/// whose shape has no placement on allowed, empty cells only is refused: it could not be finished.
/// </summary>
public static class TutorialSteps
{
    public const string Folder = "tutorial";
    public const int MaxFileBytes = 16 * 1024;
    public const int MaxTextLength = 42;
    const int Size = 8;

    static readonly TutorialJson Json = new(ContentReader.CreateOptions());

    /// <summary>Preset tile letters: the first letter of the colour, Dark_Blue as 'D' and Purple as 'V'.</summary>
    public static readonly IReadOnlyDictionary<char, TileType> TileLetters = new Dictionary<char, TileType>(ColourLetters.Plain)
    {
        ['V'] = TileType.Purple,
    };

    /// <summary>Every step of content/tutorial in order; a bad one is a <see cref="ContentException"/> naming its file and the step.</summary>
    public static List<TutorialStepData> Load(IReadOnlyList<ShapeTemplate> templates) => LoadFolder(ContentPaths.Combine(Folder), templates);

    public static List<TutorialStepData> LoadFolder(string folder, IReadOnlyList<ShapeTemplate> templates)
    {
        if (!Directory.Exists(folder))
            throw new ContentException(ContentReader.DisplayName(Folder), "", "the tutorial folder is missing");
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var steps = new List<TutorialStepData>(files.Length);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var display = ContentReader.DisplayName(Folder + "/" + Path.GetFileName(file));
            steps.Add(ContentReader.ReadFile(file, display, Json.TutorialStepFile, (f, check) => Build(f, check, display, name, templates), MaxFileBytes));
        }
        return steps;
    }

    public static TutorialStepData Parse(string json, string name, IReadOnlyList<ShapeTemplate> templates)
    {
        var display = ContentReader.DisplayName(Folder + "/" + name + ".json");
        return ContentReader.Parse(System.Text.Encoding.UTF8.GetBytes(json), display, Json.TutorialStepFile, (f, check) => Build(f, check, display, name, templates));
    }

    static TutorialStepData Build(TutorialStepFile file, ContentCheck check, string display, string name, IReadOnlyList<ShapeTemplate> templates)
    {
        var text = check.Text(file.Text, "text", MaxTextLength);
        check.Require(text.Trim().Length > 0, "text", "is empty");
        var kind = check.Name<ShapeName>(file.Shape, "shape", "shape kind");
        var color = check.Name<TileType>(file.Color, "color", "tile colour");
        check.Require(color is >= TileType.Red and <= TileType.Purple, "color", $"'{file.Color}' is not a tile colour (Red to Purple)");
        ShapeTemplate? template = null;
        foreach (var t in templates)
            if (t.ShapeName == kind)
                template ??= t;
        if (template is null)
            throw check.Fail("shape", $"the scene has no template of {kind}");
        check.Require(file.Board.Count == Size, "board", $"has {file.Board.Count} rows, not {Size}");
        var presets = new List<(BoardIndex, TileType)>();
        var free = new List<BoardIndex>();
        for (var r = 0; r < Size; r++)
        {
            var row = file.Board[r];
            var at = ContentCheck.At("board", r);
            check.Require(row.Length == Size, at, $"has {row.Length} cells, not {Size}");
            var y = Size - 1 - r;
            for (var x = 0; x < Size; x++)
            {
                var c = row[x];
                if (c == '+')
                    free.Add(new BoardIndex(x, y));
                else if (TileLetters.TryGetValue(c, out var type))
                    presets.Add((new BoardIndex(x, y), type));
                else
                    check.Require(c == '.', at, $"'{c}' is not '.', '+' or a tile letter");
            }
        }
        if (!TryFindPlacement(template, free, out var hint))
            throw check.Fail("board", $"step \"{name}\" cannot be finished: no placement of {kind} covers allowed, empty cells only");
        return new TutorialStepData
        {
            File = display,
            Name = name,
            Text = text,
            Shape = kind,
            Color = color,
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
                    if (!allowed.Contains(new BoardIndex(x + offset.x, y + offset.y)))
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
}

internal sealed record TutorialStepFile(string Text, string Shape, string Color, IReadOnlyList<string> Board);

[JsonSerializable(typeof(TutorialStepFile))]
internal sealed partial class TutorialJson : JsonSerializerContext;

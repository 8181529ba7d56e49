using System.Globalization;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Model;

namespace Octoblock.Game.Editor;

/// <summary>
/// One folder of levels with its <c>levels.json</c>: the player's own levels in the data folder, or a
/// folder the author named (the campaign's source). Read and written by the loader's rules only, so
/// what is saved here loads wherever the list is played.
/// </summary>
public sealed class LevelList
{
    /// <summary>The player's own levels: in the data folder, apart from the campaign and its saved index.</summary>
    public const string PlayersFolderName = "levels";

    LevelList(string folder, bool isPlayers, IReadOnlyDictionary<char, TileType> legend, List<string> files, List<LevelData> levels)
    {
        Folder = folder;
        IsPlayers = isPlayers;
        Legend = legend;
        _files = files;
        _levels = levels;
    }

    readonly List<string> _files;
    List<LevelData> _levels;

    public string Folder { get; }

    /// <summary>The player's own list: new levels always go last and nothing there moves a saved index.</summary>
    public bool IsPlayers { get; }

    public IReadOnlyDictionary<char, TileType> Legend { get; }

    public IReadOnlyList<string> Files => _files;

    public IReadOnlyList<LevelData> Levels => _levels;

    public static string PlayersFolder => DataPaths.Combine(PlayersFolderName);

    /// <summary>The player's own list; empty until the first level is saved.</summary>
    public static LevelList OpenPlayers() => Open(PlayersFolder, isPlayers: true);

    /// <summary>
    /// The list in <paramref name="folder"/>. A folder without a <c>levels.json</c> is an empty list that
    /// the first save starts; a broken one is refused with the loader's one line.
    /// </summary>
    public static LevelList Open(string folder, bool isPlayers = false)
    {
        var full = isPlayers ? Path.GetFullPath(folder) : LevelFiles.CheckFolder(folder, mayCreate: true);
        var index = Path.Combine(full, LevelLoader.IndexFileName);
        var kind = FileKinds.Of(index, followLinks: true);
        if (kind == FileKind.Missing)
            return new LevelList(full, isPlayers, LevelFiles.DefaultLegend, [], []);
        if (kind != FileKind.Regular)
            throw new LevelFileException($"{index} is not a file but {FileKinds.Describe(kind)}");
        try
        {
            var (legend, files) = LevelLoader.ReadIndex(full);
            var levels = LevelLoader.LoadAll(full);
            return new LevelList(full, isPlayers, legend, [.. files], levels);
        }
        catch (ContentException e)
        {
            throw new LevelFileException(e.Message);
        }
    }

    /// <summary>What the author is told before a level goes in anywhere but the end of a campaign's list.</summary>
    public string? InsertWarning(int? insertAt)
    {
        if (IsPlayers || insertAt is not { } at || at >= _files.Count)
            return null;
        return $"Inserting before level {(at + 1).ToString(CultureInfo.InvariantCulture)} moves players' saved progress: a player past level {at.ToString(CultureInfo.InvariantCulture)} finds the levels after it one later";
    }

    /// <summary>
    /// Writes the draft: over <paramref name="file"/> when it edits a level of this list, else as a new
    /// file at <paramref name="insertAt"/> (the end when null, and always in the player's list). Each
    /// file is swapped in whole; the level goes first, so the list never names a file that is not there.
    /// Returns the level's file name.
    /// </summary>
    public string Save(LevelDraft draft, string? file = null, int? insertAt = null)
    {
        ArgumentNullException.ThrowIfNull(draft);
        var isNew = file is null;
        var at = IsPlayers || insertAt is null ? _files.Count : Math.Clamp(insertAt.Value, 0, _files.Count);
        if (!isNew && !_files.Contains(file!))
            throw new LevelFileException($"'{file}' is not a level of {Folder}");
        var taken = new HashSet<string>(_files, StringComparer.OrdinalIgnoreCase);
        if (Directory.Exists(Folder))
            foreach (var p in Directory.EnumerateFileSystemEntries(Folder))
                taken.Add(Path.GetFileName(p));
        var name = file ?? LevelFiles.FileNameFor(draft.Name, at + 1, taken);
        var number = isNew ? at + 1 : _files.IndexOf(name) + 1;

        var level = draft.ToLevel(name);
        var bytes = LevelFiles.Write(level, Legend);
        try
        {
            // Read back by the loader itself before anything is written.
            LevelLoader.ParseLevel(bytes, name, Legend, number);
        }
        catch (ContentException e)
        {
            throw new LevelFileException(e.Message);
        }

        var path = Path.GetFullPath(Path.Combine(Folder, name));
        if (!LevelFiles.IsInside(path, Folder) || Path.GetDirectoryName(path) != Folder)
            throw new LevelFileException($"'{name}' would leave {Folder}");
        var kind = FileKinds.Of(path, followLinks: false);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new LevelFileException($"{path} is {FileKinds.Describe(kind)}, not a level file; not written");
        try
        {
            AtomicFile.Write(path, bytes);
            if (isNew)
            {
                var files = new List<string>(_files);
                files.Insert(at, name);
                AtomicFile.Write(Path.Combine(Folder, LevelLoader.IndexFileName), LevelFiles.WriteIndex(Legend, files));
                _files.Clear();
                _files.AddRange(files);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException("could not write " + path, e);
        }
        _levels = LevelLoader.LoadAll(Folder);
        return name;
    }
}

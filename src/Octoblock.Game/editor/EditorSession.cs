using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Generation;
using Octoblock.Game.Shapes;

namespace Octoblock.Game.Editor;

/// <summary>
/// The editor's work across scene loads: a try of the level reloads the scene into play and back, and
/// the draft, its history, the list it belongs to and the win-rate runs outlive both loads.
/// </summary>
public sealed class EditorSession : IDisposable
{
    static EditorSession? _current;

    internal static void ResetForNewProcess()
    {
        _current?.Dispose();
        _current = null;
    }

    /// <summary>The session open in this process, or null while the game is played as usual.</summary>
    public static EditorSession? Current => _current;

    EditorSession(LevelList list, bool fromCommandLine, ShapeAlgorithmConfig config, IReadOnlyList<LevelData> campaign)
    {
        List = list;
        FromCommandLine = fromCommandLine;
        Config = config;
        Draft = NewDraft();
        History = new EditHistory(Draft);
        Panel = new WinRatePanel(config);
        Curve = CampaignCurve.Start(campaign, config, DataPaths.Combine(CampaignCurve.CacheFileName));
        History.Changed += Restart;
        Restart();
    }

    /// <summary>
    /// Opens the editor on <paramref name="folder"/> ("" or null: the player's own levels). A folder that
    /// is not a usable list throws a <see cref="LevelFileException"/>.
    /// </summary>
    public static EditorSession Open(string? folder, bool fromCommandLine, IReadOnlyList<LevelData> campaign)
    {
        var list = string.IsNullOrEmpty(folder) ? LevelList.OpenPlayers() : LevelList.Open(folder);
        var config = ShapeAlgorithmConfigFiles.Load(ShapeAlgorithmConfigFiles.AdventureTarget1, ShapeTemplates.All);
        _current?.Dispose();
        _current = new EditorSession(list, fromCommandLine, config, campaign);
        return _current;
    }

    /// <summary>Closes the session: the game plays as usual from the next scene load.</summary>
    public static void Close()
    {
        _current?.Dispose();
        _current = null;
    }

    public LevelList List { get; private set; }

    /// <summary>Opened by <c>--editor</c>: leaving ends the program; from the map, leaving goes back to the game.</summary>
    public bool FromCommandLine { get; }

    public ShapeAlgorithmConfig Config { get; }

    public LevelDraft Draft { get; }

    public EditHistory History { get; }

    public WinRatePanel Panel { get; }

    public CampaignCurve Curve { get; }

    /// <summary>The file of the list the draft edits, null for a level not saved yet.</summary>
    public string? File { get; private set; }

    /// <summary>Where a new level goes in an author's list; null: at the end.</summary>
    public int? InsertAt { get; set; }

    /// <summary>The level being tried: the scene plays it, and comes back to the editor when it ends.</summary>
    public LevelData? Trying { get; set; }

    /// <summary>The try's scene was built: the next load comes back to the editor.</summary>
    public bool TryStarted { get; set; }

    /// <summary>The last line the editor has to say (a save, a refusal).</summary>
    public string Status { get; set; } = "";

    public EditorTool Tool { get; set; }

    public Model.TileType Brush { get; set; } = Model.TileType.Blue;

    public (int X, int Row) Cursor { get; set; } = (3, 3);

    static LevelDraft NewDraft()
    {
        var d = new LevelDraft();
        d.SetGemGoal(Model.TileType.Gem_Blue, 4);
        return d;
    }

    /// <summary>Starts the panel on the draft as it stands; the run before it is cancelled.</summary>
    public void Restart() => Panel.Restart(Draft.ToLevel());

    /// <summary>Edits level <paramref name="index"/> of the list.</summary>
    public void OpenLevel(int index)
    {
        var level = List.Levels[index];
        Draft.Restore(LevelDraft.From(level).Capture());
        File = List.Files[index];
        InsertAt = null;
        History.Commit();
        History.MarkSaved();
        Status = "Editing " + File;
        Restart();
    }

    /// <summary>A new level from an empty board.</summary>
    public void NewLevel()
    {
        Draft.Restore(NewDraft().Capture());
        File = null;
        History.Commit();
        History.MarkSaved();
        Status = "A new level";
        Restart();
    }

    /// <summary>Saves the draft; the status says where, or why not.</summary>
    public bool Save()
    {
        try
        {
            var warning = File is null ? List.InsertWarning(InsertAt) : null;
            File = List.Save(Draft, File, InsertAt);
            History.MarkSaved();
            InsertAt = null;
            Status = "Saved " + File + (warning is null ? "" : ". " + warning);
            return true;
        }
        catch (LevelFileException e)
        {
            Status = "Not saved: " + e.Message;
            return false;
        }
    }

    public void Dispose()
    {
        History.Changed -= Restart;
        Panel.Dispose();
        Curve.Dispose();
    }
}

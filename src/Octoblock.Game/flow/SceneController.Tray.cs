using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Model;
using Octoblock.Game.Services;
using Octoblock.Game.Shapes;

namespace Octoblock.Game.Flow;

/// <summary>The shape templates, the tray on screen and the placement cycle around it.</summary>
public sealed partial class SceneController
{
    internal readonly List<ShapeTemplate> _shapeTemplates = [];
    internal readonly List<ShapeTemplate> _notLongShapeTemplatesSortedBySize = [];
    internal readonly List<ShapeTemplate> _reviveShapeTemplates = [];
    internal Vector3 _shapeSetPosition;
    bool _trayColumn;

    ShapeSet? _curShapeSet;
    int _lastBestScore;

    /// <summary>The shape catalogue: one template per kind.</summary>
    public IReadOnlyList<ShapeTemplate> shapeTemplates => _shapeTemplates;

    /// <summary>Candidates of the generator's 3 × 3 pattern tables, by size.</summary>
    public IReadOnlyList<ShapeTemplate> notLongShapeTemplatesSortedBySize => _notLongShapeTemplatesSortedBySize;

    /// <summary>Kinds a revive tray is drawn from.</summary>
    public IReadOnlyList<ShapeTemplate> reviveShapeTemplates => _reviveShapeTemplates;

    public ShapeSet? CurrentShapeSet => _curShapeSet;

    /// <summary>The tray's place for the screen: trays to come are made there and the one in play moves, <paramref name="held"/> staying in the hand.</summary>
    public void PlaceTray(Vector3 position, bool column, Shape? held)
    {
        _shapeSetPosition = position;
        _trayColumn = column;
        if (_curShapeSet is { GameObject.IsDestroyed: false } set)
            set.Lay(position, column, held);
    }

    public int LastBestScore => _lastBestScore;

    /// <summary>The first template of a kind in <see cref="shapeTemplates"/>, or none.</summary>
    public ShapeTemplate? FindShapeTemplate(ShapeName kind)
    {
        foreach (var t in _shapeTemplates)
            if (t.ShapeName == kind)
                return t;
        return null;
    }

    /// <summary>A new shape object of a template, in one colour, hidden nowhere yet.</summary>
    public Shape CreateShape(ShapeTemplate template, TileType color)
    {
        var tiles = baseTileTemplate ?? throw new InvalidOperationException("The scene has no tile template.");
        var shape = template.Instantiate(tiles, null, _shapeSetPosition);
        shape.InitTiles(color);
        return shape;
    }

    public Shape CreateShape(ShapeName kind, TileType color) =>
        CreateShape(FindShapeTemplate(kind) ?? throw new ArgumentException($"No template for {kind}.", nameof(kind)), color);

    /// <summary>Drops the old tray, makes a new one with shapes from <paramref name="mode"/>'s source and brings it in.</summary>
    public void CreateNewShapeSet(ShapeSetCreationMode mode)
    {
        var shapes = ScriptedShapes() ?? mode switch
        {
            ShapeSetCreationMode.New => CalculateNextShapes(false),
            ShapeSetCreationMode.Revive => CalculateNextShapes(true),
            _ => Get_ShapesFromDisk(),
        };
        var set = CreateShapeSetWith(shapes, _mode.SavesTray);
        TrayDealt?.Invoke(mode, set.shapes);
    }

    /// <summary>Puts the given shapes into a new tray, activated after <c>_shapeSetActivationDelay</c>; a classic tray is saved at once.</summary>
    public ShapeSet CreateShapeSetWith(List<Shape> shapes, bool save = false)
    {
        if (_curShapeSet is not null)
        {
            _curShapeSet.Deactivate();
            GameObject.Destroy(_curShapeSet.GameObject);
            _curShapeSet = null;
        }
        var template = shapeSetTemplate ?? throw new InvalidOperationException("The scene has no tray template.");
        var set = template.Instantiate(null, _shapeSetPosition);
        set.Lay(_shapeSetPosition, _trayColumn, null);
        set.InitShapes(shapes);
        _curShapeSet = set;
        EndHintIfTrayChanged();
        if (save)
            Set_CurrentShapeSet(true);
        Tweens.DelayedCall(_shapeSetActivationDelay, () => ActivateShapeSet(set), GameObject);
        return set;
    }

    void ActivateShapeSet(ShapeSet set)
    {
        if (set != _curShapeSet || set.GameObject.IsDestroyed)
            return;
        set.Activate();
        CheckAndActShapesFit();
    }

    /// <summary>The board placed <paramref name="shape"/>: it leaves the tray; the tray is refilled or tested, and the game saved.</summary>
    public void SetShapeAbsorbed(Shape shape)
    {
        EndHint();
        TrayWaiting();
        RaiseShapePlaced(shape);
        _curShapeSet?.RemoveShape(shape);
        if (_isTutorialDone)
        {
            if (_mode.TracksGames)
            {
                _numOfPlayedPiecesInLastGame++;
                Set_NumOfPlayedPiecesInLastGame(false);
            }
            if (_mode.SaveKeys.Placements is { } placed)
                DataManager.SetInt(placed, DataManager.GetInt(placed, 0) + 1);
            if (_curShapeSet is { shapes.Count: > 0 })
            {
                CheckAndActShapesFit();
            }
            else
            {
                UpdateTable();
                CreateNewShapeSet(ShapeSetCreationMode.New);
            }
            if (_gameState == GameState.Running)
            {
                Set_Table(false);
                if (_mode.SavesTray)
                    Set_CurrentShapeSet(false);
            }
            SaveAfterPlacement();
        }
        UpdateTable();
    }

    public void CheckAndActShapesFit()
    {
        if (CanAnyShapeFit())
            TrayReady();
        else
            SetNoShapeCanFit();
    }

    /// <summary>Whether any shape of the tray fits somewhere on the board; false for an empty tray.</summary>
    public bool CanAnyShapeFit()
    {
        if (_curShapeSet is null)
            return false;
        foreach (var shape in _curShapeSet.shapes)
            if (_grid.DoesShapeFitInAnySpot(shape))
                return true;
        return false;
    }
}

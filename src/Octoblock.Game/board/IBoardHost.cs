using Octoblock.Engine;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;

namespace Octoblock.Game.Board;

/// <summary>The rules of the game being played, for whatever scores or clears by them.</summary>
public interface IModeSource
{
    GameModeRules Mode { get; }
}

/// <summary>What the board, the drag and the keys ask of the game around them; the scene hands it in.</summary>
public interface IBoardHost : IModeSource
{
    bool CanGrabShapes();

    bool IsSettingsMenuOpen { get; }

    ShapeSet? CurrentShapeSet { get; }

    void SetShapeGrabbed(Shape shape);

    void SetShapeGrabFinished(Shape shape, bool isAbsorbed);

    void SetShapeAbsorbed(Shape shape);

    void TryShowInGameNewHighScore();

    void PlayHaptics(HapticsType hapticsType);

    void ShakeCamera();

    Color GetTileShineColor(TileType type);
}

/// <summary>Where the board shows its combo: the multiplier and the chances left.</summary>
public interface IComboView
{
    void SetComboText(int multiplier);

    void SetComboLife(int val);
}

using Octoblock.Engine;
using Octoblock.Game.Generation;

namespace Octoblock.Game.Flow;

// What tests and tools may read of the controller's parts, by what they mean rather than by field.
public sealed partial class SceneController
{
    /// <summary>The notice that shows over the board once the score passes the best.</summary>
    internal GameObject? NewBestNotice => _newHighScoreObj;

    /// <summary>The classic game's three tray configurations, in the order the test groups pick them.</summary>
    internal IReadOnlyList<ShapeAlgorithmConfig?> ClassicConfigs =>
        [_shapeAlgorithmConfig_Target1, _shapeAlgorithmConfig_Target2, _shapeAlgorithmConfig_Target3];
}

using Octoblock.Engine;
using Octoblock.Game.Audio;

namespace Octoblock.Game.Board;

/// <summary>One row of cover tiles, animated together.</summary>
public sealed class IntroOutroTileRow
{
    public List<IntroOutroTile> tiles = [];
}

/// <summary>
/// The cover over the board between games: the intro brings the cover tiles in row by row (the board
/// hides under them), the outro takes them away in the reverse order.
/// </summary>
public sealed class LevelIntroOutro : Component
{
    internal readonly List<IntroOutroTileRow> _rows = [];
    internal float _delayBetweenRows = 0.15f;

    public List<IntroOutroTileRow> Rows => _rows;

    public void ShowIntro(float delay, bool resetTypes) => Show(delay, resetTypes, intro: true);

    public void ShowOutro(float delay, bool resetTypes) => Show(delay, resetTypes, intro: false);

    // The intro wipes the rows in their order, the outro in the reverse one.
    void Show(float delay, bool resetTypes, bool intro)
    {
        if (resetTypes)
            ResetTileTypes();
        Tweens.DelayedCall(delay, intro ? PlayIntroSound : PlayOutroSound, GameObject);
        for (var i = 0; i < _rows.Count; i++)
        {
            var at = delay + _delayBetweenRows * (intro ? i : _rows.Count - 1 - i);
            foreach (var tile in _rows[i].tiles)
            {
                if (intro)
                    tile.StartIntro(at);
                else
                    tile.StartOutro(at);
            }
        }
    }

    static void PlayIntroSound() => SoundSystem.Play(SoundKeys.LevelIntro);

    static void PlayOutroSound() => SoundSystem.Play(SoundKeys.LevelOutro);

    /// <summary>Each cover tile takes the type of the tile it covers, or a random colour over an empty cell.</summary>
    public void ResetTileTypes()
    {
        var board = Grid.instance;
        foreach (var row in _rows)
        {
            foreach (var tile in row.tiles)
            {
                var holder = board?.GetTileHolderByIndex(Grid.GetIndexByPos(tile.Transform.Position));
                tile.SetType(holder?.CurrentTile is { } covered ? covered.type : Tile.GetRandomTileType());
            }
        }
    }
}

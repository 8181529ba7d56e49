using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Model;

namespace Octoblock.Game.Flow;

/// <summary>
/// The hint on the board: the suggested shape's tiles shown on their cells in the landing preview's
/// look, breathing in and out until it is taken away. It borrows the cells' preview sprites, which are
/// free while no shape is held (a grab ends the hint).
/// </summary>
public sealed class HintPulse : Component
{
    /// <summary>Seconds of one breath.</summary>
    public const float Period = 0.9f;

    public const float LowAlpha = 0.25f;
    public const float HighAlpha = 0.9f;
    public const float LowScale = 0.82f;

    readonly List<TileHolder> _cells = [];
    readonly List<Color> _restColors = [];
    float _time;

    public bool IsShowing => _cells.Count > 0;

    /// <summary>The cells the hint covers now.</summary>
    public IReadOnlyList<TileHolder> Cells => _cells;

    /// <summary>How far into its breath the hint is: 0 faint and small, 1 bright and whole.</summary>
    public float Strength => 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * _time / Period);

    /// <summary>Shows the shape's tiles with its origin on <paramref name="at"/>; a hint already shown goes first.</summary>
    public void Show(Grid board, Shape shape, BoardIndex at)
    {
        Hide();
        var type = shape.IndexTilePairs.Count > 0 ? shape.IndexTilePairs[0].tile.type : TileType.Red;
        foreach (var pair in shape.IndexTilePairs)
        {
            if (board.GetTileHolderByIndex(at + pair.index) is not { } holder)
                continue;
            holder.EnableTileShallow(type);
            _cells.Add(holder);
            _restColors.Add(holder._sprRend_TileShallow?.Color ?? Color.White);
        }
        _time = 0f;
        Apply();
    }

    public void Hide()
    {
        for (var i = 0; i < _cells.Count; i++)
        {
            var holder = _cells[i];
            if (holder.GameObject.IsDestroyed)
                continue;
            if (holder._sprRend_TileShallow is { } face)
            {
                face.Color = _restColors[i];
                face.Transform.LocalScale = Vector3.One;
            }
            holder.DisableTileShallow();
        }
        _cells.Clear();
        _restColors.Clear();
    }

    protected override void Update()
    {
        if (_cells.Count == 0)
            return;
        _time += Time.unscaledDeltaTime;
        if (_time >= Period)
            _time -= Period;
        Apply();
    }

    void Apply()
    {
        var k = Strength;
        var alpha = LowAlpha + (HighAlpha - LowAlpha) * k;
        var scale = new Vector3(LowScale + (1f - LowScale) * k);
        foreach (var holder in _cells)
        {
            if (holder._sprRend_TileShallow is not { } face)
                continue;
            face.Color = face.Color.WithAlpha(alpha);
            face.Transform.LocalScale = scale;
        }
    }

    protected override void OnDestroy() => Hide();
}

using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// Where the classic HUD sits, worked out from the screen and the board's place on it. One top row on
/// a single centre line whose ends line up with the board panel's edges: the gear on the left, the
/// pause on the right, the best score between them. Under it, in the band that is left above the
/// board, the score in the middle and the combo beside it on the right. A short band shrinks the
/// row and the combo before anything reaches the board.
/// </summary>
internal readonly record struct HudLayout(ScreenRect Gear, ScreenRect Pause, ScreenRect Best, ScreenRect Score, ScreenRect Combo, float Scale)
{
    /// <summary>The least room kept from the screen's edges, in logical pixels.</summary>
    public const float MinMargin = 44f;

    // Room kept between the HUD and the board, and between the row and the score.
    const float BoardGap = 18f;
    const float RowGap = 8f;

    public const float RowHeight = 132f;
    public static readonly Vector2 BestSize = new(330f, 96f);
    public const float ComboSide = 200f;
    const float ScoreHeight = 170f;
    const float ScoreFontRatio = 156f / ScoreHeight;

    /// <summary>The game's own screen.</summary>
    public static HudLayout Game { get; } = For(GameApp.LogicalSize);

    public float ScoreFontSize => Score.Height * ScoreFontRatio;

    /// <summary>The board panel on a screen of <paramref name="screen"/> logical pixels, as the game camera shows it.</summary>
    public static ScreenRect BoardPanel(Vector2 screen)
    {
        var ppu = SceneLayout.PixelsPerCell;
        var half = GameArt.BoardPanelCells * 0.5f;
        var centre = SceneLayout.BoardCentre;
        var cam = SceneLayout.CameraPosition;
        var left = screen.X * 0.5f + (centre.X - half - cam.X) * ppu;
        var top = screen.Y * 0.5f - (centre.Y + half - cam.Y) * ppu;
        return new ScreenRect(left, top, 2f * half * ppu, 2f * half * ppu);
    }

    public static HudLayout For(Vector2 screen)
    {
        var board = BoardPanel(screen);
        var side = MathF.Max(MinMargin, board.X);
        var top = MinMargin;
        var band = board.Y - BoardGap - top;
        // The row takes at most its own height and leaves the score at least half the band.
        var scale = Math.Clamp(band * 0.42f / RowHeight, 0.4f, 1f);
        var row = RowHeight * scale;
        var rowMid = top + row * 0.5f;
        var gear = Box(side + row * 0.5f, rowMid, row, row);
        var pause = Box(screen.X - side - row * 0.5f, rowMid, row, row);
        var best = Box(screen.X * 0.5f, rowMid, BestSize.X * scale, BestSize.Y * scale);

        var scoreTop = top + row + RowGap;
        var scoreBottom = board.Y - BoardGap;
        var scoreHeight = MathF.Min(ScoreHeight, scoreBottom - scoreTop);
        var scoreMid = (scoreTop + scoreBottom) * 0.5f;
        var comboSide = MathF.Min(ComboSide, scoreBottom - scoreTop);
        var combo = Box(screen.X - side - comboSide * 0.5f, scoreMid, comboSide, comboSide);
        // The score keeps clear of the combo on both sides, so it stays in the middle.
        var scoreWidth = screen.X - 2f * (side + comboSide + RowGap);
        var score = Box(screen.X * 0.5f, scoreMid, scoreWidth, scoreHeight);
        return new HudLayout(gear, pause, best, score, combo, scale);
    }

    static ScreenRect Box(float cx, float cy, float w, float h) => new(cx - w * 0.5f, cy - h * 0.5f, w, h);
}

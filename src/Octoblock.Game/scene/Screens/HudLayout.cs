using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game.Scene;

/// <summary>
/// Where the classic HUD sits, worked out from the screen and the board's place on it. One top row on
/// a single centre line whose ends line up with the board panel's edges: the gear on the left, the
/// pause on the right, the best score between them. Under it, in the band that is left above the
/// board, the score in the middle and the combo beside it on the right, and last a strip just above
/// the board for a line of words (the tutorial's instruction, the new-best notice). A short band
/// shrinks it all alike before anything reaches the board.
/// </summary>
internal readonly record struct HudLayout(ScreenRect Gear, ScreenRect Pause, ScreenRect Best, ScreenRect Score, ScreenRect Combo, ScreenRect Caption, float Scale)
{
    /// <summary>The least room kept from the screen's edges, in logical pixels.</summary>
    public const float MinMargin = 44f;

    // Room kept between the HUD and the board (the popups of a top-row clear rise into it), and between
    // the row and the score.
    const float BoardGap = 24f;
    const float RowGap = 8f;

    public const float RowHeight = 120f;
    public static readonly Vector2 BestSize = new(330f, 96f);
    const float ScoreHeight = 160f;
    const float CaptionHeight = 60f;
    const float ScoreFontRatio = 0.92f;

    /// <summary>The combo widget's own side, and the height its drawing takes within it.</summary>
    public const float ComboSide = 200f;
    public const float ComboContentHeight = 184f;

    /// <summary>The game's own screen.</summary>
    public static HudLayout Game { get; } = For(SceneLayout.LogicalSize);

    public float ScoreFontSize => MathF.Min(Score.Height, ScoreHeight * Scale) * ScoreFontRatio;

    /// <summary>How much the combo widget is scaled to fit its place.</summary>
    public float ComboFit => MathF.Min(1f, Combo.Height / ComboContentHeight);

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

    /// <summary>The world height of a screen row on the game's screen, for the world-drawn words.</summary>
    public static float WorldY(float screenY) => SceneLayout.CameraPosition.Y + (SceneLayout.LogicalSize.Y * 0.5f - screenY) / SceneLayout.PixelsPerCell;

    /// <summary>
    /// The band the whole HUD stands in on the game's own screen: from the top margin down to the gap
    /// over the board, between the board panel's edges. A wide window moves and scales this band whole.
    /// </summary>
    public static ScreenRect Band(Vector2 screen)
    {
        var board = BoardPanel(screen);
        var side = MathF.Max(MinMargin, board.X);
        return new ScreenRect(side, MinMargin, screen.X - 2f * side, board.Y - BoardGap - MinMargin);
    }

    /// <summary>The room kept between the HUD and what stands under it.</summary>
    public const float GapBelow = BoardGap;

    public static HudLayout For(Vector2 screen)
    {
        var board = BoardPanel(screen);
        var side = MathF.Max(MinMargin, board.X);
        var top = MinMargin;
        var bottom = board.Y - BoardGap;
        var scale = Math.Clamp((bottom - top) / (RowHeight + RowGap + ScoreHeight + CaptionHeight), 0.2f, 1f);
        var row = RowHeight * scale;
        var rowMid = top + row * 0.5f;
        var gear = Box(side + row * 0.5f, rowMid, row, row);
        var pause = Box(screen.X - side - row * 0.5f, rowMid, row, row);
        var best = Box(screen.X * 0.5f, rowMid, BestSize.X * scale, BestSize.Y * scale);

        var captionHeight = CaptionHeight * scale;
        var caption = new ScreenRect(side, bottom - captionHeight, screen.X - 2f * side, captionHeight);
        // The score and the combo share what is left between the row and the caption.
        var bandTop = top + row + RowGap;
        var band = caption.Y - RowGap * scale - bandTop;
        var mid = bandTop + band * 0.5f;
        var comboSide = MathF.Min(ComboSide, band);
        var combo = Box(screen.X - side - comboSide * 0.5f, mid, comboSide, comboSide);
        // The score keeps clear of the combo on both sides, so it stays in the middle.
        var score = Box(screen.X * 0.5f, mid, screen.X - 2f * (side + comboSide + RowGap), band);
        return new HudLayout(gear, pause, best, score, combo, caption, scale);
    }

    static ScreenRect Box(float cx, float cy, float w, float h) => new(cx - w * 0.5f, cy - h * 0.5f, w, h);
}

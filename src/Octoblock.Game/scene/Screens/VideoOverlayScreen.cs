/*
 * Assembles the overlay once and returns it inactive as a RewardedVideoUI, whose fields receive
 * the pieces that change later: close button, countdown text, progress fill and the roots of the
 * playing and reward states. BuildVideo lays out the little board and returns its moving tiles,
 * indexed by column. Build hands these to PlayVideo through the _playVideo delegate, which takes a
 * time. PlayVideo works out each tile's place, colour and scale from that time alone, so nothing
 * is carried from one call to the next. Positions here grow downwards, so row Cells - 1 is the
 * bottom row.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Model;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

/// <summary>
/// Builds the rewarded-video overlay: a card whose "video" is a small board on which tiles fall and a
/// row clears, a countdown to the reward, a progress bar and a close button.
/// </summary>
internal static class VideoOverlayScreen
{
    const int Cells = 5;
    const float CellPx = 104f;

    public static RewardedVideoUI Build(Transform canvas, UIArt art)
    {
        var ui = UIBuild.Screen<RewardedVideoUI>(canvas, "RewardedVideoUI", modal: true);
        UIBuild.Dim(ui.Transform, art, 0.88f);
        var card = UIBuild.Rect(ui.Transform, "Card", UIBuild.Centre, new Vector2(0f, -30f), new Vector2(860f, 1140f));
        UIBuild.Backing(card.Transform, art);
        ui._btnClose = UIBuild.RoundButton(card.Transform, "Close", art.RoundRed, art.Icon(UIIcon.Close), UIBuild.TopRight, new Vector2(-30f, 30f), 116f);

        var playing = UIBuild.Fill(card.Transform, "Playing");
        ui._playingRoot = playing.GameObject;
        var title = Row(playing.Transform, "Title", UIBuild.Top, new Vector2(0f, 110f), 24f);
        UIBuild.Decor(title, "VideoIcon", art.Icon(UIIcon.Video), UIBuild.Centre, Vector2.Zero, new Vector2(84f), TilePalette.AccentHot);
        Sized(UIBuild.Text(title, "Text", "REWARD VIDEO", UIBuild.Centre, Vector2.Zero, new Vector2(0f, 90f), 70f, TilePalette.Text));

        // Five cells of 104 make 520, and the extra 60 leaves a margin of 30 on each side, so the
        // screen reaches 290 from its centre.
        var screen = UIBuild.Rect(playing.Transform, "Screen", UIBuild.Centre, new Vector2(0f, -60f), new Vector2(Cells * CellPx + 60f, Cells * CellPx + 60f));
        var screenPanel = UIBuild.Decor(screen.Transform, "Backing", art.Panel, UIBuild.Centre, Vector2.Zero, screen.Size + new Vector2(2 * (UIArt.PanelBorder - UIArt.PanelRadius)), new Color(0.75f, 0.75f, 0.9f));
        screenPanel.SliceBorder = UIArt.PanelSlice;
        screen.GameObject.AddComponent<UIMask>();
        var tiles = BuildVideo(screen.Transform, art);

        var countdown = Row(playing.Transform, "RewardIn", UIBuild.Bottom, new Vector2(0f, -220f), 20f);
        Sized(UIBuild.Text(countdown, "Label", "Reward in", UIBuild.Centre, Vector2.Zero, new Vector2(0f, 70f), 54f, TilePalette.TextDim));
        ui._txtCountdown = Sized(UIBuild.Text(countdown, "Seconds", "3", UIBuild.Centre, new Vector2(0f, -4f), new Vector2(0f, 90f), 84f, TilePalette.Accent));
        var track = UIBuild.Decor(playing.Transform, "Progress", art.BarTrack, UIBuild.Bottom, new Vector2(0f, -120f), new Vector2(UIArt.TimeBarWidth, 44f));
        var fill = UIBuild.Decor(track.Transform, "Fill", art.BarFill, UIBuild.Centre, Vector2.Zero, new Vector2(UIArt.TimeBarWidth, 44f));
        fill.Filled = true;
        fill.FillAmount = 0f;
        ui._imgProgress = fill;

        var reward = UIBuild.Fill(card.Transform, "Reward");
        ui._rewardRoot = reward.GameObject;
        UIBuild.Decor(reward.Transform, "Glow", art.SoftDot, UIBuild.Centre, new Vector2(0f, -80f), new Vector2(560f), Color.FromHex("#5BE37A").WithAlpha(0.4f));
        UIBuild.Decor(reward.Transform, "Tick", art.Icon(UIIcon.Tick), UIBuild.Centre, new Vector2(0f, -80f), new Vector2(300f), Color.FromHex("#5BE37A"));
        UIBuild.Text(reward.Transform, "Text", "REWARD EARNED!", UIBuild.Centre, new Vector2(0f, 160f), new Vector2(720f, 100f), 80f, TilePalette.Text);
        // Playing stays active and Reward is hidden, so the overlay starts in its playing state.
        reward.GameObject.SetActive(false);

        ui._playVideo = t => PlayVideo(tiles, t);
        // The animation targets the card alone; the dimmed backdrop is a sibling of its own and is
        // not part of the pop.
        var cardT = card.Transform;
        ui._showAnim = () => UIMotion.PopIn(cardT, 0.7f, 0.35f);
        ui.GameObject.SetActive(false);
        return ui;
    }

    // A line of pieces centred together, each as wide as it is.
    static Transform Row(Transform parent, string name, Vector2 anchor, Vector2 position, float spacing)
    {
        var row = UIBuild.Rect(parent, name, anchor, position, new Vector2(760f, 100f));
        row.GameObject.AddComponent<UILayoutGroup>().Spacing = spacing;
        return row.Transform;
    }

    static UIText Sized(UIText text)
    {
        // Callers pass a width of 0 and leave the real width to the text itself, so the pieces of
        // a Row can sit side by side. The same object comes back so that the call can wrap
        // UIBuild.Text.
        text.SizeToText = true;
        text.ShrinkToFit = false;
        return text;
    }

    // The bottom row fills from the left, one tile dropping in after another, then it flashes away.
    static UIImage[] BuildVideo(Transform screen, UIArt art)
    {
        // Centre of cell (0, 0), measured from the screen's centre: -(5 - 1) * 104 / 2 = -208 on
        // both axes, which puts the last cell at +208.
        var origin = new Vector2(-(Cells - 1) * CellPx * 0.5f, -(Cells - 1) * CellPx * 0.5f);
        for (var y = 0; y < Cells; y++)
            for (var x = 0; x < Cells; x++)
                UIBuild.Decor(screen, "Cell", art.White, UIBuild.Centre, origin + new Vector2(x, y) * CellPx, new Vector2(CellPx - 10f), TilePalette.EmptyCell);
        // A few tiles that stay, so the little board looks mid-game.
        (int X, int Y, TileType T)[] fixedTiles = [(0, 3, TileType.Blue), (1, 3, TileType.Blue), (3, 2, TileType.Pink), (3, 3, TileType.Pink), (4, 3, TileType.Green), (4, 1, TileType.Yellow)];
        // Row 4 has no fixed tile, so the falling tiles land in free cells.
        foreach (var (x, y, type) in fixedTiles)
            UIBuild.Decor(screen, "Tile", art.Tiles[(int)type], UIBuild.Centre, origin + new Vector2(x, y) * CellPx, new Vector2(CellPx - 4f));
        var falling = new UIImage[Cells];
        // One colour per column, read by x below: raising Cells needs more entries here, or the
        // loop runs past the end.
        TileType[] colours = [TileType.Red, TileType.Orange, TileType.Yellow, TileType.Green, TileType.Purple];
        for (var x = 0; x < Cells; x++)
            falling[x] = UIBuild.Decor(screen, "Falling " + x, art.Tiles[(int)colours[x]], UIBuild.Centre, origin + new Vector2(x, Cells - 1) * CellPx, new Vector2(CellPx - 4f));
        return falling;
    }

    static void PlayVideo(UIImage[] tiles, float t)
    {
        // In each 2.5 s loop, column x lands at 0.25 + 0.3x, so the last lands at 1.45. The full
        // row rests until 1.9, clears by 2.3 and stays gone until the loop restarts.
        const float loop = 2.5f;
        var u = t % loop;
        var origin = -(Cells - 1) * CellPx * 0.5f;
        var rowY = origin + (Cells - 1) * CellPx;
        for (var x = 0; x < tiles.Length; x++)
        {
            var land = 0.25f + x * 0.3f;
            var rect = tiles[x].GetComponent<UIRect>()!;
            // Goes from 0 to 1 over the 0.3 s before landing. Column 0 would start at -0.05, so it
            // is already a sixth of the way through when the loop begins.
            var fall = Math.Clamp((u - (land - 0.3f)) / 0.3f, 0f, 1f);
            // Runs from -208 - 208 = -416, above the screen's top edge at -290, down to 208, the
            // bottom row.
            var y = origin - CellPx * 2f + (rowY - origin + CellPx * 2f) * Eases.Evaluate(Ease.OutQuad, fall);
            rect.Position = new Vector2(origin + x * CellPx, y);
            var visible = u >= land - 0.3f;
            // Once the row is full it flashes white and clears.
            var clear = Math.Clamp((u - 1.9f) / 0.4f, 0f, 1f);
            // A tile waiting for its turn is fully transparent; a landed one fades as the row
            // clears. At u = 2.1 clear is 0.5, giving alpha 0.5, colour 1.5 and scale 1.15.
            var a = visible ? 1f - clear : 0f;
            tiles[x].Color = Color.Lerp(Color.White, new Color(2f, 2f, 2f), clear).WithAlpha(a);
            var s = 1f + clear * 0.3f;
            rect.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}

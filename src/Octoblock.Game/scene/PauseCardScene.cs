using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>The pause card: the whole picture dimmed, and a panel over the board saying the game waits.</summary>
internal static class PauseCardScene
{
    public const int Order = SceneLayout.OrderHud + 50;

    public static PauseCard Build(SceneArt art)
    {
        var root = new GameObject("Pause");
        var pause = root.AddComponent<PauseCard>();
        var card = new GameObject("Card", root.Transform);
        pause._card = card;

        var dim = SceneArt.AddSprite(card.Transform, "Dim", art.White, SceneLayout.CameraPosition with { Z = 0f }, Order, SceneArt.BackgroundBottom.WithAlpha(0.72f));
        var worldHeight = GameApp.LogicalSize.Y / SceneLayout.PixelsPerCell;
        dim.Size = new Vector2(GameApp.LogicalSize.X / SceneLayout.PixelsPerCell + 1f, worldHeight + 1f);
        Add(pause, dim);

        var centre = SceneLayout.BoardCentre;
        Add(pause, SceneArt.AddSprite(card.Transform, "Panel", art.NoticePanel, centre, Order + 1, Color.White));
        var title = SceneArt.AddText(card.Transform, "Title", centre + new Vector3(0f, 0.42f, 0f), 0.95f, SceneArt.Text, Order + 2);
        title.Text = "PAUSED";
        Add(pause, title);
        var hint = SceneArt.AddText(card.Transform, "Hint", centre + new Vector3(0f, -0.62f, 0f), 0.36f, SceneArt.TextDim, Order + 2);
        hint.Text = PauseCard.PlayerHint;
        pause._hint = hint;
        Add(pause, hint);
        return pause;
    }

    static void Add(PauseCard pause, Renderer r)
    {
        var outline = r is TextRenderer t ? t.OutlineColor : Color.Clear;
        pause._parts.Add((r, r.Color, outline));
    }
}

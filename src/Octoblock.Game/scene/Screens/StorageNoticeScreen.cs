using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

/// <summary>The card that says progress is not being kept: over the top row (the tray and the board stay clear), in front of every other screen.</summary>
internal static class StorageNoticeScreen
{
    public const string Title = "PROGRESS NOT SAVED";
    public const string Line = "The save folder can't be written to. Play goes on.";

    static readonly Vector2 CardSize = new(900f, 180f);

    public static StorageNotice Build(Transform canvas, UIArt art)
    {
        var holder = UIBuild.Fill(canvas, "StorageNotice");
        var notice = holder.GameObject.AddComponent<StorageNotice>();
        var card = UIBuild.Rect(holder.Transform, "Card", UIBuild.Top, new Vector2(0f, 40f + CardSize.Y / 2f), CardSize);
        var panel = UIBuild.Panel(card.Transform, "Panel", art, UIBuild.Centre, Vector2.Zero, CardSize);
        panel.RaycastTarget = false;
        panel.Color = new Color(1f, 1f, 1f, 0.96f);
        UIBuild.Text(card.Transform, "Title", Title, UIBuild.Centre, new Vector2(0f, -38f), new Vector2(820f, 70f), 60f, TilePalette.AccentHot);
        UIBuild.Text(card.Transform, "Line", Line, UIBuild.Centre, new Vector2(0f, 42f), new Vector2(820f, 56f), 40f, TilePalette.Text);
        card.GameObject.SetActive(false);
        notice._card = card.GameObject;
        return notice;
    }
}

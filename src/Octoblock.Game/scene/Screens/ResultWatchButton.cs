using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

/// <summary>The result cards' "Watch replay" pill, under the card so the card's own column stays as it was.</summary>
internal static class ResultWatchButton
{
    public const string Label = "Watch replay";

    public static UIButton Build(UIRect card, UIArt art)
    {
        var size = new Vector2(520f, 120f);
        var button = UIBuild.PillButton(card.Transform, "WatchReplay", art.ButtonBlue, Label, UIIcon.Video, art,
            UIBuild.Bottom, new Vector2(0f, 40f + size.Y / 2f), size, 46f);
        Cards.OutOfColumn(button);
        button.GameObject.SetActive(false);
        return button;
    }
}

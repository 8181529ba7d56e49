/*
 * Lays out the gear button and the menu it belongs to as one SettingsUI view. The gear sits beside
 * the menu root, not in it, so hiding the menu leaves the gear in place. Build fills the card,
 * getting each switch from Row, and stores the buttons and ticks on the view along with two
 * callbacks: one resizes the card, the other plays the entrance. What a press does is not decided
 * here; the buttons are only handed over.
 */
using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>Builds the settings button and its menu: three switches with ticks, restart, home and two ways to close.</summary>
internal static class SettingsScreen
{
    /// <summary>
    /// Distances up from the card's foot: the second key line sits at 70 and the first 58 above it,
    /// at 128. KeysHeight is the extra card length that makes room for both, so raising either
    /// distance calls for more of it.
    /// </summary>
    const float KeysLine = 58f;
    const float KeysFoot = 70f;
    const float KeysHeight = 130f;

    public static SettingsUI Build(Transform canvas, UIArt art)
    {
        var ui = UIBuild.Screen<SettingsUI>(canvas, "SettingsUI", modal: false);
        ui._btnOpenMenu = UIBuild.RoundButton(ui.Transform, "OpenMenu", art.RoundNavy, art.Icon(UIIcon.Gear), UIBuild.TopLeft, HudLayout.Game.Gear.Center, HudLayout.Game.Gear.Width);

        var menu = UIBuild.Fill(ui.Transform, "Menu");
        ui._menuRoot = menu.GameObject;
        var group = menu.GameObject.AddComponent<UIGroup>();
        // The dim behind the card is the big close button: a press anywhere off the card closes the menu.
        var dim = UIBuild.Dim(menu.Transform, art, 0.7f);
        var closeBig = dim.GameObject.AddComponent<UIButton>();
        // The three looks share the dim's own colour and the pressed scale is 1, so hovering over
        // or pressing the backdrop changes nothing on screen.
        closeBig.Normal = closeBig.Hovered = closeBig.Pressed = new UIButtonLook(dim.Color);
        closeBig.PressedScale = 1f;
        ui._btnClose_Big = closeBig;

        var card = UIBuild.Rect(menu.Transform, "Card", UIBuild.Centre, new Vector2(0f, -20f), new Vector2(820f, 1260f + KeysHeight));
        UIBuild.Backing(card.Transform, art);
        UIBuild.Text(card.Transform, "Title", "SETTINGS", UIBuild.Top, new Vector2(0f, 110f), new Vector2(600f, 100f), 88f, TilePalette.Text);
        ui._btnClose_Small = UIBuild.RoundButton(card.Transform, "CloseSmall", art.RoundRed, art.Icon(UIIcon.Close), UIBuild.TopRight, new Vector2(-30f, 30f), 124f);

        (ui._btnSFX, ui._imgMuteTick) = Row(card.Transform, "Sound", UIIcon.Sound, "Sound", 330f, art);
        (ui._btnMusic, ui._imgMusicTick) = Row(card.Transform, "Music", UIIcon.Music, "Music", 510f, art);
        (ui._btnHaptics, ui._imgHapticsTick) = Row(card.Transform, "Haptics", UIIcon.Haptics, "Vibration", 690f, art);

        ui._btnRestart = UIBuild.PillButton(card.Transform, "Restart", art.ButtonOrange, "RESTART", UIIcon.Restart, art, UIBuild.Top, new Vector2(0f, 900f), new Vector2(640f, 160f), 60f);
        ui._btnHome = UIBuild.PillButton(card.Transform, "Home", art.ButtonBlue, "HOME", UIIcon.Home, art, UIBuild.Top, new Vector2(0f, 1080f), new Vector2(640f, 160f), 60f);
        // Decor lets presses through, so the star does not block the corner of the button it sits
        // on.
        var notif = UIBuild.Decor(ui._btnHome.Transform, "NewMode", art.Icon(UIIcon.Star), UIBuild.TopRight, new Vector2(-30f, 20f), new Vector2(70f), TilePalette.Accent);
        ui.adventureNotifIcons.Add(notif.GameObject);

        // The keys, for whoever has not found them, at the foot of the card.
        UIBuild.Text(card.Transform, "Keys 1", KeyHint.MenuLine1, UIBuild.Bottom, new Vector2(0f, -KeysFoot - KeysLine), new Vector2(740f, 56f), 40f, TilePalette.TextDim);
        UIBuild.Text(card.Transform, "Keys 2", KeyHint.MenuLine2, UIBuild.Bottom, new Vector2(0f, -KeysFoot), new Vector2(740f, 56f), 40f, TilePalette.TextDim);

        // Without the home button the card ends below restart (and the keys).
        ui._homeShown = shown => card.Size = new Vector2(820f, (shown ? 1260f : 1080f) + KeysHeight);
        var cardT = card.Transform;
        ui._menuShowAnim = () =>
        {
            group.Alpha = 0f;
            // The fade is registered on this same object, so opening again during a fade leaves
            // one tween writing the alpha. PopIn does likewise for the card's scale.
            Tweens.Kill(group.GameObject);
            Tweens.Value(0f, 1f, 0.2f, a => group.Alpha = a, group.GameObject, Ease.OutQuad);
            UIBuild.PopIn(cardT, 0.7f, 0.32f);
        };
        ui.GameObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Returns the tick's object apart from the button, so the tick can be shown or hidden while
    /// its box stays. y is measured from the top of the card.
    /// </summary>
    static (UIButton Button, GameObject Tick) Row(Transform card, string name, UIIcon icon, string label, float y, UIArt art)
    {
        var size = new Vector2(680f, 150f);
        // With an empty label and no icon, PillButton adds neither, and the row places its own at
        // fixed columns.
        var button = UIBuild.PillButton(card, name, art.ButtonRow, "", null, art, UIBuild.Top, new Vector2(0f, y), size);
        var t = button.Transform;
        // The same share of the height that PillButton uses, 6.75 here, lifts the contents to the
        // middle of the face above the lip.
        var lip = size.Y * 0.045f;
        UIBuild.Decor(t, "Icon", art.Icon(icon), UIBuild.Centre, new Vector2(-250f, -lip), new Vector2(84f), TilePalette.TextDim);
        UIBuild.Text(t, "Label", label, UIBuild.Centre, new Vector2(-40f, -lip), new Vector2(300f, 80f), 58f, TilePalette.Text, TextAlign.Left);
        var box = UIBuild.Decor(t, "TickBox", art.TickBox, UIBuild.Centre, new Vector2(250f, -lip), new Vector2(96f));
        var tick = UIBuild.Decor(box.Transform, "Tick", art.Icon(UIIcon.Tick), UIBuild.Centre, new Vector2(4f, -6f), new Vector2(96f), Color.FromHex("#5BE37A"));
        return (button, tick.GameObject);
    }
}

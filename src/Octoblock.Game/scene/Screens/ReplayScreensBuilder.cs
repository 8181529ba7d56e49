/*
 * Builds the replay viewer's control bar and the card for a replay that cannot be shown, both
 * hidden at first, and ties them together in a ReplayScreens component added to the canvas object.
 * Build hands the same IReplayControls to that component and to both screens, so all three drive
 * one replay. The two private builders only lay out the parts and store them in the screens'
 * fields; no click handler is attached here.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

/// <summary>Builds the replay viewer's bar (at the foot of the screen, under the tray) and the card of a refused replay.</summary>
internal static class ReplayScreensBuilder
{
    public const string NoticeTitle = "THIS REPLAY CANNOT BE SHOWN";

    static readonly Vector2 BarSize = new(1040f, 250f);

    public static ReplayScreens Build(Transform canvas, UIArt art, IReplayControls replays)
    {
        var screens = canvas.GameObject.AddComponent<ReplayScreens>();
        screens._replays = replays;
        screens._viewer = BuildViewer(canvas, art);
        screens._viewer._replays = replays;
        screens._notice = BuildNotice(canvas, art);
        screens._notice._replays = replays;
        return screens;
    }

    static ReplayViewerUI BuildViewer(Transform canvas, UIArt art)
    {
        // A card without a dim: the board under it is what is being watched.
        var ui = UIBuild.Screen<ReplayViewerUI>(canvas, "ReplayViewerUI", modal: true);
        ui.footFrame = UIBuild.Fill(ui.Transform, "FootFrame").Transform;
        // The bar hangs from the bottom edge, and a negative y goes up: its centre is 8 + 125 =
        // 133 above the edge, which leaves 8 pixels free under it.
        var bar = UIBuild.Rect(ui.footFrame, "Bar", UIBuild.Bottom, new Vector2(0f, -8f - BarSize.Y / 2f), BarSize);
        var panel = UIBuild.Panel(bar.Transform, "Panel", art, UIBuild.Centre, Vector2.Zero, BarSize);
        panel.RaycastTarget = false;
        panel.Color = new Color(1f, 1f, 1f, 0.94f);
        ui._status = UIBuild.Text(bar.Transform, "Status", "REPLAY", UIBuild.Centre, new Vector2(0f, -62f), new Vector2(980f, 56f), 44f, TilePalette.Text);
        var size = new Vector2(150f, 100f);
        // A running position shared by the Pill calls below, so their order is the order on
        // screen. It stands for the centre of a pill 150 wide, which puts the left edge of the
        // next pill at x - 75, at first -510.
        float x = -435f;
        UIButton Pill(string name, Sprite pill, string label, UIIcon? icon, float width)
        {
            // Moves the centre so that the left edge stays at x - 75 whatever the width. Pause,
            // 190 wide, spans -510 to -320; x then grows by 204 and Step begins at -306, 14
            // further on. The last pill ends at 450, inside the bar's right edge at 520.
            var b = UIBuild.PillButton(bar.Transform, name, pill, label, icon, art, UIBuild.Centre, new Vector2(x + width / 2f - size.X / 2f, 38f), size with { X = width }, 44f);
            x += width + 14f;
            return b;
        }
        ui._btnPause = Pill("Pause", art.ButtonGreen, "PAUSE", null, 190f);
        // The label is found inside the finished button, because PillButton returns only the
        // button.
        ui._pauseLabel = ui._btnPause.GameObject.GetComponentInChildren<UIText>();
        ui._btnStep = Pill("Step", art.ButtonBlue, "STEP", null, 170f);
        ui._btnSpeed1 = Pill("Speed1", art.ButtonOrange, "1x", null, 120f);
        ui._btnSpeed2 = Pill("Speed2", art.ButtonOrange, "2x", null, 120f);
        ui._btnSpeed4 = Pill("Speed4", art.ButtonOrange, "4x", null, 120f);
        ui._btnBack = Pill("Back", art.ButtonPink, "BACK", null, 170f);
        // A screen without a scope skips both settings and still works with the pointer.
        if (ui.Scope is { } scope)
        {
            scope.Default = ui._btnPause;
            // The revive card and the video come and go under it: the replay answers them, the bar keeps the keys.
            scope.StaysOnTop = true;
        }
        ui.GameObject.SetActive(false);
        return ui;
    }

    static ReplayNoticeUI BuildNotice(Transform canvas, UIArt art)
    {
        var (ui, _, _) = Cards.Screen<ReplayNoticeUI>(canvas, art, "ReplayNoticeUI", 0.72f);
        var card = Cards.Card(ui.Transform, art, rise: 60f, height: 620f);
        var column = Cards.Column(card, top: 65f);
        // The heights and gaps given here, with the top of 65, come to 387 of the card's 620
        // before the button. The card does not grow by itself, so a taller line needs a greater
        // height above.
        column.Text("Title", NoticeTitle, 720f, 80f, 60f, TilePalette.AccentHot);
        // File and problem start empty, since they differ for each refused replay; the title is
        // the same for all.
        ui._file = column.Gap(40f).Text("File", "", 720f, 56f, 44f, TilePalette.TextDim);
        ui._problem = column.Gap(20f).Text("Problem", "", 740f, 56f, 40f, TilePalette.Text);
        ui._btnOk = Cards.NextButton(column.Gap(70f).NextHolder(), art, "OkButton", art.ButtonGreen, "MENU", UIIcon.Home);
        ui.GameObject.SetActive(false);
        return ui;
    }
}

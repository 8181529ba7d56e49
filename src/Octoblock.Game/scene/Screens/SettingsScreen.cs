/*
 * Assembles the settings screen in code and returns its SettingsUI view hidden, with the view's
 * fields pointing at the finished controls. Build makes the gear button and a menu root with its
 * dim, then the three page builders each add a card that has its own focus scope and is left
 * inactive. The main card is a column whose height FitHeight works out from the rows on show; the
 * other two cards get a fixed height when built. Two delegates stored on the view, _pageShowAnim
 * and _relayout, let it replay the opening animation and measure the main card again later.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

/// <summary>
/// Builds the settings button and its menu: a card of switches with ticks, volume sliders, restart,
/// home, controls and quit; the controls page that rebinds the keys and the pad; a card asking before a restart; two ways to close.
/// </summary>
internal static class SettingsScreen
{
    const float CardWidth = 860f;
    /// <summary>
    /// Leaves 70 pixels free at each side of the 860-wide card.
    /// </summary>
    const float RowWidth = 720f;
    const float RowHeight = 128f;
    const float SliderRowHeight = 76f;
    const float PillHeight = 136f;
    /// <summary>
    /// Column pads its top by this and FitHeight adds the same amount, so both must keep using one
    /// value or the rows stop matching the card. The controls table starts below it too.
    /// </summary>
    const float TitleBand = 200f;
    const float FootPad = 64f;
    const float Spacing = 20f;

    public static SettingsUI Build(Transform canvas, UIArt art)
    {
        // Not modal, so Screen adds no focus scope; the one this layer needs is added and set up
        // by hand here.
        var ui = UIBuild.Screen<SettingsUI>(canvas, "SettingsUI", modal: false);
        // A layer over play: Escape that no card took opens the menu; Tab, the arrows and Enter stay play's.
        var layer = ui.GameObject.AddComponent<UIFocusScope>();
        layer.Navigates = false;
        layer.PassesKeysDown = true;
        // The gear sits in a frame of its own beside the menu root, so showing, hiding or fading
        // the menu leaves it alone.
        ui.hudFrame = UIBuild.Fill(ui.Transform, "HudFrame").Transform;
        ui._btnOpenMenu = UIBuild.RoundButton(ui.hudFrame, "OpenMenu", art.RoundNavy, art.Icon(UIIcon.Gear), UIBuild.TopLeft, HudLayout.Game.Gear.Center, HudLayout.Game.Gear.Width);

        var menu = UIBuild.Fill(ui.Transform, "Menu");
        ui._menuRoot = menu.GameObject;
        // One group over the whole menu root, so the dim and whichever card is showing fade
        // together.
        var group = menu.GameObject.AddComponent<UIGroup>();
        // The dim behind the card is the big close button: a press anywhere off the card closes the menu.
        var dim = UIBuild.Dim(menu.Transform, art, 0.7f);
        var closeBig = dim.GameObject.AddComponent<UIButton>();
        // A button that looks and measures the same in each state keeps the full-screen dim from
        // flashing or shrinking under the pointer, and being unfocusable keeps it out of the keys'
        // order.
        closeBig.Normal = closeBig.Hovered = closeBig.Pressed = new UIButtonLook(dim.Color);
        closeBig.PressedScale = closeBig.HoveredScale = 1f;
        closeBig.Focusable = false;
        ui._btnClose_Big = closeBig;

        // The cards come after the dim under the same parent, which puts them in front of it.
        BuildMain(ui, menu.Transform, art);
        BuildControls(ui, menu.Transform, art);
        BuildConfirm(ui, menu.Transform, art);

        // Kill comes before the new fade because a menu reopened within 0.2 seconds would
        // otherwise have two tweens writing the same alpha. The tween is registered on the group's
        // object, which is how Kill finds it.
        ui._pageShowAnim = page =>
        {
            group.Alpha = 0f;
            Tweens.Kill(group.GameObject);
            Tweens.Value(0f, 1f, 0.2f, a => group.Alpha = a, group.GameObject, Ease.OutQuad);
            UIMotion.PopIn(page.Transform, 0.7f, 0.32f);
        };
        ui.GameObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Shared frame of the three pages: backing, title, fixed width. The title box covers 60 to 160
    /// pixels from the card's top, inside the title band. The card is returned active, and each
    /// page builder deactivates it once it is filled.
    /// </summary>
    static UIRect Card(Transform menu, string name, UIArt art, string title, float height)
    {
        var card = UIBuild.Rect(menu, name, UIBuild.Centre, new Vector2(0f, -20f), new Vector2(CardWidth, height));
        UIBuild.Backing(card.Transform, art);
        UIBuild.Text(card.Transform, "Title", title, UIBuild.Top, new Vector2(0f, 110f), new Vector2(640f, 100f), 88f, TilePalette.Text);
        return card;
    }

    /// <summary>A column that lines up the card's rows under the title; rows that are hidden leave no gap.</summary>
    static UIRect Column(Transform card)
    {
        var column = UIBuild.Fill(card, "Rows");
        var layout = column.GameObject.AddComponent<UILayoutGroup>();
        layout.Axis = UILayoutAxis.Vertical;
        layout.Spacing = Spacing;
        layout.Alignment = 0f;
        // Left, top, right, bottom. The top and bottom values are the ones FitHeight starts its
        // sum from.
        layout.Padding = new Vector4(0f, TitleBand, 0f, FootPad);
        return column;
    }

    /// <summary>The card's height for the rows now shown.</summary>
    static float FitHeight(Transform column)
    {
        var h = TitleBand + FootPad;
        var n = 0;
        for (var i = 0; i < column.ChildCount; i++)
        {
            var child = column.GetChild(i);
            // ActiveSelf looks at the row's own switch and not its parents', so the sum comes out
            // right even while the card itself is hidden.
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<UIRect>() is not { } r)
                continue;
            h += r.Size.Y;
            n++;
        }
        // Gaps lie only between rows. With all eleven rows of the main card shown: 264 for the
        // bands, 1344 for the rows and 10 gaps of 20 give 1808; hiding one switch row takes off
        // 148. The Max keeps an empty column from subtracting a gap.
        return h + Spacing * Math.Max(0, n - 1);
    }

    static void BuildMain(SettingsUI ui, Transform menu, UIArt art)
    {
        // The 1400 is only a starting height; the _relayout call at the end of this method
        // replaces it with the measured one.
        var card = Card(menu, "Card", art, "SETTINGS", 1400f);
        var page = card.GameObject.AddComponent<UIFocusScope>();
        ui._mainPage = page;
        var rows = Column(card.Transform).Transform;
        (ui._btnSFX, ui._imgMuteTick) = Row(rows, "Sound", UIIcon.Sound, "Sound", art);
        ui._sliderSFX = Slider(rows, "SoundVolume", art);
        (ui._btnMusic, ui._imgMusicTick) = Row(rows, "Music", UIIcon.Music, "Music", art);
        ui._sliderMusic = Slider(rows, "MusicVolume", art);
        (ui._btnHaptics, ui._imgHapticsTick) = Row(rows, "Haptics", UIIcon.Haptics, "Vibration", art);
        (ui._btnFullscreen, ui._imgFullscreenTick) = Row(rows, "Fullscreen", UIIcon.Fullscreen, "Fullscreen", art);

        var size = new Vector2(RowWidth, PillHeight);
        // The pills pass a zero position because the column's layout group places them; only their
        // sizes count, here and in FitHeight.
        ui._btnRestart = UIBuild.PillButton(rows, "Restart", art.ButtonOrange, "RESTART", UIIcon.Restart, art, UIBuild.Top, Vector2.Zero, size, 58f);
        ui._btnHome = UIBuild.PillButton(rows, "Home", art.ButtonBlue, "HOME", UIIcon.Home, art, UIBuild.Top, Vector2.Zero, size, 58f);
        var notif = UIBuild.Decor(ui._btnHome.Transform, "NewMode", art.Icon(UIIcon.Star), UIBuild.TopRight, new Vector2(-30f, 20f), new Vector2(70f), TilePalette.Accent);
        // The star is a child of the HOME pill and is registered in the view's list, so it can be
        // shown or hidden apart from the button.
        ui.adventureNotifIcons.Add(notif.GameObject);
        ui._btnDaily = UIBuild.PillButton(rows, "Daily", art.ButtonPink, "DAILY", UIIcon.Star, art, UIBuild.Top, Vector2.Zero, size, 58f);
        // Passed as a lambda so that _daily is read when the label asks for it, not while the
        // screen is being built.
        Cards.DailyLabel(ui._btnDaily, () => ui._daily);

        // One row of the column holding two buttons, so FitHeight counts it once. Each half is
        // (720 - 20) / 2 = 350 wide and pinned to its own side, which leaves the usual 20 between
        // them.
        var foot = UIBuild.Rect(rows, "Foot", UIBuild.Top, Vector2.Zero, size);
        var half = new Vector2((RowWidth - Spacing) / 2f, PillHeight);
        ui._btnControls = UIBuild.PillButton(foot.Transform, "Controls", art.ButtonGreen, "CONTROLS", UIIcon.Keys, art, UIBuild.TopLeft, half / 2f, half, 46f);
        ui._btnQuit = UIBuild.PillButton(foot.Transform, "Quit", art.ButtonPink, "QUIT", UIIcon.Quit, art, UIBuild.TopRight, new Vector2(-half.X / 2f, half.Y / 2f), half, 50f);
        // Last, under the ways out, so the rows above keep their places.
        ui._btnStats = UIBuild.PillButton(rows, "Stats", art.ButtonGreen, "STATISTICS", UIIcon.Crown, art, UIBuild.Top, Vector2.Zero, size, 58f);

        // Last in the keys' order; the keys start on the first switch.
        ui._btnClose_Small = UIBuild.RoundButton(card.Transform, "CloseSmall", art.RoundRed, art.Icon(UIIcon.Close), UIBuild.TopRight, new Vector2(-30f, 30f), 124f);
        page.Default = ui._btnSFX;

        // Captures the card and its rows, so the view can call it without knowing either. It has
        // to run after a row is shown or hidden, since nothing here watches the rows.
        ui._relayout = () => card.Size = new Vector2(CardWidth, FitHeight(rows));
        ui._relayout();
        card.GameObject.SetActive(false);
    }

    /// <summary>
    /// The controls page: a row an action (its name, its two keys, its pad button), the line that says
    /// what happened, "Reset to defaults" and BACK.
    /// </summary>
    static void BuildControls(SettingsUI ui, Transform menu, UIArt art)
    {
        const float line = 78f;
        const float cellHeight = 68f;
        const float head = 50f;
        const float messageHeight = 60f;
        var actions = (int)InputAction.Count;
        // Adds up the same bands the code below walks through with y, so a change to one needs the
        // other. Eight actions, say, would give 550 + 8 * 78 = 1174. It counts from zero while the
        // loop starts at Up, so an action numbered before Up would add height but no row.
        var height = TitleBand + head + line * actions + Spacing + messageHeight + Spacing + PillHeight + FootPad;
        var card = Card(menu, "Controls", art, "CONTROLS", height);
        var scope = card.GameObject.AddComponent<UIFocusScope>();
        ui._controlsPage = scope;
        var page = card.GameObject.AddComponent<ControlsPage>();
        page._scope = scope;

        // Columns: the action's name, its two keys, its pad button.
        const float nameX = -250f;
        // Cell centres measured from the card's middle. With the widths below, the cells span -105
        // to 45, 55 to 205 and 215 to 415: gaps of 10, and 15 left to the card's edge at 430.
        float[] cellX = [-30f, 130f, 315f];
        float[] cellWidth = [150f, 150f, 200f];
        var y = TitleBand;
        UIBuild.Text(card.Transform, "KeysHead", "KEYS", UIBuild.Top, new Vector2((cellX[0] + cellX[1]) / 2f, y + head / 2f), new Vector2(340f, 44f), 36f, TilePalette.Accent);
        UIBuild.Text(card.Transform, "PadHead", "PAD", UIBuild.Top, new Vector2(cellX[2], y + head / 2f), new Vector2(200f, 44f), 36f, TilePalette.Accent);
        y += head;
        for (var a = InputAction.Up; a < InputAction.Count; a++)
        {
            var centre = y + line / 2f;
            UIBuild.Text(card.Transform, "Action " + a, InputBindings.Name(a), UIBuild.Top, new Vector2(nameX, centre), new Vector2(300f, 50f), 36f, TilePalette.Text, TextAlign.Left).ShrinkToFit = true;
            for (var c = 0; c < 3; c++)
            {
                var size = new Vector2(cellWidth[c], cellHeight);
                var button = UIBuild.PillButton(card.Transform, $"{a} {(c < 2 ? "key" + c : "pad")}", c < 2 ? art.ButtonBlue : art.ButtonGreen, "", null, art, UIBuild.Top, new Vector2(cellX[c], centre), size);
                // PillButton gets an empty text and so makes no label. This one has a fixed box,
                // 126 wide on a key cell and 176 on a pad cell, so a long key name shrinks instead
                // of spilling over the pill.
                var label = UIBuild.Text(button.Transform, "Label", "", UIBuild.Centre, new Vector2(0f, -size.Y * 0.045f), new Vector2(size.X - 24f, 44f), 32f, Color.White);
                label.ShrinkToFit = true;
                // Cells are added action by action, first key, second key, then pad; the page's
                // default focus below relies on the first entry.
                page._cells.Add(new ControlsPage.Cell(a, c < 2 ? c : ControlsPage.PadSlot, button, label));
            }
            y += line;
        }
        y += Spacing;
        page._message = UIBuild.Text(card.Transform, "Message", ControlsPage.IdleMessage, UIBuild.Top, new Vector2(0f, y + messageHeight / 2f), new Vector2(CardWidth - 80f, 50f), 36f, TilePalette.TextDim);
        page._message.ShrinkToFit = true;
        var half = new Vector2((RowWidth - Spacing) / 2f, PillHeight);
        // The buttons hang from the card's bottom edge while the message is placed from the top;
        // they keep 20 pixels apart only because height counts both.
        var foot = -FootPad - PillHeight / 2f;
        page._btnReset = UIBuild.PillButton(card.Transform, "Reset", art.ButtonOrange, "Reset to defaults", null, art, UIBuild.Bottom, new Vector2(-(half.X + Spacing) / 2f, foot), half, 40f);
        ui._btnControlsBack = UIBuild.PillButton(card.Transform, "Back", art.ButtonBlue, "BACK", null, art, UIBuild.Bottom, new Vector2((half.X + Spacing) / 2f, foot), half, 58f);
        scope.Default = page._cells[0].Button;
        card.GameObject.SetActive(false);
    }

    /// <summary>
    /// Yes and No are 330 wide with centres 175 either side of the middle, so they span -340 to -10
    /// and 10 to 340. The question is kept in _txtConfirm so its wording can change after the
    /// build.
    /// </summary>
    static void BuildConfirm(SettingsUI ui, Transform menu, UIArt art)
    {
        var card = Card(menu, "Confirm", art, "RESTART?", 620f);
        var page = card.GameObject.AddComponent<UIFocusScope>();
        ui._confirmPage = page;
        ui._txtConfirm = UIBuild.Text(card.Transform, "Question", SettingsUI.ConfirmClassic, UIBuild.Top, new Vector2(0f, 250f), new Vector2(740f, 64f), 46f, TilePalette.TextDim);
        var half = new Vector2(330f, PillHeight);
        ui._btnConfirmYes = UIBuild.PillButton(card.Transform, "Yes", art.ButtonOrange, "YES", UIIcon.Restart, art, UIBuild.Bottom, new Vector2(-(half.X + Spacing) / 2f, -FootPad - PillHeight / 2f), half, 58f);
        ui._btnConfirmNo = UIBuild.PillButton(card.Transform, "No", art.ButtonBlue, "NO", null, art, UIBuild.Bottom, new Vector2((half.X + Spacing) / 2f, -FootPad - PillHeight / 2f), half, 58f);
        // The safe answer is the one the keys start on.
        page.Default = ui._btnConfirmNo;
        card.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes one switch row and hands back the pill with the tick's object alone, so hiding the
    /// tick leaves its box in place. Icon, label and box are placed by hand on the row, which is
    /// why the pill is given no text or icon.
    /// </summary>
    static (UIButton Button, GameObject Tick) Row(Transform rows, string name, UIIcon icon, string label, UIArt art)
    {
        var size = new Vector2(RowWidth, RowHeight);
        var button = UIBuild.PillButton(rows, name, art.ButtonRow, "", null, art, UIBuild.Top, Vector2.Zero, size);
        var t = button.Transform;
        var lip = size.Y * 0.045f;
        UIBuild.Decor(t, "Icon", art.Icon(icon), UIBuild.Centre, new Vector2(-280f, -lip), new Vector2(80f), TilePalette.TextDim);
        UIBuild.Text(t, "Label", label, UIBuild.Centre, new Vector2(-30f, -lip), new Vector2(380f, 76f), 56f, TilePalette.Text, TextAlign.Left);
        var box = UIBuild.Decor(t, "TickBox", art.TickBox, UIBuild.Centre, new Vector2(275f, -lip), new Vector2(88f));
        var tick = UIBuild.Decor(box.Transform, "Tick", art.Icon(UIIcon.Tick), UIBuild.Centre, new Vector2(4f, -6f), new Vector2(88f), Color.FromHex("#5BE37A"));
        return (button, tick.GameObject);
    }

    /// <summary>A volume slider under its switch: a track, its fill and a round handle, with a wide band to press.</summary>
    static UISlider Slider(Transform rows, string name, UIArt art)
    {
        var row = UIBuild.Rect(rows, name, UIBuild.Top, Vector2.Zero, new Vector2(RowWidth, SliderRowHeight));
        UIBuild.Text(row.Transform, "Label", "Volume", UIBuild.Centre, new Vector2(-250f, 0f), new Vector2(200f, 56f), 40f, TilePalette.TextDim, TextAlign.Left);
        const float width = 440f;
        // Fully transparent but still a press target, it makes the whole 76-pixel band respond
        // although the track is 40 tall. Track, fill and handle are Decor, so presses on them
        // reach this element, which carries the slider.
        var hit = UIBuild.Image(row.Transform, "Slider", art.White, UIBuild.Centre, new Vector2(110f, 0f), new Vector2(width, SliderRowHeight), Color.White.WithAlpha(0f));
        var track = UIBuild.Decor(hit.Transform, "Track", art.BarTrack, UIBuild.Centre, Vector2.Zero, new Vector2(width, 40f));
        var fill = UIBuild.Decor(track.Transform, "Fill", art.BarFill, UIBuild.Centre, Vector2.Zero, new Vector2(width, 40f));
        var handle = UIBuild.Decor(hit.Transform, "Handle", art.Orb, UIBuild.Centre, Vector2.Zero, new Vector2(64f), Color.White);
        var slider = hit.GameObject.AddComponent<UISlider>();
        slider.Fill = fill;
        slider.Handle = handle.GetComponent<UIRect>();
        slider.Highlight = UIBuild.PillRing(track.Transform, art, new Vector2(width, 40f) + new Vector2(24f));
        return slider;
    }
}

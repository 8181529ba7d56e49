/*
 * Builds the in-game HUD once, as a tree of UI objects under the canvas, and keeps the parts that
 * change during play in fields of the returned GameUI. Build makes two full-size frames: the HUD
 * frame holds the top row, score, combo and new-best notice, placed from HudLayout.Game, and the
 * board frame holds the no-space notice and the game-over panel, centred on BoardCentrePos. Later
 * motion runs through delegates wired here, such as the combo's life events and the letters'
 * pop-in. Offsets are in logical pixels and grow downwards.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

/// <summary>Builds the HUD: best score chip, the score, the combo widget, the notices and the development readout.</summary>
internal static class HudScreen
{
    /// <summary>
    /// Counted from the parent's top-left corner, as both panels that use it are anchored there. It
    /// is a fixed point, not worked out from SceneLayout, so it does not follow if the board is
    /// moved there.
    /// </summary>
    public static readonly Vector2 BoardCentrePos = new(540f, 920f);

    /// <summary>
    /// The new-best notice goes back through the out parameter and into no GameUI field here, so
    /// the caller has to pass it on to whatever shows it.
    /// </summary>
    public static GameUI Build(Transform canvas, UIArt art, GameOptions options, out GameObject newHighScore)
    {
        var ui = UIBuild.Screen<GameUI>(canvas, "GameUI", modal: false);
        var root = ui.Transform;
        // Two separate frames let the HUD and the things that lie over the board be moved or
        // scaled apart from each other. What belongs to a single game mode goes one level deeper,
        // under that mode's own object.
        var hud = UIBuild.Fill(root, "HudFrame").Transform;
        var onBoard = UIBuild.Fill(root, "BoardFrame").Transform;
        ui.hudFrame = hud;
        ui.boardFrame = onBoard;
        var normal = UIBuild.Fill(hud, "NormalModeUI").GameObject;
        ui.normalModeUI = normal;
        ui.adventureModeUI = UIBuild.Fill(hud, "AdventureModeUI").GameObject;

        var layout = HudLayout.Game;

        // Best score: a dark chip with a crown, between the gear and the pause.
        var chip = UIBuild.Panel(normal.Transform, "BestChip", art, UIBuild.TopLeft, layout.Best.Center, HudLayout.BestSize);
        chip.RaycastTarget = false;
        chip.Color = new Color(1f, 1f, 1f, 0.9f);
        // The chip is built at full BestSize and shrunk as a whole, so the crown and number inside
        // shrink with it. layout.Best is already scaled, which is why just its centre is used
        // above: at a scale of 0.5 the 330 x 96 chip is drawn 165 x 48, the size of layout.Best.
        // Building it at that size and scaling it too would shrink it twice.
        chip.Transform.LocalScale = new Vector3(layout.Scale, layout.Scale, 1f);
        UIBuild.Decor(chip.Transform, "Crown", art.Icon(UIIcon.Crown), UIBuild.Centre, new Vector2(-100f, -4f), new Vector2(62f), TilePalette.Accent);
        var best = Runtime.Create<NumText>("BestScore", chip.Transform);
        best._txtNum = UIBuild.Text(UIBuild.Rect(chip.Transform, "Best", UIBuild.Centre, new Vector2(30f, -2f), new Vector2(200f, 70f)).Transform,
            "Text", "", UIBuild.Centre, Vector2.Zero, new Vector2(200f, 70f), 58f, TilePalette.Accent);
        ui._numTxt_BestScore = best;

        // The mouse's way to the pause card (P is the keyboard's), in both modes.
        var pause = UIBuild.RoundButton(hud, "Pause", art.RoundNavy, art.Icon(UIIcon.Pause), UIBuild.TopLeft, layout.Pause.Center, layout.Pause.Width);
        // The runtime is looked up at the click, through the screen's own object, so nothing has
        // to be passed into Build for it.
        pause.OnClick += () => ui.GameObject.Runtime.SetPausedByPlayer(true);
        ui._btnPause = pause;

        var current = Runtime.Create<NumText>("CurrentScore", normal.Transform);
        // The score needs no scale of its own, because its rectangle and font size come from the
        // layout already shrunk. The font follows the lower of the band and 160 x Scale: a band
        // 152 high at scale 1 gives 152 x 0.92 = 139.84.
        current._txtNum = UIBuild.Text(UIBuild.Rect(normal.Transform, "Score", UIBuild.TopLeft, layout.Score.Center, layout.Score.Size).Transform,
            "Text", "0", UIBuild.Centre, Vector2.Zero, layout.Score.Size, layout.ScoreFontSize, TilePalette.Text);
        ui._numTxt_CurScore = current;

        BuildHint(ui, hud, art);
        BuildCombo(ui, normal.Transform, art);
        ui._go_NoSpaceLeft = BuildNoSpaceLeft(onBoard, art);
        // The group sits on the notice's root, so one alpha value covers the panel and all the
        // letters.
        ui._noSpaceLeftGroup = ui._go_NoSpaceLeft.AddComponent<UIGroup>();
        newHighScore = BuildNewHighScore(hud, art);
        BuildGameOver(ui, onBoard, art);
        // Without the Dev option nothing here assigns ui._numTxt_Pertange, so code that writes to
        // it has to allow for that.
        if (options.Dev)
            BuildDevReadout(ui, root, art);
        return ui;
    }

    /// <summary>
    /// The hint button: a round button in the top row between the gear and the best score (the band under
    /// it holds the adventure's goals), in both modes and through the tutorial, with the hints left on a badge.
    /// </summary>
    static void BuildHint(GameUI ui, Transform parent, UIArt art)
    {
        var layout = HudLayout.Game;
        // The free room runs from the gear's right edge to the left edge of the chip as drawn,
        // since layout.Best is the scaled rectangle.
        var gap = layout.Best.X - (layout.Gear.X + layout.Gear.Width);
        // The button is as large as the gear unless that would leave less than 20 scaled pixels on
        // either side. At scale 1, with the gear ending at 164 and the chip starting at 375, the
        // gap is 211, the limit 171 and a gear of 120 wins; the centre then falls at 164 + 105.5 =
        // 269.5.
        var diameter = MathF.Min(layout.Gear.Width, gap - 40f * layout.Scale);
        var at = new Vector2(layout.Gear.X + layout.Gear.Width + gap / 2f, layout.Gear.Center.Y);
        var image = UIBuild.Image(parent, "Hint", art.RoundNavy, UIBuild.TopLeft, at, new Vector2(diameter));
        var button = image.GameObject.AddComponent<UIButton>();
        UIBuild.Looks(button);
        // The ring is wider than the button by RingPad on each side for every 150 pixels of
        // diameter, so its padding keeps its proportion when the button shrinks.
        var ring = UIBuild.Decor(image.Transform, "Highlight", art.RoundRing, UIBuild.Centre, Vector2.Zero, new Vector2(diameter * (150f + 2 * UIArt.RingPad) / 150f));
        ring.GameObject.SetActive(false);
        button.Highlight = ring.GameObject;
        UIBuild.Text(image.Transform, "Mark", "?", UIBuild.Centre, new Vector2(0f, -diameter * 0.04f), new Vector2(diameter * 0.7f), diameter * 0.62f, TilePalette.Accent);
        // Badge, mark and offsets are all fractions of the diameter, so they follow a smaller
        // button. For a diameter of 120 the badge is 57.6 wide.
        var badge = UIBuild.Decor(image.Transform, "Count", art.Orb, UIBuild.TopRight, new Vector2(-diameter * 0.08f, diameter * 0.1f), new Vector2(diameter * 0.48f), TilePalette.AccentHot);
        ui._txtHintCount = UIBuild.Text(badge.Transform, "Text", "", UIBuild.Centre, new Vector2(0f, -2f), new Vector2(diameter * 0.44f, diameter * 0.34f), diameter * 0.28f, Color.White);
        ui._btnHint = button;
    }

    static void BuildCombo(GameUI ui, Transform parent, UIArt art)
    {
        // The widget is drawn for its full side and scaled as a whole to its place (its own scale is the pops').
        var layout = HudLayout.Game;
        // Three nested rectangles split the work: the place holds the position, the fit holds the
        // constant scale, and the combo inside is free for animation. The fit is measured by the
        // drawing's height of 184, not the side of 200: a place 92 high gives a scale of 0.5.
        var place = UIBuild.Rect(parent, "ComboPlace", UIBuild.TopLeft, layout.Combo.Center, layout.Combo.Size);
        var fit = UIBuild.Rect(place.Transform, "ComboFit", UIBuild.Centre, Vector2.Zero, new Vector2(HudLayout.ComboSide));
        fit.Transform.LocalScale = new Vector3(layout.ComboFit, layout.ComboFit, 1f);
        var combo = UIBuild.Rect(fit.Transform, "Combo", UIBuild.Centre, Vector2.Zero, new Vector2(HudLayout.ComboSide));
        ui._comboRoot = combo.GameObject;
        var glow = UIBuild.Decor(combo.Transform, "Glow", art.SoftDot, UIBuild.Centre, new Vector2(0f, 4f), new Vector2(260f), TilePalette.AccentDeep.WithAlpha(0.35f));
        UIBuild.Text(combo.Transform, "Label", "COMBO", UIBuild.Centre, new Vector2(0f, -66f), new Vector2(200f, 44f), 40f, TilePalette.TextDim);
        ui._txtComboMultiplier = UIBuild.Text(combo.Transform, "Multiplier", "", UIBuild.Centre, new Vector2(0f, 4f), new Vector2(200f, 100f), 100f, TilePalette.Accent);
        var burst = UIBuild.Rect(combo.Transform, "Burst", UIBuild.Centre, new Vector2(0f, 4f), new Vector2(10f)).GameObject.AddComponent<UIParticleEffect>().Apply(ParticlePresets.ComboBurst, art.Sparkle);
        var puff = UIBuild.Rect(combo.Transform, "Puff", UIBuild.Centre, new Vector2(0f, 74f), new Vector2(10f)).GameObject.AddComponent<UIParticleEffect>().Apply(ParticlePresets.ComboPuff, art.SoftDot);

        // Marker i: i lit pips of three, the placements the combo still survives without a clear.
        var pips = new List<UIImage>[4];
        for (var lit = 0; lit <= 3; lit++)
        {
            // All four markers lie on the same spot, so they are meant to be shown one at a time.
            // They join _comboFires in rising order, which makes the index there the number of lit
            // pips; keep that order.
            var marker = UIBuild.Rect(combo.Transform, "ComboLife " + lit, UIBuild.Centre, new Vector2(0f, 74f), new Vector2(150f, 40f));
            pips[lit] = [];
            for (var k = 0; k < 3; k++)
            {
                // Pips light from the left, at x = -46, 0 and 46. With lit = 2 the first two are
                // 38 wide and bright and the third is 26 wide and dim; with lit = 1 the single
                // bright pip takes the warning colour.
                var on = k < lit;
                var warn = lit == 1 && on;
                var pip = UIBuild.Decor(marker.Transform, "Pip " + k, art.Orb, UIBuild.Centre, new Vector2((k - 1) * 46f, 0f),
                    new Vector2(on ? 38f : 26f), on ? (warn ? TilePalette.AccentHot : TilePalette.Accent) : TilePalette.TextDim.WithAlpha(0.3f));
                pips[lit].Add(pip);
            }
            ui._comboFires.Add(marker.GameObject);
        }

        var reactions = combo.GameObject.AddComponent<GameUICombo>();
        ui._gameUICombo = reactions;
        var comboT = combo.Transform;
        // Out of chances: the pips scatter and the widget shrinks away.
        reactions.UE_ComboLife_0 += () =>
        {
            puff.Emit(14);
            // A pop still running would fight the shrinking over the same scale, so it is stopped
            // first. At the end the widget is switched off and its scale put back to one, so that
            // the next combo does not start at a fifth of its size; switching it on again is not
            // done here.
            Tweens.Kill(comboT);
            Tweens.Scale(comboT, new Vector3(0.2f, 0.2f, 1f), 0.22f, Ease.InBack).OnComplete(() =>
            {
                combo.GameObject.SetActive(false);
                comboT.LocalScale = Vector3.One;
            });
        };
        // Last chance: the one pip left throbs red and the widget shivers.
        reactions.UE_ComboLife_1 += () =>
        {
            puff.Emit(8);
            GameUI.Pop(comboT, 1.18f);
            // List 1 belongs to the marker with one lit pip, and its first entry is that pip.
            Throb(pips[1][0].Transform);
        };
        // A chance used up: one pip goes out with a puff.
        reactions.UE_ComboLife_2 += () =>
        {
            puff.Emit(8);
            GameUI.Pop(comboT, 0.9f);
        };
        // A clear kept the combo going: all three pips light with a burst of sparks.
        reactions.UE_ComboLife_3 += () =>
        {
            burst.Play();
            GameUI.Pop(comboT, 0.75f);
            // The glow jumps to 0.55 at once, then falls to 0.3 over 0.6 seconds and stays there,
            // slightly below the 0.35 it was built with.
            glow.Color = TilePalette.AccentDeep.WithAlpha(0.55f);
            Tweens.Value(0.55f, 0.3f, 0.6f, a => glow.Color = TilePalette.AccentDeep.WithAlpha(a), glow.GameObject);
        };
    }

    static void Throb(Transform pip)
    {
        // Stopping the old tween and resetting the scale lets a throb that is called again midway
        // start from normal size. It beats once and does not loop: 0.18 seconds up, then 0.3
        // seconds back.
        Tweens.Kill(pip);
        pip.LocalScale = Vector3.One;
        Tweens.Scale(pip, new Vector3(1.45f, 1.45f, 1f), 0.18f, Ease.OutQuad).OnComplete(() => Tweens.Scale(pip, Vector3.One, 0.3f, Ease.OutBack));
    }

    static GameObject BuildNoSpaceLeft(Transform parent, UIArt art)
    {
        var notice = UIBuild.Rect(parent, "NoSpaceLeft", UIBuild.TopLeft, BoardCentrePos, new Vector2(820f, 180f));
        var panel = UIBuild.Panel(notice.Transform, "Panel", art, UIBuild.Centre, Vector2.Zero, new Vector2(820f, 180f));
        panel.RaycastTarget = false;
        panel.Color = new Color(1f, 1f, 1f, 0.96f);
        // The letters land one after another, each in a slot as wide as the letter.
        const string words = "NO SPACE LEFT!";
        const float size = 86f;
        var line = UIBuild.Rect(notice.Transform, "Letters", UIBuild.Centre, Vector2.Zero, new Vector2(780f, size));
        line.GameObject.AddComponent<UILayoutGroup>().Spacing = 2f;
        for (var i = 0; i < words.Length; i++)
        {
            // The slot is an invisible copy of the letter that only reserves its width in the row.
            // The visible letter is its child, so scaling that letter does not push its neighbours
            // about. The outline has to be clear as well, or the copy would show.
            var slot = UIBuild.Text(line.Transform, "Char " + i, words[i].ToString(), UIBuild.Centre, Vector2.Zero, new Vector2(0f, size), size, Color.Clear);
            slot.SizeToText = true;
            // The box starts with zero width and grows to its text, so shrinking the text to the
            // box has to stay off.
            slot.ShrinkToFit = false;
            slot.OutlineColor = Color.Clear;
            // A space keeps its slot, which makes the gap between words, but has nothing to
            // animate.
            if (words[i] == ' ')
                continue;
            var letter = UIBuild.Text(slot.Transform, "Letter", words[i].ToString(), UIBuild.Centre, Vector2.Zero, new Vector2(size, size), size, TilePalette.AccentHot);
            letter.ShrinkToFit = false;
            var ch = slot.GameObject.AddComponent<TextCharUI>();
            // The delay counts spaces too, so there is a short rest between words: the S at index
            // 3 waits 0.12 and the final mark at index 13 waits 0.52.
            ch._appearDelay = 0.04f * i;
            ch._rootObj = letter.GameObject;
            // Declared inside the loop so that each delegate captures its own letter.
            var lt = letter.Transform;
            ch._appearAnim = () => UIMotion.PopIn(lt, 1.9f, 0.28f);
        }
        notice.GameObject.SetActive(false);
        return notice.GameObject;
    }

    static GameObject BuildNewHighScore(Transform parent, UIArt art)
    {
        // Just the centre of the caption strip is used. The notice has a fixed size and does not
        // shrink with the layout's Scale as the best score chip does.
        var root = UIBuild.Rect(parent, "NewHighScore", UIBuild.TopLeft, HudLayout.Game.Caption.Center, new Vector2(460f, 90f));
        var glow = UIBuild.Decor(root.Transform, "Glow", art.SoftDot, UIBuild.Centre, Vector2.Zero, new Vector2(520f, 160f), TilePalette.AccentHot.WithAlpha(0.35f));
        // Lets the soft dot stretch into a wide, flat glow behind the words.
        glow.PreserveAspect = false;
        UIBuild.Decor(root.Transform, "StarL", art.Icon(UIIcon.Star), UIBuild.Centre, new Vector2(-190f, -2f), new Vector2(54f), TilePalette.Accent);
        UIBuild.Decor(root.Transform, "StarR", art.Icon(UIIcon.Star), UIBuild.Centre, new Vector2(190f, -2f), new Vector2(54f), TilePalette.Accent);
        UIBuild.Text(root.Transform, "Text", "NEW BEST!", UIBuild.Centre, Vector2.Zero, new Vector2(320f, 80f), 64f, TilePalette.Accent);
        var sparkles = UIBuild.Rect(root.Transform, "Sparkles", UIBuild.Centre, Vector2.Zero, new Vector2(10f)).GameObject.AddComponent<UIParticleEffect>().Apply(ParticlePresets.NewBestSparkles, art.Sparkle);
        var notice = root.GameObject.AddComponent<NewHighScoreNotice>();
        notice._sparkles = sparkles;
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    // Until the result screens take over the end of a game.
    static void BuildGameOver(GameUI ui, Transform parent, UIArt art)
    {
        // Both texts start empty and are reached later through the GameUI fields. Unlike the two
        // notices above, the root is left active by this builder.
        var root = UIBuild.Rect(parent, "GameOver", UIBuild.TopLeft, BoardCentrePos, new Vector2(760f, 360f));
        var panel = UIBuild.Panel(root.Transform, "Panel", art, UIBuild.Centre, Vector2.Zero, new Vector2(760f, 360f));
        panel.RaycastTarget = false;
        ui._txtGameOver = UIBuild.Text(root.Transform, "Title", "", UIBuild.Centre, new Vector2(0f, -70f), new Vector2(660f, 90f), 76f, TilePalette.Text);
        ui._txtGameOverScore = UIBuild.Text(root.Transform, "Score", "", UIBuild.Centre, new Vector2(0f, 60f), new Vector2(660f, 140f), 130f, TilePalette.Accent);
        ui._gameOverRoot = root.GameObject;
    }

    // Development runs: F1 shows the board's fill fraction, F2 hides it again.
    static void BuildDevReadout(GameUI ui, Transform parent, UIArt art)
    {
        // The F1 switch sits on the readout's parent and the F2 switch on an object of its own, so
        // hiding the readout does not switch off the component that brings it back.
        var switches = UIBuild.Fill(parent, "DevSwitch");
        var readout = UIBuild.Rect(switches.Transform, "FillFraction", UIBuild.Bottom, new Vector2(0f, -36f), new Vector2(360f, 50f));
        UIBuild.Text(readout.Transform, "Label", "fill", UIBuild.Centre, new Vector2(-90f, 0f), new Vector2(120f, 44f), 34f, TilePalette.TextDim, TextAlign.Right);
        var num = Runtime.Create<NumText>("Pertange", readout.Transform);
        num._txtNum = UIBuild.Text(readout.Transform, "Value", "0", UIBuild.Centre, new Vector2(70f, 0f), new Vector2(180f, 44f), 34f, TilePalette.Text, TextAlign.Left);
        ui._numTxt_Pertange = num;
        var show = switches.GameObject.AddComponent<ShowOnButton>();
        show.myKey = Key.F1;
        show.viewsToEnable = readout.GameObject;
        var hide = UIBuild.Rect(parent, "DevSwitchOff", UIBuild.Centre, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<ShowOnButton>();
        hide.myKey = Key.F2;
        hide.viewsToDisable = [readout.GameObject];
    }
}

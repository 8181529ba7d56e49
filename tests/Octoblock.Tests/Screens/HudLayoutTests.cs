/*
 * Checks where the classic HUD's parts stand, first as plain arithmetic and then on the built HUD.
 * The theory asks HudLayout for the rectangles at several screen sizes, with no scene, and tests
 * margins, overlaps and alignment. The other test builds the board scene, brings the parts up and
 * compares their real rectangles with HudLayout.Game. A change to the rule is judged by the first,
 * a change to how the HUD is built by the second.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Scene;
using Octoblock.Tests.Board;

namespace Octoblock.Tests.Screens;

/// <summary>The classic HUD's layout rule at several screen shapes, and the built HUD following it.</summary>
[Collection("Static")]
public sealed class HudLayoutTests
{
    /// <summary>
    /// Height over width runs from about 1.33 (1440 by 1080) to about 2.17 (2340 by 1080). The text
    /// serves the failure messages alone.
    /// </summary>
    public static TheoryData<string, float, float> Screens => new()
    {
        { "the desktop's portrait", 1080f, 1920f },
        { "a tall phone", 1080f, 2340f },
        { "a squat window", 1080f, 1620f },
        { "squatter still", 1080f, 1440f },
        { "a wider portrait", 1242f, 1920f },
    };

    /// <summary>
    /// Rectangles that merely touch do not overlap: their intersection has no width or no height.
    /// </summary>
    static bool Overlap(ScreenRect a, ScreenRect b) => a.Intersect(b) is { Width: > 0f, Height: > 0f };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_HUD_keeps_its_margins_and_its_row_and_stays_off_the_board(string how, float width, float height)
    {
        var screen = new Vector2(width, height);
        var l = HudLayout.For(screen);
        var board = HudLayout.BoardPanel(screen);
        var m = HudLayout.MinMargin;
        (string Name, ScreenRect Rect)[] parts = [("gear", l.Gear), ("pause", l.Pause), ("best", l.Best), ("score", l.Score), ("combo", l.Combo), ("caption", l.Caption)];
        foreach (var (name, r) in parts)
        {
            // Left, right and top are held to the margin; the hundredth of a pixel forgives float
            // rounding.
            Assert.True(r.X >= m - 0.01f && r.Max.X <= width - m + 0.01f && r.Y >= m - 0.01f, $"{how}: the {name} at {r} leaves the margins");
            Assert.False(Overlap(r, board), $"{how}: the {name} at {r} covers the board at {board}");
            Assert.True(r.Width > 0f && r.Height > 0f, $"{how}: the {name} has no room");
        }
        // The inner loop starts after i, so a pair is tested once and no part against itself: six
        // parts make 15 pairs.
        for (var i = 0; i < parts.Length; i++)
            for (var j = i + 1; j < parts.Length; j++)
                Assert.False(Overlap(parts[i].Rect, parts[j].Rect), $"{how}: the {parts[i].Name} overlaps the {parts[j].Name}");

        // One row on one centre line, its ends on the board panel's edges; the score in the middle.
        Assert.Equal(l.Gear.Center.Y, l.Best.Center.Y, 0.01f);
        Assert.Equal(l.Gear.Center.Y, l.Pause.Center.Y, 0.01f);
        Assert.Equal(board.X, l.Gear.X, 0.01f);
        Assert.Equal(board.Max.X, l.Pause.Max.X, 0.01f);
        Assert.Equal(width * 0.5f, l.Best.Center.X, 0.01f);
        Assert.Equal(width * 0.5f, l.Score.Center.X, 0.01f);
        Assert.Equal(board.Max.X, l.Combo.Max.X, 0.01f);
    }

    [Fact]
    public void The_built_HUD_stands_where_the_rule_puts_it()
    {
        using var s = new BoardScene();
        var screens = s.Controller.Screens!;
        screens.GameUI.Show();
        screens.SettingsUI.Show();
        // The pause button and the combo are brought up explicitly, and half a second passes,
        // before any rectangle is read.
        screens.GameUI.SetPauseButtonShown(true);
        screens.GameUI.SetComboText(3);
        s.Host.StepSeconds(0.5f);
        var l = HudLayout.Game;
        static ScreenRect Of(Component c) => c.GameObject.GetComponent<UIRect>()!.ScreenRect;
        // A panel's image reaches past its card by the shadow's pad.
        var pad = (UIArt.PanelBorder - UIArt.PanelRadius) * l.Scale;
        // Trims the pad from all four sides: with a pad of 10, a 200 by 80 image at (0, 0) becomes
        // a 180 by 60 card at (10, 10). Just the best score's panel needs it before it is
        // compared.
        ScreenRect Card(ScreenRect r) => new(r.X + pad, r.Y + pad, r.Width - 2f * pad, r.Height - 2f * pad);
        var score = screens.GameUI.ScoreText();
        (string Name, ScreenRect Built, ScreenRect Rule)[] table =
        [
            ("gear", Of(screens.SettingsUI.Part<UIButton>("OpenMenu")), l.Gear),
            ("pause", Of(screens.GameUI.Part<UIButton>("Pause")), l.Pause),
            ("best", Card(Of(screens.GameUI.BestText().Transform.Parent!.Parent!.GameObject.GetComponent<UIRect>()!)), l.Best),
            ("score", Of(score), l.Score),
            ("combo", Of(screens.GameUI.Child("Combo").Transform.Parent!.Parent!.GameObject.GetComponent<UIRect>()!), l.Combo),
        ];
        foreach (var (name, built, rule) in table)
        {
            // Comparing centre and size by distance covers both axes at once; less than half a
            // pixel off passes.
            Assert.True(Vector2.Distance(built.Center, rule.Center) < 0.5f && Vector2.Distance(built.Size, rule.Size) < 0.5f,
                $"the {name} is at {built}, the rule says {rule}");
        }
        Assert.Equal(l.ScoreFontSize, score.FontSize, 0.01f);
        // The combo's drawing fits its place.
        var drawn = Of(screens.GameUI.Child("Combo").Transform.Parent!.GameObject.GetComponent<UIRect>()!);
        // Just the share ComboContentHeight / ComboSide of the drawing's height has to fit: at a
        // share of one half, a drawing 200 high would count as 100.
        Assert.True(drawn.Height * HudLayout.ComboContentHeight / HudLayout.ComboSide <= l.Combo.Height + 0.5f, $"the combo draws {drawn} in {l.Combo}");
    }
}

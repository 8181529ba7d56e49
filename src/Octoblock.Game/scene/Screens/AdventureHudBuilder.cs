/*
 * Builds the adventure mode's HUD under the GameUI and hands its parts to an AdventureHud
 * component. Build places the level texts, the goal row, the hidden start panel and the layer for
 * flying icons, then creates the templates for the widgets that fill the rows. BuildGoal serves
 * two of these templates, one for the goal row and one for the start panel, and the flying icon's
 * template is passed only to the first. Positions derive from HudLayout's rectangles or are given
 * in pixels of the 1080x1920 frame.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Model;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

/// <summary>Builds the adventure's part of the HUD on the HUD's canvas: level number and score, the goal row, the start panel, the flying icons' layer and their templates.</summary>
internal static class AdventureHudBuilder
{
    // The classic HUD's rule places these too: the level and its score where the best score sits in
    // the top row, the goals in the middle of the band under it, the classic score's and caption's
    // (the adventure has no caption line).
    static Vector2 LevelPos => HudLayout.Game.Best.Center - new Vector2(0f, 36f);
    static Vector2 LevelScorePos => HudLayout.Game.Best.Center + new Vector2(0f, 30f);
    /// <summary>
    /// Halfway between the top of the score and the bottom of the caption: if those were 200 and
    /// 400, the goals would be centred at 300.
    /// </summary>
    static Vector2 GoalsPos => new(HudLayout.Game.Score.Center.X, (HudLayout.Game.Score.Y + HudLayout.Game.Caption.Max.Y) * 0.5f);
    /// <summary>
    /// 540 is half the frame's width. The board's centre falls at about y = 920 there (960 - 0.35 *
    /// 115), so the panel's point is some 46 pixels above it.
    /// </summary>
    static readonly Vector2 StartPanelPos = new(540f, 874f);

    static readonly Vector2 GoalSize = new(236f, 150f);
    static readonly Vector2 BarSize = new(660f, 150f);
    /// <summary>
    /// Measured from the widget's centre. The picture, 104 wide, covers -104 to 0 and the count,
    /// 110 wide, covers 1 to 111, so they do not overlap and both stay within the card's half width
    /// of 118.
    /// </summary>
    const float IconOffset = -52f;
    const float CountOffset = 56f;

    public static AdventureHud Build(SceneArt art, GameUI gameUI, IEnumerable<GameObject> normalModeObjects, IHudHost host)
    {
        var ui = UIArt.Get();
        var adventureArt = AdventureArt.Get();
        var hud = Runtime.Create<AdventureHud>("AdventureHud", gameUI.Transform);
        hud._host = host;
        // The sequence is copied now, so objects added to it later are not part of the hud's list.
        hud.normalModeUI.AddRange(normalModeObjects);
        // The main camera is looked up once, at build, so the hud keeps whichever one is main at
        // this moment.
        hud._gameCam = Camera.main;

        // A root that the GameUI already holds is reused; otherwise a new one is made that fills
        // the canvas.
        var root = gameUI.adventureModeUI ?? UIBuild.Fill(gameUI.Transform, "AdventureModeUI").GameObject;
        hud.adventureModeUI = root;
        var r = root.Transform;
        hud._txtLevel = UIBuild.Text(r, "Level", "LEVEL 1", UIBuild.TopLeft, LevelPos, new Vector2(500f, 60f), 50f, TilePalette.TextDim);
        var levelScore = Runtime.Create<NumText>("LevelScore", r);
        levelScore._txtNum = UIBuild.Text(r, "LevelScoreText", "0", UIBuild.TopLeft, LevelScorePos, new Vector2(600f, 92f), 86f, TilePalette.Accent);
        hud._numTxt_LevelScore = levelScore;

        var goals = UIBuild.Rect(r, "Goals", UIBuild.TopLeft, GoalsPos, new Vector2(1000f, BarSize.Y));
        // Three goals of 236 with two gaps of 30 take 768 of the row's 1000 pixels.
        goals.GameObject.AddComponent<UILayoutGroup>().Spacing = 30f;
        hud._levelReqUIParentTr = goals.Transform;

        // The start panel stands over the board, wherever the screen puts it.
        var panel = UIBuild.Rect(gameUI.boardFrame ?? r, "StartPanel", UIBuild.TopLeft, StartPanelPos, new Vector2(940f, 420f));
        // The backing takes no pointer hits, so it does not block what lies beneath the panel.
        UIBuild.Backing(panel.Transform, ui).RaycastTarget = false;
        hud._txtStartTitle = UIBuild.Text(panel.Transform, "Title", "LEVEL 1", UIBuild.Top, new Vector2(0f, 92f), new Vector2(800f, 110f), 96f, TilePalette.Text);
        hud._txtStartHint = UIBuild.Text(panel.Transform, "Hint", "Collect the gems", UIBuild.Top, new Vector2(0f, 166f), new Vector2(800f, 50f), 42f, TilePalette.TextDim);
        var row = UIBuild.Rect(panel.Transform, "Goals", UIBuild.Centre, new Vector2(0f, 58f), new Vector2(880f, BarSize.Y));
        row.GameObject.AddComponent<UILayoutGroup>().Spacing = 40f;
        hud._startAnimRow = row.Transform;
        hud._levelReqsStartAnimLayout = panel.GameObject;
        // The panel is filled while active and then hidden; the hud holds it as
        // _levelReqsStartAnimLayout to show it later.
        panel.GameObject.SetActive(false);

        // Last, so the icons fly above the goal row and the panel.
        hud._flyLayer = UIBuild.Fill(r, "FlyLayer");

        // Created before the goal template, whose builder captures it and stores it in each
        // widget.
        var icon = new Template<CollectibleIM>("CollectibleIM", parent => BuildIcon(parent, art, host));
        hud.levelReqUITemplate = new Template<LevelReqUI>("LevelReqUI", parent => BuildGoal(parent, art, ui, adventureArt, icon));
        // Passing null for the icon gives the start panel's goals neither flying icons nor a
        // collect effect.
        hud.levelAnimUITemplate = new Template<LevelReqUI>("LevelReqUI (start)", parent => BuildGoal(parent, art, ui, adventureArt, null));
        hud.levelScoreUITemplate = new Template<LevelScoreUI>("LevelScoreUI", parent => BuildScoreBar(parent, art, ui));
        return hud;
    }

    /// <summary>A goal widget: a card, the gem's picture, the count and the check that replaces the count.</summary>
    internal static GameObject BuildGoal(Transform? parent, SceneArt art, UIArt ui, AdventureArt adventureArt, Template<CollectibleIM>? icon)
    {
        var rect = UIBuild.Rect(parent, "LevelReqUI", UIBuild.Centre, Vector2.Zero, GoalSize);
        var go = rect.GameObject;
        var w = go.AddComponent<LevelReqUI>();
        w._panelRect = rect;
        var card = UIBuild.Panel(go.Transform, "Badge", ui, UIBuild.Centre, Vector2.Zero, GoalSize);
        card.RaycastTarget = false;
        card.Color = new Color(1f, 1f, 1f, 0.92f);
        var iconRoot = UIBuild.Rect(go.Transform, "TileIcon", UIBuild.Centre, new Vector2(IconOffset, 0f), new Vector2(104f));
        w._tileIconRoot = iconRoot;
        w._imgIcon = UIBuild.Decor(iconRoot.Transform, "Icon", art.TileSprites[(int)TileType.Gem_Red], UIBuild.Centre, Vector2.Zero, new Vector2(104f));
        w._txtCount = UIBuild.Text(go.Transform, "Count", "0", UIBuild.Centre, new Vector2(CountOffset, -4f), new Vector2(110f, 90f), 74f, TilePalette.Text);
        var check = UIBuild.Decor(go.Transform, "Check", adventureArt.Check, UIBuild.Centre, new Vector2(CountOffset, 0f), new Vector2(76f));
        w._checkIcon = check.GameObject;
        // The check shares the count's x offset, so it has to start hidden or the two would be
        // drawn over each other.
        check.GameObject.SetActive(false);
        // The red gem above is just the picture a widget starts with. This list pairs each kind in
        // GoalWidgetKinds.All with its sprite, looked up by the gem's numeric value.
        foreach (var gem in GoalWidgetKinds.All)
            w.gemSprites.Add(new GemUIData(gem, art.TileSprites[(int)gem]));
        w.collectibleTemplate = icon;
        // Without an icon template collectFX is not set here, so code using it has to allow for
        // that. When it is made, it hangs under the icon's root and moves with the picture.
        if (icon is not null)
        {
            var fx = UIBuild.Rect(iconRoot.Transform, "CollectFX", UIBuild.Centre, Vector2.Zero, new Vector2(10f)).GameObject.AddComponent<UIParticleEffect>().Apply(ParticlePresets.GemCollect, ui.Sparkle);
            w.collectFX = fx;
        }
        return go;
    }

    static GameObject BuildIcon(Transform? parent, SceneArt art, IHudHost host)
    {
        var rect = UIBuild.Rect(parent, "CollectibleIM", UIBuild.TopLeft, Vector2.Zero, new Vector2(104f));
        var go = rect.GameObject;
        var c = go.AddComponent<CollectibleIM>();
        c._host = host;
        c._rect = rect;
        // The same 104 pixels as the goal's own picture, so at equal scale a flying gem matches
        // the one it flies to.
        c._imgIcon = UIBuild.Decor(go.Transform, "Icon", art.TileSprites[(int)TileType.Gem_Red], UIBuild.Centre, Vector2.Zero, new Vector2(104f));
        // About nine board cells a second.
        c.moveSpeed = 1035f;
        c.moveEase = Ease.InOutQuad;
        // Inactive from the start, so a fresh icon does not show at the corner before its flight
        // is set up.
        go.SetActive(false);
        return go;
    }

    /// <summary>A score bar: both numbers over a track, the fill from the left and a gem marking the score.</summary>
    internal static GameObject BuildScoreBar(Transform? parent, SceneArt art, UIArt ui)
    {
        var rect = UIBuild.Rect(parent, "LevelScoreUI", UIBuild.Centre, Vector2.Zero, BarSize);
        var go = rect.GameObject;
        go.AddComponent<UILayoutElement>();
        var bar = go.AddComponent<LevelScoreUI>();
        var t = go.Transform;
        // The two numbers mirror each other: each is centred 130 pixels in from its side and, at
        // 220 wide, begins 20 pixels from the bar's edge.
        bar.currentScoreTxt = UIBuild.Text(t, "Current", "0", UIBuild.TopLeft, new Vector2(130f, 30f), new Vector2(220f, 58f), 52f, TilePalette.Text, TextAlign.Left);
        bar.maxScoreTxt = UIBuild.Text(t, "Max", "0", UIBuild.TopRight, new Vector2(-130f, 30f), new Vector2(220f, 58f), 52f, TilePalette.Accent, TextAlign.Right);
        const float trackWidth = 620f;
        const float trackHeight = 52f;
        var track = UIBuild.Decor(t, "Track", ui.BarTrack, UIBuild.Bottom, new Vector2(0f, -40f), new Vector2(trackWidth, trackHeight));
        // A border of half the art's height makes the round ends the fixed parts of the slice, so
        // only the middle stretches. The scale then fits them to the track: each end comes out 26
        // pixels wide, half of 52, whatever TimeBarHeight is.
        track.SliceBorder = new Vector4(UIArt.TimeBarHeight * 0.5f);
        track.SliceScale = trackHeight / UIArt.TimeBarHeight;
        var fill = UIBuild.Decor(track.Transform, "Fill", ui.BarFill, UIBuild.Centre, Vector2.Zero, new Vector2(trackWidth, trackHeight));
        // The fill has the track's full size and is revealed by FillAmount: 0 shows nothing, and
        // 0.5 would show the left 310 of 620 pixels.
        fill.Filled = true;
        fill.FillAmount = 0f;
        bar.fillIM = fill;
        var slider = track.GameObject.AddComponent<UISlider>();
        // The slider only displays the score; the player cannot drag it.
        slider.Interactable = false;
        // The gem is a child of the handle, so it travels with it when the slider moves. Fill and
        // slider are separate fields of the bar, and both need the same fraction for the gem to
        // mark the fill's end.
        var handle = UIBuild.Rect(track.Transform, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(80f));
        UIBuild.Decor(handle.Transform, "Gem", art.TileSprites[(int)TileType.Gem_Yellow], UIBuild.Centre, Vector2.Zero, new Vector2(80f));
        slider.Handle = handle;
        bar.scoreSlider = slider;
        return go;
    }
}

/*
 * Builds the adventure's four UIView screens and the gem picture shown on the level map, then
 * returns them in one record. Build runs the private builders in turn, passing the map area made
 * by BuildMapScreen on to BuildMap, and gives each screen its host only once the screen exists.
 * Daily labels therefore read their host through a function, not as a value. Most cards are
 * stacked by a CardColumn, where the order of creation is the order from top to bottom; the
 * level-completed card places its parts by hand. The screens and the map picture are left
 * inactive, so showing them is up to the code that receives them.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

/// <summary>The adventure's screens and the map the level map's screen shows.</summary>
internal sealed record AdventureScreens(ModeSelectionUI ModeSelection, SagaMapUI SagaMap, SagaMapManager SagaMapManager, LevelCompletedUI LevelCompleted, Adventure_FailUI Fail);

/// <summary>Builds the adventure's screens on the UI canvas: mode selection, the level map and its picture, level completed and level failed.</summary>
internal static class AdventureScreensBuilder
{
    /// <summary>The map's picture: a heart of 40 gems, each row its own colour, read top row first.</summary>
    static readonly string[] MapPicture =
    [
        ".XX..XX.",
        "XXXXXXXX",
        "XXXXXXXX",
        "XXXXXXXX",
        ".XXXXXX.",
        "..XXXX..",
        "...XX...",
    ];

    /// <summary>
    /// Indexed by the row number of MapPicture, so it needs at least one entry per row or BuildMap
    /// runs past its end. The first two rows are both red, which gives 4 + 8 = 12 red gems, then 8
    /// orange, 8 yellow, 6 green, 4 blue and 2 purple: 40 in all.
    /// </summary>
    static readonly TileType[] MapRowGems =
    [
        TileType.Gem_Red, TileType.Gem_Red, TileType.Gem_Orange, TileType.Gem_Yellow, TileType.Gem_Green, TileType.Gem_Blue, TileType.Gem_Purple,
    ];

    /// <summary>The screens, each handed the door to the game it needs.</summary>
    public static AdventureScreens Build(SceneArt art, Transform canvas, SceneController controller, LevelManager levelManager)
    {
        var a = AdventureArt.Get();
        var ui = UIArt.Get();
        // The screens are made under the same canvas in this order, so a later one comes after an
        // earlier one among the canvas's children.
        var choice = BuildModeSelection(canvas, ui);
        choice._host = controller;
        choice._daily = controller;
        // The map screen only reserves the area; BuildMap fills it below, so this call has to come
        // first.
        var mapScreen = BuildMapScreen(canvas, ui, a, out var mapArea);
        mapScreen._host = controller;
        // The manager is not stored on the map screen. It leaves through the returned record, and
        // the caller has to connect the two.
        var map = BuildMap(art, ui, mapArea, levelManager);
        var completed = BuildLevelCompleted(canvas, art, ui);
        completed._host = controller;
        completed._daily = controller;
        var fail = BuildFail(canvas, art, ui, a);
        fail._host = controller;
        fail._daily = controller;
        return new AdventureScreens(choice, mapScreen, map, completed, fail);
    }

    /// <summary>A card on a dim, springing in as the result cards do.</summary>
    static (UIRect Card, UIGroup Group) Card<T>(Transform canvas, UIArt art, string name, float height, out T view, float width = Cards.Width) where T : UIView, new()
    {
        // The dim is dropped here, as these cards have no further use for it. The group is
        // returned because the entrance animation needs it.
        var screen = Cards.Screen<T>(canvas, art, name, 0.72f);
        view = screen.View;
        return (Cards.Card(view.Transform, art, rise: 20f, height, width), screen.Group);
    }

    /// <summary>
    /// Stacks title, three ways to play with their hints, and statistics. The heights and gaps add
    /// up to 1233 of the card's 1340, so about 107 is left at the foot; a taller part or a new line
    /// has to fit in that or the card must grow.
    /// </summary>
    static ModeSelectionUI BuildModeSelection(Transform canvas, UIArt art)
    {
        var (card, group) = Card<ModeSelectionUI>(canvas, art, "ModeSelectionUI", 1340f, out var ui);
        var c = card.Transform;
        var column = Cards.Column(card, top: 60f);
        // Shared by the two main modes so they stay equal; NextButton takes its size from the
        // holder, so changing this resizes both buttons.
        var choice = new Vector2(640f, 170f);
        column.Text("Title", "OCTOBLOCK", 720f, 120f, 104f, TilePalette.Accent);
        column.Gap(5f).Text("Subtitle", "Choose how to play", 700f, 60f, 50f, TilePalette.TextDim);
        var classic = column.Gap(90f).Holder("ClassicHolder", choice);
        ui.classicModeButton = Cards.NextButton(classic, art, "Classic", art.ButtonBlue, "CLASSIC", UIIcon.Play);
        column.Gap(12f).Text("ClassicHint", "endless: beat your best score", 700f, 56f, 42f, TilePalette.TextDim);
        var adventure = column.Gap(72f).Holder("AdventureHolder", choice);
        ui.adventureModeButton = Cards.NextButton(adventure, art, "Adventure", art.ButtonOrange, "ADVENTURE", UIIcon.Star);
        column.Gap(12f).Text("AdventureHint", "levels: collect the gems", 700f, 56f, 42f, TilePalette.TextDim);
        var daily = column.Gap(60f).Holder("DailyHolder", new Vector2(520f, 130f));
        ui.dailyModeButton = Cards.NextButton(daily, art, "Daily", art.ButtonPink, "DAILY", UIIcon.Star, 54f);
        // The function is called later, not here: _daily is still unset at this point and is
        // filled in by Build after this method returns.
        Cards.DailyLabel(ui.dailyModeButton, () => ui._daily);
        var stats = column.Gap(40f).Holder("StatsHolder", new Vector2(480f, 120f));
        ui.statsButton = UIBuild.PillButton(stats.Transform, "Stats", art.ButtonGreen, "STATISTICS", UIIcon.Crown, art, UIBuild.Centre, Vector2.Zero, stats.Size, 48f);
        // A child of the adventure button, so it moves with that button and takes no place in the
        // card's column.
        var badge = UIBuild.Decor(ui.adventureModeButton.Transform, "New", art.ButtonPink, UIBuild.TopRight, new Vector2(-10f, -30f), new Vector2(170f, 76f));
        badge.SliceBorder = UIArt.PillSlice;
        // Scales the pill's border by the badge's own height of 76, so the two numbers must change
        // together or the round ends lose their shape.
        badge.SliceScale = 76f / UIArt.PillHeight;
        UIBuild.Text(badge.Transform, "Text", "NEW", UIBuild.Centre, new Vector2(0f, -4f), new Vector2(140f, 56f), 44f, Color.White);
        // The text is a child of the badge, so switching this one object shows or hides both.
        ui.adventureNotifIcon = badge.GameObject;
        ui._showAnim = ResultAnim.Entrance(group, c, ui.adventureModeButton.Transform);
        ui.GameObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Builds the map's card and hands back the empty area for the picture. It is 960 wide instead
    /// of the usual 820 because that area alone takes 880. The column leaves a gap of 190 under the
    /// level's text, and the trophy, its gauge and the progress text are placed into it by hand, so
    /// a change to that gap or to the text's height means moving them too.
    /// </summary>
    static SagaMapUI BuildMapScreen(Transform canvas, UIArt art, AdventureArt a, out Transform mapArea)
    {
        var (card, group) = Card<SagaMapUI>(canvas, art, "SagaMapUI", 1600f, out var ui, width: 960f);
        var c = card.Transform;
        var column = Cards.Column(card, top: 45f);
        ui.levelText = column.Text("Level", "Level 1", 800f, 120f, 100f, TilePalette.Text);
        // The trophy's gauge row keeps its own places in the column's gap under the level.
        Cards.OutOfColumn(UIBuild.Decor(c, "Trophy", a.Trophy, UIBuild.Top, new Vector2(-330f, 250f), new Vector2(130f)));
        // Centred 70 right of the middle and 600 wide, it runs from -230 to 370. The trophy, 130
        // wide around -330, ends at -265, which leaves 35 between them.
        var track = Cards.OutOfColumn(UIBuild.Decor(c, "TrophyGauge", art.BarTrack, UIBuild.Top, new Vector2(70f, 230f), new Vector2(600f, 56f)));
        track.SliceBorder = new Vector4(UIArt.TimeBarHeight * 0.5f);
        // Has the track's exact size and shows progress through FillAmount, not through its width;
        // it starts at 0, an empty gauge.
        var fill = UIBuild.Decor(track.Transform, "Fill", art.BarFill, UIBuild.Centre, Vector2.Zero, new Vector2(600f, 56f));
        fill.Filled = true;
        fill.FillAmount = 0f;
        ui.trophyFillIM = fill;
        ui.progressText = Cards.OutOfColumn(UIBuild.Text(c, "Progress", "0 / 0", UIBuild.Top, new Vector2(70f, 298f), new Vector2(400f, 56f), 46f, TilePalette.Accent));
        mapArea = column.Gap(190f).Holder("Map", new Vector2(880f, 780f)).Transform;
        var play = column.Gap(30f).Holder("PlayHolder", new Vector2(640f, 170f));
        ui.startAdventureButton = Cards.NextButton(play, art, "Start", art.ButtonGreen, "PLAY", UIIcon.Play);
        column.Gap(40f);
        // Not taken out of the column, so the layout places it and the zero position does not
        // matter. It must be created right after the gap above to end up below PLAY.
        ui.backButton = UIBuild.PillButton(c, "Back", art.ButtonBlue, "BACK", UIIcon.Home, art, UIBuild.Top, Vector2.Zero, new Vector2(460f, 130f), 52f);
        // Shown only when the scene hands them a way in (the player's own levels, the editor in a development run).
        ui.ownLevelsButton = Cards.OutOfColumn(UIBuild.PillButton(c, "OwnLevels", art.ButtonOrange, "MINE", null, art, UIBuild.Bottom, new Vector2(-355f, -95f), new Vector2(230f, 110f), 44f));
        ui.editorButton = Cards.OutOfColumn(UIBuild.PillButton(c, "Editor", art.ButtonPink, "EDITOR", null, art, UIBuild.Bottom, new Vector2(355f, -95f), new Vector2(230f, 110f), 44f));
        ui._showAnim = ResultAnim.Entrance(group, c, ui.startAdventureButton.Transform);
        ui.GameObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Makes one slot and one hidden gem for each X of MapPicture, centred on the area, and
    /// registers the items with the manager in reading order: left to right, top row first. The
    /// manager is created without a parent, so hiding the picture at the end does not switch the
    /// manager off.
    /// </summary>
    static SagaMapManager BuildMap(SceneArt art, UIArt ui, Transform area, LevelManager levelManager)
    {
        const float spacing = 108f;
        const float cell = 100f;
        var manager = Runtime.Create<SagaMapManager>("SagaMap");
        var bg = UIBuild.Fill(area, "SagaItemsBG");
        // Comes to 904 by 796, a margin around the grid. The 8 is the length of a MapPicture row
        // written out, so it has to follow if the rows get longer, while the height follows the
        // row count by itself.
        var panel = UIBuild.Panel(bg.Transform, "Panel", ui, UIBuild.Centre, Vector2.Zero, new Vector2(8 * spacing + 40f, MapPicture.Length * spacing + 40f));
        // Decoration only: it must not catch pointer input.
        panel.RaycastTarget = false;
        panel.Color = new Color(0.82f, 0.84f, 0.95f);
        var parent = UIBuild.Fill(area, "SagaItems");
        manager.levelManager = levelManager;
        manager.sagaItemsParent = parent.GameObject;
        manager.sagaItemsBG = bg.GameObject;
        // One list is shared by all the items, so a change made to it through one item would show
        // in the others. Each sprite is looked up by the gem's enum value.
        var gems = new List<GemUIData>();
        foreach (var gem in GoalWidgetKinds.All)
            gems.Add(new GemUIData(gem, art.TileSprites[(int)gem]));
        var rows = MapPicture.Length;
        for (var r = 0; r < rows; r++)
        {
            var line = MapPicture[r];
            for (var c = 0; c < line.Length; c++)
            {
                // A skipped cell still counts as a column, which keeps the hollows of the heart
                // open.
                if (line[c] != 'X')
                    continue;
                // Subtracting half of the last index centres the grid, with y growing downwards.
                // Column 0 of 8 gives (0 - 3.5) * 108 = -378 and column 7 gives 378; row 0 of 7
                // gives -324 and row 6 gives 324. With cells of 100, neighbours are 8 apart.
                var pos = new Vector2((c - (line.Length - 1) / 2f) * spacing, (r - (rows - 1) / 2f) * spacing);
                UIBuild.Decor(parent.Transform, "Slot", art.EmptyCell, UIBuild.Centre, pos, new Vector2(cell));
                var item = Runtime.Create<SagaMapItem>("SagaItem", parent.Transform);
                // The item gets its own rect with the slot's anchor, position and size, so the gem
                // centred in it lands exactly on the slot.
                var rect = item.GameObject.AddComponent<UIRect>();
                rect.SetAnchor(UIBuild.Centre);
                rect.Position = pos;
                rect.Size = new Vector2(cell);
                item.openTypeType = MapRowGems[r];
                item.spriteData = gems;
                var picture = UIBuild.Decor(item.Transform, "Gem", art.TileSprites[(int)item.openTypeType], UIBuild.Centre, Vector2.Zero, new Vector2(cell));
                // The gem starts hidden, leaving the empty slot in view; the item holds the image
                // so that it can be revealed later.
                picture.Enabled = false;
                item.openSprite = picture;
                manager.sagaItems.Add(item);
            }
        }
        // Set up once its items exist: names, keys, the next item to reveal.
        manager.SetUp();
        // Hidden only after SetUp has run. The manager holds both objects, so it can switch them
        // on together with the map.
        parent.GameObject.SetActive(false);
        bg.GameObject.SetActive(false);
        return manager;
    }

    /// <summary>
    /// Places every part from the card's top, middle or bottom instead of using a column, because
    /// rays, gem and confetti share one point, 30 above the middle. They are created in that order,
    /// so the gem lies over the rays and the confetti over both.
    /// </summary>
    static LevelCompletedUI BuildLevelCompleted(Transform canvas, SceneArt art, UIArt ui)
    {
        var (card, group) = Card<LevelCompletedUI>(canvas, ui, "LevelCompletedUI", 900f, out var view);
        var c = card.Transform;
        view._txtTitle = UIBuild.Text(c, "Title", "LEVEL 1 COMPLETE!", UIBuild.Top, new Vector2(0f, 120f), new Vector2(720f, 110f), 84f, TilePalette.Accent);
        view._txtEarned = UIBuild.Text(c, "Earned", "A new gem for your map", UIBuild.Top, new Vector2(0f, 225f), new Vector2(700f, 60f), 46f, TilePalette.TextDim);
        UIBuild.Decor(c, "Rays", ui.Rays, UIBuild.Centre, new Vector2(0f, -30f), new Vector2(460f), TilePalette.Accent.WithAlpha(0.3f))
            .GameObject.AddComponent<Spin>().DegreesPerSecond = 14f;
        // Red is only the starting sprite; the view holds the image so the earned gem can be put
        // in. At 230 it is half the width of the rays, which stay visible around it.
        view._imgEarned = UIBuild.Decor(c, "EarnedGem", art.TileSprites[(int)TileType.Gem_Red], UIBuild.Centre, new Vector2(0f, -30f), new Vector2(230f));
        // The rect of 10 only marks where the particles come from. The effect is not started here
        // but handed to the view.
        var confetti = UIBuild.Rect(c, "Confetti", UIBuild.Centre, new Vector2(0f, -30f), new Vector2(10f)).GameObject.AddComponent<UIParticleEffect>().Apply(ParticlePresets.LevelConfetti, ui.Sparkle);
        view._confetti = confetti;
        var holder = UIBuild.Rect(c, "NextHolder", UIBuild.Bottom, new Vector2(0f, -150f), Cards.NextSize);
        view._btnNext = Cards.NextButton(holder, ui, "Next", ui.ButtonGreen, "NEXT LEVEL", UIIcon.Play);
        view._btnDaily = Cards.DailyButton(card, ui, () => view._daily);
        view._btnWatch = ResultWatchButton.Build(card, ui);
        view._showAnim = ResultAnim.ResultEntrance(group, c, view._btnNext.Transform);
        view.GameObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// Stacks the title, hint, row of unmet goals and retry button; with gaps they take 835 of the
    /// card's 900. The goal row is built empty, since its content depends on the level.
    /// </summary>
    static Adventure_FailUI BuildFail(Transform canvas, SceneArt art, UIArt ui, AdventureArt a)
    {
        var (card, group) = Card<Adventure_FailUI>(canvas, ui, "Adventure_FailUI", 900f, out var view);
        var column = Cards.Column(card, top: 65f);
        view._txtTitle = column.Text("Title", "LEVEL 1 FAILED", 720f, 110f, 84f, TilePalette.AccentHot);
        column.Gap(20f).Text("Hint", "No room left: so close!", 700f, 60f, 46f, TilePalette.TextDim);
        view._txtProgress = column.Gap(37f).Text("ProgressLabel", "STILL TO COLLECT", 700f, 56f, 44f, TilePalette.Text);
        var row = column.Gap(32f).Holder("Progress", new Vector2(740f, 160f));
        row.GameObject.AddComponent<UILayoutGroup>().Spacing = 24f;
        view._levelReqUIParentTr = row.Transform;
        // The two templates hold functions that build a goal or a score bar under the parent they
        // are given. The row above is the parent handed to the view, and its layout group sets
        // what is added to it 24 apart.
        view.levelReqUITemplate = new Template<LevelReqUI>("LevelReqUI (fail)", parent => AdventureHudBuilder.BuildGoal(parent, art, ui, a, null));
        view.levelScoreUITemplate = new Template<LevelScoreUI>("LevelScoreUI (fail)", parent => AdventureHudBuilder.BuildScoreBar(parent, art, ui));
        view._btnNext = Cards.NextButton(column.Gap(125f).NextHolder(), ui, "Retry", ui.ButtonOrange, "TRY AGAIN", UIIcon.Restart);
        view._btnDaily = Cards.DailyButton(card, ui, () => view._daily);
        view._btnWatch = ResultWatchButton.Build(card, ui);
        view._showAnim = ResultAnim.ResultEntrance(group, card.Transform, view._btnNext.Transform);
        view.GameObject.SetActive(false);
        return view;
    }
}

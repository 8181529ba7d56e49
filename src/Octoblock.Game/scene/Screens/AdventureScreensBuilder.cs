using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>Builds the adventure's screens: mode selection, the level map and its picture, level completed and level failed.</summary>
internal static class AdventureScreensBuilder
{
    const int Order = SceneLayout.OrderHud + 40;
    const float MapSpacing = 0.98f;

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

    static readonly TileType[] MapRowGems =
    [
        TileType.Gem_Red, TileType.Gem_Red, TileType.Gem_Orange, TileType.Gem_Yellow, TileType.Gem_Green, TileType.Gem_Blue, TileType.Gem_Purple,
    ];

    static Vector3 Centre => new(SceneLayout.BoardCentre.X, SceneLayout.BoardCentre.Y, 0f);

    public static void Build(SceneArt art, SceneController controller, LevelManager levelManager, AdventureHud hud)
    {
        var a = AdventureArt.Get();
        controller._modeSelectionUI = BuildModeSelection(art, a);
        var map = BuildMap(art, a, levelManager);
        controller.sagaMapManager = map;
        controller._sagaMapUI = BuildMapScreen(art, a);
        controller._levelCompletedUI = BuildLevelCompleted(art, a);
        controller._adventure_FailUI = BuildFail(art, a, hud);
    }

    static GameObject Screen(string name, SceneArt art)
    {
        var go = new GameObject(name);
        var dim = SceneArt.AddSprite(go.Transform, "Dim", art.White, SceneLayout.CameraPosition with { Z = 0f }, Order, new Color(0.02f, 0.02f, 0.08f, 0.62f));
        dim.Size = new Vector2(14f, 22f);
        return go;
    }

    internal static WorldButton Button(Transform parent, string name, Sprite backing, string text, Vector3 position, float scale = 1f)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(scale);
        var b = go.AddComponent<WorldButton>();
        b.size = new Vector2(AdventureArt.ButtonWidth, AdventureArt.ButtonHeight);
        b._backing = SceneArt.AddSprite(go.Transform, "Backing", backing, Vector3.Zero, Order + 12);
        b._label = SceneArt.AddText(go.Transform, "Label", new Vector3(0f, -0.03f, 0f), 0.56f, Color.White, Order + 13);
        b._label.Text = text;
        return b;
    }

    static ModeSelectionUI BuildModeSelection(SceneArt art, AdventureArt a)
    {
        var go = Screen("ModeSelectionUI", art);
        var ui = go.AddComponent<ModeSelectionUI>();
        var x = Centre.X;
        SceneArt.AddText(go.Transform, "Title", new Vector3(x, 9.7f, 0f), 0.95f, SceneArt.Text, Order + 12).Text = "OCTOBLOCK";
        SceneArt.AddText(go.Transform, "Subtitle", new Vector3(x, 8.7f, 0f), 0.45f, SceneArt.TextDim, Order + 12).Text = "Choose how to play";
        ui.classicModeButton = Button(go.Transform, "Classic", a.ButtonCool, "CLASSIC", new Vector3(x, 5.2f, 0f), 1.15f);
        SceneArt.AddText(go.Transform, "ClassicHint", new Vector3(x, 4.05f, 0f), 0.36f, SceneArt.TextDim, Order + 12).Text = "endless: beat your best score";
        ui.adventureModeButton = Button(go.Transform, "Adventure", a.ButtonWarm, "ADVENTURE", new Vector3(x, 2.4f, 0f), 1.15f);
        SceneArt.AddText(go.Transform, "AdventureHint", new Vector3(x, 1.25f, 0f), 0.36f, SceneArt.TextDim, Order + 12).Text = "levels: collect the gems";
        var badge = new GameObject("New", ui.adventureModeButton.Transform);
        badge.Transform.LocalPosition = new Vector3(2.2f, 0.62f, 0f);
        badge.Transform.LocalRotation = 12f;
        SceneArt.AddSprite(badge.Transform, "Badge", a.Badge, Vector3.Zero, Order + 14);
        SceneArt.AddText(badge.Transform, "Text", new Vector3(0f, -0.02f, 0f), 0.32f, Color.White, Order + 15).Text = "NEW";
        ui.adventureNotifIcon = badge;
        go.SetActive(false);
        return ui;
    }

    static SagaMapManager BuildMap(SceneArt art, AdventureArt a, LevelManager levelManager)
    {
        var root = new GameObject("SagaMap");
        var bg = new GameObject("SagaItemsBG", root.Transform);
        SceneArt.AddSprite(bg.Transform, "Panel", a.MapPanel, Centre + new Vector3(0f, 0.05f, 0f), Order + 10);
        var parent = new GameObject("SagaItems", root.Transform);
        var manager = root.AddComponent<SagaMapManager>();
        manager.levelManager = levelManager;
        manager.sagaItemsParent = parent;
        manager.sagaItemsBG = bg;
        var gems = new List<GemUIData>();
        foreach (var gem in GoalWidgetKinds.All)
            gems.Add(new GemUIData(gem, art.TileSprites[(int)gem]));
        var rows = MapPicture.Length;
        for (var r = 0; r < rows; r++)
        {
            var line = MapPicture[r];
            for (var c = 0; c < line.Length; c++)
            {
                if (line[c] != 'X')
                    continue;
                var pos = Centre + new Vector3((c - (line.Length - 1) / 2f) * MapSpacing, ((rows - 1) / 2f - r) * MapSpacing + 0.05f, 0f);
                var slot = SceneArt.AddSprite(parent.Transform, "Slot", art.EmptyCell, pos, Order + 11);
                slot.Size = new Vector2(0.92f);
                var item = Runtime.Create<SagaMapItem>("SagaItem", parent.Transform);
                item.Transform.Position = pos;
                item.openTypeType = MapRowGems[r];
                item.spriteData = gems;
                var picture = SceneArt.AddSprite(item.Transform, "Gem", art.TileSprites[(int)item.openTypeType], Vector3.Zero, Order + 12);
                picture.Size = new Vector2(0.92f);
                picture.Enabled = false;
                item.openSprite = picture;
                manager.sagaItems.Add(item);
            }
        }
        // Set up once its items exist: names, keys, the next item to reveal.
        manager.SetUp();
        parent.SetActive(false);
        bg.SetActive(false);
        return manager;
    }

    static SagaMapUI BuildMapScreen(SceneArt art, AdventureArt a)
    {
        var go = Screen("SagaMapUI", art);
        var ui = go.AddComponent<SagaMapUI>();
        var x = Centre.X;
        ui.levelText = SceneArt.AddText(go.Transform, "Level", new Vector3(x, 10.35f, 0f), 1.0f, SceneArt.Text, Order + 12);
        SceneArt.AddSprite(go.Transform, "Trophy", a.Trophy, new Vector3(0.35f, 8.65f, 0f), Order + 12).Size = new Vector2(1.5f);
        var gauge = new GameObject("TrophyGauge", go.Transform);
        gauge.Transform.Position = new Vector3(4.25f, 8.55f, 0f);
        var back = SceneArt.AddSprite(gauge.Transform, "Back", a.BarBack, Vector3.Zero, Order + 12);
        back.Size = new Vector2(ui.trophyFillWidth + 0.2f, AdventureArt.BarHeight + 0.2f);
        var fill = SceneArt.AddSprite(gauge.Transform, "Fill", a.BarFill, Vector3.Zero, Order + 13);
        fill.Size = new Vector2(0f, AdventureArt.BarHeight);
        ui.trophyFillIM = fill;
        ui.progressText = SceneArt.AddText(gauge.Transform, "Progress", new Vector3(0f, 0.6f, 0f), 0.4f, SceneArt.Accent, Order + 12);
        ui.startAdventureButton = Button(go.Transform, "Start", a.ButtonWarm, "PLAY", new Vector3(x, -1.9f, 0f), 1.15f);
        ui.backButton = Button(go.Transform, "Back", a.ButtonCool, "BACK", new Vector3(x, -3.7f, 0f), 0.8f);
        go.SetActive(false);
        return ui;
    }

    static LevelCompletedUI BuildLevelCompleted(SceneArt art, AdventureArt a)
    {
        var go = Screen("LevelCompletedUI", art);
        var ui = go.AddComponent<LevelCompletedUI>();
        var x = Centre.X;
        SceneArt.AddSprite(go.Transform, "Dialog", a.Dialog, new Vector3(x, 4.1f, 0f), Order + 10);
        ui._txtTitle = SceneArt.AddText(go.Transform, "Title", new Vector3(x, 6.45f, 0f), 0.68f, SceneArt.Accent, Order + 12);
        SceneArt.AddText(go.Transform, "Earned", new Vector3(x, 5.6f, 0f), 0.4f, SceneArt.TextDim, Order + 12).Text = "a new gem for your map";
        var earned = SceneArt.AddSprite(go.Transform, "EarnedGem", art.TileSprites[(int)TileType.Gem_Red], new Vector3(x, 4.15f, 0f), Order + 12);
        earned.Size = new Vector2(1.9f);
        ui._imgEarned = earned;
        var confetti = Runtime.Create<ParticleEmitter>("Confetti", go.Transform);
        confetti.Transform.Position = new Vector3(x, 4.15f, 0f);
        confetti.Sprite = art.Sparkle;
        confetti.PlayOnAwake = false;
        confetti.SortingOrder = Order + 14;
        confetti.StartColor = TilePalette.Accent;
        confetti.BurstCount = 40;
        confetti.MinSpeed = 2f;
        confetti.MaxSpeed = 5.5f;
        confetti.MinLife = 0.6f;
        confetti.MaxLife = 1.2f;
        confetti.MinSize = 0.15f;
        confetti.MaxSize = 0.4f;
        confetti.Gravity = -5f;
        ui._confetti = confetti;
        ui._btnNext = Button(go.Transform, "Next", a.ButtonWarm, "NEXT LEVEL", new Vector3(x, 1.9f, 0f));
        go.SetActive(false);
        return ui;
    }

    static Adventure_FailUI BuildFail(SceneArt art, AdventureArt a, AdventureHud hud)
    {
        var go = Screen("Adventure_FailUI", art);
        var ui = go.AddComponent<Adventure_FailUI>();
        var x = Centre.X;
        SceneArt.AddSprite(go.Transform, "Dialog", a.Dialog, new Vector3(x, 4.1f, 0f), Order + 10);
        ui._txtTitle = SceneArt.AddText(go.Transform, "Title", new Vector3(x, 6.45f, 0f), 0.68f, SceneArt.AccentHot, Order + 12);
        SceneArt.AddText(go.Transform, "Hint", new Vector3(x, 5.6f, 0f), 0.4f, SceneArt.TextDim, Order + 12).Text = "no room left: so close!";
        var row = new GameObject("Progress", go.Transform);
        row.Transform.Position = new Vector3(x, 4.15f, 0f);
        ui._levelReqUIParentTr = row.Transform;
        ui.levelReqUITemplate = new Template<LevelReqUI>("LevelReqUI (fail)", parent => AdventureHudBuilder.BuildGoal(parent, art, a, null, Order + 12));
        ui.levelScoreUITemplate = new Template<LevelScoreUI>("LevelScoreUI (fail)", parent => AdventureHudBuilder.BuildScoreBar(parent, art, a, Order + 12));
        ui._btnNext = Button(go.Transform, "Retry", a.ButtonWarm, "TRY AGAIN", new Vector3(x, 1.9f, 0f));
        go.SetActive(false);
        return ui;
    }
}

using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>Builds the adventure's part of the HUD: level number and score, the goal row, the start panel and their templates.</summary>
internal static class AdventureHudBuilder
{
    const float IconOffset = -0.42f;
    const float CountOffset = 0.45f;

    public static AdventureHud Build(SceneArt art, Transform hudRoot, IEnumerable<GameObject> normalModeObjects)
    {
        var adventureArt = AdventureArt.Get();
        var order = SceneLayout.OrderHud;
        var x = SceneLayout.BoardCentre.X;
        var hud = Runtime.Create<AdventureHud>("AdventureHud", hudRoot);
        hud.normalModeUI.AddRange(normalModeObjects);

        var root = new GameObject("AdventureModeUI", hud.Transform);
        hud.adventureModeUI = root;
        hud._txtLevel = SceneArt.AddText(root.Transform, "Level", new Vector3(x, SceneLayout.BestY + 0.4f, 0f), 0.4f, SceneArt.TextDim, order);
        var levelScore = Runtime.Create<NumText>("LevelScore", root.Transform);
        levelScore._txtNumWorld = SceneArt.AddText(levelScore.Transform, "Text", new Vector3(x, SceneLayout.BestY - 0.14f, 0f), 0.62f, SceneArt.Accent, order);
        hud._numTxt_LevelScore = levelScore;
        var goals = new GameObject("Goals", root.Transform);
        goals.Transform.Position = new Vector3(x, SceneLayout.ScoreY - 0.15f, 0f);
        hud._levelReqUIParentTr = goals.Transform;

        var panel = new GameObject("StartPanel", hud.Transform);
        panel.Transform.Position = new Vector3(x, SceneLayout.BoardCentre.Y + 0.4f, 0f);
        SceneArt.AddSprite(panel.Transform, "Backing", adventureArt.StartPanel, Vector3.Zero, order + 10);
        hud._txtStartTitle = SceneArt.AddText(panel.Transform, "Title", new Vector3(0f, 1.05f, 0f), 0.72f, SceneArt.Text, order + 11);
        var row = new GameObject("Goals", panel.Transform);
        row.Transform.LocalPosition = new Vector3(0f, -0.35f, 0f);
        hud._startAnimRow = row.Transform;
        hud._levelReqsStartAnimLayout = panel;
        panel.SetActive(false);

        var icon = new Template<CollectibleIM>("CollectibleIM", parent => BuildIcon(parent, order + 30));
        hud.levelReqUITemplate = new Template<LevelReqUI>("LevelReqUI", parent => BuildGoal(parent, art, adventureArt, icon, order));
        hud.levelAnimUITemplate = new Template<LevelReqUI>("LevelReqUI (start)", parent => BuildGoal(parent, art, adventureArt, null, order + 12));
        hud.levelScoreUITemplate = new Template<LevelScoreUI>("LevelScoreUI", parent => BuildScoreBar(parent, art, adventureArt, order + 12));
        return hud;
    }

    /// <summary>A goal widget: badge, gem picture, count and the check that replaces the count.</summary>
    internal static GameObject BuildGoal(Transform? parent, SceneArt art, AdventureArt adventureArt, Template<CollectibleIM>? icon, int order)
    {
        var go = new GameObject("LevelReqUI", parent);
        var w = go.AddComponent<LevelReqUI>();
        SceneArt.AddSprite(go.Transform, "Badge", adventureArt.GoalBadge, Vector3.Zero, order);
        var iconRoot = new GameObject("TileIcon", go.Transform);
        iconRoot.Transform.LocalPosition = new Vector3(IconOffset, 0f, 0f);
        w._tileIconRoot = iconRoot.Transform;
        var image = SceneArt.AddSprite(iconRoot.Transform, "Icon", art.TileSprites[(int)TileType.Gem_Red], Vector3.Zero, order + 1);
        image.Size = new Vector2(0.82f);
        w._imgIcon = image;
        w._txtCount = SceneArt.AddText(go.Transform, "Count", new Vector3(CountOffset, -0.02f, 0f), 0.56f, SceneArt.Text, order + 1);
        var check = SceneArt.AddSprite(go.Transform, "Check", adventureArt.Check, new Vector3(CountOffset, 0f, 0f), order + 2);
        check.Size = new Vector2(0.56f);
        w._checkIcon = check.GameObject;
        check.GameObject.SetActive(false);
        foreach (var gem in GoalWidgetKinds.All)
            w.gemSprites.Add(new GemUIData(gem, art.TileSprites[(int)gem]));
        w.collectibleTemplate = icon;
        if (icon is not null)
        {
            var fx = Runtime.Create<ParticleEmitter>("CollectFX", go.Transform);
            fx.Sprite = art.Sparkle;
            fx.PlayOnAwake = false;
            fx.SortingOrder = order + 3;
            fx.StartColor = Color.White.WithAlpha(0.9f);
            fx.BurstCount = 10;
            fx.MinSpeed = 1f;
            fx.MaxSpeed = 2.6f;
            fx.MinLife = 0.25f;
            fx.MaxLife = 0.5f;
            fx.MinSize = 0.12f;
            fx.MaxSize = 0.3f;
            fx.Gravity = 0f;
            w.collectFX = fx;
        }
        return go;
    }

    static GameObject BuildIcon(Transform? parent, int order)
    {
        var go = new GameObject("CollectibleIM", parent);
        var c = go.AddComponent<CollectibleIM>();
        var image = SceneArt.AddSprite(go.Transform, "Icon", SceneArt.Get().TileSprites[(int)TileType.Gem_Red], Vector3.Zero, order);
        image.Size = new Vector2(0.82f);
        c._imgIcon = image;
        c.moveSpeed = 9f;
        c.moveEase = Ease.InOutQuad;
        go.SetActive(false);
        return go;
    }

    /// <summary>A score bar: backing, fill from the left, a marker at the score, current and target numbers.</summary>
    internal static GameObject BuildScoreBar(Transform? parent, SceneArt art, AdventureArt adventureArt, int order)
    {
        var go = new GameObject("LevelScoreUI", parent);
        var bar = go.AddComponent<LevelScoreUI>();
        bar.barWidth = AdventureArt.BarWidth;
        SceneArt.AddSprite(go.Transform, "Back", adventureArt.BarBack, Vector3.Zero, order);
        var fill = SceneArt.AddSprite(go.Transform, "Fill", adventureArt.BarFill, Vector3.Zero, order + 1);
        fill.Size = new Vector2(0f, AdventureArt.BarHeight);
        bar.fillIM = fill;
        var handle = SceneArt.AddSprite(go.Transform, "Handle", art.TileSprites[(int)TileType.Gem_Yellow], Vector3.Zero, order + 2);
        handle.Size = new Vector2(0.6f);
        bar.sliderHandle = handle.Transform;
        bar.currentScoreTxt = SceneArt.AddText(go.Transform, "Current", new Vector3(-AdventureArt.BarWidth / 2f, 0.55f, 0f), 0.42f, SceneArt.Text, order + 1, TextAlign.Left);
        bar.maxScoreTxt = SceneArt.AddText(go.Transform, "Max", new Vector3(AdventureArt.BarWidth / 2f, 0.55f, 0f), 0.42f, SceneArt.Accent, order + 1, TextAlign.Right);
        return go;
    }
}

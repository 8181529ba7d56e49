/*
 * Assembles in code the object trees that the scene copies at run time. Create wraps each Build
 * method in a Template as a callback that receives the parent, with the art and the praise words
 * captured from its arguments. Each builder makes a root object, adds its component, hangs the
 * child renderers below it, stores them in the component's fields and returns the root. A
 * component depends on its builder for these references, so a new field of that kind has to be
 * filled here as well.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Board;

namespace Octoblock.Game.Scene;

/// <summary>The authored templates the scene copies at run time: tiles, tray, popups and effects.</summary>
internal sealed class SceneTemplates
{
    public required Template<Tile> Tile { get; init; }
    public required Template<ShapeSet> ShapeSet { get; init; }
    public required Template<LineMatchEffect> LineMatchEffect { get; init; }
    public required Template<LineMatchScore> LineMatchScore { get; init; }
    public required Template<ComboPopup> ComboPopup { get; init; }
    public required Template SparkleBurst { get; init; }
    public required Template<BigClearEffect> BigClear { get; init; }

    public static SceneTemplates Create(SceneArt art, List<LineMatchWordInfo> words)
    {
        // Kept in a local because it is used twice: as the SparkleBurst template itself and inside
        // the tile builder, which hands it to the collect reaction. Both then refer to one
        // template.
        var burst = new Template("SparkleBurst", parent => BuildBurst(parent, art));
        return new SceneTemplates
        {
            Tile = new Template<Tile>("Tile", parent => BuildTile(parent, art, burst)),
            ShapeSet = new Template<ShapeSet>("ShapeSet", BuildShapeSet),
            LineMatchEffect = new Template<LineMatchEffect>("LineMatchEffect", parent => BuildLineMatchEffect(parent, art)),
            LineMatchScore = new Template<LineMatchScore>("LineMatchScore", parent => BuildLineMatchScore(parent, words)),
            ComboPopup = new Template<ComboPopup>("ComboPopup", parent => BuildComboPopup(parent, art)),
            SparkleBurst = burst,
            BigClear = new Template<BigClearEffect>("BigClearEffect", parent => BuildBigClear(parent, art)),
        };
    }

    static GameObject BuildTile(Transform? parent, SceneArt art, Template burst)
    {
        var go = new GameObject("Tile", parent);
        var tile = go.AddComponent<Tile>();
        tile._looks = art.TileLooks;
        var shadow = SceneArt.AddSprite(go.Transform, "Shadow", art.TileShadow, new Vector3(0f, -GameArt.ShadowDropCells, 0f), SceneLayout.OrderTileShadow);
        tile._shadow = shadow.GameObject;
        // The type needs its full name here, since within this class the plain name Tile means the
        // template property.
        tile._spriteRenderer = SceneArt.AddSprite(go.Transform, "Face", art.TileSprites[0], Vector3.Zero, global::Octoblock.Game.Board.Tile.SortingOrderNormal);
        // Face and outline lie at the same position, so the order one higher is what puts the
        // outline on top.
        tile._outlineRenderer = SceneArt.AddSprite(go.Transform, "Outline", art.TileOutline, Vector3.Zero, global::Octoblock.Game.Board.Tile.SortingOrderNormal + 1);
        // The offset label is for debugging only; it is never drawn.
        var label = Runtime.Create<TextRenderer>("Index", go.Transform);
        label.Enabled = false;
        tile._txtIndex = label;
        go.AddComponent<TileCollectReaction>()._burstTemplate = burst;
        return go;
    }

    static GameObject BuildBurst(Transform? parent, SceneArt art)
    {
        var go = new GameObject("SparkleBurst", parent);
        var p = go.AddComponent<ParticleEmitter>().Apply(ParticlePresets.TileBurst, art.Sparkle);
        p.SortingOrder = SceneLayout.OrderParticles;
        // The delayed destroy is part of the template, so whoever spawns a burst need not remove
        // it. Particles that outlast the delay would be cut off with the object.
        GameObject.Destroy(go, 1.2f);
        return go;
    }

    static GameObject BuildBigClear(Transform? parent, SceneArt art)
    {
        var go = new GameObject("BigClearEffect", parent);
        var fx = go.AddComponent<BigClearEffect>();
        // The glow gets order 305, above a line's flash (300) and its core (301) but below the
        // particles at 320. The sparks below get 321 and so come over both.
        fx._glow = SceneArt.AddSprite(go.Transform, "Glow", art.SoftParticle, Vector3.Zero, SceneLayout.OrderLineFlash + 5);
        var p = Runtime.Create<ParticleEmitter>("Sparks", go.Transform).Apply(ParticlePresets.BigClearSparks, art.Sparkle);
        p.SortingOrder = SceneLayout.OrderParticles + 1;
        fx._sparks = p;
        return go;
    }

    static GameObject BuildShapeSet(Transform? parent)
    {
        var go = new GameObject("ShapeSet", parent);
        var set = go.AddComponent<ShapeSet>();
        // The position in _shapePlaceHolderTrs is the slot number, so the slots have to be added
        // in index order. They start out as a row; ScreenFit passes the landscape flag to
        // PlaceTray when it lays the tray out for the actual screen.
        for (var i = 0; i < global::Octoblock.Game.Board.ShapeSet.MaxNumOfShapes; i++)
        {
            // A shape's half-size box centre sits a quarter cell below-left of its slot.
            var slot = new GameObject("Slot " + i, go.Transform);
            slot.Transform.LocalPosition = global::Octoblock.Game.Board.ShapeSet.SlotOffset(i, column: false);
            set._shapePlaceHolderTrs.Add(slot.Transform);
        }
        return go;
    }

    static GameObject BuildLineMatchEffect(Transform? parent, SceneArt art)
    {
        var go = new GameObject("LineMatchEffect", parent);
        var fx = go.AddComponent<LineMatchEffect>();
        var beamRoot = new GameObject("Beam", go.Transform).Transform;
        // Glow, core and sparks all hang under this root, so moving or scaling it carries the
        // whole beam along.
        fx._beamRoot = beamRoot;
        // The flash art lies along x; the template stands it up along the column.
        var glow = SceneArt.AddSprite(beamRoot, "Glow", art.LineFlash, Vector3.Zero, SceneLayout.OrderLineFlash);
        glow.Transform.LocalRotation = 90f;
        // Scale acts before the rotation, so x still means the length of the art: the glow becomes
        // 6% longer along the column and 60% wider across it than the core.
        glow.Transform.LocalScale = new Vector3(1.06f, 1.6f, 1f);
        var core = SceneArt.AddSprite(beamRoot, "Core", art.LineFlash, Vector3.Zero, SceneLayout.OrderLineFlash + 1);
        core.Transform.LocalRotation = 90f;
        // The component reaches the beam's parts through these lists. The sprites go into one list
        // for colour and one for their transforms, and the sparks into a third; a part left out of
        // the colour lists would keep the colour it was built with.
        fx._renderersToUpdateColor.Add(glow);
        fx._renderersToUpdateColor.Add(core);
        fx._beamSprites.Add(glow.Transform);
        fx._beamSprites.Add(core.Transform);
        var sparks = Runtime.Create<ParticleEmitter>("Sparks", beamRoot).Apply(ParticlePresets.LineSparks, art.Sparkle);
        sparks.SortingOrder = SceneLayout.OrderParticles;
        fx._particlesToUpdateColor.Add(sparks);
        return go;
    }

    static GameObject BuildLineMatchScore(Transform? parent, List<LineMatchWordInfo> words)
    {
        var go = new GameObject("LineMatchScore", parent);
        var popup = go.AddComponent<LineMatchScore>();
        popup._offsetY = 0.42f;
        // The list is handed over by reference, so the popups share the one given to Create, and a
        // change to it would show in all of them.
        popup._wordInfos = words;
        popup._txtScore = SceneArt.AddText(go.Transform, "Score", Vector3.Zero, 0.95f, SceneArt.Text, SceneLayout.OrderScorePopup);
        // The word has an object of its own, so it can be moved or hidden while the score stays.
        var wordRoot = new GameObject("Word", go.Transform);
        popup._wordRoot = wordRoot;
        popup._txtWord = SceneArt.AddText(wordRoot.Transform, "WordText", Vector3.Zero, 0.88f, SceneArt.Accent, SceneLayout.OrderScorePopup);
        return go;
    }

    static GameObject BuildComboPopup(Transform? parent, SceneArt art)
    {
        var go = new GameObject("ComboPopup", parent);
        var popup = go.AddComponent<ComboPopup>();
        popup._wordOffsetX = -0.8f;
        var word = new GameObject("ComboWord", go.Transform);
        popup._objWord = word;
        var badge = SceneArt.AddSprite(word.Transform, "Badge", art.ComboBadge, Vector3.Zero, SceneLayout.OrderComboPopup);
        // The height follows from the art's proportions, so the badge is not distorted. With
        // height h the ribbon's upper two thirds reach from h/2 down to -h/6, and their middle is
        // h/6, the offset used for the label.
        badge.Size = new Vector2(2.9f, 2.9f * GameArt.ComboBadgeHeightCells / GameArt.ComboBadgeWidthCells);
        // The ribbon's band is its upper two thirds; the word sits in the middle of it.
        SceneArt.AddText(word.Transform, "Label", new Vector3(0f, badge.Size.Value.Y / 6f, 0f), 0.5f, SceneArt.Text, SceneLayout.OrderComboPopup + 1);
        // Child 1 is the label because the badge was added first as child 0. Adding another child
        // before the label would make this find the wrong object.
        word.Transform.GetChild(1).GameObject.GetComponent<TextRenderer>()!.Text = "COMBO";
        // The shadow copy sits 0.05 to the right of the number and 0.07 below it, one order
        // behind. The size is the same, so the two match only while they hold the same text.
        popup._txtCoefBG = SceneArt.AddText(go.Transform, "CoefShadow", new Vector3(1.27f, -0.07f, 0f), 1.05f, SceneArt.AccentDeep, SceneLayout.OrderComboPopup + 2);
        popup._txtCoef = SceneArt.AddText(go.Transform, "Coef", new Vector3(1.22f, 0f, 0f), 1.05f, SceneArt.Accent, SceneLayout.OrderComboPopup + 3);
        return go;
    }
}

/*
 * Turns each tutorial step's data into a parentless TutorialSet object, with markers for preset
 * tiles and free spots, the instruction text and a moving-hand hint. Build makes these in step
 * order and pairs them with a template that uses BuildTray for the one-slot tray. The step data is
 * cached in a static field on first use, and ResetForNewProcess drops it so that the next read
 * loads it again. Board indices serve directly as positions, one unit per cell.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Model;
using Octoblock.Game.Shapes;

namespace Octoblock.Game.Scene;

/// <summary>Authors the tutorial: one inactive scene object per step of content/tutorial, and the one-slot tray.</summary>
internal static class TutorialScene
{
    // On the HUD's strip for words, just above the board.
    static float TextY => HudLayout.WorldY(HudLayout.Game.Caption.Center.Y);
    /// <summary>
    /// Spot marks sort three below OrderShallow, while the hint's ghost sorts above the particles,
    /// with the finger's halo and tip 2 and 3 above the ghost.
    /// </summary>
    const int OrderSpot = SceneLayout.OrderShallow - 3;
    const int OrderGhost = SceneLayout.OrderParticles + 20;

    static List<TutorialStepData>? _steps;

    internal static void ResetForNewProcess() => _steps = null;

    /// <summary>The steps, read once per process; a bad step stops the start with a message naming its file.</summary>
    public static IReadOnlyList<TutorialStepData> Steps => _steps ??= TutorialSteps.Load(ShapeTemplates.All);

    /// <summary>The one-slot tray's template and the steps' objects, in step order.</summary>
    public static (Template<ShapeSet> Tray, List<TutorialSet> Sets) Build(SceneArt art)
    {
        var tray = new Template<ShapeSet>("TutorialShapeSet", BuildTray);
        var sets = new List<TutorialSet>(Steps.Count);
        foreach (var step in Steps)
            sets.Add(BuildStep(step, art));
        return (tray, sets);
    }

    static GameObject BuildTray(Transform? parent)
    {
        var go = new GameObject("TutorialShapeSet", parent);
        var set = go.AddComponent<ShapeSet>();
        var slot = new GameObject("Slot 0", go.Transform);
        slot.Transform.LocalPosition = new Vector3(0.25f, 0.25f, 0f);
        set._shapePlaceHolderTrs.Add(slot.Transform);
        return go;
    }

    static TutorialSet BuildStep(TutorialStepData step, SceneArt art)
    {
        var root = new GameObject("TutorialSet " + step.Name);
        var set = root.AddComponent<TutorialSet>();
        set.stepName = step.Name;
        set.shape = ShapeTemplates.Get(step.Shape);
        set.shapeTileType = step.Color;
        foreach (var (index, type) in step.PresetTiles)
        {
            var marker = Runtime.Create<PresetTileInfo>("Preset " + index.ToString(), root.Transform, new Vector3(index.x, index.y, 0f));
            marker.type = type;
            set.presetTiles.Add(marker);
        }
        // Free spots glow in the face colour of the step's own piece, tying the marks to the shape
        // to be placed.
        var glow = TilePalette.Faces[(int)step.Color];
        foreach (var index in step.FreeSpots)
        {
            var spot = Runtime.Create<TutorialFreeSpot>("Spot " + index.ToString(), root.Transform, new Vector3(index.x, index.y, 0f));
            SceneArt.AddSprite(spot.Transform, "Mark", art.LineHighlight, Vector3.Zero, OrderSpot, glow.WithAlpha(0.55f));
            set.freeSpots.Add(spot);
        }
        SceneArt.AddText(root.Transform, "Instruction", new Vector3(SceneLayout.BoardCentre.X, TextY, 0f), 0.44f, SceneArt.Text, SceneLayout.OrderHud).Text = step.Text;
        set.animObject = BuildHint(root.Transform, step, art);
        // Switched off only once complete, so no step shows until its set is activated.
        root.SetActive(false);
        return set;
    }

    static GameObject BuildHint(Transform parent, TutorialStepData step, SceneArt art)
    {
        var go = new GameObject("Hint", parent);
        var hint = go.AddComponent<TutorialHint>();
        var template = ShapeTemplates.Get(step.Shape);
        // The largest offset plus one gives the box in cells: offsets up to (2, 1) make a size of
        // (3, 2). At half scale that box is 1.5 by 1 units, so tile (0, 0) starts at (-0.5, -0.25)
        // from the tray's centre.
        var size = template.GetMaxOffset() + new BoardIndex(1, 1);
        var ghost = new GameObject("Ghost", go.Transform);
        foreach (var offset in template.indexOffsets)
            hint._ghostTiles.Add(SceneArt.AddSprite(ghost.Transform, "Tile", art.TileSprites[(int)step.Color], new Vector3(offset.x, offset.y, 0f), OrderGhost));
        hint._ghost = ghost.Transform;
        // The tray holds the shape at half size, its box centred on the slot.
        hint._fromInTray = new Vector3(0.25f - size.x * 0.25f, 0.25f - size.y * 0.25f, 0f);
        hint.FollowTray(SceneLayout.TrayCentre);
        hint._to = new Vector3(step.HintIndex.x, step.HintIndex.y, 0f);
        // The x part finds the middle of the shape from the centre of tile (0, 0): 1 for a width
        // of 3, 0.5 for a width of 2.
        hint._fingerOffset = new Vector3(size.x * 0.5f - 0.5f, -0.85f, 0f);

        var finger = new GameObject("Finger", go.Transform);
        // A fingertip pressing: a bright core in a soft halo.
        var halo = SceneArt.AddSprite(finger.Transform, "Halo", art.SoftParticle, Vector3.Zero, OrderGhost + 2, SceneArt.Accent.WithAlpha(0.5f));
        halo.Size = new Vector2(1.25f);
        var tip = SceneArt.AddSprite(finger.Transform, "Tip", art.SoftParticle, Vector3.Zero, OrderGhost + 3, Color.White);
        tip.Size = new Vector2(0.7f);
        hint._finger = finger.Transform;
        // Only the tip is handed over as the finger's sprite; the halo is reached just through the
        // shared Finger transform.
        hint._fingerSprite = tip;
        return go;
    }
}

/*
 * Shows the player's saved levels as a card over the map and hands the chosen one to the caller's
 * callback. Open reads the list afresh, lays out the level buttons and the back button, sets the
 * default focus and shows the view. The level buttons, the back button and the back action all go
 * through Close, which hides the card and destroys its object.
 */
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Scene;
using Octoblock.Game.UI;

namespace Octoblock.Game.Editor;

/// <summary>
/// The player's own levels beside the campaign: a card over the map with a button a level; playing one
/// keeps nothing of the campaign's progress. A list that does not load says why on the card.
/// </summary>
public sealed class OwnLevelsCard : UIBaseView
{
    /// <summary>Levels a card shows; the newest come first.</summary>
    public const int MaxLevels = 8;

    internal UIButton? _back;

    protected override bool OnBack()
    {
        Close();
        return true;
    }

    void Close()
    {
        Hide();
        GameObject.Destroy(GameObject);
    }

    /// <summary>Builds and shows the card over <paramref name="map"/>'s canvas.</summary>
    public static OwnLevelsCard Open(SagaMapUI map, Action<LevelData> play)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(play);
        // These starting values stand when loading throws, so the card still opens, with the
        // reason and a back button.
        IReadOnlyList<LevelData> levels = [];
        var problem = "";
        try
        {
            levels = LevelList.OpenPlayers().Levels;
        }
        catch (LevelFileException e)
        {
            problem = e.Message;
        }
        var art = UIArt.Get();
        var screen = Cards.Screen<OwnLevelsCard>(map.Transform.Parent!, art, "OwnLevelsCard", 0.8f);
        var view = screen.View;
        var rows = Math.Min(levels.Count, MaxLevels);
        // Each row adds 114: a 100 high holder and its 14 gap, so three levels give 742.
        var card = Cards.Card(view.Transform, art, rise: 0f, 400f + rows * 114f);
        var column = Cards.Column(card, top: 50f);
        column.Text("Title", "YOUR LEVELS", 740f, 100f, 72f, TilePalette.Accent);
        // The problem is tested first because a failed load also leaves the list empty.
        var note = problem.Length > 0 ? problem : levels.Count == 0 ? "None yet: make one in the editor" : "Made by you; the campaign's progress stays as it is";
        column.Gap(5f).Text("Note", note, 760f, 50f, 32f, TilePalette.TextDim);
        // With 11 levels this is 3: the loop runs from index 10 down to 3, labelled 11 to 4.
        var first = Math.Max(0, levels.Count - MaxLevels);
        UIButton? top = null;
        for (var i = levels.Count - 1; i >= first; i--)
        {
            // Declared inside the loop so each click handler captures its own level.
            var level = levels[i];
            var holder = column.Gap(14f).Holder("Level", new Vector2(700f, 100f));
            var button = UIBuild.PillButton(holder.Transform, "Play " + level.Name, art.ButtonBlue, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ". " + level.Name, null, art, UIBuild.Centre, Vector2.Zero, new Vector2(700f, 100f), 40f);
            button.OnClick += () =>
            {
                view.Close();
                play(level);
            };
            // Keeps the first button made, the newest level; with no levels it stays null and
            // focus falls to the back button.
            top ??= button;
        }
        var back = column.Gap(30f).Holder("BackHolder", new Vector2(400f, 120f));
        view._back = UIBuild.PillButton(back.Transform, "Back", art.ButtonOrange, "BACK", UIIcon.Home, art, UIBuild.Centre, Vector2.Zero, new Vector2(400f, 120f), 48f);
        view._back.OnClick += view.Close;
        view.GetComponent<UIFocusScope>()!.Default = top ?? view._back;
        view.Show();
        return view;
    }
}

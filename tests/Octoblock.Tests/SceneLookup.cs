using Octoblock.Engine;
using Octoblock.Game.Flow;
using Octoblock.Game.UI;

namespace Octoblock.Tests;

/// <summary>
/// Reaches the scene's parts the way the engine holds them (its objects, its main camera), so a test does
/// not depend on which field of the controller happens to keep them.
/// </summary>
internal static class SceneLookup
{
    /// <summary>The scene's one screen of this kind, shown or hidden.</summary>
    public static T Screen<T>(this SceneController controller)
        where T : Component =>
        controller.GameObject.Runtime.FindObjectOfType<T>(includeInactive: true)
            ?? throw new InvalidOperationException("the scene has no " + typeof(T).Name);

    /// <summary>The animator that shakes the main camera.</summary>
    public static Animator CameraAnimator(this SceneController controller) =>
        (Camera.main ?? throw new InvalidOperationException("no main camera")).GameObject.GetComponent<Animator>()
            ?? throw new InvalidOperationException("the main camera has no animator");

    /// <summary>
    /// The one <typeparamref name="T"/> under <paramref name="root"/> on an object the scene named
    /// <paramref name="name"/> (a button, a slider, a page), shown or hidden.
    /// </summary>
    public static T Part<T>(this Component root, string name)
        where T : Component
    {
        var found = root.GameObject.GetComponentsInChildren<T>().Where(c => c.GameObject.Name == name).ToList();
        return found.Count == 1
            ? found[0]
            : throw new InvalidOperationException($"{root.GameObject.Name} holds {found.Count} {typeof(T).Name} named {name}");
    }

    /// <summary>The one object named <paramref name="name"/> under <paramref name="root"/>.</summary>
    public static GameObject Child(this Component root, string name) => root.GameObject.Child(name);

    /// <summary>The one object named <paramref name="name"/> under <paramref name="root"/>.</summary>
    public static GameObject Child(this GameObject root, string name)
    {
        var found = new List<GameObject>();
        Collect(root.Transform, name, found);
        return found is [var only] ? only : throw new InvalidOperationException($"{root.Name} holds {found.Count} objects named {name}");
    }

    static void Collect(Transform t, string name, List<GameObject> into)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.Name == name)
                into.Add(child.GameObject);
            Collect(child, name, into);
        }
    }

    /// <summary>A result card's next button: the one it opens on (the daily's and "Watch replay" come after it).</summary>
    public static UIButton Next(this ResultScreen screen) => screen._btnNext
        ?? throw new InvalidOperationException(screen.GameObject.Name + " has no next button");

    /// <summary>A settings switch's tick, shown while the switch is on.</summary>
    public static GameObject Tick(this SettingsUI settings, string row) => settings.Part<UIButton>(row).Child("Tick");

    /// <summary>The volume slider on a settings row.</summary>
    public static UISlider Slider(this SettingsUI settings, string row) =>
        settings.Child(row).GetComponentInChildren<UISlider>() ?? throw new InvalidOperationException("no slider on " + row);

    /// <summary>The HUD's score as drawn.</summary>
    public static UIText ScoreText(this GameUI hud) =>
        hud.Child("NormalModeUI").Child("Score").GetComponentInChildren<UIText>() ?? throw new InvalidOperationException("no score text");

    /// <summary>The HUD's best score as drawn, in its chip.</summary>
    public static UIText BestText(this GameUI hud) => hud.Child("Best").GetComponentInChildren<UIText>() ?? throw new InvalidOperationException("no best text");

    // The adventure's HUD draws on a root of its own, beside the classic one.
    static GameObject Drawn(AdventureHud hud) => hud.adventureModeUI ?? throw new InvalidOperationException("the adventure HUD has no root");

    /// <summary>The adventure HUD's "LEVEL N".</summary>
    public static UIText LevelText(this AdventureHud hud) => Drawn(hud).Child("Level").GetComponent<UIText>()!;

    /// <summary>The adventure HUD's level score, the counter and as drawn.</summary>
    public static NumText LevelScore(this AdventureHud hud) => Drawn(hud).Child("LevelScore").GetComponent<NumText>()!;

    public static UIText LevelScoreText(this AdventureHud hud) => Drawn(hud).Child("LevelScoreText").GetComponent<UIText>()!;

    /// <summary>The panel that shows a level's goals as it starts (over the board, so on the HUD's screen beside the adventure's band), and its row of goals.</summary>
    public static GameObject StartPanel(this AdventureHud hud) => (hud.Transform.Parent ?? hud.Transform).GameObject.Child("StartPanel");

    public static Transform StartGoals(this AdventureHud hud) => hud.StartPanel().Child("Goals").Transform;
}

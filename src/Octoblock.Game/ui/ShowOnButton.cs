/*
 * Deactivates its own object's children at start, then swaps the listed views for a single one
 * when its key goes down.
 */
using Octoblock.Engine;

namespace Octoblock.Game.UI;

/// <summary>A keyboard switch between views: its key hides some objects and shows one.</summary>
public sealed class ShowOnButton : Component
{
    public Key myKey = Key.None;
    public GameObject? viewsToEnable;
    public GameObject[] viewsToDisable = [];

    protected override void Start()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // Key.None, the default, leaves the switch idle.
        if (myKey == Key.None || !Input.GetKeyDown(myKey))
            return;
        foreach (var view in viewsToDisable)
            view.SetActive(false);
        // Runs after the hiding, so a view that is also in the list ends up shown.
        viewsToEnable?.SetActive(true);
    }
}

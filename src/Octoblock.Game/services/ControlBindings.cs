using Octoblock.Engine;

namespace Octoblock.Game.Services;

/// <summary>
/// The player's key and pad bindings, kept in the preferences as one text an action ("Bind.Left":
/// "Left,A|DPadLeft"); an action left at its defaults is not stored.
/// </summary>
public static class ControlBindings
{
    public const string KeyPrefix = "Bind.";

    public static string PrefKey(InputAction action) => KeyPrefix + action;

    /// <summary>Reads them once a process; a stored binding that is unknown or damaged gives its action the defaults, and says so.</summary>
    public static void LoadOnce(InputBindings bindings)
    {
        if (bindings.Loaded)
            return;
        var fellBack = bindings.Load(static a => PlayerPrefs.HasKey(PrefKey(a)) ? PlayerPrefs.GetString(PrefKey(a), "") : null);
        foreach (var a in fellBack)
            Log.Warning($"Controls: the stored binding of {a} could not be used; its defaults are back");
        for (var a = InputAction.Up; a < InputAction.Count; a++)
            if (!bindings.IsActionDefault(a))
                Log.Info($"Controls: {a} is bound to {bindings.Describe(a)}");
    }

    public static void Save(InputBindings bindings)
    {
        for (var a = InputAction.Up; a < InputAction.Count; a++)
        {
            if (bindings.IsActionDefault(a))
                PlayerPrefs.DeleteKey(PrefKey(a));
            else
                PlayerPrefs.SetString(PrefKey(a), bindings.Describe(a));
        }
        PlayerPrefs.Save();
    }
}

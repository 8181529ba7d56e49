namespace Octoblock.Engine;

/// <summary>Where the authored content (configurations, sounds, fonts) is read from.</summary>
public static class ContentPaths
{
    static string? _root;

    internal static void ResetForNewProcess() => _root = null;

    /// <summary>The <c>content</c> folder copied beside the executable; tests may point elsewhere.</summary>
    public static string Root
    {
        get => _root ??= Path.Combine(AppContext.BaseDirectory, "content");
        set => _root = value;
    }

    public static string Combine(params string[] parts) => Path.Combine([Root, .. parts]);
}

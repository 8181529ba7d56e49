namespace Octoblock.Engine;

/// <summary>A TrueType font file the backend loads; text renderers name it.</summary>
public sealed class FontAsset(string path)
{
    public string Path { get; } = path;

    /// <summary>The font text uses when it names none.</summary>
    public static FontAsset? Default { get; set; }

    public object? BackendData { get; set; }
}

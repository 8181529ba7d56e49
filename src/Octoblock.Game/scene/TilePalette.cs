using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Scene;

/// <summary>The three colours of one tile type.</summary>
/// <param name="Face">The tile's body colour (what a plain tile of this type shows).</param>
/// <param name="Outline">Tint of the separate outline ring around the tile.</param>
/// <param name="Shine">Light tint for the line highlight and the line flash.</param>
public readonly record struct TileColors(Color Face, Color Outline, Color Shine);

/// <summary>
/// Colours of every tile type and of the user interface. The eight tile colours differ in hue and in
/// lightness, so pairs that are close in hue (red, orange, pink; blue, dark blue, purple) still read
/// apart on the dark board.
/// </summary>
public static class TilePalette
{
    public const int TypeCount = TileTypes.Count;

    // Indexed by plain colour 0..7.
    static readonly TileColors[] Plain =
    [
        new(Color.FromHex("#E83445"), Color.FromHex("#A3162E"), Color.FromHex("#FF9AA3")), // Red
        new(Color.FromHex("#4CDD77"), Color.FromHex("#178A45"), Color.FromHex("#A2F7BC")), // Green
        new(Color.FromHex("#2FB5F5"), Color.FromHex("#1171B8"), Color.FromHex("#A6E6FF")), // Blue
        new(Color.FromHex("#FFCB2F"), Color.FromHex("#C98708"), Color.FromHex("#FFF0A3")), // Yellow
        new(Color.FromHex("#FF8424"), Color.FromHex("#C24A0C"), Color.FromHex("#FFCA94")), // Orange
        new(Color.FromHex("#2F4CDD"), Color.FromHex("#1A2590"), Color.FromHex("#A9B9FF")), // Dark_Blue
        new(Color.FromHex("#FF5BAE"), Color.FromHex("#BF2479"), Color.FromHex("#FFB5DD")), // Pink
        new(Color.FromHex("#B264F7"), Color.FromHex("#6E26BF"), Color.FromHex("#D4B0FF")), // Purple
    ];

    static readonly TileColors[] All = BuildAll();

    /// <summary>Face colours by type value 0..13.</summary>
    public static IReadOnlyList<Color> Faces { get; } = Array.ConvertAll(All, c => c.Face);

    /// <summary>Outline colours by type value 0..13.</summary>
    public static IReadOnlyList<Color> Outlines { get; } = Array.ConvertAll(All, c => c.Outline);

    /// <summary>Shine colours by type value 0..13.</summary>
    public static IReadOnlyList<Color> Shines { get; } = Array.ConvertAll(All, c => c.Shine);

    // Interface colours: a deep navy-indigo scene that lets the tiles glow.
    public static readonly Color BackgroundTop = Color.FromHex("#2B2F78");
    public static readonly Color BackgroundBottom = Color.FromHex("#10123A");
    public static readonly Color BoardPanel = Color.FromHex("#1A1D52");
    public static readonly Color BoardPanelEdge = Color.FromHex("#3C43A0");
    public static readonly Color EmptyCell = Color.FromHex("#13163F");
    public static readonly Color TrayPanel = Color.FromHex("#1E2260");
    public static readonly Color Text = Color.FromHex("#FFFFFF");
    public static readonly Color TextDim = Color.FromHex("#AEB4E8");
    public static readonly Color Accent = Color.FromHex("#FFC83A");
    public static readonly Color AccentDeep = Color.FromHex("#F26A1B");
    public static readonly Color AccentHot = Color.FromHex("#FF4F8E");

    public static TileColors Get(TileType type) => All[CheckedIndex(type)];

    public static Color GetFaceColor(TileType type) => All[CheckedIndex(type)].Face;
    public static Color GetOutlineColor(TileType type) => All[CheckedIndex(type)].Outline;
    public static Color GetShineColor(TileType type) => All[CheckedIndex(type)].Shine;


    static int CheckedIndex(TileType type)
    {
        var i = (int)type;
        if (i is < 0 or >= TypeCount)
            throw new ArgumentOutOfRangeException(nameof(type), type, "No colours for this tile type.");
        return i;
    }

    static TileColors[] BuildAll()
    {
        var all = new TileColors[TypeCount];
        for (var i = 0; i < TypeCount; i++)
            all[i] = Plain[(int)TileTypes.ColorOf((TileType)i)];
        return all;
    }
}

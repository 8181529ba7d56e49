namespace Octoblock.Game.Model;

/// <summary>
/// The letters authored boards give the plain colours: the colour's first letter, Dark_Blue as 'D'.
/// Purple's letter is left to each format, since 'P' is Pink's.
/// </summary>
public static class ColourLetters
{
    public static readonly IReadOnlyDictionary<char, TileType> Plain = new Dictionary<char, TileType>
    {
        ['R'] = TileType.Red,
        ['G'] = TileType.Green,
        ['B'] = TileType.Blue,
        ['Y'] = TileType.Yellow,
        ['O'] = TileType.Orange,
        ['D'] = TileType.Dark_Blue,
        ['P'] = TileType.Pink,
    };
}

using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Adventure;

/// <summary>The picture of one gem kind, for goal widgets and the level map.</summary>
public readonly record struct GemUIData(TileType gemType, Sprite gemSprite)
{
    /// <summary>The picture of the first entry of <paramref name="list"/> for <paramref name="type"/>, or none.</summary>
    public static Sprite? Find(List<GemUIData> list, TileType type)
    {
        foreach (var e in list)
            if (e.gemType == type)
                return e.gemSprite;
        return null;
    }
}

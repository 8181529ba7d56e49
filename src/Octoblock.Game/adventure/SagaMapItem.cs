using System.Globalization;
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Adventure;

/// <summary>One piece of the level map's picture: a gem that is drawn once a completed level has earned it.</summary>
public sealed class SagaMapItem : Component
{
    internal TileType openTypeType = TileType.Gem_Red;
    internal UIImage? openSprite;
    internal List<GemUIData> spriteData = [];

    string _itemID = "";

    public string ItemID => _itemID;

    public void InitItem(int itemIndex, string parentName)
    {
        _itemID = itemIndex.ToString(CultureInfo.InvariantCulture) + "-" + parentName;
        openSprite?.Sprite = GemUIData.Find(spriteData, openTypeType);
    }

    public bool IsItemOpened() => PlayerPrefs.GetInt(_itemID, 0) == 1;

    public void SetItemAsOpened() => PlayerPrefs.SetInt(_itemID, 1);

    /// <summary>The picture is drawn exactly when the item is revealed.</summary>
    public void UpdateItem()
    {
        if (openSprite is null)
            return;
        openSprite.Enabled = IsItemOpened();
        openSprite.Color = Color.White;
    }

    /// <summary>The gem still to earn is drawn see-through, so it reads as a promise rather than a prize.</summary>
    public void ShowAsNext()
    {
        PlayOpenAnim();
        openSprite?.Color = Color.White.WithAlpha(NextItemOpacity);
    }

    public const float NextItemOpacity = 0.55f;

    /// <summary>The picture appears and grows from nothing to its size in half a second.</summary>
    public void PlayOpenAnim()
    {
        if (openSprite is null)
            return;
        openSprite.Enabled = true;
        var t = openSprite.Transform;
        var scale = t.LocalScale == Vector3.Zero ? Vector3.One : t.LocalScale;
        Tweens.Kill(t);
        t.LocalScale = Vector3.Zero;
        Tweens.Scale(t, scale, 0.5f);
    }
}

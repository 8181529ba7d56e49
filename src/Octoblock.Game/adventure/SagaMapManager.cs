using Octoblock.Engine;

namespace Octoblock.Game.Adventure;

/// <summary>
/// The level map's picture: its items, which of them are revealed (kept in the preferences), and the
/// one the next completed level reveals, chosen at random among the hidden ones when the scene is made.
/// </summary>
public sealed class SagaMapManager : Component
{
    internal LevelManager? levelManager;
    internal List<SagaMapItem> sagaItems = [];
    internal GameObject? sagaItemsParent;
    internal GameObject? sagaItemsBG;

    int currentOpenIndex;
    bool isItemsCompleted;
    bool _subscribed;

    public int CurrentOpenIndex => currentOpenIndex;
    public bool IsItemsCompleted => isItemsCompleted;

    /// <summary>The item the next completed level reveals; none once every item is revealed.</summary>
    public SagaMapItem? NextItem => isItemsCompleted || sagaItems.Count == 0 ? null : sagaItems[currentOpenIndex];

    protected override void Awake() => SetUp();

    /// <summary>Names the items, picks the next one to reveal and listens for completed levels.</summary>
    public void SetUp()
    {
        var parentName = sagaItemsParent?.Name ?? GameObject.Name;
        for (var i = 0; i < sagaItems.Count; i++)
            sagaItems[i].InitItem(i, parentName);
        UpdateCurrentOpenIndex();
        if (levelManager is not null && !_subscribed)
        {
            levelManager.LevelCompleted += OnLevelCompleted;
            _subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        levelManager?.LevelCompleted -= OnLevelCompleted;
        _subscribed = false;
    }

    /// <summary>One of the hidden items, drawn uniformly; with none hidden the map is complete.</summary>
    public void UpdateCurrentOpenIndex()
    {
        var hidden = 0;
        foreach (var item in sagaItems)
            if (!item.IsItemOpened())
                hidden++;
        isItemsCompleted = hidden == 0;
        currentOpenIndex = 0;
        if (isItemsCompleted)
            return;
        var pick = Rng.Gameplay.Range(0, hidden);
        for (var i = 0; i < sagaItems.Count; i++)
        {
            if (sagaItems[i].IsItemOpened())
                continue;
            if (pick-- == 0)
            {
                currentOpenIndex = i;
                return;
            }
        }
    }

    public void OnLevelCompleted()
    {
        // Only the campaign's levels earn the map's gems.
        if (levelManager is not null && levelManager.Source is not CampaignLevels)
            return;
        if (sagaItems.Count > 0)
            sagaItems[currentOpenIndex].SetItemAsOpened();
    }

    /// <summary>Shows the revealed items and makes the next one grow in, so the map shows what the next level earns.</summary>
    public void SetSagaMapState(bool state)
    {
        sagaItemsParent?.SetActive(state);
        sagaItemsBG?.SetActive(state);
        if (!state)
            return;
        foreach (var item in sagaItems)
            item.UpdateItem();
        if (!isItemsCompleted && sagaItems.Count > 0)
            sagaItems[currentOpenIndex].ShowAsNext();
    }
}

namespace Octoblock.Game.Generation;

/// <summary>The result of one best-fit run: every proposal in the order made and one entry per band.</summary>
public sealed class AllSuitableShapesInfo
{
    public List<ShapeInfo> allShapeInfos;
    public List<MatchingInfo> matchingInfos;

    public AllSuitableShapesInfo()
    {
        allShapeInfos = [];
        matchingInfos = [];
    }

    /// <summary>Orders the band entries by <c>totalPoints</c>, highest first; ties as <see cref="BandOrder"/> keeps them.</summary>
    public void SortMatchingInfos() => BandOrder.Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(matchingInfos));
}

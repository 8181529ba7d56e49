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

    /// <summary>
    /// Orders the band entries by <c>totalPoints</c>, highest first. Equal entries keep the order the
    /// game has always given them: two stay as they are, three go through the three compare-and-swap
    /// steps (1st, 2nd), (1st, 3rd), (2nd, 3rd), four or more keep band order.
    /// </summary>
    public void SortMatchingInfos()
    {
        var m = matchingInfos;
        switch (m.Count)
        {
            case < 2:
                return;
            case 2:
                SwapIfLaterHasMore(m, 0, 1);
                return;
            case 3:
                SwapIfLaterHasMore(m, 0, 1);
                SwapIfLaterHasMore(m, 0, 2);
                SwapIfLaterHasMore(m, 1, 2);
                return;
        }
        // Insertion sort: an entry moves only past entries with strictly fewer points.
        for (var i = 1; i < m.Count; i++)
        {
            var item = m[i];
            var j = i - 1;
            while (j >= 0 && m[j].totalPoints < item.totalPoints)
            {
                m[j + 1] = m[j];
                j--;
            }
            m[j + 1] = item;
        }
    }

    static void SwapIfLaterHasMore(List<MatchingInfo> m, int a, int b)
    {
        if (m[b].totalPoints > m[a].totalPoints)
            (m[a], m[b]) = (m[b], m[a]);
    }
}

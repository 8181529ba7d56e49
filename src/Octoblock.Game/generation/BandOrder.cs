namespace Octoblock.Game.Generation;

/// <summary>
/// The order bands are tried in: most points first. Equal entries keep the order the game has always
/// given them: two stay as they are, three go through the three compare-and-swap steps (1st, 2nd),
/// (1st, 3rd), (2nd, 3rd), four or more keep band order.
/// </summary>
internal static class BandOrder
{
    public interface IRanked
    {
        int Points { get; }
    }

    // Generic over the entry so the run's struct bands are compared without boxing.
    public static void Sort<T>(Span<T> m)
        where T : IRanked
    {
        switch (m.Length)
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
        for (var i = 1; i < m.Length; i++)
        {
            var item = m[i];
            var j = i - 1;
            while (j >= 0 && m[j].Points < item.Points)
            {
                m[j + 1] = m[j];
                j--;
            }
            m[j + 1] = item;
        }
    }

    static void SwapIfLaterHasMore<T>(Span<T> m, int a, int b)
        where T : IRanked
    {
        if (m[b].Points > m[a].Points)
            (m[a], m[b]) = (m[b], m[a]);
    }
}

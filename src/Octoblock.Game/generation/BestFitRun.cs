using Octoblock.Game.Model;

namespace Octoblock.Game.Generation;

/// <summary>
/// One best-fit run in the form the tray choice reads: proposals in the order made and each band as a
/// range of them. A band's proposals are always consecutive, so no index lists are kept; the public
/// <see cref="AllSuitableShapesInfo"/> is made from it only when asked for.
/// </summary>
internal sealed class BestFitRun
{
    // Six bands of at most six blocks plus the ten repeats of one sweep.
    public const int MaxProposals = 6 * 16;
    public const int MaxBands = 6;

    public readonly struct Proposal(ShapeName kind, int x, int y)
    {
        public readonly ShapeName Kind = kind;
        public readonly int X = x;
        public readonly int Y = y;
    }

    public struct Band : BandOrder.IRanked
    {
        public int Start;
        public int End;
        public int Lines;
        public int Points;

        readonly int BandOrder.IRanked.Points => Points;
    }

    public readonly Proposal[] Proposals = new Proposal[MaxProposals];
    public readonly Band[] Bands = new Band[MaxBands];
    public int Count;
    public int BandCount;
    bool _ready;

    public void Invalidate() => _ready = false;

    public void Clear()
    {
        Count = 0;
        BandCount = 0;
    }

    /// <summary>The run for the board, made and sorted on the first call after <see cref="Invalidate"/>.</summary>
    public BestFitRun Sorted(ulong cells, ShapeSetAlgorithm.SearchTables tables, bool horizontal)
    {
        if (_ready)
            return this;
        Clear();
        if (horizontal)
            ShapeSetAlgorithm.RunHoriz(cells, this, tables);
        else
            ShapeSetAlgorithm.RunVert(cells, this, tables);
        SortBands();
        _ready = true;
        return this;
    }

    public void Add(ShapeName kind, int x, int y) => Proposals[Count++] = new Proposal(kind, x, y);

    public void AddBand(int start, int lines, int points)
    {
        ref var b = ref Bands[BandCount++];
        b.Start = start;
        b.End = Count;
        b.Lines = lines;
        b.Points = points;
    }

    /// <summary>Kinds of every proposal as bits (bit = kind value, kinds below 64).</summary>
    public ulong ProposedKinds()
    {
        ulong m = 0;
        for (var i = 0; i < Count; i++)
            m |= ShapeSetAlgorithm.KindBit(Proposals[i].Kind);
        return m;
    }

    /// <summary>The order <see cref="AllSuitableShapesInfo.SortMatchingInfos"/> gives, on the ranges.</summary>
    public void SortBands() => BandOrder.Sort(Bands.AsSpan(0, BandCount));

    public AllSuitableShapesInfo ToResult(ShapeSetAlgorithm.TemplateCache templates)
    {
        var r = new AllSuitableShapesInfo();
        AppendTo(r, templates);
        return r;
    }

    /// <summary>Appends the proposals and band entries to a public result, indices counted from its own end.</summary>
    public void AppendTo(AllSuitableShapesInfo r, ShapeSetAlgorithm.TemplateCache templates)
    {
        var offset = r.allShapeInfos.Count;
        for (var i = 0; i < Count; i++)
        {
            var p = Proposals[i];
            r.allShapeInfos.Add(new ShapeInfo(p.Kind, templates.IndexOf(p.Kind), p.X, p.Y));
        }
        for (var i = 0; i < BandCount; i++)
        {
            var b = Bands[i];
            var indices = new List<int>(b.End - b.Start);
            for (var k = b.Start; k < b.End; k++)
                indices.Add(offset + k);
            r.matchingInfos.Add(new MatchingInfo(indices, b.Lines, b.Points));
        }
    }
}

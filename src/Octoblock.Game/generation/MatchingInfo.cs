namespace Octoblock.Game.Generation;

/// <summary>One band's group of proposals in a best-fit run.</summary>
public sealed class MatchingInfo : BandOrder.IRanked
{
    /// <summary>Positions, in the run's <c>allShapeInfos</c>, of the proposals made for this band, in the order made.</summary>
    public List<int> indices;

    /// <summary>Lines of the band that the proposals complete (informational).</summary>
    public int totalFilledLines;

    /// <summary>Existing tiles the completed lines already held, that is what the band would clear.</summary>
    public int totalPoints;

    int BandOrder.IRanked.Points => totalPoints;

    public MatchingInfo() => indices = [];

    /// <summary>Keeps the given list.</summary>
    public MatchingInfo(List<int> indices, int totalFilledLines, int totalPoints)
    {
        this.indices = indices;
        this.totalFilledLines = totalFilledLines;
        this.totalPoints = totalPoints;
    }

    public override string ToString() => $"[{string.Join(", ", indices)}] lines {totalFilledLines} points {totalPoints}";
}

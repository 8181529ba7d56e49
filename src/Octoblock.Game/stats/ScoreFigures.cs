namespace Octoblock.Game.Stats;

/// <summary>The arithmetic of the statistics screen, kept apart so it can be checked on its own.</summary>
public static class ScoreFigures
{
    /// <summary>The middle score, or the mean of the two middle ones for an even count; null for none.</summary>
    public static double? Median(ReadOnlySpan<int> scores)
    {
        if (scores.IsEmpty)
            return null;
        Span<int> sorted = scores.Length <= 256 ? stackalloc int[scores.Length] : new int[scores.Length];
        scores.CopyTo(sorted);
        sorted.Sort();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + (double)sorted[mid]) / 2d;
    }

    /// <summary>The mean of <paramref name="count"/> games that scored <paramref name="sum"/> together; null with no games.</summary>
    public static double? Average(long sum, int count) => count <= 0 ? null : sum / (double)count;

    /// <summary>Seconds as the screen prints them: "45 s", "12 min", "3 h 05 min".</summary>
    public static string Duration(long seconds)
    {
        if (seconds < 0)
            seconds = 0;
        if (seconds < 60)
            return seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
        var minutes = seconds / 60;
        if (minutes < 60)
            return minutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " min";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{minutes / 60} h {minutes % 60:00} min");
    }

    /// <summary>A figure or "-" when there is none; whole numbers print without a fraction, others with one digit.</summary>
    public static string Figure(double? value)
    {
        if (value is not { } v)
            return "-";
        var rounded = Math.Round(v, 1, MidpointRounding.AwayFromZero);
        return rounded == Math.Floor(rounded)
            ? ((long)rounded).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : rounded.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Round steps for a chart's axis up to at least <paramref name="max"/>: 1, 2 or 5 times a power of ten.</summary>
    public static int AxisStep(int max, int lines)
    {
        if (lines < 1)
            lines = 1;
        var raw = Math.Max(1d, max / (double)lines);
        var power = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        foreach (var m in (ReadOnlySpan<int>)[1, 2, 5, 10])
            if (m * power >= raw)
                return (int)(m * power);
        return (int)(10 * power);
    }
}

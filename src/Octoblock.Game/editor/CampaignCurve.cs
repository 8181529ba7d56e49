using System.Globalization;
using System.Text;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Generation;

namespace Octoblock.Game.Editor;

/// <summary>
/// The campaign's win rates, measured as the panel measures a draft, so a draft can be placed on the
/// campaign's difficulty curve. Measured once on a worker and kept in the data folder under a key made
/// of the levels and the attempts, so the next editor run reads it instead.
/// </summary>
public sealed class CampaignCurve : IDisposable
{
    public const string CacheFileName = "editor-curve.txt";

    readonly WinRate?[] _rates;
    readonly CancellationTokenSource _cancel = new();

    CampaignCurve(int count) => _rates = new WinRate?[count];

    /// <summary>Per campaign level in play order, null until measured.</summary>
    public IReadOnlyList<WinRate?> Rates => _rates;

    public Task Measuring { get; private set; } = Task.CompletedTask;

    public bool Complete => _rates.All(r => r is { Final: true });

    /// <summary>Reads the kept curve when its key matches; otherwise measures it on a worker and keeps it.</summary>
    public static CampaignCurve Start(IReadOnlyList<LevelData> campaign, ShapeAlgorithmConfig config, string? cacheFile, int attempts = WinRates.DefaultAttempts, int workers = 1)
    {
        ArgumentNullException.ThrowIfNull(campaign);
        var curve = new CampaignCurve(campaign.Count);
        var key = Key(campaign, attempts);
        if (cacheFile is not null && curve.TryRead(cacheFile, key))
            return curve;
        var token = curve._cancel.Token;
        curve.Measuring = Task.Factory.StartNew(
            () =>
            {
                try
                {
                    for (var i = 0; i < campaign.Count; i++)
                        curve._rates[i] = WinRates.Measure(campaign[i], config, attempts, workers, token);
                    if (cacheFile is not null)
                        curve.Write(cacheFile, key);
                }
                catch (OperationCanceledException)
                {
                    // The editor closed; the next run measures again.
                }
                catch (IOException e)
                {
                    Log.Warning("The campaign's curve could not be kept: " + e.Message);
                }
            },
            // Not the token: a run cancelled before it starts still ends as a plain task, so waiting on it never throws.
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);
        return curve;
    }

    /// <summary>Where a win rate sits: the number of campaign levels won more often, plus one (1 is the easiest place).</summary>
    public int PlaceOf(double rate) => 1 + _rates.Count(r => r is { } w && w.Rate > rate);

    // The levels' own text and the attempts: any change to either measures again.
    static string Key(IReadOnlyList<LevelData> campaign, int attempts)
    {
        var b = new StringBuilder().Append(attempts).Append(';').Append(WinRates.MaxPlacements);
        foreach (var level in campaign)
        {
            b.Append('|').Append(level.Name).Append(';').Append(level.LevelStartScore);
            foreach (var g in level.Goals)
                b.Append(';').Append((int)g.GoalType).Append(',').Append((int)g.TargetPiece).Append(',').Append(g.TargetCount).Append(',').Append(g.TargetScore);
            foreach (var row in level.LevelGrid.Grid.Rows)
                foreach (var c in row.Cells)
                    b.Append((char)('a' + (int)c + 1));
        }
        return Checksum.Hex(Encoding.UTF8.GetBytes(b.ToString()));
    }

    bool TryRead(string path, string key)
    {
        var loaded = AtomicFile.Load<string[]>(path, static (ReadOnlySpan<byte> data, out string[] lines, out string reason) =>
        {
            lines = Encoding.UTF8.GetString(data).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            reason = "";
            return true;
        });
        if (loaded.Value is not { } lines || lines.Length != _rates.Length + 1 || lines[0] != key)
            return false;
        var rates = new WinRate[_rates.Length];
        for (var i = 0; i < rates.Length; i++)
        {
            var f = lines[i + 1].Split(' ');
            if (f.Length != 3 || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out var wins)
                || !int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out var median) || wins > n)
                return false;
            rates[i] = new WinRate(n, n, wins, median);
        }
        for (var i = 0; i < rates.Length; i++)
            _rates[i] = rates[i];
        return true;
    }

    void Write(string path, string key)
    {
        var b = new StringBuilder(key).Append('\n');
        foreach (var r in _rates)
            b.Append(CultureInfo.InvariantCulture, $"{r!.Value.Attempts} {r.Value.Wins} {r.Value.MedianPlacements}\n");
        AtomicFile.Write(path, Encoding.UTF8.GetBytes(b.ToString()), durable: false);
    }

    public void Dispose()
    {
        _cancel.Cancel();
        _cancel.Dispose();
    }
}

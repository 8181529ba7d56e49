using System.Globalization;
using Octoblock.Game.Services;

namespace Octoblock.Benchmarks;

/// <summary>
/// One placement's save of the integer table: about 150 keys (two boards of 64 cells and the counters).
/// The durable save written at once is the baseline; the variant without flushes shows what the flushes
/// cost; <see cref="SaveDataIntOnMainThread"/> is what the frame pays with the background writer on
/// (the snapshot; the disk work happens beside it).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DataStoreBenchmarks
{
    readonly BenchFixture _fixture = new();

    [GlobalSetup]
    public void Setup()
    {
        _fixture.Start();
        DataManager.SetInt("CurrentScore", 1840);
        DataManager.SetInt("BestScore", 12410);
        for (var mode = 0; mode < 2; mode++)
        {
            for (var cell = 0; cell < 64; cell++)
                DataManager.SetInt($"Board{mode}_{cell % 8}_{cell / 8}", cell % 15 - 1);
        }
        for (var i = 0; i < 20; i++)
            DataManager.SetInt("Counter" + i.ToString(CultureInfo.InvariantCulture), i * 37);
        DataManager.SaveDataInt();
    }

    [GlobalCleanup]
    public void Cleanup() => _fixture.Stop();

    [Benchmark]
    public int Serialise() => DataManager.SerializeInts().Length;

    [Benchmark(Baseline = true)]
    public void SaveDataInt() => DataManager.SaveDataInt();

    [GlobalSetup(Target = nameof(SaveDataIntOnMainThread))]
    public void SetupBackground()
    {
        Setup();
        SaveWriter.UseBackgroundWriter(true);
    }

    /// <summary>A save waiting for the writer is replaced by the next one, so the disk never queues up behind the loop.</summary>
    [Benchmark]
    public void SaveDataIntOnMainThread() => DataManager.SaveDataInt();

    [Benchmark]
    public void SaveWithoutFlush() => AtomicFile.Write(DataManager.intFilepath, DataManager.SerializeInts(), durable: false);
}

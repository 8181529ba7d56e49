using System.Text.Json;
using Octoblock.Engine;
using Octoblock.Game.Services;

namespace Octoblock.Tests.Storage;

/// <summary>The event file as a run finds it: torn by a kill, or something other than a file in its place.</summary>
[Collection("Static")]
public sealed class EventLogFileTests : StorageTest
{
    // The last line torn by a kill, and a whole one.
    public static TheoryData<string> Endings =>
    [
        "{\"time\":\"2026-01-02T03:04:05.006Z\",\"kind\":\"event\",\"na",
        "{\"time\":\"2026-01-02T03:04:05.006Z\",\"kind\":\"event\",\"name\":\"a\",\"values\":{}}\n",
    ];

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_run_starts_its_first_event_on_a_line_of_its_own(string before)
    {
        File.WriteAllText(EventLog.FilePath, before);
        EventLog.ResetForNewProcess();

        EventLog.Write("event", "first");
        EventLog.Write("event", "second");

        var lines = File.ReadAllText(EventLog.FilePath).Split('\n');
        Assert.Equal(before.TrimEnd('\n'), lines[0]);
        // Each of this run's events is a line of its own, no blank line between (the file ends in a newline).
        Assert.Equal(["first", "second"], lines[1..^1].Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        Assert.Equal("", lines[^1]);
        Assert.Empty(Errors());
    }

    public static TheoryData<string> NotFiles => OperatingSystem.IsLinux() ? ["fifo", "link"] : ["link"];

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Something_else_in_place_of_the_event_file_is_not_opened_and_the_game_goes_on(string kind)
    {
        var outside = Path.Combine(Path.GetTempPath(), "octoblock-events-outside-" + Guid.NewGuid().ToString("N"));
        if (kind == "fifo")
        {
            DataFolderTests.MakeFifo(EventLog.FilePath);
        }
        else
        {
            File.WriteAllText(outside, "");
            File.CreateSymbolicLink(EventLog.FilePath, outside);
        }
        try
        {
            // A plain open for appending would wait for a reader of the FIFO for ever.
            await Task.Run(() =>
            {
                EventLog.Write("event", "first");
                EventLog.Write("event", "second");
            }).WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken);

            var error = Assert.Single(Errors());
            Assert.Contains(kind == "fifo" ? "FIFO" : "link", error.Message, StringComparison.Ordinal);
            Assert.Equal(kind == "fifo" ? FileKind.Special : FileKind.Link, FileKinds.Of(EventLog.FilePath, followLinks: false));
            if (kind == "link")
                Assert.Equal("", File.ReadAllText(outside));
        }
        finally
        {
            File.Delete(outside);
        }
    }
}

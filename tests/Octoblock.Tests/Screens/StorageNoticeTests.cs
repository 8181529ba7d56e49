using Octoblock.Engine;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Game.UI;
using Octoblock.Tests.Flow;

namespace Octoblock.Tests.Screens;

/// <summary>A data folder that cannot be written is said in the window, once, and play goes on.</summary>
[Collection("Static")]
public sealed class StorageNoticeTests
{
    [Fact]
    public void Saving_that_stops_working_is_shown_once_in_the_window_and_play_goes_on()
    {
        using var g = new FlowGame();
        g.LaunchPastTutorial();
        var notice = Runtime.Current!.FindObjectOfType<StorageNotice>(includeInactive: true);
        Assert.NotNull(notice);
        g.StepSeconds(1f);
        Assert.False(notice.Showing, "the notice showed while saving worked");

        // The disk fills up: every save from now on fails.
        SaveWriter.BeforeWrite = _ => throw new IOException("No space left on device");
        DataManager.SetInt("BestScore", 3000, save: true);

        g.StepUntil(() => notice.Showing, maxSeconds: 1f);
        Assert.NotNull(StorageHealth.Problem);
        var texts = notice.GameObject.GetComponentsInChildren<UIText>(includeInactive: true).Select(t => t.Text).ToList();
        Assert.Contains(StorageNoticeScreen.Title, texts);
        Assert.Contains(StorageNoticeScreen.Line, texts);
        g.StepUntil(() => !notice.Showing, maxSeconds: 8f);

        // More failed saves say nothing more; play goes on with the tray dealt.
        DataManager.SetInt("BestScore", 3001, save: true);
        g.StepSeconds(2f);
        Assert.False(notice.Showing, "the notice came back for a second failed save");
        Assert.Equal(3001, DataManager.GetInt("BestScore"));
        Assert.True(g.Controller.CanGrabShapes());
    }
}

using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Audio;
using Octoblock.Game.Board;
using Octoblock.Game.Flow;
using Octoblock.Game.Generation;
using Octoblock.Game.Replays;
using Octoblock.Game.Scene;
using Octoblock.Game.Services;
using Octoblock.Game.Stats;

namespace Octoblock.Game.Host;

/// <summary>The game's process-wide state, put back as a fresh process has it.</summary>
public static class GameProcess
{
    /// <summary>
    /// Every mutable static of the game and the engine, as a fresh process has them: a host that may run
    /// more than one game in its process calls it before it configures anything (the desktop program, one
    /// game a process, need not); tests call it before each scene and after it, so nothing one test did (a video that
    /// silenced the mixer, a loaded store, a content cache from another folder) reaches the next.
    /// A test fails when a static is added that this does not cover.
    /// </summary>
    public static void Reset()
    {
        EngineProcess.Reset();
        GameApp.ResetForNewProcess();

        DataManager.ResetForNewProcess();
        Statistics.ResetForNewProcess();
        ScoreManager.ResetForNewProcess();
        PublisherSdk.ResetForNewProcess();
        EventLog.ResetForNewProcess();

        SceneController.ResetForNewProcess();
        Grid.ResetForNewProcess();
        LevelManager.ResetForNewProcess();
        ShapeSetAlgorithm.ResetForNewProcess();
        Editor.EditorSession.ResetForNewProcess();
        Editor.EditorScene.ResetForNewProcess();

        AudioSetup.ResetForNewProcess();
        SoundSystem.ResetForNewProcess();
        MusicSystem.ResetForNewProcess();
        SoundContent.ResetForNewProcess();

        GameScene.ResetForNewProcess();
        ReplaySession.ResetForNewProcess();
        TutorialScene.ResetForNewProcess();
        ArtCache.ResetForNewProcess();
        // The art is drawn from code alone and costs about a second, so it outlives a reset.
    }
}

using System.Numerics;
using Octoblock.Game.Model;

namespace Octoblock.Game.Adventure;

/// <summary>What the level manager asks of the HUD while a level is played.</summary>
public interface ILevelGoalsView
{
    /// <summary>A score level's bar, from <paramref name="startScore"/> towards <paramref name="maxScore"/>.</summary>
    void AddLevelScore(int startScore, int maxScore);

    /// <summary>One gem goal's widget with the count still to collect.</summary>
    void AddRequirement(TileType type, int count);

    /// <summary>Every goal was added: the start panel and its animation.</summary>
    void OnRequirementsCompleted();

    void UpdateLevelScore(int current);

    /// <summary>A gem icon flies from <paramref name="tilePos"/> (world) to its widget after <paramref name="delay"/> seconds; the count drops on arrival.</summary>
    void UpdateGemCount(TileType type, Vector3 tilePos, float delay);
}

namespace Octoblock.Game.Audio;

/// <summary>The player's sound switch for effects (music has its own).</summary>
public interface ISoundSwitch
{
    bool IsMuted { get; }
}

namespace Octoblock.Game.Audio;

/// <summary>The names of the sound pack's effect groups that the game plays.</summary>
public static class SoundKeys
{
    public const string TileDrag = "TileDrag";
    public const string TileDrop = "TileDrop";
    public const string LineMatch = "LineMatch";
    public const string Combo = "Combo";
    public const string Fail = "Fail";
    public const string GameOver = "GameOver";
    public const string HighScore = "HighScore";
    public const string HeartBeep = "HeartBeep";
    public const string NewHighScore = "NewHighScore";
    public const string LevelIntro = "LevelIntro";
    public const string LevelOutro = "LevelOutro";

    /// <summary>A praise word's sound is this prefix and the word.</summary>
    public const string WordPrefix = "Word_";
}

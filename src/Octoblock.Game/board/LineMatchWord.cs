using Octoblock.Engine;

namespace Octoblock.Game.Board;

/// <summary>The praise shown with a clear's score; the name followed by "!" is the text.</summary>
public enum LineMatchWord
{
    None = 0,
    Good = 1,
    Nice = 2,
    Great = 3,
    Impressive = 4,
    Brilliant = 5,
    Fantastic = 6,
    Wonderful = 7,
    Amazing = 8,
    Excellent = 9,
    Incredible = 10,
    Spectacular = 11,
    Magnificent = 12,
    Splendid = 13,
    Phenomenal = 14,
    Outstanding = 15,
}

/// <summary>A praise word and the colour of its text.</summary>
public readonly record struct LineMatchWordInfo(LineMatchWord word, Color color);

namespace Octoblock.Engine;

/// <summary>Frame timing of the running engine.</summary>
public static class Time
{
    /// <summary>Longest frame step the game logic sees; a stall does not teleport everything.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Seconds of the current frame, capped at <see cref="MaximumDeltaTime"/>.</summary>
    public static float deltaTime => Runtime.Current?.DeltaTime ?? 0f;

    /// <summary>Seconds of the current frame as the clock measured them (tweens and delayed calls use it).</summary>
    public static float unscaledDeltaTime => Runtime.Current?.RealDeltaTime ?? 0f;

    /// <summary>Engine time: the sum of the capped frame times.</summary>
    public static float time => (float)(Runtime.Current?.EngineTime ?? 0d);

    public static float realtimeSinceStartup => (float)(Runtime.Current?.RealTime ?? 0d);

    public static int frameCount => Runtime.Current?.FrameCount ?? 0;
}

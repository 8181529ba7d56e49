using Octoblock.Engine;

namespace Octoblock.Game.Scene;

/// <summary>A particle effect's set-up: what it spawns and the colour it is drawn in. The builder brings the art.</summary>
public sealed record ParticlePreset(ParticleSettings Settings, Color Tint);

/// <summary>
/// Every particle effect of the game, in one place. World effects are in board units; UI effects in
/// layout pixels (y down, so their gravity is positive downwards).
/// </summary>
public static class ParticlePresets
{
    static readonly ParticleSettings World = ParticleSettings.WorldDefaults;
    static readonly ParticleSettings Screen = ParticleSettings.ScreenDefaults;

    /// <summary>A soft ripple where a press lands on the board.</summary>
    public static readonly ParticlePreset Touch = new(World with { Burst = 8, PlayOnStart = false, Speed = new(0.8f, 2f), Life = new(0.2f, 0.4f), Size = new(0.1f, 0.22f), Gravity = 0f }, Color.White.WithAlpha(0.7f));

    /// <summary>Sparkles off a collected tile, tinted by its shine when it plays.</summary>
    public static readonly ParticlePreset TileBurst = new(World with { Burst = 5, Speed = new(1.2f, 3.2f), Life = new(0.35f, 0.7f), Size = new(0.18f, 0.42f), Gravity = -5f, SpawnBox = new(0.6f, 0.6f) }, Color.White);

    /// <summary>The shower over the whole board of a big clear, sized by the lines when it plays.</summary>
    public static readonly ParticlePreset BigClearSparks = new(World with { PlayOnStart = false, SpawnBox = new(6f, 6f), Speed = new(1.5f, 5f), Life = new(0.5f, 1.2f), Size = new(0.2f, 0.55f), Gravity = -3f }, Color.White);

    /// <summary>Sparks along a clearing line's beam, tinted by the line.</summary>
    public static readonly ParticlePreset LineSparks = new(World with { Burst = 18, SpawnBox = new(0.5f, 7.6f), Speed = new(0.6f, 2.4f), Life = new(0.4f, 0.9f), Gravity = -2f }, Color.White);

    /// <summary>Sparks off a goal icon as a gem reaches it.</summary>
    public static readonly ParticlePreset GemCollect = new(Screen with { Burst = 12, Speed = new(120f, 320f), Life = new(0.25f, 0.5f), Size = new(16f, 38f) }, Color.White.WithAlpha(0.9f));

    /// <summary>Embers rising round the revive heart while its count runs.</summary>
    public static readonly ParticlePreset ReviveEmbers = new(Screen with { Rate = 16f, Burst = 10, SpawnBox = new(300f, 260f), Speed = new(20f, 70f), Gravity = -90f, Life = new(0.8f, 1.6f), Size = new(14f, 34f), EndSizeFactor = 0.2f }, TilePalette.AccentHot.WithAlpha(0.8f));

    /// <summary>One throw of confetti off the gem a completed level earned.</summary>
    public static readonly ParticlePreset LevelConfetti = new(Screen with { Burst = 40, SpawnBox = new(60f, 60f), Speed = new(220f, 560f), Gravity = 700f, Life = new(0.7f, 1.3f), Size = new(18f, 40f), EndSizeFactor = 0.6f }, Color.FromHex("#FFE08A"));

    /// <summary>Confetti falling from the top of the new-best card for as long as it is up.</summary>
    public static readonly ParticlePreset BestConfetti = new(Screen with { Rate = 22f, Burst = 40, SpawnBox = new(1080f, 20f), Speed = new(20f, 120f), Gravity = 260f, Life = new(2.5f, 4f), Size = new(18f, 40f), EndSizeFactor = 0.8f }, Color.FromHex("#FFE08A"));

    /// <summary>Sparks round the combo multiplier when a clear keeps the combo going.</summary>
    public static readonly ParticlePreset ComboBurst = new(Screen with { Burst = 18, Speed = new(160f, 420f), Life = new(0.35f, 0.7f), Size = new(18f, 42f) }, TilePalette.Accent);

    /// <summary>A puff off a combo pip that goes out or lights; the count is the caller's.</summary>
    public static readonly ParticlePreset ComboPuff = new(Screen with { Burst = 10, Speed = new(40f, 120f), Life = new(0.3f, 0.5f), Size = new(14f, 30f) }, TilePalette.TextDim);

    /// <summary>Sparkles along the in-game "NEW BEST!" notice.</summary>
    public static readonly ParticlePreset NewBestSparkles = new(Screen with { Burst = 24, SpawnBox = new(380f, 40f), Speed = new(30f, 140f), Size = new(16f, 38f) }, Color.FromHex("#FFE9A8"));

    /// <summary>Sets <paramref name="effect"/> up from <paramref name="preset"/> with the art it draws.</summary>
    public static T Apply<T>(this T effect, ParticlePreset preset, Sprite sprite) where T : IParticleEffect
    {
        effect.Sprite = sprite;
        effect.Particles.Settings = preset.Settings;
        effect.Tint = preset.Tint;
        return effect;
    }
}

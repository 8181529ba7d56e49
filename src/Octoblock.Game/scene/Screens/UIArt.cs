/*
 * Holds the sprites the screens are built from, along with the sizes and nine-slice borders that
 * go with them. Get builds the set on first use and then returns that same instance. Build lists
 * the images as jobs, runs them through ArtCache and wraps the results as sprites by position, so
 * the job list and the initializer must stay in the same order. A few sprites are taken from
 * SceneArt instead of being drawn here.
 */
using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game.Scene;

/// <summary>
/// The screens' sprites, drawn once per process at the logical resolution (one sprite pixel is one
/// layout pixel) and kept across reloads.
/// </summary>
internal sealed class UIArt
{
    public const int PanelPx = 360;
    public const float PanelRadius = 64f;
    /// <summary>
    /// Wider than the corner radius because the shadow lies in it too. UIBuild draws a panel larger
    /// by the difference, 120 - 64 = 56 on each side, so the visible card matches the size asked
    /// for.
    /// </summary>
    public const float PanelBorder = 120f;
    public const int PillWidth = 480;
    public const int PillHeight = 170;
    public const int IconPx = 128;
    public const int TimeBarWidth = 660;
    public const int TimeBarHeight = 56;

    /// <summary>How far the highlight ring reaches past a control on each side, in layout pixels.</summary>
    public const float RingPad = 16f;
    /// <summary>
    /// 170 + 2 * 16 = 202. UIBuild.PillRing scales by it: a 136-high pill is drawn at 0.8, and its
    /// ring is 161.6 high, also 0.8 of 202, so the two outlines stay parallel.
    /// </summary>
    public const int RingPillHeight = PillHeight + 2 * (int)RingPad;

    static UIArt? _cached;

    public required Sprite Panel { get; init; }
    public required Sprite ButtonGreen { get; init; }
    public required Sprite ButtonOrange { get; init; }
    public required Sprite ButtonBlue { get; init; }
    public required Sprite ButtonPink { get; init; }
    public required Sprite ButtonRow { get; init; }
    public required Sprite RoundNavy { get; init; }
    public required Sprite RoundRed { get; init; }
    public required Sprite BarTrack { get; init; }
    public required Sprite BarFill { get; init; }
    public required Sprite TickBox { get; init; }
    public required Sprite Rays { get; init; }

    /// <summary>The highlight ring of a hovered or focused control: a pill one (nine-sliced) and a round one.</summary>
    public required Sprite PillRing { get; init; }
    /// <summary>
    /// Drawn for a 150-pixel button with RingPad around it. UIBuild.RoundButton repeats that 150
    /// when sizing the ring, so the two must change together.
    /// </summary>
    public required Sprite RoundRing { get; init; }

    /// <summary>A glossy light orb the screens tint (combo pips).</summary>
    public required Sprite Orb { get; init; }
    public required Sprite White { get; init; }
    public required Sprite SoftDot { get; init; }
    public required Sprite Sparkle { get; init; }
    public required Sprite[] Tiles { get; init; }
    public required Sprite[] Icons { get; init; }

    /// <summary>
    /// Uses the enum value as the index. Build fills the array in Enum.GetValues order, so this
    /// holds only while the UIIcon values run from zero without gaps or repeats.
    /// </summary>
    public Sprite Icon(UIIcon icon) => Icons[(int)icon];

    /// <summary>Nine-slice border of the panel sprite (left, top, right, bottom).</summary>
    public static Vector4 PanelSlice => new(PanelBorder);

    /// <summary>
    /// Half the height on each side, so the round ends stay whole and only the middle of the pill
    /// stretches: 85 at each end of 480 leaves 310.
    /// </summary>
    public static Vector4 PillSlice => new(PillHeight * 0.5f);

    public static Vector4 RingSlice => new(RingPillHeight * 0.5f);

    public static UIArt Get() => _cached ??= Build();

    static UIArt Build()
    {
        // White, SoftDot, Sparkle and Tiles come from here, so these fields share SceneArt's own
        // sprites.
        var scene = SceneArt.Get();
        var icons = Enum.GetValues<UIIcon>();
        var jobs = new List<Func<Image>>
        {
            () => GameArt.UIPanel(PanelPx, PanelRadius, PanelBorder),
            () => GameArt.UIButtonPill(PillWidth, PillHeight, Color.FromHex("#3FCB5E")),
            () => GameArt.UIButtonPill(PillWidth, PillHeight, Color.FromHex("#FF8A1E")),
            () => GameArt.UIButtonPill(PillWidth, PillHeight, Color.FromHex("#2F8FF0")),
            () => GameArt.UIButtonPill(PillWidth, PillHeight, Color.FromHex("#F2467F")),
            () => GameArt.UIButtonPill(PillWidth, PillHeight, Color.FromHex("#343C9A")),
            () => GameArt.UIRoundButton(150, Color.FromHex("#343C9A")),
            () => GameArt.UIRoundButton(150, Color.FromHex("#E8404F")),
            () => GameArt.UIBarTrack(TimeBarWidth, TimeBarHeight),
            () => GameArt.UIBarFill(TimeBarWidth, TimeBarHeight, TilePalette.AccentHot, TilePalette.Accent),
            () => GameArt.UITickBox(96),
            () => GameArt.UIRays(1000),
            () => GameArt.UIRoundButton(72, new Color(0.9f, 0.9f, 0.9f)),
            () => GameArt.UIHighlightRing(PillWidth + 2 * (int)RingPad, RingPillHeight),
            () => GameArt.UIHighlightRing(150 + 2 * (int)RingPad, 150 + 2 * (int)RingPad),
        };
        // Marks where the icons begin. It must be read before the loop adds them; with the fifteen
        // jobs above, the first icon is result 15.
        var fixedJobs = jobs.Count;
        // Each pass has its own icon variable, so a job that runs later still draws the icon it
        // was added for.
        foreach (var icon in icons)
            jobs.Add(() => GameArt.UIIconImage(icon, IconPx));
        var done = ArtCache.Run("ui", jobs);
        var k = 0;
        // Hands out the results one by one. Initializers run in the order written, so moving,
        // adding or dropping a line below without the matching job gives the sprites after it the
        // wrong images. Icons skips this counter and indexes from fixedJobs.
        Sprite Next(string name) => new(name, done[k++], 1f);
        return new UIArt
        {
            Panel = Next("ui panel"),
            ButtonGreen = Next("ui button green"),
            ButtonOrange = Next("ui button orange"),
            ButtonBlue = Next("ui button blue"),
            ButtonPink = Next("ui button pink"),
            ButtonRow = Next("ui button row"),
            RoundNavy = Next("ui round navy"),
            RoundRed = Next("ui round red"),
            BarTrack = Next("ui bar track"),
            BarFill = Next("ui bar fill"),
            TickBox = Next("ui tick box"),
            Rays = Next("ui rays"),
            Orb = Next("ui orb"),
            PillRing = Next("ui ring pill"),
            RoundRing = Next("ui ring round"),
            Icons = [.. icons.Select((icon, i) => new Sprite("ui icon " + icon, done[fixedJobs + i], 1f))],
            White = scene.White,
            SoftDot = scene.SoftParticle,
            Sparkle = scene.Sparkle,
            Tiles = scene.TileSprites,
        };
    }
}

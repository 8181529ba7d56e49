using System.Security.Cryptography;
using System.Text;
using Octoblock.Game.Board;
using Octoblock.Game.Modes;
using Octoblock.Game.Shapes;

namespace Octoblock.Game.Replays;

/// <summary>
/// A fingerprint of the rules a game is played by: every shape's cells, the score a tile and a line
/// earn, and what the mode's clear rule makes of a fixed run of boards. A replay recorded under other
/// rules would not end where it did, so it is refused rather than shown going wrong.
/// </summary>
public static class ReplayRules
{
    static readonly Dictionary<GameModeRules, string> Cache = new(ReferenceEqualityComparer.Instance);
    static readonly Lock Gate = new();

    /// <summary>Sixteen hex digits; the same rules give the same digits in every process.</summary>
    public static string Hash(GameModeRules mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        lock (Gate)
        {
            if (Cache.TryGetValue(mode, out var known))
                return known;
            var text = new StringBuilder();
            text.Append("board 8x8; line ").Append(Grid.ScorePerLineMatch).Append("; combos ").Append(mode.ScoresCombos).Append('\n');
            foreach (var t in ShapeTemplates.All)
            {
                text.Append(t.ShapeName.ToString()).Append(':');
                foreach (var o in t.indexOffsets)
                    text.Append(' ').Append(o.x).Append(',').Append(o.y);
                text.Append('\n');
            }
            Probe(mode, text);
            var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
            Cache[mode] = hash;
            return hash;
        }
    }

    // The mode's own answers on boards of every kind of clear, in a row so the combo runs on.
    static void Probe(GameModeRules mode, StringBuilder text)
    {
        var combo = new ComboCounter();
        ulong x = 0x9E3779B97F4A7C15;
        for (var i = 0; i < 48; i++)
        {
            x ^= x << 13;
            x ^= x >> 7;
            x ^= x << 17;
            var cells = x;
            // Every third board has full rows and columns laid in, so the clears are probed too.
            if (i % 3 == 0)
                cells |= 0xFFUL << (8 * (i % 8));
            if (i % 4 == 1)
                cells |= 0x0101010101010101UL << (i % 8);
            if (i % 5 == 2)
                cells = 0;
            var r = mode.ResolvePlacement(ref cells, ref combo, Grid.ScorePerLineMatch);
            text.Append(r.Lines).Append(' ').Append(r.LineScore).Append(' ').Append(cells).Append(' ').Append(combo.Multiplier).Append('\n');
        }
    }
}

using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Board;

/// <summary>Keeps a popup over a clear near the board's edge wholly on screen and clear of the HUD.</summary>
internal static class PopupPlacement
{
    // The widest popup (a long praise word, or the combo ribbon and its number) is about 5.6 cells
    // wide; the screen shows the board from about -1.2 to 8.2.
    const float MinX = 1.7f;
    const float MaxX = 5.3f;

    // A popup drifts up by up to 0.7 after it shows, its score about 1.1 above where it started at
    // the end. Over the top row it would rise into the "NEW BEST!" notice (from 8.15) and the score.
    internal const float MaxY = 6.6f;

    /// <summary>
    /// Over the middle of the cleared lines (row and column bytes, bit i = line i): the board's centre
    /// for rows and columns together, the rows' mean height or the columns' mean position otherwise.
    /// Cells are centred on whole numbers from the board's origin, so the middle is (size - 1) / 2 and
    /// row r sits at r.
    /// </summary>
    public static Vector3 OverLines(Vector3 boardOrigin, BoardIndex size, int rows, int cols)
    {
        var midX = boardOrigin.X + (size.x - 1) / 2f;
        var midY = boardOrigin.Y + (size.y - 1) / 2f;
        if (rows != 0 && cols != 0)
            return new Vector3(midX, midY, 0f);
        if (rows != 0)
            return new Vector3(midX, boardOrigin.Y + MeanBit(rows), 0f);
        return new Vector3(boardOrigin.X + MeanBit(cols), midY, 0f);
    }

    // The mean index of the set bits of a row or column byte.
    static float MeanBit(int lines)
    {
        var sum = 0f;
        for (var i = 0; i < 8; i++)
            if ((lines & (1 << i)) != 0)
                sum += i;
        return lines == 0 ? 0f : sum / System.Numerics.BitOperations.PopCount((uint)lines);
    }

    public static Vector3 KeepOnScreen(Vector3 p) => p with { X = Math.Clamp(p.X, MinX, MaxX), Y = Math.Min(p.Y, MaxY) };
}

/// <summary>What a clear's popup does when a newer one comes up in its place.</summary>
internal interface IYieldingPopup
{
    /// <summary>Gets out of the way: rises and fades quickly.</summary>
    void Yield();
}

/// <summary>Keeps the popups of clears in quick succession from piling up on one spot.</summary>
internal static class PopupStack
{
    // How long the older popup takes to clear the way, and how far it lifts meanwhile.
    public const float YieldTime = 0.25f;
    public const float YieldRise = 1.0f;

    /// <summary>Where a yielding popup rises to: up, but no higher than a popup drifts on its own (the HUD is above).</summary>
    public static Vector3 YieldTarget(Vector3 p) => p with { Y = Math.Max(p.Y, Math.Min(p.Y + YieldRise, PopupPlacement.MaxY + 0.7f)) };

    /// <summary>
    /// Starts a popup's way out of a newer one's: it stops what it was doing and rises. False when it is
    /// gone already (<paramref name="alpha"/> zero) or going; the popup fades itself after a true.
    /// </summary>
    public static bool StartYield(Component popup, ref bool yielding, float alpha)
    {
        if (yielding || alpha <= 0f)
            return false;
        yielding = true;
        var t = popup.Transform;
        Tweens.Kill(t);
        Tweens.Kill(popup.GameObject);
        Tweens.Move(t, YieldTarget(t.Position), YieldTime, Ease.OutQuad);
        return true;
    }

    /// <summary>Every older popup still on screen makes room for <paramref name="newcomer"/>.</summary>
    public static void MakeRoom(Component newcomer)
    {
        if (newcomer.GameObject.Runtime is { } runtime)
            YieldAll(runtime, newcomer.GameObject);
    }

    /// <summary>Every popup on screen but <paramref name="except"/> gets out of the way.</summary>
    public static void YieldAll(Runtime runtime, GameObject? except = null)
    {
        var found = new List<IYieldingPopup>();
        foreach (var root in runtime.Roots)
        {
            if (root.IsDestroyed || root == except)
                continue;
            if (root.GetComponent<LineMatchScore>() is { } score)
                found.Add(score);
            else if (root.GetComponent<ComboPopup>() is { } combo)
                found.Add(combo);
        }
        foreach (var popup in found)
            popup.Yield();
    }
}

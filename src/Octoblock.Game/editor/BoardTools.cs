using Octoblock.Game.Model;

namespace Octoblock.Game.Editor;

/// <summary>What a press on the board does.</summary>
public enum EditorTool
{
    /// <summary>Each cell pressed or dragged over takes the brush.</summary>
    Paint = 0,
    /// <summary>The cell's connected area of one tile type takes the brush.</summary>
    Fill = 1,
}

/// <summary>The board tools; each changes the draft's cells only.</summary>
public static class BoardTools
{
    /// <summary>Gives the cell the brush; true when that changed it.</summary>
    public static bool Paint(LevelDraft draft, int x, int row, TileType brush)
    {
        ArgumentNullException.ThrowIfNull(draft);
        if (draft[x, row] == brush)
            return false;
        draft[x, row] = brush;
        return true;
    }

    /// <summary>The area of cells joined side by side that share the pressed cell's type takes the brush.</summary>
    public static bool Fill(LevelDraft draft, int x, int row, TileType brush)
    {
        ArgumentNullException.ThrowIfNull(draft);
        var from = draft[x, row];
        if (from == brush)
            return false;
        var stack = new Stack<(int X, int R)>();
        stack.Push((x, row));
        while (stack.Count > 0)
        {
            var (cx, cr) = stack.Pop();
            if ((uint)cx >= LevelDraft.Size || (uint)cr >= LevelDraft.Size || draft[cx, cr] != from)
                continue;
            draft[cx, cr] = brush;
            stack.Push((cx + 1, cr));
            stack.Push((cx - 1, cr));
            stack.Push((cx, cr + 1));
            stack.Push((cx, cr - 1));
        }
        return true;
    }

    /// <summary>Empties the board.</summary>
    public static bool Clear(LevelDraft draft)
    {
        ArgumentNullException.ThrowIfNull(draft);
        var changed = false;
        for (var r = 0; r < LevelDraft.Size; r++)
            for (var x = 0; x < LevelDraft.Size; x++)
                changed |= Paint(draft, x, r, TileType.Empty);
        return changed;
    }

    /// <summary>The left half, mirrored, replaces the right: pictures come out symmetric.</summary>
    public static bool MirrorLeftToRight(LevelDraft draft)
    {
        ArgumentNullException.ThrowIfNull(draft);
        var changed = false;
        for (var r = 0; r < LevelDraft.Size; r++)
            for (var x = 0; x < LevelDraft.Size / 2; x++)
                changed |= Paint(draft, LevelDraft.Size - 1 - x, r, draft[x, r]);
        return changed;
    }

    /// <summary>The top half, mirrored, replaces the bottom.</summary>
    public static bool MirrorTopToBottom(LevelDraft draft)
    {
        ArgumentNullException.ThrowIfNull(draft);
        var changed = false;
        for (var r = 0; r < LevelDraft.Size / 2; r++)
            for (var x = 0; x < LevelDraft.Size; x++)
                changed |= Paint(draft, x, LevelDraft.Size - 1 - r, draft[x, r]);
        return changed;
    }
}

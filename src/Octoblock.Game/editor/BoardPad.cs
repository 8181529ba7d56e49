using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game.Editor;

/// <summary>The editor's board as one control: a press and a drag paint the cells under the pointer, the release ends the stroke.</summary>
public sealed class BoardPad : UISelectable
{
    /// <summary>A cell was pressed or dragged over (x, row from the top).</summary>
    public event Action<int, int, bool>? Touched;

    /// <summary>The stroke ended.</summary>
    public event Action? Released;

    protected override void OnPointerDown(Vector2 position) => Touch(position, true);

    protected override void OnPointerDrag(Vector2 position) => Touch(position, false);

    protected override void OnPointerUp(Vector2 position, bool over) => Released?.Invoke();

    void Touch(Vector2 position, bool first)
    {
        var rect = GetComponent<UIRect>()!.ScreenRect;
        if (!rect.Contains(position))
            return;
        var x = (int)((position.X - rect.X) / rect.Width * LevelDraft.Size);
        var row = (int)((position.Y - rect.Y) / rect.Height * LevelDraft.Size);
        Touched?.Invoke(Math.Clamp(x, 0, LevelDraft.Size - 1), Math.Clamp(row, 0, LevelDraft.Size - 1), first);
    }
}

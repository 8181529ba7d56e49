using Octoblock.Engine;

namespace Octoblock.Game.Board;

/// <summary>
/// One line under the tray that tells a new player the keys; it fades after the first shape put on
/// the board (by keys or mouse) and stays away from then on.
/// </summary>
public sealed class KeyHint : Component
{
    public const string Text = "Tab or 1 2 3 pick   arrows move   Enter drop   Esc back";

    public const string Key_KeyHintSeen = "KeyHintSeen";
    const float FadeTime = 0.6f;

    internal TextRenderer? _text;
    ShapesGrabController? _grab;

    public static bool IsSeen => PlayerPrefs.GetInt(Key_KeyHintSeen, 0) == 1;

    protected override void Start()
    {
        if (IsSeen)
        {
            GameObject.SetActive(false);
            return;
        }
        _grab = GameObject.Runtime.FindObjectOfType<ShapesGrabController>();
        if (_grab is not null)
            _grab.ShapePlaced += OnShapePlaced;
    }

    protected override void OnDestroy()
    {
        if (_grab is not null)
            _grab.ShapePlaced -= OnShapePlaced;
    }

    void OnShapePlaced()
    {
        if (_grab is not null)
            _grab.ShapePlaced -= OnShapePlaced;
        _grab = null;
        PlayerPrefs.SetInt(Key_KeyHintSeen, 1);
        PlayerPrefs.Save();
        if (_text is null)
            return;
        var from = _text.Color.A;
        Tweens.Value(from, 0f, FadeTime, SetAlpha, GameObject).OnComplete(() => GameObject.SetActive(false));
    }

    void SetAlpha(float a)
    {
        if (_text is null)
            return;
        _text.Color = _text.Color.WithAlpha(a);
        _text.OutlineColor = _text.OutlineColor.WithAlpha(a * 0.8f);
    }
}

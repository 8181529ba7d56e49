using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Audio;

namespace Octoblock.Game.Board;

/// <summary>The popup of a clear: its score and, under it, a praise word.</summary>
public sealed class LineMatchScore : Component, IYieldingPopup
{
    const float Lifetime = 2f;
    static readonly Color WordOutlineDeep = new(0.08f, 0.03f, 0.2f);

    /// <summary>Set before <see cref="Init"/> for a clear of three lines or more: the word comes bigger.</summary>
    public bool IsBigClear { get; set; }

    internal float _offsetY = 0.2f;
    internal TextRenderer? _txtScore;
    internal GameObject? _wordRoot;
    internal TextRenderer? _txtWord;

    /// <summary>The popup's points, and its praise word under them.</summary>
    internal TextRenderer? PointsText => _txtScore;
    internal GameObject? WordRoot => _wordRoot;
    internal TextRenderer? WordText => _txtWord;
    internal List<LineMatchWordInfo> _wordInfos = [];

    public IReadOnlyList<LineMatchWordInfo> WordInfos => _wordInfos;

    public LineMatchWord Word { get; private set; }

    public void Init(int score, LineMatchWord word)
    {
        Word = word;
        _txtScore?.Text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (word != LineMatchWord.None)
        {
            if (_wordRoot is not null)
            {
                _wordRoot.SetActive(true);
                var p = _wordRoot.Transform.LocalPosition;
                _wordRoot.Transform.LocalPosition = new Vector3(p.X, -_offsetY, 0f);
            }
            var (text, soundKey) = WordStrings(word);
            if (_txtWord is not null)
            {
                _txtWord.Text = text;
                var color = ColorOf(word);
                _txtWord.Color = color;
                // Outlined in a deep shade of its own colour, so each word reads as one bright sticker.
                _txtWord.OutlineColor = Color.Lerp(color, WordOutlineDeep, 0.72f);
                _txtWord.OutlineWidth = _txtWord.FontSize * 0.12f;
            }
            if (_txtScore is not null)
                SetLocalY(_txtScore.Transform, _offsetY);
            SoundSystem.Play(soundKey);
        }
        else
        {
            _wordRoot?.SetActive(false);
            if (_wordRoot is not null)
                SetLocalY(_wordRoot.Transform, 0f);
            if (_txtScore is not null)
                SetLocalY(_txtScore.Transform, 0f);
        }
        PopupStack.MakeRoom(this);
        Animate();
        GameObject.Destroy(GameObject, Lifetime);
    }

    // The word's text and sound key, made once per word rather than at every clear.
    static readonly (string Text, string SoundKey)[] WordStringCache = new (string, string)[Enum.GetValues<LineMatchWord>().Length];

    static (string Text, string SoundKey) WordStrings(LineMatchWord word)
    {
        var i = (int)word;
        if ((uint)i >= (uint)WordStringCache.Length)
            return (word + "!", SoundKeys.WordPrefix + word);
        if (WordStringCache[i].Text is null)
            WordStringCache[i] = (word + "!", SoundKeys.WordPrefix + word);
        return WordStringCache[i];
    }

    Color ColorOf(LineMatchWord word)
    {
        foreach (var info in _wordInfos)
            if (info.word == word)
                return info.color;
        return Color.White;
    }

    static void SetLocalY(Transform t, float y)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    // Pops in, drifts up and fades before it goes.
    void Animate()
    {
        var t = Transform;
        t.Position = PopupPlacement.KeepOnScreen(t.Position);
        t.LocalScale = new Vector3(0.3f);
        Tweens.Scale(t, Vector3.One, 0.28f, Ease.OutBack);
        // The word pops a beat after the score, with a bounce; a big clear's word lands bigger.
        if (_wordRoot is { ActiveSelf: true } word)
        {
            var size = IsBigClear ? 1.3f : 1f;
            word.Transform.LocalScale = new Vector3(0.4f * size);
            Tweens.Scale(word.Transform, new Vector3(size), 0.42f, Ease.OutBack).SetDelay(0.08f);
            if (IsBigClear)
                Tweens.Rotate(word.Transform, 0f, 0.42f, Ease.OutBack).SetDelay(0.08f);
            word.Transform.LocalRotation = IsBigClear ? 10f : 0f;
        }
        Tweens.Move(t, t.Position + new Vector3(0f, 0.7f, 0f), 1.7f, Ease.OutQuad);
        Tweens.Value(1f, 0f, 0.45f, SetAlpha, GameObject).SetDelay(1.3f);
    }

    bool _yielding;

    /// <summary>A newer clear's popup is coming up here: rise out of its way and fade fast.</summary>
    public void Yield()
    {
        var from = _txtScore?.Color.A ?? 1f;
        if (!PopupStack.StartYield(this, ref _yielding, from))
            return;
        Tweens.Scale(Transform, new Vector3(0.8f), PopupStack.YieldTime, Ease.OutQuad);
        Tweens.Value(from, 0f, PopupStack.YieldTime, SetAlpha, GameObject);
    }

    void SetAlpha(float a)
    {
        _txtScore?.Color = _txtScore.Color.WithAlpha(a);
        if (_txtWord is not null)
        {
            _txtWord.Color = _txtWord.Color.WithAlpha(a);
            _txtWord.OutlineColor = _txtWord.OutlineColor.WithAlpha(a * 0.85f);
        }
        _txtScore?.OutlineColor = _txtScore.OutlineColor.WithAlpha(a * 0.85f);
    }
}

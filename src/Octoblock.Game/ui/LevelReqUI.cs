using System.Globalization;
using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Adventure;
using Octoblock.Game.Model;

namespace Octoblock.Game.UI;

/// <summary>One gem goal on the HUD: the gem's picture, the count still to collect, a check once met.</summary>
public sealed class LevelReqUI : Component
{
    static readonly string[] SmallNumbers = BuildNumbers(100);

    // Authored in the scene.
    internal Template<CollectibleIM>? collectibleTemplate;

    /// <summary>Where flying icons are made: above the goal row, in canvas pixels.</summary>
    internal Transform? _iconLayer;
    internal UIRect? _tileIconRoot;
    internal GameObject? _checkIcon;
    internal UIImage? _imgIcon;
    internal UIText? _txtCount;
    internal float _blinkMaxScale = 1.1f;
    internal float _blinkHalfDuration = 0.1f;
    internal List<GemUIData> gemSprites = [];
    internal UIParticleEffect? collectFX;
    internal Camera? _gameCam;
    internal UIRect? _panelRect;

    TileType _type;
    int _currentCount;
    readonly List<CollectibleIM> _icons = [];
    Action? _blinkBack;

    public TileType Type => _type;
    public int CurrentCount => _currentCount;
    public UIRect? TileIconRoot => _tileIconRoot;

    /// <summary>
    /// Where a flying gem lands, in canvas pixels: the centre of the widget's gem picture, as if the
    /// widget were not blinking (a blink scales it about its centre).
    /// </summary>
    public Vector2 RectPos
    {
        get
        {
            if (_panelRect is not { } panel)
                return Vector2.Zero;
            var centre = panel.ScreenCenter;
            if (_tileIconRoot is not { } icon)
                return centre;
            var laid = panel.LayoutRect.Width;
            var k = laid > 0f ? panel.UnscaledScreenRect.Width / laid : 1f;
            return centre + icon.Position * k;
        }
    }

    /// <summary>Icons this widget has flown, for tests and the benchmark; inactive ones wait to be reused.</summary>
    internal IReadOnlyList<CollectibleIM> Icons => _icons;

    public void Init(TileType type, int num, Camera? gameCam, bool useBlinkAnim)
    {
        _type = type;
        _gameCam = gameCam;
        _panelRect ??= GetComponent<UIRect>();
        _imgIcon?.Sprite = GetGemSprite(type);
        _checkIcon?.SetActive(false);
        _txtCount?.Enabled = true;
        SetCount(num);
        if (useBlinkAnim)
            DoBlinkAnim();
    }

    /// <summary>Shows the count; at 0 or below the count gives way to the check for good.</summary>
    public void SetCount(int num)
    {
        _currentCount = Math.Max(num, 0);
        _txtCount?.SetChars(_currentCount < SmallNumbers.Length ? SmallNumbers[_currentCount] : _currentCount.ToString(CultureInfo.InvariantCulture));
        if (num > 0)
            return;
        _txtCount?.Enabled = false;
        _checkIcon?.SetActive(true);
    }

    public void DoBlinkAnim()
    {
        var t = Transform;
        _blinkBack ??= () => Tweens.Scale(Transform, Vector3.One, _blinkHalfDuration, Ease.OutQuad);
        Tweens.Kill(t);
        Tweens.Scale(t, new Vector3(_blinkMaxScale), _blinkHalfDuration, Ease.OutQuad).OnComplete(_blinkBack);
    }

    /// <summary>The game camera's canvas point of a world position.</summary>
    public Vector2 GetScreenPosition(Vector3 worldPosition) =>
        (_gameCam ?? Camera.main) is { } cam ? cam.WorldToScreenPoint(worldPosition with { Z = 0f }) : new Vector2(worldPosition.X, worldPosition.Y);

    /// <summary>Flies a gem icon from a board position (world) to this widget; with <paramref name="updateCount"/> the count drops on arrival.</summary>
    public CollectibleIM? CreateCollectAnim(Vector3 tilePos, Vector3 startScale, float delay, bool updateCount) =>
        CreateCollectAnimFrom(GetScreenPosition(tilePos), startScale, delay, updateCount);

    /// <summary>Flies a gem icon from a canvas point to this widget.</summary>
    public CollectibleIM? CreateCollectAnimFrom(Vector2 start, Vector3 startScale, float delay, bool updateCount)
    {
        var icon = TakeIcon();
        if (icon is null)
            return null;
        icon.GameObject.SetActive(true);
        icon.Init(GetGemSprite(_type), start, RectPos, startScale, delay);
        // Each flight keeps its own answer: a start-panel flight landing after a collected gem's
        // (or before it) must not decide whether the other one lowers the count.
        icon.UpdatesCount = updateCount;
        return icon;
    }

    // A finished icon is reused; a new one is made on the icon layer so it flies above the goal row.
    CollectibleIM? TakeIcon()
    {
        foreach (var icon in _icons)
            if (!icon.GameObject.ActiveSelf && !icon.GameObject.IsDestroyed)
                return icon;
        if (collectibleTemplate is null)
            return null;
        var parent = _iconLayer ?? Transform.Parent?.Parent ?? Transform.Parent;
        var made = collectibleTemplate.Instantiate(parent, parent?.Position ?? Vector3.Zero);
        made.AnimCompleted += () => OnCollectAnimCompleted(made.UpdatesCount);
        _icons.Add(made);
        return made;
    }

    public void OnCollectAnimCompleted(bool updateCount)
    {
        if (updateCount)
            SetCount(_currentCount - 1);
        collectFX?.Emit(collectFX.Particles.Settings.Burst);
        DoBlinkAnim();
    }

    public Sprite? GetGemSprite(TileType targetGem) => GemUIData.Find(gemSprites, targetGem);

    static string[] BuildNumbers(int n)
    {
        var s = new string[n];
        for (var i = 0; i < n; i++)
            s[i] = i.ToString(CultureInfo.InvariantCulture);
        return s;
    }
}

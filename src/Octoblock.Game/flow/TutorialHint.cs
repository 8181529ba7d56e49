using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game.Flow;

/// <summary>
/// The tutorial's hint: a fingertip picks a ghost of the step's shape up from the tray and lays it on
/// the marked cells, over and over while it is shown. It restarts from the tray each time it appears.
/// </summary>
public sealed class TutorialHint : Component
{
    public const float PickTime = 0.45f;
    public const float MoveTime = 1.1f;
    public const float HoldTime = 0.55f;
    public const float FadeTime = 0.4f;
    public const float Period = PickTime + MoveTime + HoldTime + FadeTime;

    internal Transform? _ghost;
    internal Transform? _finger;
    internal readonly List<SpriteRenderer> _ghostTiles = [];
    internal SpriteRenderer? _fingerSprite;
    internal Vector3 _from;
    // Where the ghost starts from the tray's root: the tray moves with the window's shape.
    internal Vector3 _fromInTray;
    internal Vector3 _to;
    internal Vector3 _fingerOffset;
    internal float _fromScale = 0.5f;
    internal float _ghostAlpha = 0.55f;

    float _time;

    /// <summary>The tray's root is now at <paramref name="tray"/>; the ghost starts from its slot there.</summary>
    public void FollowTray(Vector3 tray) => _from = tray + _fromInTray;

    /// <summary>Seconds into the current loop.</summary>
    public float LoopTime => _time;

    protected override void OnEnable()
    {
        _time = 0f;
        Apply();
    }

    protected override void Update()
    {
        _time += Time.unscaledDeltaTime;
        if (_time >= Period)
            _time -= Period;
        Apply();
    }

    void Apply()
    {
        if (_ghost is null)
            return;
        float move, alpha, press;
        if (_time < PickTime)
        {
            var k = _time / PickTime;
            move = 0f;
            alpha = k;
            press = k;
        }
        else if (_time < PickTime + MoveTime)
        {
            move = Eases.Evaluate(Ease.InOutQuad, (_time - PickTime) / MoveTime);
            alpha = 1f;
            press = 1f;
        }
        else if (_time < PickTime + MoveTime + HoldTime)
        {
            move = 1f;
            alpha = 1f;
            press = 1f - (_time - PickTime - MoveTime) / HoldTime;
        }
        else
        {
            move = 1f;
            alpha = 1f - (_time - PickTime - MoveTime - HoldTime) / FadeTime;
            press = 0f;
        }
        var scale = _fromScale + (1f - _fromScale) * move;
        _ghost.Position = Vector3.Lerp(_from, _to, move);
        _ghost.LocalScale = new Vector3(scale);
        foreach (var tile in _ghostTiles)
            tile.Color = tile.Color.WithAlpha(_ghostAlpha * alpha);
        if (_finger is not null)
        {
            _finger.Position = _ghost.Position + _fingerOffset * scale;
            // The fingertip sinks a little while it holds the ghost.
            _finger.LocalScale = new Vector3(1f - 0.18f * press);
        }
        if (_fingerSprite is not null)
            _fingerSprite.Color = _fingerSprite.Color.WithAlpha(0.95f * MathF.Min(1f, alpha * 1.5f));
    }
}

using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Model;

namespace Octoblock.Game.Board;

/// <summary>A cover tile over one board cell, with four animation states: hidden, idle, intro and outro.</summary>
public sealed class IntroOutroTile : Component
{
    public const string Key_Hidden = "Hidden";
    public const string Key_Idle = "Idle";
    public const string Key_Intro = "Intro";
    public const string Key_Outro = "Outro";

    /// <summary>The cover tile's face, its ring and the animator that wipes it in and out, handed over by the scene.</summary>
    internal SpriteRenderer? Face { get; set; }

    internal SpriteRenderer? Outline { get; set; }

    internal Animator? Motion { get; set; }

    internal TileLooks? _looks;
    TileType _type = TileType.Red;
    Tween? _pending;

    public TileType Type => _type;

    protected override void Awake() => Motion?.SetTrigger(Key_Hidden);

    public void SetType(TileType type)
    {
        _type = type;
        if (_looks is null)
            return;
        Face?.Sprite = _looks.GetSprite(type);
        Outline?.Color = _looks.GetOutline(type).WithAlpha(Outline.Color.A);
    }

    // The latest call wins: an outro that starts before this tile's intro came round cancels that
    // intro, or the intro would cover the board again after the outro uncovered it.
    public void StartIntro(float delay)
    {
        Motion?.SetTrigger(Key_Hidden);
        Schedule(delay, Key_Intro);
    }

    public void StartOutro(float delay)
    {
        Motion?.SetTrigger(Key_Idle);
        Schedule(delay, Key_Outro);
    }

    void Schedule(float delay, string trigger)
    {
        _pending?.Kill();
        _pending = null;
        if (delay <= 0f)
            Motion?.SetTrigger(trigger);
        else
            _pending = Tweens.DelayedCall(delay, () => Motion?.SetTrigger(trigger), GameObject);
    }

    /// <summary>The four states, animated on the tile's face: scale, turn and fade.</summary>
    internal static void AddStates(Animator animator, Transform face, SpriteRenderer renderer, SpriteRenderer? ring)
    {
        void Pose(float scale, float rotation, float alpha)
        {
            face.LocalScale = new Vector3(scale);
            face.LocalRotation = rotation;
            var visible = alpha > 0f && scale > 0f;
            renderer.Color = renderer.Color.WithAlpha(alpha);
            renderer.Enabled = visible;
            if (ring is not null)
            {
                ring.Color = ring.Color.WithAlpha(alpha);
                ring.Enabled = visible;
            }
        }

        animator.AddState(Key_Hidden, new AnimationClip(0f, _ => Pose(0f, 0f, 0f)));
        animator.AddState(Key_Idle, new AnimationClip(0f, _ => Pose(1f, 0f, 1f)));
        animator.AddState(Key_Intro, new AnimationClip(0.32f, t =>
            Pose(Eases.Evaluate(Ease.OutBack, t), (1f - Eases.Evaluate(Ease.OutQuad, t)) * 45f, Math.Min(1f, t * 3f)), Key_Idle));
        animator.AddState(Key_Outro, new AnimationClip(0.3f, t =>
            Pose(1f - Eases.Evaluate(Ease.InBack, t), Eases.Evaluate(Ease.OutQuad, t) * -45f, 1f - t * t), Key_Hidden));
    }
}

using Octoblock.Engine;

namespace Octoblock.Game.UI;

/// <summary>An element that appears a moment after it is shown (one letter of a notice, a star of a banner).</summary>
public sealed class TextCharUI : Component
{
    internal float _appearDelay;
    internal GameObject? _rootObj;
    Tween? _appearAnimTwin;
    Action? _appear;

    /// <summary>What the element does as it appears (a pop), set by the scene.</summary>
    internal Action? _appearAnim;

    protected override void Awake() => _rootObj?.SetActive(false);

    protected override void OnEnable()
    {
        _rootObj?.SetActive(false);
        _appearAnimTwin?.Kill();
        _appear ??= Appear;
        _appearAnimTwin = Tweens.DelayedCall(_appearDelay, _appear, GameObject);
    }

    protected override void OnDisable()
    {
        _appearAnimTwin?.Kill();
        _appearAnimTwin = null;
        _rootObj?.SetActive(false);
    }

    void Appear()
    {
        _appearAnimTwin = null;
        _rootObj?.SetActive(true);
        _appearAnim?.Invoke();
    }
}

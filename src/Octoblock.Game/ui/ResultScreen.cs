using Octoblock.Engine;

namespace Octoblock.Game;

/// <summary>
/// A screen that ends a game with one next button. Enter or Space press it as a click would, and the
/// first press locks it, so a second one cannot schedule a second way out.
/// </summary>
public abstract class ResultScreen : UIBaseView
{
    internal UIButton? _btnNext;

    /// <summary>The entrance animation the scene gives the screen.</summary>
    internal Action? _showAnim;

    bool _leaving;

    protected override void Awake()
    {
        if (_btnNext is not null)
            _btnNext.OnClick += OnBtnNextClick;
    }

    protected override void OnShown()
    {
        _leaving = false;
        if (_btnNext is not null)
            _btnNext.Interactable = true;
        _showAnim?.Invoke();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
            _btnNext?.PerformClick();
    }

    public void OnBtnNextClick()
    {
        if (_leaving)
            return;
        _leaving = true;
        if (_btnNext is not null)
            _btnNext.Interactable = false;
        Next();
    }

    /// <summary>Where the next button leads.</summary>
    protected abstract void Next();
}

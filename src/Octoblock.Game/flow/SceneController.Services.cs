using Octoblock.Engine;
using Octoblock.Game.Board;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;

namespace Octoblock.Game.Flow;

/// <summary>The controller's small services: mode and state, tile looks, haptics, camera shake (the drag permission is the flow's).</summary>
public sealed partial class SceneController
{
    /// <summary>
    /// ShakeCamera draws its index with the literal bounds 0 and 3, so a change in length here
    /// needs a change there.
    /// </summary>
    static readonly string[] ShakeTriggers = ["Shake0", "Shake1", "Shake2"];

    /// <summary>The modes this scene may start; the scene's options may add to the built-in two.</summary>
    internal GameModes _modes = new();

    GameModeRules _mode = GameModes.Classic;

    /// <summary>The rules of the game being played; the classic game's until a mode is chosen.</summary>
    public GameModeRules Mode => _mode;

    /// <summary>The mode's id; setting it picks a known mode and leaves an unknown id with an error.</summary>
    public GameMode activeGameMode
    {
        get => _mode.Id;
        set
        {
            if (_modes.Find(value) is { } mode)
                _mode = mode;
            else
                Log.Error("No such game mode: " + value.ToString());
        }
    }

    // A tap for a grab and a drop, a firmer buzz for a clear, the longest for a combo.
    public HapticFeedbackPlayer FeedBack_ShapeDrag = new("ShapeDrag", 0.2f, 0.04f);
    public HapticFeedbackPlayer FeedBack_ShapeDrop = new("ShapeDrop", 0.35f, 0.06f);
    public HapticFeedbackPlayer FeedBack_LineMatch = new("LineMatch", 0.6f, 0.12f);
    public HapticFeedbackPlayer FeedBack_LineMatchCombo = new("LineMatchCombo", 0.9f, 0.2f);

    internal Animator _mainCameraAnimator = null!;
    internal TileLooks _tileLooks = null!;

    GameState _gameState = GameState.Running;
    bool _isMuted;
    bool _isHapticsActive = true;
    bool _isSettingsMenuOpen;

    public GameState GameState => _gameState;
    public bool IsNormalMode => activeGameMode == GameMode.Normal;
    public bool IsComboActive => _mode.ScoresCombos;
    public bool IsMuted => _isMuted;
    public bool IsHapticsActive => _isHapticsActive;

    public void SetIsSettingsMenuOpen(bool isOpen) => _isSettingsMenuOpen = isOpen;

    public bool IsSettingsMenuOpen => _isSettingsMenuOpen;

    /// <summary>
    /// Stored settings are found by these strings, so renaming one loses the player's saved choice.
    /// </summary>
    public const string Key_IsMuted = "IsMuted";
    public const string Key_IsHapticsActive = "IsHapticsActive";

    /// <summary>The settings menu's sound switch, stored at once.</summary>
    public void SetIsMuted(bool isMuted)
    {
        _isMuted = isMuted;
        DataManager.SetBool(Key_IsMuted, isMuted, true);
    }

    /// <summary>The settings menu's haptics switch, stored at once.</summary>
    public void SetIsHapticsActive(bool isActive)
    {
        _isHapticsActive = isActive;
        DataManager.SetBool(Key_IsHapticsActive, isActive, true);
    }

    public void PlayHaptics(HapticsType hapticsType)
    {
        if (!_isHapticsActive)
            return;
        // GemCollected shares the line match player; an unlisted type gives null and plays
        // nothing.
        var player = hapticsType switch
        {
            HapticsType.ShapeDrag => FeedBack_ShapeDrag,
            HapticsType.ShapeDrop => FeedBack_ShapeDrop,
            HapticsType.LineMatch or HapticsType.GemCollected => FeedBack_LineMatch,
            HapticsType.LineMatchCombo => FeedBack_LineMatchCombo,
            _ => null,
        };
        player?.PlayFeedbacks();
    }

    /// <summary>One of the camera's three shakes, drawn at random.</summary>
    public void ShakeCamera() => _mainCameraAnimator.SetTrigger(ShakeTriggers[Rng.Cosmetic.Range(0, 3)]);

    public Sprite GetTileSprite(TileType type) => _tileLooks!.GetSprite(type);

    public Color GetTileColor(TileType type) => _tileLooks!.GetFace(type);

    public Color GetTileOutlineColor(TileType type) => _tileLooks!.GetOutline(type);

    public Color GetTileShineColor(TileType type) => _tileLooks!.GetShine(type);
}

using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.Audio;
using Octoblock.Game.Model;
using Octoblock.Game.Modes;
using Octoblock.Game.Services;

namespace Octoblock.Game.Board;

/// <summary>Placing a shape, clearing full lines, the combo and the praise that goes with a clear.</summary>
public sealed partial class Grid
{
    readonly List<LineMatchWord> _ultimateComboWords = [];
    readonly List<LineMatchWord> _shuffledUltimateComboWords = [];
    readonly List<Tile> _collected = [];
    bool _wasLastAbsorbedShapeAMatch;
    // Multiplier, remaining chances and word position, moved on by the shared line-clear rules.
    ComboCounter _combo;
    int _lastUltimateComboWordShuffleIndex = 1000;

    public bool WasLastAbsorbedShapeAMatch => _wasLastAbsorbedShapeAMatch;
    public bool IsComboOnGoing => _combo.IsComboOnGoing;
    public int CurComboMultiplier => _combo.Multiplier;
    public int CurComboRemainingChance => _combo.RemainingChances;
    public int CurWordInfoIndex => _combo.WordIndex;

    /// <summary>The game around the board, handed in by the scene; a board on its own plays the classic rules.</summary>
    internal IBoardHost? _host;

    /// <summary>Where the combo shows, handed in by the scene.</summary>
    internal IComboView? _comboView;

    GameModeRules Mode => _host?.Mode ?? GameModes.Classic;

    /// <summary>Places the shape with its origin cell at <paramref name="index"/>, or refuses it and changes nothing.</summary>
    public bool TryAbsorbShape(Shape shape, BoardIndex index)
    {
        if (!ValidateShapeOnGrid(shape, index))
            return false;
        var p = GetIndexByPos(shape.Transform.Position);
        foreach (var pair in shape.IndexTilePairs)
        {
            var holder = GetTileHolderByIndex(p + pair.index);
            if (holder is null)
                continue;
            Tweens.Move(pair.tile.Transform, holder.Transform.Position, _shapeAbsorbMoveTweenDuration, Ease.OutQuart);
            // Registered at once, so the cell counts as taken before the tile arrives.
            AbsorbTileByHolder(pair.tile, holder);
        }
        ScoreManager.IncreaseCurrentScore(shape.IndexTilePairs.Count);
        _host?.TryShowInGameNewHighScore();
        shape.SetAbsorbed();
        var matched = CheckAllLinesForCombination(shape);
        if (matched)
        {
            var m = _combo.Multiplier;
            var pitch = GetLineMatchPitch(m);
            if (m >= 2)
            {
                _host?.PlayHaptics(HapticsType.LineMatchCombo);
                SoundSystem.Play(SoundKeys.Combo, pitch);
            }
            else
            {
                _host?.PlayHaptics(HapticsType.LineMatch);
            }
            SoundSystem.Play(SoundKeys.LineMatch, pitch);
        }
        else
        {
            // The drop sound comes from the drag controller.
            _host?.PlayHaptics(HapticsType.ShapeDrop);
        }
        _host?.SetShapeAbsorbed(shape);
        return true;
    }

    /// <summary>Pitch of the clear sounds: rises 0.2 per multiplier step above 2, between 1 and 4.</summary>
    public static float GetLineMatchPitch(int comboMultiplier) => Math.Clamp(1f + 0.2f * (comboMultiplier - 2), 1f, 4f);

    /// <summary>Clears and scores every full row and column by the shared line-clear rules; true if there was any.</summary>
    public bool CheckAllLinesForCombination(Shape lastCollectedShape)
    {
        var mode = Mode;
        var normal = mode.ScoresCombos;
        var m = _combo.Multiplier;
        var cells = GetOccupancyMask();
        var clear = mode.ResolvePlacement(ref cells, ref _combo, ScorePerLineMatch);
        var n = clear.Lines;
        if (normal && n > 0)
            _comboView?.SetComboText(_combo.Multiplier);
        if (normal)
            ShowComboLife(clear.Chances);
        if (n > 0)
        {
            var pos = PopupPlacement.OverLines(Transform.Position, _size, clear.Rows, clear.Cols);
            var popupDelay = 0f;
            if (n + m >= 2 && normal)
            {
                Tweens.DelayedCall(_comboPopupShowDelay, () => ShowComboPopup(pos), GameObject);
                Tweens.DelayedCall(0.1f, ShakeCamera, GameObject);
                popupDelay = _comboPopupDuration;
            }
            var pending = new PendingLineScore(clear.LineScore);
            _pendingLineScores.Add(pending);
            Tweens.DelayedCall(popupDelay + _scorePopupDuration, () => RunScorePopupStep(pos, pending, n), GameObject);
        }
        _wasLastAbsorbedShapeAMatch = n > 0;

        var finalType = lastCollectedShape.IndexTilePairs.Count > 0 ? lastCollectedShape.IndexTilePairs[0].tile.type : TileType.Red;
        var shine = _host?.GetTileShineColor(finalType) ?? Color.White;
        var collected = _collected;
        collected.Clear();
        // Rows, then columns: the order the effects and the collected tiles have always come in.
        for (var line = 0; line < 16; line++)
        {
            var isRow = line < 8;
            var at = line & 7;
            if (((isRow ? clear.Rows : clear.Cols) & (1 << at)) == 0)
                continue;
            CreateLineMatchEffect(isRow, at, shine);
            var length = isRow ? _size.x : _size.y;
            for (var k = 0; k < length; k++)
                if (CollectTile(isRow ? new BoardIndex(k, at) : new BoardIndex(at, k), CollectStep(length, k) * _tileCollectDelayBetween, finalType) is { } t)
                    collected.Add(t);
        }
        if (n >= BigClearEffect.MinLines && bigClearEffectTemplate is not null)
            bigClearEffectTemplate.Instantiate(PopupPlacement.OverLines(Transform.Position, _size, clear.Rows, clear.Cols), 0f).Play(shine, n);
        if (n > 0)
        {
            TilesCollected?.Invoke(collected, clear.LineScore);
            LinesCleared?.Invoke(n, _combo.Multiplier);
        }
        return n > 0;
    }

    // A line empties from its middle outwards: 3, 2, 1, 0, 0, 1, 2, 3 steps on an 8-long line.
    static int CollectStep(int length, int k) => (int)MathF.Abs((length - 1) / 2f - k);

    void ShowComboPopup(Vector3 pos)
    {
        if (comboPopupTemplate is null)
            return;
        var popup = comboPopupTemplate.Instantiate(pos, 0f);
        popup.Init(_combo.Multiplier);
    }

    void ShakeCamera() => _host?.ShakeCamera();

    void RunScorePopupStep(Vector3 pos, PendingLineScore pending, int lines)
    {
        var score = pending.Score;
        if (_pendingLineScores.Remove(pending))
        {
            ScoreManager.IncreaseCurrentScore(score);
            _host?.TryShowInGameNewHighScore();
        }
        if (lineMatchScoreTemplate is null)
            return;
        var popup = lineMatchScoreTemplate.Instantiate(pos, 0f);
        var infos = popup.WordInfos;
        var i = _combo.WordIndex;
        LineMatchWord word;
        if (i <= 8)
        {
            word = infos.Count > i ? infos[i].word : LineMatchWord.None;
        }
        else
        {
            if (_ultimateComboWords.Count == 0)
                for (var k = 9; k < infos.Count; k++)
                    _ultimateComboWords.Add(infos[k].word);
            word = GetUltimateComboWordFromShuffle();
        }
        popup.IsBigClear = lines >= BigClearEffect.MinLines;
        popup.Init(score, word);
        _combo.TakeWordIndex(infos.Count);
    }

    // A clear's score waits for its popup; the game may need it sooner (see LandPendingLineScores).
    sealed class PendingLineScore(int score)
    {
        public readonly int Score = score;
    }

    readonly List<PendingLineScore> _pendingLineScores = [];

    /// <summary>Whether a clear's score is still on its way to the score keeper.</summary>
    public bool HasPendingLineScores => _pendingLineScores.Count > 0;

    /// <summary>
    /// Adds now, in the order of their clears, the scores still waiting for their popups; the popups
    /// still come, without adding again. A game is judged on the score its board earned.
    /// </summary>
    public void LandPendingLineScores()
    {
        while (_pendingLineScores.Count > 0)
        {
            var pending = _pendingLineScores[0];
            _pendingLineScores.RemoveAt(0);
            ScoreManager.IncreaseCurrentScore(pending.Score);
            _host?.TryShowInGameNewHighScore();
        }
    }

    /// <summary>Adventure score of a clear by the number of lines.</summary>
    public static int GetComboForAdvantureMode(int numOfMatchedLines) => LineClearRules.GetComboForAdvantureMode(numOfMatchedLines);

    public void IncreaseComboMultiplier(int val)
    {
        if (!Mode.ScoresCombos)
            return;
        _comboView?.SetComboText(_combo.IncreaseComboMultiplier(val));
    }

    public void SetComboChanceMax()
    {
        if (!Mode.ScoresCombos)
            return;
        ShowComboLife(_combo.SetComboChanceMax(ComboMaxRemainingChances));
    }

    public void DecreaseComboChance()
    {
        if (!Mode.ScoresCombos)
            return;
        ShowComboLife(_combo.DecreaseComboChance());
    }

    /// <summary>The board's position is over (a new step or game replaces it): its clears' popups go with it.</summary>
    public void EndPopups() => PopupStack.YieldAll(GameObject.Runtime);

    /// <summary>Ends any combo without a clear: a new game starts with none.</summary>
    public void ResetCombo()
    {
        _combo = default;
        _comboView?.SetComboText(_combo.Multiplier);
    }

    void ShowComboLife(ComboChanceChange change)
    {
        if (change.ShowComboLife)
            _comboView?.SetComboLife(change.RemainingChances);
    }

    /// <summary>The next word of the shuffled pool; every pass shows each word once, in a new order.</summary>
    public LineMatchWord GetUltimateComboWordFromShuffle()
    {
        _lastUltimateComboWordShuffleIndex++;
        if (_lastUltimateComboWordShuffleIndex >= _ultimateComboWords.Count)
        {
            _lastUltimateComboWordShuffleIndex = 0;
            _shuffledUltimateComboWords.Clear();
            var copy = new List<LineMatchWord>(_ultimateComboWords);
            while (copy.Count > 0)
            {
                var k = Rng.Cosmetic.Range(0, copy.Count);
                _shuffledUltimateComboWords.Add(copy[k]);
                copy.RemoveAt(k);
            }
        }
        return _shuffledUltimateComboWords.Count == 0 ? LineMatchWord.None : _shuffledUltimateComboWords[_lastUltimateComboWordShuffleIndex];
    }

    /// <summary>Empties a cell: its tile takes the clear's colour and goes after <paramref name="delay"/>.</summary>
    public Tile? CollectTile(BoardIndex index, float delay, TileType finalTypeForColor)
    {
        var holder = GetTileHolderByIndex(index);
        if (holder?.CurrentTile is not { } t)
            return null;
        t.SetCollected(finalTypeForColor, delay);
        holder.SetCurrentTile(null);
        return t;
    }

    /// <summary>The flash along a cleared row (rotated a quarter turn) or column.</summary>
    public void CreateLineMatchEffect(bool isRow, int index, Color color)
    {
        if (lineMatchEffectTemplate is null)
            return;
        var fx = lineMatchEffectTemplate.Instantiate(Transform.Position, isRow ? -90f : 0f);
        fx.SetColor(color);
        fx.Transform.Position += isRow ? new Vector3(0f, index + 1, 0f) : new Vector3(index, 0f, 0f);
    }

    /// <summary>Words of the pool in list order (tests read it).</summary>
    internal IReadOnlyList<LineMatchWord> UltimateComboWords => _ultimateComboWords;
}

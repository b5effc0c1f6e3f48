using System.Numerics;
using DUN;
using Stage;
using VARNEEngine;

/// <summary>
/// The profit icon on a commercial building: from a quarter of the profit cycle on it shows in one stage
/// per further quarter how far the cycle has come, green when every job is filled and red otherwise.
/// Hidden with its tile, and never tappable while invisible. Its presence also tells the tile icon that
/// the profit icon follows the tile's hidden state itself.
/// </summary>
public class CashProfitIcon : Component
{
    /// <summary>The share of the cycle, in percent, from which the icon shows.</summary>
    public const int MinPercentageForProfit = 25;

    public Sprite[] _greenCashSprites = [];
    public Sprite[] _redCashSprites = [];

    SpriteRenderer? _spriteRenderer;
    BoxCollider2D? _boxCollider;
    DUNCommercialBuilding? _pairedBuilding;
    GridTile? _gridTile;
    bool _isHidden;
    bool _looping;

    /// <summary>The stage shown last, or -1 while the icon is invisible.</summary>
    public int Stage { get; private set; } = -1;

    public bool IconVisible => _spriteRenderer != null && _spriteRenderer.Enabled;

    /// <summary>The stage of a cycle percentage: 25-49 the first, 50-74 the second, 75-99 the third, 100 the fourth.</summary>
    public static int StageIndex(int percentage) => percentage < MinPercentageForProfit ? 0 : (percentage / 25) - 1;

    public static bool ShowsAt(int percentage, bool hidden) => percentage >= MinPercentageForProfit && !hidden;

    /// <summary>The stage's sprite, or the last one of a shorter set; none for an empty set.</summary>
    public static Sprite? CashSprite(Sprite[] sprites, int index)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        if (sprites.Length == 0)
            return null;
        return sprites[Math.Clamp(index, 0, sprites.Length - 1)];
    }

    protected override void OnStarted()
    {
        _pairedBuilding = SceneObject.GetComponentInParent<DUNCommercialBuilding>();
        _spriteRenderer = GetComponent<SpriteRenderer>() ?? SceneObject.AddComponent<SpriteRenderer>();
        _boxCollider = GetComponent<BoxCollider2D>();
        if (_greenCashSprites.Length == 0)
            _greenCashSprites = [.. Enumerable.Range(0, BuildingArt.ProfitStages).Select(i => BuildingArt.SpriteOf(BuildingArt.ProfitStage(i, true)))];
        if (_redCashSprites.Length == 0)
            _redCashSprites = [.. Enumerable.Range(0, BuildingArt.ProfitStages).Select(i => BuildingArt.SpriteOf(BuildingArt.ProfitStage(i, false)))];
        _gridTile = _pairedBuilding?.tile;
        if (_gridTile != null)
        {
            _isHidden = _gridTile.Hidden;
            _gridTile.HiddenEvent += HandleHiddenEvent;
        }
        _looping = true;
        UpdateIcon();
        InvokeRepeating(nameof(UpdateIcon), 1f, 1f);
    }

    protected override void OnDestroyed()
    {
        if (_gridTile != null)
            _gridTile.HiddenEvent -= HandleHiddenEvent;
        StopUpdateIconRoutine();
    }

    public void StopUpdateIconRoutine()
    {
        if (!_looping)
            return;
        _looping = false;
        CancelInvoke(nameof(UpdateIcon));
    }

    public void HandleHiddenEvent(bool hidden)
    {
        _isHidden = hidden;
        UpdateIconVisibility(ShowsAt(_pairedBuilding?.ProfitTimePercentage ?? 0, hidden));
    }

    public void UpdateIconVisibility(bool v)
    {
        if (_spriteRenderer != null)
            _spriteRenderer.Enabled = v;
        if (_boxCollider != null)
            _boxCollider.Enabled = v;
        if (!v)
            Stage = -1;
    }

    /// <summary>Once a second: the stage and colour of the building's cycle now.</summary>
    public void UpdateIcon()
    {
        int p = _pairedBuilding?.ProfitTimePercentage ?? 0;
        bool visible = ShowsAt(p, _isHidden);
        UpdateIconVisibility(visible);
        int index = StageIndex(p);
        bool maxed = _pairedBuilding?.IsProfitPotentialMaxed ?? false;
        if (_spriteRenderer != null)
        {
            _spriteRenderer.Sprite = CashSprite(maxed ? _greenCashSprites : _redCashSprites, index);
            // One picture for every stage: the stage shows in its size and the jobs in its tint.
            bool shared = ReferenceEquals(_greenCashSprites, _redCashSprites) || _greenCashSprites.Length < 4;
            if (shared)
            {
                float s = 0.7f + (0.1f * Math.Clamp(index, 0, 3));
                Transform.LocalScale = new Vector3(s, s, 1f);
                _spriteRenderer.Color = maxed ? new Color(0.75f, 1f, 0.75f, 1f) : new Color(1f, 0.7f, 0.7f, 1f);
            }
        }
        if (visible)
            Stage = index;
    }
}

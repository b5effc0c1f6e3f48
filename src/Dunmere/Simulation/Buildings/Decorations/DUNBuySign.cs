using System.Globalization;
using System.Numerics;
using Stage;
using VARNEEngine;

/// <summary>
/// The sign on a land block that can be bought. When the block's land holds an unlock building the sign
/// carries a treasure chest: buying the block leaves the chest behind, its gold counted as unprocessed at
/// once (so it survives a quit) and paid when the chest is tapped or after 15 s.
/// </summary>
public class DUNBuySign : Component
{
    public const double ChestSeconds = 15.0;

    public SceneObject? chestGO;
    public SpriteRenderer? sign;
    public SpriteRenderer? chest;
    public GridTile? tile;
    bool _haveChest;

    public bool HasChest => _haveChest;

    protected override void OnCreated()
    {
        tile ??= GetComponent<GridTile>();
    }

    public void EnableChest()
    {
        chestGO?.SetActive(true);
        _haveChest = true;
    }

    /// <summary>The block was bought: the chest, when there is one, pays its gold.</summary>
    public void Buy(DUNEnums.PlingType kind, string currency, decimal amount)
    {
        if (!_haveChest)
            return;
        if (DUNGameState.InstanceIfAvailable is { } state)
            state.UnprocessedChestGold += amount;
        if (sign != null)
            sign.Enabled = false;
        Action collect = CollectAction(kind, currency, amount, chestGO);
        BoxCollider2D? collider = chestGO?.GetComponent<BoxCollider2D>();
        if (chestGO == null || collider == null)
        {
            collect();
            return;
        }
        // The chest outlives the sign, which is taken down right after the purchase.
        chestGO.Transform.SetParent(Transform.Parent);
        collider.Enabled = true;
        VARNEEngine.Timer? timer = null;
        Clickable click = Clickable.Instance(chestGO);
        bool done = false;
        void Once()
        {
            if (done)
                return;
            done = true;
            collider.Enabled = false;
            timer?.Cancel();
            collect();
        }
        void OnTap(SceneObject target) => Once();
        click.OnClickEvent += OnTap;
        timer = TimerManager.InstanceIfAvailable?.CreateClockTimer(WallClock.UtcNow.AddSeconds(ChestSeconds), Once);
    }

    /// <summary>Pays the chest's amount out of the unprocessed chest gold, shows a pling, and removes the chest.</summary>
    public static Action CollectAction(DUNEnums.PlingType kind, string currency, decimal amount, SceneObject? chestObject) => () =>
    {
        if (amount > 0m && DUNGameState.InstanceIfAvailable is { } state)
        {
            state.UnprocessedChestGold -= amount;
            state.EarnCurrencies(new Currencies(currency, amount));
            if (chestObject != null && IconManager.InstanceIfAvailable is { } icons && chestObject.GetComponent<SpriteRenderer>() is { } renderer)
            {
                Bounds b = renderer.Bounds;
                icons.Show(kind, amount.ToString("0", CultureInfo.InvariantCulture), new Vector3(b.Center.X, b.Center.Y + (b.Size.Y * 0.5f), b.Center.Z));
            }
        }
        if (chestObject != null)
            SceneObject.Destroy(chestObject);
    };

    public void OnGridTileStatusChanged(DUNEnums.Status oldStatus)
    {
        if (chest != null && sign != null)
            chest.SortingOrder = sign.SortingOrder + 1;
    }
}

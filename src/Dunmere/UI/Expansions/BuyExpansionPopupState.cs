using Stage;
using VARNEEngine;

/// <summary>The buy-expansion popup: the block offered, whose price it shows in cash and in gold, and its purchase in either.</summary>
public class BuyExpansionPopupState : PopupBaseState
{
    DUNExpansions.ExpansionBlock? _block;

    /// <summary>The block offered; its price is taken when it is set.</summary>
    public DUNExpansions.ExpansionBlock? Block
    {
        get => _block;
        set
        {
            _block = value;
            if (value == null)
            {
                Log.Warning("ExpansionBlock is null");
                return;
            }
            Price = value.Price;
            (View as BuyExpansionPopupView)?.SetPrice(Price);
        }
    }

    public Currencies Price { get; private set; } = new();

    public DUNExpansions? expansions;

    /// <inheritdoc/>
    public override void Enter(State? oldState)
    {
        base.Enter(oldState);
        expansions = global::Dunmere.Current?.expansions;
    }

    /// <summary>Pays the block in one currency once the popup has closed, and unlocks it when paid.</summary>
    public void BuyWith(string currency)
    {
        if (_block == null)
        {
            Log.Warning("Buying unknown block, buying will be cancelled");
            return;
        }
        if (IsometricIsland.Current == null)
        {
            Log.Error("Cannot find island object, buying will be cancelled");
            return;
        }
        if (DUNGameState.InstanceIfAvailable is not { } state)
        {
            Log.Error("Game state is not known, buying will be cancelled");
            return;
        }
        DUNExpansions.ExpansionBlock block = _block;
        // The open island's land, or (on an island without a controller) the land the block belongs to.
        DUNExpansions land = expansions ?? block.Owner;
        var amount = new Currencies(currency, Price.GetValue(currency));
        ClosePopup(() => state.SpendCurrencies(amount, false, (success, spent) =>
        {
            if (!success)
                return;
            land.UnlockBlock(block, amount);
            if (DUNGameStats.InstanceIfAvailable is not { } stats)
                return;
            stats.AddNumberOfExpansionsPurchased(1);
            decimal gold = spent?.GetValue(DUNGameState.GoldCurrency) ?? 0m;
            if (gold > 0m)
            {
                stats.AddNumberOfExpansionsPurchasedWithGold(1);
                DUN.Analytics.SpendVirtualCurrency("Gold", "expansion", (long)gold);
            }
        }), true, false);
    }
}

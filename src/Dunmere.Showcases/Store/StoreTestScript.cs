using System.Globalization;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>
/// The store test scenes' stand-in for the shop: buttons that buy a gold pack, a cash pack and a store
/// crane through the purchase handler, and a line with the balance and the cranes, as the shop popup
/// (which comes later) will offer them. The store is the game's, over the device's store; the payments
/// an earlier run left are delivered when the scene starts.
/// </summary>
public sealed class StoreTestScript : Component
{
    public const string GoldPack = "pack_gold_small";
    public const string CashPack = "pack_cash_small";
    public const string StoreCrane = "crane_store_1";

    Label? _balance;

    public GameUIBuilder? Ui { get; set; }

    public IAPStore? Store { get; private set; }

    public PurchaseHandler? Handler { get; private set; }

    /// <summary>What the last purchase's caller heard: true granted, false ended without a grant, null none yet.</summary>
    public bool? LastCollected { get; private set; }

    public decimal Gold => DUNGameState.InstanceIfAvailable?.Balance.GetValue(DUNGameState.GoldCurrency) ?? 0m;

    public void Buy(string identifier)
    {
        if (Store?.FindProduct(identifier) is KORALStoreProduct product)
            Handler!.InitiatePurchase(product, ok => LastCollected = ok);
    }

    protected override void OnCreated()
    {
        GameManagers.Ensure(GameManagerSet.Clocks | GameManagerSet.Timers | GameManagerSet.GameState | GameManagerSet.Cranes);
        Store = new IAPStore(null, d => new KORALStoreProduct(d), DUNStoreManager.DeviceStore);
        Handler = SceneObject.AddComponent<PurchaseHandler>();
        Handler.Consumer = new IAPShopProductConsumer();
        Handler.Init(Store);
        if (Ui != null)
            BuildButtons(Ui);
    }

    protected override void OnStarted()
    {
        // The interface takes its first frame to enter the HUD; a delivered purchase's popup must come after.
        StartRoutine(DeliverWhenReady());
    }

    System.Collections.IEnumerator DeliverWhenReady()
    {
        while (Ui != null && Ui.Fsm.CurrentState is not HUDState)
            yield return null;
        Store!.DeliverPendingPurchases();
    }

    protected override void OnUpdate()
    {
        if (_balance == null)
            return;
        DUNGameState? state = DUNGameState.InstanceIfAvailable;
        string text = string.Format(CultureInfo.CurrentCulture, "{0}   ·   {1}: {2}",
            DUNUtilities.LocalizedString(state?.Balance.Round() ?? new VARNEEngine.Currencies()),
            "cranes", DUNBuilderManager.InstanceIfAvailable?.MaxBuildCount ?? 0);
        if (_balance.Text != text)
            PopupKit.SetText(_balance, text);
    }

    void BuildButtons(GameUIBuilder ui)
    {
        Transform hud = ui.Hud.View!.Transform;
        hud.SceneObject.AddComponent<Panel>();
        float top = (ui.Root.Size.Y / 2f) - 60f;
        _balance = PopupKit.Text("balance", hud, 0, top, 30, UITheme.TextLightColor, 900, 50, 2, bold: true, outline: UITheme.OutlineColor);
        float y = top - 90f;
        foreach ((string name, string identifier, string color) in new[] { ("buy gold", GoldPack, "yellow"), ("buy cash", CashPack, "green"), ("buy crane", StoreCrane, "blue") })
        {
            StoreProduct? product = Store!.FindProduct(identifier);
            Button button = PopupKit.Button(name, hud, color, 0, y, 420, 1, () => Buy(identifier));
            string title = product?.Title is { Length: > 0 } t ? t : identifier;
            PopupKit.SetText(PopupKit.LabelOf(button)!, title + "  " + (product?.FormattedPrice ?? string.Empty));
            y -= UITheme.ButtonHeight + UITheme.Spacing;
        }
    }
}

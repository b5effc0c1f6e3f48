using Device.Store;
using DUN;
using Stage;
using VARNE.Storage;

/// <summary>
/// The store in a process of its own, over the game's storage and the desktop store's payments file in
/// one data folder: delivers the payments an earlier run left, confirming each success popup as a player
/// would, prints "start gold N", and then (unless only checking) buys gold packs and confirms them until
/// killed, at most half as many as the store's history keeps.
/// </summary>
internal static class PurchaseChild
{
    public const string Product = "pack_gold_small";

    public static int Run(string dataFolder, bool buy)
    {
        Log.WriteToConsole = false;
        Storage.UseDataFolder(dataFolder);
        var backend = new HeadlessBackend(0.1);
        using var host = new Host(backend);
        host.Start();
        GameManagers.Ensure(GameManagerSet.Clocks | GameManagerSet.Timers | GameManagerSet.GameState);
        GameUIBuilder ui = GameUIBuilder.Build();
        var device = new DesktopStore(new ScriptedStoreDialog(), dataFolder);
        var store = new IAPStore(null, d => new KORALStoreProduct(d), device);
        PurchaseHandler handler = new SceneObject("Purchases").AddComponent<PurchaseHandler>();
        handler.Consumer = new IAPShopProductConsumer();
        handler.Init(store);
        backend.Step(2);
        TextWriter output = Console.Out;

        store.DeliverPendingPurchases();
        for (int frame = 0; frame < 10_000 && handler.Confirming != null; frame++)
            Step(backend, ui, handler);
        output.WriteLine("start gold " + Gold().ToString(System.Globalization.CultureInfo.InvariantCulture));
        output.Flush();
        if (!buy)
            return handler.Confirming == null ? 0 : 1;

        var product = (KORALStoreProduct)store.FindProduct(Product)!;
        // The test counts the payments in the store's history after each kill, which keeps only the newest
        // finished ones: a run buys no more than half of those, then waits for its kill.
        int bought = 0;
        while (true)
        {
            if (!handler.IsPurchasing && handler.Confirming == null && bought < DesktopStore.MaxFinished / 2)
            {
                bought++;
                handler.InitiatePurchase(product, ok => output.WriteLine(ok ? "granted" : "failed"));
            }
            Step(backend, ui, handler);
        }
    }

    static void Step(HeadlessBackend backend, GameUIBuilder ui, PurchaseHandler handler)
    {
        if (handler.Confirming != null && ui.Fsm.CurrentState is GenericPopupState popup && popup.GreenAction != null)
            popup.GreenButton();
        backend.Step();
    }

    static decimal Gold() => DUNGameState.Instance!.GiftedBalance.GetValue("Gold");
}

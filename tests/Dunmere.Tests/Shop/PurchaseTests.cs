/*
 * Follows a purchase from the handler's waiting popup through the store dialog to the grant, and
 * checks the game and the store against each other on the way. A paid purchase stays pending with
 * the store until the player confirms the success popup; then the goods are granted and the
 * payment is consumed. Most tests use ShopRig in the order InitiatePurchase, Settle, Confirm,
 * since Settle lets the steps play out and Confirm closes the popup. rig.Device shows the store's
 * side, with its pending payments, refunds and history, and rig.State the player's. Other tests
 * break the path by cancelling, losing the dialog, failing the save or starting again.
 */
using Device.Store;
using DUN;
using Stage;

namespace DunmereTests.Shop;

public sealed class PurchaseTests
{
    [Fact]
    public void A_gold_pack_is_granted_counted_and_saved_only_when_the_player_closes_the_success_popup()
    {
        using var rig = new ShopRig(StoreDialogAnswer.Buy);
        bool? collected = null;
        // Read beforehand because the later check is relative to it.
        int purchases = rig.State.stats!.NumberOfIAPsPurchased;

        rig.Handler.InitiatePurchase(rig.Product("pack_gold_small"), ok => collected = ok);
        Assert.Equal(Localization.GetText("social_loading"), rig.Popup?.Body);
        // The player cannot close the waiting popup, and one critical process is counted from here
        // until the grant is done.
        Assert.False(rig.Popup!.Dismissable);
        Assert.Equal(1, rig.Restarter.CriticalProcessCount);
        rig.Settle();

        // Paid and not yet granted: a restart would drop the success popup.
        Assert.Equal(1, rig.Restarter.CriticalProcessCount);
        Assert.Equal(Localization.GetText("build_purchase_succeeded_title"), rig.Popup?.Title);
        // The expected body uses the game's own texts, its currency formatting and the current
        // culture, so the check does not hang on one language.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("build_purchase_succeeded_message"),
            DUNUtilities.LocalizedString(new VARNEEngine.Currencies("Gold", 50m))), rig.Popup!.Body);
        // Between payment and confirmation the store holds the payment, no gold has arrived, and
        // the caller has heard nothing.
        Assert.Equal(0, rig.Gold);
        Assert.Single(rig.Device.PendingPayments());
        Assert.Null(collected);

        rig.Confirm();

        Assert.Equal(50, rig.Gold);
        // The gold is also entered in the gifted balance, which must grow by the same 50.
        Assert.Equal(50, rig.State.GiftedBalance.GetValue("Gold"));
        Assert.Equal(purchases + 1, rig.State.stats!.NumberOfIAPsPurchased);
        Assert.Equal(1, rig.State.stats!.NumberOfGoldPackagesBought);
        Assert.True(collected);
        Assert.Equal(0, rig.Restarter.CriticalProcessCount);
        Assert.Empty(rig.Device.PendingPayments());
        Assert.Contains("IAP handled, purchases marked as consumed.", rig.City.Log.Of(LogType.Log));
        // Comparing the whole filtered list fixes the order and rules out further iap_ events.
        Assert.Equal(["iap_payment_initated", "iap_payment_confirmed"], rig.City.Events.Where(e => e.StartsWith("iap_", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(StoreDialogAnswer.Cancel)]
    [InlineData(StoreDialogAnswer.Decline)]
    public void A_purchase_that_ends_without_payment_closes_the_waiting_popup_and_tells_the_caller(StoreDialogAnswer answer)
    {
        using var rig = new ShopRig(answer);
        bool? collected = null;

        rig.Handler.InitiatePurchase(rig.Product("pack_gold_small"), ok => collected = ok);
        rig.Settle();

        // Assert.False fails on null, so this also proves that the callback ran.
        Assert.False(collected);
        Assert.IsType<HUDState>(rig.Ui.Fsm.CurrentState);
        Assert.False(rig.Handler.IsPurchasing);
        Assert.Equal(0, rig.Restarter.CriticalProcessCount);
        Assert.Empty(rig.Device.PendingPayments());
        Assert.Equal(0, rig.Gold);
    }

    [Fact]
    public void A_store_dialog_taken_away_by_a_scene_change_ends_its_purchase_and_the_store_sells_again()
    {
        using var rig = new ShopRig();
        var dialog = new WindowStoreDialog();
        // This dialog is not scripted, so it stays open until something ends it.
        rig.Device.Dialog = dialog;
        bool? first = null;
        rig.Handler.InitiatePurchase(rig.Product("pack_gold_small"), ok => first = ok);
        Assert.True(dialog.IsOpen);

        // What unloading the scene under it does to the dialog.
        SceneObject.Destroy(SceneObject.Find(WindowStoreDialog.ObjectName));
        rig.Settle();

        Assert.False(first);
        // Both the handler and the device keep a purchasing state, and both must be released
        // before another purchase can start.
        Assert.False(rig.Handler.IsPurchasing || rig.Device.IsPurchasing);
        Assert.Empty(rig.Device.PendingPayments());
        // A second start is the real proof of release: with either side still busy, the dialog
        // would not open again.
        rig.Handler.InitiatePurchase(rig.Product("pack_gold_small"), null);
        Assert.True(dialog.IsOpen);
        Assert.DoesNotContain("Purchase failed, Another purchase is still pending.", rig.City.Log.Of(LogType.Error));
        Assert.Empty(rig.City.Log.Of(LogType.Exception));
    }

    [Fact]
    public void A_second_purchase_while_one_runs_is_refused_and_its_callback_never_kept()
    {
        // Never leaves the dialog unanswered, which keeps the first purchase running while the
        // second is tried.
        using var rig = new ShopRig(StoreDialogAnswer.Never);
        bool? second = null;
        rig.Handler.InitiatePurchase(rig.Product("pack_gold_small"), null);

        rig.Handler.InitiatePurchase(rig.Product("pack_gold_large"), ok => second = ok);
        rig.Dialog.AnswerOpen(StoreDialogAnswer.Buy);
        rig.Settle();
        rig.Confirm();

        Assert.Contains("Purchase failed, Another purchase is still pending.", rig.City.Log.Of(LogType.Error));
        Assert.Equal(["pack_gold_small"], rig.Dialog.Shown);
        // Null means the second callback was neither called with a refusal nor run when the first
        // purchase succeeded.
        Assert.Null(second);
        Assert.Equal(50, rig.Gold);
    }

    [Fact]
    public void A_store_crane_shows_the_count_after_the_grant_and_adds_a_store_bought_crane()
    {
        using var rig = new ShopRig(StoreDialogAnswer.Buy);
        int before = rig.Cranes.MaxBuildCount;

        rig.Handler.InitiatePurchase(rig.Product("crane_store_1"), null);
        rig.Settle();
        // The popup appears before the crane is added, so it has to show the current maximum plus
        // one.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("crane_purchased"), before + 1), rig.Popup!.Body);
        rig.Confirm();

        Assert.Equal(before + 1, rig.Cranes.MaxBuildCount);
        Assert.Equal(1, rig.Cranes.IapCraneCount);
    }

    [Fact]
    public void Without_the_crane_manager_a_store_crane_shows_no_guessed_count_and_stays_with_the_store()
    {
        using var rig = new ShopRig(StoreDialogAnswer.Buy);
        // Settle follows so that the manager is really gone before the purchase starts.
        SceneObject.Destroy(rig.Cranes.SceneObject);
        rig.Settle();

        rig.Handler.InitiatePurchase(rig.Product("crane_store_1"), null);
        rig.Settle();
        // With no manager to give a count, the general success title serves as the body.
        Assert.Equal(Localization.GetText("build_purchase_succeeded_title"), rig.Popup!.Body);
        rig.Confirm();

        Assert.Contains("Failed to consume 'crane_store_1'", rig.City.Log.Of(LogType.Error));
        // The grant failed, so the payment is not consumed and the purchase is not counted. The
        // store can deliver it again later.
        Assert.Single(rig.Device.PendingPayments());
        Assert.Equal(0, rig.State.stats!.NumberOfIAPsPurchased);
    }

    /// <summary>
    /// The categories fail at different steps: "pack" is recognised but nothing can grant it, while
    /// a missing category and "gift" both count as Unknown and already lack a success popup.
    /// </summary>
    [Theory]
    [InlineData("pack", "Missing product consumer for product category 'Packs'")]
    [InlineData(null, "Missing PurchaseSuccessPopup for category 'Unknown' of 'odd'")]
    [InlineData("gift", "Missing PurchaseSuccessPopup for category 'Unknown' of 'odd'")]
    public void A_product_the_game_cannot_grant_is_refunded_with_an_error_popup_and_never_delivered_again(string? category, string error)
    {
        using var rig = new ShopRig(StoreDialogAnswer.Buy);
        var properties = new Dictionary<string, object?> { ["gold_value"] = "10" };
        if (category != null)
            properties["category"] = category;
        // The product goes into both the game's catalogue and the store's listing, so it can be
        // paid for like others and only its category stops the grant.
        rig.Store.Catalog.AddOrUpdateProduct(new() { [StoreProduct.IdentifierKey] = "odd", [StoreProduct.PriceKey] = 1m, [StoreProduct.AvailableKey] = true, [StoreProduct.CustomPropertiesKey] = properties });
        rig.Device.SetListing([new StoreListing("odd", "Odd", "", 1m), new StoreListing("pack_gold_small", "Gold", "", 0.99m)]);
        bool? collected = null;

        rig.Handler.InitiatePurchase(rig.Product("odd"), ok => collected = ok);
        rig.Settle();

        Assert.Contains(error, rig.City.Log.Of(LogType.Error));
        Assert.Equal(Localization.GetText("purchase_not_delivered_title"), rig.Popup?.Title);
        Assert.False(collected);
        // The payment has moved from pending to refunded, which leaves nothing to deliver at a
        // later start.
        Assert.Empty(rig.Device.PendingPayments());
        Assert.Single(rig.Device.Refunds);
        // Confirming the error popup must grant nothing, although the product names a gold_value
        // of 10.
        rig.Confirm();
        Assert.Equal(0, rig.Gold);
        Assert.Equal(0, rig.State.stats!.NumberOfIAPsPurchased);
    }

    [Fact]
    public void At_the_next_start_a_payment_left_open_shows_its_success_popup_again_and_one_already_granted_is_only_consumed()
    {
        using var rig = new ShopRig(StoreDialogAnswer.Buy);
        rig.Handler.InitiatePurchase(rig.Product("pack_gold_small"), null);
        rig.Settle();
        // The transaction id ties this payment to the one the new store reads after the restart.
        string open = Assert.Single(rig.Device.PendingPayments()).TransactionId;
        // A grant saved just before the game ended, the store not yet told.
        PurchaseGrants.Record("granted-before", "pack_gold_large");
        File.AppendAllText(Path.Combine(rig.City.DataFolder, DesktopStore.FileName), "granted-before\tpack_gold_large\t1\n");

        // The next start: the popup and the handler are gone; a new store reads the same payments file.
        rig.Ui.Fsm.SwitchState<HUDState>();
        SceneObject.Destroy(rig.Handler.SceneObject);
        rig.Settle();
        var device = new DesktopStore(rig.Dialog, rig.City.DataFolder);
        var store = new IAPStore(null, d => new KORALStoreProduct(d), device);
        PurchaseHandler handler = new SceneObject("Purchases again").AddComponent<PurchaseHandler>();
        handler.Consumer = rig.Consumer;
        // The handler joins the store before the pending payments are delivered, so that it is
        // there to receive them.
        handler.Init(store);
        store.DeliverPendingPurchases();
        rig.Settle();

        // The payment already granted has been consumed without waiting for the player, and only
        // the open one is left.
        Assert.Equal([open], device.PendingPayments().Select(p => p.TransactionId));
        Assert.Equal(Localization.GetText("build_purchase_succeeded_title"), rig.Popup?.Title);
        // Still zero: the large pack was not granted a second time, and the small one waits for
        // its popup.
        Assert.Equal(0, rig.Gold);
        rig.Confirm();
        Assert.Equal(50, rig.Gold);
        Assert.Empty(device.PendingPayments());
        Assert.True(PurchaseGrants.IsGranted(open));
    }

    [Fact]
    public void A_grant_that_cannot_be_saved_leaves_the_payment_with_the_store_until_a_save_records_it()
    {
        using var rig = new ShopRig(StoreDialogAnswer.Buy);
        rig.Handler.InitiatePurchase(rig.Product("pack_gold_small"), null);
        rig.Settle();
        Dictionary<string, object?> game = VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Game)!.Root;
        // A value the storage cannot save makes every save of the game storage fail while it is
        // there.
        game["unsavable"] = DayOfWeek.Friday;

        rig.Confirm();

        Assert.Contains(rig.City.Log.Of(LogType.Error), m => m.StartsWith("The grant of ", StringComparison.Ordinal));
        StorePayment kept = Assert.Single(rig.Device.PendingPayments());
        // The gold is already in the running game, but the grant is not on disk, so the store
        // keeps the payment.
        Assert.Equal(50, rig.Gold);

        game.Remove("unsavable");
        // The order matters: the save records the grant first, so the delivery that follows finds
        // it and only consumes the payment.
        VARNE.Storage.Storage.SaveAll();
        rig.Store.DeliverPendingPurchases();
        rig.Settle();

        Assert.Empty(rig.Device.PendingPayments());
        Assert.Equal(StorePaymentState.Consumed, rig.Device.History().Single(r => r.Payment == kept).State);
        // Still 50 and not 100, and the HUD state below shows that no second success popup opened.
        Assert.Equal(50, rig.Gold);
        Assert.IsType<HUDState>(rig.Ui.Fsm.CurrentState);
    }

    [Fact]
    public void Without_the_web_service_no_store_is_set_up_and_every_purchase_start_is_refused()
    {
        using var city = new DunmereTests.Simulation.CityFixture();
        DUNStoreManager manager = DUNStoreManager.Create();
        city.Pass(2);

        // The handler exists even without a store, but it was never initialized and so refuses the
        // start with an error.
        manager._purchaseHandler!.InitiatePurchase(new KORALStoreProduct(new() { [StoreProduct.IdentifierKey] = "p" }), null);

        Assert.Null(manager.Store);
        // The full list is compared in order, so another error in the log would fail the test too.
        Assert.Equal(["DUNWebService is null, cannot init IAPStore!", "Cannot initiate Purchase, PurchaseHandler was never initialized."], city.Log.Of(LogType.Error));
        SceneObject.Destroy(manager.SceneObject);
    }
}

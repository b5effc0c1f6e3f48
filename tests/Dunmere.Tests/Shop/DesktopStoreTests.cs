/*
 * Checks the desktop store's purchases and the payments file it keeps in its folder. A scripted
 * dialog supplies the player's answers, and Buy steps the headless run until the purchase calls
 * back. Store() builds a new instance over the same folder on each call, so whatever a second
 * instance reports has been through the file and not merely stayed in memory.
 */
using Device.Store;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;

namespace DunmereTests.Shop;

public sealed class DesktopStoreTests : IDisposable
{
    readonly HeadlessRun _run = new();
    readonly StorageFolder _folder = new();

    public void Dispose()
    {
        _folder.Dispose();
        _run.Dispose();
    }

    /// <summary>
    /// Successive purchases take the answers in order, so a test passes one per dialog it expects;
    /// stores used only to read or settle payments need none.
    /// </summary>
    DesktopStore Store(params StoreDialogAnswer[] answers)
    {
        var store = new DesktopStore(new ScriptedStoreDialog(answers), _folder.Root);
        store.SetListing([new StoreListing("gold", "Bag of Gold", "600 gold", 9.99m), new StoreListing("cash", "Cash", "", 0.99m)]);
        return store;
    }

    StorePurchaseResult Buy(DesktopStore store, string product)
    {
        StorePurchaseResult? result = null;
        store.Purchase(product, r => result = r);
        // The dialog's answer arrives through the callback while frames are stepped, not within
        // Purchase itself.
        _run.StepUntil(() => result != null, 5);
        return result!;
    }

    [Fact]
    public void The_store_reports_its_metadata_for_the_listed_identifiers_only()
    {
        StoreProductMetadata gold = Assert.Single(Store().QueryProducts(["gold", "unknown"]));

        Assert.Equal(new StoreProductMetadata("gold", "Bag of Gold", "600 gold", "USD", "$9.99", 9.99m), gold);
    }

    [Theory]
    [InlineData(StoreDialogAnswer.Buy, StorePurchaseOutcome.Paid, 1)]
    [InlineData(StoreDialogAnswer.Cancel, StorePurchaseOutcome.Cancelled, 0)]
    [InlineData(StoreDialogAnswer.Decline, StorePurchaseOutcome.Declined, 0)]
    public void Each_answer_ends_the_purchase_and_only_a_payment_is_kept(StoreDialogAnswer answer, StorePurchaseOutcome outcome, int kept)
    {
        DesktopStore store = Store(answer);

        StorePurchaseResult result = Buy(store, "gold");

        Assert.Equal(outcome, result.Outcome);
        Assert.False(store.IsPurchasing);
        Assert.Equal(kept, Store().PendingPayments().Count);
        // A different instance reads the payment back, so this equality shows that the file
        // preserves all that the comparison covers.
        if (kept == 1)
            Assert.Equal(result.Payment, Store().PendingPayments()[0]);
        if (outcome == StorePurchaseOutcome.Declined)
            Assert.Contains("no real money", result.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_purchase_or_an_unlisted_product_is_refused_at_once()
    {
        // Never leaves the first purchase open, which is why the store is still purchasing at the
        // end. The refusals are checked without stepping the run, so they have to arrive within
        // the call.
        DesktopStore store = Store(StoreDialogAnswer.Never);
        store.Purchase("gold", _ => { });

        StorePurchaseResult? second = null, unlisted = null;
        store.Purchase("cash", r => second = r);
        // Asked of a separate, idle store, so that the refusal comes from the unlisted product and
        // not from the open purchase.
        Store().Purchase("nothing", r => unlisted = r);

        Assert.Equal(StorePurchaseOutcome.Refused, second?.Outcome);
        Assert.Equal(StorePurchaseOutcome.Refused, unlisted?.Outcome);
        Assert.True(store.IsPurchasing);
    }

    [Fact]
    public void Payments_stay_until_consumed_or_refunded_and_each_gets_its_own_id()
    {
        DesktopStore store = Store(StoreDialogAnswer.Buy, StoreDialogAnswer.Buy, StoreDialogAnswer.Buy);
        string a = Buy(store, "gold").Payment!.TransactionId;
        string b = Buy(store, "cash").Payment!.TransactionId;
        string c = Buy(store, "gold").Payment!.TransactionId;

        Store().Consume(a);
        Store().Refund(c, "cannot deliver");

        Assert.Equal(3, new HashSet<string> { a, b, c }.Count);
        Assert.Equal([b], Store().PendingPayments().Select(p => p.TransactionId));
        Assert.Equal([(a, StorePaymentState.Consumed), (b, StorePaymentState.Pending), (c, StorePaymentState.Refunded)],
            Store().History().Select(r => (r.Payment.TransactionId, r.State)));
        // A refunded payment is settled: consuming it afterwards must not change its state.
        Store().Consume(c);
        Assert.Equal(StorePaymentState.Refunded, Store().History()[2].State);
    }

    [Fact]
    public void A_garbled_payments_file_is_read_line_by_line_and_an_oversized_one_is_left_alone()
    {
        using var log = new LogCapture();
        string path = Path.Combine(_folder.Root, DesktopStore.FileName);
        // The header is skipped silently, and the repeated ok1 adds neither a payment nor an
        // error. The three errors come from the line without tabs, the empty product and the time
        // "soon".
        File.WriteAllText(path, "# header\nok1\tgold\t5\nbroken line\nx\t\t3\nok1\tgold\t5\nok2\tcash\tsoon\nok3\tcash\t7\n");

        Assert.Equal(["ok1", "ok3"], Store().PendingPayments().Select(p => p.TransactionId));
        Assert.Equal(3, log.Of(LogType.Error).Count(m => m.StartsWith("The desktop store skips a garbled payment line", StringComparison.Ordinal)));

        File.WriteAllText(path, new string('x', 2 * 1024 * 1024));
        Assert.Empty(Store().PendingPayments());
        // The dialog answers Buy, yet the purchase ends as declined, and the unchanged length
        // shows that nothing was written to the oversized file.
        Assert.Equal(StorePurchaseOutcome.Declined, Buy(Store(StoreDialogAnswer.Buy), "gold").Outcome);
        Assert.Equal(2 * 1024 * 1024, new FileInfo(path).Length);
    }
}

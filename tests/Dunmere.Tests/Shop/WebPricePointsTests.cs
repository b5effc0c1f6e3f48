/*
 * Runs the price point download and the start of a purchase against a loopback HTTP server. Answer
 * plays the server, giving the row's status and body to api.php and a plain login reply to other
 * paths. WebServiceRig starts the web service, whose routines advance only while the rig steps, so
 * the tests start a routine and step until a flag or a request shows up. Recorded requests and log
 * entries serve as evidence next to the catalogue itself.
 */
using System.Net;
using DUN;
using DunmereTests.Core;
using DunmereTests.Online;
using Stage;
using VARNE.Storage;

namespace DunmereTests.Shop;

public sealed class WebPricePointsTests
{
    const string Served = "version = 9\nweb.name = pack_web\nweb.dollar = 2.99\nweb.available = true\nweb.category = shop\nweb.gold_value = 5\n";

    /// <summary>
    /// Looks the dictionary up on each read, so a check sees what the catalogue has stored by then.
    /// </summary>
    static Dictionary<string, object?> CatalogState => Storage.Get(StorageLifecycle.Purchases)!.GetDictionary(IAPCatalog.StorageRootKey);

    [Theory]
    [InlineData(200, Served, true, null)]
    [InlineData(200, "", false, null)]
    [InlineData(200, "nothing = here", false, "Invalid pricepoints received. - Not using them.")]
    [InlineData(500, "down", false, "Error downloading pricepoints: ")]
    public void The_server_price_points_replace_the_defaults_only_when_valid_and_only_then_mark_the_cache_fresh(int status, string body, bool applied, string? logged)
    {
        using var server = new LoopbackHttpServer((request, response) => Answer(request, response, status, body));
        using var rig = new WebServiceRig(server.Address);
        DUNWebService service = rig.Start();
        var catalog = new IAPCatalog(service, d => new KORALStoreProduct(d));
        // The cache must start out of date, or the update would have no reason to ask the server
        // and the row would prove nothing.
        Assert.True(IAPCatalog.IsCacheOutOfDate());

        bool done = false;
        service.StartRoutine(Run(catalog, () => done = true));
        Assert.True(rig.StepUntil(() => done));

        Assert.Contains(server.Requests, r => r.Body.Contains("action=getallpricepoints", StringComparison.Ordinal));
        // A product that is not found gives null, which compares as false, so rejected rows pass
        // whether pack_web is missing or merely unavailable.
        Assert.Equal(applied, catalog.FindProduct("pack_web")?.Available == true);
        // Applying the served list does not remove a default product: it can still be found, but
        // is no longer available.
        Assert.Equal(!applied, catalog.FindProduct("pack_gold_small")!.Available);
        Assert.Equal(!applied, IAPCatalog.IsCacheOutOfDate());
        if (applied)
            Assert.Equal(GameVersion.Version, CatalogState[IAPCatalog.GameVersionKey]);
        // The "or" joins the two log types inside the pattern, so the text check applies to errors
        // and warnings alike. The empty body has no expected message, and its row skips this
        // check.
        if (logged != null)
            Assert.Contains(rig.Log.Entries, e => e.Type is LogType.Error or LogType.Warning && e.Message.StartsWith(logged, StringComparison.Ordinal));

        // A fresh cache is not asked for again.
        int asked = server.Requests.Count(r => r.Body.Contains("action=getallpricepoints", StringComparison.Ordinal));
        // The flag must be cleared before the second run, or StepUntil would return at once on the
        // first run's result. A rejected answer leaves the cache out of date, so it costs exactly
        // one more request.
        done = false;
        service.StartRoutine(Run(catalog, () => done = true));
        Assert.True(rig.StepUntil(() => done));
        Assert.Equal(applied ? asked : asked + 1, server.Requests.Count(r => r.Body.Contains("action=getallpricepoints", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_purchase_records_its_start_and_announces_the_intent_to_the_server_before_the_store_asks()
    {
        using var server = new LoopbackHttpServer((request, response) => Answer(request, response, 200, "OK"));
        using var rig = new WebServiceRig(server.Address);
        DUNWebService service = rig.Start();
        var dialog = new Device.Store.ScriptedStoreDialog(Device.Store.StoreDialogAnswer.Never);
        var store = new IAPStore(service, d => new KORALStoreProduct(d), new Device.Store.DesktopStore(dialog));

        store.InitiatePurchase((KORALStoreProduct)store.FindProduct("pack_gold_medium")!);

        // The dialog and the event are checked without stepping, so both must happen within
        // InitiatePurchase. The intent travels over HTTP and needs steps before the server has it.
        Assert.Equal(["pack_gold_medium"], dialog.Shown);
        Assert.Contains("iap_payment_initated", rig.Events);
        Assert.True(rig.StepUntil(() => server.Requests.Any(r => r.Body.Contains("action=purchase_intent", StringComparison.Ordinal))));
        Assert.Contains(server.Requests, r => r.Body.Contains("item=pack_gold_medium", StringComparison.Ordinal));
    }

    /// <summary>
    /// Wraps the update in a routine so that done is called only once the update has finished.
    /// </summary>
    static System.Collections.IEnumerator Run(IAPCatalog catalog, Action done)
    {
        yield return catalog.UpdatePricePoints();
        done();
    }

    static void Answer(HttpListenerRequest request, HttpListenerResponse response, int status, string body)
    {
        // Only the API call gets the row's status and body. Other requests succeed, so a 500 row
        // tests the failed download and not a failed start of the service.
        bool api = request.Url!.AbsolutePath.EndsWith("api.php", StringComparison.Ordinal);
        response.StatusCode = api ? status : 200;
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(api ? body : "userKey = KEY\n");
        response.OutputStream.Write(bytes);
    }
}

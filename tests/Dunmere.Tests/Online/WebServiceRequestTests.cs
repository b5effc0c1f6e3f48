/*
 * Covers what the web service sends and how it reads currency lists: the fields of its forms, the
 * page addresses, the action requests and the handling of callbacks. Form tests inspect the
 * generated fields without sending them, while the tests that do send use a loopback server and
 * step the rig until the replies are in. Field order is part of what is checked, because action
 * requests append their own fields to the common form. The server address is static state, so the
 * test that changes it puts it back.
 */
using DUN;
using DunmereTests.Core;
using Stage;
using VARNEEngine;

namespace DunmereTests.Online;

public class WebServiceRequestTests
{
    /// <summary>
    /// Columns are the text, cash, gold, XP, crane count and expected log message. Amounts of one
    /// currency add up (C1,C2 gives 3), but the last B part decides the crane count, so B7,B9 gives
    /// 9 and the unreadable Bx after B7 gives 0. Parts are not trimmed: the space in "C100, G5"
    /// makes the second part unknown, and it is dropped without a log entry. Unreadable cash or XP
    /// counts as zero just as quietly, and a D part is logged while the parts after it are still
    /// read.
    /// </summary>
    public static TheoryData<string, decimal, decimal, decimal, int, string?> CurrencyLists => new()
    {
        { "C100,G5,XP30", 100, 5, 30, 0, null },
        { "C100, G5", 100, 0, 0, 0, null },
        { "B7", 0, 0, 0, 7, null },
        { "Bseven", 0, 0, 0, 0, "Unable to parse currencies part 'Bseven'" },
        { "B7,Bx", 0, 0, 0, 0, "Unable to parse currencies part 'Bx'" },
        { "B7,B9", 0, 0, 0, 9, null },
        { "D5,G2", 0, 2, 0, 0, "Cannot handle diamonds!" },
        { "C1,C2", 3, 0, 0, 0, null },
        { "Cabc,G1.5,XPz", 0, 1.5m, 0, 0, null },
        { "", 0, 0, 0, 0, null },
    };

    [Theory]
    [MemberData(nameof(CurrencyLists))]
    public void Currency_lists_give_amounts_and_the_last_crane_count(string text, decimal cash, decimal gold, decimal xp, int cranes, string? logged)
    {
        using var log = new LogCapture();

        Currencies amount = DUNWebService.ParseCurrencies(text, out int craneCount);

        Assert.Equal(cash, amount.GetValue("Cash"));
        Assert.Equal(gold, amount.GetValue("Gold"));
        Assert.Equal(xp, amount.GetValue("XP"));
        Assert.Equal(cranes, craneCount);
        // The log must hold exactly the expected message, or nothing, so an additional entry fails
        // the case as well.
        if (logged == null)
            Assert.Empty(log.Entries);
        else
            Assert.Equal(logged, Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void The_common_form_holds_exactly_its_fields_in_order_with_absent_values_empty()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        DUNWebService service = rig.Start(load: false);

        WebForm form = service.GenerateRequestParameters(false);

        Assert.Equal(
            ["uid", "userKey", "userId", "game_version", "vegid", "veuid", "vmuname", "xp", "level", "islands_unlocked", "cash", "gold", "cashspent", "goldspent", "minutesplayed", "sessions"],
            form.Fields.Select(f => f.Key));
        Dictionary<string, string> fields = form.Fields.ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal("rig-device", fields["uid"]);
        Assert.Equal("-1", fields["userId"]);
        Assert.Equal("", fields["vegid"]);
        // The build text differs between debug and release builds, so "Debug " is optional in the
        // pattern.
        Assert.Matches(@"^1\.8\.2 \((Debug )?Build 93965\)$", fields["game_version"]);
        Assert.Equal("1", fields["level"]);
    }

    [Fact]
    public void The_pull_form_adds_the_device_and_statistics_between_the_account_and_the_balance()
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        // Country and cranes are set up before the form is generated, since their values are read
        // from the bindings and the crane manager.
        rig.Bindings.CountryCode = "AT";
        rig.AddCranes();
        DUNWebService service = rig.Start(load: false);

        List<string> names = [.. service.GenerateRequestParameters(true).Fields.Select(f => f.Key)];
        Dictionary<string, string> fields = service.GenerateRequestParameters(true).Fields.ToDictionary(f => f.Key, f => f.Value);

        Assert.Equal(
            ["locale", "country", "serial", "version_release", "Referrer", "brand", "manufacturer", "model", "product", "island", "gpu_memory", "sys_memory", "texture_scale",
             "videos_watched", "gold_CashBuildings", "gold_CashExchange", "gold_CraneHire", "gold_CranePurchase", "gold_CraneQueue", "gold_Expansions", "gold_GoldBuildings",
             "gold_Speedups", "cash_BulldozerQueue", "gold_Ports", "cranes", "dlc_status"],
            names.Skip(7).Take(26));
        Assert.Equal("xp", names[33]);
        Assert.Equal("en-US", fields["locale"]);
        Assert.Equal("AT", fields["country"]);
        Assert.Equal("5", fields["cranes"]);
        Assert.Equal("Stage", fields["brand"]);
    }

    [Fact]
    public void Action_requests_post_the_common_form_then_the_action_to_the_api_page_with_a_time_out()
    {
        // The handler writes nothing, so the replies are empty. The test looks at what was sent,
        // which the server records.
        using var server = new LoopbackHttpServer((_, _) => { });
        using var rig = new WebServiceRig(server.Address + "/web");
        DUNWebService service = rig.Start(load: false);
        WebRequest[] requests =
        [
            service.RedeemCode("SPRING"), service.RegisterNewsLetter("a@b.org"), service.PurchaseIntent("pack_gold_small"), service.PricePoints(),
        ];

        // The address, time-out and reply limit are set when a request is created, so they can be
        // checked before sending.
        Assert.All(requests, r => Assert.Equal(server.Address + "/web/rova-loc/api.php", r.Url));
        Assert.All(requests, r => Assert.Equal(OnlineSettings.DefaultWebTimeoutSeconds, r.Timeout));
        Assert.All(requests, r => Assert.Equal(DUNWebService.MaxActionReplyBytes, r.MaxReplyBytes));
        // Sent one at a time, waiting for each to finish, so that the recorded bodies are in the
        // same order as the requests.
        foreach (WebRequest request in requests)
        {
            service.SendWebRequest(request, null);
            Assert.True(rig.StepUntil(() => request.IsDone));
        }

        List<string> bodies = [.. server.Requests.Select(r => r.Body)];
        Assert.All(server.Requests, r => Assert.Equal(("POST", "/web/rova-loc/api.php"), (r.Method, r.Path)));
        // "sessions" is the last common field, so matching from there shows that the action fields
        // directly follow the common form. Values are form-encoded, which turns the @ of the
        // e-mail address into %40.
        Assert.EndsWith("&sessions=0&action=redeemcode_extended&code=SPRING", bodies[0]);
        Assert.EndsWith("&sessions=0&action=register&email=a%40b.org", bodies[1]);
        Assert.EndsWith("&sessions=0&action=purchase_intent&item=pack_gold_small", bodies[2]);
        Assert.EndsWith("&sessions=0&action=getallpricepoints", bodies[3]);
    }

    /// <summary>
    /// The platform picks the folder in the address. 7 is not a defined platform, so it logs an
    /// error and uses the Playstore folder.
    /// </summary>
    [Theory]
    [InlineData(DUNEnums.PlatformType.Playstore, "http://h:1/web/rova-loc/userprops.php", null)]
    [InlineData(DUNEnums.PlatformType.IOS, "http://h:1/web/rova-ios-loc/userprops.php", null)]
    [InlineData(DUNEnums.PlatformType.WSA, "http://h:1/web/rova-windows-loc/userprops.php", null)]
    [InlineData((DUNEnums.PlatformType)7, "http://h:1/web/rova-loc/userprops.php", "Invalid PlatformType: 7. Fallback to Playstore")]
    public void Page_addresses_are_the_service_address_the_platform_folder_and_the_page(DUNEnums.PlatformType platform, string url, string? error)
    {
        using var log = new LogCapture();
        string before = ZedrinServerUrl.ServerAddress;
        // Ends in a slash, which must not be doubled in the result.
        ZedrinServerUrl.ServerAddress = "http://h:1/web/";
        try
        {
            Assert.Equal(url, ZedrinServerUrl.CreateUrl(platform, "userprops.php"));
            Assert.Equal(error, log.Of(LogType.Error).SingleOrDefault());
        }
        finally
        {
            // The address is static, so it is restored even when an assertion throws. Otherwise
            // later tests would build their addresses from this one.
            ZedrinServerUrl.ServerAddress = before;
        }
    }

    [Fact]
    public void Sent_requests_call_back_after_the_reply_and_are_released_even_when_the_callback_throws()
    {
        using var server = new LoopbackHttpServer((_, response) =>
        {
            byte[] body = "SUCCESS"u8.ToArray();
            response.OutputStream.Write(body);
        });
        using var rig = new WebServiceRig(server.Address);
        DUNWebService service = rig.Start(load: false);
        WebRequest first = service.RegisterNewsLetter("a@b.org");
        WebRequest second = service.PurchaseIntent("x");
        // The text is copied inside the callback because the request is released afterwards and
        // its bytes are then empty.
        string? reply = null;

        service.SendWebRequest(first, () => reply = first.Text);
        // The exception must end up in the log and must not keep this request from being released.
        service.SendWebRequest(second, () => throw new InvalidOperationException("callback failed"));

        Assert.True(rig.StepUntil(() => reply != null && server.Requests.Count == 2));
        // The second reply may still be on its way when the server has counted both requests.
        Assert.True(rig.StepUntil(() => rig.Log.Entries.Any(e => e.Message.Contains("callback failed", StringComparison.Ordinal))));
        // Release comes after the callback, so a few more passes are given before the bytes are
        // checked.
        rig.Settle(5);
        Assert.Equal("SUCCESS", reply);
        Assert.Empty(first.Bytes);
        Assert.Empty(second.Bytes);
        Assert.Contains(rig.Log.Entries, e => e.Message.Contains("callback failed", StringComparison.Ordinal));
    }
}

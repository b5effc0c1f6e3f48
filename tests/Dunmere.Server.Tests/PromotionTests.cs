/*
 * Exercises the promotion endpoint over real HTTP, with a fresh server and database for each test.
 * Post wraps a command and its JSON text in a form and returns the status with the raw reply. One
 * test follows a picture address from the rules to the download of the picture itself. The other
 * posts one good report, checks how it is stored and listed, then posts refused variants and
 * checks that the store still holds just that report.
 */
using System.Text.Json;

namespace DunmereServer.Tests;

/// <summary>The promotion API: rules with served picture addresses, reports parsed and stored, the pictures, and the operator's list.</summary>
public class PromotionTests
{
    /// <summary>
    /// Carries the device fields alone, without counts or a sum. It is well formed, so when it goes
    /// out with the command "delete" the refusal must come from the command.
    /// </summary>
    const string Basic = "{\"app_id\": \"com.velmora.dunmere\",\"platform\": \"googleplay\",\"attr_device_id\": \"dev-1\",\"attr_ad_id\": \"\"}";

    /// <summary>
    /// Gives the body back unparsed, because an accepted report is answered with JSON while a
    /// refusal is a bare word such as BAD_SUM.
    /// </summary>
    static async Task<(int Status, string Text)> Post(ServerFixture server, string command, string data)
    {
        using var form = new FormUrlEncodedContent([new("command", command), new("version", "0.1"), new("data", data)]);
        using HttpResponseMessage response = await server.Http.PostAsync(server.Address + "/promotion/", form);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Rules_carry_the_games_ads_and_campaign_with_picture_addresses_on_this_server_and_the_pictures_are_served()
    {
        await using ServerFixture server = await ServerFixture.Start();
        (int status, string text) = await Post(server, "getrules", Basic);
        Assert.Equal(200, status);
        using JsonDocument rules = JsonDocument.Parse(text);
        JsonElement root = rules.RootElement;
        Assert.Equal("1", root.GetProperty("version").GetString());
        Assert.Equal("0.2", root.GetProperty("rules").GetProperty("version").GetString());
        // The number of games is a lower bound, so further games do not break the test; the
        // campaign count below is exact.
        Assert.True(root.GetProperty("rules").GetProperty("games").GetArrayLength() >= 3);
        Assert.Equal(1, root.GetProperty("rules").GetProperty("campaigns").GetArrayLength());
        string asset = root.GetProperty("rules").GetProperty("ads").GetProperty("interstitial")[0].GetProperty("asset").GetString()!;
        Assert.StartsWith(server.Address + "/promotion/assets/", asset, StringComparison.Ordinal);

        using HttpResponseMessage picture = await server.Http.GetAsync(asset);
        Assert.Equal("image/jpeg", picture.Content.Headers.ContentType?.MediaType);
        byte[] jpeg = await picture.Content.ReadAsByteArrayAsync();
        // FF D8 is the marker that opens a JPEG stream, so this checks the bytes and not just the
        // content type.
        Assert.Equal([0xFF, 0xD8], jpeg[..2]);
        // The slash in the second name is sent as %2F because the client would resolve a plain
        // "../" before sending, and the server would never see it.
        foreach (string bad in new[] { "rules.json", "..%2Fpricepoints.txt", ".hidden.png", "missing.png" })
            Assert.Equal(System.Net.HttpStatusCode.NotFound, (await server.Http.GetAsync(server.Address + "/promotion/assets/" + bad)).StatusCode);
    }

    [Fact]
    public async Task A_report_is_parsed_stored_and_listed_and_bad_ones_are_refused()
    {
        await using ServerFixture server = await ServerFixture.Start();
        // The sum must equal all views and clicks together: 2 for ad 101, 1 + 1 for ad 301 and 1
        // for the campaign make 5. Numbers travel as JSON strings.
        string report = "{\"app_id\": \"com.velmora.dunmere\",\"platform\": \"googleplay\",\"attr_device_id\": \"dev-1\",\"attr_ad_id\": \"\","
            + "\"lib_ver\": \"2.3.9\",\"interval\": \"3700\",\"rules_uuid\": \"velmora-winter-2026\","
            + "\"ads\": [{\"id\": \"101\",\"views\": \"2\"},{\"id\": \"301\",\"views\": \"1\",\"clicks\": \"1\"}],"
            + "\"campaigns\": [{\"id\": \"1\",\"views\": \"1\"}],\"sum\": \"5\"}";
        (int status, string text) = await Post(server, "report", report);
        Assert.Equal(200, status);
        Assert.Equal("OK", JsonDocument.Parse(text).RootElement.GetProperty("status").GetString());

        GameDatabase.PromotionReportRow row = Assert.Single(server.Database.ListPromotionReports(10));
        // Each entry is stored as id:views/clicks, with a missing clicks field counted as 0, so ad
        // 101 becomes 101:2/0.
        Assert.Equal(("com.velmora.dunmere", "velmora-winter-2026", 3700L, "101:2/0 301:1/1", "1:1/0", 5L), (row.AppId, row.RulesUuid, row.Interval, row.Ads, row.Campaigns, row.Sum));
        Assert.Contains("com.velmora.dunmere googleplay rules velmora-winter-2026 interval 3700 s sum 5 ads [101:2/0 301:1/1] campaigns [1:1/0]", server.Operator("promo-reports"), StringComparison.Ordinal);

        (string Command, string Data, string Answer)[] refused =
        [
            ("report", report.Replace("\"sum\": \"5\"", "\"sum\": \"6\"", StringComparison.Ordinal), "BAD_SUM"),
            ("report", report.Replace("\"id\": \"101\"", "\"id\": \"x\"", StringComparison.Ordinal), "BAD_DATA"),
            ("report", "{\"ads\": []}", "BAD_DATA"),
            ("report", "not json", "BAD_DATA"),
            ("delete", Basic, "UNKNOWN_COMMAND"),
            ("report", "{\"app_id\": \"" + new string('a', PromotionPages.MaxDataLength) + "\"}", "TOO_LARGE"),
        ];
        // The first case claims 6 where the counts still add up to 5. The last has MaxDataLength
        // letters plus the JSON around them, so it is over the limit. Only the reply text is
        // compared here, not the status.
        foreach ((string command, string data, string answer) in refused)
            Assert.Equal(answer, (await Post(server, command, data)).Text);
        // Still the one row of the accepted report: no refusal stored anything.
        Assert.Single(server.Database.ListPromotionReports(10));
    }
}

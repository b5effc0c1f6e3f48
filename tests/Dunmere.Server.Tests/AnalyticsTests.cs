/*
 * Posts analytics batches, consent forms and override requests to a running server over HTTP, then
 * compares the replies with what the server stored. Each test starts a ServerFixture of its own,
 * so row counts begin from that fixture's database alone. The helpers build a request and return
 * its status with its text, which lets one assertion check both. Stored results are read back in
 * two ways: directly from the fixture's database, and through the operator's "analytics" report.
 */
using System.Net.Http.Headers;
using Google.Protobuf;
using WireEvent = VMAnalyticsContainer.Types.VMAnalyticsEvent;

namespace DunmereServer.Tests;

/// <summary>The collector's batches and overrides, the consent API's records, and the operator's view of both.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// The id is both the unique event id and an offset on a fixed base timestamp, so id 7 gives
    /// 1780315230000007. Equal arguments therefore describe the same events, which the
    /// repeated-batch check depends on.
    /// </summary>
    static byte[] Batch(string prefix, params (string Name, long Id)[] events)
    {
        var container = new VMAnalyticsContainer { TablePrefix = prefix };
        foreach ((string name, long id) in events)
        {
            var e = new WireEvent { EventName = name, EventTimestamp = 1_780_315_230_000_000 + id, SdkVersion = "1.3.0", UniqueEventId = id };
            // The value is zero on purpose for the report check: "seconds=0" must still be
            // printed, not dropped as if the parameter had no value.
            e.EventParams.Add(new WireEvent.Types.VMAnalyticsParam { Key = "seconds", IntValue = 0 });
            container.VmAnalyticsEvents.Add(e);
        }
        return container.ToByteArray();
    }

    static async Task<(int Status, string Text)> PostBytes(ServerFixture server, string path, byte[] body)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        using HttpResponseMessage response = await server.Http.PostAsync(server.Address + path, content);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// True when the server answers 413, or cuts the upload it will not read: it may answer and close
    /// before the client has written the whole body, and the client then sees a broken pipe.
    /// </summary>
    static async Task<bool> IsRefusedAsTooLarge(ServerFixture server, string path, byte[] body)
    {
        try
        {
            // Any status other than 413 gives false here, so a body that was accepted fails the
            // caller's assertion.
            return (await PostBytes(server, path, body)).Status == 413;
        }
        catch (HttpRequestException e) when (e.InnerException is IOException)
        {
            // The filter takes only an inner IOException. A refused connection carries a
            // SocketException instead, so it passes through and fails the test.
            return true;
        }
    }

    static async Task<(int Status, string Text)> PostConsent(ServerFixture server, string command, string data)
    {
        using var form = new FormUrlEncodedContent([new("command", command), new("data", data)]);
        using HttpResponseMessage response = await server.Http.PostAsync(server.Address + "/consent/", form);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Batches_are_stored_once_and_bad_ones_refused()
    {
        await using ServerFixture server = await ServerFixture.Start();
        Assert.Equal((200, "OK"), await PostBytes(server, "/analytics/events", Batch("dunmere", ("first_open", 7), ("engagement", 8))));
        // The same batch again, as after a lost reply: nothing new.
        Assert.Equal((200, "OK"), await PostBytes(server, "/analytics/events", Batch("dunmere", ("first_open", 7), ("engagement", 8))));
        // Two batches of two events were accepted, yet two rows remain: the resend is answered OK
        // but adds nothing.
        Assert.Equal(2, server.Database.CountAnalyticsEvents());

        // Each of these bytes has its continuation bit set, so the first protobuf tag never ends
        // and parsing fails. The next body parses, but its table prefix is empty.
        Assert.Equal(400, (await PostBytes(server, "/analytics/events", [0xFF, 0xFF, 0xFF])).Status);
        Assert.Equal(400, (await PostBytes(server, "/analytics/events", Batch("", ("e", 1)))).Status);
        Assert.True(await IsRefusedAsTooLarge(server, "/analytics/events", new byte[AnalyticsPages.MaxBatchBytes + 1]));
        // The count is still two, so none of the three refused bodies left a row behind.
        Assert.Equal(2, server.Database.CountAnalyticsEvents());

        string report = server.Operator("analytics");
        Assert.Contains("analytics events: 2 stored", report, StringComparison.Ordinal);
        Assert.Contains("dunmere first_open #7 seconds=0", report, StringComparison.Ordinal);
        Assert.Contains("dunmere engagement #8", report, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null file means none is written. "[1]" is valid JSON but not an object, and "{broken" is
    /// not JSON; both fall back to "{}". A good file comes back with its text unchanged, spacing
    /// included.
    /// </summary>
    [Theory]
    [InlineData(null, "{}")]
    [InlineData("{\"chunkSize\": 10}", "{\"chunkSize\": 10}")]
    [InlineData("[1]", "{}")]
    [InlineData("{broken", "{}")]
    public async Task Overrides_come_from_the_content_folder(string? file, string expected)
    {
        string content = Path.Combine(Path.GetTempPath(), "dunmere-overrides-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(content);
        try
        {
            if (file != null)
                File.WriteAllText(Path.Combine(content, AnalyticsPages.OverridesFile), file);
            // The file is in place before the server starts. The new options carry over the
            // fixture's port, database path and clock, since they replace the ones passed in.
            await using ServerFixture server = await ServerFixture.Start(o => new ServerOptions { Port = o.Port, DatabasePath = o.DatabasePath, Clock = o.Clock, ContentFolder = content });
            Assert.Equal(expected, await server.Http.GetStringAsync(server.Address + "/analytics/get_properties"));
        }
        finally
        {
            // The server is declared inside the try block, so it is disposed before this deletes
            // its content folder.
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public async Task The_consent_api_keeps_each_installs_latest_record()
    {
        await using ServerFixture server = await ServerFixture.Start();
        // Both records name the same install, and the second was answered 60 seconds after the
        // first, with consent changed to true.
        const string first = "{\"GameShortcode\":\"KORAL\", \"SdkVersion\":\"2.0.1\", \"InstallId\":\"install-1\", \"Ids\":{}, \"ConsentGiven\":false, \"TimeAnswered\":1780315230}";
        const string second = "{\"GameShortcode\":\"KORAL\", \"SdkVersion\":\"2.0.1\", \"InstallId\":\"install-1\", \"Ids\":{\"VendorId\":\"v\"}, \"ConsentGiven\":true, \"TimeAnswered\":1780315290}";
        Assert.Equal(200, (await PostConsent(server, "getrules", first)).Status);
        Assert.Equal(200, (await PostConsent(server, "getrules", second)).Status);
        Assert.Equal(200, (await PostConsent(server, "getrules", first.Replace("install-1", "install-2", StringComparison.Ordinal))).Status);
        Assert.Equal(400, (await PostConsent(server, "other", first)).Status);
        Assert.Equal(400, (await PostConsent(server, "getrules", "{\"InstallId\": 5}")).Status);
        Assert.Equal(400, (await PostConsent(server, "getrules", "not json")).Status);

        List<GameDatabase.ConsentRow> records = server.Database.ListConsents();
        // Three posts succeeded for two installs, so the second record replaced the first, and the
        // three refused posts added none.
        Assert.Equal(2, records.Count);
        GameDatabase.ConsentRow latest = records.Single(r => r.InstallId == "install-1");
        Assert.True(latest.ConsentGiven);
        Assert.Equal(1780315290, latest.TimeAnswered);
        // The report shows the stored Unix seconds as a UTC time, and it must be the second
        // record's, not the first's.
        Assert.Contains("install install-1: given at 2026-06-01 12:01:30", server.Operator("analytics"), StringComparison.Ordinal);
        Assert.Contains("Terms of Service", await server.Http.GetStringAsync(server.Address + "/consent/terms"), StringComparison.Ordinal);
    }
}

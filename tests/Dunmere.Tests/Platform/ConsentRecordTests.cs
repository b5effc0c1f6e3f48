/*
 * Tests ConsentAPI, which keeps the player's consent in a file and posts it to a server, against a
 * loopback server and a temporary data folder. SetConsentStatus writes the file, raises the change
 * event and starts a send if something changed; the tests then step frames until the reply has
 * been handled. A second ConsentAPI over the same folder plays the next run of the game. The
 * server address is static, so it is set for each test and cleared afterwards.
 */
using DunmereTests.Core;
using Stage;
using VelmoraConsent;

namespace DunmereTests.Platform;

/// <summary>The consent record: what goes to the consent API, when it is sent, and a send that failed staying pending.</summary>
public sealed class ConsentRecordTests : IDisposable
{
    /// <summary>
    /// The half second is deliberate: the request must drop it, while the file must bring it back
    /// exactly.
    /// </summary>
    static readonly DateTime Answered = new(2026, 6, 1, 12, 0, 30, 500, DateTimeKind.Utc);

    readonly DataFolderScope _folder = new();
    readonly HeadlessRun _run = new();
    /// <summary>
    /// The server reads this for each request, so a test can let one send fail and the next succeed
    /// by changing it.
    /// </summary>
    int _status = 200;
    readonly LoopbackHttpServer _server;

    public ConsentRecordTests()
    {
        _server = new LoopbackHttpServer((_, response) => response.StatusCode = _status);
        ConsentAPI.ServerAddress = _server.Address;
    }

    public void Dispose()
    {
        // The address is cleared before the server goes, so nothing static points at a closed
        // port. The data folder goes last, after the run that may still use it.
        ConsentAPI.ServerAddress = null;
        _server.Dispose();
        _run.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Sets no Facebook id, which lets a test check that an absent id reads back as null.
    /// </summary>
    static ConsentIds.Builder Ids(string advertising = "ad-1", string vendor = "vendor-1") =>
        new ConsentIds.Builder("install-1").SetAdvertisingId(advertising).SetVendorId(vendor).SetSaveId("save-1").SetZedrinApiFriendCode("FRIEND");

    ConsentAPI NewRecord() => new("KORAL", Routines.RoutineRunner.CreateRuntime("ConsentRoutineRunner"));

    /// <summary>
    /// Steps frames until the condition holds or ten real seconds have passed. The limit is in real
    /// time because replies come over a real socket, and the short sleep leaves the server time to
    /// answer. The last check decides the result, so a timeout returns false.
    /// </summary>
    bool SettleUntil(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && watch.Elapsed.TotalSeconds < 10)
        {
            _run.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    [Fact]
    public void The_form_carries_the_record_as_the_consent_api_reads_it()
    {
        ConsentAPI record = NewRecord();
        // The empty vendor id must be left out of the JSON, not sent as an empty string.
        record.SetConsentStatus(true, Answered, Ids(vendor: string.Empty));
        Assert.True(SettleUntil(() => !record.IsWaitingForServerCallback));
        LoopbackHttpServer.Received sent = Assert.Single(_server.Requests);
        Assert.Equal("POST", sent.Method);
        Assert.Equal("/", sent.Path);
        List<KeyValuePair<string, string>> form = LoopbackHttpServer.ParseForm(sent.Body);
        Assert.Equal("getrules", form.Single(f => f.Key == "command").Value);
        Assert.Equal(
            "{\"GameShortcode\":\"KORAL\", \"SdkVersion\":\"2.0.1\", \"InstallId\":\"install-1\", "
            + "\"Ids\":{\"AdvertisingId\":\"ad-1\", \"FriendCode\":\"FRIEND\", \"SaveId\":\"save-1\"}, "
            + "\"ConsentGiven\":true, \"TimeAnswered\":1780315230}",
            form.Single(f => f.Key == "data").Value);
        Assert.False(record.ShouldSendDataToServer);
    }

    /// <summary>
    /// Times before 1970 become 0 instead of wrapping round in the unsigned result. The start of
    /// 2026 is 20,454 days after 1970, and 20,454 × 86,400 = 1,767,225,600.
    /// </summary>
    [Theory]
    [InlineData(1970, 0u)]
    [InlineData(1969, 0u)]
    [InlineData(2026, 1767225600u)]
    public void The_answer_time_is_whole_seconds_since_1970(int year, uint expected) =>
        Assert.Equal(expected, ConsentAPI.TimeAnswered(new DateTime(year, 1, 1, 0, 0, 0, DateTimeKind.Utc)));

    /// <summary>
    /// Unlike the optional ids, which vanish when empty, the install id keeps its place in the
    /// request.
    /// </summary>
    [Fact]
    public void An_empty_install_id_is_still_sent()
    {
        var data = new ConsentData(ConsentStatus.Denied, DateTime.UnixEpoch, new ConsentIds.Builder(string.Empty).Build());
        Assert.Equal("{\"GameShortcode\":\"KORAL\", \"SdkVersion\":\"2.0.1\", \"InstallId\":\"\", \"Ids\":{}, \"ConsentGiven\":false, \"TimeAnswered\":0}",
            ConsentAPI.BuildRequestJson("KORAL", data));
    }

    [Fact]
    public void Only_a_change_sends_but_every_call_writes_and_tells()
    {
        ConsentAPI record = NewRecord();
        int changes = 0;
        record.ConsentChangedEvent += () => changes++;
        record.SetConsentStatus(true, Answered, Ids());
        Assert.True(SettleUntil(() => !record.IsWaitingForServerCallback));
        string file = Path.Combine(DataFolders.PersistentDataPath, ConsentAPI.FileName);
        DateTime written = File.GetLastWriteTimeUtc(file);
        // Dating the file back five minutes makes a rewrite plain, however coarse the file
        // system's timestamps are.
        File.SetLastWriteTimeUtc(file, written.AddMinutes(-5));

        record.SetConsentStatus(true, Answered, Ids());
        // A few frames in which an unwanted second send would have the chance to start.
        _run.Step(5);
        Assert.Single(_server.Requests);
        Assert.True(File.GetLastWriteTimeUtc(file) > written.AddMinutes(-1));

        // A different advertising id is change enough for a new send, even with the same answer
        // and time.
        record.SetConsentStatus(true, Answered, Ids(advertising: "ad-2"));
        Assert.True(SettleUntil(() => _server.Requests.Count == 2 && !record.IsWaitingForServerCallback));
        // One event for each of the three calls, including the one that sent nothing.
        Assert.Equal(3, changes);
    }

    [Fact]
    public void A_failed_send_stays_pending_in_the_file_and_goes_at_the_next_attempt()
    {
        _status = 500;
        ConsentAPI record = NewRecord();
        record.SetConsentStatus(false, Answered, Ids());
        // Waiting has ended although the send failed, so the pending flag alone tells that the
        // data still has to go.
        Assert.True(SettleUntil(() => _server.Requests.Count == 1 && !record.IsWaitingForServerCallback));
        Assert.True(record.ShouldSendDataToServer);
        Assert.Contains(_run.Log.Of(LogType.Warning), m => m == "[Consent] Failed to send consent data to the server.");

        // The next run reads the pending send from the file.
        _status = 200;
        ConsentAPI next = NewRecord();
        Assert.True(next.ShouldSendDataToServer);
        Assert.Equal(ConsentStatus.Denied, next.Data.Status);
        Assert.Equal(Answered, next.Data.Timestamp);
        Assert.Equal("ad-1", next.Data.Ids.AdvertisingId);
        Assert.Null(next.Data.Ids.FacebookId);
        next.TrySendToServer();
        Assert.True(SettleUntil(() => _server.Requests.Count == 2 && !next.IsWaitingForServerCallback));
        Assert.False(next.ShouldSendDataToServer);
        // A third record reads the file afresh, which shows that the success was saved and not
        // only noted in memory.
        Assert.False(NewRecord().ShouldSendDataToServer);
    }

    [Fact]
    public void A_change_while_a_send_is_under_way_is_sent_right_after_it()
    {
        ConsentAPI record = NewRecord();
        record.SetConsentStatus(true, Answered, Ids());
        Assert.True(record.IsWaitingForServerCallback);
        // Only the time differs, by one second, and that counts as a change. It arrives while the
        // first send is open, so it has to wait for that send to end.
        record.SetConsentStatus(true, Answered.AddSeconds(1), Ids());
        Assert.True(SettleUntil(() => _server.Requests.Count == 2 && !record.IsWaitingForServerCallback));
        // The second request carries the newer time: 1780315230 + 1.
        Assert.Contains("1780315231", LoopbackHttpServer.ParseForm(_server.Requests[1].Body).Single(f => f.Key == "data").Value, StringComparison.Ordinal);
        // More frames show that the queued send happens once and does not repeat.
        _run.Step(10);
        Assert.Equal(2, _server.Requests.Count);
    }

    [Fact]
    public void A_missing_or_damaged_record_starts_empty()
    {
        // Written before the record is created, because the file is read on construction.
        // Unreadable content must lead to the defaults below, with nothing waiting to be sent.
        File.WriteAllBytes(Path.Combine(DataFolders.PersistentDataPath, ConsentAPI.FileName), [9, 9, 9]);
        ConsentAPI record = NewRecord();
        Assert.Equal(ConsentStatus.Unknown, record.Data.Status);
        Assert.Equal(DateTime.MinValue, record.Data.Timestamp);
        Assert.Equal(string.Empty, record.Data.Ids.InstallId);
        Assert.False(record.ShouldSendDataToServer);
    }
}

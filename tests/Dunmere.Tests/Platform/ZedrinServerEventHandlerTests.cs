/*
 * Feeds token lists to the static ZedrinServerEventHandler.HandleAdjust and compares three
 * results: what its two events raised, what SeenTokens holds and what was logged. The events are
 * static, so the constructor subscribes and Dispose unsubscribes around each case. The seen list
 * is kept in the player's storage under StorageKey and SeenKey; one test reads it back from disk
 * through those keys and another overwrites it with a value of the wrong type.
 */
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Platform;

/// <summary>The attribution event tokens of the game server's pull: which are new, which are stored, who hears of them.</summary>
public sealed class ZedrinServerEventHandlerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order before the constructor body, so the folder and the log
    /// capture are in place before the handler is touched. Dispose releases the two in reverse.
    /// </summary>
    readonly StorageFolder _folder = new();
    readonly LogCapture _log = new();
    readonly List<string> _received = [];
    readonly List<string> _new = [];

    public ZedrinServerEventHandlerTests()
    {
        ZedrinServerEventHandler.RecievedEventTokens += OnReceived;
        ZedrinServerEventHandler.RecievedNewNonRegisteredEventToken += OnNew;
    }

    /// <summary>
    /// Flattens one event into a single string so that a whole sequence can be compared: tokens t2
    /// with registered t1 become "t2 / t1", and a null registered token reads "none".
    /// </summary>
    void OnReceived(List<string> tokens, string? registered) => _received.Add(string.Join('|', tokens) + " / " + (registered ?? "none"));

    void OnNew(string token) => _new.Add(token);

    /// <summary>
    /// Reads the handler's property afresh at each use, so an assertion sees the list as it is
    /// after the latest call.
    /// </summary>
    IEnumerable<string> Seen => ZedrinServerEventHandler.SeenTokens;

    const string MissingRegistered = "Zedrin server did not send a value for key 'adjust_registered_token'. Big problem; report to RBN immediately";

    [Fact]
    public void New_tokens_are_stored_once_and_raised_unless_registered()
    {
        ZedrinServerEventHandler.HandleAdjust("t1,t2", "t1");
        Assert.Equal(["t2 / t1"], _received);
        Assert.Equal(["t1", "t2"], Seen);
        Assert.Equal(["t2"], _new);

        // The same reply again adds nothing to the seen list and raises no new token, yet the
        // received event fires a second time. In both calls the registered t1 is left out of the
        // tokens passed on.
        ZedrinServerEventHandler.HandleAdjust("t1,t2", "t1");
        Assert.Equal(["t2 / t1", "t2 / t1"], _received);
        Assert.Equal(["t1", "t2"], Seen);
        Assert.Equal(["t2"], _new);
        Assert.DoesNotContain(_log.Entries, e => e.Type is LogType.Warning or LogType.Error);
    }

    [Fact]
    public void Without_a_registered_token_the_first_token_ever_raises_nothing_and_each_new_one_logs_the_error()
    {
        // The seen list is empty here, so t3 is stored without being raised. When t4 arrives the
        // list already holds t3, and t4 is raised.
        ZedrinServerEventHandler.HandleAdjust("t3", null);
        Assert.Equal(["t3"], Seen);
        Assert.Empty(_new);
        ZedrinServerEventHandler.HandleAdjust("t4", null);
        Assert.Equal(["t4"], _new);
        Assert.Equal(["t3 / none", "t4 / none"], _received);
        Assert.Equal([MissingRegistered, MissingRegistered], _log.Of(LogType.Error));
    }

    /// <summary>
    /// Each empty part between commas gives one warning: "t5,,t6" has one and "," has two. A
    /// repeated token is stored and raised once, and case matters, so T9 is raised although t9 is
    /// registered.
    /// </summary>
    [Theory]
    [InlineData("", "x", "", "", 1)]
    [InlineData("t5,,t6", "x", "t5 t6", "t5 t6", 1)]
    [InlineData(",", "x", "", "", 2)]
    [InlineData("x,t7", "x", "x t7", "t7", 0)]
    [InlineData("t8,t8", "x", "t8", "t8", 0)]
    [InlineData("T9,t9", "t9", "T9 t9", "T9", 0)]
    [InlineData("t10", "", "t10", "t10", 0)]
    public void Empty_parts_are_warned_about_and_the_registered_token_is_stored_but_never_raised(string tokens, string registered, string stored, string raised, int warnings)
    {
        ZedrinServerEventHandler.HandleAdjust(tokens, registered);
        Assert.Equal(stored, string.Join(' ', Seen));
        Assert.Equal(raised, string.Join(' ', _new));
        Assert.Equal(warnings, _log.Of(LogType.Warning).Count(m => m == "Zedrin server sent empty adjust_tokens"));
    }

    [Fact]
    public void A_pull_reply_with_tokens_reaches_the_handler_and_the_seen_list_is_read_back_after_a_restart()
    {
        ZedrinServerEventHandler.HandleAdjust("t1,t2", "t1");
        // The save has to come before the folder is read again, because the later steps expect to
        // find t1 and t2 on disk.
        Storage.SaveLifecycle(StorageLifecycle.Player);

        // A new process: the player's storage read again from disk.
        Storage.UseDataFolder(_folder.Root);
        // The stored value must come back as the handler's own list type. If the section is
        // missing or is not a dictionary, the expression yields null and the type check fails.
        Assert.IsType<ZedrinServerEventHandler.StorableStringList>(Storage.Get(StorageLifecycle.Player)!.Root
            .GetValueOrDefault(ZedrinServerEventHandler.StorageKey) is Dictionary<string, object?> events ? events[ZedrinServerEventHandler.SeenKey] : null);
        ZedrinServerEventHandler.HandleAdjust("t1,t2,t3", "t1");
        // The recorder spans both halves of the test: t2 was raised before the restart and t3
        // after it. Had the seen list been lost, t2 would appear twice.
        Assert.Equal(["t2", "t3"], _new);
        Assert.Equal(["t1", "t2", "t3"], Seen);
    }

    [Fact]
    public void A_damaged_seen_list_is_logged_and_started_anew()
    {
        Storage.Get(StorageLifecycle.Player)!.Root[ZedrinServerEventHandler.StorageKey] = new Dictionary<string, object?> { [ZedrinServerEventHandler.SeenKey] = 42 };
        ZedrinServerEventHandler.HandleAdjust("t1", "x");
        Assert.Equal(["t1"], Seen);
        Assert.Single(_log.Of(LogType.Error));
    }

    public void Dispose()
    {
        // A static event keeps its subscribers alive, so without these removals later cases would
        // still call into this instance.
        ZedrinServerEventHandler.RecievedEventTokens -= OnReceived;
        ZedrinServerEventHandler.RecievedNewNonRegisteredEventToken -= OnNew;
        _log.Dispose();
        _folder.Dispose();
    }
}

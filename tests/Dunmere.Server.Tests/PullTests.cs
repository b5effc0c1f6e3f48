/*
 * Checks the pull reply, the name and value lines a game fetches for its device, together with the
 * operator commands that change it. Most tests pull first, because that creates the player and
 * yields the friend code the operator commands need, then run commands and pull again to see the
 * effect. Time moves only through the fixture's clock. The last two tests cover input that the
 * operator side must refuse.
 */
namespace DunmereServer.Tests;

public class PullTests
{
    [Fact]
    public async Task Each_device_gets_its_own_friend_code_and_user_id_which_stay_across_restarts()
    {
        await using ServerFixture server = await ServerFixture.Start();

        Dictionary<string, string> first = await server.Pull("device-a");
        Dictionary<string, string> other = await server.Pull("device-b");
        // The restart keeps only the database file, so equal values afterwards must have been read
        // from it.
        await server.Restart();
        Dictionary<string, string> again = await server.Pull("device-a");

        // Eight characters from capital letters and the digits 2 to 9; 0 and 1 do not occur.
        Assert.Matches("^[A-Z2-9]{8}$", first["userKey"]);
        Assert.NotEqual(first["userKey"], other["userKey"]);
        Assert.NotEqual(first["userId"], other["userId"]);
        Assert.Equal(first["userKey"], again["userKey"]);
        Assert.Equal(first["userId"], again["userId"]);
        Assert.Equal("1", first["daysPlayed"]);
    }

    [Fact]
    public async Task Queued_currencies_arrive_once_and_the_crane_total_with_every_pull()
    {
        await using ServerFixture server = await ServerFixture.Start();
        string code = (await server.Pull("device-a"))["userKey"];

        server.Operator("queue", code, "G50,C1000");
        // The lower-case code must find the same player. The two lists are merged by currency, so
        // 50 and 25 arrive as G75.
        server.Operator("queue", code.ToLowerInvariant(), "G25,B7");
        Dictionary<string, string> delivered = await server.Pull("device-a");
        Dictionary<string, string> next = await server.Pull("device-a");

        Assert.Equal("C1000,G75,B7", delivered["undelivered"]);
        // This game sends no "delivered" field, so C1000 and G75 are handed over with the first
        // reply and are gone from the next. B7 is a standing total and comes again until the
        // operator sets it to none.
        Assert.Equal("B7", next["undelivered"]);
        server.Operator("cranes", code, "none");
        Assert.False((await server.Pull("device-a")).ContainsKey("undelivered"));
    }

    [Fact]
    public async Task A_game_that_confirms_gets_each_delivery_by_id_until_it_confirms_it_and_only_its_own_are_confirmed()
    {
        await using ServerFixture server = await ServerFixture.Start();
        // Sending the "delivered" field, even empty, marks a game that confirms. It gets its
        // currencies as id:amount pairs under "deliveries" instead of "undelivered".
        string code = (await server.Pull("device-a", ("delivered", "")))["userKey"];
        string other = (await server.Pull("device-b", ("delivered", "")))["userKey"];
        server.Operator("queue", code, "G50,C1000");
        server.Operator("queue", code, "XP500,B7");
        server.Operator("queue", other, "G5");

        // The reply was lost: nothing was confirmed, so the next pull brings the same deliveries again.
        Dictionary<string, string> lost = await server.Pull("device-a", ("delivered", ""));
        Dictionary<string, string> again = await server.Pull("device-a", ("delivered", ""));
        // The ids must be the same too, not just the amounts, or a game could not tell a repeated
        // delivery from a new one.
        Assert.Equal(lost["deliveries"], again["deliveries"]);
        string[] parts = again["deliveries"].Split(',');
        // Sorted before comparing, so the test does not depend on the order of the deliveries.
        Assert.Equal(["C1000", "G50", "XP500"], parts.Select(p => p.Split(':')[1]).Order());
        // The crane total has no id and needs no confirmation, so it stays under "undelivered".
        Assert.Equal("B7", again["undelivered"]);
        string otherId = (await server.Pull("device-b", ("delivered", "")))["deliveries"].Split(':')[0];

        // Two confirmed (with another player's id and nonsense beside them), then the third; repeats change nothing.
        string[] ids = [.. parts.Select(p => p.Split(':')[0])];
        // Only the first two ids belong to this player and are pending. The other player's id, "x"
        // and "-3" are passed over without failing the pull, which leaves the third delivery.
        Dictionary<string, string> rest = await server.Pull("device-a", ("delivered", ids[0] + "," + ids[1] + "," + otherId + ",x,-3"));
        Assert.Equal(parts[2], rest["deliveries"]);
        // Names all three ids, so the first two are confirmed a second time along with the third.
        Dictionary<string, string> done = await server.Pull("device-a", ("delivered", string.Join(",", ids)));
        Assert.False(done.ContainsKey("deliveries"));
        Assert.Equal("B7", done["undelivered"]);
        Assert.False((await server.Pull("device-a", ("delivered", ids[2]))).ContainsKey("deliveries"));
        // The second player's G5 is still waiting, although the first player named its id above.
        Assert.Equal("G5", (await server.Pull("device-b", ("delivered", "")))["deliveries"].Split(':')[1]);
    }

    [Fact]
    public async Task Properties_for_all_players_are_overridden_per_player_and_the_sale_runs_out()
    {
        await using ServerFixture server = await ServerFixture.Start();
        string code = (await server.Pull("device-a"))["userKey"];
        await server.Pull("device-b");

        server.Operator("set-property", "succf", "50%");
        // The player's own value wins over the one for all players, so device-a sees 150% and
        // device-b 50%.
        server.Operator("set-property", "succf", "150%", "--player", code);
        server.Operator("set-property", "video_rewards_max", "5");
        server.Operator("set-sale", "gold", "3600");
        // 600 of the sale's 3600 seconds pass, so the next pull must report 3000 left.
        server.Clock.Advance(TimeSpan.FromSeconds(600));
        Dictionary<string, string> a = await server.Pull("device-a");
        Dictionary<string, string> b = await server.Pull("device-b");

        Assert.Equal("150%", a["succf"]);
        Assert.Equal("50%", b["succf"]);
        Assert.Equal("5", b["video_rewards_max"]);
        Assert.Equal("gold", a["saletype"]);
        Assert.Equal("3000", a["saleseconds"]);

        // Removing the player's own value uncovers the one for all players, so device-a falls back
        // to 50%.
        server.Operator("unset-property", "succf", "--player", code);
        // With the 600 seconds before, this reaches exactly 3600, and at that moment the sale is
        // already over.
        server.Clock.Advance(TimeSpan.FromSeconds(3000));
        a = await server.Pull("device-a");
        Assert.Equal("50%", a["succf"]);
        Assert.False(a.ContainsKey("saletype"));
    }

    [Theory]
    [InlineData("set-property", "userKey", "X")]
    [InlineData("set-property", "a=b", "X")]
    [InlineData("set-property", "two words", "X")]
    [InlineData("set-property", "<b>", "X")]
    [InlineData("queue", "NOSUCHCODE", "G5")]
    [InlineData("cranes", "NOSUCHCODE", "7")]
    [InlineData("set-sale", "gold", "-5")]
    [InlineData("make-gift-code", "FREE", "B7")]
    [InlineData("frobnicate")]
    [InlineData("--player", "X")]
    public async Task Operator_commands_refuse_what_would_break_the_reply(params string[] args)
    {
        await using ServerFixture server = await ServerFixture.Start();

        // Run directly and not through the fixture's Operator, which fails the test on any exit
        // code but 0.
        int code = OperatorCommands.Run(args, server.Database, server.Clock, TextWriter.Null, TextWriter.Null);

        Assert.NotEqual(0, code);
    }

    /// <summary>
    /// Among the cases are a zero and a negative amount, a trailing comma that leaves an empty
    /// entry, and an exponent where only digits may stand.
    /// </summary>
    [Theory]
    [InlineData("G0")]
    [InlineData("G-5")]
    [InlineData("D5")]
    [InlineData("B3")]
    [InlineData("G5,")]
    [InlineData("G1e3")]
    public void Operator_currency_lists_hold_positive_amounts_of_known_currencies(string list) =>
        Assert.False(CurrencyList.TryParse(list, out _, out _, out _));
}

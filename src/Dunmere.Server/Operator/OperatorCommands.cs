/*
 * Turns a command line into one operation on the game database and reports it as text, with a
 * number for the caller: 0 when done, 1 when a friend code matches no player, 2 for refused input.
 * Run splits the arguments into positional words and "--" options, then picks a case by the verb
 * and its count of words. Cases that name a player go through TryPlayer, directly or by way of
 * TryScope, and the other refusals go through Fail. Input is checked before the database is
 * changed, so a refused command leaves it as it was.
 */
using System.Globalization;

namespace DunmereServer;

/// <summary>
/// The operator's verbs, run from the command line against the database (there is no operator page on
/// the network). Players are named by their friend code, as the game shows it.
/// </summary>
public static class OperatorCommands
{
    /// <summary>
    /// Goes to the output for "help", but to the error writer with result 2 when the verb is
    /// missing, unknown or has the wrong number of words. The ranges and defaults quoted here are
    /// literals, so they must be changed together with the checks in Run.
    /// </summary>
    public const string Usage = """
        Operator commands (dotnet run --project src/Dunmere.Server -- [--db PATH] VERB ...):
          players                                  list players: number, friend code, crane total
          set-property KEY VALUE [--player CODE]   a server property for every player, or one player
          unset-property KEY [--player CODE]
          set-sale TYPE SECONDS                    the sale every player sees, running for SECONDS
          clear-sale
          queue CODE LIST                          queue currencies for the next pull, e.g. G50,C1000 (B7: crane total 7)
          cranes CODE TOTAL|none                   the crane total (5 to 15) the player should own
          make-gift-code CODE REWARD [--expires-in SECONDS] [--uses N]
          accounts                                 list player-name accounts: id, name, linked installs
          delete-account NAME                      delete a player-name account and its logins; its installs stay, unlinked
          social NAME                              an account's friends, the friend requests it has waiting and its inbox by message type
          seed-players COUNT [--islands FILE|none] [--game ID]
                                                   fictional players on the boards (game ID default koralune-local), with the islands of FILE
                                                   (lines "Island u,v=template"; default content/seed-islands.txt, in the game's templates) to visit
          analytics [--limit N]                    the newest analytics events received and every install's consent record
          promo-reports [--limit N]                the newest cross-promotion reports received: time, game, rules, counts per ad and campaign
        """;

    /// <summary>
    /// Takes the clock and both writers from the caller, so it touches neither the console nor the
    /// system time itself. Results go to output and refusals to error.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, GameDatabase database, TimeProvider clock, TextWriter output, TextWriter error)
    {
        var positional = new List<string>();
        var named = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            // Options may stand anywhere, even before the verb, because they are taken out before
            // the positional words are counted.
            if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                // An option as the last argument has no value to take, and this check keeps the
                // read of the next argument within the list.
                if (i + 1 >= args.Count)
                    return Fail(error, args[i] + " needs a value.");
                // The increment consumes the value, so the loop does not see it again as a
                // positional word. The value is taken even if it starts with "--", and a repeated
                // option keeps its last value.
                named[args[i]] = args[++i];
            }
            else
            {
                positional.Add(args[i]);
            }
        }
        if (positional.Count == 0)
            return Fail(error, Usage);
        // Read once, so an expiry or a queue time within one command counts from the same second.
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        string verb = positional[0];
        // The words after the verb: "queue CODE G50" leaves two, CODE and G50, which is the count
        // the "queue" case asks for.
        string[] a = positional.Skip(1).ToArray();
        switch (verb)
        {
            case "help" when a.Length == 0:
                output.WriteLine(Usage);
                return 0;
            case "analytics" when a.Length == 0:
                // A limit that is absent, zero or not plain digits falls back to the default
                // instead of being refused; "1,000" and "-5" both do, since NumberStyles.None
                // allows neither separators nor signs.
                return AnalyticsReport.Write(database, output,
                    named.TryGetValue("--limit", out string? limit) && int.TryParse(limit, NumberStyles.None, CultureInfo.InvariantCulture, out int shown) && shown > 0 ? shown : AnalyticsReport.DefaultLimit);
            case "promo-reports" when a.Length == 0:
                {
                    // The same lenient rule as for analytics: anything but a positive whole number
                    // gives 50.
                    int count = named.TryGetValue("--limit", out string? most) && int.TryParse(most, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 50;
                    List<GameDatabase.PromotionReportRow> reports = database.ListPromotionReports(count);
                    if (reports.Count == 0)
                        output.WriteLine("no promotion reports");
                    foreach (GameDatabase.PromotionReportRow r in reports)
                    {
                        string at = DateTimeOffset.FromUnixTimeSeconds(r.Received).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
                        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"{at} {r.AppId} {r.Platform} rules {r.RulesUuid} interval {r.Interval} s sum {r.Sum} ads [{r.Ads}] campaigns [{r.Campaigns}]"));
                    }
                    return 0;
                }
            case "players" when a.Length == 0:
                foreach (Player player in database.ListPlayers())
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"#{player.Id} {player.FriendCode} cranes {player.Cranes?.ToString(CultureInfo.InvariantCulture) ?? "-"}"));
                return 0;
            case "set-property" when a.Length == 2:
                {
                    // The reserved names are compared without regard to case, so "USERID" is
                    // refused just as "userId" is.
                    if (ReplyKeys.Reserved.Contains(a[0]) || !IsPropertyKey(a[0]))
                        return Fail(error, $"'{a[0]}' cannot be a property: the server fills it itself, or it holds other than letters, digits, '_', '.' and '-'.");
                    if (a[1].Contains('\n') || a[1].Contains('\r'))
                        return Fail(error, "A property value is one line.");
                    // TryScope has already written the reason when it returns false, so the case
                    // only returns 1 and adds no second message.
                    if (!TryScope(named, database, error, out long scope))
                        return 1;
                    database.SetProperty(scope, a[0], a[1]);
                    output.WriteLine($"{a[0]} = {a[1]}");
                    return 0;
                }
            case "unset-property" when a.Length == 1:
                {
                    if (!TryScope(named, database, error, out long scope))
                        return 1;
                    // Removing a property that is not set still counts as success: the text
                    // differs, the result is 0 either way.
                    output.WriteLine(database.UnsetProperty(scope, a[0]) ? $"{a[0]} removed" : $"{a[0]} was not set");
                    return 0;
                }
            case "set-sale" when a.Length == 2:
                {
                    // The sale type has to pass the same character rule as a property key, so a
                    // type with a space or "=" is refused.
                    if (!long.TryParse(a[1], NumberStyles.None, CultureInfo.InvariantCulture, out long seconds) || seconds <= 0 || !IsPropertyKey(a[0]))
                        return Fail(error, "set-sale needs a sale type and a positive number of seconds.");
                    // The database gets the moment the sale ends, not its length: 3600 given at
                    // second 1000 is stored as 4600.
                    database.SetSale(a[0], now + seconds);
                    output.WriteLine($"sale {a[0]} for {seconds} s");
                    return 0;
                }
            case "clear-sale" when a.Length == 0:
                database.ClearSale();
                output.WriteLine("no sale");
                return 0;
            case "queue" when a.Length == 2:
                {
                    if (!TryPlayer(a[0], database, error, out Player player))
                        return 1;
                    // The whole list is parsed before anything is queued, so one bad part refuses
                    // it all. "G50,B7" gives one amount, 50 gold, and the crane total 7 apart from
                    // it.
                    if (!CurrencyList.TryParse(a[1], out List<(string, decimal)> amounts, out int? cranes, out string? problem))
                        return Fail(error, "Bad currency list " + problem);
                    database.Queue(player.Id, GameDatabase.Undelivered, amounts, now);
                    // The crane total is a property of the player rather than an amount to
                    // deliver, so it is set directly, and a list without a "B" part leaves the
                    // current total alone.
                    if (cranes.HasValue)
                        database.SetCranes(player.Id, cranes);
                    output.WriteLine($"queued {a[1]} for {player.FriendCode}");
                    return 0;
                }
            case "cranes" when a.Length == 2:
                {
                    if (!TryPlayer(a[0], database, error, out Player player))
                        return 1;
                    // Stays null for "none", which is how a player's crane total is cleared.
                    int? total = null;
                    if (a[1] != "none")
                    {
                        if (!int.TryParse(a[1], NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value is < 5 or > 15)
                            return Fail(error, "The crane total is a whole number from 5 to 15, or none.");
                        total = value;
                    }
                    database.SetCranes(player.Id, total);
                    output.WriteLine($"cranes of {player.FriendCode}: {a[1]}");
                    return 0;
                }
            case "make-gift-code" when a.Length == 2:
                {
                    string code = a[0].Trim();
                    // The length is checked after trimming, so a code of blanks alone counts as
                    // empty and is refused.
                    if (code.Length is 0 or > WireLimits.MaxCodeLength || code.Any(c => char.IsControl(c) || c == ','))
                        return Fail(error, "A gift code is 1 to 64 characters without commas.");
                    // A crane total is refused because a gift code's reward holds amounts only. In
                    // that case the list itself parsed, problem is null and adds nothing to the
                    // message.
                    if (!CurrencyList.TryParse(a[1], out List<(string, decimal)> reward, out int? cranes, out string? problem) || cranes.HasValue || reward.Count == 0)
                        return Fail(error, "A gift code's reward is a currency list of cash, gold or XP. " + problem);
                    // Null in either variable means that the option was not given, and is passed
                    // on to the database as such.
                    long? expires = null;
                    int? uses = null;
                    if (named.TryGetValue("--expires-in", out string? seconds))
                    {
                        if (!long.TryParse(seconds, NumberStyles.None, CultureInfo.InvariantCulture, out long s) || s <= 0)
                            return Fail(error, "--expires-in needs a positive number of seconds.");
                        expires = now + s;
                    }
                    if (named.TryGetValue("--uses", out string? count))
                    {
                        if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                            return Fail(error, "--uses needs a positive number.");
                        uses = n;
                    }
                    // Format writes the reward in a uniform way, summing repeated currencies and
                    // ordering them C, G, XP: "G50,C10,G25" is stored as "C10,G75". A false result
                    // means that the code is already some player's friend code.
                    if (!database.CreateGiftCode(code, CurrencyList.Format(reward), expires, uses))
                        return Fail(error, "That code is a player's friend code.");
                    output.WriteLine($"gift code {code.ToUpperInvariant()} gives {CurrencyList.Format(reward)}");
                    return 0;
                }
            case "accounts" when a.Length == 0:
                foreach ((string id, string username, int installs) in database.ListAccounts())
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{id} {username} installs {installs}"));
                return 0;
            case "seed-players" when a.Length == 1:
                {
                    if (!int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count is < 1 or > 200_000)
                        return Fail(error, "COUNT must be a whole number from 1 to 200000.");
                    // Left empty for "none", in which case the players are seeded without islands.
                    var islands = new Dictionary<string, System.Text.Json.Nodes.JsonObject>();
                    // Unless told otherwise, the islands shipped beside the server, made of the game's own templates.
                    string file = named.GetValueOrDefault("--islands") ?? Path.Combine(AppContext.BaseDirectory, "content", PlayerSeeder.IslandsFile);
                    if (file != "none")
                    {
                        try
                        {
                            islands = PlayerSeeder.ReadIslands(File.ReadAllText(file));
                        }
                        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                        {
                            return Fail(error, $"Cannot read '{file}': {e.Message}");
                        }
                        // Each grid is checked before the first player is added, so a file with
                        // one refused grid seeds nobody. FirstOrDefault gives null when no grid is
                        // refused, and the pattern then does not match.
                        if (islands.Values.FirstOrDefault(g => IslandPages.GridRefusal(g) != null) is { } bad)
                            return Fail(error, $"'{file}' holds a grid the islands store would refuse: {IslandPages.GridRefusal(bad)}");
                    }
                    // The number added can be lower than COUNT, because the seeder skips names
                    // that are already taken.
                    int added = PlayerSeeder.Seed(database, named.GetValueOrDefault("--game", "koralune-local"), count, islands, now);
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{added} players seeded, {islands.Count} islands each."));
                    return 0;
                }
            case "delete-account" when a.Length == 1:
                // The account is looked up by its name, not by the id that "accounts" prints
                // beside it.
                if (!database.DeleteAccount(a[0]))
                    return Fail(error, $"There is no account '{a[0]}'.");
                output.WriteLine($"Account '{a[0]}' deleted.");
                return 0;
            case "social" when a.Length == 1:
                return SocialReport.Write(database, a[0], output, error);
            default:
                return Fail(error, Usage);
        }
    }

    // The game takes a reply line with any other character in its key for a page that is no reply at all.
    static bool IsPropertyKey(string key) =>
        key.Length is > 0 and <= 128 && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-');

    /// <summary>
    /// Finds whom a property applies to: everyone without --player, otherwise the id of the player
    /// with that friend code. An unknown code gives false instead of falling back to all players,
    /// so a mistyped code cannot change a property for everyone.
    /// </summary>
    static bool TryScope(Dictionary<string, string> named, GameDatabase database, TextWriter error, out long scope)
    {
        scope = GameDatabase.AllPlayers;
        if (!named.TryGetValue("--player", out string? code))
            return true;
        if (!TryPlayer(code, database, error, out Player player))
            return false;
        scope = player.Id;
        return true;
    }

    /// <summary>
    /// The player is null when this returns false, despite its non-nullable type, so callers must
    /// return before using it. The message is written here, and callers answer with 1.
    /// </summary>
    static bool TryPlayer(string friendCode, GameDatabase database, TextWriter error, out Player player)
    {
        player = database.FindByFriendCode(friendCode)!;
        if (player != null)
            return true;
        error.WriteLine($"No player has the friend code '{friendCode}'.");
        return false;
    }

    /// <summary>
    /// Returns the 2 for refused input, so that a case can report and leave in one statement.
    /// </summary>
    static int Fail(TextWriter error, string message)
    {
        error.WriteLine(message);
        return 2;
    }
}

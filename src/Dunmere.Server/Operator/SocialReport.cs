/*
 * Looks an account up by name and prints its friends, waiting requests and inbox counts as plain
 * text. Write returns 0 after a report, or 2 with one line on the error writer when the name is
 * unknown.
 */
using System.Globalization;

namespace DunmereServer;

/// <summary>The operator's view of one account's social side: friends, requests waiting, and the inbox by message type.</summary>
public static class SocialReport
{
    public static int Write(GameDatabase database, string username, TextWriter output, TextWriter error)
    {
        Account? account = database.FindAccountByName(username);
        if (account == null)
        {
            error.WriteLine($"There is no account '{username}'.");
            return 2;
        }
        output.WriteLine($"{account.Username} ({account.Id})");
        output.WriteLine("friends: " + Names(database.Friends(account.Id)));
        output.WriteLine("requests waiting: " + Names(database.FriendRequestsTo(account.Id)));
        IReadOnlyList<StoredMessage> inbox = database.Inbox(account.Id, null);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"inbox: {inbox.Count} messages"));
        // Ordinal order of the types keeps the output the same under any culture. Three messages
        // of type "gift", one of them read, print as "gift: 3 (2 unread)".
        foreach (IGrouping<string, StoredMessage> type in inbox.GroupBy(m => m.Type).OrderBy(g => g.Key, StringComparer.Ordinal))
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {type.Key}: {type.Count()} ({type.Count(m => !m.Read)} unread)"));
        return 0;
    }

    static string Names(IReadOnlyList<FriendRow> rows) => rows.Count == 0 ? "none" : string.Join(", ", rows.Select(r => r.Username));
}

namespace DunmereServer;

/// <summary>A small list of words no player name may contain, looked for in the name's key (so case and full-width letters are no way round it).</summary>
public static class ProfaneWords
{
    static readonly string[] _words = ["fuck", "shit", "cunt", "bitch", "asshole", "bastard", "wanker", "nazi", "dick", "pussy", "whore", "slut"];

    public static bool Contains(string name)
    {
        string key = AccountRules.NameKey(name);
        return _words.Any(word => key.Contains(word, StringComparison.Ordinal));
    }
}

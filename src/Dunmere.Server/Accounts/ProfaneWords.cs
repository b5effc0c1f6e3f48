namespace DunmereServer;

/// <summary>A small list of words no player name may contain (letter case ignored).</summary>
public static class ProfaneWords
{
    static readonly string[] _words = ["fuck", "shit", "cunt", "bitch", "asshole", "bastard", "wanker", "nazi", "dick", "pussy", "whore", "slut"];

    public static bool Contains(string name) =>
        _words.Any(word => name.Contains(word, StringComparison.OrdinalIgnoreCase));
}

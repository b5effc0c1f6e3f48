namespace DunmereServer;

/// <summary>The player-name service's rules for names and passwords, the same as the game's.</summary>
public static class AccountRules
{
    public const int MinNameLength = 3;
    public const int MaxNameLength = 25;
    public const string ForbiddenNameCharacters = "{}()[]";
    public const int MinPasswordLength = 5;

    /// <summary>Longer passwords are refused: hashing one costs the server the same whatever its length.</summary>
    public const int MaxPasswordLength = 256;

    public static bool IsValidName(string name) =>
        name.Length is >= MinNameLength and <= MaxNameLength && name.IndexOfAny(ForbiddenNameCharacters.ToCharArray()) < 0
        && !name.Any(char.IsControl);

    public static bool IsValidPassword(string password) => password.Length is >= MinPasswordLength and <= MaxPasswordLength;
}

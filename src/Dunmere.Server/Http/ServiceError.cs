namespace DunmereServer;

/// <summary>The JSON services' numbers in their error object's "error", as the game reads them.</summary>
public static class ServiceError
{
    public const int BadRequest = 400;
    public const int DuplicateName = 401;
    public const int ProfaneName = 402;
    public const int BadToken = 403;
    public const int NameNotFound = 410;
    public const int IncorrectPassword = 411;
    public const int TooMany = 429;
    public const int VersionConflict = 807;
}

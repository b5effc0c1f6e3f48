namespace VARNE.Cloud;

/// <summary>How a player-name operation failed; callers receive it as an optional that is empty on success.</summary>
public enum PlayernameErrors
{
    NoInternet = 0,
    GeneralError = 1,
    LostValidRefreshToken = 2,
    DuplicatePlayername = 401,
    ProfanePlayername = 402,
    PlayernameNotFound = 410,
    IncorrectPassword = 411,
}

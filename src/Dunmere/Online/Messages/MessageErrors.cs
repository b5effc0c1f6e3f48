namespace VARNE.Cloud;

/// <summary>How a message-service operation failed; an operation that succeeds ends with none.</summary>
public enum MessageErrors
{
    NoInternet = 0,
    GeneralError = 1,
    PlayernamesNotLoggedIn = 3,

    /// <summary>An update named an older version than the service holds: read the message again first.</summary>
    ConcurrencyError = 4,
}

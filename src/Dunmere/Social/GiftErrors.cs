namespace VARNE.Cloud;

/// <summary>How a gift operation failed; an operation that succeeds ends with none.</summary>
public enum GiftErrors
{
    NoInternet = 0,
    GeneralError = 1,
    PlayernamesNotLoggedIn = 3,
    ConcurrencyError = 4,
    AlreadyClaimed = 5,

    /// <summary>The sending limit of the last 24 hours is reached, overall or for that friend.</summary>
    MaxReached = 6,
}

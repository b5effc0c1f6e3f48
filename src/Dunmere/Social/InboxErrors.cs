namespace VARNE.Cloud;

/// <summary>How a refresh of the social inbox failed, combined from its two steps.</summary>
public enum InboxErrors
{
    NoInternet = 0,
    GeneralError = 1,
    PlayernamesNotLoggedIn = 2,
}

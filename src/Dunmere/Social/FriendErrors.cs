namespace VARNE.Cloud;

/// <summary>How a friends-service operation failed; an operation that succeeds ends with none.</summary>
public enum FriendErrors
{
    NoInternet = 0,
    GeneralError = 1,
    LostRefreshToken = 3,
}

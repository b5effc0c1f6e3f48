namespace DUN;

/// <summary>A provider's ads: none, one being requested, one ready, one about to show, one on the screen.</summary>
public enum AdState
{
    None = 0,
    Requesting = 1,
    Available = 2,
    WillShow = 3,
    Showing = 4,
}

namespace CrossPromo;

/// <summary>The kinds of promotion; a value indexes the three ad lists of a rules set and of a campaign.</summary>
public enum AdType
{
    Interstitial = 0,
    Banner = 1,
    Icon = 2,
    Count = 3,
}

namespace CrossPromo;

/// <summary>The store platforms the promotion API knows; this game is always on <see cref="GooglePlay"/>.</summary>
public enum PlatformType
{
    GooglePlay = 0,
    iOS = 1,
    Windows = 2,
    OSX = 3,
    Amazon = 4,
}

namespace Device.SavedGames;

/// <summary>How a saved-games request ended.</summary>
public enum SavedGameStatus
{
    Success,

    /// <summary>Nobody is signed in.</summary>
    NotSignedIn,

    /// <summary>The service cannot be reached.</summary>
    Unavailable,

    /// <summary>The service was reached but could not do it (its storage failed).</summary>
    Failed,
}

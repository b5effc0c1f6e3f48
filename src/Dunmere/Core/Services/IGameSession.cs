namespace VARNE.Core;

/// <summary>The running session as the framework's facade sees it.</summary>
public interface IGameSession
{
    /// <summary>The minutes the player has played; 0 without a game state.</summary>
    long TotalMinutesPlayed { get; }

    void MuteAudio();

    void RestoreAudio();

    /// <summary>Shows the overlay of every loading screen and popup manager.</summary>
    void ShowFullscreenOverlay();

    /// <summary>Hides the overlay of every loading screen and popup manager.</summary>
    void HideFullscreenOverlay();
}

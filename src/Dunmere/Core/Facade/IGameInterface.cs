using VelmoraNativeBindings;

namespace VARNEEngine;

/// <summary>What the framework asks of the game: device, player identity, audio, play time and an overlay.</summary>
public interface IGameInterface
{
    DeviceFormFactor GetDeviceFormFactor();

    /// <summary>Adds a handler called with true when the application pauses and false when it resumes.</summary>
    void RegisterOnApplicationPauseHandler(Action<bool> handler);

    /// <summary>The player's id on the game server; -1 when unknown.</summary>
    long GetUserId();

    bool IsWebServiceAvailable();

    void RegisterPullRequestCompletedHandler(Action action);

    void ForcePullRequest();

    void MuteAudio();

    void RestoreAudio();

    long GetTotalMinutesPlayed();

    bool ShowAdInfoPopup();

    void ShowFullscreenOverlay();

    void HideFullscreenOverlay();

    string GetCountryCode();

    INativeBindings? GetNativeBindings();
}

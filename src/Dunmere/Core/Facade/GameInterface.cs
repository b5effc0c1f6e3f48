using Stage;
using VARNE.Core.Utilities;
using VARNE.Storage;
using VARNEEngine;
using VelmoraNativeBindings;

/// <summary>
/// The game's answer to <see cref="IGameInterface"/>: device facts from the native bindings, the player's
/// identity from the game web service (or, without one, from the player's storage), audio, play time and
/// the full-screen overlay of the loading screens and popup managers.
/// </summary>
public class GameInterface : Singleton<GameInterface>, IGameInterface
{
    ApplicationPauseListener? _listener;

    protected GameInterface()
    {
    }

    public DeviceFormFactor GetDeviceFormFactor() => Bindings().DeviceFormFactor;

    /// <summary>
    /// Adds a handler for pauses (true) and resumes (false). The first registration makes the listener's
    /// object, kept across scene loads; it is made again only when that object was destroyed.
    /// </summary>
    public void RegisterOnApplicationPauseHandler(Action<bool> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_listener)
        {
            var listenerObject = new SceneObject(nameof(ApplicationPauseListener));
            _listener = listenerObject.AddComponent<ApplicationPauseListener>();
            SceneObject.KeepAcrossLoads(listenerObject);
        }
        _listener!.applicationPauseEvent += paused => handler(paused);
    }

    public long GetUserId()
    {
        if (DUNWebService.IsAvailable)
            return DUNWebService.Instance!.UserId;
        return PlayerRoot()?.TryGetValue("userId", out object? value) == true && value is long id ? id : -1;
    }

    public string GetUserKey()
    {
        if (DUNWebService.IsAvailable)
            return DUNWebService.Instance!.UserKey;
        return PlayerRoot()?.TryGetValue("userKey", out object? value) == true && value is string key ? key : string.Empty;
    }

    public bool IsWebServiceAvailable() => DUNWebService.IsAvailable;

    public void RegisterPullRequestCompletedHandler(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!DUNWebService.IsAvailable)
        {
            Log.Warning("GameInterface.RegisterPullRequestCompletedHandler: no DUNWebService instance available.");
            return;
        }
        DUNWebService.Instance!.PullRequestCompleted += () => action();
    }

    public void ForcePullRequest()
    {
        if (!DUNWebService.IsAvailable)
        {
            Log.Warning("GameInterface.ForcePullRequest: no DUNWebService instance available.");
            return;
        }
        DUNWebService.Instance!.ForcePullRequest();
    }

    public void MuteAudio()
    {
        if (DUNAudioManager.IsAvailable)
            DUNAudioManager.Instance!.Mute();
    }

    public void RestoreAudio()
    {
        if (DUNAudioManager.IsAvailable)
            DUNAudioManager.Instance!.Unmute();
    }

    public long GetTotalMinutesPlayed() => DUNGameState.IsAvailable ? DUNGameState.Instance!.TotalMinutesPlayed : 0;

    public bool ShowAdInfoPopup() => false;

    public void ShowFullscreenOverlay()
    {
        foreach (DUNLoadingScreen screen in SceneObject.FindObjectsOfType<DUNLoadingScreen>())
            screen.ShowOverlay();
        foreach (PopupManager manager in SceneObject.FindObjectsOfType<PopupManager>())
            manager.ShowOverlay();
    }

    public void HideFullscreenOverlay()
    {
        foreach (DUNLoadingScreen screen in SceneObject.FindObjectsOfType<DUNLoadingScreen>())
            screen.HideOverlay();
        foreach (PopupManager manager in SceneObject.FindObjectsOfType<PopupManager>())
            manager.HideOverlay();
    }

    public string GetCountryCode() => Bindings().CountryCode;

    public INativeBindings? GetNativeBindings() => NativeBindings.Instance;

    static INativeBindings Bindings() =>
        NativeBindings.Instance ?? throw new InvalidOperationException("GameInterface: the device has no native bindings.");

    static Dictionary<string, object?>? PlayerRoot() => Storage.Get(StorageLifecycle.Player)?.Root;
}

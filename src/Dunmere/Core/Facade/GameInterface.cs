using Stage;
using VARNE.Core;
using VARNE.Core.Utilities;
using VARNE.Storage;
using VARNEEngine;
using VelmoraNativeBindings;

/// <summary>
/// The game's answer to <see cref="IGameInterface"/>: device facts from the native bindings, the player's
/// identity from the game web service (or, without one, from the player's storage), audio, play time and
/// the full-screen overlay of the loading screens and popup managers. The web service and the session come
/// through <see cref="GameHooks"/>, which the game sets at start-up.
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
        if (GameHooks.Account.IsAvailable)
            return GameHooks.Account.UserId;
        return PlayerRoot()?.TryGetValue("userId", out object? value) == true && value is long id ? id : -1;
    }

    public string GetUserKey()
    {
        if (GameHooks.Account.IsAvailable)
            return GameHooks.Account.UserKey;
        return PlayerRoot()?.TryGetValue("userKey", out object? value) == true && value is string key ? key : string.Empty;
    }

    public bool IsWebServiceAvailable() => GameHooks.Account.IsAvailable;

    public void RegisterPullRequestCompletedHandler(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!GameHooks.Account.IsAvailable)
        {
            Log.Warning("GameInterface.RegisterPullRequestCompletedHandler: no DUNWebService instance available.");
            return;
        }
        GameHooks.Account.AddPullRequestCompletedHandler(action);
    }

    public void ForcePullRequest()
    {
        if (!GameHooks.Account.IsAvailable)
        {
            Log.Warning("GameInterface.ForcePullRequest: no DUNWebService instance available.");
            return;
        }
        GameHooks.Account.ForcePullRequest();
    }

    public void MuteAudio() => GameHooks.Session.MuteAudio();

    public void RestoreAudio() => GameHooks.Session.RestoreAudio();

    public long GetTotalMinutesPlayed() => GameHooks.Session.TotalMinutesPlayed;

    public bool ShowAdInfoPopup() => false;

    public void ShowFullscreenOverlay() => GameHooks.Session.ShowFullscreenOverlay();

    public void HideFullscreenOverlay() => GameHooks.Session.HideFullscreenOverlay();

    public string GetCountryCode() => Bindings().CountryCode;

    public INativeBindings? GetNativeBindings() => NativeBindings.Instance;

    static INativeBindings Bindings() =>
        NativeBindings.Instance ?? throw new InvalidOperationException("GameInterface: the device has no native bindings.");

    static Dictionary<string, object?>? PlayerRoot() => Storage.Get(StorageLifecycle.Player)?.Root;
}

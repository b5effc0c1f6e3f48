/*
 * Connects the framework's hook interfaces to the game's singletons through small adapter classes.
 * Install only creates the adapters and stores them in GameHooks; it touches no manager. Each
 * adapter looks up its manager when it is called, so the hooks can be in place long before the
 * managers exist and follow whichever instance is current. What happens without a manager differs
 * by adapter: a default value, no action, false or null, while the account expects its caller to
 * ask IsAvailable first.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Stage;
using VARNE.Core;

namespace DUN;

/// <summary>
/// Gives the framework's lower folders the game's answers (<see cref="GameHooks"/>): the online settings'
/// addresses, the web service's account, the audio, game state, loading screens and popup managers of the
/// session, and the storage's popups. It runs when the game's assembly loads, so the desktop, the tests and
/// the showcases all start with the same answers, before any scene is made.
/// </summary>
public static class GameHooksInstaller
{
    /// <summary>
    /// The runtime calls this by itself, before other code of the module runs, so it must stay
    /// static and without parameters, and must not rely on a scene or manager being there.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries",
        Justification = "The assembly is the game; its lower folders must have the game's answers before any host names a type.")]
    internal static void Install()
    {
        GameHooks.Server = new Addresses();
        GameHooks.Account = new WebServiceAccount();
        GameHooks.Session = new Session();
        GameHooks.Notices = new PopupNotices();
        GameHooks.Changes = new ChangeFeeds();
    }

    sealed class Addresses : IServerAddresses
    {
        public string GameWebService => OnlineSettings.GameWebService;

        public string ErrorUrl => ZedrinServerUrl.ErrorUrl;
    }

    /// <summary>
    /// Callers must see IsAvailable return true before using the other members, which take the
    /// service's instance as not null. A handler is added to the instance current at that moment,
    /// and adding the same action twice makes it run twice.
    /// </summary>
    sealed class WebServiceAccount : IPlayerAccount
    {
        public bool IsAvailable => DUNWebService.IsAvailable;

        public long UserId => DUNWebService.Instance!.UserId;

        public string UserKey => DUNWebService.Instance!.UserKey;

        public void AddPullRequestCompletedHandler(Action action) => DUNWebService.Instance!.PullRequestCompleted += () => action();

        public void ForcePullRequest() => DUNWebService.Instance!.ForcePullRequest();
    }

    /// <summary>
    /// Asks for its managers on each call, so calls made before they exist are harmless: the
    /// minutes read 0 and the audio stays as it is.
    /// </summary>
    sealed class Session : IGameSession
    {
        public long TotalMinutesPlayed => DUNGameState.IsAvailable ? DUNGameState.Instance!.TotalMinutesPlayed : 0;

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

        /// <summary>
        /// Reaches all the loading screens and popup managers found at the moment of the call.
        /// HideFullscreenOverlay must go over the same two types, or an overlay shown here would
        /// stay up.
        /// </summary>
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
    }

    sealed class PopupNotices : IStorageNotices
    {
        /// <summary>
        /// False tells the caller that nothing was shown and that quit will not be called from
        /// here; on true, quit has been handed to the popup.
        /// </summary>
        public bool ShowDiskFull(Action quit)
        {
            PopupManager? popups = PopupManager.InstanceIfAvailable;
            if (popups == null)
                return false;
            popups.ShowOkPopup("", Localization.GetText("disk_full_title"), Localization.GetText("disk_full_msg"), quit);
            return true;
        }

        /// <summary>
        /// The callback fills in the popup once its state is supplied, and only then calls
        /// cloudLevel, so the cloud's level is not worked out when no popup comes up. The local
        /// level counts as 0 without a game state.
        /// </summary>
        public void AskWhichGameToKeep(Action keepCloud, Action keepLocal, Func<int> cloudLevel) =>
            PopupManager.Instance?.RequestFirstPopup(typeof(CloudSaveConflictPopupState), state =>
            {
                if (state is CloudSaveConflictPopupState popup)
                    popup.UpdateInfo(keepCloud, keepLocal, DUNGameState.InstanceIfAvailable?.Level ?? 0, cloudLevel());
            });

        public void TellCloudGameIsNewer() =>
            PopupManager.Instance?.RequestFirstPopup(typeof(GenericPopupState), state =>
            {
                if (state is GenericPopupState popup)
                {
                    // Only the ok label is given and dismissable is false, so the player is
                    // offered a single answer.
                    popup.UpdateInfo(null, null, Localization.GetText("conflict_gameversion_title"), Localization.GetText("conflict_gameversion_body"),
                        Localization.GetText("ok"), null, null, null, null, dismissable: false);
                }
            });
    }

    /// <summary>
    /// Each Watch method returns null when its source does not exist yet, and the caller has to try
    /// again later; otherwise it returns a subscription that the caller must keep and dispose to
    /// stop the calls.
    /// </summary>
    sealed class ChangeFeeds : IChangeFeeds
    {
        public IDisposable? WatchGameState(Action<string, object?, object?> changed)
        {
            if (DUNGameState.InstanceIfAvailable is not { } state)
                return null;
            state.ValueChangedEvent += changed;
            // The lambda captures this very state, so disposing detaches from the object that was
            // subscribed to, even if another instance has become current.
            return new Subscription(() => state.ValueChangedEvent -= changed);
        }

        public IDisposable? WatchGameStats(Action<string, object?, object?> changed)
        {
            if (DUNGameStats.InstanceIfAvailable is not { } stats)
                return null;
            stats.ValueChangedEvent += changed;
            return new Subscription(() => stats.ValueChangedEvent -= changed);
        }

        public IDisposable? WatchGoals(Action<string, bool> changed)
        {
            if (Engine.DependencyTree.DependencyTree.InstanceIfAvailable is not { } tree)
                return null;
            // Turns a dependency into a name: its Title, or its ToString() when the Title is null,
            // or empty text when both are null. As a named local function it can be given to both
            // += and -=, which a lambda written out twice could not, since removal needs an equal
            // delegate.
            void Handler(Engine.DependencyTree.Dependency dependency, bool achieved) => changed(dependency.Title ?? dependency.ToString() ?? string.Empty, achieved);
            tree.DependencyAchievedChangedEvent += Handler;
            return new Subscription(() => tree.DependencyAchievedChangedEvent -= Handler);
        }

        sealed class Subscription(Action end) : IDisposable
        {
            /// <summary>
            /// A repeated Dispose runs the action again; removing a handler that is no longer
            /// attached does nothing.
            /// </summary>
            public void Dispose() => end();
        }
    }
}

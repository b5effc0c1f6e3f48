namespace Device.Android;

/// <summary>
/// The calls the native bindings make into the phone (the Java side on a device): locale, display, the
/// secure id, the OS release, the advertising and app-set ids, the busy spinner, the install referrer and
/// opening a link. A call the device cannot serve throws; the bindings decide what a failure means.
/// </summary>
public interface IDeviceBridge
{
    /// <summary>The default locale's language code ("de"); empty when it has none.</summary>
    string LocaleLanguage { get; }

    /// <summary>The default locale's country code ("AT"); empty when it has none.</summary>
    string LocaleCountry { get; }

    /// <summary>
    /// The user's preferred languages as tags ("de-AT"), most preferred first, where the device keeps such
    /// a list; empty where it has only its default locale (a phone), which the bindings then read.
    /// </summary>
    IReadOnlyList<string> PreferredLocales => [];

    /// <summary>The display's density factor (1 at 160 dots per inch).</summary>
    float DisplayDensity { get; }

    int ScreenWidthPixels { get; }

    int ScreenHeightPixels { get; }

    /// <summary>The device's secure id setting.</summary>
    string SecureDeviceId { get; }

    /// <summary>The operating system's release name.</summary>
    string OsRelease { get; }

    /// <summary>The advertising id; empty, all zeros or a failure when there is none.</summary>
    string GetAdvertisingId();

    /// <summary>Starts the app-set id getter; called once at start.</summary>
    void InitializeAppSetId();

    /// <summary>The app-set id, or empty.</summary>
    string GetAppSetId();

    /// <summary>Shows the modal busy indicator until <see cref="RemoveSpinner"/>.</summary>
    void AddSpinner();

    void RemoveSpinner();

    /// <summary>Starts the connection to the store's install-referrer service.</summary>
    void InitializeInstallReferrer();

    /// <summary>The install referrer known so far; empty before the store has answered.</summary>
    string GetInstallReferrerUrl();

    /// <summary>Opens a link outside the game; false when it was refused or could not be opened.</summary>
    bool OpenUrl(string url);
}

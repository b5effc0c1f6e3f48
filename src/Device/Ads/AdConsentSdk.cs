using Stage;

namespace Device.Ads;

/// <summary>
/// The consent side of the stand-in ad network: the consent-information update, the two questions
/// can-request-ads and is-consent-form-available, and the consent and privacy-options forms. The desktop
/// counts as a place where consent is required; the player's choice is kept in the file "ad_consent" in
/// the data folder. Completions arrive on worker threads, as on a phone.
/// </summary>
public static class AdConsentSdk
{
    public const string FileName = "ad_consent";

    sealed class RunState
    {
        public IAdConsentFormView? _view;
        public bool _updated;
        public int _status;
        public bool _formShowing;
        public int UpdateCount;
        public string? Folder;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref IAdConsentFormView? _view => ref InScope._view;
    static bool _updated
    {
        get => Volatile.Read(ref InScope._updated);
        set => Volatile.Write(ref InScope._updated, value);
    }
    static int _status
    {
        get => Volatile.Read(ref InScope._status);
        set => Volatile.Write(ref InScope._status, value);
    }
    static bool _formShowing
    {
        get => Volatile.Read(ref InScope._formShowing);
        set => Volatile.Write(ref InScope._formShowing, value);
    }

    /// <summary>Draws the forms; the widget overlay unless a test gives another.</summary>
    public static IAdConsentFormView View
    {
        get => _view ??= new WindowAdConsentForm();
        set => _view = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static ConsentStatus Status => (ConsentStatus)_status;

    /// <summary>How many updates were asked for.</summary>
    public static int UpdateCount
    {
        get => InScope.UpdateCount;
        private set => InScope.UpdateCount = value;
    }

    /// <summary>The folder of the consent file; the data folder unless a test names another.</summary>
    public static string? Folder
    {
        get => InScope.Folder;
        set => InScope.Folder = value;
    }

    static string FilePath => Path.Combine(Folder ?? DataFolders.PersistentDataPath, FileName);

    /// <summary>Updates the consent information; the completion (no error, or the error) arrives on a worker thread.</summary>
    public static void Update(ConsentRequestParameters parameters, Action<FormError?> completed)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(completed);
        UpdateCount++;
        AdNetworkSdk.Record("consent_update");
        int? failure = AdNetworkSdk.Script.ConsentUpdateErrorCode;
        AdNetworkSdk.OnWorker(() =>
        {
            if (failure is { } code)
            {
                completed(new FormError(code, "The consent information could not be updated: no connection."));
                return;
            }
            _updated = true;
            _status = (int)(ReadChoice() == null ? ConsentStatus.Required : ConsentStatus.Obtained);
            completed(null);
        });
    }

    /// <summary>Whether ads may be requested: only once the player has consented.</summary>
    public static bool CanRequestAds() => ReadChoice() == true;

    /// <summary>Whether a form can be shown: once an update has succeeded.</summary>
    public static bool IsConsentFormAvailable() => _updated;

    /// <summary>Shows the consent form when the last update said consent is required; the completion arrives on a worker thread.</summary>
    /// <exception cref="InvalidOperationException">The form cannot be shown on this device.</exception>
    public static void LoadAndShowConsentFormIfRequired(Action<FormError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        AdNetworkSdk.Record("consent_form_if_required");
        if (!_updated)
        {
            AdNetworkSdk.OnWorker(() => completed(new FormError(FormError.NotAvailableCode, "The consent information was not updated first.")));
            return;
        }
        if (Status != ConsentStatus.Required)
        {
            AdNetworkSdk.OnWorker(() => completed(null));
            return;
        }
        ShowForm(AdConsentFormKind.Consent, completed);
    }

    /// <summary>Opens the privacy-options form, where the player may change the choice; the completion arrives on a worker thread.</summary>
    /// <exception cref="InvalidOperationException">The form cannot be shown on this device.</exception>
    public static void ShowPrivacyOptionsForm(Action<FormError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        AdNetworkSdk.Record("privacy_options_form");
        if (!_updated)
        {
            AdNetworkSdk.OnWorker(() => completed(new FormError(FormError.NotAvailableCode, "No privacy-options form is available.")));
            return;
        }
        ShowForm(AdConsentFormKind.PrivacyOptions, completed);
    }

    /// <summary>As a fresh process: nothing updated; the choice on disk stays.</summary>
    public static void Reset()
    {
        _updated = false;
        _status = (int)ConsentStatus.Unknown;
        _formShowing = false;
        _view = null;
        Folder = null;
        UpdateCount = 0;
    }

    static void ShowForm(AdConsentFormKind kind, Action<FormError?> completed)
    {
        if (_formShowing)
        {
            AdNetworkSdk.OnWorker(() => completed(new FormError(FormError.AlreadyShowingCode, "A consent form is already on the screen.")));
            return;
        }
        void Show()
        {
            _formShowing = true;
            bool shown = View.TryShow(kind, ReadChoice(), consented =>
            {
                _formShowing = false;
                WriteChoice(consented);
                _status = (int)ConsentStatus.Obtained;
                AdNetworkSdk.OnWorker(() => completed(null));
            });
            if (!shown)
            {
                _formShowing = false;
                throw new InvalidOperationException("The consent form cannot be shown on this device.");
            }
        }
        if (MainThread.IsMainThread)
        {
            Show();
            return;
        }
        MainThread.Post(() =>
        {
            try
            {
                Show();
            }
            catch (InvalidOperationException e)
            {
                AdNetworkSdk.OnWorker(() => completed(new FormError(FormError.InternalErrorCode, e.Message)));
            }
        });
    }

    /// <summary>The choice kept on disk: true consent, false no consent, none when never asked (or unreadable).</summary>
    public static bool? ReadChoice()
    {
        string path = FilePath;
        try
        {
            if (!File.Exists(path))
                return null;
            foreach (string line in File.ReadLines(path))
            {
                string[] parts = line.Split('=', 2, StringSplitOptions.TrimEntries);
                if (parts.Length == 2 && parts[0] == "consent" && bool.TryParse(parts[1], out bool consent))
                    return consent;
            }
            Log.Warning("The ad consent in " + path + " holds no choice; the player is asked again.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The ad consent in " + path + " cannot be read: " + e.Message);
            return null;
        }
    }

    static void WriteChoice(bool consent)
    {
        string path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + "_temp";
            File.WriteAllText(temp, "consent=" + (consent ? "true" : "false") + "\n");
            File.Move(temp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The ad consent cannot be written to " + path + ": " + e.Message);
        }
    }
}

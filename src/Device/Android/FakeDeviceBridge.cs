using Device.Links;

namespace Device.Android;

/// <summary>A device for tests: every answer is set by the test, a failing call throws, and the spinner and links are recorded.</summary>
public sealed class FakeDeviceBridge : IDeviceBridge
{
    public string LocaleLanguage { get; set; } = "en";

    public string LocaleCountry { get; set; } = "US";

    /// <summary>The preferred languages the device lists; empty, as on a phone, unless the test sets them.</summary>
    public IReadOnlyList<string> PreferredLocales { get; set; } = [];

    public float DisplayDensity { get; set; } = 3f;

    public int ScreenWidthPixels { get; set; } = 1080;

    public int ScreenHeightPixels { get; set; } = 1920;

    public string SecureDeviceId { get; set; } = "secure-id";

    string _osRelease = "14";

    /// <summary>The OS release; fails when "OsRelease" is among <see cref="FailingCalls"/>.</summary>
    public string OsRelease
    {
        get => Answer(nameof(OsRelease), _osRelease);
        set => _osRelease = value;
    }

    /// <summary>The advertising id; null makes the call fail.</summary>
    public string? AdvertisingId { get; set; } = string.Empty;

    /// <summary>The app-set id; null makes the call fail.</summary>
    public string? AppSetId { get; set; } = string.Empty;

    /// <summary>The referrer; null makes the call fail as a missing class would.</summary>
    public string? InstallReferrerUrl { get; set; } = string.Empty;

    /// <summary>When set, the named calls throw this.</summary>
    public Exception? Failure { get; set; }

    public HashSet<string> FailingCalls { get; } = [];

    /// <summary>Every call made, by name, in order.</summary>
    public List<string> Calls { get; } = [];

    public bool SpinnerShown { get; private set; }

    public RecordingUrlOpener Links { get; } = new();

    public string GetAdvertisingId() => Answer(nameof(GetAdvertisingId), AdvertisingId);

    public void InitializeAppSetId() => Answer(nameof(InitializeAppSetId), string.Empty);

    public string GetAppSetId() => Answer(nameof(GetAppSetId), AppSetId);

    public void AddSpinner()
    {
        Answer(nameof(AddSpinner), string.Empty);
        SpinnerShown = true;
    }

    public void RemoveSpinner()
    {
        Answer(nameof(RemoveSpinner), string.Empty);
        SpinnerShown = false;
    }

    public void InitializeInstallReferrer() => Answer(nameof(InitializeInstallReferrer), string.Empty);

    public string GetInstallReferrerUrl() => Answer(nameof(GetInstallReferrerUrl), InstallReferrerUrl);

    public bool OpenUrl(string url)
    {
        Answer(nameof(OpenUrl), string.Empty);
        return Links.Open(url);
    }

    string Answer(string call, string? value)
    {
        Calls.Add(call);
        if (FailingCalls.Contains(call))
            throw Failure ?? new InvalidOperationException(call + " failed");
        return value ?? throw new InvalidOperationException("No class for " + call);
    }
}

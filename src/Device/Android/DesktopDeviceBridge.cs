using System.Globalization;
using Device.Links;
using Device.Locale;
using Stage;

namespace Device.Android;

/// <summary>
/// The desktop's answers to the bridge calls. The desktop reads no hardware id: it has no advertising or
/// app-set id, so the bindings fall back to their random ids kept in the preferences, and its "secure id"
/// is a random id kept in the preferences as well. Nothing installed it from a store, so the referrer is
/// empty. The spinner is an overlay of the game's window; links open through the URL opener.
/// </summary>
public sealed class DesktopDeviceBridge : IDeviceBridge
{
    /// <summary>The preferences key of the desktop's stand-in for the device's secure id.</summary>
    public const string SecureIdKey = "desktop_secure_id";

    readonly ISpinner _spinner;
    readonly IUrlOpener _links;

    public DesktopDeviceBridge(ISpinner? spinner = null, IUrlOpener? links = null)
    {
        _spinner = spinner ?? new WindowSpinner();
        _links = links ?? new DesktopUrlOpener();
    }

    public string LocaleLanguage => CultureInfo.CurrentCulture.Name.Length == 0 ? string.Empty : CultureInfo.CurrentCulture.TwoLetterISOLanguageName;

    /// <summary>
    /// The region of the desktop's locale, else of the first preferred language that names one; empty
    /// when none does (a "C.UTF-8" session), which the online services meet with a default of their own.
    /// </summary>
    public string LocaleCountry => CountryOf(CultureInfo.CurrentCulture.Name, PreferredLocales);

    /// <summary>The two-letter region of the first of these culture names that names one ("de-AT" gives "AT"); empty when none does.</summary>
    public static string CountryOf(string? cultureName, IEnumerable<string> preferred)
    {
        ArgumentNullException.ThrowIfNull(preferred);
        foreach (string? name in preferred.Prepend(cultureName))
        {
            if (string.IsNullOrEmpty(name))
                continue;
            try
            {
                CultureInfo culture = CultureInfo.GetCultureInfo(name);
                if (culture.IsNeutralCulture || culture.Name.Length == 0)
                    continue;
                string region = new RegionInfo(culture.Name).TwoLetterISORegionName;
                if (region.Length == 2 && region.All(char.IsAsciiLetter))
                    return region;
            }
            catch (ArgumentException)
            {
                // Not a culture this machine knows: try the next.
            }
        }
        return string.Empty;
    }

    /// <summary>The UI culture, then the locale variables of the desktop session (see <see cref="DesktopLanguages"/>).</summary>
    public IReadOnlyList<string> PreferredLocales => DesktopLanguages.Preferred();

    public float DisplayDensity => Screen.Dpi / 160f;

    public int ScreenWidthPixels => Screen.Width;

    public int ScreenHeightPixels => Screen.Height;

    public string SecureDeviceId
    {
        get
        {
            string id = Preferences.GetString(SecureIdKey);
            if (id.Length > 0)
                return id;
            id = Guid.NewGuid().ToString("N");
            Preferences.SetString(SecureIdKey, id);
            return id;
        }
    }

    public string OsRelease => Environment.OSVersion.Version.ToString();

    public string GetAdvertisingId() => string.Empty;

    public void InitializeAppSetId()
    {
    }

    public string GetAppSetId() => string.Empty;

    public void AddSpinner() => _spinner.Show();

    public void RemoveSpinner() => _spinner.Hide();

    public void InitializeInstallReferrer()
    {
    }

    public string GetInstallReferrerUrl() => string.Empty;

    public bool OpenUrl(string url) => _links.Open(url);
}

/*
 * Answers the game's questions about the device by asking an IDeviceBridge and filling in where
 * the bridge gives nothing usable. Locale, density and device id are held in fields of the
 * instance, while AdvertisingID and VendorID look in Preferences first and store what they make.
 * Both ids fall back on AppSetIdOrRandom, which reads through the nested wrapper and ends in a
 * random GUID, so neither is empty. Spinner, rating and URL calls go straight to the bridge.
 */
using System.Globalization;
using Device.Android;
using Stage;

namespace VelmoraNativeBindings;

/// <summary>
/// The native bindings over the device bridge. The locale, density and ids are read once and cached;
/// the unique id and the vendor id are kept in the preferences and never change once made.
/// </summary>
public sealed class AndroidNativeBindings : INativeBindings
{
    /// <summary>
    /// These keys find the ids again on later runs; with a changed key the stored id would be
    /// missed and a new one made.
    /// </summary>
    public const string UniqueIdKey = "nativebindings_uniqueID";
    public const string AppSetIdKey = "nativebindings_appSetID";

    /// <summary>The advertising id of a device with limited ad tracking.</summary>
    public const string ZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";

    /// <summary>
    /// Marks the density as not yet read. Density compares with a small tolerance and asks the
    /// bridge only while this value stands.
    /// </summary>
    const float DensityNotRead = -1f;

    readonly IDeviceBridge _bridge;
    readonly AppSetIDGetterWrapper _appSetId;
    float _density = DensityNotRead;
    string? _deviceUuid;
    string? _countryCode;
    readonly List<string> _preferredLanguages = [];

    public AndroidNativeBindings(IDeviceBridge bridge)
    {
        _bridge = bridge ?? throw new ArgumentNullException(nameof(bridge));
        _appSetId = new AppSetIDGetterWrapper(bridge);
    }

    public IReadOnlyList<string> PreferredLanguages
    {
        get
        {
            // An empty list means not read yet. The fallback adds one entry, so the list is never
            // returned empty and the bridge is not asked again.
            if (_preferredLanguages.Count == 0)
            {
                // A desktop lists the user's languages; a phone answers with its default locale alone.
                _preferredLanguages.AddRange(_bridge.PreferredLocales.Where(l => !string.IsNullOrEmpty(l)));
                if (_preferredLanguages.Count == 0)
                {
                    string language = _bridge.LocaleLanguage, country = _bridge.LocaleCountry;
                    // Both parts are needed: "de" and "AT" give "de-AT", while "de" with an empty
                    // country gives "en-US".
                    _preferredLanguages.Add(language.Length > 0 && country.Length > 0 ? language + "-" + country : "en-US");
                }
            }
            return _preferredLanguages;
        }
    }

    public float Density
    {
        get
        {
            if (Math.Abs(_density - DensityNotRead) < 0.0001f)
                _density = _bridge.DisplayDensity;
            return _density;
        }
    }

    /// <summary>
    /// Only a non-empty answer is kept; after an empty one the next read asks the bridge again.
    /// DeviceUUID works the same way.
    /// </summary>
    public string CountryCode => string.IsNullOrEmpty(_countryCode) ? _countryCode = _bridge.LocaleCountry : _countryCode;

    public string DeviceUUID => string.IsNullOrEmpty(_deviceUuid) ? _deviceUuid = _bridge.SecureDeviceId : _deviceUuid;

    public string UniqueID => AdvertisingID;

    public string AdvertisingID
    {
        get
        {
            // A stored id wins over the device's present one, so the value stays the same even if
            // the device's advertising id changes later.
            string stored = Preferences.GetString(UniqueIdKey);
            if (stored.Length > 0)
                return stored;
            string id;
            try
            {
                id = _bridge.GetAdvertisingId();
            }
            catch (Exception)
            {
                // No advertising id service: the fallback below, never an error.
                id = string.Empty;
            }
            // The all-zero id is the same on every device with limited tracking and identifies
            // none, so it counts as missing.
            if (string.IsNullOrEmpty(id) || id == ZeroAdvertisingId)
                id = AppSetIdOrRandom();
            // Stored whichever source it came from; a random id would otherwise differ at the next
            // read.
            Preferences.SetString(UniqueIdKey, id);
            Preferences.Save();
            return id;
        }
    }

    public string VendorID
    {
        get
        {
            string stored = Preferences.GetString(AppSetIdKey);
            if (stored.Length > 0)
                return stored;
            // Kept under its own key, apart from AdvertisingID. Where both fall back on the
            // app-set id they can be equal; where both end in a GUID they differ.
            string id = AppSetIdOrRandom();
            Preferences.SetString(AppSetIdKey, id);
            Preferences.Save();
            return id;
        }
    }

    public string Referrer => VelmoraInstallReferrer.InstallReferrers.GooglePlayInstallReferrer.ReferrerUrl;

    public string DeviceOSVersion
    {
        get
        {
            try
            {
                return _bridge.OsRelease;
            }
            catch (Exception e)
            {
                Log.Error("[DUN] Got Exception " + e.Message);
                return string.Empty;
            }
        }
    }

    public DeviceFormFactor DeviceFormFactor => FormFactorOf(_bridge.ScreenWidthPixels, _bridge.ScreenHeightPixels, Density);

    public void Initialize() => _appSetId.Initialize();

    public void ShowSpinner() => _bridge.AddSpinner();

    public void HideSpinner() => _bridge.RemoveSpinner();

    public void RateThisApp(string applicationId)
    {
        string url = DUN.OnlineSettings.StoreRatingPage(applicationId);
        if (!_bridge.OpenUrl(url))
            Log.Warning("Could not open the store page " + url);
    }

    public bool OpenUrl(string url)
    {
        if (_bridge.OpenUrl(url))
            return true;
        Log.Warning("Could not open " + url);
        return false;
    }

    /// <summary><see cref="DeviceFormFactor.Phone"/> when the screen's diagonal is under 6 inches.</summary>
    public static DeviceFormFactor FormFactorOf(int widthPixels, int heightPixels, float density)
    {
        // Density counts in units of 160 dots per inch. A 1080 x 2400 screen at density 3 has 480
        // dpi, so 2.25 x 5 inches and a diagonal of about 5.5: a phone. At 1600 x 2560 and density
        // 2 it is 5 x 8 inches, about 9.4: a tablet. Exactly 6 counts as a tablet.
        float dpi = density * 160f;
        float width = widthPixels / dpi, height = heightPixels / dpi;
        float diagonal = MathF.Sqrt(width * width + height * height);
        return diagonal < 6.0f ? DeviceFormFactor.Phone : DeviceFormFactor.Tablet;
    }

    /// <summary>
    /// Without an app-set id each call makes a new GUID, so the caller must store the result to
    /// keep it stable.
    /// </summary>
    string AppSetIdOrRandom()
    {
        string appSet = _appSetId.Get();
        return appSet.Length > 0 ? appSet : Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);
    }

    /// <summary>The app-set id getter of the bindings' package; a failed read counts as no id.</summary>
    sealed class AppSetIDGetterWrapper(IDeviceBridge bridge)
    {
        public void Initialize() => bridge.InitializeAppSetId();

        public string Get()
        {
            // An exception and a null both become an empty string, so the caller needs to test
            // only the length.
            try
            {
                return bridge.GetAppSetId() ?? string.Empty;
            }
            catch (Exception)
            {
                return string.Empty;
            }
        }
    }
}

namespace VelmoraNativeBindings;

/// <summary>What the game asks the device for through its native bindings, in the bindings' slot order.</summary>
public interface INativeBindings
{
    /// <summary>The device's preferred languages, such as "de-AT".</summary>
    IReadOnlyList<string> PreferredLanguages { get; }

    /// <summary>The display's density factor.</summary>
    float Density { get; }

    /// <summary>The device's country code.</summary>
    string CountryCode { get; }

    /// <summary>The device's secure id setting.</summary>
    string DeviceUUID { get; }

    /// <summary>The id the game and its backend know the install by (the advertising id on the phone).</summary>
    string UniqueID { get; }

    string AdvertisingID { get; }

    string VendorID { get; }

    /// <summary>The install referrer; empty when unknown.</summary>
    string Referrer { get; }

    /// <summary>The operating system's release.</summary>
    string DeviceOSVersion { get; }

    /// <summary>What kind of device this is.</summary>
    DeviceFormFactor DeviceFormFactor { get; }

    /// <summary>Starts what the bindings need before use (the app-set id getter).</summary>
    void Initialize();

    /// <summary>Shows the native spinner above the game until it is hidden again.</summary>
    void ShowSpinner();

    void HideSpinner();

    /// <summary>Opens the application's page in the store.</summary>
    void RateThisApp(string applicationId);

    /// <summary>Opens an address in the device's browser; false when it could not be opened.</summary>
    bool OpenUrl(string url)
    {
        Stage.Log.Warning("These native bindings open no links; " + url + " stays closed.");
        return false;
    }
}

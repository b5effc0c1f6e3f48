/*
 * Plays the device for code that reads NativeBindings.Instance. Its values are plain properties
 * that a test may change at any time, and its actions only count or list their calls. Creating one
 * replaces the static instance and disposing it brings the earlier one back, so nested fakes must
 * be disposed in reverse order.
 */
using VelmoraNativeBindings;

namespace DunmereTests.Core;

/// <summary>Native bindings with values the test sets; installs itself as the device's while it lives.</summary>
public sealed class FakeNativeBindings : INativeBindings, IDisposable
{
    /// <summary>
    /// Read before the constructor body assigns this object; otherwise Dispose would restore the
    /// fake itself.
    /// </summary>
    readonly INativeBindings? _before = NativeBindings.Instance;

    public FakeNativeBindings() => NativeBindings.Instance = this;

    public string DeviceUUID { get; set; } = "device-uuid";

    public string UniqueID { get; set; } = "unique-id";

    public string AdvertisingID { get; set; } = "advertising-id";

    public string VendorID { get; set; } = "vendor-id";

    public string Referrer { get; set; } = "";

    public string DeviceOSVersion { get; set; } = "14";

    public string CountryCode { get; set; } = "US";

    public IReadOnlyList<string> PreferredLanguages { get; set; } = ["en-US"];

    public DeviceFormFactor DeviceFormFactor { get; set; } = DeviceFormFactor.Phone;

    public float Density { get; set; } = 3f;

    public int Initialized { get; private set; }

    public void Initialize() => Initialized++;

    /// <summary>
    /// Keeps the ids in call order, repeats included.
    /// </summary>
    public List<string> RatedApps { get; } = [];

    public void RateThisApp(string applicationId) => RatedApps.Add(applicationId);

    public int SpinnerHidden { get; private set; }

    public void HideSpinner() => SpinnerHidden++;

    /// <summary>How many times the spinner was shown.</summary>
    public int SpinnerShown { get; private set; }

    public void ShowSpinner() => SpinnerShown++;

    public void Dispose() => NativeBindings.Instance = _before;
}

/*
 * Fills the shared UserProperties with the package's own keys, each filed under the user, device,
 * app or campaign set. The constructor sets the install's id, SetDefaultUserProperties the device
 * and app values, and separate calls add consent and campaign once they are known. No value is
 * kept here. Because a StoredEvent takes its property sets when it is logged, these calls must
 * come before the events that should carry them.
 */
using Device.Analytics;
using FennickAnalyticsPackage.Adjust;
using Stage;

namespace FennickAnalyticsPackage.Internal;

/// <summary>The built-in properties: the install's package id, the device and app descriptions, consent and the campaign.</summary>
public sealed class SpecialUserProperties
{
    public const bool IsDevelop = false;

    /// <summary>The desktop game's package identifier.</summary>
    public const string BundleName = "com.dunmere.game";

    readonly UserProperties _properties;

    public SpecialUserProperties(UserProperties properties, string fennickId)
    {
        _properties = properties ?? throw new ArgumentNullException(nameof(properties));
        _properties.SetUserProperty(FennickUserPropertyType.User, "fennick_id", fennickId);
    }

    /// <summary>
    /// Values are read when this runs. A later change, such as a new screen size, reaches events
    /// only after another call.
    /// </summary>
    public void SetDefaultUserProperties()
    {
        // IsDevelop is a constant, so is_develop is reported as false on every install.
        Set(FennickUserPropertyType.User, "is_develop", IsDevelop);
        Set(FennickUserPropertyType.Device, "platform", DesktopDeviceDescription.Platform);
        Set(FennickUserPropertyType.Device, "device_name", DesktopDeviceDescription.DeviceName);
        Set(FennickUserPropertyType.Device, "device_model", DesktopDeviceDescription.DeviceModel);
        Set(FennickUserPropertyType.Device, "device_type", DesktopDeviceDescription.DeviceType);
        Set(FennickUserPropertyType.Device, "processor_type", DesktopDeviceDescription.ProcessorType);
        Set(FennickUserPropertyType.Device, "system_memory_size", DesktopDeviceDescription.SystemMemorySize);
        Set(FennickUserPropertyType.Device, "screen_height", Screen.Height);
        Set(FennickUserPropertyType.Device, "screen_width", Screen.Width);
        Set(FennickUserPropertyType.App, "app_version", DUN.GameVersion.Version);
        Set(FennickUserPropertyType.App, "bundle_name", BundleName);
        Set(FennickUserPropertyType.App, "install_source", DesktopDeviceDescription.InstallSource);
        Set(FennickUserPropertyType.App, "install_mode", DesktopDeviceDescription.InstallMode);
    }

    /// <summary>
    /// Takes a plain bool, so an unanswered consent cannot be expressed here; call it only once
    /// there is an answer.
    /// </summary>
    public void SetConsentUserProperty(bool hasConsent) => Set(FennickUserPropertyType.User, "consent", hasConsent);

    /// <summary>
    /// Carries the same twelve values as the adjust_data event of SpecialEventLogger, but under
    /// other spellings: click_label there is adjust_clickLabel here. A field added to one has to be
    /// added to the other by hand, and a renamed key reaches the collector as a different property.
    /// </summary>
    public void SetAdjustCampaignUserProperties(FennickAdjustData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        const FennickUserPropertyType campaign = FennickUserPropertyType.Campaign;
        Set(campaign, "adjust_sdk_version", data.SdkVersion);
        Set(campaign, "adjust_adid", data.Adid);
        Set(campaign, "adjust_network", data.Network);
        Set(campaign, "adjust_adgroup", data.Adgroup);
        Set(campaign, "adjust_campaign", data.Campaign);
        Set(campaign, "adjust_creative", data.Creative);
        Set(campaign, "adjust_clickLabel", data.ClickLabel);
        Set(campaign, "adjust_trackerName", data.TrackerName);
        Set(campaign, "adjust_trackerToken", data.TrackerToken);
        Set(campaign, "adjust_costType", data.CostType);
        Set(campaign, "adjust_costAmount", data.CostAmount);
        Set(campaign, "adjust_costCurrency", data.CostCurrency);
    }

    void Set(FennickUserPropertyType type, string key, object? value) => _properties.SetUserProperty(type, key, value);
}

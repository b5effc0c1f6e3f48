using System.Security.Cryptography;
using System.Text;
using ProjectPrefsTool;
using VelmoraNativeBindings;

namespace DUN.Cheater;

/// <summary>The ad network's test-device id, which a developer's device sends so that it is served test ads.</summary>
public static class AdMobTestDeviceId
{
    const string PreferenceKey = "AdMob_TestDeviceId";

    /// <summary>The stored test-device id; set to the device's id the first time it is read.</summary>
    public static string CheaterTestDeviceId
    {
        get
        {
            if (!PlayerProjectPrefs.HasKey(PreferenceKey))
                CheaterSetDefaultTestDeviceId();
            return PlayerProjectPrefs.GetString(PreferenceKey, string.Empty);
        }
        set => PlayerProjectPrefs.SetString(PreferenceKey, value);
    }

    public static void CheaterSetDefaultTestDeviceId() => CheaterTestDeviceId = CheaterGetTestDeviceIdDeviceUUID();

    public static string CheaterGetTestDeviceIdDeviceUUID() =>
        CheaterApplyDefaultTestDeviceIdCasing(CheaterCreateMD5(NativeBindings.Instance?.DeviceUUID ?? string.Empty));

    public static string CheaterGetTestDeviceIdAdvertisingId() =>
        CheaterApplyDefaultTestDeviceIdCasing(CheaterCreateMD5(NativeBindings.Instance?.AdvertisingID ?? string.Empty));

    public static string CheaterGetTestDeviceIdVendorId() =>
        CheaterApplyDefaultTestDeviceIdCasing(CheaterCreateMD5(NativeBindings.Instance?.VendorID ?? string.Empty));

    /// <summary>The MD5 digest of the text's ASCII bytes as 32 upper-case hexadecimal digits.</summary>
#pragma warning disable CA5351 // the ad network names a test device by this digest of its id; nothing secret rests on it
    public static string CheaterCreateMD5(string input) => Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(input)));
#pragma warning restore CA5351

    public static string CheaterApplyDefaultTestDeviceIdCasing(string input) => input.ToUpperInvariant();
}

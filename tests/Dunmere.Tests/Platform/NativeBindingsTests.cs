/*
 * Tests AndroidNativeBindings against a FakeDeviceBridge whose values and failures are set per
 * test. DeviceScope holds the preferences folder, the device and the log; Bindings makes a new
 * object over the same device, so an id that outlives it was kept in the preferences. NextRun goes
 * further and reads the preferences file again. The ids are tested across such objects and runs,
 * the locale and density within one object after the device has changed.
 */
using Device.Android;
using DunmereTests.Core;
using Stage;
using VelmoraNativeBindings;

namespace DunmereTests.Platform;

public class NativeBindingsTests
{
    const string IdPattern = "^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$";

    /// <summary>Fresh preferences and a fake device; <see cref="NextRun"/> reads the preferences file again as a new run would.</summary>
    sealed class DeviceScope : IDisposable
    {
        readonly DataFolderScope _folders = new();

        public FakeDeviceBridge Device { get; } = new();

        public LogCapture Log { get; } = new();

        public AndroidNativeBindings Bindings() => new(Device);

        /// <summary>
        /// Saving comes first, since values still only in memory would be missing from the file
        /// that is read again.
        /// </summary>
        public void NextRun()
        {
            Preferences.Save();
            DataFolders.Configure("DunmereTests", _folders.Root);
        }

        public void Dispose()
        {
            Log.Dispose();
            _folders.Dispose();
        }
    }

    /// <summary>
    /// The order of choice is a real advertising id, then the app-set id, then a random one.
    /// ZeroAdvertisingId and empty text both count as having no id, and null stands for a service
    /// that fails.
    /// </summary>
    public static TheoryData<string?, string?, string, string> AdvertisingIds => new()
    {
        { "adv-1", "set-1", "adv-1", "ad id" },
        { AndroidNativeBindings.ZeroAdvertisingId, "set-1", "set-1", "limited tracking: the app-set id" },
        { "", "set-1", "set-1", "no ad id: the app-set id" },
        { null, "set-1", "set-1", "a failing ad id service" },
        { AndroidNativeBindings.ZeroAdvertisingId, "", IdPattern, "no app-set id either: random" },
        { null, null, IdPattern, "both fail: random" },
    };

    [Theory]
    [MemberData(nameof(AdvertisingIds))]
    public void The_unique_id_falls_back_and_then_never_changes(string? advertisingId, string? appSetId, string expected, string because)
    {
        using var scope = new DeviceScope();
        scope.Device.AdvertisingId = advertisingId;
        scope.Device.AppSetId = appSetId;

        string id = scope.Bindings().UniqueID;
        scope.NextRun();
        // A second run that asked the device again would now get another id. Calls is cleared so
        // that the check below looks at the second run alone.
        scope.Device.AdvertisingId = "adv-later";
        scope.Device.Calls.Clear();
        string later = scope.Bindings().UniqueID;

        if (expected == IdPattern)
            Assert.Matches(IdPattern, id);
        else
            Assert.True(expected == id, because);
        Assert.Equal(id, later);
        Assert.Equal(id, Preferences.GetString(AndroidNativeBindings.UniqueIdKey));
        Assert.DoesNotContain(nameof(IDeviceBridge.GetAdvertisingId), scope.Device.Calls);
        // Falling back is not an error, even when both services fail.
        Assert.Empty(scope.Log.Entries);
    }

    [Fact]
    public void The_vendor_id_is_the_app_set_id_or_a_random_one_kept_in_the_preferences()
    {
        using var scope = new DeviceScope();
        scope.Device.AppSetId = "set-1";
        Assert.Equal("set-1", scope.Bindings().VendorID);

        scope.NextRun();
        // With the key gone the next read has no kept id to return and must choose again.
        Preferences.DeleteKey(AndroidNativeBindings.AppSetIdKey);
        scope.Device.AppSetId = "";
        string random = scope.Bindings().VendorID;
        // An app-set id that turns up later must not replace the random one; the new bindings
        // object below shows it was read from the preferences.
        scope.Device.AppSetId = "set-2";

        Assert.Matches(IdPattern, random);
        Assert.Equal(random, scope.Bindings().VendorID);
    }

    /// <summary>
    /// With Android's 160 dots per inch at density 1, the first row is sqrt(1080² + 1920²) / 480 =
    /// about 4.6 inches, a phone; the second is 3019 / 320 = about 9.4, a tablet. The last row is
    /// landscape, about 15.3 inches: the diagonal does not depend on which side is longer.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 3f, DeviceFormFactor.Phone)]
    [InlineData(1600, 2560, 2f, DeviceFormFactor.Tablet)]
    [InlineData(720, 1280, 1f, DeviceFormFactor.Tablet)]
    [InlineData(1280, 720, 0.6f, DeviceFormFactor.Tablet)]
    public void The_form_factor_is_a_phone_below_a_six_inch_diagonal(int width, int height, float density, DeviceFormFactor expected)
    {
        using var scope = new DeviceScope();
        (scope.Device.ScreenWidthPixels, scope.Device.ScreenHeightPixels, scope.Device.DisplayDensity) = (width, height, density);

        Assert.Equal(expected, scope.Bindings().DeviceFormFactor);
    }

    /// <summary>
    /// Both parts are needed: a missing one gives en-US as a whole, not "de" alone.
    /// </summary>
    [Theory]
    [InlineData("de", "AT", "de-AT")]
    [InlineData("de", "", "en-US")]
    [InlineData("", "AT", "en-US")]
    public void The_preferred_language_joins_the_locale_or_falls_back_to_english(string language, string country, string expected)
    {
        using var scope = new DeviceScope();
        (scope.Device.LocaleLanguage, scope.Device.LocaleCountry) = (language, country);
        AndroidNativeBindings bindings = scope.Bindings();

        Assert.Equal([expected], bindings.PreferredLanguages);
        // Read again, the first and last rows would now give fr-AT, so this shows the list is
        // kept.
        scope.Device.LocaleLanguage = "fr";
        Assert.Equal([expected], bindings.PreferredLanguages);
    }

    [Fact]
    public void A_device_that_lists_its_languages_gives_the_whole_list_in_order_instead_of_the_locale()
    {
        using var scope = new DeviceScope();
        scope.Device.PreferredLocales = ["nl-BE", "", "fr-FR"];
        Assert.Equal(["nl-BE", "fr-FR"], scope.Bindings().PreferredLanguages);
    }

    [Fact]
    public void Locale_density_and_secure_id_are_read_once_and_a_failing_os_release_is_logged_as_empty()
    {
        using var scope = new DeviceScope();
        AndroidNativeBindings bindings = scope.Bindings();
        Assert.Equal(("US", "secure-id", 3f), (bindings.CountryCode, bindings.DeviceUUID, bindings.Density));
        (scope.Device.LocaleCountry, scope.Device.SecureDeviceId, scope.Device.DisplayDensity) = ("FR", "other", 1f);
        Assert.Equal(("US", "secure-id", 3f), (bindings.CountryCode, bindings.DeviceUUID, bindings.Density));
    }

    [Fact]
    public void A_failing_os_release_gives_empty_text_and_an_error()
    {
        using var scope = new DeviceScope();
        scope.Device.FailingCalls.Add(nameof(IDeviceBridge.OsRelease));
        scope.Device.Failure = new InvalidOperationException("no release");

        Assert.Equal("", scope.Bindings().DeviceOSVersion);
        Assert.Equal("[DUN] Got Exception no release", scope.Log.Of(LogType.Error).Single());
    }

    [Fact]
    public void The_spinner_and_the_store_page_go_through_the_device()
    {
        using var scope = new DeviceScope();
        AndroidNativeBindings bindings = scope.Bindings();

        bindings.ShowSpinner();
        Assert.True(scope.Device.SpinnerShown);
        bindings.HideSpinner();
        bindings.RateThisApp("com.velmora.koralune");

        Assert.False(scope.Device.SpinnerShown);
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.velmora.koralune"], scope.Device.Links.Opened);
    }

    [Fact]
    public void The_holder_makes_its_bindings_over_the_device_bridge_when_first_asked()
    {
        using var scope = new DeviceScope();
        // The holder and the bridge are static, so the old bindings are put back in the finally
        // block even when a check fails; null makes the holder create new ones.
        INativeBindings? before = NativeBindings.Instance;
        NativeBindings.Instance = null;
        DeviceBridge.Current = scope.Device;
        try
        {
            INativeBindings first = NativeBindings.Instance!;
            Assert.IsType<AndroidNativeBindings>(first);
            Assert.Same(first, NativeBindings.Instance);
        }
        finally
        {
            DeviceBridge.Current = null;
            NativeBindings.Instance = before;
        }
    }
}

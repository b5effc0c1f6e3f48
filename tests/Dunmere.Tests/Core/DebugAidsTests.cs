/*
 * Exercises small debugging and set-up helpers: logging, assertions, stack traces, dates, social
 * bindings, test device digests and ground types. Tests that judge log output open a LogCapture
 * before the call and read its entries afterwards. The device id tests install fake native
 * bindings, and the one that stores a value also moves the preferences to a temporary folder.
 * These scopes are using locals, so they are undone in reverse order even when an assertion fails.
 */
using System.Globalization;
using DebugTools;
using DUN.Cheater;
using Stage;
using VARNE.Core.Utilities;

namespace DunmereTests.Core;

public class DebugAidsTests
{
    [Theory]
    [InlineData(LogType.Warning, LogType.Warning)]
    [InlineData(LogType.Error, LogType.Error)]
    [InlineData(LogType.Exception, LogType.Error)]
    [InlineData(LogType.Log, null)]
    [InlineData(LogType.Assert, null)]
    public void The_tagged_logger_passes_warnings_and_errors_and_drops_the_rest(LogType given, LogType? logged)
    {
        using var log = new LogCapture();

        new DebugUtility("AntiCheatDateTime").Log("clock moved", given);

        // A null in the row means the type must leave no entry at all; an exception is expected to
        // arrive as an error, so the logged type can differ from the given one.
        if (logged is { } type)
        {
            LogEntry entry = Assert.Single(log.Entries);
            Assert.Equal(type, entry.Type);
            Assert.Equal("[AntiCheatDateTime] clock moved", entry.Message);
        }
        else
        {
            Assert.Empty(log.Entries);
        }
    }

    [Fact]
    public void A_failed_assertion_is_an_error_and_a_passing_one_is_silent()
    {
        using var log = new LogCapture();

        AssertHelper.Assert(true, "fine");
        AssertHelper.Assert(false, "broken");

        // Single covers both calls: a second entry from the passing assertion would fail here.
        LogEntry entry = Assert.Single(log.Entries);
        Assert.Equal((LogType.Error, "broken"), (entry.Type, entry.Message));
    }

    [Fact]
    public void IsCalledFrom_warns_and_answers_false()
    {
        using var log = new LogCapture();

        Assert.False(StackTraceUtility.IsCalledFrom("Anything", 3, true));
        // The false alone could also mean that no caller matched, so the warning is what shows
        // that the check was refused.
        Assert.Equal("IsCalledFrom is not to be used out of the editor. Please remove it from your code.", Assert.Single(log.Of(LogType.Warning)));
    }

    [Fact]
    public void The_extracted_stack_trace_names_its_caller()
    {
        Assert.Contains(nameof(The_extracted_stack_trace_names_its_caller), StackTraceUtility.ExtractStackTrace());
    }

    [Fact]
    public void NewDateTime_builds_the_date_in_the_given_calendar_and_kind()
    {
        DateTime date = DateTimeExtensionsWS.NewDateTime(2026, 12, 26, 3, 4, 5, 6, new GregorianCalendar(), DateTimeKind.Utc);
        Assert.Equal(new DateTime(2026, 12, 26, 3, 4, 5, 6, DateTimeKind.Utc), date);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own
        // assertion.
        Assert.Equal(DateTimeKind.Utc, date.Kind);

        // The first day of 1448 in this calendar falls in 2026; if the calendar were ignored, the
        // year would stay 1448.
        DateTime hijri = DateTimeExtensionsWS.NewDateTime(1448, 1, 1, 0, 0, 0, 0, new UmAlQuraCalendar(), DateTimeKind.Unspecified);
        Assert.Equal(2026, hijri.Year);
    }

    [Fact]
    public void The_social_bindings_only_log()
    {
        using var log = new LogCapture();

        new SocialEditorBindings().SomethingCompletelyDifferent("42");
        new SocialAndroidBindings().SomethingCompletelyDifferent("42");

        Assert.Equal("SomethingCompletelyDifferent: 42", Assert.Single(log.Of(LogType.Log)));
        Assert.Equal("Not implemented", Assert.Single(log.Of(LogType.Error)));
    }

    [Theory]
    [InlineData("", "D495655882F9D46F63A4F23FEACB0C09")]
    [InlineData("abc", "90DAD17FCFF9DC007EECF3757E79146E")]
    [InlineData("message digest", "F94B7AE0C0671D92327529976AD73185")]
    public void The_test_device_digest_is_md5_in_upper_case_hexadecimal(string input, string expected)
    {
        // The comparison is case-sensitive, so a digest in lower case would fail.
        Assert.Equal(expected, AdMobTestDeviceId.CheaterCreateMD5(input));
    }

    [Fact]
    public void The_test_device_ids_are_the_digests_of_the_device_ids()
    {
        // Three different ids make a method that reads the wrong property return a digest that
        // does not match.
        using var bindings = new FakeNativeBindings { DeviceUUID = "abc", AdvertisingID = "", VendorID = "message digest" };

        Assert.Equal("90DAD17FCFF9DC007EECF3757E79146E", AdMobTestDeviceId.CheaterGetTestDeviceIdDeviceUUID());
        Assert.Equal("D495655882F9D46F63A4F23FEACB0C09", AdMobTestDeviceId.CheaterGetTestDeviceIdAdvertisingId());
        Assert.Equal("F94B7AE0C0671D92327529976AD73185", AdMobTestDeviceId.CheaterGetTestDeviceIdVendorId());
    }

    [Fact]
    public void The_stored_test_device_id_defaults_to_the_device_digest_and_keeps_what_is_set()
    {
        // Without a fresh data folder, an id stored by an earlier run could make the HasKey check
        // fail.
        using var folders = new DataFolderScope();
        using var bindings = new FakeNativeBindings { DeviceUUID = "abc" };

        // Must come before the first read of CheaterTestDeviceId, because that read stores the
        // default it computes.
        Assert.False(Preferences.HasKey("AdMob_TestDeviceId"));
        Assert.Equal("90DAD17FCFF9DC007EECF3757E79146E", AdMobTestDeviceId.CheaterTestDeviceId);
        Assert.Equal("90DAD17FCFF9DC007EECF3757E79146E", Preferences.GetString("AdMob_TestDeviceId"));

        AdMobTestDeviceId.CheaterTestDeviceId = "MY-PHONE";
        // Were the id computed again on each read, the digest of the new device id would show up
        // instead of the stored text.
        bindings.DeviceUUID = "changed";
        Assert.Equal("MY-PHONE", AdMobTestDeviceId.CheaterTestDeviceId);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    [InlineData((int)DUNEnums.ElementType.Beach, false)]
    [InlineData((int)DUNEnums.ElementType.Water, false)]
    [InlineData((int)DUNEnums.ElementType.Grass, true)]
    [InlineData((int)DUNEnums.ElementType.Snow, true)]
    [InlineData((int)DUNEnums.ElementType.AnyTypeOfLand, true)]
    public void Land_is_any_known_ground_but_beach_and_water(int elementType, bool expected)
    {
        // The cast from int to an enum is unchecked, so 0 and -1 reach IsLand unchanged and must
        // be answered with false.
        Assert.Equal(expected, ((DUNEnums.ElementType)elementType).IsLand());
    }
}

/*
 * Checks how a crash report form is built, where its referrer comes from, and when the throttle
 * admits a report. The form tests share one fixed device and read the key and value entries that
 * Build returns, first as a sequence for their order, then by key. The referrer tests hand in a
 * plain dictionary as storage and a callback in place of the device. The throttle test passes the
 * time in seconds itself, so its calls form one timeline and depend on their order.
 */
using System.Globalization;

namespace DunmereTests.Core;

public class CrashReportFormTests
{
    /// <summary>
    /// The numbers all differ, so two swapped fields would show, and the density has a fraction so
    /// that the culture test can tell a point from a comma.
    /// </summary>
    static readonly CrashReportDevice _device = new()
    {
        Brand = "Stage",
        Manufacturer = "Acme Graphics",
        Model = "Linux x64",
        GraphicsDeviceId = 7,
        GraphicsDeviceName = "Acme 3000",
        GraphicsDeviceVersion = "OpenGL 3.3",
        GraphicsMemorySizeMegabytes = 2048,
        GraphicsShaderLevel = 35,
        MaxTextureSize = 8192,
        Product = "Desktop",
        ScreenWidth = 1280,
        ScreenHeight = 720,
        ScreenDpi = 96.5f,
    };

    [Fact]
    public void The_form_carries_every_field_in_the_order_the_server_reads_them()
    {
        var form = CrashReportForm.Build("uid-1", (42L, "key-9"), "6.1", "utm_source=x", _device, "Boom", "at A()\nat B()", isCrash: true);

        // The order is compared on the sequence itself, because the lookups by key below would
        // pass in any order.
        Assert.Equal(
            [
                "uid", "userId", "userKey", "game_version", "version_release", "referer", "brand", "manufacturer", "model",
                "opengl_details", "product", "screen_width", "screen_height", "screen_dpi", "stacktrace", "log",
            ],
            form.Select(f => f.Key));
        var fields = form.ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal("uid-1", fields["uid"]);
        Assert.Equal("42", fields["userId"]);
        Assert.Equal("key-9", fields["userKey"]);
        // The game version is not an argument of Build, so this expectation has to move together
        // with the version the form reports.
        Assert.Equal("1.8.2", fields["game_version"]);
        Assert.Equal("6.1", fields["version_release"]);
        Assert.Equal("utm_source=x", fields["referer"]);
        Assert.Equal("Stage", fields["brand"]);
        Assert.Equal("Acme Graphics", fields["manufacturer"]);
        Assert.Equal("Linux x64", fields["model"]);
        Assert.Equal("[device_id:7; device_name:Acme 3000; version:OpenGL 3.3; memory:2048; shaderlevel:35; max_texture_size:8192]", fields["opengl_details"]);
        Assert.Equal("Desktop", fields["product"]);
        Assert.Equal("1280", fields["screen_width"]);
        Assert.Equal("720", fields["screen_height"]);
        Assert.Equal("Boom\nat A()\nat B()", fields["stacktrace"]);
        Assert.Equal("exception", fields["log"]);
    }

    [Fact]
    public void Without_the_web_service_the_user_fields_say_so_and_a_non_fatal_report_is_an_error()
    {
        var fields = CrashReportForm.Build("", null, "", "", _device, "m", "s", isCrash: false).ToDictionary(f => f.Key, f => f.Value);

        Assert.Equal("0", fields["userId"]);
        Assert.Equal("not-available", fields["userKey"]);
        Assert.Equal("error", fields["log"]);
    }

    [Theory]
    [InlineData("en-US", "96.5")]
    [InlineData("de-DE", "96,5")]
    public void The_screen_density_is_written_in_the_current_culture(string culture, string expected)
    {
        // The culture outlives the test on its thread, so it is put back in a finally block even
        // when the assertion fails.
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, CrashReportForm.Build("", null, "", "", _device, "m", "s", false).Single(f => f.Key == "screen_dpi").Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The columns are the stored value, the device's answer, the returned referrer and the value
    /// stored afterwards.
    /// </summary>
    public static TheoryData<object?, string?, string, object?> ReferrerCases => new()
    {
        { null, "from-device", "from-device", "from-device" }, // nothing stored yet: the device's is stored
        { "", "from-device", "from-device", "from-device" },
        { 17, "from-device", "from-device", "from-device" }, // not a text: replaced
        { "kept", "from-device", "kept", "kept" }, // a stored one is never asked for again
        { null, null, "", "" },
    };

    [Theory]
    [MemberData(nameof(ReferrerCases))]
    public void The_referrer_is_fetched_from_the_device_until_a_non_empty_one_is_stored(
        object? stored, string? device, string expected, object? storedAfter)
    {
        var root = new Dictionary<string, object?>();
        // A null case leaves the key out altogether instead of storing a null under it.
        if (stored != null)
            root["Referrer"] = stored;
        int asked = 0;

        string referrer = CrashReportForm.ReadReferrer(root, () => { asked++; return device; });

        Assert.Equal(expected, referrer);
        Assert.Equal(storedAfter, root["Referrer"]);
        // Only a stored text with at least one character spares the call: "kept" gives 0 calls,
        // while "", 17 and a missing entry give 1.
        Assert.Equal(stored is string { Length: > 0 } ? 0 : 1, asked);
    }

    [Fact]
    public void Without_storage_the_referrer_is_empty()
    {
        Assert.Equal("", CrashReportForm.ReadReferrer(null, () => "from-device"));
    }

    [Fact]
    public void The_throttle_lets_one_report_per_message_fly_and_caps_the_reports_per_minute()
    {
        var throttle = new ReportThrottle(maxReportsPerMinute: 3);

        Assert.True(throttle.TryBegin("A", 0));
        Assert.False(throttle.TryBegin("A", 1)); // the same message is still in flight
        throttle.End("A");
        Assert.True(throttle.TryBegin("A", 2));
        Assert.True(throttle.TryBegin("B", 3));
        // The starts at 0, 2 and 3 fill the limit. The refused attempt at 1 did not count, or B
        // would have been turned away at 3.
        Assert.False(throttle.TryBegin("C", 4)); // three started in this minute
        throttle.End("A");
        throttle.End("B");
        // Nothing is in flight any more, so this refusal comes from the limit per minute alone.
        Assert.False(throttle.TryBegin("C", 59.9));
        Assert.True(throttle.TryBegin("C", 60)); // the first start has left the minute
        Assert.Equal(1, throttle.InFlightCount);
    }
}

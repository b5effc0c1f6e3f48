/*
 * Checks the desktop device code: the country, the link openers, the spinner overlay and the ids
 * that the Android bindings get from the desktop bridge. Where a real start is tested, a small
 * shell script plays the opener and leaves behind what reached it; elsewhere a recording opener
 * takes the links. Tests that need frames hold a HostScope and step it before they look.
 * LogCapture is opened before the calls it judges, so a Single on its errors also proves that the
 * earlier calls logged none.
 */
using Device.Android;
using Device.Links;
using DunmereTests.Core;
using Stage;
using VelmoraNativeBindings;

namespace DunmereTests.Platform;

public class DeviceStandInTests
{
    /// <summary>
    /// The culture is tried first, then the list in order, and a tag without a country is passed
    /// over: "de|pt-BR" gives BR. The region in "en-001" is a number and not a country code, so the
    /// answer is SE. RemoveEmptyEntries turns "" into an empty list, not a list of one empty tag.
    /// </summary>
    [Theory]
    [InlineData("en-US", "", "US")]
    [InlineData("", "", "")]
    [InlineData("", "de|pt-BR", "BR")]
    [InlineData("de", "fr-CA|en-GB", "CA")]
    [InlineData("", "en|de", "")]
    [InlineData("", "en-001|sv-SE", "SE")]
    public void The_desktops_country_comes_from_its_locale_else_from_the_first_preferred_language_that_names_one(string culture, string preferred, string country) =>
        Assert.Equal(country, DesktopDeviceBridge.CountryOf(culture, preferred.Split('|', StringSplitOptions.RemoveEmptyEntries)));

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=x", true)]
    [InlineData("http://127.0.0.1:5310/web/faq", true)]
    [InlineData("http://localhost/help", true)]
    [InlineData("http://example.org/", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://user:pw@example.org/", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_https_links_and_links_to_this_machine_are_opened(string url, bool allowed)
    {
        using var log = new LogCapture();
        var recorder = new RecordingUrlOpener();

        Assert.Equal(allowed, recorder.Open(url));
        Assert.Equal(allowed, recorder.Opened.Contains(url));
        if (!allowed)
        {
            // This program does not exist, so an attempt to start it would log "Cannot open"; the
            // "Refusing" text shows the link was turned down before that.
            Assert.False(new DesktopUrlOpener("/nonexistent/opener").Open(url));
            Assert.StartsWith("Refusing to open", log.Of(LogType.Error).Single(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_desktop_opener_runs_its_program_with_the_link_as_one_argument_and_reports_a_missing_program()
    {
        // The stand-in opener is a shell script, so this runs where one can be made executable.
        if (OperatingSystem.IsWindows())
            return;
        using var log = new LogCapture();
        using var folder = new TempFolder();
        string marker = folder.File("opened.txt");
        string script = folder.File("opener.sh");
        File.WriteAllText(script, "#!/bin/sh\nprintf '%s|%s' \"$#\" \"$1\" > '" + marker + "'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        Assert.True(new DesktopUrlOpener(script).Open("https://example.org/a b;$(touch x)"));
        // Open does not wait for the script, so the result is polled for up to 5 seconds. The
        // shell creates the marker before printf fills it, hence the length check.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(marker) && File.ReadAllText(marker).Length > 0, 5000));
        // The 1 is the script's argument count. Spaces arrive as %20, while ; and $( ) arrive as
        // they were, so no shell took the link apart.
        Assert.Equal("1|https://example.org/a%20b;$(touch%20x)", File.ReadAllText(marker));

        Assert.False(new DesktopUrlOpener("/nonexistent/opener").Open("https://example.org/"));
        Assert.StartsWith("Cannot open 'https://example.org/' with /nonexistent/opener", log.Of(LogType.Error).Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_opener_that_starts_but_fails_is_logged_as_an_error()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var host = new HostScope();
        using var log = new LogCapture();
        using var folder = new TempFolder();
        string script = folder.File("no-browser.sh");
        File.WriteAllText(script, "#!/bin/sh\nexit 3\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // Open answers true once the program has started; exit code 3 comes too late to change
        // that and shows only in the log.
        Assert.True(new DesktopUrlOpener(script).Open("https://example.org/privacy-policy/"));

        // The opener's exit is seen on another thread; its message reaches the log's listeners in a frame.
        Assert.True(host.StepUntil(() => log.Of(LogType.Error).Any(), 5));
        Assert.Equal("Cannot open 'https://example.org/privacy-policy/': " + script + " exited with code 3.", log.Of(LogType.Error).Single());
    }

    [Fact]
    public void The_window_spinner_is_one_overlay_over_every_camera_kept_across_loads_until_hidden()
    {
        using var host = new HostScope();
        var spinner = new WindowSpinner();

        spinner.Show();
        spinner.Show();
        host.Step();

        Assert.True(spinner.IsShown);
        Assert.Single(SceneObject.FindObjectsOfType<SpinnerOverlay>());
        Camera camera = spinner.Overlay!.SceneObject.GetComponentInChildren<Camera>()!;
        Assert.Equal(CameraClearFlags.Nothing, camera.ClearFlags);
        // A layer number becomes one bit of the mask, so this camera draws the spinner's layer and
        // nothing else; the sprites must sit on that layer to be seen.
        Assert.Equal(1 << SpinnerOverlay.CameraLayer, camera.CullingMask);
        Assert.True(camera.Depth > 100);
        Assert.All(spinner.Overlay.SceneObject.GetComponentsInChildren<SpriteRenderer>(), r => Assert.Equal(SpinnerOverlay.CameraLayer, r.CameraLayer));

        // One Hide ends both Shows, so the calls are not counted.
        spinner.Hide();
        host.Step();
        Assert.False(spinner.IsShown);
        Assert.Empty(SceneObject.FindObjectsOfType<SpinnerOverlay>());
    }

    [Fact]
    public void On_the_desktop_no_hardware_id_is_read_the_ids_are_random_and_kept()
    {
        using var folders = new DataFolderScope();
        using var host = new HostScope();
        var recorder = new RecordingUrlOpener();
        var spinner = new WindowSpinner();
        var desktop = new DesktopDeviceBridge(spinner, recorder);
        var bindings = new AndroidNativeBindings(desktop);

        string unique = bindings.UniqueID;
        string secure = bindings.DeviceUUID;
        bindings.ShowSpinner();
        bindings.RateThisApp("com.velmora.koralune");

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", unique);
        Assert.Matches("^[0-9a-f]{32}$", secure);
        // A new bridge and new bindings give the same id, so it is kept outside both objects.
        Assert.Equal(secure, new AndroidNativeBindings(new DesktopDeviceBridge(spinner, recorder)).DeviceUUID);
        Assert.Equal(unique, new AndroidNativeBindings(desktop).UniqueID);
        Assert.True(spinner.IsShown);
        Assert.Single(recorder.Opened);
        Assert.Equal("", bindings.Referrer);
        spinner.Hide();
    }
}

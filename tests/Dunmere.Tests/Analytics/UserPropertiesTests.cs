/*
 * Checks how user property values become text for one back end and stay typed for the other, and
 * that the install id survives a restart. The typed values are read from the client of an
 * AnalyticsRig, the texts from UserProperties.Values. The install id test works on real files in a
 * StorageFolder and resets the cached id before and after, because that cache would otherwise
 * carry over between tests.
 */
using DunmereTests.Core;
using DunmereTests.Persistence;
using FennickAnalyticsPackage;
using FennickAnalyticsPackage.Internal;
using Stage;
using VARNE.Storage;

namespace DunmereTests.Analytics;

/// <summary>The game's user properties on both back ends, and the install id.</summary>
public class UserPropertiesTests
{
    [Theory]
    [InlineData(null, "null")]
    [InlineData(true, "true")]
    [InlineData(1, "1")]
    [InlineData(2.5, "2.5")]
    [InlineData("0123456789abcdef0123456789abcdef0123", "0123456789abcdef0123456789abcdef0123")]
    [InlineData("0123456789abcdef0123456789abcdef01234567", "0123456789abcdef0123456789abcdef0123")]
    [InlineData("", "")]
    public void The_service_text_is_invariant_and_at_most_36_characters(object? value, string expected)
    {
        // German formatting writes 2.5 as "2,5", so the 2.5 case fails if the conversion follows
        // the current culture.
        using var culture = new CultureScope("de-DE");
        using var log = new LogCapture();
        Assert.Equal(expected, DUN.UserProperties.ToServiceValue(value));
        int warnings = log.Of(LogType.Warning).Count(m => m == "[UserProperties]: Value string value too long! Max length 36, current length 40.");
        // Only the 40 character input may warn; the 36 character one sits exactly on the limit and
        // must pass silently.
        Assert.Equal(value is string { Length: 40 } ? 1 : 0, warnings);
    }

    [Fact]
    public void The_package_gets_typed_values_and_ignores_empty_ones()
    {
        using var rig = new AnalyticsRig(consent: null);
        DUN.UserProperties.SetCheaterFlag(1);
        DUN.UserProperties.SetNotificationsEnabled(true);
        DUN.UserProperties.SetUserKey(string.Empty);
        Dictionary<string, StoredValue> user = rig.Client.UserProperties.GetDictionary(FennickUserPropertyType.User);
        Assert.Equal(1, user["cheater"].IntValue);
        Assert.True(user["notifications"].BoolValue);
        // An empty text leaves no entry in the package, while the text values below still hold the
        // key with an empty string.
        Assert.False(user.ContainsKey("user_key"));
        Assert.Equal("1", DUN.UserProperties.Values["cheater"]);
        Assert.Equal("true", DUN.UserProperties.Values["notifications"]);
        Assert.Equal(string.Empty, DUN.UserProperties.Values["user_key"]);
        // This test never sets zedrin_id, yet its entry must be there.
        Assert.Equal(string.Empty, DUN.UserProperties.Values["zedrin_id"]);
    }

    [Fact]
    public void The_install_id_is_made_once_and_read_back_after_a_restart()
    {
        using var folder = new StorageFolder();
        try
        {
            DUN.InstallId.ResetCache();
            string id = DUN.InstallId.UniqueInstallId!;
            // At 36 characters the id just fits the limit of ToServiceValue.
            Assert.Equal(36, id.Length);
            Assert.Equal(id, id.ToLowerInvariant());
            // Path and last write time are joined, so a file that is added, removed or rewritten
            // changes the list.
            string[] written = [.. Directory.EnumerateFiles(folder.Root, "*", SearchOption.AllDirectories).Select(f => f + File.GetLastWriteTimeUtc(f).Ticks)];
            Assert.NotEmpty(written);

            // A restart: storage read again from disk, and nothing written for the read.
            DUN.InstallId.ResetCache();
            Storage.UseDataFolder(folder.Root);
            Assert.Equal(id, DUN.InstallId.UniqueInstallId);
            Assert.Equal(written, Directory.EnumerateFiles(folder.Root, "*", SearchOption.AllDirectories).Select(f => f + File.GetLastWriteTimeUtc(f).Ticks));
        }
        finally
        {
            DUN.InstallId.ResetCache();
        }
    }
}

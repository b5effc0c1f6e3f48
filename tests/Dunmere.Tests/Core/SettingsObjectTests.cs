/*
 * Checks how a settings object reads its stored asset and which value wins when several are
 * present or none can be read. The constructor points the static TextAssets.RootPath at a fresh
 * temporary folder, and Dispose puts the old path back before deleting it. An instance is kept
 * once loaded, so a test writes its asset before the first read of Instance and has a settings
 * class of its own; sharing one would carry loaded values into the next test.
 */
using Stage;
using VARNEEngine;

namespace DunmereTests.Core;

public sealed class SettingsObjectTests : IDisposable
{
    readonly string _before = TextAssets.RootPath;
    /// <summary>
    /// The random part keeps parallel or aborted runs out of each other's folders.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "dunmere-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsObjectTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "Settings", "Resources"));
        TextAssets.RootPath = _folder;
    }

    public void Dispose()
    {
        TextAssets.RootPath = _before;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The asset is looked up by the name of the settings class.
    /// </summary>
    void WriteAsset(string typeName, string text) =>
        File.WriteAllText(Path.Combine(_folder, "Settings", "Resources", typeName + ".asset"), text);

    sealed class StoredSettings : SettingsObject<StoredSettings>
    {
        public override IList<string> GetKeys() => ["url", "mode"];
    }

    sealed class MissingSettings : SettingsObject<MissingSettings>
    {
        public override IList<string> GetKeys() => ["url"];
    }

    sealed class BrokenSettings : SettingsObject<BrokenSettings>
    {
        public override IList<string> GetKeys() => ["url"];
    }

    [Fact]
    public void A_stored_asset_gives_the_android_value_over_the_default()
    {
        // The lists run in parallel, so a key's index picks its values. An empty Android value
        // falls back to the default: "url" gives "android-url", "mode" gives "default-mode". For
        // "empty" both are blank, so the caller's own default is returned with a warning.
        WriteAsset(nameof(StoredSettings), """
            {"_keys": ["url", "mode", "empty"], "_values": ["default-url", "default-mode", ""],
             "_iosValues": ["ios-url", "", ""], "_androidValues": ["android-url", "", ""], "_windowsStoreValues": []}
            """);
        using var log = new LogCapture();

        Assert.Same(StoredSettings.Instance, StoredSettings.Instance);
        Assert.Equal("android-url", StoredSettings.Instance.GetSetting("url", "x"));
        Assert.Equal("default-mode", StoredSettings.Instance.GetSetting("mode", "x"));
        Assert.Equal("x", StoredSettings.Instance.GetSetting("empty", "x"));
        Assert.Contains(log.Of(LogType.Warning), m => m.Contains("Returning default value ('x') for setting 'empty'."));
    }

    [Fact]
    public void Without_an_asset_every_key_is_empty_and_reads_give_the_default()
    {
        using var log = new LogCapture();

        Assert.Equal("fallback", MissingSettings.Instance.GetSetting("url", "fallback"));
        // A missing asset is a normal case and logs no error, unlike one that is present but
        // unreadable.
        Assert.Empty(log.Of(LogType.Error));
    }

    [Fact]
    public void An_unreadable_asset_is_logged_and_falls_back_to_defaults()
    {
        // The text breaks off after a property name, so the whole asset fails to parse, including
        // the key list before it.
        WriteAsset(nameof(BrokenSettings), "{\"_keys\": [\"url\"], \"_androidValues\": ");
        using var log = new LogCapture();

        Assert.Equal("fallback", BrokenSettings.Instance.GetSetting("url", "fallback"));
        Assert.Contains(log.Of(LogType.Error), m => m.Contains("BrokenSettings.asset cannot be read"));
    }
}

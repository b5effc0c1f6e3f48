/*
 * Checks the player's settings: their defaults, how they are stored, and what happens to stored
 * values that make no sense. Each test opens its own storage folder, so the settings start from an
 * empty player store. Values are put into or read from that store through PlayerRoot, while
 * DUNSettings.Instance is the side under test.
 */
using DunmereTests.Core;
using DunmereTests.Persistence;
using DunmereTests.Shell;
using Stage;
using VARNE.Storage;

namespace DunmereTests.Simulation.Settings;

public class SettingsTests
{
    /// <summary>
    /// Looked up again on each use, so it follows the store when a test opens a different one.
    /// </summary>
    static Dictionary<string, object?> PlayerRoot => Storage.Get(StorageLifecycle.Player)!.Root;

    [Fact]
    public void An_empty_player_store_reads_every_default()
    {
        using var folder = new StorageFolder();
        DUNSettings settings = DUNSettings.Instance;
        Assert.True(settings.MusicEnabled);
        Assert.True(settings.SoundEffectsEnabled);
        Assert.True(settings.NotificationsEnabled);
        Assert.Equal("English", settings.Language.Name);
    }

    [Theory]
    [InlineData("MusicEnabled")]
    [InlineData("SoundEffectsEnabled")]
    [InlineData("NotificationsEnabled")]
    public void A_switch_stored_as_another_kind_reads_as_its_default(string key)
    {
        using var folder = new StorageFolder();
        // The text "false" is not a boolean. It must read as the default, true, and not be parsed.
        PlayerRoot[key] = "false";
        DUNSettings settings = DUNSettings.Instance;
        bool value = key switch
        {
            "MusicEnabled" => settings.MusicEnabled,
            "SoundEffectsEnabled" => settings.SoundEffectsEnabled,
            _ => settings.NotificationsEnabled,
        };
        Assert.True(value);
    }

    [Fact]
    public void Switches_survive_a_save_and_a_fresh_load_of_the_player_store()
    {
        using var folder = new StorageFolder();
        DUNSettings.Instance.MusicEnabled = false;
        DUNSettings.Instance.SoundEffectsEnabled = false;
        DUNSettings.Instance.NotificationsEnabled = false;
        Storage.SaveLifecycle(StorageLifecycle.Player);

        // Opening the same folder again drops what is in memory, so the values below can only come
        // from what SaveLifecycle wrote.
        Storage.UseDataFolder(folder.Root);
        Assert.False(DUNSettings.Instance.MusicEnabled);
        Assert.False(DUNSettings.Instance.SoundEffectsEnabled);
        Assert.False(DUNSettings.Instance.NotificationsEnabled);
    }

    [Fact]
    public void Setting_music_to_its_current_value_stores_nothing_but_still_switches_the_audio_manager()
    {
        using var folder = new StorageFolder();
        using var run = new HeadlessRun();
        var audio = new SceneObject("audio").AddComponent<DUNAudioManager>();
        // Both channels start switched off, so finding them on later proves that the setters
        // reached the audio manager.
        audio.EnableMusic(false);
        audio.EnableSFX(false);

        DUNSettings.Instance.MusicEnabled = true;
        DUNSettings.Instance.SoundEffectsEnabled = true;

        // True is already the value read from the empty store, so no key is written. Only a
        // change, like the false further down, is stored.
        Assert.False(PlayerRoot.ContainsKey("MusicEnabled"));
        Assert.False(PlayerRoot.ContainsKey("SoundEffectsEnabled"));
        Assert.True(audio.MusicEnabled);
        Assert.True(audio.SFXEnabled);

        DUNSettings.Instance.SoundEffectsEnabled = false;
        Assert.Equal(false, PlayerRoot["SoundEffectsEnabled"]);
        Assert.False(audio.SFXEnabled);
    }

    [Fact]
    public void An_unknown_stored_language_falls_back_to_the_first_of_the_table_which_is_stored_with_a_warning_per_read()
    {
        using var texts = new LocalizationScope();
        using var folder = new StorageFolder();
        using var log = new LogCapture();
        using var culture = new CultureScope("en-US", "en-US");
        PlayerRoot["Language"] = "Atlantean";

        Assert.Equal("English", DUNSettings.Instance.Language.Name);
        // Reading the language also repairs the store: the unknown name is replaced, so a later
        // read would find a valid one.
        Assert.Equal("English", PlayerRoot["Language"]);
        Assert.Equal(["Unable to get language with name Atlantean, reverting to English."], log.Of(LogType.Warning));

        PlayerRoot["Language"] = 12;
        Assert.Equal("English", DUNSettings.Instance.Language.Name);
        // A stored number is not a language name and falls back to English too, but silently. The
        // log still holds just the warning about Atlantean.
        Assert.Single(log.Of(LogType.Warning));
    }
}

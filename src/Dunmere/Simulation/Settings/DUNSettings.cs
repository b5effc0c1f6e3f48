using Stage;
using VARNE.Storage;
using VARNEEngine;

/// <summary>
/// The player's settings. They belong to the player, not to one game, so every value is an entry of the
/// <see cref="StorageLifecycle.Player"/> root map; changes stay in memory until that lifecycle is saved.
/// An entry of the wrong kind reads as the default.
/// </summary>
public class DUNSettings
{
    public const string MusicEnabledKey = "MusicEnabled";
    public const string SoundEffectsEnabledKey = "SoundEffectsEnabled";
    public const string NotificationsEnabledKey = "NotificationsEnabled";
    public const string LanguageKey = "Language";
    public const string DefaultLanguageName = "English";

    sealed class RunState
    {
        public readonly Lazy<DUNSettings> _instance = new(() => new DUNSettings());
    }

    static RunState InScope => Scoped<RunState>.Value;

    static Lazy<DUNSettings> _instance => InScope._instance;

    public static DUNSettings Instance => _instance.Value;

    public bool MusicEnabled
    {
        get => GetBool(MusicEnabledKey);
        set
        {
            if (value != MusicEnabled)
                Root[MusicEnabledKey] = value;
            // The manager may have been created with another value; it always follows the setting.
            if (DUNAudioManager.IsAvailable)
                DUNAudioManager.Instance!.EnableMusic(value);
        }
    }

    public bool SoundEffectsEnabled
    {
        get => GetBool(SoundEffectsEnabledKey);
        set
        {
            if (value != SoundEffectsEnabled)
                Root[SoundEffectsEnabledKey] = value;
            if (DUNAudioManager.IsAvailable)
                DUNAudioManager.Instance!.EnableSFX(value);
        }
    }

    public bool NotificationsEnabled
    {
        get => GetBool(NotificationsEnabledKey);
        set => Root[NotificationsEnabledKey] = value;
    }

    /// <summary>
    /// The chosen language; a stored name the table does not know is replaced by the table's first
    /// language, which is stored and applied.
    /// </summary>
    public Language Language
    {
        get
        {
            string name = Root.TryGetValue(LanguageKey, out object? value) && value is string stored ? stored : DefaultLanguageName;
            Language? language = Language.Get(name);
            if (language != null)
                return language;
            Language fallback = Language.AllLanguages[0];
            SetLanguage(fallback);
            Log.Warning(string.Format("Unable to get language with name {0}, reverting to {1}.", name, fallback.Name));
            return fallback;
        }
    }

    /// <summary>Stores the language, switches the texts to it and formats numbers in its locale from now on.</summary>
    public void SetLanguage(Language language)
    {
        ArgumentNullException.ThrowIfNull(language);
        Root[LanguageKey] = language.Name;
        Localization.Language = language.Name;
        Formatter.Instance.Reset(language.LocaleIdentifier);
        IslandExtensions.ResetNameCache();
    }

    static Dictionary<string, object?> Root => Storage.Get(StorageLifecycle.Player)!.Root;

    static bool GetBool(string key) => !Root.TryGetValue(key, out object? value) || value is not bool b || b;
}

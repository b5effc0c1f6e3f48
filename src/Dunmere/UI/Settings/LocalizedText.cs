using Stage;
using Stage.Widgets;

/// <summary>
/// Keeps a popup label showing its key's text, formatted with its arguments, in the current language:
/// set when the key changes and again whenever the game switches language, keeping the label's bold
/// markup and giving it the language's locale (fonts and reading direction).
/// </summary>
public sealed class LocalizedText : Component
{
    readonly Action _refresh;
    string _key = string.Empty;
    object?[] _args = [];
    bool _listening;

    public LocalizedText() => _refresh = Refresh;

    /// <summary>A language tag the label always lays out in (a language's own name), instead of the current one's.</summary>
    public string? FixedLanguage { get; set; }

    /// <summary>The localisation key; empty shows nothing of this component's.</summary>
    public string Key => _key;

    /// <summary>Shows the key's text, with "{0}".. filled from the arguments, now and after every switch.</summary>
    public void Set(string key, params object?[] args)
    {
        _key = key ?? string.Empty;
        _args = args ?? [];
        Listen();
        Refresh();
    }

    /// <summary>Shows the key's text again (the language may have changed).</summary>
    public void Refresh()
    {
        if (GetComponent<Label>() is not { } label)
            return;
        label.Language = FixedLanguage ?? global::Localization.LocaleIdentifier;
        if (_key.Length == 0)
            return;
        string text = global::Localization.GetText(_key);
        if (_args.Length > 0)
        {
            try
            {
                text = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, _args);
            }
            catch (FormatException)
            {
                // A translation with a broken placeholder must not take the popup down; its text still shows.
                string language = global::Localization.Language;
                Log.Error($"The text of '{_key}' in {language} has a broken placeholder.");
            }
        }
        PopupKit.SetText(label, text);
    }

    /// <summary>The label's re-localising component, added when missing.</summary>
    public static LocalizedText Of(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        return label.GetComponent<LocalizedText>() ?? label.SceneObject.AddComponent<LocalizedText>();
    }

    void Listen()
    {
        if (_listening)
            return;
        global::Localization.LanguageChanged += _refresh;
        _listening = true;
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        global::Localization.LanguageChanged -= _refresh;
        _listening = false;
        base.OnDestroyed();
    }
}

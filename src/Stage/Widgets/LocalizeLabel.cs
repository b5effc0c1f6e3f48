namespace Stage.Widgets;

/// <summary>
/// Keeps the label on its object showing the text of <see cref="Key"/> in the current language: set at
/// once when enabled or when the key changes, and again on every language switch.
/// </summary>
public sealed class LocalizeLabel : Component
{
    readonly Action _refresh;
    string _key = string.Empty;
    bool _listening;

    /// <summary>Creates the component.</summary>
    public LocalizeLabel() => _refresh = Refresh;

    /// <summary>The localisation key.</summary>
    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? string.Empty;
            if (IsActiveAndEnabled)
                Refresh();
        }
    }

    /// <summary>Shows the key's text now.</summary>
    public void Refresh()
    {
        if (GetComponent<Label>() is not { } label)
            return;
        label.Language = Localization.Language;
        if (_key.Length > 0)
            label.Text = Localization.Get(_key);
    }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        if (!_listening)
        {
            Localization.LanguageChanged.Add(_refresh);
            _listening = true;
        }
        Refresh();
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        Localization.LanguageChanged.Remove(_refresh);
        _listening = false;
    }
}

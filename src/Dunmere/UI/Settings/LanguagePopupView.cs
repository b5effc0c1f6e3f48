using DUN;
using Stage;

/// <summary>The language popup's list: one item per language of the table, each with its flag and its own name.</summary>
public class LanguagePopupView : PopupBaseView
{
    sealed class RunState
    {
        public readonly Dictionary<string, string> _ownNames = new(StringComparer.Ordinal);
    }

    static RunState InScope => Scoped<RunState>.Value;

    static Dictionary<string, string> _ownNames => InScope._ownNames;

    /// <summary>
    /// The language's name in itself, as its own table writes it; read once, when the list is first
    /// shown, so a game that never opens the list never reads the other tables.
    /// </summary>
    public static string OwnName(Language language)
    {
        ArgumentNullException.ThrowIfNull(language);
        if (!_ownNames.TryGetValue(language.Name, out string? name))
        {
            name = global::Localization.LoadTable(language.Name).GetValueOrDefault("current_language_name") ?? language.Name;
            _ownNames[language.Name] = name;
        }
        return name;
    }

    /// <inheritdoc/>
    public override void Open()
    {
        base.Open();
        foreach (LanguageItem item in SceneObject.GetComponentsInChildren<LanguageItem>(includeInactive: true))
        {
            Language? language = Language.Get(item.language);
            item.SceneObject.SetActive(language != null);
            if (language != null && item.GetComponent<Stage.Widgets.Button>() is { } button && PopupKit.LabelOf(button) is { } label)
                PopupKit.SetText(label, OwnName(language));
        }
        SceneObject.GetComponentInChildren<PivotGrid>()?.Reposition();
    }

    /// <summary>A tap on an item: its language, when the tapped object is an item.</summary>
    public void OnLanguageSelected(SceneObject? tapped)
    {
        if (tapped?.GetComponent<LanguageItem>() is not { } item || State is not LanguagePopupState { Closed: false } state)
            return;
        if (Language.Get(item.language) is { } language)
            state.SelectLanguage(language);
    }
}

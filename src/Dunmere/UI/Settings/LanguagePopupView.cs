using DUN;
using Stage;

/// <summary>The language popup's list: one item per language of the table, each with its flag and its own name.</summary>
public class LanguagePopupView : PopupBaseView
{
    /// <inheritdoc/>
    public override void Open()
    {
        base.Open();
        foreach (LanguageItem item in SceneObject.GetComponentsInChildren<LanguageItem>())
            item.SceneObject.SetActive(Language.Get(item.language) != null);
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

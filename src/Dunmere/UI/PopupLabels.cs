using Stage.Widgets;

/// <summary>Labels whose text the popup sets itself (names, amounts, times) but which lay out in the current language's locale, as key labels do.</summary>
public static class PopupLabels
{
    /// <summary>Keeps the label in the current language's fonts and reading direction, also after a switch.</summary>
    public static Label Follow(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        LocalizedText.Of(label).Set(string.Empty);
        return label;
    }
}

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

    /// <summary>
    /// Keeps a label that stands after its picture (an amount by its coin, a time by its clock) against
    /// the picture in every language: the screens are not mirrored for right-to-left languages, so a
    /// mirrored alignment would push the text to the far end of its box, away from the picture.
    /// </summary>
    public static Label BesideIcon(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.AlignmentFollowsDirection = false;
        return label;
    }
}

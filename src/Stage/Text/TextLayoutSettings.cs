namespace Stage;

/// <summary>
/// Everything a text layout depends on besides the text itself. A record, so a widget can keep the
/// settings it last laid out with and lay out again only when they (or the text) change.
/// </summary>
/// <param name="Fonts">The fonts: regular, bold and italic faces and the fallbacks for other scripts.</param>
/// <param name="FontSize">Pixels per em.</param>
public sealed record TextLayoutSettings(FontSet Fonts, int FontSize)
{
    /// <summary>Width at which lines wrap, in pixels; infinite keeps each paragraph on one line.</summary>
    public float MaxWidth { get; init; } = float.PositiveInfinity;

    /// <summary>Height of the box, in pixels; only <see cref="TextOverflow.Wrap"/>, shrink and ellipsis heed it.</summary>
    public float MaxHeight { get; init; } = float.PositiveInfinity;

    /// <summary>What happens to text that does not fit the box.</summary>
    public TextOverflow Overflow { get; init; } = TextOverflow.Grow;

    /// <summary>How lines line up in the box.</summary>
    public TextAlignment Alignment { get; init; } = TextAlignment.Left;

    /// <summary>The paragraphs' reading direction.</summary>
    public TextDirection Direction { get; init; } = TextDirection.Auto;

    /// <summary>
    /// Whether the alignment follows the reading direction: for a right-to-left <see cref="Language"/> (or,
    /// with no language given, in a right-to-left paragraph) left becomes right and right becomes left, so
    /// a screen laid out for English reads naturally in Arabic, a name in Latin letters included.
    /// </summary>
    public bool AlignmentFollowsDirection { get; init; }

    /// <summary>Whether <c>[b]</c>, <c>[/b]</c>, <c>[i]</c> and <c>[/i]</c> switch bold and italic (otherwise they are shown as written).</summary>
    public bool Markup { get; init; } = true;

    /// <summary>
    /// The text's language as a tag such as "en", "ja", "zh-Hans", "zh-Hant", "ko" or "ar": it orders the
    /// fallback fonts (Chinese and Japanese share characters drawn differently), mirrors alignments that
    /// follow the reading direction for right-to-left languages, sets the direction of
    /// <see cref="TextDirection.Auto"/> paragraphs that have no letters, and tells the shaper.
    /// Null: guessed from the text.
    /// </summary>
    public string? Language { get; init; }

    /// <summary>Distance between baselines as a multiple of the primary font's line height.</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>The smallest size <see cref="TextOverflow.ShrinkToFit"/> goes down to.</summary>
    public int MinFontSize { get; init; } = 8;

    /// <summary>What ends a cut line under <see cref="TextOverflow.Ellipsis"/>.</summary>
    public string EllipsisText { get; init; } = "\u2026";
}

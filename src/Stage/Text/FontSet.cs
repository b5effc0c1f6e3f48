namespace Stage;

/// <summary>
/// The faces a text is drawn in: regular, and bold and italic where the family has them (a missing
/// italic is slanted, a missing bold falls back to regular), with fallback sets for scripts the family
/// lacks. The layout picks a font per run: the first in order (the text language's fallbacks first)
/// that has the run's characters. A fallback's own fallbacks are not consulted: list every fallback on
/// the set the text is laid out with.
/// </summary>
public sealed class FontSet
{
    readonly List<FontFallback> _fallbacks = new();

    /// <summary>Makes a set from its faces.</summary>
    public FontSet(Font regular, Font? bold = null, Font? italic = null, Font? boldItalic = null)
    {
        Regular = regular;
        Bold = bold;
        Italic = italic;
        BoldItalic = boldItalic;
    }

    /// <summary>The regular face.</summary>
    public Font Regular { get; }

    /// <summary>The bold face, if the family has one.</summary>
    public Font? Bold { get; }

    /// <summary>The italic face, if the family has one.</summary>
    public Font? Italic { get; }

    /// <summary>The bold italic face, if the family has one.</summary>
    public Font? BoldItalic { get; }

    /// <summary>Fallbacks in the order they were added.</summary>
    public IReadOnlyList<FontFallback> Fallbacks => _fallbacks;

    /// <summary>Changes whenever a fallback is added, so laid-out texts know to lay out again.</summary>
    public int Version { get; private set; }

    /// <summary>Fallbacks added to any set: panels look for texts laid out with a changed set only when it moved.</summary>
    internal static int AllChanges { get; private set; }

    /// <summary>Adds a fallback, preferred for the given languages; returns this set for chaining.</summary>
    public FontSet AddFallback(FontSet fonts, params string[] languages)
    {
        if (ReferenceEquals(fonts, this))
            throw new ArgumentException("A font set cannot fall back on itself.", nameof(fonts));
        _fallbacks.Add(new FontFallback(fonts, languages));
        Version++;
        AllChanges++;
        return this;
    }

    /// <summary>A font on its own is a set with only a regular face (the same set each time).</summary>
    public static implicit operator FontSet(Font font) => font.AsSet;

    /// <summary>The face for a style, and whether italic must be slanted because the family has none.</summary>
    internal Font Face(bool bold, bool italic, out bool slant)
    {
        slant = false;
        if (bold && italic && BoldItalic is not null)
            return BoldItalic;
        if (italic && Italic is not null && !bold)
            return Italic;
        slant = italic;
        if (bold && Bold is not null)
            return Bold;
        return Regular;
    }
}

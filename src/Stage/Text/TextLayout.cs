using System.Numerics;

namespace Stage;

/// <summary>
/// Text layout as a pure function: shapes the text (kerning, joined letters, marks), splits it into
/// runs by script and direction with a font per run, wraps it at the maximum width, applies the overflow
/// rule and places every glyph. Labels and in-world text both call it; it reads fonts and fills their
/// glyph atlases, and keeps no other state.
/// </summary>
public static class TextLayout
{
    /// <summary>Lays out a text into a new result.</summary>
    public static LaidOutText Layout(string text, TextLayoutSettings settings)
    {
        var result = new LaidOutText();
        Layout(text, settings, result);
        return result;
    }

    /// <summary>Lays out a text into a result kept by the caller, replacing what it held.</summary>
    public static void Layout(string text, TextLayoutSettings settings, LaidOutText into)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(into);
        ArgumentNullException.ThrowIfNull(settings.Fonts);
        TextLayoutEngine.Run(text, settings, into);
    }

    /// <summary>The size a text takes: the widest line and the height of all lines, in pixels.</summary>
    public static Vector2 Measure(string text, TextLayoutSettings settings) => Layout(text, settings).Size;
}

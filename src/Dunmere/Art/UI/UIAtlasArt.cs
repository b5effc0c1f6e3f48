using System.Numerics;
using Stage;
using Stage.Drawing;

namespace DUN.Art.UI;

/// <summary>
/// Draws the interface atlas ("ui"): panels, buttons, bars, check boxes, badges, currency and feature
/// icons and the language flags, every sprite from code and the palette, so the same code always
/// gives the same pixels. sprites.md beside this file lists every name with what it shows.
/// </summary>
public static partial class UIAtlasArt
{
    /// <summary>The atlas name, and so its file names ("ui.png" and "ui.json").</summary>
    public const string AtlasName = "ui";

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>One sprite of the atlas: its canvas size, pixels per design unit, fixed edges and drawing.</summary>
    internal sealed record Entry(string Name, int Width, int Height, float Scale, SpriteBorder Border, Action<UIPainter> Draw);

    static IReadOnlyList<Entry>? _entries;

    internal static IReadOnlyList<Entry> Entries => _entries ??= Catalogue();

    /// <summary>The names of every sprite the atlas holds, in drawing order.</summary>
    public static IReadOnlyList<string> SpriteNames => Entries.Select(e => e.Name).ToArray();

    static List<Entry> Catalogue()
    {
        var list = new List<Entry>();
        AddPanels(list);
        AddButtons(list);
        AddControls(list);
        AddIcons(list);
        AddHudButtons(list);
        AddFlags(list);
        AddAccountIcons(list);
        AddShopArt(list);
        return list;
    }

    /// <summary>Draws every sprite and packs them into the atlas.</summary>
    public static SpriteAtlas Draw(Palette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        var builder = new AtlasBuilder();
        foreach (Entry e in Entries)
        {
            var painter = new UIPainter(e.Width, e.Height, e.Scale, palette);
            e.Draw(painter);
            builder.Add(e.Name, painter.Canvas, Centre, e.Border);
        }
        return builder.Build(AtlasName);
    }

    /// <summary>Draws one sprite on its own (for looking at a single picture while drawing it).</summary>
    public static Canvas? DrawOne(string name, Palette palette)
    {
        Entry? e = Entries.FirstOrDefault(x => x.Name == name);
        if (e is null)
            return null;
        var painter = new UIPainter(e.Width, e.Height, e.Scale, palette);
        e.Draw(painter);
        return painter.Canvas;
    }

    // An icon drawn on the 64-unit design square at a pixel size.
    static Entry Icon(string name, int size, Action<UIPainter> draw) => new(name, size, size, size / 64f, default, draw);

    // A picture drawn in pixels, sliced at the given fixed edges (left, bottom, right, top).
    static Entry Sliced(string name, int width, int height, SpriteBorder border, Action<UIPainter> draw) =>
        new(name, width, height, 1f, border, draw);

    static Color32 White => new(255, 255, 255, 255);
}

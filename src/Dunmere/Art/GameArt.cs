using Stage;
using Stage.Drawing;

namespace DUN;

/// <summary>The game's one palette, read once from the art folder.</summary>
public static class GameArt
{
    static Palette? _palette;

    /// <summary>The palette; an empty one (every colour magenta, logged by the palette) when the file is missing.</summary>
    public static Palette Palette => _palette ??= Load();

    static Palette Load()
    {
        string? json = TextAssets.Load("art/palette.json");
        Palette? palette = json is null ? null : Palette.Parse(json, "art/palette.json");
        return palette ?? new Palette([]);
    }
}
